using Pennaroc.Engine;

namespace Pennaroc.Game.Frontend;

/// <summary>A screen that stops the game while it shows (the help, a question): time goes back to how it was after.</summary>
public class PausingScreen : UiScreen
{
    private float _scaleBefore = 1f;

    protected override void OnEntering(UiScreen? last)
    {
        _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    protected override void OnExiting(UiScreen? next) => Time.TimeScale = ScaleAfter(_scaleBefore);

    /// <summary>The time scale to go back to; a screen whose answer changes the game may say otherwise.</summary>
    protected virtual float ScaleAfter(float before) => before;
}
