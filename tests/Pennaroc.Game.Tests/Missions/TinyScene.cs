using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>A one-scene engine on the fixed step, for trying a single component without the whole game.</summary>
internal sealed class TinyScene : IDisposable
{
    public TinyScene(Action<Scene> build, string name = "Tiny", int randomSeed = 11)
    {
        Store = SettingsStore.InMemory();
        Log = new Log(echoToConsole: false);
        Engine = new GameEngine(new EngineServices { Settings = Store, Log = Log, RandomSeed = randomSeed, Input = GameInput.Catalog });
        Engine.Scenes.Register(new SceneDefinition(0, name, build));
        Engine.Scenes.LoadImmediately(0);
    }

    public GameEngine Engine { get; }
    public SettingsStore Store { get; }
    public Log Log { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step();
    }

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
