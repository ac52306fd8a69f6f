/*
 * Tests how the traffic simulation fills its roads, moves distant vehicles closer, answers box
 * queries, repeats itself for a seed and runs without allocating. Each test builds a grid from
 * TestRoads, gives it with a SeededRandom to a TrafficSimulation and calls Spawn, and most then
 * advance it through Scene.Step, which packs the scene's fields into the context for that step.
 * Vehicles are read by index below LiveCount, and an index stands for the same pool entry from
 * step to step, which the comparisons rely on.
 */
using System.Numerics;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.Tests.Traffic;

// Alone: it counts allocations, which other tests running beside it would spoil.
[Collection("game")]
public class TrafficPopulationTests
{
    /// <summary>
    /// Step counts are written as seconds times 30 to match this, so 20 * 30 steps are 20 seconds.
    /// </summary>
    private const float Dt = 1f / 30f;

    [Fact]
    public void Random_spawns_keep_their_spacing_and_fail_once_the_roads_are_full()
    {
        var sim = new TrafficSimulation(TestRoads.Grid(3, 70f), new SeededRandom(11), capacity: 200);
        // The middle junction of the 3×3 grid, which spawns must keep clear of just as they do of
        // other vehicles.
        Vector3[] avoid = { new(70f, 0f, 70f) };
        int spawned = 0, failures = 0;
        // Failures are counted in total, not in a row. Since 20 of at most 200 tries must fail, no
        // more than 180 vehicles can exist, so the pool of 200 never fills and each failure comes
        // from a lack of room on the roads.
        for (int k = 0; k < 200 && failures < 20; k++)
        {
            if (sim.Spawn(-1, -1, avoid) >= 0) spawned++;
            else failures++;
        }
        Assert.Equal(spawned, sim.LiveCount);
        Assert.InRange(spawned, 10, 199);
        Assert.Equal(20, failures);
        var kinds = new HashSet<VehicleKind>();
        for (int i = 0; i < sim.LiveCount; i++)
        {
            TrafficVehicle v = sim.Vehicles[i];
            kinds.Add(v.Kind);
            Assert.True(Vector3.Distance(v.Position, avoid[0]) >= sim.SpawnSpacing);
            for (int j = i + 1; j < sim.LiveCount; j++)
                Assert.True(Vector3.Distance(v.Position, sim.Vehicles[j].Position) >= sim.SpawnSpacing);
        }
        Assert.True(kinds.Count >= 3);
    }

    [Fact]
    public void Spawn_refuses_a_full_pool_and_an_occupied_place()
    {
        var sim = new TrafficSimulation(TestRoads.Grid(3, 70f), new SeededRandom(12), capacity: 2);
        // The first argument picks the kind and the second the spot, and -1 leaves either choice
        // to the simulation. The result is the vehicle's index, or -1 when nothing was placed.
        int first = sim.Spawn((int)VehicleKind.Bus, 0, default);
        Assert.Equal(0, first);
        Assert.Equal(VehicleKind.Bus, sim.Vehicles[0].Kind);
        Assert.Equal(sim.SpotPositions[0], sim.Vehicles[0].Position);
        Assert.Equal(-1, sim.Spawn(-1, 0, default));          // same place
        Assert.Equal(-1, sim.Spawn(-1, 1, default));          // the next spot is only 10 m on
        Assert.True(sim.Spawn(-1, -1, default) >= 0);
        Assert.Equal(-1, sim.Spawn(-1, -1, default));         // pool of two is full
        // The pool is already full here, so the kind must be checked before the room in the pool;
        // otherwise this call would return -1 instead of throwing.
        Assert.Throws<ArgumentOutOfRangeException>(() => sim.Spawn(4, -1, default));
    }

    [Fact]
    public void Recycling_brings_far_vehicles_back_near_the_monitored_point_out_of_view()
    {
        LaneGraph graph = TestRoads.Grid(8, 60f); // 420 m across
        var sim = new TrafficSimulation(graph, new SeededRandom(13));
        for (int k = 0; k < 40; k++) sim.Spawn(-1, -1, default);
        Assert.True(sim.LiveCount >= 35);

        // The middle of the corner block, so most of the grid, and most of the traffic, starts far
        // away from it.
        Vector3 watched = new(30f, 0f, 30f);
        var scene = new Scene
        {
            Monitored = new[] { watched },
            CameraPosition = watched + new Vector3(-8f, 5f, -8f),
            CameraForward = Vector3.Normalize(new Vector3(1f, -0.3f, 1f)),
            ViewDistance = 120f,
        };
        int n = sim.LiveCount;
        var last = new Vector3[n];
        for (int i = 0; i < n; i++) last[i] = sim.Vehicles[i].Position;
        int jumps = 0;
        for (int step = 0; step < 20 * 30; step++)
        {
            scene.Step(sim, Dt);
            for (int i = 0; i < n; i++)
            {
                Vector3 p = sim.Vehicles[i].Position;
                // Covering 5 m in one step would take 150 m/s, while the lanes allow 13.9 m/s, or
                // about 0.46 m a step. Such a move can only be a recycle.
                if (Vector3.Distance(p, last[i]) > 5f)
                {
                    jumps++;
                    float d = Vector3.Distance(p, watched);
                    Assert.InRange(d, sim.RecycleMinDistance, sim.RecycleMaxDistance);
                    Vector3 rel = p - scene.CameraPosition;
                    // The dot product exceeds half the length when the angle to the camera's
                    // forward is under 60 degrees. This needs CameraForward to be a unit vector.
                    bool inView = rel.Length() <= scene.ViewDistance && Vector3.Dot(rel, scene.CameraForward) > 0.5f * rel.Length();
                    Assert.False(inView, $"vehicle {i} appeared in view at {p}");
                    Assert.True(Vector3.Distance(last[i], watched) > sim.RecycleDistance - 1f); // it moved a little this step
                    for (int j = 0; j < n; j++)
                        if (j != i) Assert.True(Vector3.Distance(p, sim.Vehicles[j].Position) > 10f);
                }
                // Updated for each vehicle on each step, so the distance above covers a single
                // step and slow driving never adds up to a false jump.
                last[i] = p;
            }
        }
        Assert.True(jumps >= 10, $"{jumps} recycled");
        // Equality also shows that no recycle was too short for the 5 m test to notice.
        Assert.Equal(jumps, sim.Stats.Recycles);
        int near = 0;
        for (int i = 0; i < n; i++) if (Vector3.Distance(sim.Vehicles[i].Position, watched) < sim.RecycleDistance + 5f) near++;
        Assert.Equal(n, near);
    }

    [Fact]
    public void Same_seed_gives_the_same_traffic()
    {
        static TrafficSimulation Run(int seed)
        {
            var sim = new TrafficSimulation(TestRoads.Grid(6, 60f), new SeededRandom(seed));
            for (int k = 0; k < 30; k++) sim.Spawn(-1, -1, default);
            var scene = new Scene
            {
                Monitored = new[] { new Vector3(60f, 0f, 60f) },
                TruckHalfExtents = new Vector2(1.25f, 4.5f),
                Siren = true,
                TruckSpeed = 8f,
                ViewDistance = 80f,
                CameraForward = Vector3.UnitX,
            };
            for (int step = 0; step < 15 * 30; step++)
            {
                // Moves the truck at the 8 m/s given as its speed. The last step, 449, puts it at
                // about 119.7 m, so the wrap at 300 m is not reached in this run.
                scene.TruckPosition = new Vector3(61.75f, 0f, step * 8f / 30f % 300f);
                scene.CameraPosition = scene.TruckPosition - new Vector3(8f, -4f, 0f);
                scene.Step(sim, Dt);
            }
            return sim;
        }

        TrafficSimulation a = Run(21), b = Run(21), c = Run(22);
        Assert.Equal(a.LiveCount, b.LiveCount);
        Assert.Equal(a.Stats.Recycles, b.Stats.Recycles);
        // The run with another seed is the control: without it, a simulation that ignored its seed
        // would pass the equality checks too.
        bool differs = a.LiveCount != c.LiveCount;
        for (int i = 0; i < a.LiveCount; i++)
        {
            TrafficVehicle va = a.Vehicles[i], vb = b.Vehicles[i];
            // Exact equality with no tolerance, because equal seeds and inputs must lead through
            // the same arithmetic in the same order.
            Assert.Equal(va.Position, vb.Position);
            Assert.Equal(va.Yaw, vb.Yaw);
            Assert.Equal(va.Speed, vb.Speed);
            Assert.Equal(va.Lane, vb.Lane);
            Assert.Equal(va.BodyColour, vb.BodyColour);
            Assert.Equal(va.TurnSignal, vb.TurnSignal);
            if (i < c.LiveCount && va.Position != c.Vehicles[i].Position) differs = true;
        }
        Assert.True(differs);
    }

    [Fact]
    public void QueryBoxes_returns_the_footprints_near_a_point()
    {
        var sim = new TrafficSimulation(TestRoads.Grid(5, 60f), new SeededRandom(14));
        for (int k = 0; k < 40; k++) sim.Spawn(-1, -1, default);
        var scene = new Scene();
        // Three seconds of driving take vehicles off their spawn spots, so the query has to follow
        // current positions.
        for (int step = 0; step < 90; step++) scene.Step(sim, Dt);

        // Room for more than the 40 vehicles that can exist, so a full buffer cannot hide a
        // missing one.
        Span<VehicleBox> boxes = stackalloc VehicleBox[64];
        // A corner junction, the middle of the grid, a junction on its edge, and a point far
        // outside where nothing should be found.
        Vector2[] probes = { new(0f, 0f), new(120f, 120f), new(240f, 60f), new(-500f, -500f) };
        foreach (Vector2 probe in probes)
        {
            const float radius = 25f;
            int count = sim.QueryBoxes(probe, radius, boxes);
            var found = new HashSet<int>();
            for (int k = 0; k < count; k++)
            {
                VehicleBox box = boxes[k];
                TrafficVehicle v = sim.Vehicles[box.VehicleId];
                Assert.True(found.Add(box.VehicleId));
                Assert.Equal(new Vector2(v.Position.X, v.Position.Z), box.Centre);
                Assert.Equal(v.HalfExtents, box.HalfExtents);
                Assert.Equal(v.Yaw, box.Yaw);
                // The rule differs by side: a vehicle centred within the radius must be returned,
                // as the loop below checks, while one centred outside may be returned only up to
                // its half diagonal further out.
                Assert.True(Vector2.Distance(box.Centre, probe) <= radius + v.HalfExtents.Length() + 0.01f);
            }
            for (int i = 0; i < sim.LiveCount; i++)
            {
                Vector3 p = sim.Vehicles[i].Position;
                if (Vector2.Distance(new Vector2(p.X, p.Z), probe) <= radius) Assert.Contains(i, found);
            }
        }
        // The circle covers the whole grid, so the two-element span is what limits the count: the
        // query fills it and stops.
        Assert.Equal(2, sim.QueryBoxes(new Vector2(120f, 120f), 1000f, boxes[..2]));
    }

    [Fact]
    public void Steady_state_steps_allocate_nothing()
    {
        LaneGraph graph = TestRoads.Grid(8, 60f);
        // With traffic lights at a few junctions near the truck, which change several times in the measured window.
        var signals = TestRoads.Signals(graph, new SignalTiming(4f, 2f, 1f), 0f, new(180f, 0f, 180f), new(240f, 0f, 180f),
            new(180f, 0f, 240f));
        var sim = new TrafficSimulation(graph, new SeededRandom(15), signals: signals);
        for (int k = 0; k < 50; k++) sim.Spawn(-1, -1, default);
        var scene = new Scene
        {
            Monitored = new[] { new Vector3(200f, 0f, 200f) },
            TruckPosition = new Vector3(201.75f, 0f, 180f),
            TruckHalfExtents = new Vector2(1.25f, 4.5f),
            TruckSpeed = 6f,
            Siren = true,
            CameraPosition = new Vector3(200f, 5f, 170f),
            CameraForward = Vector3.UnitZ,
            ViewDistance = 150f,
        };
        // Ten seconds of warm-up before measuring, so that buffers which grow on first use have
        // done so.
        for (int step = 0; step < 300; step++) scene.Step(sim, Dt);
        // Created outside the measured window so that it is not counted. It is an array because a
        // lambda cannot capture a span.
        VehicleBox[] found = new VehicleBox[16];
        Assert.Equal(0, Allocations.InQuietWindow(() =>
        {
            for (int step = 0; step < 600; step++)
            {
                scene.Step(sim, Dt);
                sim.QueryBoxes(new Vector2(201.75f, 180f), 12f, found);
            }
        }));
    }
}
