using Pennaroc.Engine;

namespace Pennaroc.Game.Services;

/// <summary>
/// The ad test console's buttons: each drives one operation of the live ad manager by hand, and one more loads
/// another scene. It keeps nothing of its own but that scene's name.
/// </summary>
public sealed class AdmobTestCall : Component
{
    public string sceneToLoad = "";

    private static AdmobManager? Ads => AdmobManager.instance;

    public void LoadInterstitial() => Ads?.RequestInterstitial(false);
    /// <summary>
    /// The manager's ShowInterstitial shows nothing: this game never puts an interstitial on screen, the console
    /// included. The button says so in the log rather than seeming broken.
    /// </summary>
    public void ShowInterstitial()
    {
        Log.Info("ad test: Show interstitial shows nothing: this game never shows interstitials (Load interstitial still loads one into " +
            "its slot)");
        Ads?.ShowInterstitial();
    }
    public void LoadBanner() => Ads?.RequestBanner();
    public void ShowBanner() => Ads?.ShowBannerAd();
    public void HideBanner() => Ads?.HideBannerAd();
    public void DestroyBanner() => Ads?.DestroyBannerAd();
    public void LoadRewardedBasedVideo() => Ads?.RequestRewardedVideo();
    public void ShowRewardedVideo() => Ads?.ShowRewardBasedVideo();
    public void SceneLoad() => Engine.Scenes.LoadScene(sceneToLoad);
}
