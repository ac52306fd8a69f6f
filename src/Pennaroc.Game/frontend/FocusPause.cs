using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// When the window loses the focus during play, the game pauses (the player's setting, on unless turned off), so
/// an alt-tab never leaves the truck driving and the countdown running.
/// </summary>
public sealed class FocusPause : Component
{
    private bool? _focused;

    protected override void Update()
    {
        bool focused = Engine.Input.WindowFocused;
        // The first reading only sets the start (a window that opens unfocused is not a focus loss).
        if (_focused == null) { _focused = focused; return; }
        if (focused == _focused) return;
        _focused = focused;
        if (focused) return;
        var gm = GameManager.instance;
        if (gm == null || gm.Engine != Engine || Time.TimeScale <= 0f) return;
        if (GameOptions.Of(Engine) is not { } options || !options.IsOn(OptionTable.PauseOnFocusLoss)) return;
        gm.Pause_Resume();
        Log.Info("the window lost the focus: paused");
    }
}
