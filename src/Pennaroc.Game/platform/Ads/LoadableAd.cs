namespace Pennaroc.Game.Platform.Ads;

/// <summary>
/// What banners, interstitials and rewarded videos share: one unit id, one load at a time, the loaded and
/// failed-to-load events, and being destroyed (after which a late load result is dropped).
/// </summary>
public abstract class LoadableAd
{
    private readonly AdKind _kind;
    private bool _loading;

    private protected LoadableAd(MobileAds sdk, AdKind kind, string unitId)
    {
        Sdk = sdk;
        _kind = kind;
        UnitId = unitId;
    }

    private protected MobileAds Sdk { get; }
    public string UnitId { get; }
    /// <summary>A load asked for and not finished yet.</summary>
    public bool IsLoading => _loading;
    public bool IsDestroyed { get; private set; }
    private protected bool HasLoaded { get; set; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdError>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        if (_loading || HasLoaded || IsDestroyed) return;
        _loading = true;
        Sdk.Load(_kind, UnitId, request, error =>
        {
            _loading = false;
            if (IsDestroyed) return;
            if (error != null) { OnAdFailedToLoad?.Invoke(this, error); return; }
            HasLoaded = true;
            Loaded();
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>Runs before the loaded event (a banner goes on screen).</summary>
    private protected virtual void Loaded() { }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Destroyed();
    }

    private protected virtual void Destroyed() { }
}
