using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Gameplay;

/// <summary>Toggles the one-screen controls help.</summary>
public sealed class HelpOverlay : Component
{
    public GameObject? Panel;
    protected override void Update()
    {
        if (Engine.Input.WasPressed(GameAction.Help) && Panel != null) Panel.SetActive(!Panel.ActiveSelf);
    }
}
