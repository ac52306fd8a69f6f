using Pennaroc.Engine;

namespace Pennaroc.Game.Gameplay;

/// <summary>
/// Asks once before a mission is given up: the game stands still while the question shows; "Abort" (Enter) goes on
/// to the controller's abort, "Keep playing" (Backspace) closes the question and carries on where the game was.
/// </summary>
public sealed class AbortConfirm : Component
{
    public GameManager? Manager;
    public GameObject? Panel;
    private float _scaleBefore = 1f;

    public bool IsAsking => Panel != null && Panel.ActiveSelf;

    public void Ask()
    {
        if (Panel == null || Manager == null || !GameManager.mission_continue || IsAsking) return;
        _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Panel.SetActive(true);
    }

    public void Confirm()
    {
        if (!IsAsking) return;
        Panel!.SetActive(false);
        Manager!.Abort();
    }

    public void KeepPlaying()
    {
        if (!IsAsking) return;
        Panel!.SetActive(false);
        // Back to how it was; had the pause been closed underneath meanwhile, the game runs again.
        bool stillPaused = (Manager!.PausePanel?.ActiveInHierarchy ?? false) || (Manager.Quit_panel?.ActiveInHierarchy ?? false);
        Time.TimeScale = stillPaused ? _scaleBefore : 1f;
    }
}
