using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>Lays out the UI against the reference resolution, turns clicks and hotkeys into button presses.</summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly GameEngine _engine;
    private readonly List<UiRect> _drawList = new(256);
    private readonly bool[] _hotkeyUsed;
    private int _layoutFrame;
    private int _modalStart = -1;

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        _hotkeyUsed = new bool[engine.Input.Catalog.Actions.Count];
    }

    /// <summary>The screens, one over another; the top one hears the presses.</summary>
    public UiScreenStack Screens { get; } = new();

    /// <summary>A modal canvas was shown at the last <see cref="Layout"/>.</summary>
    public bool ModalShown => _modalStart >= 0;

    public float ScreenWidth { get; private set; } = ReferenceWidth;
    public float ScreenHeight { get; private set; } = ReferenceHeight;
    public float Scale { get; private set; } = 1f;
    /// <summary>The player's interface size on top of the fit to the window (1 = fit).</summary>
    public float UserScale
    {
        get => _userScale;
        set
        {
            _userScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
            SetScreenSize(ScreenWidth, ScreenHeight);
        }
    }
    private float _userScale = 1f;
    /// <summary>Visible elements in drawing order after the last <see cref="Layout"/>.</summary>
    public IReadOnlyList<UiRect> DrawList => _drawList;

    public void SetScreenSize(float width, float height)
    {
        ScreenWidth = Math.Max(1f, width);
        ScreenHeight = Math.Max(1f, height);
        Scale = Math.Min(ScreenWidth / ReferenceWidth, ScreenHeight / ReferenceHeight) * _userScale;
    }

    /// <summary>Recomputes every visible element's rectangle and the drawing order.</summary>
    public void Layout()
    {
        _layoutFrame++;
        _drawList.Clear();
        _modalStart = -1;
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
        if ((pass == 1) != overlay || !canvas.Enabled) return;
        // The last modal canvas laid out is the topmost; only what is drawn from it on takes input.
        if (canvas.Modal) _modalStart = _drawList.Count;
        LayoutNode(go, full, Scale);
    }

    private void LayoutNode(GameObject go, ScreenRect parent, float scale)
    {
        if (!go.ActiveSelf) return;
        var canvas = go.GetComponent<UiCanvas>();
        if (canvas != null && !canvas.Enabled) return;
        var rect = go.GetComponent<UiRect>();
        var mine = parent;
        if (rect != null)
        {
            if (rect.FitsWindow && !rect.Stretch) scale = FitScale(rect, scale);
            mine = Place(rect, parent, scale);
            rect.Screen = mine;
            rect.Scale = scale;
            rect.LayoutFrame = _layoutFrame;
            _drawList.Add(rect);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) LayoutNode(children[i].GameObject, mine, scale);
    }

    /// <summary>
    /// The largest scale up to the given one at which the rectangle, and everything shown in it (a banner hung
    /// beside a panel too), lies inside the window. The rectangle's parent is the window.
    /// </summary>
    private float FitScale(UiRect r, float scale)
    {
        // Bounds in reference pixels about the anchor point, the point that stays put as the scale changes.
        var box = new ScreenRect(r.Offset.X - r.Size.X * r.Pivot.X, r.Offset.Y - r.Size.Y * r.Pivot.Y, r.Size.X, r.Size.Y);
        float minX = box.X, minY = box.Y, maxX = box.X + box.Width, maxY = box.Y + box.Height;
        GrowByChildren(r.GameObject, box, ref minX, ref minY, ref maxX, ref maxY);
        float ax = ScreenWidth * r.Anchor.X, ay = ScreenHeight * r.Anchor.Y;
        float fit = scale;
        if (minX < 0) fit = Math.Min(fit, ax / -minX);
        if (maxX > 0) fit = Math.Min(fit, (ScreenWidth - ax) / maxX);
        if (minY < 0) fit = Math.Min(fit, ay / -minY);
        if (maxY > 0) fit = Math.Min(fit, (ScreenHeight - ay) / maxY);
        return Math.Max(0.01f, fit);
    }

    private static void GrowByChildren(GameObject go, ScreenRect box, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.GetComponent<UiCanvas>() is { Enabled: false }) continue;
            var rect = child.GetComponent<UiRect>();
            var placed = rect != null ? Place(rect, box, 1f) : box;
            if (rect != null && placed.Width > 0 && placed.Height > 0)
            {
                minX = Math.Min(minX, placed.X);
                minY = Math.Min(minY, placed.Y);
                maxX = Math.Max(maxX, placed.X + placed.Width);
                maxY = Math.Max(maxY, placed.Y + placed.Height);
            }
            GrowByChildren(child, placed, ref minX, ref minY, ref maxX, ref maxY);
        }
    }

    private static ScreenRect Place(UiRect r, ScreenRect parent, float scale)
    {
        if (r.Stretch)
        {
            float m = r.Margin * scale;
            return new ScreenRect(parent.X + m, parent.Y + m, Math.Max(0, parent.Width - 2 * m), Math.Max(0, parent.Height - 2 * m));
        }
        float w = r.Size.X * scale, h = r.Size.Y * scale;
        float ax = parent.X + parent.Width * r.Anchor.X + r.Offset.X * scale;
        float ay = parent.Y + parent.Height * r.Anchor.Y + r.Offset.Y * scale;
        return new ScreenRect(ax - w * r.Pivot.X, ay - h * r.Pivot.Y, w, h);
    }

    /// <summary>Presses buttons for this step's clicks and hotkeys; hovers follow the pointer.</summary>
    internal void ProcessInput()
    {
        var input = _engine.Input;
        Layout();
        Screens.BeginInput(ModalShown);
        UiButton? hover = TopmostButtonAt(input.Pointer, out _);
        for (int i = 0; i < _drawList.Count; i++)
        {
            var b = _drawList[i].GameObject.GetComponent<UiButton>();
            if (b != null) b.Hovered = b == hover;
        }
        for (int c = 0; c < input.Clicks.Count; c++)
        {
            var button = TopmostButtonAt(input.Clicks[c], out bool blocked);
            // Under a modal overlay only its own buttons are found; otherwise only the top screen's answer.
            if (button != null && !blocked && (ModalShown || Screens.Hears(button.GameObject))) button.Click();
        }
        int lowest = Math.Max(0, _modalStart);
        // A hotkey presses the topmost shown button that carries it, and only that one: a press that closes a
        // dialog must not also press the same key's button on the screen underneath.
        Array.Clear(_hotkeyUsed);
        for (int i = _drawList.Count - 1; i >= lowest; i--)
        {
            var b = _drawList[i].GameObject.GetComponent<UiButton>();
            if (b?.Hotkey is not int key || _hotkeyUsed[key] || !input.WasPressed(key)) continue;
            if ((ModalShown || Screens.Hears(b.GameObject)) && b.Click()) _hotkeyUsed[key] = true;
        }
        // Back that no button took goes to the top screen: it closes, or does what that screen says.
        int back = Screens.BackAction;
        if ((uint)back < (uint)_hotkeyUsed.Length && !_hotkeyUsed[back] && input.WasPressed(back) && Screens.InputOwner is { } top &&
            Screens.Hears(top))
        {
            _hotkeyUsed[back] = true;
            if (top.Back != null) top.Back();
            else if (!top.IsBase) top.Exit();
        }
        if (ModalShown) input.Swallow();
    }

    /// <summary>A button took this action's key this step, so code reading the key itself should leave it be.</summary>
    public bool HotkeyUsed(int action) => (uint)action < (uint)_hotkeyUsed.Length && _hotkeyUsed[action];

    public UiButton? TopmostButtonAt(Vector2 point, out bool blocked)
    {
        blocked = false;
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var r = _drawList[i];
            if (i < _modalStart) { blocked = true; return null; }
            if (!r.Screen.Contains(point)) continue;
            var b = r.GameObject.GetComponent<UiButton>();
            if (b != null && b.Interactable) return b;
            if (r.BlocksPointer) { blocked = true; return null; }
        }
        return null;
    }
}
