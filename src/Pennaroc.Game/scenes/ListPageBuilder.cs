using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Frontend;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>One text column of a list page's lines: where it starts, how wide, how it reads.</summary>
public readonly record struct ListColumn(string Name, float X, float Width, float FontSize, TextAlign Align, Rgba Color);

/// <summary>What a list page looks like: its size, title, hint under the title, lines and their columns.</summary>
public sealed record ListPageLook(string Name, string Title, string Hint, Vector2 Size, int Lines, float FirstLine, float LineStep,
    float LineHeight, ListColumn[] Columns);

/// <summary>
/// The one list page of the interface (the settings, the controls): a page-screen with a title, a hint, a column
/// of clickable lines and a row of buttons along its foot. The page's component fills the lines.
/// </summary>
public static class ListPageBuilder
{
    /// <param name="chosen">builds what shows on the chosen line only (arrows, a change button) into the given line</param>
    public static T Build<T>(Transform canvas, T page, ListPageLook look, Func<Transform, int, GameObject> chosen) where T : ListPage
    {
        var panel = Panel(canvas, look.Name, V(0.5f, 0.5f), Vector2.Zero, look.Size, new Rgba(14, 18, 30, 245));
        Screen(panel, page, page: true);
        var p = panel.Transform;
        Label(p, "Title", look.Title, V(0.5f, 0), V(0, 12), V(500, 48), 35f, pivot: V(0.5f, 0));
        Label(p, "Hint", look.Hint, V(0.5f, 0), V(0, 58), V(look.Size.X - 40, 24), 16f, color: Muted, pivot: V(0.5f, 0));
        float width = look.Size.X - 40;
        var lines = new ListLine[look.Lines];
        for (int i = 0; i < look.Lines; i++)
        {
            int slot = i;
            var line = Rect(p, look.Name + "Line" + i, V(0.5f, 0), V(0, look.FirstLine + i * look.LineStep), V(width, look.LineHeight),
                V(0.5f, 0));
            var bg = line.AddComponent(new UiImage { Color = new Rgba(34, 42, 62, 230), CornerRadius = 8 });
            line.AddComponent(new UiButton()).AddListener(() => page.ChooseSlot(slot));
            line.GetComponent<UiRect>()!.BlocksPointer = true;
            var texts = new UiText[look.Columns.Length];
            for (int c = 0; c < texts.Length; c++)
            {
                var col = look.Columns[c];
                texts[c] = Label(line.Transform, col.Name, "", V(0, 0.5f), V(col.X, 0), V(col.Width, look.LineHeight - 4), col.FontSize,
                    col.Align,
                    col.Color, V(0, 0.5f));
            }
            var only = chosen(line.Transform, i);
            only.SetActive(false);
            lines[i] = new ListLine { Root = line, Background = bg, Texts = texts, ChosenOnly = only };
        }
        page.Lines = lines;
        panel.SetActive(false);
        return page;
    }

    /// <summary>The buttons along the page's foot, centred, each <paramref name="width"/> wide.</summary>
    public static void FootButtons(ListPage page, float width,
        params (string Name, string Caption, Action Click, Core.GameAction Key, Rgba Color)[] buttons)
    {
        float gap = 20f, total = buttons.Length * width + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            float x = -total / 2 + width / 2 + i * (width + gap);
            Button(page.Transform, b.Name, b.Caption, V(0.5f, 1), V(x, -18), V(width, 54), b.Click, b.Key, b.Color, V(0.5f, 1));
        }
    }
}
