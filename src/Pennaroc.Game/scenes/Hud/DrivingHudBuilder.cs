/*
 * Builds the HUD shown during play under one full-window object, which is both stored in the
 * manager and returned. Each helper adds one region and writes the objects that other code
 * switches or updates into the manager's fields, so the manager must exist first. Parts that
 * depend on the state of play start hidden, while the driving controls start visible. Values that
 * can change later, such as the current vehicle, are passed as functions and read when needed.
 * Some parts are found by child index, so the order in which children are created matters.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Minimap;
using Pennaroc.Game.Platform.Vehicles;
using static Pennaroc.Game.Scenes.Hud.HudLook;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Hud;

/// <summary>The driving HUD: coins, countdown, fire bar, the top buttons, the driving and walking controls, the minimap.</summary>
public static class DrivingHudBuilder
{
    public static GameObject Build(Transform canvas, GameManager gm, AbortConfirm confirm)
    {
        var hud = FullWindow(canvas, "GamePlay");
        // Stored before the helpers run, so the field is set while the parts are being added.
        gm.GamePlay = hud;
        var h = hud.Transform;
        BuildTop(h, gm, confirm);
        BuildDriving(h, gm);
        BuildWalking(h, gm);
        BuildMessages(h, gm);
        BuildFuel(h, gm);
        BuildMiniMap(h, gm);
        return hud;
    }

    private static void BuildTop(Transform h, GameManager gm, AbortConfirm confirm)
    {
        var coins = Panel(h, "CoinPanel", V(0, 0), V(16, 16), V(190, 52), pivot: V(0, 0));
        // The icon is placed by its centre, 30 px in, so it covers 13 to 47 and clears the text
        // that starts at 58. A radius of 17 is half its size, which makes it a disc.
        Rect(coins.Transform, "CoinIcon", V(0, 0.5f), V(30, 0), V(34, 34), V(0.5f, 0.5f))
            .AddComponent(new UiImage { Color = Gold, Icon = "coin", CornerRadius = 17 });
        gm.Cash_text = Label(coins.Transform, "Cash_text", "100", V(0, 0.5f), V(58, 0), V(120, 40), 28f, TextAlign.Left, pivot: V(0, 0.5f));

        // The countdown covers 14 to 68 px from the top and the fire bar 76 to 110, so both can be
        // shown together.
        var timerObj = Panel(h, "Timer_text_obj", V(0.5f, 0), V(0, 14), V(150, 54), pivot: V(0.5f, 0));
        Label(timerObj.Transform, "CountdownLabel", "00", V(0.5f, 0.5f), V(0, 0), V(140, 48), 34f);
        timerObj.SetActive(false);
        gm.Timer_text_obj = timerObj;

        var fireBar = Panel(h, "Fire_Bar", V(0.5f, 0), V(0, 76), V(320, 34), pivot: V(0.5f, 0));
        Rect(fireBar.Transform, "FireIcon", V(0, 0.5f), V(20, 0), V(26, 26), V(0.5f, 0.5f))
            .AddComponent(new UiImage { Color = new Rgba(255, 140, 40), Icon = "flame" });
        // Pivoted on its left edge, the fill runs from 40 to 308 inside the 320 px bar, leaving
        // the icon's 7 to 33 free.
        var fill = Rect(fireBar.Transform, "Fill", V(0, 0.5f), V(40, 0), V(268, 18), V(0, 0.5f));
        // The manager gets the image component here, and the whole panel through Fire_Bar below:
        // one for the fill, one for showing and hiding.
        gm.fire_bar_image = fill.AddComponent(new UiImage
        {
            Color = new Rgba(240, 90, 30),
            FillMethod = FillMethod.Horizontal,
            CornerRadius = 6
        });
        fireBar.SetActive(false);
        gm.Fire_Bar = fireBar;

        var top = V(1, 0);
        new HudButton("PauseButton", "Pause", gm.Pause_Resume, GameAction.Pause, Accent)
        { Anchor = top, Offset = V(-16, 16), Size = V(110, 52) }.Build(h);
        // Offset -136 is Pause's 16 px margin plus its 110 px width and a 10 px gap. A wider Pause
        // button means moving this one and Abort.
        gm.MissionsButton = new HudButton("MissionsButton", "Missions", gm.OpenBoardFromDriving,
            GameAction.Board, Blue)
        { Anchor = top, Offset = V(-136, 16), Size = V(140, 52) }.Build(h).GameObject;
        // Abort has the same place and size as Missions and starts hidden, so whoever shows one
        // has to hide the other. The click only asks. The dialog is attached to this same
        // AbortConfirm later, by PauseScreenBuilder, so both builders must be given one instance.
        var abort = new HudButton("AbortButton", "Abort", confirm.Ask, GameAction.Abort, AccentDark)
        { Anchor = top, Offset = V(-136, 16), Size = V(140, 52) }.Build(h);
        abort.GameObject.SetActive(false);
        gm.AbortButton = abort.GameObject;

        // Starts 80 px down, 12 px under the row of buttons, which ends at 68. It is left visible
        // here, unlike the other switched parts above.
        var sirenOn = Rect(h, "SirenOffPng", V(1, 0), V(-16, 80), V(52, 52), V(1, 0));
        sirenOn.AddComponent(new UiImage { Color = new Rgba(60, 110, 255, 220), Icon = "siren", CornerRadius = 26 });
        gm.SirenOffPng = sirenOn;
        Label(h, "HelpHint", "F1: controls", V(0, 0), V(16, 152), V(160, 24), 16f, TextAlign.Left, Muted, V(0, 0));
    }

    /// <summary>Driving controls, bottom right, with the dashboard over them; walking controls replace them on foot.</summary>
    private static void BuildDriving(Transform h, GameManager gm)
    {
        var driving = FullWindow(h, "mobile_controls");
        gm.mobile_controls = driving;
        var d = driving.Transform;
        // These three buttons keep HudButton's default bottom right anchor and 110 by 56 size.
        // Steps of 120 px therefore leave 10 px gaps: Siren covers -126 to -16, Horn -246 to -136.
        new HudButton("SirenButton", "Siren", gm.SireOnOff, GameAction.Siren, new Rgba(40, 90, 200)) { Offset = V(-16, -16) }.Build(d);
        new HudButton("HornButton", "Horn", gm.Horn, GameAction.Horn, Grey) { Offset = V(-136, -16) }.Build(d);
        new HudButton("ResetButton", "Reset", gm.Reset_player, GameAction.Reset, Grey) { Offset = V(-256, -16) }.Build(d);
        // Its 230 px width spans Siren, Horn and the gap between them (110 + 10 + 110), and its
        // foot at -82 is 10 px above their tops at -72.
        new HudButton("GetOutButton", "Get out", gm.fps_Object_On, GameAction.EnterExit, Good)
        { Offset = V(-16, -82), Size = V(230, 56) }.Build(d);
        // The parent is the HUD itself, not mobile_controls, so hiding the driving controls does
        // not hide the dashboard. Its foot at -150 is 12 px above the Get out button.
        var dashPanel = Panel(h, "Dashboard", V(1, 1), V(-16, -150), V(230, 70), pivot: V(1, 1));
        var speed = Label(dashPanel.Transform, "Speed", "0", V(0, 0.5f), V(14, 0), V(110, 60), 40f, TextAlign.Right, pivot: V(0, 0.5f));
        Label(dashPanel.Transform, "Unit", "km/h", V(0, 0.5f), V(128, 6), V(60, 30), 18f, TextAlign.Left, Muted, V(0, 0.5f));
        var gear = Label(dashPanel.Transform, "Gear", "N", V(1, 0.5f), V(-12, 0), V(40, 50), 30f, TextAlign.Right, new Rgba(255, 210, 80),
            V(1, 0.5f));
        // The vehicle comes through a function that reads PlayerController at each call, so the
        // dashboard follows a player vehicle that is set or replaced after the HUD is built.
        dashPanel.AddComponent(new Dashboard { SpeedLabel = speed, GearLabel = gear, VehicleSource = () => gm.PlayerController });
    }

    /// <summary>
    /// Everything here hangs under joystick_controls, so one switch shows or hides the whole set.
    /// The manager also gets the spray button, the get-in button and the water arrow, to switch
    /// them separately.
    /// </summary>
    private static void BuildWalking(Transform h, GameManager gm)
    {
        var walking = FullWindow(h, "joystick_controls");
        gm.joystick_controls = walking;
        var w = walking.Transform;
        gm.water_fire = new HudButton("water_fire", "Spray", gm.fire_watre, GameAction.Spray, new Rgba(30, 130, 210))
        { Offset = V(-16, -16), Size = V(170, 70), FontSize = 28f }.Build(w).GameObject;
        // Runs the same manager method on the same key as Get out, so that method has to handle
        // both directions. The buttons sit under different parents, each shown with its own set of
        // controls.
        gm.in_out = new HudButton("in_out", "Get in", gm.fps_Object_On, GameAction.EnterExit, Good)
        { Offset = V(-200, -16), Size = V(150, 70) }.Build(w).GameObject;
        var arrow = Rect(w, "water_indicator_arrow", V(1, 1), V(-70, -100), V(40, 40), V(0.5f, 1));
        arrow.AddComponent(new UiImage { Color = Yellow, Icon = "arrow" });
        gm.water_indicator_arrow = arrow;
        // The crosshair: two thin bars at the centre of the view, where the hose points.
        var cross = Rect(w, "Crosshair", V(0.5f, 0.5f), V(0, 0), V(28, 28), V(0.5f, 0.5f));
        var white = new Rgba(255, 255, 255, 210);
        Rect(cross.Transform, "Horizontal", V(0.5f, 0.5f), V(0, 0), V(28, 3), V(0.5f, 0.5f)).AddComponent(new UiImage { Color = white });
        Rect(cross.Transform, "Vertical", V(0.5f, 0.5f), V(0, 0), V(3, 28), V(0.5f, 0.5f)).AddComponent(new UiImage { Color = white });
        Label(w, "WalkHint", "WASD walk · mouse or right stick to look · F or left click to spray · E to get back in", V(0.5f, 1),
            V(0, -20),
            V(800, 30), 18f, color: Muted, pivot: V(0.5f, 1));
        // Hidden while mobile_controls stays on: the HUD starts in its driving state.
        walking.SetActive(false);
    }

    /// <summary>The too-far warning, the mission instruction (child 0 on the way, child 1 on arrival), "fire out" and the arrow.</summary>
    private static void BuildMessages(Transform h, GameManager gm)
    {
        // Anchored at 30% of the window's height rather than at a fixed distance from the top, so
        // it moves with the window's size.
        var far = Panel(h, "warning_Far", V(0.5f, 0.3f), V(0, 0), V(520, 50), new Rgba(160, 30, 20, 230));
        Label(far.Transform, "Text", "Don't go so far from the truck!", V(0.5f, 0.5f), V(0, 0), V(500, 44), 24f);
        far.SetActive(false);
        gm.warning_Far = far;

        var instruction = Panel(h, "instruction_Text", V(0.5f, 0), V(0, 124), V(640, 50), new Rgba(18, 24, 38, 200), V(0.5f, 0));
        Label(instruction.Transform, "OnTheWay", "Drive to the fire — follow the yellow flag on the map", V(0.5f, 0.5f), V(0, 0),
            V(620, 44), 21f);
        Label(instruction.Transform, "Arrived", "You're there! Press E to get out and spray the fires", V(0.5f, 0.5f), V(0, 0), V(620, 44),
            21f,
            color: new Rgba(255, 230, 90));
        // Both lines are switched off as well as the panel, so showing the panel alone gives an
        // empty box: the code that shows it must also switch on one child. The indexes follow the
        // order of the two labels above, so keep new children after them.
        instruction.Transform.GetChild(0).GameObject.SetActive(false);
        instruction.Transform.GetChild(1).GameObject.SetActive(false);
        instruction.SetActive(false);
        gm.instruction_Text = instruction;
        // At the top while no mission runs, where the countdown then shows: what to do until a call comes in.
        var free = Panel(h, "FreeDrivingHint", V(0.5f, 0), V(0, 16), V(640, 50), new Rgba(18, 24, 38, 200), V(0.5f, 0));
        // Created empty: the text comes from MissionHint, which gets this label below.
        var freeText = Label(free.Transform, "Text", "", V(0.5f, 0.5f), V(0, 0), V(620, 44), 21f);
        free.SetActive(false);
        var fireOut = Panel(h, "FireOut", V(0.5f, 0), V(0, 240), V(360, 56), new Rgba(30, 120, 60, 230), V(0.5f, 0));
        var fireOutText = Label(fireOut.Transform, "Text", "Fire out!", V(0.5f, 0.5f), V(0, 0), V(340, 50), 28f);
        fireOut.SetActive(false);
        // Sits on the HUD's root, which stays active here, and not on one of the hidden panels it
        // is handed. The references are taken once, now, so the panels and labels must be built
        // before this.
        h.GameObject.AddComponent(new MissionHint
        {
            Manager = gm,
            Arrived = instruction.Transform.GetChild(1).GameObject.GetComponent<UiText>(),
            FireOutPanel = fireOut,
            FireOutText = fireOutText,
            FreeDriving = free,
            FreeDrivingLabel = freeText,
        });
        // Under the banner while the way lies behind the truck (the route guide shows it).
        var turn = Panel(h, "TurnRoundCue", V(0.5f, 0), V(0, 180), V(420, 46), new Rgba(190, 110, 20, 235), V(0.5f, 0));
        Rect(turn.Transform, "Icon", V(0, 0.5f), V(28, 0), V(30, 30), V(0.5f, 0.5f))
            .AddComponent(new UiImage { Color = new Rgba(255, 255, 255), Icon = "arrow" });
        // Shifted 16 px right of centre to make room for the icon, which covers 13 to 43 px from
        // the panel's left edge.
        Label(turn.Transform, "Text", "Turn round: the way is behind you", V(0.5f, 0.5f), V(16, 0), V(370, 40), 21f);
        turn.SetActive(false);
        // Starts 180 px down like the turn cue and is as tall, so both end at 226, clear of the
        // "Fire out!" panel at 240. Keep this in mind when moving either one.
        var indicator = Rect(h, "indicator_Arrow", V(0.5f, 0), V(0, 180), V(46, 46), V(0.5f, 0));
        indicator.AddComponent(new UiImage { Color = Yellow, Icon = "arrow" });
        indicator.SetActive(false);
        gm.indicator_Arrow = indicator;
    }

    /// <summary>Fuel gauges (always full: fuel is never used) and the double-fuel video button.</summary>
    private static void BuildFuel(Transform h, GameManager gm)
    {
        // The top left corner is stacked by hand: coins to 68, this gauge 78 to 92, the second 96
        // to 104, the video button 110 to 146, then the help hint at 152. A taller item pushes all
        // those below it.
        var fuel = Rect(h, "fuel_bar_icon", V(0, 0), V(16, 78), V(190, 14), V(0, 0));
        gm.fill_Image = fuel.AddComponent(new UiImage
        {
            Color = new Rgba(80, 200, 90),
            FillMethod = FillMethod.Horizontal,
            CornerRadius = 5
        });
        gm.fuel_bar_icon = fuel;
        var fuel2 = Rect(h, "double_fuel_bar_icon", V(0, 0), V(16, 96), V(190, 8), V(0, 0));
        gm.fill_Image2 = fuel2.AddComponent(new UiImage
        {
            Color = new Rgba(60, 160, 230),
            FillMethod = FillMethod.Horizontal,
            CornerRadius = 3
        });
        gm.double_fuel_bar_icon = fuel2;
        // Anchored to the gauge's right edge but pivoted on its own left, so the text starts 8 px
        // outside the bar and is not covered by the fill.
        Label(fuel.Transform, "Label", "Fuel", V(1, 0.5f), V(8, 0), V(70, 20), 15f, TextAlign.Left, Muted, V(0, 0.5f));
        Label(fuel2.Transform, "Label", "Reserve", V(1, 0.5f), V(8, 0), V(70, 18), 13f, TextAlign.Left, Muted, V(0, 0.5f));
        gm.VideoIconFor2xFuel = new HudButton("VideoIconFor2xFuel", "Video: 2× fuel", gm.WatchVideoAdForFreeFuel, GameAction.Video, Violet)
        { Anchor = V(0, 0), Offset = V(16, 110), Size = V(170, 36), FontSize = 18f }.Build(h).GameObject;
        // Made with no height, so it covers nothing even when switched on, until something gives
        // it one.
        var banner = Rect(h, "smartBanner", V(0.5f, 1), V(0, 0), V(468, 0), V(0.5f, 1));
        banner.SetActive(false);
        gm.smartBanner = banner;
    }

    /// <summary>Minimap, bottom left: child 0 marks its corner, child 1 is the canvas (frame and map) that missions show.</summary>
    private static void BuildMiniMap(Transform h, GameManager gm)
    {
        // The HUD's root must already belong to a scene, as the objects below are created through
        // it.
        var scene = h.GameObject.Scene!;
        var mini = scene.Create("MiniMap", h);
        mini.AddComponent(new UiRect { Anchor = V(0, 1), Pivot = V(0, 1), Offset = V(16, -16), Size = V(230, 230) });
        // Created before the canvas so that it becomes child 0 and the canvas child 1.
        scene.Create("Corner", mini.Transform).AddComponent(new UiRect { Stretch = true });
        var mapCanvas = scene.Create("MiniMapCanvas", mini.Transform);
        mapCanvas.AddComponent(new UiCanvas());
        mapCanvas.AddComponent(new UiRect { Stretch = true });
        // 238 px centred on a 230 px map leaves a 4 px border on each side.
        var frame = Rect(mapCanvas.Transform, "Frame", V(0.5f, 0.5f), V(0, 0), V(238, 238));
        frame.AddComponent(new UiImage { Color = new Rgba(18, 24, 38, 220), CornerRadius = 14 });
        var mapArea = scene.Create("Map", mapCanvas.Transform);
        mapArea.AddComponent(new UiRect { Stretch = true });
        var view = mapArea.AddComponent(new UiMapView());
        // The controller is on the minimap's root, so hiding the canvas child does not switch off
        // the controller's own object. Player is read at each call, so a change between truck and
        // walker is picked up without rebuilding.
        mini.AddComponent(new MiniMapController { View = view, TargetSource = () => gm.Player, MissionPointSource = gm.RunningGoal });
        gm.MiniMap = mini;
    }
}
