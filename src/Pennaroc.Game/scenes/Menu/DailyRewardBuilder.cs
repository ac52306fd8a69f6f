/*
 * Builds the daily reward dialog and the Daily_Reward_Manager behind it. Build lays out the panel,
 * creates the manager with references to the panel's container, timer and balance, and then gives
 * it one DailyRewardInfo for each amount in ChestAmounts. No chest is placed here: the container
 * starts empty, and the manager receives the ChestEntry prefab for it. Build returns the panel
 * inactive, and the main menu's scene builder stores it as rewardPanel.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using static Pennaroc.Game.Scenes.Menu.MenuLook;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Menu;

/// <summary>The daily chests, a dialog screen over the menu with the manager that keeps their days.</summary>
public static class DailyRewardBuilder
{
    /// <summary>Seven chests a week, the seventh the biggest; a day's wait between claims.</summary>
    public static readonly int[] ChestAmounts = [100, 150, 200, 250, 300, 400, 1000];
    /// <summary>
    /// A day is 86,400,000 milliseconds, which a float holds exactly, though neighbouring floats of
    /// that size are 8 apart.
    /// </summary>
    public const float ChestWaitMilliseconds = 24f * 60f * 60f * 1000f;

    public static GameObject Build(Scene scene, Transform canvas)
    {
        var sounds = SoundSynth.All();
        // A dim cover over the menu, the panel on it.
        var reward = FullScreen(canvas, "rewardPanel", new Rgba(0, 0, 0, 140));
        // The close actions are wired before the manager exists, since the manager itself needs
        // the panel. The lambdas capture this variable, not its value, so they reach the manager
        // once it is assigned below; until then the null check makes them do nothing.
        Daily_Reward_Manager? built = null;
        Screen(reward, back: () => built?.CloseDailyReward());
        var card = Panel(reward.Transform, "RewardCard", V(0.5f, 0.5f), V(0, 0), V(920, 440));
        card.GetComponent<UiRect>()!.FitsWindow = true;
        var r = card.Transform;
        Label(r, "Title", "Daily reward", V(0.5f, 0), V(0, 16), V(600, 50), 36f, pivot: V(0.5f, 0));
        Label(r, "Text", "One chest a day, the first a day after your first game.", V(0.5f, 0), V(0, 64), V(700, 28), 19f, color: Muted,
            pivot: V(0.5f, 0));
        var coins = Rect(r, "RewardCoins", V(0, 0), V(24, 20), V(200, 40), V(0, 0));
        Rect(coins.Transform, "Icon", V(0, 0.5f), V(18, 0), V(32, 32), V(0.5f, 0.5f))
            .AddComponent(new UiImage { Color = Gold, Icon = "coin", CornerRadius = 16 });
        var balance = Label(coins.Transform, "DisplayCurrencyAmount", "100", V(0, 0.5f), V(42, 0), V(150, 36), 26f, TextAlign.Left,
            pivot: V(0, 0.5f));
        // Seven entries of 118 with six gaps of 8 take 826 + 48 = 874, which just fits the width
        // of 880; an eighth chest or wider entries would not.
        var container = Rect(r, "DailyRewardContainer", V(0.5f, 0), V(0, 110), V(880, 200), V(0.5f, 0));
        container.AddComponent(new RowLayout { Spacing = 8f });
        Label(r, "NextChest", "Next chest:", V(0.5f, 1), V(-6, -86), V(220, 32), 20f, TextAlign.Right, Muted, V(1, 1));
        var mainTimer = Label(r, "mainTimer", "", V(0.5f, 1), V(0, -86), V(240, 32), 24f, TextAlign.Left, Gold, V(0, 1));
        Button(r, "CloseRewardButton", "Close", V(0.5f, 1), V(0, -18), V(200, 54), () => built?.CloseDailyReward(), GameAction.Back,
            AccentDark,
            V(0.5f, 1));

        // The manager sits on its own scene object, not under the panel, so hiding the panel does
        // not deactivate it.
        var managerObject = scene.Create("Daily_Reward_Manager");
        managerObject.AddComponent(new AudioSource());
        var manager = managerObject.AddComponent(new Daily_Reward_Manager
        {
            DailyRewardPanel = reward,
            DailyRewardContainer = container,
            DailyRewardPrefab = ChestEntry,
            mainTimer = mainTimer,
            DisplayCurrencyAmount = balance,
            msToWait = ChestWaitMilliseconds,
            buttonClickSound = sounds[SoundSynth.Names.Click],
        });
        built = manager;
        // Turns the amounts into days in array order: index 0 becomes "Day 1" with 100 coins, and
        // the last, "Day 7" with 1000, gets the star in place of the coin.
        for (int i = 0; i < ChestAmounts.Length; i++)
            manager.TotalReward.Add(new DailyRewardInfo
            {
                DayInfo = "Day " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                RewardAmount = ChestAmounts[i],
                RewardImage = i == ChestAmounts.Length - 1 ? "star" : "coin",
                RewardCollectAudioClip = sounds[SoundSynth.Names.Coin],
            });
        scene.Create("MobilePushNotificationManager").AddComponent<MobilePushNotificationManager>();
        reward.SetActive(false);
        return reward;
    }

    /// <summary>One chest: its button, then the day, the amount, the picture and the status, in that order.</summary>
    private static readonly Prefab ChestEntry = new("ChestEntry", root =>
    {
        root.AddComponent(new UiRect { Size = V(118, 196), BlocksPointer = true });
        root.AddComponent(new UiImage
        {
            Color = new Rgba(40, 50, 76),
            CornerRadius = 10,
            Outline = 2f,
            OutlineColor = new Rgba(255, 255, 255, 70)
        });
        root.AddComponent(new UiButton { Hotkey = (int)GameAction.Accept });
        var t = root.Transform;
        Label(t, "DayInfo", "Day 1", V(0.5f, 0), V(0, 10), V(110, 28), 20f, pivot: V(0.5f, 0));
        Label(t, "RewardAmount", "100", V(0.5f, 0), V(0, 40), V(110, 30), 24f, color: Gold, pivot: V(0.5f, 0));
        Rect(t, "RewardImage", V(0.5f, 0), V(0, 78), V(56, 56), V(0.5f, 0)).AddComponent(new UiImage { Color = Gold, CornerRadius = 28 });
        Label(t, "Status", "COMING SOON!", V(0.5f, 1), V(0, -10), V(112, 40), 15f, pivot: V(0.5f, 1));
    });
}
