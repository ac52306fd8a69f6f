/*
 * Drives the daily reward chests and their notifications with a clock the tests set by hand, so a
 * day's wait passes in one assignment. The chest tests start the main menu through a harness,
 * optionally with seeded save data, then move the clock, run a frame and read the status texts,
 * the store and the pending notification. The notification package is also tested alone, on its
 * own clock, notifier and log, and then together with the push manager that runs in the menu. The
 * classes that start a game reach its managers through static instances, so they share one test
 * collection, which keeps them from running in parallel.
 */
using System.Globalization;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Platform.Notifications;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Frontend;

[Collection("game")]
public class DailyRewardTests
{
    /// <summary>
    /// Has to equal the time the harness clock starts at: several tests expect this exact moment in
    /// the store without having set the clock first.
    /// </summary>
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The seed fills the store the menu starts from, so a test can begin in the middle of a cycle
    /// or with damaged data. Two frames run before the harness is handed over, so the chests and
    /// their texts exist when the first assertion reads them.
    /// </summary>
    private static GameHarness Menu(Action<SettingsStore>? seed = null)
    {
        var game = new GameHarness(GameScenes.MainMenuScene, seed);
        game.Frames(2);
        return game;
    }

    private static FixedCalendarClock Clock(GameHarness game) => (FixedCalendarClock)game.Engine.Calendar;
    private static Daily_Reward_Manager D => Daily_Reward_Manager.Instance!;
    /// <summary>
    /// Finds the label by position: child 3 of a chest entry is its status text, and child 2, used
    /// below, is its coin. Reordering the children of an entry breaks these lookups, not the chest
    /// logic.
    /// </summary>
    private static string Status(int chest) =>
        D.DailyRewardContainer!.Transform.GetChild(chest).GetChild(3).GameObject.GetComponent<UiText>()!.Text;
    /// <summary>
    /// The save keeps the claim time as decimal ticks in text, so the expected value is formatted
    /// without regard to the machine's culture.
    /// </summary>
    private static string Ticks(DateTime t) => t.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>A claimed chest reads as claimed at a glance: its coin grey and its status green, not only the word.</summary>
    private static void AssertLooksCollected(int chest, bool collected)
    {
        var entry = D.DailyRewardContainer!.Transform.GetChild(chest);
        var coin = entry.GetChild(2).GameObject.GetComponent<UiImage>()!.Color;
        var status = entry.GetChild(3).GameObject.GetComponent<UiText>()!.Color;
        // An unclaimed coin takes its colour from the chest's own reward entry, while the
        // collected colour is one value shared by the chests.
        Assert.Equal(collected ? D.CollectedImageColor : D.TotalReward[chest].RewardImageColor, coin);
        Assert.Equal(collected ? D.CollectedStatusColor : D.StatusColor, status);
    }

    /// <summary>
    /// Hours and minutes are cut off, and only the seconds left over are rounded, with no carry
    /// into the minutes. So 119.6 gives 1 minute and 59.6 seconds, which reads "01m 60s", and 59.5
    /// reads "00m 60s". Hours are not folded into days: 86400 stays at 24h.
    /// </summary>
    [Theory]
    [InlineData(3725.4f, " 1h 02m 05s")]
    [InlineData(59.5f, " 0h 00m 60s")]
    [InlineData(59.4f, " 0h 00m 59s")]
    [InlineData(119.6f, " 0h 01m 60s")]
    [InlineData(0f, " 0h 00m 00s")]
    [InlineData(86400f, " 24h 00m 00s")]
    public void Countdown_reads_hours_then_two_digit_minutes_and_rounded_seconds(float seconds, string text) =>
        Assert.Equal(text, DailyRewardCountdown.Format(seconds));

    [Fact]
    public void Exactly_zero_left_is_not_ready_and_a_millisecond_later_is()
    {
        ulong last = (ulong)Start.Ticks;
        // A millisecond is 10,000 ticks, so this is exactly the 5000 ms wait and the result is 0.
        // A chest opens only when the remainder is below zero, which the next line reaches with
        // 5001 ms, a thousandth of a second past.
        Assert.Equal(0f, DailyRewardCountdown.RemainingSeconds(5000f, last, last + 5000 * 10_000UL));
        Assert.True(DailyRewardCountdown.RemainingSeconds(5000f, last, last + 5001 * 10_000UL) < 0f);
        Assert.Equal(86400, DailyRewardCountdown.WaitSeconds(Pennaroc.Game.Scenes.Menu.DailyRewardBuilder.ChestWaitMilliseconds));
    }

    [Fact]
    public void First_start_writes_the_time_once_counts_down_the_full_wait_and_schedules_the_notification()
    {
        using var game = Menu();
        // With no claim time stored, the first start saves the current time as if a chest had just
        // been claimed, so a new player waits the full day before the first reward.
        Assert.Equal(Ticks(Start), game.Store.Get(SavedKeys.LastChestOpen));
        Assert.Equal(7, D.chestButton.Count);
        Assert.Equal(" 24h 00m 00s", Status(0));
        Assert.Equal(" 24h 00m 00s", D.mainTimer!.Text);
        // Only the chest whose turn it is shows the countdown; the ones after it show this fixed
        // text until their turn comes.
        Assert.All(Enumerable.Range(1, 6), i => Assert.Equal("COMING SOON!", Status(i)));
        Assert.All(D.chestButton, b => Assert.False(b.Interactable));
        var package = game.Engine.Registry.Get<LocalNotifications>()!;
        Assert.Equal(Start.AddSeconds(86400), package.PendingNotification!.FireTime);
        // The stored identifier has to match the pending notification, because a later start looks
        // the notification up by it.
        Assert.Equal(package.PendingIdentifier, game.Store.Get(SavedKeys.identifier));
        Assert.Equal("CLAIM REWARD!", package.PendingNotification.Title);
        Assert.Equal("YOUR DAILY REWARD IS READY!", package.PendingNotification.Text);

        // 23:58:54.6 of the 24 hours have passed, which leaves 65.4 seconds: one minute and 5.4,
        // rounded to 05.
        Clock(game).LocalNow = Start.AddHours(23).AddMinutes(58).AddSeconds(54.6);
        game.Frames(1);
        Assert.Equal(" 0h 01m 05s", Status(0));
    }

    [Fact]
    public void A_claim_pays_at_once_moves_to_the_next_chest_and_replaces_the_notification()
    {
        using var game = Menu();
        var clock = Clock(game);
        // The extra second matters: at exactly one day the remainder is zero and the chest would
        // still be closed.
        clock.LocalNow = Start.AddDays(1).AddSeconds(1);
        game.Frames(1);
        Assert.Equal("CLAIM", Status(0));
        Assert.Equal("CLAIM", D.mainTimer!.Text);
        Assert.True(D.chestButton[0].Interactable);
        Assert.True(MainMenu_handler.instance!.giftIcon!.GetComponent<GiftIconPulse>()!.Playing);

        // The claim comes five minutes after the chest became ready. The next wait is counted from
        // the claim and not from the moment of readiness, which the stored ticks and the new fire
        // time below confirm.
        clock.LocalNow = Start.AddDays(1).AddMinutes(5);
        MainMenu_handler.instance.DailyRewardBtn();
        Assert.True(D.chestButton[0].Click());
        // A fresh save holds 100 coins and the first chest adds 100. Store and both labels are
        // checked before another frame runs, so the click itself has to update them.
        Assert.Equal(200, game.Store.Get(SavedKeys.GameScore));
        Assert.Equal("200", D.DisplayCurrencyAmount!.Text);
        Assert.Equal("200", MainMenu_handler.instance.Cash_textFoMainMenu!.Text);
        Assert.Equal(1, game.Store.Get(SavedKeys.ChestsOpened));
        Assert.Equal(Ticks(clock.LocalNow), game.Store.Get(SavedKeys.LastChestOpen));
        game.Frames(1);
        Assert.Equal("COLLECTED", Status(0));
        Assert.Equal(" 24h 00m 00s", Status(1));
        Assert.False(D.chestButton[0].Interactable);
        AssertLooksCollected(0, true);
        Assert.All(Enumerable.Range(1, 6), i => AssertLooksCollected(i, false));

        var package = game.Engine.Registry.Get<LocalNotifications>()!;
        // The notification now pending belongs to the second chest, a full wait after the claim,
        // and the saved identifier has moved on with it.
        Assert.Equal(clock.LocalNow.AddSeconds(86400), package.PendingNotification!.FireTime);
        Assert.Equal(package.PendingIdentifier, game.Store.Get(SavedKeys.identifier));
    }

    [Fact]
    public void The_last_chest_starts_the_cycle_again()
    {
        using var game = Menu(s =>
        {
            // The counter is also the index of the chest whose turn it is: 6 means that chests 0
            // to 5 are claimed and the seventh is next. The claim time two days back puts that
            // chest past its wait.
            s.Set(SavedKeys.ChestsOpened, 6);
            s.Set(SavedKeys.LastChestOpen, Ticks(Start.AddDays(-2)));
        });
        game.Frames(1);
        Assert.Equal("CLAIM", Status(6));
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal("COLLECTED", Status(i)));
        Assert.All(Enumerable.Range(0, 6), i => AssertLooksCollected(i, true));
        AssertLooksCollected(6, false);
        D.OpenDailyReward();
        Assert.True(D.chestButton[6].Click());
        // The 100 starting coins plus 1000 from the seventh chest. The counter goes back to 0
        // instead of reaching 7, so chest 0 is next and takes up the countdown.
        Assert.Equal(100 + 1000, game.Store.Get(SavedKeys.GameScore));
        Assert.Equal(0, game.Store.Get(SavedKeys.ChestsOpened));
        game.Frames(1);
        Assert.Equal(" 24h 00m 00s", Status(0));
        Assert.All(Enumerable.Range(1, 6), i => Assert.Equal("COMING SOON!", Status(i)));
        Assert.All(Enumerable.Range(0, 7), i => AssertLooksCollected(i, false)); // a new cycle: nothing claimed in it yet
    }

    /// <summary>
    /// Three ways for the text to fail as an unsigned 64-bit tick count: no digits, a minus sign,
    /// and more digits than the type can hold. Each has to end as a fresh first start would, with
    /// the current time stored and the full wait shown.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("-5")]
    [InlineData("99999999999999999999999")]
    public void A_claim_time_that_is_not_a_number_restarts_the_wait_from_now_and_says_so(string damaged)
    {
        using var game = Menu(s => s.Set(SavedKeys.LastChestOpen, damaged));
        Assert.Equal(Ticks(Start), game.Store.Get(SavedKeys.LastChestOpen));
        Assert.True(game.Log.ContainsSince(0, "is not a number; the wait starts again from now"));
        Assert.Equal(7, D.chestButton.Count);
        Assert.Equal(" 24h 00m 00s", Status(0));
    }

    [Fact]
    public void A_clock_set_back_before_the_last_claim_restarts_the_wait_instead_of_opening_the_chest()
    {
        // The claim lies five hours ahead of the clock. Ticks are passed to the countdown as
        // unsigned numbers, where now minus a later time does not come out negative but wraps to a
        // huge span, so this order has to be caught before it can look like a finished wait.
        using var game = Menu(s => s.Set(SavedKeys.LastChestOpen, Ticks(Start.AddHours(5))));
        game.Frames(1);
        Assert.False(D.chestButton[0].Interactable);
        Assert.Equal(Ticks(Start), game.Store.Get(SavedKeys.LastChestOpen));
        Assert.Equal(" 24h 00m 00s", Status(0));
        Assert.True(game.Log.ContainsSince(0, "the clock is earlier than the last chest claim"));
    }
}

public class LocalNotificationsTests
{
    private static readonly DateTime Now = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Sending to a channel that is not registered throws, so the channel is registered here,
    /// before a test can send. Each call builds its own clock, notifier and log; two calls with the
    /// same folder act as two runs of the game.
    /// </summary>
    private static (LocalNotifications, FixedCalendarClock, RecordingNotifier, Log) Make(string? folder)
    {
        var clock = new FixedCalendarClock(Now);
        var desktop = new RecordingNotifier();
        var log = new Log(echoToConsole: false);
        var n = new LocalNotifications(folder, clock, desktop, log);
        n.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications"));
        return (n, clock, desktop, log);
    }

    private static LocalNotification In(TimeSpan t) =>
        new() { Title = "CLAIM REWARD!", Text = "YOUR DAILY REWARD IS READY!", FireTime = Now + t };

    [Fact]
    public void A_send_replaces_the_pending_one_and_it_is_delivered_once_its_time_has_passed()
    {
        var (n, clock, desktop, _) = Make(null);
        int first = n.Send(In(TimeSpan.FromHours(1)), "channel_id");
        // Cancelling forgets the first notification altogether, so its status below is Unknown and
        // not Delivered.
        n.CancelAll();
        int second = n.Send(In(TimeSpan.FromHours(2)), "channel_id");
        Assert.NotEqual(first, second);
        Assert.Equal(NotificationStatus.Unknown, n.GetStatus(first));
        Assert.Equal(NotificationStatus.Scheduled, n.GetStatus(second));
        var received = new List<int>();
        n.NotificationReceived += (id, _, _, _) => received.Add(id);
        // One second early nothing may arrive. At the exact fire time it is due, unlike a chest,
        // which needs the time to have passed.
        clock.LocalNow = Now.AddHours(2).AddSeconds(-1);
        n.Poll();
        Assert.Empty(received);
        clock.LocalNow = Now.AddHours(2);
        n.Poll();
        // The second poll shows that a delivered notification does not raise the event or reach
        // the desktop again.
        n.Poll();
        Assert.Equal([second], received);
        Assert.Equal([("CLAIM REWARD!", "YOUR DAILY REWARD IS READY!")], desktop.Shown);
        Assert.Equal(NotificationStatus.Delivered, n.GetStatus(second));
        Assert.Throws<ArgumentException>(() => n.Send(In(TimeSpan.Zero), "no_such_channel"));
    }

    [Fact]
    public void The_pending_notification_outlives_the_run_and_a_damaged_file_starts_without_one()
    {
        var dir = Directory.CreateTempSubdirectory("pennaroc-notify-");
        try
        {
            var (n, _, _, _) = Make(dir.FullName);
            // The file holds one key=value pair per line, so a line break or a backslash in the
            // title has to be escaped on writing and restored on reading.
            int id = n.Send(In(TimeSpan.FromHours(3)) with { Title = "two\nlines \\ here" }, "channel_id");
            var (again, clock, _, _) = Make(dir.FullName);
            Assert.Equal(NotificationStatus.Scheduled, again.GetStatus(id));
            Assert.Equal("two\nlines \\ here", again.PendingNotification!.Title);
            clock.LocalNow = Now.AddHours(4); // delivered while the game was closed
            // No poll has run on this instance: the status follows from comparing the fire time
            // with the clock.
            Assert.Equal(NotificationStatus.Delivered, again.GetStatus(id));
            // Numbering goes on from the saved identifier, so a new notification cannot be
            // confused with one from an earlier run.
            Assert.True(again.Send(In(TimeSpan.FromHours(1)), "channel_id") > id);

            // Neither the identifier nor the fire time can be parsed. Loading must not throw; it
            // logs the problem and leaves nothing pending.
            File.WriteAllText(Path.Combine(dir.FullName, LocalNotifications.FileName), "last=3\nid=x\nfire=soon\n");
            var (damaged, _, _, log) = Make(dir.FullName);
            Assert.Null(damaged.PendingNotification);
            Assert.True(log.ContainsSince(0, "could not be read"));
        }
        finally { dir.Delete(recursive: true); }
    }
}

[Collection("game")]
public class PushNotificationManagerTests
{
    [Fact]
    public void Start_cancels_a_delivered_notification_and_a_received_one_is_logged_and_toasted()
    {
        // A claim at tick 1 is a valid number far in the past, so the first chest is simply ready
        // and the menu schedules no notification of its own. That keeps the null check below about
        // the old one.
        using var game = new GameHarness(GameScenes.MainMenuScene, s => s.Set(SavedKeys.LastChestOpen, "1"));
        var package = game.Engine.Registry.Get<LocalNotifications>()!;
        package.RegisterChannel(new NotificationChannel("channel_id", "x", "y"));
        // The earliest possible date counts as already delivered, and the identifier saved next is
        // how the manager finds this notification when it starts in the following frame.
        int old = package.Send(new LocalNotification { Title = "old", FireTime = DateTime.MinValue }, "channel_id");
        game.Store.Set(SavedKeys.identifier, old);
        game.Frames(1);
        Assert.Null(package.PendingNotification);
        // Start registers the same channel id again, and the later registration replaces the name
        // "x" given above.
        Assert.Equal("Default Channel", package.Channels["channel_id"].Name);
        Assert.Equal(3, package.Channels["channel_id"].Importance);

        // With 0 the notification is due at once, so a single frame is enough to deliver it.
        MobilePushNotificationManager.Instance!.SendNotification(0);
        game.Frames(1);
        Assert.True(game.Log.ContainsSince(0,
            "Notification received : " + game.Store.Get(SavedKeys.identifier)
            + "\n\n Notification received: \n .Title: CLAIM REWARD!\n .Body: YOUR DAILY REWARD IS READY!\n .Channel: channel_id"));
        var toasts = game.Engine.Registry.Get<Toasts>()!;
        Assert.Contains("YOUR DAILY REWARD IS READY!", toasts.Text);
        // Receiving a notification while the game runs must not be reported as the game having
        // been opened through one.
        Assert.False(game.Log.ContainsSince(0, "App was opened with notification!"));
    }
}
