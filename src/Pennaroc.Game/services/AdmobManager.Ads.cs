/*
 * Requests, shows and replaces adverts in three slots per kind, with a static index per kind
 * naming the slot that the next request fills. Start walks the video index over the three slots to
 * fill them, then asks for one rewarded interstitial. Requests read the index themselves, so a
 * caller picks a slot by setting the index first. The SDK reports back through the Handle methods
 * and AdLoadCallback, some of which move an index on with Next. Showing goes by slot order
 * instead, from 0 upwards, and both rewarded kinds pay out through
 * AllRewardsOnWatchingRewardedAds.
 */
using System.Globalization;
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Platform.Ads;

namespace Pennaroc.Game.Services;

/// <summary>Banner sizes the scene can pick for <see cref="AdmobManager.RequestBanner()"/>.</summary>
public enum BannerAdSizes
{
    StandardBanner_320x50,
    LargeBanner_320x100,
    IABMediumRectangle_300x250,
    IABBanner_468x60,
    Leaderboard_728x90,
    SmartBanner,
}

/// <summary>
/// The ad slots: three of each kind, each bound to its unit id. Rewarded videos are kept loaded; a rewarded ad is
/// shown from the first loaded video slot, else from the first rewarded interstitial held; every earned reward goes
/// to <see cref="AllRewardsOnWatchingRewardedAds"/>.
/// </summary>
public sealed partial class AdmobManager
{
    public const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedId = "ca-app-pub-3940256099942544/5224354917";
    public const string NoVideoText = "No video is available right now. Try again in a moment.";
    public const string NoNetworkText = "No video is available: there is no network connection.";
    /// <summary>A banner that fails to load is asked for again after 2 s, doubling to at most 2 minutes.</summary>
    public const float FirstBannerRetrySeconds = 2f, MaxBannerRetrySeconds = 120f;

    /// <summary>
    /// The digit at the end of each field is the slot it belongs to; the IdFor methods below do the
    /// mapping, so an id is read afresh at each request.
    /// </summary>
    public string ANDROID_BannerId0 = "", ANDROID_BannerId1 = "", ANDROID_BannerId2 = "";
    public string ANDROID_InterstitialId0 = "", ANDROID_InterstitialId1 = "", ANDROID_InterstitialId2 = "";
    public string ANDROID_RewardedIdMy0 = "", ANDROID_RewardedIdMy1 = "", ANDROID_RewardedIdMy2 = "";
    public string ANDROID_RewardedInterstitialId0 = "", ANDROID_RewardedInterstitialId1 = "", ANDROID_RewardedInterstitialId2 = "";
    public BannerAdSizes bannerAdsize = BannerAdSizes.SmartBanner;
    public AdPosition bannerAdPosition = AdPosition.Bottom;
    public bool testAds;
    /// <summary>The ads SDK, handed in by the scene builder.</summary>
    public MobileAds? Ads;

    /// <summary>
    /// The slot each kind's next request works on, 0 to 2. ThreadStatic gives every thread its own
    /// copy starting at 0, so set and read these on the same thread. An initialiser here would run
    /// for one thread only.
    /// </summary>
    [ThreadStatic] public static int bannerNo;
    [ThreadStatic] public static int intersNo;
    [ThreadStatic] public static int rewardBasedVideoNo;
    [ThreadStatic] public static int rewardInterBasedVideoNo;

    private int NpaValue = 1;
    private readonly BannerView?[] bannerView = new BannerView?[3];
    private readonly InterstitialAd?[] interstitial = new InterstitialAd?[3];
    private readonly RewardedAd?[] rewardBasedVideo = new RewardedAd?[3];
    private readonly RewardedInterstitialAd?[] rewardedInterstitialAd = new RewardedInterstitialAd?[3];
    /// <summary>
    /// Unit id of the latest rewarded video or rewarded interstitial request; the banner and
    /// interstitial requests below leave it alone.
    /// </summary>
    private string adUnitId = "";
    private bool _adsStarted;
    /// <summary>
    /// One wait shared by the three banner slots, so failures on different slots add up to a longer
    /// pause.
    /// </summary>
    private float _bannerRetrySeconds = FirstBannerRetrySeconds;

    public int Npa => NpaValue;
    public string LastAdUnitId => adUnitId;
    public RewardedAd? RewardedVideoIn(int slot) => rewardBasedVideo[slot];
    public RewardedInterstitialAd? RewardedInterstitialIn(int slot) => rewardedInterstitialAd[slot];
    public BannerView? BannerIn(int slot) => bannerView[slot];
    public InterstitialAd? InterstitialIn(int slot) => interstitial[slot];
    /// <summary>The wait before the next banner retry.</summary>
    public float BannerRetrySeconds => _bannerRetrySeconds;

    /// <summary>
    /// The indices are public and can be set to anything, so requests check them here before
    /// touching the arrays.
    /// </summary>
    private static bool IsSlot(int s) => s is >= 0 and <= 2;
    /// <summary>
    /// Steps round the slots 0, 1, 2, 0; a number outside them comes back unchanged, so IsSlot
    /// still rejects it afterwards.
    /// </summary>
    private static int Next(int s) => s switch { 0 => 1, 1 => 2, 2 => 0, _ => s };
    private static string Digit(int s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Statics outlive the manager object, so they keep their last slots until this puts them back
    /// to 0. It resets only the calling thread's copies.
    /// </summary>
    private static void ResetSlotIndices()
    {
        bannerNo = intersNo = rewardBasedVideoNo = rewardInterBasedVideoNo = 0;
    }

    protected override void Start()
    {
        // A copy that found a live manager is on its way out and starts nothing.
        if (instance != this || _adsStarted) return;
        // Set before the SDK check, so a later Start does nothing even when the SDK was missing
        // the first time.
        _adsStarted = true;
        // Read once, here: a change to the saved value afterwards does not reach the requests of
        // this manager.
        NpaValue = Engine.Settings.Get(SavedKeys.npa);
        if (Ads == null)
        {
            Log.Error("the ad manager has no ads SDK: no adverts this run");
            return;
        }
        Ads.Initialize(static () => { });
        for (int s = 0; s <= 2; s++)
        {
            // RequestRewardedVideo takes its slot from the index, so the index is the loop's way
            // of passing s. After the loop it is left at 2 unless a handler moved it.
            rewardBasedVideoNo = s;
            RequestRewardedVideo();
        }
        RequestRewardedInterstitialVideo();
    }

    /// <summary>Tells the player why a video button showed nothing (the run's message strip, over every screen).</summary>
    private void Tell(string text) => Engine.Registry.Get<Toasts>()?.Show(Engine, text);

    /// <summary>
    /// Builds a new request each time with the saved choice as the "npa" extra; the invariant
    /// culture keeps the number's text the same on every system language.
    /// </summary>
    private AdRequest RequestWithNpa() =>
        new AdRequest.Builder().AddExtra("npa", NpaValue.ToString(CultureInfo.InvariantCulture)).Build();

    // Rewarded videos.

    public void RequestRewardedVideo()
    {
        Log.Info("Request Reward");
        // The slot is fixed here, so the id and the stored ad belong together. Whatever the slot
        // held is replaced, loaded or not.
        int s = rewardBasedVideoNo;
        if (IsSlot(s) && Ads != null)
        {
            Log.Info("<color=red>Rewarded Video Request: </color> " + Digit(s));
            adUnitId = testAds ? TestRewardedId : RewardedIdFor(s);
            // The replaced ad is not destroyed: it keeps its handlers and may still report.
            var ad = Ads.CreateRewardedAd(adUnitId);
            rewardBasedVideo[s] = ad;
            ad.LoadAd(RequestWithNpa());
        }
        int now = rewardBasedVideoNo;
        // Nothing to listen to when the index is outside the slots or its slot is empty.
        if (!IsSlot(now) || rewardBasedVideo[now] is not { } current) return;
        current.OnAdLoaded += HandleRewardedAdLoaded;
        current.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        current.OnAdOpening += HandleRewardedAdOpening;
        current.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        current.OnUserEarnedReward += HandleUserEarnedReward;
        current.OnAdClosed += HandleRewardedAdClosed;
    }

    private string RewardedIdFor(int s) => s switch { 0 => ANDROID_RewardedIdMy0, 1 => ANDROID_RewardedIdMy1, _ => ANDROID_RewardedIdMy2 };
    private string RewardedInterstitialIdFor(int s) =>
        s switch { 0 => ANDROID_RewardedInterstitialId0, 1 => ANDROID_RewardedInterstitialId1, _ => ANDROID_RewardedInterstitialId2 };
    private string BannerIdFor(int s) => s switch { 0 => ANDROID_BannerId0, 1 => ANDROID_BannerId1, _ => ANDROID_BannerId2 };
    private string InterstitialIdFor(int s) =>
        s switch { 0 => ANDROID_InterstitialId0, 1 => ANDROID_InterstitialId1, _ => ANDROID_InterstitialId2 };

    /// <summary>Shows a rewarded ad: the first loaded video, else the first rewarded interstitial held, else nothing.</summary>
    public void ShowRewardBasedVideo()
    {
        // Without the SDK the button does nothing and says nothing; without a network the player
        // gets a message and the slots are not tried.
        if (Ads == null) return;
        if (!Ads.NetworkReachable)
        {
            Tell(NoNetworkText);
            return;
        }
        for (int s = 0; s <= 2; s++)
        {
            var ad = rewardBasedVideo[s];
            if (ad == null || !ad.IsLoaded()) continue;
            // Point the index at the slot about to be shown, so the request after Show refills
            // that same slot. For example, with slot 0 still loading and slot 1 loaded, the index
            // becomes 1, slot 1's ad is shown and a new one starts loading in slot 1.
            rewardBasedVideoNo = s;
            ad.Show();
            RequestRewardedVideo();
            Log.Info("<color=red>Rewarded Video Show: </color> " + Digit(s));
            return;
        }
        // Reached only when no video slot is loaded. Any non-null entry counts as ready here,
        // because AdLoadCallback stores an ad only after a load without error.
        for (int s = 0; s <= 2; s++)
        {
            if (rewardedInterstitialAd[s] is not { } ad) continue;
            ad.Show(userEarnedRewardCallback);
            return;
        }
        // Ask for a rewarded interstitial now, so a later press may find one; this press only gets
        // the message.
        RequestRewardedInterstitialVideo();
        Tell(NoVideoText);
    }

    /// <summary>
    /// An empty slot gives null, which compared with true is false, so "no ad" and "not loaded yet"
    /// both answer not ready.
    /// </summary>
    public bool IsVideoAdReady0() => rewardBasedVideo[0]?.IsLoaded() == true;
    public bool IsVideoAdReady1() => rewardBasedVideo[1]?.IsLoaded() == true;
    public bool IsVideoAdReady2() => rewardBasedVideo[2]?.IsLoaded() == true;

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardedAdLoaded event received");

    /// <summary>
    /// Only moves the index on, so the next RequestRewardedVideo fills the following slot; no
    /// request is made from here.
    /// </summary>
    public void HandleRewardedAdFailedToLoad(object? sender, AdError error)
    {
        Log.Info("HandleRewardedAdFailedToLoad event received with message: ");
        rewardBasedVideoNo = Next(rewardBasedVideoNo);
    }

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdError error)
    {
        Log.Info("HandleRewardedAdFailedToShow event received with message: ");
        Tell(NoVideoText);
    }

    /// <summary>
    /// The amount and type in the SDK's reward are not used: what the player gets is decided in
    /// AllRewardsOnWatchingRewardedAds.
    /// </summary>
    public void HandleUserEarnedReward(object? sender, Reward reward)
    {
        AllRewardsOnWatchingRewardedAds();
        RequestRewardedVideo();
        Log.Info("Reward");
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => Log.Info("HandleRewardedAdClosed event received");

    // Rewarded interstitials.

    public void RequestRewardedInterstitialVideo()
    {
        int s = rewardInterBasedVideoNo;
        if (!IsSlot(s) || Ads == null) return;
        adUnitId = RewardedInterstitialIdFor(s);
        Ads.LoadRewardedInterstitialAd(adUnitId, new AdRequest.Builder().Build(), AdLoadCallback);
    }

    private void AdLoadCallback(RewardedInterstitialAd? ad, AdError? error)
    {
        // A failed load leaves the slot and the index as they were.
        if (error != null || ad == null) return;
        // The index is read when the load ends, not when it was asked for, so moving it in between
        // sends the ad to the newer slot.
        int s = rewardInterBasedVideoNo;
        if (!IsSlot(s)) return;
        rewardedInterstitialAd[s] = ad;
        ad.OnAdFailedToPresent += HandleAdFailedToPresent;
        ad.OnAdDidPresent += HandleAdDidPresent;
        ad.OnAdDidDismiss += HandleAdDidDismiss;
        ad.OnPaidEvent += HandlePaidEvent;
    }

    /// <summary>
    /// Shows the first one held by slot order; with none held it does nothing, gives no message and
    /// starts no load.
    /// </summary>
    public void ShowRewardedInterstitialAd()
    {
        for (int s = 0; s <= 2; s++)
        {
            if (rewardedInterstitialAd[s] is not { } ad) continue;
            ad.Show(userEarnedRewardCallback);
            return;
        }
    }

    public void userEarnedRewardCallback(Reward reward) => AllRewardsOnWatchingRewardedAds();

    /// <summary>
    /// Moves to the next slot and loads there, so the following ad comes from another unit id.
    /// </summary>
    public void HandleAdFailedToPresent(object? sender, AdError error)
    {
        Log.Info("Rewarded interstitial ad has failed to present.");
        rewardInterBasedVideoNo = Next(rewardInterBasedVideoNo);
        RequestRewardedInterstitialVideo();
        Tell(NoVideoText);
    }

    public void HandleAdDidPresent(object? sender, EventArgs args) => Log.Info("Rewarded interstitial ad has presented.");
    public void HandleAdDidDismiss(object? sender, EventArgs args) => Log.Info("Rewarded interstitial ad has dismissed presentation.");
    public void HandlePaidEvent(object? sender, AdValue value) => Log.Info("Rewarded interstitial ad has received a paid event.");

    // Banners (the test console's).

    public static AdSize SizeFor(BannerAdSizes size) => size switch
    {
        BannerAdSizes.StandardBanner_320x50 => AdSize.Banner,
        // No standard size of its own: a 320×100 banner of custom size.
        BannerAdSizes.LargeBanner_320x100 => new AdSize(320, 100),
        BannerAdSizes.IABMediumRectangle_300x250 => AdSize.MediumRectangle,
        BannerAdSizes.IABBanner_468x60 => AdSize.IABBanner,
        BannerAdSizes.Leaderboard_728x90 => AdSize.Leaderboard,
        _ => AdSize.SmartBanner,
    };

    public void RequestBanner() => RequestBanner(SizeFor(bannerAdsize), bannerAdPosition, false);

    public void RequestBanner(Vector2 custom_BannerSize, Vector2 custom_BannerPos)
    {
        // The casts drop the fraction, so a width of 320.9 becomes 320.
        var size = new AdSize((int)custom_BannerSize.X, (int)custom_BannerSize.Y);
        NewBanner(ads => ads.CreateBannerView(BannerIdFor(bannerNo), size, (int)custom_BannerPos.X, (int)custom_BannerPos.Y));
    }

    public void RequestBanner(AdSize BannerSize, AdPosition BannerPos, bool Hide)
    {
        // The id is looked up inside the lambda, which NewBanner runs only after its own checks.
        // When no banner was made there is nothing to hide.
        if (!NewBanner(ads => ads.CreateBannerView(testAds ? TestBannerId : BannerIdFor(bannerNo), BannerSize, BannerPos))) return;
        if (Hide) HideBannerAd();
    }

    /// <summary>
    /// The shared path of the banner requests: checks the slot, clears the old view, makes the new
    /// one through create and starts its load. Returns false, with nothing changed, when the index
    /// is outside the slots or the SDK is missing.
    /// </summary>
    private bool NewBanner(Func<MobileAds, BannerView> create)
    {
        int s = bannerNo;
        if (!IsSlot(s) || Ads == null) return false;
        // A request by hand replaces a retry still waiting.
        CancelInvoke(nameof(RetryBanner));
        // The old view goes before the new one is made, so the slot does not leave two banners
        // alive.
        bannerView[s]?.Destroy();
        var view = create(Ads);
        bannerView[s] = view;
        // Handlers go on before LoadAd, so even a result reported at once is heard.
        view.OnAdLoaded += HandleAdLoaded;
        view.OnAdFailedToLoad += HandleAdFailedToLoad;
        view.OnAdOpening += HandleAdOpened;
        view.OnAdClosed += HandleAdClosed;
        view.LoadAd(RequestWithNpa());
        return true;
    }

    public void HandleAdLoaded(object? sender, EventArgs args)
    {
        Log.Info("HandleAdLoaded event received ");
        // After waits of 2 and 4 s a load that works makes the next wait 2 s again, not 8.
        _bannerRetrySeconds = FirstBannerRetrySeconds;
    }

    /// <summary>
    /// A failed banner moves on to the next slot and is asked for again after a wait that doubles each time
    /// (reset by a load that works): without a network, asking again at once would spin and flood the log.
    /// </summary>
    public void HandleAdFailedToLoad(object? sender, AdError error)
    {
        Log.Info("HandleFailedToReceiveAd event received with message: ");
        bannerNo = Next(bannerNo);
        // The current wait is used before it is doubled, so failures in a row wait 2, 4, 8, 16,
        // 32, 64 and then 120 s, where 128 would pass the limit.
        float wait = _bannerRetrySeconds;
        _bannerRetrySeconds = Math.Min(MaxBannerRetrySeconds, _bannerRetrySeconds * 2f);
        Log.Info("banner retry on slot " + Digit(bannerNo) + " in " + wait.ToString("0", CultureInfo.InvariantCulture) + " s");
        // Drop a retry already waiting, so only one is pending at a time.
        CancelInvoke(nameof(RetryBanner));
        Invoke(nameof(RetryBanner), wait);
    }

    /// <summary>
    /// Invoke and CancelInvoke find this by its name, so it has to stay a method without
    /// parameters. A retry uses the scene's bannerAdsize and bannerAdPosition, whatever size and
    /// place the failed request had.
    /// </summary>
    private void RetryBanner() => RequestBanner();

    public void HandleAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");
    public void HandleAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    public void HideBannerAd()
    {
        Log.Info("Banner Hidden");
        FirstBanner()?.Hide();
    }

    public void ShowBannerAd() => FirstBanner()?.Show();

    /// <summary>Destroys the first banner held; its slot keeps the destroyed view, so later calls address it again.</summary>
    public void DestroyBannerAd() => FirstBanner()?.Destroy();

    /// <summary>
    /// Goes by slot order, not by bannerNo: with views in slots 1 and 2 it gives slot 1's, and null
    /// when none is held.
    /// </summary>
    private BannerView? FirstBanner() => bannerView[0] ?? bannerView[1] ?? bannerView[2];

    // Interstitials (the test console's).

    public void RequestInterstitial(bool showInstantly)
    {
        int s = intersNo;
        if (!IsSlot(s) || Ads == null) return;
        Log.Info("<color=red>Request: </color> " + Digit(s));
        interstitial[s]?.Destroy();
        var ad = Ads.CreateInterstitialAd(testAds ? TestInterstitialId : InterstitialIdFor(s));
        interstitial[s] = ad;
        ad.OnAdLoaded += (_, _) => Log.Info("HandleInterstitialLoaded event received");
        ad.OnAdFailedToLoad += (_, _) => Log.Info("HandleInterstitialFailedToLoad event received with message: ");
        ad.OnAdOpening += (_, _) => Log.Info("HandleInterstitialOpened event received");
        ad.OnAdClosed += (_, _) => Log.Info("HandleInterstitialClosed event received");
        ad.LoadAd(RequestWithNpa());
        if (showInstantly) ad.Show();
    }

    /// <summary>The game never shows an interstitial.</summary>
    public void ShowInterstitial() { }
}
