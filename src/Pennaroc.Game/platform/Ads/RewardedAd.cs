namespace Pennaroc.Game.Platform.Ads;

/// <summary>A rewarded video: load it, wait for it to report loaded, show it once.</summary>
public sealed class RewardedAd
{
    private readonly MobileAds _sdk;
    private bool _loading;

    /// <summary>A load asked for and not finished yet.</summary>
    public bool IsLoading => _loading;
    private bool _loaded;

    internal RewardedAd(MobileAds sdk, string unitId)
    {
        _sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdError>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler<AdError>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler? OnAdClosed;

    public bool IsLoaded() => _loaded;

    public void LoadAd(AdRequest request)
    {
        if (_loading || _loaded) return;
        _loading = true;
        _sdk.Load(AdKind.Rewarded, UnitId, request, error =>
        {
            _loading = false;
            if (error != null) { OnAdFailedToLoad?.Invoke(this, error); return; }
            _loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>Shows the video; an ad that is not loaded, or was shown already, reports a failure to show.</summary>
    public void Show()
    {
        if (!_loaded) { OnAdFailedToShow?.Invoke(this, new AdError("The ad is not ready")); return; }
        var show = new FullScreenShow(AdKind.Rewarded, UnitId, rewarded: true)
        {
            Opened = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            Earned = () => OnUserEarnedReward?.Invoke(this, new Reward("coins", 1)),
            Closed = () => OnAdClosed?.Invoke(this, EventArgs.Empty),
        };
        if (!_sdk.Present(show)) { OnAdFailedToShow?.Invoke(this, new AdError("Another ad is on screen")); return; }
        _loaded = false;
    }
}
