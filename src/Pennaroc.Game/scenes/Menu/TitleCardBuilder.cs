/*
 * Builds the title card screen: a whole-window root with the game's title on a card and a Start
 * button that calls menu.Start_panel_off. The root is stored as the menu's startpanel and left
 * inactive, so it shows only once activated.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Menu;

/// <summary>The title card of the first seconds, a screen over the menu: Enter (or Start) goes on to the menu.</summary>
public static class TitleCardBuilder
{
    public static void Build(Transform canvas, MainMenu_handler menu)
    {
        var start = FullWindow(canvas, "startpanel");
        Screen(start, back: StaysOnBack);
        var card = Panel(start.Transform, "TitleCard", V(0.5f, 0.3f), V(0, 0), V(820, 150), new Rgba(120, 22, 18, 225));
        card.GetComponent<UiRect>()!.FitsWindow = true;
        Label(card.Transform, "Title", GameScenes.Title, V(0.5f, 0.5f), V(0, -14), V(780, 80), 56f);
        Label(card.Transform, "Tagline", "Pennaroc's fire crew needs a driver", V(0.5f, 1), V(0, -12), V(780, 30), 20f,
            color: new Rgba(255, 220, 200), pivot: V(0.5f, 1));
        // Placed on the root, not in the card, so the card's fit to the window does not affect it.
        Button(start.Transform, "StartButton", "Start", V(0.5f, 0.78f), V(0, 0), V(260, 64), menu.Start_panel_off, GameAction.Accept, Good,
            fontSize: 28f);
        start.SetActive(false);
        menu.startpanel = start;
    }
}
