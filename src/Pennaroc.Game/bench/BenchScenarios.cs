using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Scenes;

namespace Pennaroc.Game.Bench;

/// <summary>
/// Set-ups for the frame benchmark: "drive" sends the truck round a loop of town blocks with traffic;
/// "fires" takes mission 1, stands the firefighter before a fire and turns the jet on; "empty" is the bare scene.
/// </summary>
public static class BenchScenarios
{
    /// <summary>The scenarios with what each plays, the default first.</summary>
    public static readonly BenchScenario[] All =
    [
        new("drive", "a route through the town's traffic"),
        new("fires", "a mission's fires burning under the jet"),
        new("empty", "the splash scene"),
    ];

    /// <summary>The script a benchmark run follows: through the menu into the town, then the scenario.</summary>
    public static string Script(string scenario) => scenario == "empty"
        ? "# the splash scene only\n"
        : $"wait 3.5\nclick ConsentContinueButton\nclick StartButton\nclick PlayButton\nwait 2\ncall BenchDirector Begin {scenario}\n";

    /// <summary>
    /// Readies a booted engine for a benchmark: the town gets a director the script can call once it is running.
    /// Returns the script.
    /// </summary>
    public static string Start(GameEngine engine, string scenario)
    {
        CheckKnown(scenario);
        engine.Scenes.SceneActivated += scene =>
        {
            if (scene.Name == GameScenes.GamePlaySceneName) scene.Create("BenchDirector").AddComponent<BenchDirector>();
        };
        return Script(scenario);
    }

    private static void CheckKnown(string scenario)
    {
        foreach (var b in All) if (b.Name == scenario) return;
        throw new ArgumentException($"unknown benchmark scenario '{scenario}' (known: {string.Join(", ", All.Select(b => b.Name))})");
    }

    /// <summary>Points along a chain of lanes from the lane nearest a position, taking a random turn at each end.</summary>
    public static Vector3[] LaneRoute(Platform.Traffic.LaneGraph graph, Vector3 from, int laneCount, SeededRandom random)
    {
        int lane = 0;
        float best = float.MaxValue;
        for (int i = 0; i < graph.Lanes.Count; i++)
        {
            float d = Vector3.DistanceSquared(graph.Lanes[i].Points[0], from);
            if (d < best) { best = d; lane = i; }
        }
        var points = new List<Vector3>();
        for (int n = 0; n < laneCount; n++)
        {
            var l = graph.Lanes[lane];
            foreach (var p in l.Points)
                if (points.Count == 0 || Vector3.DistanceSquared(points[^1], p) > 16f) points.Add(p);
            if (l.Next.Count == 0) break;
            lane = l.Next[random.Range(0, l.Next.Count)];
        }
        return points.ToArray();
    }

    /// <summary>Called once the scene has run its start-up (after the loading cover).</summary>
    public static void Begin(GameEngine engine, string scenario)
    {
        CheckKnown(scenario);
        var gm = GameManager.instance;
        if (gm == null || scenario == "empty") return;
        var truck = gm.PlayerController!;
        if (scenario == "drive")
        {
            // Follow the lanes out of the station for a few kilometres, turning as the junctions come.
            var route = LaneRoute(GamePlaySceneBuilder.CityOf(engine).Lanes, truck.Transform.Position, 120, engine.Random);
            truck.Dynamics.Reset(route[0], MathF.Atan2(route[1].X - route[0].X, route[1].Z - route[0].Z));
            gm.GameObject.AddComponent(new Autopilot { Truck = truck, Route = route });
            return;
        }
        gm.m_value = 0;
        gm.Accept();
        var fire = gm.m1[0].Transform.Position;
        truck.Teleport(gm.missions_Pos[0].Transform.Position);
        gm.fps_Object_On();
        var man = gm.fps_Object!;
        man.Transform.Position = (fire - new Vector3(0, 0, 9f)) with { Y = 0f };
        var fpc = man.GetComponent<Platform.Character.FirstPersonController>()!;
        fpc.Yaw = 0f;
        fpc.Pitch = 0.1f;
        gm.fire_watre();
        // Keep the fires burning for the whole run: the benchmark wants the worst case, not a win.
        var jet = man.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (jet != null) jet.SendCollisionMessages = false;
    }
}
