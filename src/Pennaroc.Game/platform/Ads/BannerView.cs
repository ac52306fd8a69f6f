namespace Pennaroc.Game.Platform.Ads;

/// <summary>A banner: once loaded it shows on its screen edge until hidden or destroyed.</summary>
public sealed class BannerView
{
    private readonly MobileAds _sdk;
    private bool _loading;

    /// <summary>A load asked for and not finished yet.</summary>
    public bool IsLoading => _loading;

    internal BannerView(MobileAds sdk, string unitId, AdSize size, AdPosition position, (int x, int y)? custom)
    {
        _sdk = sdk;
        UnitId = unitId;
        Size = size;
        Position = position;
        CustomPosition = custom;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>Where a custom-placed banner asked to go (its top-left, reference pixels); it still keeps to an edge.</summary>
    public (int X, int Y)? CustomPosition { get; }
    public bool IsLoaded { get; private set; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Loaded, not hidden and not destroyed: the surface should draw it.</summary>
    public bool WantsShowing => IsLoaded && !IsHidden && !IsDestroyed;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdError>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        if (_loading || IsDestroyed) return;
        _loading = true;
        _sdk.Load(AdKind.Banner, UnitId, request, error =>
        {
            _loading = false;
            if (IsDestroyed) return;
            if (error != null) { OnAdFailedToLoad?.Invoke(this, error); return; }
            IsLoaded = true;
            _sdk.BannerChanged(this);
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        IsHidden = true;
        _sdk.BannerChanged(this);
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsHidden = false;
        _sdk.BannerChanged(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _sdk.BannerChanged(this);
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
        _sdk.Present(show);
    }
}
