/*
 * Checks how a watched advert turns into a reward. A button stores which of the car, coin and fuel
 * flags is at 1, and when the advert pays, the manager reads those flags and routes the reward to
 * the store, the menu or the running game. The table test calls the routing directly; the others
 * click the real buttons, sit out the countdown and skip. Flags live in the store and can be left
 * over from an earlier advert, which is why some tests start with unwanted ones set.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Ads;
using Pennaroc.Game.Services;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Ads;

[Collection("game")]
public class RewardRoutingTests
{
    private static GameHarness Game(int scene, int car, int coin, int fuel) =>
        new(scene, s =>
        {
            s.Set(SavedKeys.AdForCar, car);
            s.Set(SavedKeys.AdForCoin, coin);
            s.Set(SavedKeys.AdForFuel, fuel);
            s.Set(SavedKeys.home, 1);
        }, device: new FixedDeviceInfo { NetworkReachable = true });

    private static int VideoRequests(GameEngine e) => e.Registry.GetRequired<MobileAds>().Requests.Count(r => r.Kind == AdKind.Rewarded);

    // flags car, coin, fuel → watched videos, coins, ads_for_fuel, new video requests made by the payout itself
    [Theory]
    [InlineData(GameScenes.MainMenuScene, 1, 0, 0, 1, 100, 0, 1)]
    [InlineData(GameScenes.MainMenuScene, 0, 1, 0, 0, 300, 0, 0)]
    [InlineData(GameScenes.MainMenuScene, 0, 0, 1, 0, 100, 1, 0)]
    [InlineData(GameScenes.MainMenuScene, 1, 1, 1, 1, 300, 1, 1)]
    [InlineData(GameScenes.MainMenuScene, 0, 0, 0, 0, 100, 0, 0)]
    [InlineData(GameScenes.MainMenuScene, 2, -1, 7, 0, 100, 0, 0)] // only exactly 1 pays
    // The menu is not loaded: the store effects still apply, the fuel tank fills, nothing throws.
    [InlineData(GameScenes.GamePlayScene, 1, 0, 0, 1, 100, 0, 1)]
    [InlineData(GameScenes.GamePlayScene, 0, 1, 0, 0, 300, 0, 0)]
    [InlineData(GameScenes.GamePlayScene, 0, 0, 1, 1, 100, 1, 0)]
    [InlineData(GameScenes.GamePlayScene, 1, 1, 1, 2, 300, 1, 1)]
    public void Each_flag_at_1_pays_its_own_reward(int scene, int car, int coin, int fuel, int videos, int coins, int adsForFuel,
        int requests)
    {
        using var game = Game(scene, car, coin, fuel);
        game.Seconds(0.5);
        // Counted after start-up, so the three opening requests do not mix with those of the
        // payout.
        int before = VideoRequests(game.Engine);

        AdmobManager.instance!.AllRewardsOnWatchingRewardedAds();

        var s = game.Store;
        // In the town a fuel reward also counts as a watched video: all three flags give 2 there,
        // one for the car and one for the fuel, but 1 in the menu.
        Assert.Equal((videos, coins, adsForFuel),
            (s.Get(SavedKeys.TotalWatchedVideos), s.Get(SavedKeys.GameScore), s.Get(SavedKeys.ads_for_fuel)));
        // A new video is requested for the car flag alone; coins and fuel ask for none here.
        Assert.Equal(requests, VideoRequests(game.Engine) - before);
        if (scene == GameScenes.MainMenuScene && coin == 1) Assert.Equal("300", MainMenu_handler.instance!.Cash_textFoMainMenu!.Text);
        // The town's fuel reward clears the fuel flag and the car flag with it, while the menu
        // cases leave both as they were.
        if (scene == GameScenes.GamePlayScene && fuel == 1)
        {
            Assert.True(game.Gm.ExtraFueling);
            Assert.Equal((0, 0), (s.Get(SavedKeys.AdForFuel), s.Get(SavedKeys.AdForCar)));
        }
        else Assert.Equal((car, fuel), (s.Get(SavedKeys.AdForCar), s.Get(SavedKeys.AdForFuel))); // the routing leaves the flags
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void A_garage_video_watched_to_the_end_counts_once_and_refreshes_the_garage()
    {
        using var game = Game(GameScenes.MainMenuScene, 0, 0, 0);
        game.Seconds(2);
        var menu = MainMenu_handler.instance!;
        menu.OnClickGarage();
        menu.Nexts();
        int before = VideoRequests(game.Engine);
        Assert.True(game.Engine.Find("WatchVideoForCarButton")!.GetComponent<UiButton>()!.Click());
        // The click itself sets the flags, before the advert is over, because the payout has
        // nothing else to tell it what was bought.
        Assert.Equal((1, 0, 0),
            (game.Store.Get(SavedKeys.AdForCar), game.Store.Get(SavedKeys.AdForCoin), game.Store.Get(SavedKeys.AdForFuel)));
        game.Seconds(5.2);
        game.Engine.Input.Press(GameAction.Accept);
        game.Frames(2);

        // Both the garage and the manager answer this video, yet it may add only one to the count.
        Assert.Equal(1, game.Store.Get(SavedKeys.TotalWatchedVideos));
        Assert.Equal("1/10", menu.TotalVidesWatched!.Text);
        // One fresh video when the ad was shown, one from the garage's reward and one from the manager.
        Assert.Equal(3, VideoRequests(game.Engine) - before);
    }

    [Fact]
    public void The_win_panels_two_times_coins_pays_the_win_again_once()
    {
        // Starts with stale car and fuel flags. The button has to clear them, or the advert would
        // also count a video and fill the tank.
        using var game = Game(GameScenes.GamePlayScene, 1, 0, 1);
        game.Seconds(2);
        GameManager.mission_continue = true;
        game.Gm.Mission_Completed_Fn(2);
        // Two stars add 400 to the starting 100.
        Assert.Equal(500, game.Store.Get(SavedKeys.GameScore));
        var button = game.Engine.Find("DoubleCoins")!.GetComponent<UiButton>()!;

        game.Engine.Input.Press(GameAction.Video);
        game.Frames(1);
        Assert.Equal(1, button.ClickCount);
        Assert.Equal((0, 1, 0),
            (game.Store.Get(SavedKeys.AdForCar), game.Store.Get(SavedKeys.AdForCoin), game.Store.Get(SavedKeys.AdForFuel)));
        game.Seconds(5.2);
        game.Engine.Input.Press(GameAction.Accept);
        game.Frames(2);

        // The win's 400 is paid a second time, 500 + 400 = 900. The usual 200 for a coin video is
        // not added, which would have made 1100.
        Assert.Equal(900, game.Store.Get(SavedKeys.GameScore));
        Assert.Equal("You won 800", game.Gm.cash_on_MC!.Text);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(0, game.Store.Get(SavedKeys.AdForCoin));
        Assert.Equal(0, game.Store.Get(SavedKeys.TotalWatchedVideos));

        // A win of no stars has nothing to double: no button.
        game.Gm.ContinueAD_Complete();
        // Set again before the second win, as before the first one.
        GameManager.mission_continue = true;
        game.Gm.Mission_Completed_Fn(0);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.False(game.Gm.DoubleCoinsReward());
    }

    [Fact]
    public void The_fuel_video_fills_the_tank_and_counts_towards_the_garage()
    {
        // The car flag is left at 1 on purpose: if the fuel button did not clear it, this video
        // would count twice towards the garage.
        using var game = Game(GameScenes.GamePlayScene, 1, 0, 0);
        game.Seconds(2);
        // Icon and tank level are set by hand, so the test need not drive until the fuel runs low.
        game.Gm.VideoIconFor2xFuel!.SetActive(true);
        game.Gm.fill_Image2!.FillAmount = 0.3f;
        Assert.True(game.Gm.VideoIconFor2xFuel.GetComponent<UiButton>()!.Click());
        // The town stands still behind the advert, so no fuel burns while the player watches; the
        // scale must be back at 1 afterwards.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Seconds(5.2);
        game.Engine.Input.Press(GameAction.Accept);
        game.Frames(2);

        Assert.True(game.Gm.ExtraFueling);
        Assert.Equal(1f, game.Gm.fill_Image2.FillAmount);
        Assert.False(game.Gm.VideoIconFor2xFuel.ActiveSelf);
        Assert.Equal((1, 1, 0, 0), (game.Store.Get(SavedKeys.TotalWatchedVideos), game.Store.Get(SavedKeys.ads_for_fuel),
            game.Store.Get(SavedKeys.AdForFuel), game.Store.Get(SavedKeys.AdForCar)));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }
}
