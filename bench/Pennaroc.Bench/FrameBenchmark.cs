using BenchmarkDotNet.Attributes;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Bench;

/// <summary>
/// One engine frame of a busy scene: 1,000 active objects with a trivial per-frame update and 50 repeating
/// scheduled calls at assorted intervals, so some calls fall due in most frames.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int ObjectCount = 1000;
    public const int RepeatingCalls = 50;

    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineServices
        {
            Settings = SettingsStore.InMemory(),
            Log = new Log(null, echoToConsole: false),
        });
        _engine.Scenes.Register(new SceneDefinition(0, "Bench", BuildScene));
        _engine.Scenes.LoadImmediately(0);
        // Past the first frame's starts and list growth: what is left is the steady state.
        for (int i = 0; i < 600; i++) _engine.Step();
        // A benchmark of the wrong scene is worse than none.
        if (_engine.Lifecycle.UpdatingComponentCount != ObjectCount || _engine.Scheduler.Count != RepeatingCalls)
            throw new InvalidOperationException(
                $"expected {ObjectCount} updating objects and {RepeatingCalls} calls, found " +
                $"{_engine.Lifecycle.UpdatingComponentCount} and {_engine.Scheduler.Count}");
    }

    private static void BuildScene(Scene scene)
    {
        for (int i = 0; i < ObjectCount; i++)
        {
            var go = scene.Create($"Object {i}");
            var spinner = go.AddComponent<Spinner>();
            spinner.Schedules = i < RepeatingCalls;
            spinner.Index = i;
        }
    }

    [Benchmark(Description = "GameEngine.Step, 1000 objects, 50 repeating calls")]
    public void Step() => _engine.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Log.Dispose();
        _engine.Settings.Dispose();
    }
}

/// <summary>The trivial behaviour every benchmark object carries.</summary>
public sealed class Spinner : Component
{
    public bool Schedules;
    public int Index;
    public float Angle;
    public int Pulses;

    protected override void Start()
    {
        // Intervals from 0.05 s to 0.54 s, offset so the calls spread over the frames.
        if (Schedules) InvokeRepeating(nameof(Pulse), 0.01f * Index, 0.05f + 0.01f * Index);
    }

    protected override void Update() => Angle += 90f * Time.DeltaTime;

    public void Pulse() => Pulses++;
}
