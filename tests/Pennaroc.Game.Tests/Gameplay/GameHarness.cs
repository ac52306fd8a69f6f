using System.Reflection;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.App;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Analytics;

namespace Pennaroc.Game.Tests.Gameplay;

/// <summary>The whole game, headless, on a manual clock and an in-memory store.</summary>
public sealed class GameHarness : IDisposable
{
    /// <param name="device">the machine's facts; by default one with no network, so no advert ever loads</param>
    /// <param name="services">adds the run's services (cross-promotion, say) before the scenes are registered</param>
    public GameHarness(int scene = GameScenes.GamePlayScene, Action<SettingsStore>? seed = null, int randomSeed = 7,
        IDeviceInfo? device = null,
        Action<GameEngine>? services = null)
    {
        // A fresh run of the program starts with every thread static at its default, whoever wrote it last.
        ResetThreadStatics();
        Store = SettingsStore.InMemory();
        seed?.Invoke(Store);
        Log = new Log(echoToConsole: false);
        Engine = new GameEngine(new EngineServices
        {
            Settings = Store,
            Log = Log,
            RandomSeed = randomSeed,
            Input = GameInput.Catalog,
            Device = device ?? new FixedDeviceInfo(),
        });
        Analytics = new AnalyticsSdk(null, () => new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
        Engine.Registry.Add(Analytics);
        services?.Invoke(Engine);
        GameApp.Register(Engine);
        Engine.Scenes.LoadImmediately(scene);
    }

    public GameEngine Engine { get; }
    public SettingsStore Store { get; }
    public Log Log { get; }
    public AnalyticsSdk Analytics { get; }
    public GameManager Gm => GameManager.instance!;

    /// <summary>
    /// Every [ThreadStatic] field of the game and the engine, found once: the game's singletons and flags live in
    /// them, and a test thread runs one game after another.
    /// </summary>
    private static readonly FieldInfo[] ThreadStatics =
        new[] { typeof(GameManager).Assembly, typeof(GameEngine).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => f.IsDefined(typeof(ThreadStaticAttribute)))
            .ToArray();

    internal static int ThreadStaticCount => ThreadStatics.Length;

    internal static void ResetThreadStatics()
    {
        foreach (var f in ThreadStatics) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
    }

    /// <summary>How long the town takes to lift its loading cover and make its first check for a call.</summary>
    public const double CoverSeconds = 2.1;

    /// <summary>Runs past the loading cover into the town: the truck can be driven and calls can come in.</summary>
    public void InTown() => Seconds(CoverSeconds);

    /// <summary>Plays a script of the repository's scripts/ folder to its end (or failure, or quit), for at most that long.</summary>
    public ScriptRunner RunScript(string file, double maxSeconds) => Scripts.Run(Engine, Scripts.Load(file, GameInput.Catalog), maxSeconds);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step();
    }

    /// <summary>
    /// Runs whole frames until that much time has passed on the unscaled clock: while the game is paused (an
    /// advert showing) its scaled time stands still, and waiting for that would run a million frames.
    /// </summary>
    public void Seconds(double seconds)
    {
        double until = Engine.Time.UnscaledTime + seconds - 1e-6;
        while (Engine.Time.UnscaledTime < until) Engine.Step();
    }

    /// <summary>Accepts mission <paramref name="number"/> (1-based) as the call panel's Accept does.</summary>
    public void AcceptMission(int number)
    {
        Gm.m_value = number - 1;
        Gm.Accept();
    }

    public GameObject Find(string name) =>
        Engine.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no object '{name}'");

    public List<string> Errors()
    {
        var list = new List<string>();
        foreach (var l in Log.Since(0)) if (l.Level == LogLevel.Error) list.Add(l.Text);
        return list;
    }

    public void Dispose()
    {
        Analytics.Dispose();
        Store.Dispose();
        Log.Dispose();
    }
}

/// <summary>
/// Whole-game tests run in parallel: the game's singletons belong to the thread that steps their engine. A test
/// class that must run alone (one that counts allocations, say) joins this collection.
/// </summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection;
