using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Platform.TextAnimation;
using Pennaroc.Game.Services;
using static Pennaroc.Game.Scenes.Shapes;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// Build 1: the main menu in front of the fire station's yard, with the garage's turntable and its six trucks.
/// It preloads the gameplay scene a second after it starts.
/// </summary>
public static class MainMenuSceneBuilder
{
    private static readonly Rgba Steel = new(60, 70, 90);
    private static readonly Rgba Gold = new(250, 200, 40);

    public static void Build(Scene scene)
    {
        var sounds = SoundSynth.All();
        AdsBuilder.AddManager(scene);
        scene.Create("Sun").AddComponent(new SceneLighting());

        // The menu object carries the camera: the orbit turns this object about the truck.
        var menuObject = scene.Create("MainMenu");
        menuObject.AddComponent(new AudioSource());
        var menu = menuObject.AddComponent<MainMenu_handler>();
        menu.button_sound = sounds[SoundSynth.Names.Click];
        var view = scene.Create("MenuCamera", menuObject.Transform);
        view.Transform.LocalPosition = new Vector3(0f, 4.2f, -15f);
        view.Transform.LookAt(new Vector3(0f, 1.6f, 0f));
        menu.mainCamera = view.AddComponent(new Camera { FieldOfView = 60f, Far = 400f, FogStart = 120f, FogEnd = 380f, Background = new Rgba(150, 185, 220) });

        BuildYard(scene);
        var root = scene.Create("vehicleRoot");
        menu.vehicleRoot = root;
        menu.DummyCars = new GameObject[TruckModels.Names.Length];
        menu.CarNames = TruckModels.Names;
        for (int i = 0; i < menu.DummyCars.Length; i++)
        {
            var car = scene.Engine.Instantiate(TruckModels.ShowroomTruck(i), Vector3.Zero, Quaternion.Identity, root.Transform);
            car.SetActive(i == 0);
            menu.DummyCars[i] = car;
        }
        menu.GarageObj = BuildTurntable(scene);

        var canvas = Canvas(scene, "MenuCanvas").Transform;
        BuildMainPanel(canvas, menu);
        BuildGarage(canvas, menu);
        BuildDialogs(scene, canvas, menu);
        // A notification can come due while the menu is up; the ads layer's toast strip shows it.
        scene.Create("NotificationWatch").AddComponent<NotificationWatch>();
        PromoBuilder.AddToMainMenu(scene, menu);
    }

    /// <summary>The fire station's yard: the station with its bay doors, a few houses and trees beyond the fence.</summary>
    private static void BuildYard(Scene scene)
    {
        var yard = scene.Create("Yard").Transform;
        Box(yard, "Ground", new Vector3(0, -0.3f, 0), new Vector3(400, 0.5f, 400), new Rgba(92, 132, 76), isStatic: true);
        Box(yard, "Apron", new Vector3(0, -0.04f, 0), new Vector3(44, 0.1f, 44), new Rgba(150, 150, 152), isStatic: true);
        // The station behind the truck at rest: red brick, three bay doors, a tower.
        Box(yard, "Station", new Vector3(0, 5f, 22f), new Vector3(34, 10, 10), new Rgba(150, 46, 36), isStatic: true);
        for (int d = -1; d <= 1; d++)
            Box(yard, "BayDoor", new Vector3(d * 10f, 3.2f, 16.94f), new Vector3(7.5f, 6.2f, 0.1f), new Rgba(230, 228, 220), isStatic: true);
        Box(yard, "Tower", new Vector3(13f, 9f, 24f), new Vector3(5, 18, 5), new Rgba(140, 40, 32), isStatic: true);
        Box(yard, "Sign", new Vector3(0, 8.4f, 16.9f), new Vector3(16, 1.6f, 0.2f), new Rgba(250, 250, 245), isStatic: true);
        // Houses around the yard so the orbit always has a street behind the truck.
        var rng = new Random(5);
        for (int k = 0; k < 18; k++)
        {
            float a = k / 18f * MathF.PI * 2f;
            if (MathF.Abs(MathF.Sin(a) - 1f) < 0.25f) continue; // the station's side is already built
            float r = 40f + (float)rng.NextDouble() * 14f;
            float h = 6f + (float)rng.NextDouble() * 14f;
            var pos = new Vector3(MathF.Cos(a) * r, h / 2, MathF.Sin(a) * r);
            var colour = new Rgba((byte)(170 + rng.Next(60)), (byte)(150 + rng.Next(60)), (byte)(120 + rng.Next(60)));
            var house = Box(yard, "House", pos, new Vector3(9 + (float)rng.NextDouble() * 6, h, 9 + (float)rng.NextDouble() * 6), colour, isStatic: true);
            // Windows and doors painted as on the town's buildings.
            house.GetComponent<MeshRenderer>()!.Pattern = h > 12f ? SurfacePattern.Flats : SurfacePattern.Houses;
            var tree = new Vector3(MathF.Cos(a + 0.17f) * 31f, 0, MathF.Sin(a + 0.17f) * 31f);
            var crown = Empty(yard, "Tree", tree, k * 57f);
            crown.Transform.LocalScale = new Vector3(2f, 6f, 2f);
            crown.AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = Modelling.TreeMeshes.Build(k % 2 == 0, k % Modelling.TreeMeshes.Variants, new Rgba(54, 110, 52), simple: false), Static = true });
        }
    }

    /// <summary>The garage's own set, shown only while it is open: a turntable and a ring of floor lights.</summary>
    private static GameObject BuildTurntable(Scene scene)
    {
        var garage = scene.Create("GarageObj");
        var g = garage.Transform;
        Shape(g, "Turntable", MeshShape.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(15f, 0.12f, 15f), new Rgba(70, 74, 86));
        Shape(g, "TurntableRim", MeshShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(16f, 0.06f, 16f), new Rgba(230, 190, 40), emission: 0.3f);
        for (int k = 0; k < 12; k++)
        {
            float a = k / 12f * MathF.PI * 2f;
            Box(g, "FloorLight", new Vector3(MathF.Cos(a) * 8.6f, 0.08f, MathF.Sin(a) * 8.6f), new Vector3(0.5f, 0.1f, 0.5f), new Rgba(255, 240, 200), emission: 1f);
        }
        garage.SetActive(false);
        return garage;
    }

    private static void BuildMainPanel(Transform canvas, MainMenu_handler menu)
    {
        // Coins, top left; sound switch, top right.
        var coins = Panel(canvas, "CoinPanel", V(0, 0), V(16, 16), V(200, 56), pivot: V(0, 0));
        Rect(coins.Transform, "CoinIcon", V(0, 0.5f), V(30, 0), V(36, 36), V(0.5f, 0.5f)).AddComponent(new UiImage { Color = Gold, Icon = "coin", CornerRadius = 18 });
        menu.Cash_textFoMainMenu = Label(coins.Transform, "Cash_textFoMainMenu", "100", V(0, 0.5f), V(58, 0), V(130, 44), 30f, TextAlign.Left, pivot: V(0, 0.5f));
        var sound = Button(canvas, "SoundButton", "Sound", V(1, 0), V(-16, 16), V(170, 56), menu.SoundSetting, GameAction.Sound, "M", new Rgba(60, 70, 100), V(1, 0));
        var soundOn = Rect(sound.Transform, "SoundOn", V(0, 0.5f), V(10, 0), V(14, 14), V(0, 0.5f));
        soundOn.AddComponent(new UiImage { Color = Good, CornerRadius = 7 });
        menu.SoundOn = soundOn;

        var main = Panel(canvas, "newMainMenu", V(0, 0.5f), V(24, 30), V(360, 560), new Rgba(18, 24, 38, 210), V(0, 0.5f));
        var m = main.Transform;
        Label(m, "Title", GameScenes.Title, V(0.5f, 0), V(0, 16), V(330, 80), 32f, pivot: V(0.5f, 0));
        var items = new List<UiButton>();
        float y = 104;
        UiButton Item(string name, string caption, Action click, GameAction key, string hint, Rgba color, string analytics)
        {
            var b = Button(m, name, caption, V(0.5f, 0), V(0, y), V(310, 48), () => { menu.FireBaseEvenetClick(analytics); click(); }, key, hint, color, V(0.5f, 0));
            y += 54;
            items.Add(b);
            return b;
        }
        Item("PlayButton", "Play", menu.OnClick_Play, GameAction.Pause, "P", Good, "Play");
        Item("GarageButton", "Garage", menu.OnClickGarage, GameAction.Garage, "G", new Rgba(40, 110, 190), "Garage");
        var reward = Item("DailyRewardButton", "Daily reward", menu.DailyRewardBtn, GameAction.Reward, "R", new Rgba(150, 90, 30), "DailyReward");
        var gift = Rect(reward.Transform, "giftIcon", V(0, 0.5f), V(12, 0), V(30, 30), V(0, 0.5f));
        gift.AddComponent(new UiImage { Color = Gold, Icon = "star" });
        gift.AddComponent<GiftIconPulse>();
        menu.giftIcon = gift;
        Item("FreeCoinsButton", "Free coins (video)", menu.WatchVideoAdForFreeCoins, GameAction.Video, "V", new Rgba(90, 60, 160), "FreeCoins");
        Item("SettingsButton", "Settings", () => menu.Settings?.Open(menu.newMainMenu), GameAction.Settings, "F2", new Rgba(70, 80, 100), "Settings");
        Item("RateUsButton", "Rate us", menu.Rate_us, GameAction.Rate, "U", new Rgba(70, 80, 100), "RateUs");
        Item("MoreGamesButton", "More games", menu.More_Games, GameAction.MoreGames, "Y", new Rgba(70, 80, 100), "MoreGames");
        Item("QuitButton", "Quit", menu.Quit, GameAction.Back, "Esc", AccentDark, "Quit");
        // The quit button's key is the back key, which the menu reads itself (it has rules of its own).
        items[^1].Hotkey = null;
        main.AddComponent(new MenuNavigator { Items = items.ToArray() });
        main.SetActive(false);
        var hint = Label(main.Transform, "MenuHint", "↑/↓ and Enter, or the D-pad and A · drag the mouse or use the right stick to turn the view",
            V(0, 1), V(0, 38), V(1000, 26), 16f, TextAlign.Left, Muted, V(0, 1));
        _ = hint;
        menu.newMainMenu = main;

        // The title card of the first seconds.
        var start = Rect(canvas, "startpanel", V(0.5f, 0.5f), Vector2.Zero, V(1280, 720));
        var card = Panel(start.Transform, "TitleCard", V(0.5f, 0.3f), Vector2.Zero, V(820, 150), new Rgba(120, 22, 18, 225));
        Label(card.Transform, "Title", GameScenes.Title, V(0.5f, 0.5f), V(0, -14), V(780, 80), 56f);
        Label(card.Transform, "Tagline", "Pennaroc's fire crew needs a driver", V(0.5f, 1), V(0, -12), V(780, 30), 20f, color: new Rgba(255, 220, 200), pivot: V(0.5f, 1));
        Button(start.Transform, "StartButton", "Start", V(0.5f, 0.78f), Vector2.Zero, V(260, 64), menu.Start_panel_off, GameAction.Accept, "Enter", Good, fontSize: 28f);
        start.SetActive(false);
        menu.startpanel = start;

        var banner = Rect(canvas, "smartBanner", V(0.5f, 1), Vector2.Zero, V(468, 0), V(0.5f, 1));
        banner.SetActive(false);
        menu.smartBanner = banner;
    }

    private static void BuildGarage(Transform canvas, MainMenu_handler menu)
    {
        var panel = Rect(canvas, "VehicleSelectionPanel", V(0.5f, 0.5f), Vector2.Zero, V(1280, 720));
        var p = panel.Transform;
        Label(p, "GarageTitle", "Garage", V(0.5f, 0), V(0, 18), V(400, 50), 40f, pivot: V(0.5f, 0));

        // The truck's card, left: number, name and the three stats with their bars.
        var card = Panel(p, "TruckCard", V(0, 0.5f), V(24, 0), V(330, 300), new Rgba(18, 24, 38, 215), V(0, 0.5f));
        var c = card.Transform;
        Label(c, "TruckLabel", "Truck", V(0, 0), V(20, 14), V(90, 40), 22f, TextAlign.Left, Muted, V(0, 0));
        menu.CarNoText = Label(c, "CarNoText", "1", V(0, 0), V(100, 8), V(60, 50), 40f, TextAlign.Left, Gold, V(0, 0));
        menu.CarNameText = Label(c, "CarNameText", TruckModels.Names[0], V(0, 0), V(20, 60), V(290, 34), 26f, TextAlign.Left, pivot: V(0, 0));
        (UiText, UiImage) Stat(string name, string caption, float top)
        {
            Label(c, name + "Caption", caption, V(0, 0), V(20, top), V(140, 28), 20f, TextAlign.Left, Muted, V(0, 0));
            var value = Label(c, name, "0", V(1, 0), V(-20, top), V(80, 28), 22f, TextAlign.Right, pivot: V(1, 0));
            Rect(c, name + "Track", V(0, 0), V(20, top + 32), V(290, 12), V(0, 0)).AddComponent(new UiImage { Color = new Rgba(50, 56, 72), CornerRadius = 6 });
            var bar = Rect(c, name + "Img", V(0, 0), V(20, top + 32), V(290, 12), V(0, 0))
                .AddComponent(new UiImage { Color = new Rgba(240, 110, 40), FillMethod = FillMethod.Horizontal, CornerRadius = 6 });
            return (value, bar);
        }
        (menu.SpeedStat, menu.SpeedStatImg) = Stat("SpeedStat", "Top speed", 110);
        (menu.EngineStat, menu.EngineStatImg) = Stat("EngineStat", "Engine", 170);
        (menu.SteerStat, menu.SteerStatImg) = Stat("SteerStat", "Steering", 230);
        var selected = Panel(p, "SelectedMark", V(0, 0.5f), V(24, -176), V(330, 38), new Rgba(30, 110, 60, 220), V(0, 0.5f));
        Label(selected.Transform, "Text", "Selected: you drive this truck", V(0.5f, 0.5f), Vector2.Zero, V(320, 34), 20f);
        menu.SelectedMark = selected;
        Label(p, "GarageHint", "← / → browse · Enter select · P play · Esc back  (pad: D-pad, A, Start, B)",
            V(0.5f, 1), V(0, -6), V(1000, 22), 15f, color: Muted, pivot: V(0.5f, 1));

        // Browsing, bottom centre.
        Button(p, "PreviousButton", "◀", V(0.5f, 1), V(-330, -110), V(90, 70), menu.Previouss, GameAction.Left, "←", new Rgba(60, 70, 100), V(0.5f, 1), 32f);
        Button(p, "NextButton", "▶", V(0.5f, 1), V(330, -110), V(90, 70), menu.Nexts, GameAction.Right, "→", new Rgba(60, 70, 100), V(0.5f, 1), 32f);
        Panel(p, "PriceBacking", V(0.5f, 1), V(0, -124), V(560, 48), new Rgba(18, 24, 38, 215), V(0.5f, 1));
        var price = Label(p, "PriceTxt", GarageRules.AvailableText, V(0.5f, 1), V(0, -128), V(540, 40), 26f, pivot: V(0.5f, 1));
        menu.PriceTxt = price;
        menu.PriceTxtAnimation = price.GameObject.AddComponent(new TextAnimator());
        // The coin sits in the gap the price text leaves after the amount.
        var coin = Rect(p, "coinImage", V(0.5f, 1), V(-22, -132), V(30, 30), V(0.5f, 1));
        coin.AddComponent(new UiImage { Color = Gold, Icon = "coin", CornerRadius = 15 });
        menu.coinImage = coin;
        var select = Button(p, "SelectPlayerBtn", "Select", V(0.5f, 1), V(-110, -30), V(200, 64), menu.SelectPlayer, GameAction.Accept, "Enter", new Rgba(40, 110, 190), V(0.5f, 1), 26f);
        menu.SelectPlayerBtn = select.GameObject;
        var play = Button(p, "GaragePlayButton", "Play", V(0.5f, 1), V(110, -30), V(200, 64), menu.OnClick_Play, GameAction.Pause, "P", Good, V(0.5f, 1), 26f);
        menu.playBtn = play.GameObject;
        var back = Button(p, "GarageBackButton", "Back", V(0, 1), V(24, -30), V(150, 56), menu.CloseGarage, null, "Esc", AccentDark, V(0, 1));
        _ = back;

        // The lock: the padlock marker, and the way to open the truck with videos.
        var lockObj = Rect(p, "LockObj", V(1, 0.5f), V(-24, 0), V(330, 250), V(1, 0.5f));
        var box = Panel(lockObj.Transform, "LockCard", V(0.5f, 0.5f), Vector2.Zero, V(330, 250), new Rgba(60, 20, 20, 220));
        var b = box.Transform;
        var lockImg = Label(b, "LockImg", "LOCKED", V(0.5f, 0), V(0, 14), V(300, 44), 34f, color: new Rgba(255, 150, 130), pivot: V(0.5f, 0));
        menu.LockImg = lockImg.GameObject;
        Label(b, "VideosCaption", "Videos needed", V(0, 0), V(20, 70), V(200, 30), 20f, TextAlign.Left, Muted, V(0, 0));
        menu.PriceVideosText = Label(b, "PriceVideosText", "10", V(1, 0), V(-20, 70), V(80, 30), 22f, TextAlign.Right, pivot: V(1, 0));
        Label(b, "WatchedCaption", "Watched", V(0, 0), V(20, 104), V(200, 30), 20f, TextAlign.Left, Muted, V(0, 0));
        menu.TotalVidesWatched = Label(b, "TotalVidesWatched", "0/10", V(1, 0), V(-20, 104), V(100, 30), 22f, TextAlign.Right, pivot: V(1, 0));
        Rect(b, "VideosTrack", V(0, 0), V(20, 142), V(290, 14), V(0, 0)).AddComponent(new UiImage { Color = new Rgba(50, 56, 72), CornerRadius = 7 });
        menu.VideosFillImg = Rect(b, "VideosFillImg", V(0, 0), V(20, 142), V(290, 14), V(0, 0))
            .AddComponent(new UiImage { Color = new Rgba(150, 110, 240), FillMethod = FillMethod.Horizontal, CornerRadius = 7 });
        Button(b, "WatchVideoForCarButton", "Watch a video", V(0.5f, 1), V(0, -16), V(260, 56), menu.WatchVideoAdForFreeCar, GameAction.Video, "V", new Rgba(90, 60, 160), V(0.5f, 1));
        menu.LockObj = lockObj;
        var warning = Label(p, "CancelWarning", "Not enough coins yet", V(0.5f, 1), V(0, -180), V(400, 30), 20f, color: new Rgba(255, 150, 130), pivot: V(0.5f, 1));
        warning.GameObject.SetActive(false);
        menu.CancelWarning = warning.GameObject;
        var ias = Rect(p, "iasGarage", V(1, 0), V(-24, 90), V(300, 0), V(1, 0));
        menu.iasGarage = ias;

        panel.SetActive(false);
        menu.VehicleSelectionPanel = panel;
    }

    private static void BuildDialogs(Scene scene, Transform canvas, MainMenu_handler menu)
    {
        var reward = BuildDailyReward(scene, canvas, menu);
        var quit = Dialog(Panel(canvas, "Quit_panel", V(0.5f, 0.5f), Vector2.Zero, V(460, 220)));
        Label(quit.Transform, "Title", "Quit the game?", V(0.5f, 0), V(0, 30), V(420, 50), 34f, pivot: V(0.5f, 0));
        Button(quit.Transform, "QuitYes", "Quit", V(0.5f, 1), V(-110, -24), V(180, 58), menu.Quit_Yes, GameAction.Confirm, "Enter", Accent, V(0.5f, 1));
        Button(quit.Transform, "QuitNo", "Stay", V(0.5f, 1), V(110, -24), V(180, 58), menu.Quit, null, "Esc", Good, V(0.5f, 1));
        quit.SetActive(false);
        menu.Quit_panel = quit;

        var loading = Dialog(FullScreen(canvas, "Laoding_panel", new Rgba(120, 22, 18)));
        Label(loading.Transform, "Title", GameScenes.Title, V(0.5f, 0.42f), Vector2.Zero, V(900, 80), 54f);
        Label(loading.Transform, "Text", "Loading the town…", V(0.5f, 0.56f), Vector2.Zero, V(600, 40), 24f, color: Muted);
        loading.SetActive(false);
        menu.Laoding_panel = loading;

        menu.Settings = SettingsScreenBuilder.Build(canvas);
        var consent = BuildConsent(canvas);
        menu.BackKeyOwners = [reward, menu.Settings.GameObject, consent];
        menu.newMainMenu!.GetComponent<MenuNavigator>()!.Blockers = [reward, quit, loading, menu.VehicleSelectionPanel, menu.Settings.GameObject, consent];
    }

    /// <summary>The ad consent question of the first start, over everything else.</summary>
    private static GameObject BuildConsent(Transform canvas)
    {
        var root = Dialog(FullScreen(canvas, "AdsPersonlize", new Rgba(0, 0, 0, 170)));
        var consent = root.AddComponent<AdsPersonlize>();
        var panel = Panel(root.Transform, "AdPanel", V(0.5f, 0.5f), Vector2.Zero, V(700, 470));
        var p = panel.Transform;
        Label(p, "Title", "Ads and your privacy", V(0.5f, 0), V(0, 18), V(640, 48), 34f, pivot: V(0.5f, 0));
        Label(p, "Text", "The game is free and shows ads now and then. You choose whether they may be picked from what you do in the game; you can read how we use data in our privacy policy.",
            V(0.5f, 0), V(0, 72), V(640, 90), 19f, color: Muted, pivot: V(0.5f, 0));
        Button(p, "ManageButton", "Manage options", V(0, 0), V(30, 172), V(300, 50), consent.Manage, GameAction.Controls, "K", new Rgba(60, 70, 100), V(0, 0));
        Button(p, "PrivacyPolicyButton", "Privacy policy", V(1, 0), V(-30, 172), V(300, 50), consent.OnClickPrivacyPolicy, GameAction.Privacy, "I", new Rgba(60, 70, 100), V(1, 0));

        var bar = Rect(p, "settingBar", V(0.5f, 0), V(0, 236), V(640, 140), V(0.5f, 0));
        var b = bar.Transform;
        GameObject Option(string name, string caption, float x, Action pick, GameAction key, string hint, string marker)
        {
            var option = Button(b, name, caption, V(0.5f, 0), V(x, 0), V(300, 56), pick, key, hint, new Rgba(40, 50, 76), V(0.5f, 0));
            var mark = Rect(option.Transform, marker, V(0.5f, 1), V(0, 0), V(300, 6), V(0.5f, 1));
            mark.AddComponent(new UiImage { Color = Good, CornerRadius = 3 });
            return mark;
        }
        consent.Personlisedbar = Option("PersonalisedOption", "Personalised ads", -160, consent.PersonalisedadsSet, GameAction.Left, "←", "Personlisedbar");
        consent.Unpersonlisedbar = Option("NonPersonalisedOption", "Non-personalised ads", 160, consent.UnPersonalisedadsSet, GameAction.Right, "→", "Unpersonlisedbar");
        consent.Personlisedbar.SetActive(false);
        var accept = Label(b, "AcceptText", "Ads may be chosen from what you do in the game.", V(0.5f, 0), V(0, 70), V(620, 50), 18f, pivot: V(0.5f, 0));
        accept.GameObject.SetActive(false);
        consent.AcceptText = accept.GameObject;
        consent.DeclineText = Label(b, "DeclineText", "Ads are not chosen from what you do in the game.", V(0.5f, 0), V(0, 70), V(620, 50), 18f, pivot: V(0.5f, 0)).GameObject;
        bar.SetActive(false);
        consent.settingBar = bar;
        Button(p, "ConsentContinueButton", "Continue", V(0.5f, 1), V(0, -18), V(240, 56), consent.Continue, GameAction.Accept, "Enter", Good, V(0.5f, 1), 24f);
        Button(p, "ConsentNotNowButton", "Not now", V(0, 1), V(30, -18), V(150, 56), consent.NotNow, GameAction.Back, "Esc", new Rgba(60, 70, 100), V(0, 1));
        consent.AdPanel = panel;
        return root;
    }

    /// <summary>Seven chests a week, the seventh the biggest; a day's wait between claims.</summary>
    public static readonly int[] ChestAmounts = [100, 150, 200, 250, 300, 400, 1000];
    public const float ChestWaitMilliseconds = 24f * 60f * 60f * 1000f;

    private static GameObject BuildDailyReward(Scene scene, Transform canvas, MainMenu_handler menu)
    {
        var sounds = SoundSynth.All();
        // A dim cover over the menu, the panel on it.
        var reward = Dialog(FullScreen(canvas, "rewardPanel", new Rgba(0, 0, 0, 140)));
        var r = Panel(reward.Transform, "RewardCard", V(0.5f, 0.5f), Vector2.Zero, V(920, 440)).Transform;
        Label(r, "Title", "Daily reward", V(0.5f, 0), V(0, 16), V(600, 50), 36f, pivot: V(0.5f, 0));
        Label(r, "Text", "A chest a day: come back tomorrow for the next one.", V(0.5f, 0), V(0, 64), V(700, 28), 19f, color: Muted, pivot: V(0.5f, 0));
        var coins = Rect(r, "RewardCoins", V(0, 0), V(24, 20), V(200, 40), V(0, 0));
        Rect(coins.Transform, "Icon", V(0, 0.5f), V(18, 0), V(32, 32), V(0.5f, 0.5f)).AddComponent(new UiImage { Color = Gold, Icon = "coin", CornerRadius = 16 });
        var balance = Label(coins.Transform, "DisplayCurrencyAmount", "100", V(0, 0.5f), V(42, 0), V(150, 36), 26f, TextAlign.Left, pivot: V(0, 0.5f));
        var container = Rect(r, "DailyRewardContainer", V(0.5f, 0), V(0, 110), V(880, 200), V(0.5f, 0));
        container.AddComponent(new RowLayout { Spacing = 8f });
        Label(r, "NextChest", "Next chest:", V(0.5f, 1), V(-6, -86), V(220, 32), 20f, TextAlign.Right, Muted, V(1, 1));
        var mainTimer = Label(r, "mainTimer", "", V(0.5f, 1), V(0, -86), V(240, 32), 24f, TextAlign.Left, Gold, V(0, 1));
        Daily_Reward_Manager? built = null;
        Button(r, "CloseRewardButton", "Close", V(0.5f, 1), V(0, -18), V(200, 54), () => built?.CloseDailyReward(), GameAction.Back, "Esc", AccentDark, V(0.5f, 1));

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
        menu.rewardPanel = reward;
        return reward;
    }

    /// <summary>One chest: its button, then the day, the amount, the picture and the status, in that order.</summary>
    private static readonly Prefab ChestEntry = new("ChestEntry", root =>
    {
        root.AddComponent(new UiRect { Size = V(118, 196), BlocksPointer = true });
        root.AddComponent(new UiImage { Color = new Rgba(40, 50, 76), CornerRadius = 10, Outline = 2f, OutlineColor = new Rgba(255, 255, 255, 70) });
        root.AddComponent(new UiButton { Hotkey = (int)GameAction.Accept });
        var t = root.Transform;
        Label(t, "DayInfo", "Day 1", V(0.5f, 0), V(0, 10), V(110, 28), 20f, pivot: V(0.5f, 0));
        Label(t, "RewardAmount", "100", V(0.5f, 0), V(0, 40), V(110, 30), 24f, color: Gold, pivot: V(0.5f, 0));
        Rect(t, "RewardImage", V(0.5f, 0), V(0, 78), V(56, 56), V(0.5f, 0)).AddComponent(new UiImage { Color = Gold, CornerRadius = 28 });
        Label(t, "Status", "COMING SOON!", V(0.5f, 1), V(0, -10), V(112, 40), 15f, pivot: V(0.5f, 1));
    });

}
