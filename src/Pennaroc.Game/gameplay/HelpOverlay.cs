using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;

namespace Pennaroc.Game.Gameplay;

/// <summary>F1 opens the one-screen controls help over the driving screen; its own Close button (F1 too) shuts it.</summary>
public sealed class HelpOverlay : Component
{
    public PausingScreen? Panel;

    protected override void Update()
    {
        if (Panel == null || Panel.OnStack || !Engine.Ui.Screens.Hears(GameObject)) return;
        if (Engine.Input.WasPressed(GameAction.Help) && !Engine.Ui.HotkeyUsed(GameAction.Help)) Engine.Ui.Screens.Push(Panel);
    }
}
