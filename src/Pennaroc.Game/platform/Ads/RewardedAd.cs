namespace Pennaroc.Game.Platform.Ads;

/// <summary>A rewarded video: load it, wait for it to report loaded, show it once.</summary>
public sealed class RewardedAd : LoadableAd
{
    internal RewardedAd(MobileAds sdk, string unitId) : base(sdk, AdKind.Rewarded, unitId) { }

    public event EventHandler? OnAdOpening;
    public event EventHandler<AdError>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler? OnAdClosed;

    public bool IsLoaded() => HasLoaded && !IsDestroyed;

    /// <summary>Shows the video; an ad that is not loaded, or was shown already, reports a failure to show.</summary>
    public void Show()
    {
        if (!IsLoaded()) { OnAdFailedToShow?.Invoke(this, new AdError("The ad is not ready")); return; }
        var show = new FullScreenShow(AdKind.Rewarded, UnitId, rewarded: true)
        {
            Opened = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            Earned = () => OnUserEarnedReward?.Invoke(this, new Reward("coins", 1)),
            Closed = () => OnAdClosed?.Invoke(this, EventArgs.Empty),
        };
        if (!Sdk.Present(show)) { OnAdFailedToShow?.Invoke(this, new AdError("Another ad is on screen")); return; }
        HasLoaded = false;
    }
}
