/*
 * Drives the ad manager on the small AdsRig engine and checks which slots it asks for, shows,
 * refills and retries. A request is recorded by the rig's ad service at once, but its result
 * arrives only after the load time, so tests call LoadsDone() or Seconds() before they look at
 * readiness. FailLoads and the device's network switch decide how a load ends. The current slot
 * numbers are static fields of the manager, while the adverts themselves are read from its slots.
 * Log lines are compared word for word, so a changed message breaks these tests.
 */
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Ads;
using Pennaroc.Game.Services;

namespace Pennaroc.Game.Tests.Ads;

public class AdmobManagerTests
{
    private const string Red = "<color=red>Rewarded Video Request: </color> ";

    [Theory]
    [InlineData(null, "1")]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    public void Start_up_requests_three_videos_by_slot_and_one_rewarded_interstitial(int? npa, string sent)
    {
        // With null the npa key is left unset, and the first case shows that the manager then
        // sends "1", the same as for a stored 1.
        using var rig = new AdsRig(seed: s => { if (npa is int v) s.Set(SavedKeys.npa, v); });
        var lines = rig.LinesSince(0);
        Assert.Equal([Red + "0", Red + "1", Red + "2"], lines.Where(l => l.StartsWith(Red, StringComparison.Ordinal)));
        Assert.Equal(3, lines.Count(l => l == "Request Reward"));
        // The index ends on the last slot asked for, 2, not on a count of 3 and not back at 0.
        Assert.Equal(2, AdmobManager.rewardBasedVideoNo);
        var videos = rig.Requests(AdKind.Rewarded);
        Assert.Equal(["pennaroc-house/rewarded/0", "pennaroc-house/rewarded/1", "pennaroc-house/rewarded/2"], videos.Select(r => r.UnitId));
        Assert.All(videos, r => Assert.Equal(new Dictionary<string, string> { ["npa"] = sent }, r.Extras));
        var inter = Assert.Single(rig.Requests(AdKind.RewardedInterstitial));
        Assert.Equal("pennaroc-house/rewarded-interstitial/0", inter.UnitId);
        // The npa extra goes out with the videos alone; the rewarded interstitial request carries
        // no extras.
        Assert.Empty(inter.Extras);
        Assert.Empty(rig.Requests(AdKind.Banner));
        Assert.Empty(rig.Requests(AdKind.Interstitial));
        Assert.Equal(1, rig.Sdk.InitializeCount);
        rig.LoadsDone();
        Assert.True(rig.Manager.IsVideoAdReady0() && rig.Manager.IsVideoAdReady1() && rig.Manager.IsVideoAdReady2());
        Assert.Equal(3, rig.LinesSince(0).Count(l => l == "HandleRewardedAdLoaded event received"));
    }

    [Fact]
    public void Test_ids_replace_the_video_ids_but_never_the_rewarded_interstitial_ones()
    {
        // The callback runs while the scene is being built, before the manager sends its start-up
        // requests, so even those use the test ids.
        using var rig = new AdsRig(m => m.testAds = true);
        Assert.All(rig.Requests(AdKind.Rewarded), r => Assert.Equal(AdmobManager.TestRewardedId, r.UnitId));
        Assert.Equal("pennaroc-house/rewarded-interstitial/0", Assert.Single(rig.Requests(AdKind.RewardedInterstitial)).UnitId);
        rig.Manager.RequestBanner();
        rig.Manager.RequestInterstitial(false);
        Assert.Equal(AdmobManager.TestBannerId, Assert.Single(rig.Requests(AdKind.Banner)).UnitId);
        Assert.Equal(AdmobManager.TestInterstitialId, Assert.Single(rig.Requests(AdKind.Interstitial)).UnitId);
        // A banner of custom size keeps its slot's own id.
        rig.Manager.RequestBanner(new System.Numerics.Vector2(300.7f, 60.2f), new System.Numerics.Vector2(10, 650));
        // The last record is taken because the test-id banner requested above is still in the
        // list.
        var custom = rig.Requests(AdKind.Banner)[^1];
        Assert.Equal("pennaroc-house/banner/0", custom.UnitId);
        // Fractions are cut off, not rounded: 300.7 becomes 300 and 60.2 becomes 60.
        Assert.Equal(new AdSize(300, 60), rig.Manager.BannerIn(0)!.Size);
    }

    [Fact]
    public void With_only_slot_2_loaded_the_show_uses_slot_2_and_refills_it_at_once()
    {
        using var rig = new AdsRig(failLoads: true);
        rig.LoadsDone();
        // Three failures moved the index 2 -> 0 -> 1 -> 2; nothing was asked again.
        Assert.Equal(2, AdmobManager.rewardBasedVideoNo);
        Assert.Equal(3, rig.Requests(AdKind.Rewarded).Count);
        rig.Options.FailLoads = false;
        // The index stands on 2 after the failures, so this one request fills slot 2 and leaves 0
        // and 1 empty.
        rig.Manager.RequestRewardedVideo();
        rig.LoadsDone();
        Assert.False(rig.Manager.IsVideoAdReady0() || rig.Manager.IsVideoAdReady1());
        Assert.True(rig.Manager.IsVideoAdReady2());
        var shown = rig.Manager.RewardedVideoIn(2);
        // Points the index at an empty slot, so the show has to search for the loaded one and then
        // move the index back to 2.
        AdmobManager.rewardBasedVideoNo = 0;
        int mark = rig.Log.Count;

        rig.Manager.ShowRewardBasedVideo();

        Assert.True(rig.Screen.Showing);
        Assert.Equal(2, AdmobManager.rewardBasedVideoNo);
        // The slot already holds a new object while the old one is on screen, so the advert being
        // shown must not be looked up through its slot.
        Assert.NotSame(shown, rig.Manager.RewardedVideoIn(2));
        Assert.Equal("pennaroc-house/rewarded/2", rig.Requests(AdKind.Rewarded)[^1].UnitId);
        Assert.Contains("<color=red>Rewarded Video Show: </color> 2", rig.LinesSince(mark));
        Assert.Contains("HandleRewardedAdOpening event received", rig.LinesSince(mark));
    }

    [Fact]
    public void Without_a_network_a_tap_does_nothing_but_tell_the_player()
    {
        using var rig = new AdsRig();
        rig.LoadsDone();
        // Switched off only after the loads are done: videos are ready, so the missing network
        // alone can stop the tap.
        rig.Device.NetworkReachable = false;
        // With this flag at 1 a reward paid by mistake would lift the balance from 100 to 300 and
        // be seen below.
        rig.Store.Set(SavedKeys.AdForCoin, 1);
        int mark = rig.Log.Count, requests = rig.Sdk.Requests.Count;

        rig.Manager.ShowRewardBasedVideo();
        // Long enough for the notice to run out, and for any load or show started by the tap to
        // leave a trace.
        rig.Seconds(8);

        Assert.Equal(0, rig.Screen.Presented);
        Assert.Equal(["toast: " + AdmobManager.NoNetworkText], rig.LinesSince(mark)); // the strip's own echo, nothing of the manager
        Assert.Equal(requests, rig.Sdk.Requests.Count);
        Assert.Equal(100, rig.Store.Get(SavedKeys.GameScore));
        Assert.Null(rig.Notice); // gone again after a few seconds
        rig.Manager.ShowRewardBasedVideo();
        Assert.Equal(AdmobManager.NoNetworkText, rig.Notice);
    }

    [Fact]
    public void Loads_that_finish_while_the_network_is_down_fail()
    {
        using var rig = new AdsRig();
        // The requests are already in flight here, so the network counts at the moment a load
        // finishes, not just when it is asked for.
        rig.Device.NetworkReachable = false;
        rig.LoadsDone();
        Assert.False(rig.Manager.IsVideoAdReady0() || rig.Manager.IsVideoAdReady1() || rig.Manager.IsVideoAdReady2());
        Assert.Equal(3, rig.LinesSince(0).Count(l => l == "HandleRewardedAdFailedToLoad event received with message: "));
        Assert.Null(rig.Manager.RewardedInterstitialIn(0));
    }

    [Fact]
    public void With_nothing_loaded_a_tap_starts_a_rewarded_interstitial_load_and_the_next_tap_shows_it()
    {
        using var rig = new AdsRig(failLoads: true);
        rig.LoadsDone();
        rig.Options.FailLoads = false;
        // The failed load at start-up is not repeated by itself; the next request comes from the
        // player's tap.
        Assert.Single(rig.Requests(AdKind.RewardedInterstitial));

        rig.Manager.ShowRewardBasedVideo();
        Assert.Equal(0, rig.Screen.Presented);
        Assert.Equal(2, rig.Requests(AdKind.RewardedInterstitial).Count);
        // The tap that starts the load shows no advert, so the player is told there is no video
        // yet.
        Assert.Equal(AdmobManager.NoVideoText, rig.Notice);
        rig.LoadsDone();
        Assert.NotNull(rig.Manager.RewardedInterstitialIn(0));

        rig.Store.Set(SavedKeys.AdForCoin, 1);
        int videoRequests = rig.Requests(AdKind.Rewarded).Count, mark = rig.Log.Count;
        rig.Manager.ShowRewardBasedVideo();
        Assert.Equal(AdKind.RewardedInterstitial, rig.Screen.ShowingKind);
        rig.WatchToTheEnd();

        // The coin flag pays 200 on top of the starting 100, just as a normal video would.
        Assert.Equal(300, rig.Store.Get(SavedKeys.GameScore));
        // Unlike a shown video, a shown rewarded interstitial makes no new video request.
        Assert.Equal(videoRequests, rig.Requests(AdKind.Rewarded).Count);
        Assert.Equal(
            ["Rewarded interstitial ad has presented.", "Rewarded interstitial ad has received a paid event.",
                "Rewarded interstitial ad has dismissed presentation."],
            rig.LinesSince(mark).Where(l => l.StartsWith("Rewarded interstitial", StringComparison.Ordinal)));
        // The shown ad stays in its slot; showing it again fails to present, which moves on and asks for the next slot.
        rig.Manager.ShowRewardBasedVideo();
        // Still the one presentation from before: the used advert is refused, and the index goes
        // from 0 to 1.
        Assert.Equal(1, rig.Screen.Presented);
        Assert.Equal(1, AdmobManager.rewardInterBasedVideoNo);
        Assert.Equal("pennaroc-house/rewarded-interstitial/1", rig.Requests(AdKind.RewardedInterstitial)[^1].UnitId);
        Assert.Contains("Rewarded interstitial ad has failed to present.", rig.LinesSince(mark));
    }

    [Fact]
    public void Hiding_with_no_banner_only_writes_its_log_line()
    {
        using var rig = new AdsRig();
        int mark = rig.Log.Count, requests = rig.Sdk.Requests.Count;
        rig.Manager.HideBannerAd();
        rig.Manager.ShowBannerAd();
        rig.Manager.DestroyBannerAd();
        // Of the three calls only hiding writes a line, and none of them makes a request to fill
        // the empty slot.
        Assert.Equal(["Banner Hidden"], rig.LinesSince(mark));
        Assert.Equal(requests, rig.Sdk.Requests.Count);
    }

    [Fact]
    public void A_second_scene_with_a_manager_keeps_the_first_and_asks_for_nothing_new()
    {
        using var rig = new AdsRig();
        var first = rig.Manager;
        int requests = rig.Sdk.Requests.Count;
        // This scene's builder adds a manager as well, so for a moment there are two, and the
        // newcomer has to give way before it sends requests.
        rig.Engine.Scenes.LoadScene(1);
        rig.Seconds(0.2);
        Assert.Same(first, AdmobManager.instance);
        Assert.Equal("Ads1", rig.Engine.Scenes.ActiveSceneName);
        // Inactive objects are searched too, so a duplicate that was merely switched off would
        // fail the test.
        Assert.Single(rig.Engine.FindObjectsOfType<AdmobManager>(includeInactive: true));
        Assert.Equal(1, rig.Sdk.InitializeCount);
        Assert.Equal(requests, rig.Sdk.Requests.Count);
        Assert.Equal(2, AdmobManager.rewardBasedVideoNo);
    }

    [Fact]
    public void A_failing_banner_retries_on_the_next_slot_after_a_doubling_wait_that_a_good_load_resets()
    {
        using var rig = new AdsRig(failLoads: true);
        int mark = rig.Log.Count;
        rig.Manager.RequestBanner();
        rig.Seconds(400);
        var banners = rig.Requests(AdKind.Banner);
        var gaps = new List<double>();
        // A failure arrives LoadSeconds after its request, so taking that off the distance between
        // two requests leaves the pure wait.
        for (int i = 1; i < banners.Count; i++)
            gaps.Add(Math.Round(banners[i].GameTime - banners[i - 1].GameTime - rig.Options.LoadSeconds, 1));
        // The wait doubles from 2 to 64, and the next step, 128, is capped at 120. These seven
        // waits add up to 246 s, which fits in the 400 s run.
        Assert.Equal([2, 4, 8, 16, 32, 64, 120], gaps.Take(7));
        Assert.All(gaps.Skip(7), g => Assert.Equal(120, g));
        Assert.Equal(["pennaroc-house/banner/0", "pennaroc-house/banner/1", "pennaroc-house/banner/2", "pennaroc-house/banner/0"],
            banners.Take(4).Select(b => b.UnitId));
        var lines = rig.LinesSince(mark);
        // Each failure plans exactly one retry, so the two counts must match; more retries than
        // failures would mean that several timers run side by side.
        Assert.Equal(lines.Count(l => l == "HandleFailedToReceiveAd event received with message: "),
            lines.Count(l => l.StartsWith("banner retry", StringComparison.Ordinal)));
        Assert.True(lines.Count < 40, $"{lines.Count} log lines in 400 s");

        rig.Options.FailLoads = false;
        // The longest wait is 120 s, so one more second plus a load time is enough for the pending
        // retry to go out and succeed.
        rig.Seconds(121 + rig.Options.LoadSeconds);
        int loaded = rig.Requests(AdKind.Banner).Count;
        Assert.Contains("HandleAdLoaded event received ", rig.LinesSince(mark));
        Assert.Equal(AdmobManager.FirstBannerRetrySeconds, rig.Manager.BannerRetrySeconds);
        // More than twice the longest wait: a retry left running after the good load would show up
        // as a further request.
        rig.Seconds(300);
        Assert.Equal(loaded, rig.Requests(AdKind.Banner).Count);
    }

    [Fact]
    public void Loading_a_banner_twice_replaces_the_one_in_the_same_slot()
    {
        using var rig = new AdsRig();
        rig.Manager.RequestBanner();
        var first = rig.Manager.BannerIn(0)!;
        // The first banner has not finished loading, so a replacement must destroy one that is
        // still in flight too.
        rig.Manager.RequestBanner();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, rig.Manager.BannerIn(0));
        Assert.Equal(0, AdmobManager.bannerNo);
        Assert.Null(rig.Manager.BannerIn(1));
    }
}
