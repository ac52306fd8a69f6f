namespace Pennaroc.Game.Platform.Ads;

/// <summary>A full-screen advert without a reward.</summary>
public sealed class InterstitialAd
{
    private readonly MobileAds _sdk;
    private bool _loading;

    /// <summary>A load asked for and not finished yet.</summary>
    public bool IsLoading => _loading;
    private bool _loaded;

    internal InterstitialAd(MobileAds sdk, string unitId)
    {
        _sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }
    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdError>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;

    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        if (_loading || _loaded || IsDestroyed) return;
        _loading = true;
        _sdk.Load(AdKind.Interstitial, UnitId, request, error =>
        {
            _loading = false;
            if (IsDestroyed) return;
            if (error != null) { OnAdFailedToLoad?.Invoke(this, error); return; }
            _loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Show()
    {
        if (!IsLoaded()) return;
        var show = new FullScreenShow(AdKind.Interstitial, UnitId, rewarded: false)
        {
            Opened = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            Closed = () => OnAdClosed?.Invoke(this, EventArgs.Empty),
        };
        if (_sdk.Present(show)) _loaded = false;
    }

    public void Destroy() => IsDestroyed = true;
}
