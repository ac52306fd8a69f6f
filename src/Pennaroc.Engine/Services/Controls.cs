namespace Pennaroc.Engine;

/// <summary>
/// The player's key and gamepad bindings, as the host keeps them: what a settings screen shows and changes.
/// Actions are the game's action indices; the host knows the devices.
/// </summary>
public interface IControlBindings
{
    /// <summary>The actions the player may rebind, in the order a screen lists them.</summary>
    IReadOnlyList<int> Rebindable { get; }

    /// <summary>The keys (or pad buttons) that press the action now, as the player reads them ("W / Up").</summary>
    string Describe(int action, bool pad);

    /// <summary>The next key (or pad button) pressed becomes the action's main binding.</summary>
    void BeginCapture(int action, bool pad);
    void CancelCapture();
    bool Capturing { get; }

    /// <summary>What became of the last capture or reset, for the screen to show ("H is already Horn").</summary>
    string Message { get; }

    void ResetToDefaults();

    /// <summary>The last input came from a gamepad: on-screen prompts show its buttons.</summary>
    bool PadLastUsed { get; }

    /// <summary>What a key cap for the action reads now ("P", "Enter", the pad's "A"), or null when nothing presses it.</summary>
    string? KeyCap(int action);
}

/// <summary>No devices to bind (headless runs, tests): nothing can be rebound.</summary>
public sealed class FixedControlBindings : IControlBindings
{
    public IReadOnlyList<int> Rebindable => [];
    public string Describe(int action, bool pad) => "";
    public void BeginCapture(int action, bool pad) => Message = "no keyboard or gamepad in this run";
    public void CancelCapture() { }
    public bool Capturing => false;
    public string Message { get; private set; } = "";
    public void ResetToDefaults() { }
    public bool PadLastUsed => false;
    public string? KeyCap(int action) => null;
}
