namespace Pennaroc.Engine;

/// <summary>A key the action answers to by default, by its name on the keyboard ("W", "Up", "Enter", "KpEnter", "F1").</summary>
public readonly record struct KeyDefault(string Key, int Action);

/// <summary>
/// A gamepad button the action answers to by default, by its place on an Xbox-style pad: A, B, X, Y, Start, Back,
/// LB, RB, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick.
/// </summary>
public readonly record struct PadDefault(string Button, int Action);

/// <summary>The pad's analogue controls, each signed so that right and up are positive.</summary>
public enum AnalogueInput { LeftStickRight, LeftStickUp, RightStickRight, RightStickUp, LeftTrigger, RightTrigger }

/// <summary>One analogue control feeding an axis, times a scale; an axis is the clamped sum of its rows.</summary>
public readonly record struct AxisDefault(int Axis, AnalogueInput Input, float Scale = 1f);

/// <summary>
/// The game's one table of default controls, handed to the host through <see cref="GameDescription"/>: which keys
/// and pad buttons press which action, which analogue controls drive which axis, and which actions the player may
/// rebind. The host maps the names to its devices and keeps the player's own choices on top.
/// </summary>
public sealed class ControlDefaults
{
    public IReadOnlyList<KeyDefault> Keys { get; init; } = [];
    public IReadOnlyList<PadDefault> Pad { get; init; } = [];
    public IReadOnlyList<AxisDefault> Axes { get; init; } = [];
    /// <summary>The action the main mouse button presses while the pointer is off the UI; -1 for none.</summary>
    public int PointerAction { get; init; } = -1;
    /// <summary>The actions the player may rebind, in the order a settings screen lists them.</summary>
    public IReadOnlyList<int> Rebindable { get; init; } = [];
    /// <summary>
    /// Where an action is in use, as bits of the game's own contexts (driving, on foot, menus…): two actions whose
    /// contexts share a bit cannot share a key.
    /// </summary>
    public Func<int, int> Contexts { get; init; } = _ => ~0;
    /// <summary>The analogue control a player reads beside an action's pad buttons ("right trigger"), or null.</summary>
    public Func<int, string?> AnalogueName { get; init; } = _ => null;
    /// <summary>Lines about the analogue controls and the mouse, for the help text.</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];

    public static ControlDefaults None { get; } = new();
}
