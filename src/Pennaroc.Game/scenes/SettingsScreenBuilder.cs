/*
 * Builds two hidden UI panels on a canvas, the settings list and the controls page, and wires them
 * to the SettingsScreen and ControlsPage components that run them. Build makes the settings panel
 * with a fixed set of rows, calls BuildControls for the other page and returns the screen
 * component. The row labels start empty and are handed over as Slots for the components to use. A
 * click reaches a component as a slot number, so the order of the array must match the numbers
 * given to ChooseSlot.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>The settings screen's panel, the same in the menu and in the town; it starts hidden.</summary>
public static class SettingsScreenBuilder
{
    /// <summary>
    /// The last row starts at 92 + 8 * 50 = 492 and ends at 536, while the bottom buttons begin at
    /// 640 - 18 - 56 = 566. A tenth row would end at 586 and run into them.
    /// </summary>
    public const int VisibleLines = 9;

    public static SettingsScreen Build(Transform canvas)
    {
        var panel = Dialog(Panel(canvas, "SettingsScreen", V(0.5f, 0.5f), Vector2.Zero, V(820, 640), new Rgba(14, 18, 30, 245)));
        var screen = panel.AddComponent(new SettingsScreen());
        var p = panel.Transform;
        Label(p, "Title", "Settings", V(0.5f, 0), V(0, 14), V(500, 50), 36f, pivot: V(0.5f, 0));
        Label(p, "Hint", "↑/↓ choose · ←/→ change · changes apply at once (pad: D-pad, B to go back)", V(0.5f, 0), V(0, 60), V(760, 24), 16f, color: Muted, pivot: V(0.5f, 0));
        var slots = new SettingsSlot[VisibleLines];
        for (int i = 0; i < VisibleLines; i++)
        {
            // The listener runs after the loop has ended, when i would be 9 for every row; the
            // copy keeps this row's own number.
            int slot = i;
            var line = Rect(p, "SettingsLine" + i, V(0.5f, 0), V(0, 92 + i * 50), V(760, 44), V(0.5f, 0));
            var bg = line.AddComponent(new UiImage { Color = new Rgba(34, 42, 62, 230), CornerRadius = 8 });
            line.AddComponent(new UiButton()).AddListener(() => screen.ChooseSlot(slot));
            line.GetComponent<UiRect>()!.BlocksPointer = true;
            var section = Label(line.Transform, "Section", "", V(0, 0.5f), V(14, 0), V(120, 40), 16f, TextAlign.Left, Muted, V(0, 0.5f));
            var label = Label(line.Transform, "Label", "", V(0, 0.5f), V(140, 0), V(330, 40), 21f, TextAlign.Left, pivot: V(0, 0.5f));
            var value = Label(line.Transform, "Value", "", V(1, 0.5f), V(-74, 0), V(170, 40), 21f, TextAlign.Center, new Rgba(255, 220, 120), V(1, 0.5f));
            // The value text lies 74 to 244 from the right edge, between More (8 to 58) and Less
            // (250 to 300), hence a group 300 wide.
            var arrows = Rect(line.Transform, "Arrows", V(1, 0.5f), Vector2.Zero, V(300, 44), V(1, 0.5f));
            Button(arrows.Transform, "Less", "◀", V(1, 0.5f), V(-250, 0), V(50, 38), () => screen.Change(-1), GameAction.Left, "←", new Rgba(60, 70, 100), V(1, 0.5f), 20f);
            Button(arrows.Transform, "More", "▶", V(1, 0.5f), V(-8, 0), V(50, 38), () => screen.Change(+1), GameAction.Right, "→", new Rgba(60, 70, 100), V(1, 0.5f), 20f);
            // Each row has its own pair on the same Left and Right actions, so the groups start
            // inactive rather than leaving nine buttons on one key. Change gets no slot number and
            // has to rely on the line the screen holds as chosen.
            arrows.SetActive(false);
            slots[i] = new SettingsSlot { Root = line, Section = section, Label = label, Value = value, Background = bg, Arrows = arrows };
        }
        screen.Slots = slots;
        Button(p, "SettingsBackButton", "Back", V(0.5f, 1), V(-250, -18), V(200, 56), screen.Close, GameAction.Back, "Esc", AccentDark, V(0.5f, 1));
        Button(p, "SettingsControlsButton", "Controls", V(0.5f, 1), V(0, -18), V(200, 56), screen.OpenControls, GameAction.Controls, "K", new Rgba(40, 110, 190), V(0.5f, 1));
        Button(p, "SettingsResetButton", "Reset all", V(0.5f, 1), V(250, -18), V(200, 56), screen.ResetDefaults, GameAction.Restart, "T", new Rgba(90, 90, 100), V(0.5f, 1));
        // A child of the canvas, not of this panel, so either one can be shown while the other is
        // hidden.
        screen.ControlsPage = BuildControls(canvas);
        panel.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The last row ends at 110 + 9 * 46 + 42 = 566, just above the message line, which covers 570
    /// to 600 of the 680 high panel. An eleventh row would land on the message.
    /// </summary>
    public const int ControlLines = 10;

    private static GameObject BuildControls(Transform canvas)
    {
        var panel = Dialog(Panel(canvas, "ControlsPage", V(0.5f, 0.5f), Vector2.Zero, V(860, 680), new Rgba(14, 18, 30, 250)));
        var page = panel.AddComponent(new ControlsPage());
        var p = panel.Transform;
        Label(p, "Title", "Controls", V(0.5f, 0), V(0, 12), V(500, 46), 34f, pivot: V(0.5f, 0));
        Label(p, "Hint", "↑/↓ choose · Enter: new key (with the pad in hand, A: new button) · T reset · Esc back", V(0.5f, 0), V(0, 56), V(820, 24), 16f, color: Muted, pivot: V(0.5f, 0));
        Label(p, "KeysHeading", "Keyboard", V(0, 0), V(360, 84), V(220, 24), 16f, TextAlign.Left, Muted, V(0, 0));
        Label(p, "PadHeading", "Gamepad", V(0, 0), V(590, 84), V(200, 24), 16f, TextAlign.Left, Muted, V(0, 0));
        var lines = new ControlsLine[ControlLines];
        for (int i = 0; i < ControlLines; i++)
        {
            int slot = i;
            var line = Rect(p, "ControlsLine" + i, V(0.5f, 0), V(0, 110 + i * 46), V(820, 42), V(0.5f, 0));
            var bg = line.AddComponent(new UiImage { Color = new Rgba(34, 42, 62, 230), CornerRadius = 8 });
            line.AddComponent(new UiButton()).AddListener(() => page.ChooseSlot(slot));
            line.GetComponent<UiRect>()!.BlocksPointer = true;
            var label = Label(line.Transform, "Label", "", V(0, 0.5f), V(16, 0), V(310, 40), 20f, TextAlign.Left, pivot: V(0, 0.5f));
            var keys = Label(line.Transform, "Keys", "", V(0, 0.5f), V(340, 0), V(220, 40), 20f, TextAlign.Left, new Rgba(255, 220, 120), V(0, 0.5f));
            var pad = Label(line.Transform, "Pad", "", V(0, 0.5f), V(570, 0), V(150, 40), 18f, TextAlign.Left, new Rgba(170, 210, 255), V(0, 0.5f));
            // A click asks for a new keyboard key, not a pad button. Null stands where the other
            // buttons pass their GameAction, so Enter is given here as a hint only.
            var change = Button(line.Transform, "Change", "Change", V(1, 0.5f), V(-6, 0), V(110, 34), () => page.Rebind(pad: false), null, "Enter", new Rgba(60, 70, 100), V(1, 0.5f), 16f);
            change.GameObject.SetActive(false);
            lines[i] = new ControlsLine { Root = line, Label = label, Keys = keys, Pad = pad, Background = bg, Change = change.GameObject };
        }
        page.Slots = lines;
        page.MessageLabel = Label(p, "ControlsMessage", "", V(0.5f, 1), V(0, -80), V(800, 30), 20f, color: new Rgba(255, 200, 120), pivot: V(0.5f, 1));
        Button(p, "ControlsBackButton", "Back", V(0.5f, 1), V(-150, -18), V(200, 54), page.Close, GameAction.Back, "Esc", AccentDark, V(0.5f, 1));
        Button(p, "ControlsResetButton", "Reset controls", V(0.5f, 1), V(150, -18), V(240, 54), page.ResetControls, GameAction.Restart, "T", new Rgba(90, 90, 100), V(0.5f, 1));
        panel.SetActive(false);
        return panel;
    }
}
