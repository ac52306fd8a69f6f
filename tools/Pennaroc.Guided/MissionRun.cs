using System.Globalization;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.App;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Scenes;

namespace Pennaroc.Guided;

/// <summary>Where a run starts: the fire station, or a random lane of the town picked by the run's seed.</summary>
internal readonly record struct Start(string Name, int Lane)
{
    public static readonly Start Station = new("station", -1);
    public bool IsStation => Lane < 0;
}

internal sealed record RunResult(int Mission, string Start, int Seed, bool Won, int Stars, int SecondsUsed, int Countdown,
    int StuckEvents, int Resets, bool StuckAtEnd, string Ending);

/// <summary>
/// One mission played once: the game headless on a manual clock and a fresh in-memory save, the truck put at its
/// start, the mission taken from the board as a player does, then driven by <see cref="GuidedDriver"/> until the win
/// or the failure panel shows (or the countdown is long past).
/// </summary>
internal static class MissionRun
{
    private const float Dt = 1f / 60f;

    private static readonly System.Reflection.FieldInfo[] ThreadStatics =
        new[] { typeof(GameManager).Assembly, typeof(GameEngine).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            .Where(f => f.IsDefined(typeof(ThreadStaticAttribute), inherit: false))
            .ToArray();

    public static RunResult Play(int mission, Start start, int seed, bool drivingHelp,
        Action<GameEngine, GameManager, GuidedDriver>? trace = null)
    {
        // A fresh start of the program on this thread: the game's singletons and flags at their defaults.
        foreach (var f in ThreadStatics) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        using var store = SettingsStore.InMemory();
        store.Set(SavedKeys.PolicyCheck, 1);
        // The driving help is on by default, as a player gets it; off, the table measures the guidance and the missions alone.
        store.SetInt(OptionTable.DrivingHelp.Key, drivingHelp ? 1 : 0);
        using var log = new Log(echoToConsole: false);
        var engine = new GameEngine(new EngineServices
        {
            Settings = store,
            Log = log,
            RandomSeed = seed,
            Input = GameInput.Catalog,
            Device = new FixedDeviceInfo(),
        });
        GameApp.Register(engine);
        engine.Scenes.LoadImmediately(GameScenes.GamePlayScene);
        Seconds(engine, 2.1);
        var gm = GameManager.instance ?? throw new InvalidOperationException("no game manager");
        if (!start.IsStation)
        {
            var spots = GamePlaySceneBuilder.CityOf(engine).RespawnPoints;
            var spot = spots[start.Lane % spots.Count];
            gm.PlayerController!.Dynamics.Reset(spot.Position with { Y = gm.PlayerController.RideHeight }, spot.Yaw);
            gm.PlayerController.Teleport(spot.Position);
            engine.Step();
        }
        // The board: pause, the missions list, the mission's description, Start.
        gm.Pause_Resume();
        gm.OpenMissions_Panel();
        gm.Open_Description_panel(mission - 1);
        gm.Select_Mission();
        engine.Step();
        // Lights and siren on, as any call out: the traffic makes way.
        engine.Input.Press((int)GameAction.Siren);
        engine.Step();
        var driver = new GuidedDriver(engine, gm, fire: mission <= 30);
        double began = engine.Time.Time;
        // The HUD's countdown shows after its first tick; the second it has used is added back.
        int countdown = 0;
        double limit = began + 600;
        string ending = "time";
        while (engine.Time.Time < limit)
        {
            driver.Frame(Dt);
            engine.Step();
            if (countdown == 0 && engine.Time.Time - began > 1.05 && Countdown(gm) is > 0 and var shown)
            {
                countdown = shown + 1;
                limit = began + countdown + 20;
            }
            // A chase begun late gets more time when the car sets off.
            if (countdown > 0 && began + countdown + gm.ChaseAllowance + 20 > limit) limit = began + countdown + gm.ChaseAllowance + 20;
            trace?.Invoke(engine, gm, driver);
            if (gm.M_complete_Panel != null && gm.M_complete_Panel.ActiveSelf) { ending = "won"; break; }
            if (gm.M_failed_Panel != null && gm.M_failed_Panel.ActiveSelf)
            {
                ending = FailedHow(gm, countdown + gm.ChaseAllowance, engine.Time.Time - began);
                break;
            }
        }
        bool won = ending == "won";
        int used = (int)Math.Round(engine.Time.Time - began);
        // The countdown includes what a start far away and a chase begun late added to it.
        countdown += gm.ChaseAllowance;
        return new RunResult(mission, start.Name, seed, won, won ? gm.mystars : 0, used, countdown, driver.StuckEvents, driver.Resets,
            !won && driver.StuckNow > 0.5f, ending);
    }

    private static string FailedHow(GameManager gm, int countdown, double used) =>
        used >= countdown - 1 ? "out of time" : gm.Player.Transform.Position.Y < 0f ? "in the water" : "lost";

    /// <summary>The countdown as the HUD shows it ("m:ss"), in seconds; 0 when none shows.</summary>
    private static int Countdown(GameManager gm)
    {
        var hud = gm.Timer_text_obj;
        var label = hud != null && hud.Transform.ChildCount > 0 ? hud.Transform.GetChild(0).GameObject.GetComponent<UiText>() : null;
        var text = label?.Text ?? "";
        int colon = text.IndexOf(':');
        if (colon <= 0) return 0;
        return int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int s) ? m * 60 + s : 0;
    }

    private static void Seconds(GameEngine engine, double seconds)
    {
        double until = engine.Time.UnscaledTime + seconds - 1e-6;
        while (engine.Time.UnscaledTime < until) engine.Step();
    }

    /// <summary>Three lanes for a seed, the same every time.</summary>
    public static Start[] RandomStarts(int seed, int count)
    {
        var random = new Random(seed * 7919 + 13);
        var starts = new Start[count];
        for (int i = 0; i < count; i++) starts[i] = new Start($"lane{i + 1}", random.Next(0, 1 << 20));
        return starts;
    }
}
