using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Scenes;

/// <summary>Small helpers that keep scene builders readable: one call per panel, label or button.</summary>
public static class UiKit
{
    /// <summary>Short for a UI position or size.</summary>
    public static Vector2 V(float x, float y) => new(x, y);

    public static readonly Rgba PanelColor = new(18, 24, 38, 225);
    public static readonly Rgba Accent = new(222, 54, 38);
    public static readonly Rgba AccentDark = new(150, 30, 22);
    public static readonly Rgba Good = new(46, 160, 84);
    public static readonly Rgba TextColor = new(245, 245, 240);
    public static readonly Rgba Muted = new(170, 180, 195);
    public static readonly Rgba ButtonOutline = new(255, 255, 255, 90);

    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.Create(name);
        go.AddComponent(new UiCanvas { SortOrder = sortOrder });
        go.AddComponent(new UiRect { Stretch = true });
        return go;
    }

    public static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size,
        Vector2? pivot = null)
    {
        var go = parent.GameObject.Scene!.Create(name, parent);
        go.AddComponent(new UiRect { Anchor = anchor, Offset = offset, Size = size, Pivot = pivot ?? anchor });
        return go;
    }

    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba? color = null,
        Vector2? pivot = null)
    {
        var go = Rect(parent, name, anchor, offset, size, pivot);
        go.GetComponent<UiRect>()!.BlocksPointer = true;
        go.AddComponent(new UiImage { Color = color ?? PanelColor, CornerRadius = 10f });
        return go;
    }

    /// <summary>
    /// Makes a panel a screen of the stack: while it is on top, only its own buttons answer. A page hides the
    /// screen it is opened from; a dialog sits over it. <paramref name="back"/> is what Esc does there (null: close).
    /// </summary>
    public static T Screen<T>(GameObject panel, T screen, Action? back = null, bool page = false) where T : UiScreen
    {
        screen.Back = back;
        screen.HidesBelow = page;
        // However large the player sets the interface, a screen shrinks to stay inside the window.
        panel.GetComponent<UiRect>()!.FitsWindow = true;
        return panel.AddComponent(screen);
    }

    public static UiScreen Screen(GameObject panel, Action? back = null, bool page = false) => Screen(panel, new UiScreen(), back, page);

    /// <summary>A screen on which the back key does nothing (a cover, the title card).</summary>
    public static readonly Action StaysOnBack = static () => { };

    /// <summary>An empty rectangle over the whole window, for a screen laid out against the window's edges.</summary>
    public static GameObject FullWindow(Transform parent, string name)
    {
        var go = parent.GameObject.Scene!.Create(name, parent);
        go.AddComponent(new UiRect { Stretch = true });
        return go;
    }

    public static GameObject FullScreen(Transform parent, string name, Rgba color)
    {
        var go = parent.GameObject.Scene!.Create(name, parent);
        go.AddComponent(new UiRect { Stretch = true, BlocksPointer = true });
        go.AddComponent(new UiImage { Color = color });
        return go;
    }

    public static UiText Label(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize = 22f, TextAlign align = TextAlign.Center, Rgba? color = null, Vector2? pivot = null)
    {
        var go = Rect(parent, name, anchor, offset, size, pivot);
        return go.AddComponent(new UiText { Text = text, FontSize = fontSize, Align = align, Color = color ?? TextColor, Wrap = true });
    }

    public static UiButton Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Action onClick, GameAction? hotkey = null, Rgba? color = null, Vector2? pivot = null, float fontSize = 22f, bool keyCap = true)
    {
        var go = Rect(parent, name, anchor, offset, size, pivot);
        go.GetComponent<UiRect>()!.BlocksPointer = true;
        go.AddComponent(new UiImage { Color = color ?? Accent, CornerRadius = 8f, Outline = 2f, OutlineColor = ButtonOutline });
        // The cap shows the hotkey's binding as it is now: the key is never typed here a second time.
        var button = go.AddComponent(new UiButton { Hotkey = (int?)hotkey, ShowsKey = keyCap && hotkey != null });
        button.AddListener(onClick);
        var label = go.Scene!.Create("Caption", go.Transform);
        label.AddComponent(new UiRect { Stretch = true });
        label.AddComponent(new UiText { Text = caption, FontSize = fontSize });
        return button;
    }
}
