using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using static Pennaroc.Game.Scenes.Menu.MenuLook;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Menu;

/// <summary>
/// The main menu, the bottom screen of the menu scene: the coins and the sound switch along the top, the column of
/// buttons on the left. Esc here asks to quit.
/// </summary>
public static class MenuScreenBuilder
{
    /// <summary>One button of the column: its object name (scripts click it), caption, action, key and colour.</summary>
    private readonly record struct Item(string Name, string Caption, Action Click, GameAction Key, Rgba Color, string Analytics);

    public static void Build(Transform canvas, MainMenu_handler menu)
    {
        // Coins, top left; sound switch, top right.
        var coins = Panel(canvas, "CoinPanel", V(0, 0), V(16, 16), V(200, 56), pivot: V(0, 0));
        Rect(coins.Transform, "CoinIcon", V(0, 0.5f), V(30, 0), V(36, 36), V(0.5f, 0.5f))
            .AddComponent(new UiImage { Color = Gold, Icon = "coin", CornerRadius = 18 });
        menu.Cash_textFoMainMenu = Label(coins.Transform, "Cash_textFoMainMenu", "100", V(0, 0.5f), V(58, 0), V(130, 44), 30f,
            TextAlign.Left,
            pivot: V(0, 0.5f));
        var sound = Button(canvas, "SoundButton", "Sound", V(1, 0), V(-16, 16), V(170, 56), menu.SoundSetting, GameAction.Sound, Slate,
            V(1, 0));
        var soundOn = Rect(sound.Transform, "SoundOn", V(0, 0.5f), V(10, 0), V(14, 14), V(0, 0.5f));
        soundOn.AddComponent(new UiImage { Color = Good, CornerRadius = 7 });
        menu.SoundOn = soundOn;

        // Below the coin box: at the largest interface scale the panel shrinks to the window and still clears it.
        var main = Panel(canvas, "newMainMenu", V(0, 0), V(24, 90), V(360, 600), new Rgba(18, 24, 38, 210), V(0, 0));
        main.AddComponent<ToastClear>();
        Screen(main, back: menu.Quit).IsBase = true;
        var m = main.Transform;
        Label(m, "Title", GameScenes.Title, V(0.5f, 0), V(0, 16), V(330, 80), 32f, pivot: V(0.5f, 0));
        Item[] items =
        [
            new("PlayButton", "Play", menu.OnClick_Play, GameAction.Pause, Good, "Play"),
            new("GarageButton", "Garage", menu.OnClickGarage, GameAction.Garage, Blue, "Garage"),
            new("DailyRewardButton", "Daily reward", menu.DailyRewardBtn, GameAction.Reward, new Rgba(150, 90, 30), "DailyReward"),
            new("FreeCoinsButton", "Free coins (video)", menu.WatchVideoAdForFreeCoins, GameAction.Video, Violet, "FreeCoins"),
            new("SettingsButton", "Settings", () => menu.Settings?.Open(), GameAction.Settings, Grey, "Settings"),
            new("RateUsButton", "Rate us", menu.Rate_us, GameAction.Rate, Grey, "RateUs"),
            new("MoreGamesButton", "More games", menu.More_Games, GameAction.MoreGames, Grey, "MoreGames"),
            new("QuitButton", "Quit", menu.Quit, GameAction.Back, AccentDark, "Quit"),
        ];
        var buttons = new UiButton[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            buttons[i] = Button(m, item.Name, item.Caption, V(0.5f, 0), V(0, 104 + i * 54), V(310, 48),
                () => { menu.FireBaseEvenetClick(item.Analytics); item.Click(); }, item.Key, item.Color, V(0.5f, 0));
        }
        var gift = Rect(buttons[2].Transform, "giftIcon", V(0, 0.5f), V(12, 0), V(30, 30), V(0, 0.5f));
        gift.AddComponent(new UiImage { Color = Gold, Icon = "star" });
        gift.AddComponent<GiftIconPulse>();
        menu.giftIcon = gift;
        main.AddComponent(new MenuNavigator { Items = buttons });
        // Inside the panel, so the panel's fit to the window takes it along.
        Label(m, "MenuHint", "↑/↓ and Enter, or the D-pad and A · drag the mouse or use the right stick to turn the view",
            V(0.5f, 1), V(0, -10), V(330, 56), 15f, TextAlign.Left, Muted, V(0.5f, 1));
        main.SetActive(false);
        menu.newMainMenu = main;

        var banner = Rect(canvas, "smartBanner", V(0.5f, 1), V(0, 0), V(468, 0), V(0.5f, 1));
        banner.SetActive(false);
        menu.smartBanner = banner;
    }
}
