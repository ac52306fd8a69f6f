using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Desktop.Tests;

/// <summary>An engine with one scene built by the test, already active.</summary>
internal static class Fixtures
{
    public static GameEngine EngineWith(Action<Scene> build)
    {
        var engine = new GameEngine(new EngineServices { Settings = SettingsStore.InMemory(), Log = new Log(null, echoToConsole: false) });
        engine.Scenes.Register(new SceneDefinition(0, "Test", build));
        engine.Scenes.LoadImmediately(0);
        return engine;
    }

    public static MeshRenderer Shape(Scene scene, string name, Vector3 position, Vector3 size, bool isStatic = true,
        MeshShape shape = MeshShape.Box, Transform? parent = null)
    {
        var go = scene.Create(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        return go.AddComponent(new MeshRenderer { Shape = shape, Static = isStatic, Color = new Rgba(200, 100, 50) });
    }

    /// <summary>Signed volume of a closed triangle list: positive when every triangle faces outwards.</summary>
    public static float SignedVolume(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ushort> indices)
    {
        float v = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
            v += Vector3.Dot(positions[indices[i]], Vector3.Cross(positions[indices[i + 1]], positions[indices[i + 2]])) / 6f;
        return v;
    }
}

/// <summary>A test class with a fresh folder of its own, removed afterwards.</summary>
public abstract class WithTempFolder : IDisposable
{
    protected string Dir { get; } = Path.Combine(Path.GetTempPath(), "pennaroc-test-" + Guid.NewGuid().ToString("N"));

    protected WithTempFolder() => Directory.CreateDirectory(Dir);

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// Tests that boot the whole game in this process take turns: the game keeps its singletons in statics, so two
/// games running at once in one process would share them.
/// </summary>
[Xunit.CollectionDefinition(WholeGames.Name)]
public sealed class WholeGames
{
    public const string Name = "whole games";
}
