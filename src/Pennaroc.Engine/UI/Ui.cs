using System.Numerics;

namespace Pennaroc.Engine;

public enum TextAlign { Left, Center, Right }
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A rectangle in window pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Where a UI element sits, in pixels of the 1280×720 reference screen, relative to its parent's rectangle:
/// the anchor is a point of the parent (0..1), the pivot a point of this element, the offset moves the pivot off the anchor.
/// With <see cref="Stretch"/> the element fills its parent less <see cref="Margin"/>.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    public bool Stretch { get; set; }
    public float Margin { get; set; }
    /// <summary>Blocks clicks to whatever is drawn under it (panels and buttons do by default).</summary>
    public bool BlocksPointer { get; set; }
    public ScreenRect Screen { get; internal set; }
    internal int LayoutFrame = -1;
}

/// <summary>Marks a UI root; disabling it hides its whole subtree without deactivating it.</summary>
public sealed class UiCanvas : Component
{
    public int SortOrder { get; set; }
}

/// <summary>A flat or rounded coloured rectangle; the fill amount (0..1, clamped) cuts it for bars and gauges.</summary>
public sealed class UiImage : Component
{
    private float _fill = 1f;
    public Rgba Color { get; set; } = Rgba.White;
    public FillMethod FillMethod { get; set; }
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public float CornerRadius { get; set; }
    /// <summary>An outline drawn around the rectangle, 0 for none.</summary>
    public float Outline { get; set; }
    public Rgba OutlineColor { get; set; } = Rgba.Black;
    /// <summary>A named icon the host draws inside; the game and the host agree on the names.</summary>
    public string? Icon { get; set; }
}

/// <summary>A picture from a file or a texture, drawn with a tint (banners, star pictures).</summary>
public sealed class UiRawImage : Component
{
    public Rgba Tint { get; set; } = Rgba.White;
    /// <summary>An image file on disk, or null for a plain tinted rectangle.</summary>
    public string? ImagePath { get; set; }
    /// <summary>A picture held in memory (a downloaded banner); drawn in place of <see cref="ImagePath"/> when set.</summary>
    public Texture? Texture { get; set; }
    public object? HostHandle { get; set; }
    public int ImageVersion { get; set; }
}

public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 22f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
    /// <summary>Wraps within the rectangle's width.</summary>
    public bool Wrap { get; set; }
}

/// <summary>A clickable element. Each has a key (or gamepad button) that presses it while it is shown.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _listeners = new(2);

    public bool Interactable { get; set; } = true;
    /// <summary>The action (its index in the game's input catalog) that presses this button while it is on screen.</summary>
    public int? Hotkey { get; set; }
    /// <summary>Shown on the button so the player learns the key ("Enter", "Esc").</summary>
    public string? KeyHint { get; set; }
    public bool Hovered { get; internal set; }
    public int ClickCount { get; private set; }

    public void AddListener(Action onClick) => _listeners.Add(onClick);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Active, enabled and not under a disabled canvas: what the player can see.</summary>
    public bool IsShown
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<UiCanvas>();
                if (canvas != null && !canvas.Enabled) return false;
            }
            return true;
        }
    }

    /// <summary>Presses the button (mouse, key, gamepad or script). False if it is hidden or not interactable.</summary>
    public bool Click()
    {
        if (!Interactable || !IsShown) return false;
        ClickCount++;
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
        return true;
    }
}

/// <summary>Lays out the UI against the reference resolution, turns clicks and hotkeys into button presses.</summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly GameEngine _engine;
    private readonly List<UiRect> _drawList = new(256);
    private readonly bool[] _hotkeyUsed;
    private int _layoutFrame;

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        _hotkeyUsed = new bool[engine.Input.Catalog.Actions.Count];
    }

    public float ScreenWidth { get; private set; } = ReferenceWidth;
    public float ScreenHeight { get; private set; } = ReferenceHeight;
    public float Scale { get; private set; } = 1f;
    /// <summary>Visible elements in drawing order after the last <see cref="Layout"/>.</summary>
    public IReadOnlyList<UiRect> DrawList => _drawList;

    public void SetScreenSize(float width, float height)
    {
        ScreenWidth = Math.Max(1f, width);
        ScreenHeight = Math.Max(1f, height);
        Scale = Math.Min(ScreenWidth / ReferenceWidth, ScreenHeight / ReferenceHeight);
    }

    /// <summary>Recomputes every visible element's rectangle and the drawing order.</summary>
    public void Layout()
    {
        _layoutFrame++;
        _drawList.Clear();
        var full = new ScreenRect(0, 0, ScreenWidth, ScreenHeight);
        var persistent = _engine.PersistentObjects;
        // Canvases sort by their order; persistent ones (ads, overlays) draw above the scene's at equal order.
        var scene = _engine.Scenes.Active;
        for (int pass = 0; pass < 2; pass++)
        {
            if (scene != null)
                for (int i = 0; i < scene.Roots.Count; i++) LayoutCanvasRoot(scene.Roots[i], full, pass);
            for (int i = 0; i < persistent.Count; i++) LayoutCanvasRoot(persistent[i], full, pass);
        }
    }

    /// <summary>
    /// A UI tree starts at a root object that carries a canvas. Only roots are looked at: walking into every
    /// object's children would visit the whole town each step.
    /// </summary>
    private void LayoutCanvasRoot(GameObject go, ScreenRect full, int pass)
    {
        if (!go.ActiveSelf) return;
        var canvas = go.GetComponent<UiCanvas>();
        if (canvas == null) return;
        bool overlay = canvas.SortOrder > 0;
        if ((pass == 1) == overlay && canvas.Enabled) LayoutNode(go, full);
    }

    private void LayoutNode(GameObject go, ScreenRect parent)
    {
        if (!go.ActiveSelf) return;
        var canvas = go.GetComponent<UiCanvas>();
        if (canvas != null && !canvas.Enabled) return;
        var rect = go.GetComponent<UiRect>();
        var mine = parent;
        if (rect != null)
        {
            mine = Place(rect, parent);
            rect.Screen = mine;
            rect.LayoutFrame = _layoutFrame;
            _drawList.Add(rect);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) LayoutNode(children[i].GameObject, mine);
    }

    private ScreenRect Place(UiRect r, ScreenRect parent)
    {
        if (r.Stretch)
        {
            float m = r.Margin * Scale;
            return new ScreenRect(parent.X + m, parent.Y + m, Math.Max(0, parent.Width - 2 * m), Math.Max(0, parent.Height - 2 * m));
        }
        float w = r.Size.X * Scale, h = r.Size.Y * Scale;
        float ax = parent.X + parent.Width * r.Anchor.X + r.Offset.X * Scale;
        float ay = parent.Y + parent.Height * r.Anchor.Y + r.Offset.Y * Scale;
        return new ScreenRect(ax - w * r.Pivot.X, ay - h * r.Pivot.Y, w, h);
    }

    /// <summary>Presses buttons for this step's clicks and hotkeys; hovers follow the pointer.</summary>
    internal void ProcessInput()
    {
        var input = _engine.Input;
        Layout();
        UiButton? hover = TopmostButtonAt(input.Pointer, out _);
        for (int i = 0; i < _drawList.Count; i++)
        {
            var b = _drawList[i].GameObject.GetComponent<UiButton>();
            if (b != null) b.Hovered = b == hover;
        }
        for (int c = 0; c < input.Clicks.Count; c++)
        {
            var button = TopmostButtonAt(input.Clicks[c], out bool blocked);
            if (button != null && !blocked) button.Click();
        }
        // A hotkey presses the topmost shown button that carries it, and only that one: a press that closes a
        // dialog must not also press the same key's button on the screen underneath.
        Array.Clear(_hotkeyUsed);
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var b = _drawList[i].GameObject.GetComponent<UiButton>();
            if (b?.Hotkey is not int key || _hotkeyUsed[key] || !input.WasPressed(key)) continue;
            if (b.Click()) _hotkeyUsed[key] = true;
        }
    }

    public UiButton? TopmostButtonAt(Vector2 point, out bool blocked)
    {
        blocked = false;
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var r = _drawList[i];
            if (!r.Screen.Contains(point)) continue;
            var b = r.GameObject.GetComponent<UiButton>();
            if (b != null && b.Interactable) return b;
            if (r.BlocksPointer) { blocked = true; return null; }
        }
        return null;
    }
}
