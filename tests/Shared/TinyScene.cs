using Pennaroc.Engine;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Testing;

/// <summary>
/// A headless engine on the fixed step with one scene built by the test, already active: for trying a few
/// components without the whole game. Shared by the engine's and the game's tests; each test project says which
/// input actions its engines know (<see cref="DefaultInput"/>).
/// </summary>
internal sealed partial class TinyScene : IDisposable
{
    /// <param name="more">Further scenes to register after the first (build 0).</param>
    public TinyScene(Action<Scene> build, string name = "Tiny", int randomSeed = 11, params SceneDefinition[] more)
    {
        Store = SettingsStore.InMemory();
        Log = new Log(echoToConsole: false);
        Engine = new GameEngine(new EngineServices { Settings = Store, Log = Log, RandomSeed = randomSeed, Input = DefaultInput() });
        Engine.Scenes.Register(new SceneDefinition(0, name, build));
        foreach (var d in more) Engine.Scenes.Register(d);
        Engine.Scenes.LoadImmediately(0);
    }

    public GameEngine Engine { get; }
    public SettingsStore Store { get; }
    public Log Log { get; }

    /// <summary>The input actions and axes of this test project's engines.</summary>
    private static partial InputCatalog DefaultInput();

    /// <summary>An engine with no scene loaded yet.</summary>
    public static GameEngine NewEngine() =>
        new(new EngineServices { Settings = SettingsStore.InMemory(), Log = new Log(null, echoToConsole: false), Input = DefaultInput() });

    /// <summary>
    /// Just the engine of a new tiny scene ("Main", build 0, the engine's default seed), for tests that need nothing
    /// else of it.
    /// </summary>
    public static GameEngine EngineWith(Action<Scene> build, params SceneDefinition[] more) =>
        new TinyScene(build, "Main", EngineServices.DefaultRandomSeed, more).Engine;

    public void Frames(int n) => Engine.Steps(n);

    /// <summary>Runs whole frames until that much game time has passed since the start.</summary>
    public void Until(double gameTime)
    {
        while (Engine.Time.Time < gameTime - 1e-6) Engine.Step();
    }

    public void Dispose()
    {
        Store.Dispose();
        Log.Dispose();
    }
}

internal static class EngineStepping
{
    public static void Steps(this GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Step();
    }

    /// <summary>Runs whole frames until at least this much scaled game time has passed.</summary>
    public static void RunFor(this GameEngine engine, double seconds)
    {
        double until = engine.Time.Time + seconds - 1e-9;
        while (engine.Time.Time < until) engine.Step();
    }
}
