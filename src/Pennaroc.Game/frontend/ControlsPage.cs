using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Frontend;

/// <summary>One visible line of the controls page.</summary>
public sealed class ControlsLine
{
    public required GameObject Root;
    public required UiText Label;
    public required UiText Keys;
    public required UiText Pad;
    public required UiImage Background;
    /// <summary>The change button, shown on the chosen line only.</summary>
    public required GameObject Change;
}

/// <summary>
/// The settings screen's controls page: each action the player may rebind with its keys and pad buttons. Enter
/// (or the pad's A) on a line waits for the new key (or button, when the pad was used last); a key another action
/// already uses there is refused, and the page says why. Reset puts the one default table back.
/// </summary>
public sealed class ControlsPage : Component
{
    public ControlsLine[] Slots = [];
    public UiText? MessageLabel;
    public int Selected;
    public int Top;

    private static readonly Rgba Normal = new(34, 42, 62, 230);
    private static readonly Rgba Chosen = new(70, 90, 140, 240);
    private string _shownMessage = "";
    private bool _wasCapturing;

    private IControlBindings Controls => Engine.Services.Controls;

    public static string LabelOf(GameAction action) => action switch
    {
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.LookBack => "Look back",
        GameAction.Reset => "Reset the truck",
        GameAction.Siren => "Lights and siren",
        GameAction.MoveForward => "Walk forward",
        GameAction.MoveBack => "Walk back",
        GameAction.MoveLeft => "Walk left",
        GameAction.MoveRight => "Walk right",
        GameAction.Spray => "Spray",
        GameAction.EnterExit => "Get out / in",
        GameAction.Board => "Mission board",
        GameAction.Abort => "Abort the mission",
        GameAction.Camera => "Change camera",
        _ => action.ToString(),
    };

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        var controls = Controls;
        if (controls.Capturing) { _wasCapturing = true; ShowMessage(); return; }
        // The key that ended a capture went to the binding, not to this page.
        if (_wasCapturing) { _wasCapturing = false; Refresh(); return; }
        var input = Engine.Input;
        int count = controls.Rebindable.Count;
        if (count > 0)
        {
            if (input.WasPressed(GameAction.Down)) Choose(Selected + 1);
            if (input.WasPressed(GameAction.Up)) Choose(Selected - 1);
            if (input.WasPressed(GameAction.Confirm)) Rebind(pad: controls.PadLastUsed);
        }
        ShowMessage();
    }

    public void Choose(int row)
    {
        int count = Controls.Rebindable.Count;
        if (count == 0) return;
        Selected = Math.Clamp(row, 0, count - 1);
        if (Selected < Top) Top = Selected;
        if (Selected >= Top + Slots.Length) Top = Selected - Slots.Length + 1;
        Refresh();
    }

    public void ChooseSlot(int slot) => Choose(Top + slot);

    /// <summary>Waits for the chosen line's new key (or pad button).</summary>
    public void Rebind(bool pad)
    {
        var list = Controls.Rebindable;
        if ((uint)Selected >= (uint)list.Count) return;
        Controls.BeginCapture(list[Selected], pad);
        ShowMessage();
    }

    public void ResetControls()
    {
        Controls.ResetToDefaults();
        Refresh();
    }

    /// <summary>The settings screen, hidden while this page is up so its keys stay quiet.</summary>
    public GameObject? ReturnTo;

    public void Open(GameObject? from)
    {
        ReturnTo = from;
        from?.SetActive(false);
        GameObject.SetActive(true);
    }

    public void Close()
    {
        Controls.CancelCapture();
        GameObject.SetActive(false);
        ReturnTo?.SetActive(true);
        ReturnTo = null;
    }

    private void ShowMessage()
    {
        var text = Controls.Rebindable.Count == 0 ? "No keyboard or gamepad in this run: the controls cannot be changed here." : Controls.Message;
        if (MessageLabel != null && !ReferenceEquals(text, _shownMessage)) MessageLabel.Text = _shownMessage = text;
    }

    public void Refresh()
    {
        var controls = Controls;
        var list = controls.Rebindable;
        for (int i = 0; i < Slots.Length; i++)
        {
            var slot = Slots[i];
            int index = Top + i;
            bool used = index < list.Count;
            slot.Root.SetActive(used);
            if (!used) continue;
            int action = list[index];
            slot.Label.Text = LabelOf((GameAction)action);
            slot.Keys.Text = controls.Describe(action, pad: false);
            slot.Pad.Text = controls.Describe(action, pad: true);
            slot.Background.Color = index == Selected ? Chosen : Normal;
            slot.Change.SetActive(index == Selected);
        }
        ShowMessage();
    }
}
