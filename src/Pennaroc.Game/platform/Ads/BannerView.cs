namespace Pennaroc.Game.Platform.Ads;

/// <summary>A banner: once loaded it shows on its screen edge until hidden or destroyed.</summary>
public sealed class BannerView : LoadableAd
{
    internal BannerView(MobileAds sdk, string unitId, AdSize size, AdPosition position, (int x, int y)? custom)
        : base(sdk, AdKind.Banner, unitId)
    {
        Size = size;
        Position = position;
        CustomPosition = custom;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>Where a custom-placed banner asked to go (its top-left, reference pixels); it still keeps to an edge.</summary>
    public (int X, int Y)? CustomPosition { get; }
    public bool IsLoaded => HasLoaded;
    public bool IsHidden { get; private set; }
    /// <summary>Loaded, not hidden and not destroyed: the surface should draw it.</summary>
    public bool WantsShowing => HasLoaded && !IsHidden && !IsDestroyed;

    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;

    private protected override void Loaded() => Sdk.BannerChanged(this);
    private protected override void Destroyed() => Sdk.BannerChanged(this);

    public void Hide()
    {
        if (IsDestroyed) return;
        IsHidden = true;
        Sdk.BannerChanged(this);
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsHidden = false;
        Sdk.BannerChanged(this);
    }

    /// <summary>The viewer clicked the banner: its advert opens over the game and closes again.</summary>
    public void Click()
    {
        if (!WantsShowing) return;
        var show = new FullScreenShow(AdKind.Banner, UnitId, rewarded: false)
        {
            Opened = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            Closed = () => OnAdClosed?.Invoke(this, EventArgs.Empty),
        };
        Sdk.Present(show);
    }
}
