/*
 * Checks the garage on the main menu: when a truck is locked, what its card shows, how browsing
 * wraps, and which truck ends up stored for play. Apart from the lock rule, which is called
 * directly, each test starts the menu with the garage already open, steps through trucks with the
 * handler's methods and reads its widgets and the store. Trucks are numbered from 0 in code and in
 * the save but from 1 on the card, so the test names are one ahead of the indexes.
 */
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Frontend;

public class GarageTests
{
    /// <summary>
    /// Setting home makes the menu open on the garage instead of the title card. The test's own
    /// seed runs after it and so has the last word.
    /// </summary>
    private static GameHarness Garage(Action<SettingsStore>? seed = null)
    {
        var game = new GameHarness(GameScenes.MainMenuScene, s => { s.Set(SavedKeys.home, 1); seed?.Invoke(s); });
        game.Frames(1);
        return game;
    }

    private static MainMenu_handler M => MainMenu_handler.instance!;

    /// <summary>
    /// A truck is locked only while both the coins and the videos are below its thresholds;
    /// reaching either one exactly opens it. Truck 1 opens at 2000 coins or at 10 videos, so 1999
    /// with 9 is locked, while 2000 with 9 and 1999 with 10 are not. Truck 2 is still locked at
    /// 2000 coins and opens at 20 videos.
    /// </summary>
    [Theory]
    [InlineData(1, 1999, 9, true)]
    [InlineData(1, 2000, 9, false)]
    [InlineData(1, 1999, 10, false)]
    [InlineData(2, 2000, 0, true)]
    [InlineData(2, 0, 20, false)]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, -1, -1, false)] // the starter truck is always the player's, whatever an edited save says
    [InlineData(0, int.MinValue, int.MinValue, false)]
    [InlineData(1, -5000, 0, true)]
    [InlineData(5, 9999, 49, true)]
    [InlineData(5, 10000, 0, false)]
    public void Lock_rule_is_strict_on_both_thresholds(int truck, int coins, int videos, bool locked) =>
        Assert.Equal(locked, GarageRules.IsLocked(truck, coins, videos));

    [Fact]
    public void Fresh_garage_truck_1_open_and_truck_2_locked_with_the_exact_texts()
    {
        using var game = Garage();
        Assert.Equal("1", M.CarNoText!.Text);
        Assert.False(M.LockObj!.ActiveSelf);
        // The truck driven now says so; it does not ask for Select beside the "selected" mark.
        Assert.Equal(GarageRules.SelectedText, M.PriceTxt!.Text);
        Assert.True(M.SelectedMark!.ActiveSelf);
        Assert.True(M.playBtn!.ActiveSelf);
        Assert.True(M.SelectPlayerBtn!.ActiveSelf);
        Assert.Equal(("60", "35", "10"), (M.SpeedStat!.Text, M.EngineStat!.Text, M.SteerStat!.Text));
        // The bar is filled in proportion to a top value of 280, so a speed of 60 fills about
        // 0.214 of it.
        Assert.Equal(60f / 280f, M.SpeedStatImg!.FillAmount, 5);

        // Read before browsing, because the animation may already have played on opening; only the
        // one extra replay counts.
        int replays = M.PriceTxtAnimation!.Replays;
        M.Nexts();
        Assert.Equal("2", M.CarNoText.Text);
        Assert.True(M.LockObj.ActiveSelf);
        Assert.Equal("Collect 2000          to unlock or buy", M.PriceTxt.Text);
        Assert.Equal("10", M.PriceVideosText!.Text);
        Assert.Equal("0/10", M.TotalVidesWatched!.Text);
        Assert.Equal(0f, M.VideosFillImg!.FillAmount);
        Assert.False(M.playBtn.ActiveSelf);
        Assert.False(M.SelectPlayerBtn.ActiveSelf);
        Assert.True(M.coinImage!.ActiveSelf);
        Assert.Equal(("75", "42", "16"), (M.SpeedStat.Text, M.EngineStat.Text, M.SteerStat.Text));
        Assert.Equal(replays + 1, M.PriceTxtAnimation.Replays);
        Assert.True(M.PriceTxtAnimation.IsPlaying);
    }

    [Fact]
    public void Browsing_wraps_both_ways_and_shows_one_model_at_a_time()
    {
        using var game = Garage();
        // Stepping back from index 0 lands on index 5, the last of the trucks, and the step
        // forward below wraps to 0 again.
        M.Previouss();
        Assert.Equal(5, M.PlayerToSelect);
        Assert.Equal("6", M.CarNoText!.Text);
        Assert.Equal(1, M.DummyCars.Count(c => c.ActiveSelf));
        Assert.True(M.DummyCars[5].ActiveSelf);
        M.Nexts();
        Assert.Equal(0, M.PlayerToSelect);
        Assert.True(M.DummyCars[0].ActiveSelf);
        Assert.Equal(1, M.DummyCars.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void A_truck_video_that_pays_counts_and_grows_the_bar_by_a_twentieth_on_truck_3()
    {
        // One video short of the 20 that open index 2, so the truck is locked and its bar stands
        // at 0.95.
        using var game = Garage(s => s.Set(SavedKeys.TotalWatchedVideos, 19));
        M.Nexts();
        M.Nexts();
        Assert.True(M.LockObj!.ActiveSelf);
        Assert.Equal(19f / 20f, M.VideosFillImg!.FillAmount, 4);
        // The three flags record what a finished video pays for. Asking for one kind clears the
        // other two, so a payout cannot go to the wrong reward.
        M.WatchVideoAdForFreeCar();
        Assert.Equal((1, 0, 0),
            (game.Store.Get(SavedKeys.AdForCar), game.Store.Get(SavedKeys.AdForCoin), game.Store.Get(SavedKeys.AdForFuel)));
        // Called directly in place of a watched advert, since the harness has no network to show
        // one.
        M.RewardForCar();
        Assert.Equal(20, game.Store.Get(SavedKeys.TotalWatchedVideos));
        Assert.False(M.LockObj.ActiveSelf); // 20 videos open truck 3 at once
    }

    [Fact]
    public void Selecting_writes_PlayerNo_but_a_locked_truck_left_on_display_does_not_slip_through()
    {
        // Enough for index 1 at 2000 coins but not for index 2, which needs 4000.
        using var game = Garage(s => s.Set(SavedKeys.GameScore, 2000));
        M.Nexts();
        M.SelectPlayer();
        Assert.Equal(1, game.Store.Get(SavedKeys.PlayerNo));
        Assert.True(M.SelectedMark!.ActiveSelf);
        M.Nexts(); // truck 3 needs 4000
        M.CloseGarage();
        // Play is pressed with the locked index 2 still on display. The stored choice has to stay
        // at 1, so play must check the lock before it writes the shown truck.
        M.OnClick_Play();
        Assert.Equal(1, game.Store.Get(SavedKeys.PlayerNo));
    }

    [Fact]
    public void The_garage_opens_on_truck_1_again_after_a_return_whatever_is_stored()
    {
        // Index 3 is stored and the coins are plentiful, yet the display starts from index 0: the
        // stored choice decides which truck is driven, not where browsing begins.
        using var game = Garage(s => { s.Set(SavedKeys.PlayerNo, 3); s.Set(SavedKeys.GameScore, 9000); });
        Assert.Equal(0, M.PlayerToSelect);
        Assert.Equal("1", M.CarNoText!.Text);
    }
}
