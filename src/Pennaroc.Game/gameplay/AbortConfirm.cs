using Pennaroc.Game.Frontend;

namespace Pennaroc.Game.Gameplay;

/// <summary>
/// Asks once before a mission is given up: the game stands still while the question shows; "Abort" (Enter) goes on
/// to the controller's abort, "Keep playing" (Backspace, Esc) closes the question and carries on where the game was.
/// </summary>
public sealed class AbortConfirm : PausingScreen
{
    public GameManager? Manager;

    public bool IsAsking => OnStack;

    public void Ask()
    {
        if (Manager == null || !GameManager.mission_continue || IsAsking) return;
        Engine.Ui.Screens.Push(this);
    }

    public void Confirm()
    {
        if (!IsAsking) return;
        Exit();
        Manager!.Abort();
    }

    public void KeepPlaying()
    {
        if (IsAsking) Exit();
    }

    /// <summary>Back to how it was; had the pause been closed underneath meanwhile, the game runs again.</summary>
    protected override float ScaleAfter(float before)
    {
        bool stillPaused = (Manager!.PausePanel?.ActiveInHierarchy ?? false) || (Manager.Quit_panel?.ActiveInHierarchy ?? false);
        return stillPaused ? before : 1f;
    }
}
