/*
 * Adds showing to the loading in LoadableAd: Show hands the presenter a FullScreenShow whose open
 * and close reports come back as this ad's events.
 */
namespace Pennaroc.Game.Platform.Ads;

/// <summary>A full-screen advert without a reward.</summary>
public sealed class InterstitialAd : LoadableAd
{
    internal InterstitialAd(MobileAds sdk, string unitId) : base(sdk, AdKind.Interstitial, unitId) { }

    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;

    public bool IsLoaded() => HasLoaded && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        var show = new FullScreenShow(AdKind.Interstitial, UnitId, rewarded: false)
        {
            Opened = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            Closed = () => OnAdClosed?.Invoke(this, EventArgs.Empty),
        };
        // A refused show keeps the ad loaded for another try; an accepted one uses it up, which
        // lets LoadAd run again.
        if (Sdk.Present(show)) HasLoaded = false;
    }
}
