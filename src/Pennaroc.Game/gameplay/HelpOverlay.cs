using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Gameplay;

/// <summary>Toggles the one-screen controls help; the game stands still while it is open.</summary>
public sealed class HelpOverlay : Component
{
    public GameObject? Panel;
    private float _scaleBefore = 1f;

    protected override void Update()
    {
        if (!Engine.Input.WasPressed(GameAction.Help) || Panel == null) return;
        if (Panel.ActiveSelf)
        {
            Panel.SetActive(false);
            Time.TimeScale = _scaleBefore;
        }
        else
        {
            _scaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
            Panel.SetActive(true);
        }
    }
}
