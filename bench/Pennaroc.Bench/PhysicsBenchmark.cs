using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Bench;

/// <summary>
/// One engine step of a town of 2,000 static boxes with 100 debris pieces hanging over roofs and streets.
/// Idle: all hang frozen. Falling20: 20 pieces are released together and hung up again every 1.25 s, so nearly
/// every step has 20 pieces in the air or landing. Settling100: all 100 are released every 4 s, long enough to
/// fall, tumble, settle and sleep; the mean covers the whole cycle.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    public const int Columns = 40, Rows = 50, Spacing = 20, DebrisCount = 100;

    public enum Case { Idle, Falling20, Settling100 }

    [Params(BodySolverKind.Jitter, BodySolverKind.Simple)]
    public BodySolverKind Solver { get; set; }

    [Params(Case.Idle, Case.Falling20, Case.Settling100)]
    public Case Scenario { get; set; }

    private GameEngine _engine = null!;
    private readonly Rigidbody[] _debris = new Rigidbody[DebrisCount];
    private readonly Vector3[] _hangAt = new Vector3[DebrisCount];
    private readonly Quaternion[] _hangTurn = new Quaternion[DebrisCount];
    private int _released;
    private int _cycle;
    private int _tick;

    public GameEngine Engine => _engine;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineServices
        {
            Settings = SettingsStore.InMemory(),
            Log = new Log(null, echoToConsole: false),
        });
        _engine.Scenes.Register(new SceneDefinition(0, "Town", BuildTown));
        _engine.Scenes.LoadImmediately(0);
        _engine.Physics.Solver = Solver;
        (_released, _cycle) = Scenario switch
        {
            Case.Falling20 => (20, 75),
            Case.Settling100 => (DebrisCount, 240),
            _ => (0, int.MaxValue),
        };
        // Two whole cycles first: the solver's pools and the static copies near the debris are in place after that.
        for (int i = 0; i < 480; i++) Step();
        if (_engine.Physics.StaticColliderCount != Columns * Rows || _engine.Physics.BodyCount != DebrisCount)
            throw new InvalidOperationException($"expected {Columns * Rows} boxes and {DebrisCount} bodies, found " +
                $"{_engine.Physics.StaticColliderCount} and {_engine.Physics.BodyCount}");
    }

    private void BuildTown(Scene scene)
    {
        for (int x = 0; x < Columns; x++)
            for (int z = 0; z < Rows; z++)
            {
                var go = scene.Create($"House {x},{z}");
                float height = 6f + (x * 7 + z * 3) % 5 * 3f;
                go.Transform.Position = new Vector3(x * Spacing, height * 0.5f, z * Spacing);
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (x + z) % 4 * 0.1f);
                go.AddComponent<BoxCollider>().Size = new Vector3(12f, height, 12f);
            }
        // Debris spread over the town: even ones over a roof, odd ones over the street beside it.
        for (int i = 0; i < DebrisCount; i++)
        {
            int x = 3 + i * 7 % 34, z = 3 + i * 11 % 44;
            float roof = 6f + (x * 7 + z * 3) % 5 * 3f;
            var at = i % 2 == 0
                ? new Vector3(x * Spacing + i % 3 - 1f, roof + 3f + i % 4, z * Spacing)
                : new Vector3(x * Spacing + 10f, 4f + i % 4, z * Spacing + i % 5 - 2f);
            var go = scene.Create($"Debris {i}");
            go.Transform.Position = at;
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.47f, 0f, 0f);
            var size = (i % 3) switch
            {
                0 => new Vector3(3.2f, 0.35f, 0.35f),
                1 => new Vector3(1.8f, 1.0f, 0.15f),
                _ => new Vector3(1.2f, 0.4f, 1.2f),
            };
            go.AddComponent(new BoxCollider { Size = size });
            _debris[i] = go.AddComponent(new Rigidbody { IsKinematic = true, Mass = 40f, Restitution = 0.15f });
            _hangAt[i] = at;
            _hangTurn[i] = go.Transform.Rotation;
        }
    }

    [Benchmark(Description = "GameEngine.Step, town of 2000 boxes, 100 debris")]
    public void Step()
    {
        int phase = _tick % _cycle;
        if (phase == 0)
            for (int i = 0; i < _released; i++)
            {
                var body = _debris[i];
                body.IsKinematic = false;
                body.Velocity = _engine.Random.InsideUnitSphere * 0.1f;
                body.AngularVelocity = _engine.Random.InsideUnitSphere * 0.1f;
                body.WakeUp();
            }
        else if (phase == _cycle - 1)
            for (int i = 0; i < _released; i++)
            {
                // As the game resets a mission: back in place, then frozen.
                var t = _debris[i].Transform;
                t.Position = _hangAt[i];
                t.Rotation = _hangTurn[i];
                _debris[i].IsKinematic = true;
            }
        _tick++;
        _engine.Step();
    }

    /// <summary>How many debris pieces are awake now (for reports).</summary>
    public int AwakeCount()
    {
        int n = 0;
        for (int i = 0; i < DebrisCount; i++) if (!_debris[i].IsKinematic && !_debris[i].IsSleeping) n++;
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Log.Dispose();
        _engine.Settings.Dispose();
    }
}
