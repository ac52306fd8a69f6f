/*
 * Keeps the known banners and, through Changed, picks the one to show and its advert text.
 * LateUpdate then places that banner each frame: it tries the preferred edge, then the opposite
 * one, and toggles Strip according to the result. Changed can hide the strip at once but leaves
 * showing it to LateUpdate, since only there is an edge tested. Open passes a click on to the
 * current banner.
 */
using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Ads;

/// <summary>
/// Draws the loaded banner as a strip on a screen edge. It never covers a button of the screen underneath: if
/// its edge is taken it moves to the other one, and if both are taken it waits out of sight.
/// </summary>
public sealed class BannerStrip : Component, IBannerSurface
{
    public GameObject? Strip;
    public UiText? Text;
    public SponsorAdvert[] Adverts = [];

    private readonly List<BannerView> _banners = new(3);
    private BannerView? _current;
    private int _nextAdvert;

    public BannerView? Current => _current;
    /// <summary>On screen this frame (a banner wants showing and found a free edge).</summary>
    public bool Visible => Strip != null && Strip.ActiveSelf;
    public bool OnTopEdge { get; private set; }

    public void Changed(BannerView banner)
    {
        // A banner keeps the place it got on its first report, so hiding and showing it again does
        // not make it the latest. Destroyed ones are removed after the add, which also drops a
        // banner that is reporting its own destruction.
        if (!_banners.Contains(banner)) _banners.Add(banner);
        _banners.RemoveAll(static b => b.IsDestroyed);
        var before = _current;
        _current = null;
        // The latest banner that wants showing is the one on screen.
        for (int i = _banners.Count - 1; i >= 0 && _current == null; i--)
            if (_banners[i].WantsShowing) _current = _banners[i];
        // The advert advances only when a different banner takes over. Hiding clears _current, so
        // showing the same banner again also moves on; with three adverts the index runs 0, 1, 2,
        // 0.
        if (_current != null && _current != before && Text != null && Adverts.Length > 0)
        {
            var advert = Adverts[_nextAdvert];
            _nextAdvert = (_nextAdvert + 1) % Adverts.Length;
            Text.Text = advert.Sponsor + ": " + advert.Headline;
        }
        if (_current == null) Strip?.SetActive(false);
    }

    /// <summary>The banner was clicked: its advert opens full-window.</summary>
    public void Open() => _current?.Click();

    protected override void LateUpdate()
    {
        if (Strip == null) return;
        if (_current == null || !_current.WantsShowing) { if (Strip.ActiveSelf) Strip.SetActive(false); return; }
        var rect = Strip.GetComponent<UiRect>();
        if (rect == null) return;
        var ui = Engine.Ui;
        bool preferTop = PrefersTop(_current);
        if (TryEdge(rect, ui, preferTop) || TryEdge(rect, ui, !preferTop))
        {
            if (!Strip.ActiveSelf) Strip.SetActive(true);
            return;
        }
        if (Strip.ActiveSelf) Strip.SetActive(false);
    }

    private static bool PrefersTop(BannerView b) => b.CustomPosition is { } c
        ? c.Y < UiSystem.ReferenceHeight / 2
        : b.Position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;

    /// <summary>
    /// Needs a non-null _current, which LateUpdate has checked. The placement is written to rect
    /// before the test, so a failed try leaves it changed; the caller then overwrites it with the
    /// other edge or hides the strip.
    /// </summary>
    private bool TryEdge(UiRect rect, UiSystem ui, bool top)
    {
        var b = _current!;
        float refWidth = ui.ScreenWidth / ui.Scale;
        // Capping at refWidth keeps the upper bound of the clamp below from going negative, which
        // would make Math.Clamp throw.
        float width = b.Size.FullWidth ? refWidth : Math.Min(b.Size.Width, refWidth);
        float x = b.CustomPosition is { } c
            ? Math.Clamp(c.X, 0, refWidth - width) / Math.Max(1f, refWidth)
            : b.Position switch
            {
                AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
                AdPosition.TopRight or AdPosition.BottomRight => 1f,
                _ => 0.5f,
            };
        // A preset position uses the same fraction for anchor and pivot, so the strip sits flush.
        // A custom one pivots on its left edge: X 1200 with width 320 on a 1280 wide reference
        // clamps to 960, an anchor of 0.75.
        float pivotX = b.CustomPosition != null ? 0f : x;
        rect.Anchor = new Vector2(x, top ? 0f : 1f);
        rect.Pivot = new Vector2(pivotX, top ? 0f : 1f);
        rect.Offset = Vector2.Zero;
        rect.Size = new Vector2(width, b.Size.Height);
        var screen = Place(rect, ui);
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var other = list[i];
            var button = other.GameObject.GetComponent<UiButton>();
            if (button == null || !button.IsShown || IsMine(other.GameObject)) continue;
            if (Overlaps(screen, other.Screen)) return false;
        }
        return true;
    }

    /// <summary>
    /// Walks up the parents so that a button inside the strip does not count as an obstacle to it.
    /// </summary>
    private bool IsMine(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject == Strip) return true;
        return false;
    }

    private static ScreenRect Place(UiRect r, UiSystem ui)
    {
        float w = r.Size.X * ui.Scale, h = r.Size.Y * ui.Scale;
        float ax = ui.ScreenWidth * r.Anchor.X, ay = ui.ScreenHeight * r.Anchor.Y;
        return new ScreenRect(ax - w * r.Pivot.X, ay - h * r.Pivot.Y, w, h);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap.
    /// </summary>
    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
