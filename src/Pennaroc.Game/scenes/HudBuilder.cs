using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Minimap;
using Pennaroc.Game.Platform.Vehicles;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>The driving HUD, the panels and the mission board, wired into the controller's fields.</summary>
public static class HudBuilder
{
    public static void Build(Scene scene, GameManager gm, IReadOnlyList<BoardEntry> missions, AudioClip? ring)
    {
        var canvas = Canvas(scene, "HudCanvas").Transform;

        // The driving HUD root.
        var hud = scene.Create("GamePlay", canvas);
        hud.AddComponent(new UiRect { Stretch = true });
        gm.GamePlay = hud;
        var h = hud.Transform;

        var coins = Panel(h, "CoinPanel", V(0, 0), V(16, 16), V(190, 52), pivot: V(0, 0));
        coins.AddComponent<UiImage>();
        Rect(coins.Transform, "CoinIcon", V(0, 0.5f), V(30, 0), V(34, 34), V(0.5f, 0.5f)).AddComponent(new UiImage { Color = new Rgba(250, 200, 40), Icon = "coin", CornerRadius = 17 });
        gm.Cash_text = Label(coins.Transform, "Cash_text", "100", V(0, 0.5f), V(58, 0), V(120, 40), 28f, TextAlign.Left, pivot: V(0, 0.5f));

        var timerObj = Panel(h, "Timer_text_obj", V(0.5f, 0), V(0, 14), V(150, 54), pivot: V(0.5f, 0));
        Label(timerObj.Transform, "CountdownLabel", "00", V(0.5f, 0.5f), Vector2.Zero, V(140, 48), 34f);
        timerObj.SetActive(false);
        gm.Timer_text_obj = timerObj;

        var fireBar = Panel(h, "Fire_Bar", V(0.5f, 0), V(0, 76), V(320, 34), pivot: V(0.5f, 0));
        Rect(fireBar.Transform, "FireIcon", V(0, 0.5f), V(20, 0), V(26, 26), V(0.5f, 0.5f)).AddComponent(new UiImage { Color = new Rgba(255, 140, 40), Icon = "flame" });
        var fill = Rect(fireBar.Transform, "Fill", V(0, 0.5f), V(40, 0), V(268, 18), V(0, 0.5f));
        gm.fire_bar_image = fill.AddComponent(new UiImage { Color = new Rgba(240, 90, 30), FillMethod = FillMethod.Horizontal, CornerRadius = 6 });
        fireBar.SetActive(false);
        gm.Fire_Bar = fireBar;

        Button(h, "PauseButton", "Pause", V(1, 0), V(-16, 16), V(110, 52), gm.Pause_Resume, GameAction.Pause, "P", pivot: V(1, 0));
        var missionsButton = Button(h, "MissionsButton", "Missions", V(1, 0), V(-136, 16), V(140, 52), () => { gm.Pause_Resume(); gm.OpenMissions_Panel(); }, GameAction.Board, "M", color: new Rgba(40, 110, 190), pivot: V(1, 0));
        gm.MissionsButton = missionsButton.GameObject;
        var confirm = scene.Create("AbortConfirm").AddComponent(new AbortConfirm { Manager = gm });
        var abort = Button(h, "AbortButton", "Abort", V(1, 0), V(-136, 16), V(140, 52), confirm.Ask, GameAction.Abort, "X", color: AccentDark, pivot: V(1, 0));
        abort.GameObject.SetActive(false);
        gm.AbortButton = abort.GameObject;

        var sirenOn = Rect(h, "SirenOffPng", V(1, 0), V(-16, 80), V(52, 52), V(1, 0));
        sirenOn.AddComponent(new UiImage { Color = new Rgba(60, 110, 255, 220), Icon = "siren", CornerRadius = 26 });
        gm.SirenOffPng = sirenOn;

        // Driving controls, bottom right; walking controls replace them on foot.
        var driving = scene.Create("mobile_controls", h);
        driving.AddComponent(new UiRect { Stretch = true });
        gm.mobile_controls = driving;
        var d = driving.Transform;
        Button(d, "SirenButton", "Siren", V(1, 1), V(-16, -16), V(110, 56), gm.SireOnOff, GameAction.Siren, "L", color: new Rgba(40, 90, 200), pivot: V(1, 1));
        Button(d, "HornButton", "Horn", V(1, 1), V(-136, -16), V(110, 56), gm.Horn, GameAction.Horn, "H", color: new Rgba(90, 90, 100), pivot: V(1, 1));
        Button(d, "ResetButton", "Reset", V(1, 1), V(-256, -16), V(110, 56), gm.Reset_player, GameAction.Reset, "R", color: new Rgba(90, 90, 100), pivot: V(1, 1));
        Button(d, "GetOutButton", "Get out", V(1, 1), V(-16, -82), V(230, 56), gm.fps_Object_On, GameAction.EnterExit, "E", color: Good, pivot: V(1, 1));
        var dashPanel = Panel(h, "Dashboard", V(1, 1), V(-16, -150), V(230, 70), pivot: V(1, 1));
        var speed = Label(dashPanel.Transform, "Speed", "0", V(0, 0.5f), V(14, 0), V(110, 60), 40f, TextAlign.Right, pivot: V(0, 0.5f));
        Label(dashPanel.Transform, "Unit", "km/h", V(0, 0.5f), V(128, 6), V(60, 30), 18f, TextAlign.Left, Muted, V(0, 0.5f));
        var gear = Label(dashPanel.Transform, "Gear", "N", V(1, 0.5f), V(-12, 0), V(40, 50), 30f, TextAlign.Right, new Rgba(255, 210, 80), V(1, 0.5f));
        dashPanel.AddComponent(new Dashboard { SpeedLabel = speed, GearLabel = gear, VehicleSource = () => gm.PlayerController });

        var walking = scene.Create("joystick_controls", h);
        walking.AddComponent(new UiRect { Stretch = true });
        gm.joystick_controls = walking;
        var w = walking.Transform;
        var spray = Button(w, "water_fire", "Spray", V(1, 1), V(-16, -16), V(170, 70), gm.fire_watre, GameAction.Spray, "F / LMB", color: new Rgba(30, 130, 210), pivot: V(1, 1), fontSize: 28f);
        gm.water_fire = spray.GameObject;
        var inOut = Button(w, "in_out", "Get in", V(1, 1), V(-200, -16), V(150, 70), gm.fps_Object_On, GameAction.EnterExit, "E", color: Good, pivot: V(1, 1));
        gm.in_out = inOut.GameObject;
        var arrow = Rect(w, "water_indicator_arrow", V(1, 1), V(-70, -100), V(40, 40), V(0.5f, 1));
        arrow.AddComponent(new UiImage { Color = new Rgba(255, 230, 60), Icon = "arrow" });
        gm.water_indicator_arrow = arrow;
        // The crosshair: two thin bars at the centre of the view, where the hose points.
        var cross = Rect(w, "Crosshair", V(0.5f, 0.5f), Vector2.Zero, V(28, 28), V(0.5f, 0.5f));
        Rect(cross.Transform, "Horizontal", V(0.5f, 0.5f), Vector2.Zero, V(28, 3), V(0.5f, 0.5f)).AddComponent(new UiImage { Color = new Rgba(255, 255, 255, 210) });
        Rect(cross.Transform, "Vertical", V(0.5f, 0.5f), Vector2.Zero, V(3, 28), V(0.5f, 0.5f)).AddComponent(new UiImage { Color = new Rgba(255, 255, 255, 210) });
        Label(w, "WalkHint", "WASD walk · mouse or right stick to look · F or left click to spray · E to get back in", V(0.5f, 1), V(0, -20), V(800, 30), 18f, color: Muted, pivot: V(0.5f, 1));
        walking.SetActive(false);

        var far = Panel(h, "warning_Far", V(0.5f, 0.3f), Vector2.Zero, V(520, 50), new Rgba(160, 30, 20, 230));
        Label(far.Transform, "Text", "Don't go so far from the truck!", V(0.5f, 0.5f), Vector2.Zero, V(500, 44), 24f);
        far.SetActive(false);
        gm.warning_Far = far;

        // Mission instruction: child 0 on the way, child 1 on arrival.
        var instruction = Panel(h, "instruction_Text", V(0.5f, 0), V(0, 124), V(640, 50), new Rgba(18, 24, 38, 200), V(0.5f, 0));
        Label(instruction.Transform, "OnTheWay", "Drive to the fire — follow the yellow flag on the map", V(0.5f, 0.5f), Vector2.Zero, V(620, 44), 21f);
        Label(instruction.Transform, "Arrived", "You're there! Press E to get out and spray the fires", V(0.5f, 0.5f), Vector2.Zero, V(620, 44), 21f, color: new Rgba(255, 230, 90));
        instruction.Transform.GetChild(0).GameObject.SetActive(false);
        instruction.Transform.GetChild(1).GameObject.SetActive(false);
        instruction.SetActive(false);
        gm.instruction_Text = instruction;
        var fireOut = Panel(h, "FireOut", V(0.5f, 0), V(0, 240), V(360, 56), new Rgba(30, 120, 60, 230), V(0.5f, 0));
        var fireOutText = Label(fireOut.Transform, "Text", "Fire out!", V(0.5f, 0.5f), Vector2.Zero, V(340, 50), 28f);
        fireOut.SetActive(false);
        h.GameObject.AddComponent(new MissionHint
        {
            Manager = gm,
            Arrived = instruction.Transform.GetChild(1).GameObject.GetComponent<UiText>(),
            FireOutPanel = fireOut,
            FireOutText = fireOutText,
        });
        var indicator = Rect(h, "indicator_Arrow", V(0.5f, 0), V(0, 180), V(46, 46), V(0.5f, 0));
        indicator.AddComponent(new UiImage { Color = new Rgba(255, 230, 60), Icon = "arrow" });
        indicator.SetActive(false);
        gm.indicator_Arrow = indicator;

        // Fuel gauges (always full: fuel is never used) and the double-fuel video button.
        var fuel = Rect(h, "fuel_bar_icon", V(0, 0), V(16, 78), V(190, 14), V(0, 0));
        gm.fill_Image = fuel.AddComponent(new UiImage { Color = new Rgba(80, 200, 90), FillMethod = FillMethod.Horizontal, CornerRadius = 5 });
        gm.fuel_bar_icon = fuel;
        var fuel2 = Rect(h, "double_fuel_bar_icon", V(0, 0), V(16, 96), V(190, 8), V(0, 0));
        gm.fill_Image2 = fuel2.AddComponent(new UiImage { Color = new Rgba(60, 160, 230), FillMethod = FillMethod.Horizontal, CornerRadius = 3 });
        gm.double_fuel_bar_icon = fuel2;
        // The gauges say what they are.
        Label(fuel.Transform, "Label", "Fuel", V(1, 0.5f), V(8, 0), V(70, 20), 15f, TextAlign.Left, Muted, V(0, 0.5f));
        Label(fuel2.Transform, "Label", "Reserve", V(1, 0.5f), V(8, 0), V(70, 18), 13f, TextAlign.Left, Muted, V(0, 0.5f));
        var video = Button(h, "VideoIconFor2xFuel", "Video: 2× fuel", V(0, 0), V(16, 110), V(170, 36), gm.WatchVideoAdForFreeFuel, GameAction.Video, "V", new Rgba(90, 60, 160), V(0, 0), 18f);
        gm.VideoIconFor2xFuel = video.GameObject;
        var banner = Rect(h, "smartBanner", V(0.5f, 1), Vector2.Zero, V(468, 0), V(0.5f, 1));
        banner.SetActive(false);
        gm.smartBanner = banner;

        // Minimap, bottom left: child 0 marks its corner, child 1 is the canvas (frame and map) that missions show.
        var mini = scene.Create("MiniMap", h);
        mini.AddComponent(new UiRect { Anchor = V(0, 1), Pivot = V(0, 1), Offset = V(16, -16), Size = V(230, 230) });
        scene.Create("Corner", mini.Transform).AddComponent(new UiRect { Stretch = true });
        var mapCanvas = scene.Create("MiniMapCanvas", mini.Transform);
        mapCanvas.AddComponent(new UiCanvas());
        mapCanvas.AddComponent(new UiRect { Stretch = true });
        var frame = Rect(mapCanvas.Transform, "Frame", V(0.5f, 0.5f), Vector2.Zero, V(238, 238));
        frame.AddComponent(new UiImage { Color = new Rgba(18, 24, 38, 220), CornerRadius = 14 });
        var mapArea = scene.Create("Map", mapCanvas.Transform);
        mapArea.AddComponent(new UiRect { Stretch = true });
        var view = mapArea.AddComponent(new UiMapView());
        mini.AddComponent(new MiniMapController
        {
            View = view,
            TargetSource = () => gm.Player,
            MissionPointSource = gm.RunningGoal,
        });
        gm.MiniMap = mini;

        // Incoming call.
        var call = Panel(canvas, "mission_Call_Object", V(0.5f, 0.42f), Vector2.Zero, V(640, 300));
        call.AddComponent(new RingOnShow { Clip = ring });
        Label(call.Transform, "Title", "Incoming emergency call", V(0.5f, 0), V(0, 16), V(600, 44), 30f, color: new Rgba(255, 120, 90), pivot: V(0.5f, 0));
        for (int i = 0; i < missions.Count; i++)
        {
            var text = Label(call.Transform, "missions_Text_Object_" + (i + 1), missions[i].Call, V(0.5f, 0), V(0, 70), V(600, 140), 22f, pivot: V(0.5f, 0));
            text.GameObject.SetActive(false);
            gm.missions_Text_Object[i] = text.GameObject;
        }
        Button(call.Transform, "AcceptButton", "Accept", V(0.5f, 1), V(-120, -18), V(210, 60), gm.Accept, GameAction.Accept, "Enter", Good, V(0.5f, 1), 26f);
        Button(call.Transform, "DeclineButton", "Decline", V(0.5f, 1), V(120, -18), V(210, 60), gm.Decline, GameAction.Decline, "Backspace", AccentDark, V(0.5f, 1), 26f);
        call.SetActive(false);
        gm.mission_Call_Object = call;

        BuildPausePanels(scene, canvas, gm, missions, confirm);
        BuildEndPanels(canvas, gm);

        var black = FullScreen(canvas, "blackScreen", Rgba.Black);
        Label(black.Transform, "Text", "Rescue crew on the way…", V(0.5f, 0.5f), Vector2.Zero, V(600, 50), 28f, color: Muted);
        black.SetActive(false);
        gm.blackScreen = black;
        var respawnPanel = FullScreen(canvas, "water_respwan_panel", new Rgba(10, 30, 60));
        Label(respawnPanel.Transform, "Text", "Restarting…", V(0.5f, 0.5f), Vector2.Zero, V(600, 50), 30f);
        respawnPanel.SetActive(false);
        gm.water_respwan_panel = respawnPanel;
        var reward = Panel(canvas, "reward_video_panel", V(0.5f, 0.5f), Vector2.Zero, V(480, 220));
        Label(reward.Transform, "Text", "Watch a video for a reward?", V(0.5f, 0), V(0, 30), V(440, 40), 24f, pivot: V(0.5f, 0));
        Button(reward.Transform, "WatchButton", "Watch", V(0.5f, 1), V(-100, -20), V(170, 56), gm.DoubleCoins, GameAction.Accept, "Enter", Good, V(0.5f, 1));
        Button(reward.Transform, "BackButton", "Back", V(0.5f, 1), V(100, -20), V(170, 56), gm.back, GameAction.Decline, "Backspace", AccentDark, V(0.5f, 1));
        reward.SetActive(false);
        gm.reward_video_panel = reward;

        var loading = FullScreen(canvas, "StartDummyLoading", new Rgba(120, 22, 18));
        Label(loading.Transform, "Title", GameScenes.Title, V(0.5f, 0.42f), Vector2.Zero, V(900, 80), 54f);
        var caption = Label(loading.Transform, "Text", "Getting the crew ready…", V(0.5f, 0.56f), Vector2.Zero, V(600, 40), 24f, color: Muted);
        // The progress ring counts up while the crew gets ready (the cover lifts after a second): a radial fill
        // between a dark disc and a smaller one in the cover's colour.
        Rect(loading.Transform, "RingBack", V(0.5f, 0.72f), Vector2.Zero, V(100, 100)).AddComponent(new UiImage { Color = new Rgba(60, 10, 8), CornerRadius = 50f });
        var progressRing = Rect(loading.Transform, "loadingBar", V(0.5f, 0.72f), Vector2.Zero, V(100, 100));
        progressRing.AddComponent(new UiImage { Color = new Rgba(255, 200, 60), CornerRadius = 50f, FillMethod = FillMethod.Radial, FillAmount = 0f });
        Rect(loading.Transform, "RingHole", V(0.5f, 0.72f), Vector2.Zero, V(78, 78)).AddComponent(new UiImage { Color = new Rgba(120, 22, 18), CornerRadius = 39f });
        var percent = Label(loading.Transform, "textIndicator", "0%", V(0.5f, 0.72f), Vector2.Zero, V(78, 30), 20f);
        loading.AddComponent(new World.Radial { loadingBar = progressRing, textIndicator = percent.GameObject, textLoading = caption.GameObject, currentAmount = 0f, speed = 105f });
        gm.StartDummyLoading = loading;

        var help = Panel(canvas, "HelpPanel", V(0.5f, 0.5f), Vector2.Zero, V(760, 500), new Rgba(12, 16, 28, 240));
        Label(help.Transform, "Title", "Controls (F1 to close)", V(0.5f, 0), V(0, 16), V(700, 40), 28f, pivot: V(0.5f, 0));
        Label(help.Transform, "Body", HelpText, V(0.5f, 0), V(0, 66), V(700, 420), 19f, TextAlign.Left, pivot: V(0.5f, 0));
        help.SetActive(false);
        scene.Create("Help").AddComponent(new HelpOverlay { Panel = help });
        Label(h, "HelpHint", "F1: controls", V(0, 0), V(16, 152), V(160, 24), 16f, TextAlign.Left, Muted, V(0, 0));
    }

    public const string HelpText =
        "Driving: W/S or ↑/↓ accelerate and brake (hold S to reverse), A/D or ←/→ steer, Space handbrake\n" +
        "C change camera · B look back · R reset the truck · H horn · L lights and siren\n" +
        "E get out with the hose / get back in\n" +
        "On foot: WASD walk, the mouse looks around, F or left click to start/stop spraying\n" +
        "Missions: Enter accept a call, Backspace decline, M mission board, X abort\n" +
        "P or Esc pause · F11 or Alt+Enter fullscreen\n" +
        "Gamepad: triggers drive, left stick steers, A accept, B decline, X handbrake, Y get out/in,\n" +
        "RB spray, LB horn, D-pad up siren, Start pause, Back mission board\n\n" +
        "Put out every fire before the countdown ends. More time left, more stars: 200 coins a star.\n" +
        "Other calls: drive to the blue banner, take the lit gates in order, or chase a car (stay close, get there first).\n" +
        "The yellow line on the map and the marker over the goal show the way. Coin boxes on the roads pay 150.";

    private const int BoardColumns = 7;

    private static void BuildPausePanels(Scene scene, Transform canvas, GameManager gm, IReadOnlyList<BoardEntry> missions, AbortConfirm confirm)
    {
        var pause = Panel(canvas, "PausePanel", V(0.5f, 0.5f), Vector2.Zero, V(420, 536));
        Label(pause.Transform, "Title", "Paused", V(0.5f, 0), V(0, 18), V(380, 50), 38f, pivot: V(0.5f, 0));
        var p = pause.Transform;
        var items = new List<UiButton>
        {
            Button(p, "ResumeButton", "Resume", V(0.5f, 0), V(0, 90), V(300, 56), gm.Pause_Resume, GameAction.Pause, "P / Esc", Good, V(0.5f, 0)),
            Button(p, "BoardButton", "Mission board", V(0.5f, 0), V(0, 156), V(300, 56), gm.OpenMissions_Panel, GameAction.Board, "M", new Rgba(40, 110, 190), V(0.5f, 0)),
            Button(p, "PauseAbortButton", "Abort mission", V(0.5f, 0), V(0, 222), V(300, 56), confirm.Ask, GameAction.Abort, "X", AccentDark, V(0.5f, 0)),
            Button(p, "MenuButton", "Main menu", V(0.5f, 0), V(0, 288), V(300, 56), gm.BackToMainMenu, GameAction.MainMenu, "Q", new Rgba(90, 90, 100), V(0.5f, 0)),
            Button(p, "GarageButton", "Garage", V(0.5f, 0), V(0, 354), V(300, 56), gm.BackToGarage, GameAction.Garage, "G", new Rgba(90, 90, 100), V(0.5f, 0)),
        };
        var settings = SettingsScreenBuilder.Build(canvas);
        items.Add(Button(p, "PauseSettingsButton", "Settings", V(0.5f, 0), V(0, 420), V(300, 56), () => settings.Open(pause), GameAction.Settings, "F2", new Rgba(90, 90, 100), V(0.5f, 0)));
        Label(p, "NavHint", "Up / Down to choose · Enter to press", V(0.5f, 1), V(0, -10), V(380, 22), 15f, color: Muted, pivot: V(0.5f, 1));
        var navigator = pause.AddComponent(new Frontend.MenuNavigator { Items = items.ToArray() });
        pause.SetActive(false);
        gm.PausePanel = pause;

        var quit = Panel(canvas, "Quit_panel", V(0.5f, 0.5f), Vector2.Zero, V(460, 220));
        Label(quit.Transform, "Title", "Quit the game?", V(0.5f, 0), V(0, 30), V(420, 50), 34f, pivot: V(0.5f, 0));
        Button(quit.Transform, "QuitYes", "Quit", V(0.5f, 1), V(-110, -24), V(180, 58), gm.Quit_Yes, GameAction.Confirm, "Enter", Accent, V(0.5f, 1));
        Button(quit.Transform, "QuitNo", "Keep playing", V(0.5f, 1), V(110, -24), V(180, 58), gm.Quit, GameAction.Decline, "Backspace", Good, V(0.5f, 1), 20f);
        quit.SetActive(false);
        gm.Quit_panel = quit;

        var ask = Panel(canvas, "AbortConfirmPanel", V(0.5f, 0.5f), Vector2.Zero, V(520, 230));
        Label(ask.Transform, "Title", "Abort this mission?", V(0.5f, 0), V(0, 26), V(480, 50), 32f, pivot: V(0.5f, 0));
        Label(ask.Transform, "Text", "Back to free driving, with no stars for this call.", V(0.5f, 0), V(0, 80), V(480, 30), 18f, color: Muted, pivot: V(0.5f, 0));
        Button(ask.Transform, "AbortYes", "Abort", V(0.5f, 1), V(-120, -24), V(200, 58), confirm.Confirm, GameAction.Confirm, "Enter", AccentDark, V(0.5f, 1));
        Button(ask.Transform, "AbortNo", "Keep playing", V(0.5f, 1), V(120, -24), V(200, 58), confirm.KeepPlaying, GameAction.Decline, "Backspace", Good, V(0.5f, 1), 20f);
        ask.SetActive(false);
        confirm.Panel = ask;

        var board = Panel(canvas, "missions_panel", V(0.5f, 0.5f), Vector2.Zero, V(960, 620));
        Label(board.Transform, "Title", "Mission board", V(0.5f, 0), V(0, 16), V(600, 50), 36f, pivot: V(0.5f, 0));
        Label(board.Transform, "Hint", "Arrows to choose · Enter to open · or click", V(0.5f, 0), V(0, 58), V(600, 24), 16f, color: Muted, pivot: V(0.5f, 0));
        var entries = new UiButton[missions.Count];
        var records = new UiText[missions.Count];
        for (int i = 0; i < missions.Count; i++)
        {
            int index = i;
            int col = i % BoardColumns, row = i / BoardColumns;
            var b = Button(board.Transform, "MissionEntry" + (i + 1), $"{i + 1}. {missions[i].Scene}", V(0, 0), V(26 + col * 130, 84 + row * 76), V(124, 68),
                () => gm.Open_Description_panel(index), color: new Rgba(50, 70, 110), pivot: V(0, 0), fontSize: 15f);
            entries[i] = b;
            // Best stars and the time limit along the tile's foot.
            records[i] = Label(b.Transform, "Record", "", V(0.5f, 1), V(0, -3), V(120, 18), 13f, color: new Rgba(255, 215, 90), pivot: V(0.5f, 1));
        }
        Button(board.Transform, "CloseBoard", "Back", V(0.5f, 1), V(0, -20), V(220, 54), gm.OpenMissions_Panel_close, GameAction.Decline, "Backspace", AccentDark, V(0.5f, 1));
        board.SetActive(false);
        gm.missions_panel = board;
        // The pause panel's keys stand still while something over it is open.
        navigator.Blockers = [board, ask, settings.GameObject, quit];

        // As big as the board, so the tiles are not seen through it.
        var description = Panel(canvas, "description_panel", V(0.5f, 0.5f), Vector2.Zero, V(960, 620), new Rgba(24, 32, 52, 255));
        for (int i = 0; i < missions.Count; i++)
        {
            var text = Label(description.Transform, "missions_Text_Object_new_" + (i + 1), $"Mission {i + 1}: {missions[i].Place}\n{missions[i].Report}",
                V(0.5f, 0), V(0, 24), V(600, 170), 22f, pivot: V(0.5f, 0));
            text.GameObject.SetActive(false);
            gm.missions_Text_Object_new[i] = text.GameObject;
        }
        Button(description.Transform, "StartMission", "Start mission", V(0.5f, 1), V(-120, -20), V(220, 58), gm.Select_Mission, GameAction.Accept, "Enter", Good, V(0.5f, 1));
        Button(description.Transform, "CloseDescription", "Close", V(0.5f, 1), V(120, -20), V(220, 58), gm.close_description_panel, GameAction.Decline, "Backspace", AccentDark, V(0.5f, 1));
        description.SetActive(false);
        gm.description_panel = description;
        board.AddComponent(new BoardNavigator { Entries = entries, Description = description, Columns = BoardColumns });
        board.AddComponent(new BoardTiles { Manager = gm, Records = records, Tiles = entries.Select(e => e.GameObject).ToArray(), Description = description });
        _ = scene;
    }

    private static void BuildEndPanels(Transform canvas, GameManager gm)
    {
        var complete = Panel(canvas, "M_complete_Panel", V(0.5f, 0.5f), Vector2.Zero, V(560, 380));
        Label(complete.Transform, "Title", "Mission complete!", V(0.5f, 0), V(0, 20), V(500, 56), 40f, color: new Rgba(120, 230, 140), pivot: V(0.5f, 0));
        for (int s = 0; s < 3; s++)
        {
            var picture = Rect(complete.Transform, $"Stars{s + 1}", V(0.5f, 0), V(0, 90), V(300, 70), V(0.5f, 0));
            for (int k = 0; k < 3; k++)
            {
                var star = Rect(picture.Transform, "Star" + k, V(0.5f, 0.5f), V(-80 + k * 80, 0), V(64, 64));
                star.AddComponent(new UiImage { Color = k <= s ? new Rgba(255, 210, 40) : new Rgba(80, 80, 90), Icon = "star" });
            }
            picture.SetActive(false);
            gm.stars[s] = picture;
        }
        gm.cash_on_MC = Label(complete.Transform, "cash_on_MC", "You won 0", V(0.5f, 0), V(0, 176), V(500, 44), 30f, color: new Rgba(250, 210, 60), pivot: V(0.5f, 0));
        Button(complete.Transform, "ContinueComplete", "Continue", V(0.5f, 1), V(-150, -24), V(180, 58), gm.ContinueAD_Complete, GameAction.Accept, "Enter", Good, V(0.5f, 1));
        Button(complete.Transform, "RestartComplete", "Back to town", V(0.5f, 1), V(40, -24), V(150, 58), gm.Restart_Mission, GameAction.Restart, "T", new Rgba(90, 90, 100), V(0.5f, 1));
        gm.DoubleCoinsButton = Button(complete.Transform, "DoubleCoins", "2× coins", V(0.5f, 1), V(205, -24), V(130, 58), gm.DoubleCoins, GameAction.Video, "V", new Rgba(90, 60, 160), V(0.5f, 1), 18f).GameObject;
        complete.SetActive(false);
        gm.M_complete_Panel = complete;

        var failed = Panel(canvas, "M_failed_Panel", V(0.5f, 0.5f), Vector2.Zero, V(520, 300));
        Label(failed.Transform, "Title", "Mission failed", V(0.5f, 0), V(0, 24), V(480, 56), 40f, color: new Rgba(255, 110, 90), pivot: V(0.5f, 0));
        Label(failed.Transform, "Text", "The fire got away this time.", V(0.5f, 0), V(0, 96), V(480, 40), 24f, color: Muted, pivot: V(0.5f, 0));
        Button(failed.Transform, "ContinueFail", "Continue", V(0.5f, 1), V(-110, -24), V(190, 58), gm.ContinueAD_Fail, GameAction.Accept, "Enter", Good, V(0.5f, 1));
        Button(failed.Transform, "RestartFail", "Back to town", V(0.5f, 1), V(110, -24), V(190, 58), gm.Restart_Mission, GameAction.Restart, "T", new Rgba(90, 90, 100), V(0.5f, 1));
        failed.SetActive(false);
        gm.M_failed_Panel = failed;
    }
}
