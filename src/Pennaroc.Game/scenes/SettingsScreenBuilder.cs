/*
 * Builds the settings screen and the controls page that opens from it. Each is made by
 * ListPageBuilder.Build from a look, which holds the texts, sizes and columns, and a callback that
 * makes the widgets for a line. Build finishes the settings screen first, then makes the controls
 * page on the same canvas and hands it over through ControlsPage. Foot buttons go on last, because
 * their handlers are methods of the finished page.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>The settings screen and its controls page, the same in the menu and in the town; both start hidden.</summary>
public static class SettingsScreenBuilder
{
    public const int VisibleLines = 9;
    public const int ControlLines = 10;

    private static readonly Rgba Value = new(255, 220, 120);

    private static readonly ListPageLook SettingsLook = new("SettingsScreen", "Settings",
        "↑/↓ choose · ←/→ change · changes apply at once", V(820, 640), VisibleLines, 92, 50, 44,
    [
        new("Section", 14, 120, 16f, TextAlign.Left, Muted),
        new("Label", 140, 330, 21f, TextAlign.Left, TextColor),
        new("Value", 476, 170, 21f, TextAlign.Center, Value),
    ]);

    private static readonly ListPageLook ControlsLook = new("ControlsPage", "Controls",
        "↑/↓ choose · Enter: new key (with the pad in hand, A: new button)", V(860, 680), ControlLines, 110, 46, 42,
    [
        new("Label", 16, 310, 20f, TextAlign.Left, TextColor),
        new("Keys", 340, 220, 20f, TextAlign.Left, Value),
        new("Pad", 570, 150, 18f, TextAlign.Left, new Rgba(170, 210, 255)),
    ]);

    public static SettingsScreen Build(Transform canvas)
    {
        // The callback is handed over before Build returns the screen, so the arrows capture this
        // variable and not the screen. It is filled in straight afterwards; until then the null
        // check makes a press do nothing.
        SettingsScreen? built = null;
        var screen = ListPageBuilder.Build(canvas, new SettingsScreen(), SettingsLook, (line, _) =>
        {
            var arrows = Rect(line, "Arrows", V(1, 0.5f), V(0, 0), V(300, 44), V(1, 0.5f));
            // Both arrows hang from the right edge of a 300 wide box: this one covers its first 50
            // units and the other ends 8 short of the edge, leaving 192 between them.
            Button(arrows.Transform, "Less", "◀", V(1, 0.5f), V(-250, 0), V(50, 38), () => built?.Change(-1), GameAction.Left,
                new Rgba(60, 70, 100), V(1, 0.5f), 20f);
            Button(arrows.Transform, "More", "▶", V(1, 0.5f), V(-8, 0), V(50, 38), () => built?.Change(+1), GameAction.Right,
                new Rgba(60, 70, 100), V(1, 0.5f), 20f);
            return arrows;
        });
        built = screen;
        ListPageBuilder.FootButtons(screen, 200,
            ("SettingsBackButton", "Back", screen.Close, GameAction.Back, AccentDark),
            ("SettingsControlsButton", "Controls", screen.OpenControls, GameAction.Controls, new Rgba(40, 110, 190)),
            ("SettingsResetButton", "Reset all", screen.ResetDefaults, GameAction.Restart, new Rgba(90, 90, 100)));
        screen.ControlsPage = BuildControls(canvas);
        return screen;
    }

    private static ControlsPage BuildControls(Transform canvas)
    {
        // Captured and filled in late, as in Build, so the Change button can reach a page that
        // does not exist yet.
        ControlsPage? built = null;
        var page = ListPageBuilder.Build(canvas, new ControlsPage(), ControlsLook, (line, _) =>
            Button(line, "Change", "Change", V(1, 0.5f), V(-6, 0), V(110, 34), () => built?.RebindChosen(), GameAction.Confirm,
                new Rgba(60, 70, 100), V(1, 0.5f), 16f).GameObject);
        built = page;
        var p = page.Transform;
        // The headings stand 20 to the right of the column offsets in ControlsLook (340 gives 360,
        // 570 gives 590), so move them together with the columns.
        Label(p, "KeysHeading", "Keyboard", V(0, 0), V(360, 84), V(220, 24), 16f, TextAlign.Left, Muted, V(0, 0));
        Label(p, "PadHeading", "Gamepad", V(0, 0), V(590, 84), V(200, 24), 16f, TextAlign.Left, Muted, V(0, 0));
        page.MessageLabel = Label(p, "ControlsMessage", "", V(0.5f, 1), V(0, -80), V(800, 30), 20f, color: new Rgba(255, 200, 120),
            pivot: V(0.5f, 1));
        ListPageBuilder.FootButtons(page, 230,
            ("ControlsBackButton", "Back", page.Close, GameAction.Back, AccentDark),
            ("ControlsResetButton", "Reset controls", page.ResetControls, GameAction.Restart, new Rgba(90, 90, 100)));
        return page;
    }
}
