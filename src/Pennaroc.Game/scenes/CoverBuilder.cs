using Pennaroc.Engine;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// A full-window cover (loading, the rescue crew, the restart): a screen of its own, so nothing beneath it hears a
/// key while it shows, and Esc does nothing on it. It starts hidden.
/// </summary>
public static class CoverBuilder
{
    public static readonly Rgba Brand = new(120, 22, 18);

    public static GameObject Build(Transform canvas, string name, Rgba color, string? title, string text, Rgba? textColor = null)
    {
        var cover = FullScreen(canvas, name, color);
        Screen(cover, back: StaysOnBack);
        if (title != null) Label(cover.Transform, "Title", title, V(0.5f, 0.42f), V(0, 0), V(900, 80), 54f);
        Label(cover.Transform, "Text", text, V(0.5f, title != null ? 0.56f : 0.5f), V(0, 0), V(600, 50), title != null ? 24f : 28f,
            color: textColor ?? Muted);
        cover.SetActive(false);
        return cover;
    }
}
