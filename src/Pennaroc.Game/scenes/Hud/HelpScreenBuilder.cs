/*
 * Builds the help panel and a separate object that holds its screen. The panel starts hidden, and
 * the HelpOverlay on that other object keeps the reference needed to open it. Closing goes through
 * the screen's own Exit.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Gameplay;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Hud;

/// <summary>The one-screen controls help (F1), a screen that stops the game while it is open.</summary>
public static class HelpScreenBuilder
{
    /// <summary>
    /// Fixed text: keys, coin amounts and rules are typed in, so a changed binding or reward has to
    /// be changed here too.
    /// </summary>
    public const string HelpText =
        "Driving: W/S or ↑/↓ accelerate and brake (hold S to reverse), A/D or ←/→ steer, Space handbrake\n" +
        "C change camera · B look back · R reset the truck · H horn · L lights and siren\n" +
        "E get out with the hose / get back in\n" +
        "On foot: WASD walk, the mouse looks around, F or left click to start/stop spraying\n" +
        "Missions: Enter accept a call, Backspace decline, M mission board, X abort\n" +
        "P pause · Esc quit (or back, on a panel) · F11 or Alt+Enter fullscreen\n" +
        "Gamepad: triggers drive, left stick steers, A accept, B decline, X handbrake, Y get out/in,\n" +
        "RB spray, LB horn, D-pad up siren, Start pause, Back mission board\n\n" +
        "Put out every fire before the countdown ends. More time left, more stars: 200 coins a star.\n" +
        "Other calls: drive to the blue banner, take the lit gates in order, or chase a car (stay close, get there first).\n" +
        "The yellow line on the map and the marker over the goal show the way. Coin boxes on the roads pay 150.";

    public static void Build(Transform canvas)
    {
        var help = Panel(canvas, "HelpPanel", V(0.5f, 0.5f), V(0, 0), V(760, 520), new Rgba(12, 16, 28, 240));
        // The same screen object serves the Close button and the overlay below, so both act on one
        // state.
        var screen = Screen(help, new PausingScreen());
        Label(help.Transform, "Title", "Controls", V(0.5f, 0), V(0, 16), V(700, 40), 28f, pivot: V(0.5f, 0));
        // The body covers 62 to 452 px and the Close button starts at 456, so longer text needs a
        // taller panel or a smaller font.
        Label(help.Transform, "Body", HelpText, V(0.5f, 0), V(0, 62), V(700, 390), 19f, TextAlign.Left, pivot: V(0.5f, 0));
        Button(help.Transform, "CloseHelp", "Close", V(0.5f, 1), V(0, -14), V(200, 50), screen.Exit, GameAction.Help, UiKit.AccentDark,
            V(0.5f, 1));
        help.SetActive(false);
        // Created apart from the panel, so hiding the panel leaves this object active.
        canvas.GameObject.Scene!.Create("Help").AddComponent(new HelpOverlay { Panel = screen });
    }
}
