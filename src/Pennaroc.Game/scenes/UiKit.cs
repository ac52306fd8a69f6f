/*
 * Creates UI objects for scenes: each builder makes a game object, attaches the rect, image, text
 * or button components it needs and hands back the object or its main component, so the caller can
 * adjust it further. Canvas makes a root directly in a scene, while Rect, Panel, FullScreen, Label
 * and Button hang theirs under a parent and take the scene from it. Panel, Label and Button start
 * from Rect and add to its result. Nothing is remembered between calls; the shared colours are
 * fixed, and some serve as defaults for arguments left out.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Scenes;

/// <summary>Small helpers that keep scene builders readable: one call per panel, label or button.</summary>
public static class UiKit
{
    /// <summary>Short for a UI position or size.</summary>
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Used by Panel when no colour is given; alpha 225 of 255 leaves it slightly see-through.
    /// </summary>
    public static readonly Rgba PanelColor = new(18, 24, 38, 225);
    public static readonly Rgba Accent = new(222, 54, 38);
    public static readonly Rgba AccentDark = new(150, 30, 22);
    public static readonly Rgba Good = new(46, 160, 84);
    public static readonly Rgba TextColor = new(245, 245, 240);
    public static readonly Rgba Muted = new(170, 180, 195);

    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.Create(name);
        go.AddComponent(new UiCanvas { SortOrder = sortOrder });
        go.AddComponent(new UiRect { Stretch = true });
        return go;
    }

    /// <summary>
    /// The parent must already belong to a scene, because the child is created in that one. A pivot
    /// left out copies the anchor: anchor (1, 0) gives pivot (1, 0).
    /// </summary>
    public static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var go = parent.GameObject.Scene!.Create(name, parent);
        go.AddComponent(new UiRect { Anchor = anchor, Offset = offset, Size = size, Pivot = pivot ?? anchor });
        return go;
    }

    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba? color = null, Vector2? pivot = null)
    {
        var go = Rect(parent, name, anchor, offset, size, pivot);
        go.GetComponent<UiRect>()!.BlocksPointer = true;
        go.AddComponent(new UiImage { Color = color ?? PanelColor, CornerRadius = 10f });
        return go;
    }

    /// <summary>Marks a panel as a dialog: while it shows, only its own buttons answer their keys.</summary>
    public static GameObject Dialog(GameObject panel)
    {
        // Needs an object that has a UiRect, as Panel's result does; without one this throws.
        // Returning the same object lets the call wrap Panel.
        panel.GetComponent<UiRect>()!.HoldsKeys = true;
        return panel;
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
        Action onClick, GameAction? hotkey = null, string? keyHint = null, Rgba? color = null, Vector2? pivot = null, float fontSize = 22f)
    {
        var go = Rect(parent, name, anchor, offset, size, pivot);
        go.GetComponent<UiRect>()!.BlocksPointer = true;
        go.AddComponent(new UiImage { Color = color ?? Accent, CornerRadius = 8f, Outline = 2f, OutlineColor = new Rgba(255, 255, 255, 90) });
        // A null hotkey stays null through the cast, so the button is then given no key.
        var button = go.AddComponent(new UiButton { Hotkey = (int?)hotkey, KeyHint = keyHint });
        button.AddListener(onClick);
        // The caption is a child with its own stretched rect, so it follows the button's size.
        var label = go.Scene!.Create("Caption", go.Transform);
        label.AddComponent(new UiRect { Stretch = true });
        label.AddComponent(new UiText { Text = caption, FontSize = fontSize });
        return button;
    }
}
