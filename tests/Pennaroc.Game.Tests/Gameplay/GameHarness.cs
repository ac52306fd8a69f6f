using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Analytics;
using Pennaroc.Game.Scenes;

namespace Pennaroc.Game.Tests.Gameplay;

/// <summary>The whole game, headless, on a manual clock and an in-memory store.</summary>
public sealed class GameHarness : IDisposable
{
    /// <param name="device">the machine's facts; by default one with no network, so no advert ever loads</param>
    /// <param name="services">adds the run's services (cross-promotion, say) before the scenes are registered</param>
    public GameHarness(int scene = GameApp.GamePlayScene, Action<SettingsStore>? seed = null, int randomSeed = 7, IDeviceInfo? device = null,
        Action<GameEngine>? services = null)
    {
        // A fresh run of the program starts with the statics at their defaults.
        GameManager.fire_value = 0;
        GameManager.win_stars = 0;
        GameManager.mission_continue = false;
        Store = SettingsStore.InMemory();
        seed?.Invoke(Store);
        Log = new Log(echoToConsole: false);
        Engine = new GameEngine(new EngineServices { Settings = Store, Log = Log, RandomSeed = randomSeed, Input = GameInput.Catalog, Device = device ?? new FixedDeviceInfo() });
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

    public GameObject Find(string name) => Engine.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no object '{name}'");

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
