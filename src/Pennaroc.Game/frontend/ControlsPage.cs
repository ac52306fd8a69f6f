using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// The settings screen's controls page: each action the player may rebind with its keys and pad buttons. Enter
/// (or the pad's A) on a line waits for the new key (or button, when the pad was used last); a key another action
/// already uses there is refused, and the page says why. Reset puts the one default table back.
/// </summary>
public sealed class ControlsPage : ListPage
{
    public UiText? MessageLabel;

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

    protected override int Count => Controls.Rebindable.Count;

    protected override void Update()
    {
        var controls = Controls;
        if (controls.Capturing) { _wasCapturing = true; ShowMessage(); return; }
        // The key that ended a capture went to the binding, not to this page.
        if (_wasCapturing) { _wasCapturing = false; Refresh(); return; }
        base.Update();
        ShowMessage();
    }

    /// <summary>The chosen line's change button: a new pad button with the pad in hand, else a new key.</summary>
    public void RebindChosen() => Rebind(pad: Controls.PadLastUsed);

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

    public void Close() => Exit();

    protected override void OnExiting(UiScreen? next) => Controls.CancelCapture();

    private void ShowMessage()
    {
        var text = Controls.Rebindable.Count == 0
            ? "No keyboard or gamepad in this run: the controls cannot be changed here."
            : Controls.Message;
        if (MessageLabel != null && !ReferenceEquals(text, _shownMessage)) MessageLabel.Text = _shownMessage = text;
    }

    public override void Refresh()
    {
        base.Refresh();
        ShowMessage();
    }

    protected override void Fill(ListLine line, int index)
    {
        var controls = Controls;
        int action = controls.Rebindable[index];
        line.Texts[0].Text = LabelOf((GameAction)action);
        line.Texts[1].Text = controls.Describe(action, pad: false);
        line.Texts[2].Text = controls.Describe(action, pad: true);
    }
}
