/*
 * Refreshes a text field in the ad test console from the live AdmobManager and the saved settings.
 * Each frame Update takes a cheap hash of the watched values through Signature and compares it
 * with the hash of the last drawn state. Only when the two differ does Describe build the text,
 * one Row per ad kind followed by the reward and request lines. State turns an ad object into a
 * word for both, so the hash and the text agree on what counts as a change of slot.
 */
using System.Text;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Ads;

namespace Pennaroc.Game.Services;

/// <summary>
/// The ad test console's live readout: every slot's state, the current slot of each kind, the reward flags and
/// what they paid. The text is rebuilt only when something in it changed.
/// </summary>
public sealed class AdTestStatus : Component
{
    public UiText? Text;
    public MobileAds? Ads;

    private readonly StringBuilder _sb = new(512);
    /// <summary>
    /// Hash of the state last drawn; the starting value stands for nothing drawn yet.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void Update()
    {
        var m = AdmobManager.instance;
        // With no text field or no live manager the last text stays up and _shown is untouched, so
        // drawing resumes by itself.
        if (Text == null || m == null) return;
        int signature = Signature(m);
        if (signature == _shown) return;
        _shown = signature;
        Text.Text = Describe(m);
    }

    /// <summary>
    /// HashCode depends on the order of the Adds, so two slots swapping states also changes the
    /// result. Its seed is random per process: compare signatures within one run only, never save
    /// them. A value newly printed by Describe needs an Add here, or its change alone redraws
    /// nothing.
    /// </summary>
    private int Signature(AdmobManager m)
    {
        var hash = new HashCode();
        for (int s = 0; s <= 2; s++)
        {
            hash.Add(State(m.RewardedVideoIn(s)));
            hash.Add(m.RewardedInterstitialIn(s) != null);
            hash.Add(State(m.BannerIn(s)));
            hash.Add(State(m.InterstitialIn(s)));
        }
        hash.Add(AdmobManager.rewardBasedVideoNo);
        hash.Add(AdmobManager.rewardInterBasedVideoNo);
        hash.Add(AdmobManager.bannerNo);
        hash.Add(AdmobManager.intersNo);
        var store = Engine.Settings;
        hash.Add(store.Get(SavedKeys.AdForCar));
        hash.Add(store.Get(SavedKeys.AdForCoin));
        hash.Add(store.Get(SavedKeys.AdForFuel));
        hash.Add(store.Get(SavedKeys.GameScore));
        hash.Add(store.Get(SavedKeys.TotalWatchedVideos));
        hash.Add(store.Get(SavedKeys.ads_for_fuel));
        hash.Add(Ads?.Requests.Count ?? 0);
        hash.Add(Ads?.Options.FailLoads ?? false);
        return hash.ToHashCode();
    }

    /// <summary>
    /// The first matching arm wins, so a destroyed or loading ad is reported as such before its
    /// loaded state is asked. The video and interstitial arms use "when" because IsLoaded is a
    /// method there, which a property pattern cannot test.
    /// </summary>
    private static string State(LoadableAd? ad) => ad switch
    {
        null => "empty",
        { IsDestroyed: true } => "destroyed",
        { IsLoading: true } => "loading",
        BannerView { IsLoaded: true } banner => banner.IsHidden ? "hidden" : "shown",
        RewardedAd video when video.IsLoaded() => "loaded",
        InterstitialAd interstitial when interstitial.IsLoaded() => "loaded",
        _ => "not loaded",
    };

    private string Describe(AdmobManager m)
    {
        // One builder serves every rebuild, so it must be emptied first.
        var sb = _sb.Clear();
        Row(sb, "Rewarded videos", AdmobManager.rewardBasedVideoNo, s => State(m.RewardedVideoIn(s)));
        Row(sb, "Rewarded interstitials", AdmobManager.rewardInterBasedVideoNo, s =>
            m.RewardedInterstitialIn(s) != null ? "held" : "empty");
        Row(sb, "Banners", AdmobManager.bannerNo, s => State(m.BannerIn(s)));
        Row(sb, "Interstitials", AdmobManager.intersNo, s => State(m.InterstitialIn(s)));
        var store = Engine.Settings;
        sb.Append("Reward flags: AdForCar ").Append(store.Get(SavedKeys.AdForCar))
          .Append(" · AdForCoin ").Append(store.Get(SavedKeys.AdForCoin))
          .Append(" · AdForFuel ").Append(store.Get(SavedKeys.AdForFuel)).Append('\n');
        sb.Append("Coins ").Append(store.Get(SavedKeys.GameScore))
          .Append(" · videos watched ").Append(store.Get(SavedKeys.TotalWatchedVideos))
          .Append(" · ads_for_fuel ").Append(store.Get(SavedKeys.ads_for_fuel)).Append('\n');
        // FailLoads is tested before the network, so a forced failure is named even when offline.
        if (Ads != null)
            sb.Append("Requests so far ").Append(Ads.Requests.Count).Append(" · loads ")
              .Append(Ads.Options.FailLoads ? "set to fail" : Ads.NetworkReachable ? "work" : "fail: no network").Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Writes one line such as "Banners (current 1): 0 shown · 1 loading · 2 empty"; the separator
    /// is left out before slot 0.
    /// </summary>
    private static void Row(StringBuilder sb, string kind, int current, Func<int, string> state)
    {
        sb.Append(kind).Append(" (current ").Append(current).Append("): ");
        for (int s = 0; s <= 2; s++) sb.Append(s == 0 ? "" : " · ").Append(s).Append(' ').Append(state(s));
        sb.Append('\n');
    }
}
