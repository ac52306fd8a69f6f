/*
 * Wraps an already loaded ad, so Show checks only whether it was used before. It hands the
 * presenter a FullScreenShow whose reports come back as events, except the reward, which goes to
 * the callback given to Show.
 */
namespace Pennaroc.Game.Platform.Ads;

/// <summary>
/// A rewarded interstitial: it exists only once loaded (see <see cref="MobileAds.LoadRewardedInterstitialAd"/>)
/// and can be shown once; a second show reports a failure to present.
/// </summary>
public sealed class RewardedInterstitialAd
{
    private readonly MobileAds _sdk;
    private bool _shown;

    internal RewardedInterstitialAd(MobileAds sdk, string unitId)
    {
        _sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public event EventHandler<AdError>? OnAdFailedToPresent;
    public event EventHandler? OnAdDidPresent;
    public event EventHandler? OnAdDidDismiss;
    public event EventHandler<AdValue>? OnPaidEvent;

    public void Show(Action<Reward> userEarnedRewardCallback)
    {
        if (_shown) { OnAdFailedToPresent?.Invoke(this, new AdError("The ad has already been shown")); return; }
        var show = new FullScreenShow(AdKind.RewardedInterstitial, UnitId, rewarded: true)
        {
            Opened = () =>
            {
                // With SponsorScreen as presenter both events are raised inside Present, before
                // _shown is set.
                OnAdDidPresent?.Invoke(this, EventArgs.Empty);
                OnPaidEvent?.Invoke(this, new AdValue(0, "EUR"));
            },
            Earned = () => userEarnedRewardCallback(new Reward("coins", 1)),
            Closed = () => OnAdDidDismiss?.Invoke(this, EventArgs.Empty),
        };
        // A refused show leaves _shown false, so the same ad can be tried again later.
        if (!_sdk.Present(show)) { OnAdFailedToPresent?.Invoke(this, new AdError("Another ad is on screen")); return; }
        _shown = true;
    }
}
