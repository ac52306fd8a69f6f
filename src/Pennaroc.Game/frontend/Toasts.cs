using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// Short messages for the player ("No video is available right now", a reward that came due). The message lives
/// here for the whole run, so it carries over a scene change; each scene's <see cref="ToastView"/> shows it.
/// </summary>
public sealed class Toasts
{
    public const float ShowSeconds = 3.5f;

    public string Text { get; private set; } = "";
    /// <summary>Unscaled game time until which the message shows (a paused game still shows it).</summary>
    public double Until { get; private set; }
    public int Count { get; private set; }
    /// <summary>The shown panels the strip keeps clear of (each one's <see cref="ToastClear"/> keeps this list).</summary>
    internal List<UiRect> Panels { get; } = new();

    public void Show(GameEngine engine, string text, float seconds = ShowSeconds)
    {
        Text = text;
        Until = engine.Time.UnscaledTime + seconds;
        Count++;
        engine.Log.Info("toast: " + text);
    }

    public bool IsShowing(GameEngine engine) => Text.Length > 0 && engine.Time.UnscaledTime < Until;

    public static void Show(Component from, string text) => from.Engine.Registry.Get<Toasts>()?.Show(from.Engine, text);

    /// <summary>Every reward says on screen what it paid: "+150 coins: coin box".</summary>
    public static void Paid(Component from, int coins, string what) =>
        Show(from, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"+{coins} coins: {what}"));
}

/// <summary>
/// The toast strip of a scene: shown while the run's <see cref="Toasts"/> has a message, at its own place unless a
/// shown panel marked <see cref="ToastClear"/> is there: then just below it (the countdown, the fire bar, the hint),
/// or beside a tall one (the menu).
/// </summary>
public sealed class ToastView : Component
{
    public const float Gap = 8f;
    private const int MaxPanels = 8;
    /// <summary>The lowest a moved strip's top goes, as a share of the window's height, before it goes beside instead.</summary>
    private const float LowestTop = 0.4f;

    public GameObject? Strip;
    public UiText? Label;
    private Vector2 _home = new(float.NaN, float.NaN);

    protected override void Update()
    {
        var toasts = Engine.Registry.Get<Toasts>();
        bool show = toasts != null && toasts.IsShowing(Engine);
        if (Strip != null && Strip.ActiveSelf != show) Strip.SetActive(show);
        if (!show) return;
        if (Label != null && !ReferenceEquals(Label.Text, toasts!.Text)) Label.Text = toasts.Text;
        if (Strip?.GetComponent<UiRect>() is { } rect) Place(rect, toasts!.Panels);
    }

    private void Place(UiRect strip, List<UiRect> panels)
    {
        if (float.IsNaN(_home.X)) _home = strip.Offset;
        Span<ScreenRect> shown = stackalloc ScreenRect[MaxPanels];
        int count = 0;
        foreach (var panel in panels)
            if (count < MaxPanels && panel.GameObject.ActiveInHierarchy) shown[count++] = panel.Screen;
        float scale = strip.Screen.Width > 0 ? strip.Scale : Engine.Ui.Scale;
        float screenWidth = Engine.Ui.ScreenWidth, width = strip.Size.X * scale;
        var home = new ScreenRect(screenWidth / 2f + _home.X * scale - width / 2f, _home.Y * scale, width, strip.Size.Y * scale);
        var (left, top) = ClearOf(shown[..count], home, Gap * scale, Engine.Ui.ScreenHeight * LowestTop, screenWidth);
        var offset = new Vector2((left + width / 2f - screenWidth / 2f) / scale, top / scale);
        if (offset != strip.Offset) strip.Offset = offset;
    }

    /// <summary>
    /// Where a strip first placed at <paramref name="home"/> covers none of the panels: moved below each panel it
    /// would cover, or beside it to the right where below would take it past <paramref name="lowestTop"/> (a tall
    /// side panel, the menu's), again until nothing is covered.
    /// </summary>
    internal static (float Left, float Top) ClearOf(ReadOnlySpan<ScreenRect> panels, ScreenRect home, float gap, float lowestTop,
        float screenWidth)
    {
        float left = home.X, top = home.Y, width = home.Width, height = home.Height;
        for (int pass = 0; pass <= panels.Length; pass++)
        {
            bool moved = false;
            foreach (var r in panels)
            {
                bool covers = left < r.X + r.Width && left + width > r.X && top < r.Y + r.Height && top + height > r.Y;
                if (!covers) continue;
                float below = r.Y + r.Height + gap, beside = r.X + r.Width + gap;
                if (below > lowestTop && beside + width <= screenWidth) left = beside;
                else top = below;
                moved = true;
            }
            if (!moved) break;
        }
        return (left, top);
    }
}

/// <summary>A panel the toast strip never covers while the panel shows.</summary>
public sealed class ToastClear : Component
{
    private UiRect? _rect;
    private Toasts? _toasts;

    protected override void OnEnable()
    {
        _rect ??= GetComponent<UiRect>();
        _toasts ??= Engine.Registry.Get<Toasts>();
        if (_rect != null && _toasts != null && !_toasts.Panels.Contains(_rect)) _toasts.Panels.Add(_rect);
    }

    protected override void OnDisable()
    {
        if (_rect != null) _toasts?.Panels.Remove(_rect);
    }
}
