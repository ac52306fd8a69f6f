using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>What a yes-or-no question says and does: its answers, and the colour of the "yes".</summary>
/// <param name="Answers">the start of the answer buttons' names ("Quit": QuitYes, QuitNo), which scripts click</param>
public sealed record ConfirmLook(string Name, string Answers, string Title, string? Text, string YesCaption, Action Yes, string NoCaption,
    Action No)
{
    public Rgba YesColor { get; init; } = Accent;
    public GameAction YesKey { get; init; } = GameAction.Confirm;
}

/// <summary>
/// The one yes-or-no dialog (quit the game, abort a mission, watch a video): a title, a line of text, "yes" on
/// Enter and "no" on Backspace or Esc. It is a screen, so the menu or the game beneath hears nothing meanwhile.
/// </summary>
public static class ConfirmDialogBuilder
{
    public static UiScreen Build(Transform canvas, ConfirmLook look, UiScreen? screen = null)
    {
        var panel = Panel(canvas, look.Name, V(0.5f, 0.5f), Vector2.Zero, V(520, look.Text == null ? 220 : 240));
        var dialog = Screen(panel, screen ?? new UiScreen(), back: look.No);
        var p = panel.Transform;
        Label(p, "Title", look.Title, V(0.5f, 0), V(0, 28), V(480, 50), 33f, pivot: V(0.5f, 0));
        if (look.Text != null) Label(p, "Text", look.Text, V(0.5f, 0), V(0, 82), V(480, 50), 18f, color: Muted, pivot: V(0.5f, 0));
        Button(p, look.Answers + "Yes", look.YesCaption, V(0.5f, 1), V(-125, -24), V(220, 58), look.Yes,
            look.YesKey, look.YesColor, V(0.5f, 1));
        Button(p, look.Answers + "No", look.NoCaption, V(0.5f, 1), V(125, -24), V(220, 58), look.No,
            GameAction.Decline, Good, V(0.5f, 1));
        panel.SetActive(false);
        return dialog;
    }
}
