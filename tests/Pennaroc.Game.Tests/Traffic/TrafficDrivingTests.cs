/*
 * Drives TrafficSimulation over small test road networks and checks its rules after each step.
 * Every test builds a lane graph, seeds the random source so that a run can be repeated, spawns
 * vehicles and advances them through Scene.Step. Some rules must hold throughout, such as no
 * overlaps and a minimum gap; others are judged at the end, such as distance covered, final lane
 * or released reservations. Vehicles are tracked by index, which these tests rely on staying put
 * during a run.
 */
using System.Numerics;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.Tests.Traffic;

public class TrafficDrivingTests
{
    /// <summary>
    /// Thirty steps make one simulated second, so a loop bound such as 90 * 30 reads as 90 seconds.
    /// </summary>
    private const float Dt = 1f / 30f;

    [Fact]
    public void Grid_traffic_follows_lanes_changes_only_through_next_signals_turns_and_never_overlaps()
    {
        LaneGraph graph = TestRoads.Grid(3, 70f);
        var sim = new TrafficSimulation(graph, new SeededRandom(7));
        for (int k = 0; k < 14; k++) sim.Spawn(-1, -1, default);
        // A spawn can fail to find room, so the test asks for 14 vehicles but needs only 10, and
        // sizes its arrays by the number that are live.
        Assert.True(sim.LiveCount >= 10);

        var scene = new Scene();
        int n = sim.LiveCount;
        var lastLane = new int[n];
        var lastSignal = new int[n];
        var travelled = new float[n];
        var lastPos = new Vector3[n];
        for (int i = 0; i < n; i++) { lastLane[i] = sim.Vehicles[i].Lane; lastPos[i] = sim.Vehicles[i].Position; }
        int turnsTaken = 0;

        for (int step = 0; step < 90 * 30; step++)
        {
            scene.Step(sim, Dt);
            for (int i = 0; i < n; i++)
            {
                TrafficVehicle v = sim.Vehicles[i];
                Lane lane = graph.Lanes[v.Lane];
                Assert.True(TestRoads.DistanceToLane(lane, v.Position) < 0.5f, $"vehicle {i} left lane {v.Lane}");
                if (v.Lane != lastLane[i])
                {
                    // The new lane must be listed as a successor of the lane held one step
                    // earlier; a jump to a lane elsewhere fails here.
                    Assert.Contains(v.Lane, graph.Lanes[lastLane[i]].Next);
                    int turn = TestRoads.TurnOf(lane);
                    if (turn != 0)
                    {
                        // Compares with the signal stored at the end of the previous step, so the
                        // driver must have been signalling before entering the turn and not merely
                        // while in it.
                        Assert.Equal(turn, lastSignal[i]);
                        turnsTaken++;
                    }
                }
                // Starting j at i + 1 tests each pair once.
                for (int j = i + 1; j < n; j++)
                    Assert.False(Boxes.Overlap(v, sim.Vehicles[j]), $"vehicles {i} and {j} overlap at step {step}");
                travelled[i] += Vector3.Distance(lastPos[i], v.Position);
                lastPos[i] = v.Position;
                lastLane[i] = v.Lane;
                lastSignal[i] = v.TurnSignal;
            }
        }

        // Guards against an empty pass: if no vehicle turned or moved, the checks inside the loop
        // would prove little. For each vehicle, 150 m in 90 seconds is an average of about 1.7
        // m/s.
        Assert.True(turnsTaken > 10, $"only {turnsTaken} turns");
        for (int i = 0; i < n; i++) Assert.True(travelled[i] > 150f, $"vehicle {i} only moved {travelled[i]} m");
    }

    [Theory]
    [InlineData(19)]
    [InlineData(4)]
    public void Dense_traffic_on_tight_blocks_keeps_flowing_without_overlaps(int seed)
    {
        // Short blocks and small intersections fill up fast: queues can reach back across intersections and close a
        // ring round a block unless drivers keep the box clear and re-route when stuck.
        LaneGraph graph = TestRoads.Grid(5, 50f, junctionHalfSize: 7f);
        var sim = new TrafficSimulation(graph, new SeededRandom(seed));
        // Allows up to 200 attempts because spawns fail more often as the roads fill, and stops at
        // 60 vehicles.
        for (int k = 0; k < 200 && sim.LiveCount < 60; k++) sim.Spawn(-1, -1, default);
        int n = sim.LiveCount;
        Assert.True(n >= 55);
        var scene = new Scene();
        var lastMoved = new int[n];
        var lastPos = new Vector3[n];
        const int steps = 200 * 30;
        for (int step = 0; step < steps; step++)
        {
            scene.Step(sim, Dt);
            for (int i = 0; i < n; i++)
            {
                TrafficVehicle v = sim.Vehicles[i];
                // The squared limit of 1e-4 means 1 cm. The stored position changes only when that
                // is exceeded, so slow creeping adds up over several steps and still counts as
                // moving.
                if (Vector3.DistanceSquared(v.Position, lastPos[i]) > 1e-4f) { lastMoved[i] = step; lastPos[i] = v.Position; }
                // Overlaps are tested ten times a second, since 60 vehicles make 1770 pairs per
                // check.
                if (step % 3 != 0) continue;
                for (int j = i + 1; j < n; j++)
                    Assert.False(Boxes.Overlap(v, sim.Vehicles[j]), $"vehicles {i} and {j} overlap at step {step}");
            }
        }
        // With 6000 steps in all, each vehicle must have moved after step 4200, which is within
        // the last 60 seconds.
        for (int i = 0; i < n; i++) Assert.True(lastMoved[i] > steps - 60 * 30, $"vehicle {i} stuck since step {lastMoved[i]}");
    }

    [Theory]
    [InlineData(VehicleKind.Car, 14f, 20f)]
    [InlineData(VehicleKind.Bus, 10f, 20f)]
    [InlineData(VehicleKind.Car, 20f, 150f)] // fast and close: has to brake hard
    [InlineData(VehicleKind.Van, 14f, 20f)]
    public void Vehicle_behind_a_stopped_one_stops_without_overlap(VehicleKind follower, float speed, float start)
    {
        var sim = new TrafficSimulation(TestRoads.Straight(300f), new SeededRandom(1));
        int front = sim.SpawnAt(VehicleKind.Car, 0, 296f);
        int back = sim.SpawnAt(follower, 0, start, speed);
        var scene = new Scene();
        float gap = 0f;
        for (int step = 0; step < 40 * 30; step++)
        {
            scene.Step(sim, Dt);
            TrafficVehicle f = sim.Vehicles[front], b = sim.Vehicles[back];
            // Distance is measured to the middle of a vehicle, so half of each length is taken off
            // to get the space from the front one's tail to the back one's nose.
            gap = (f.Distance - f.HalfExtents.Y) - (b.Distance + b.HalfExtents.Y);
            Assert.True(gap > 0.2f, $"gap {gap} at step {step}");
        }
        Assert.True(sim.Vehicles[back].Speed < 0.05f);
        // Together with the lower limit in the loop, this wants the follower to close up and not
        // merely halt somewhere far behind.
        Assert.True(gap < 4f, $"stopped {gap} m short");
        Assert.True(sim.Vehicles[back].Braking);
    }

    [Fact]
    public void Vehicles_slow_for_a_sharp_bend()
    {
        var sim = new TrafficSimulation(TestRoads.Bend(8f), new SeededRandom(2));
        int id = sim.SpawnAt(VehicleKind.Car, 0, 20f, 12f);
        var scene = new Scene();
        float maxOnBend = 0f, maxBefore = 0f;
        for (int step = 0; step < 30 * 30; step++)
        {
            scene.Step(sim, Dt);
            TrafficVehicle v = sim.Vehicles[id];
            if (v.Lane == 1) maxOnBend = MathF.Max(maxOnBend, v.Speed);
            if (v.Lane == 0) maxBefore = MathF.Max(maxBefore, v.Speed);
        }
        // The vehicle must have left the bend, lane 1, for lane 2; otherwise the top speed on the
        // bend would cover only part of it.
        Assert.Equal(2, sim.Vehicles[id].Lane);
        // Shows that the car was fast on the approach, so the low speed on the bend is a reaction
        // to the curve. The range's lower end of 2 rules out a car that barely crawls round.
        Assert.True(maxBefore > 11f);
        // Comfortable cornering on an 8 m radius is about sqrt(2.5 * 8) ≈ 4.5 m/s.
        Assert.InRange(maxOnBend, 2f, 6f);
    }

    [Theory]
    [InlineData(0, 0f)]      // same lane: arrives at the same moment
    [InlineData(0, 12f)]     // north-bound a little ahead
    [InlineData(3, 12f)]     // east-bound a little ahead
    public void Crossing_vehicles_take_turns_inside_the_intersection(int aheadLane, float headStart)
    {
        LaneGraph graph = TestRoads.Crossing();
        var sim = new TrafficSimulation(graph, new SeededRandom(3));
        // Both start 40 m along their lanes at 12 m/s, and the head start goes to the lane named
        // by aheadLane. In the first row it is zero, so neither is ahead.
        int north = sim.SpawnAt(VehicleKind.Car, 0, 40f + (aheadLane == 0 ? headStart : 0f), 12f);
        int east = sim.SpawnAt(VehicleKind.Bus, 3, 40f + (aheadLane == 3 ? headStart : 0f), 12f);
        var scene = new Scene();
        for (int step = 0; step < 40 * 30; step++)
        {
            scene.Step(sim, Dt);
            Assert.False(Boxes.Overlap(sim.Vehicles[north], sim.Vehicles[east]), $"overlap at step {step}");
        }
        // Lanes 0 and 3 lead across to lanes 2 and 5, so both must have got through, not just
        // avoided each other by waiting. No reservation may remain once they are past.
        Assert.Equal(2, sim.Vehicles[north].Lane);
        Assert.Equal(5, sim.Vehicles[east].Lane);
        Assert.Equal(0, sim.Stats.ActiveReservations);
    }

    [Fact]
    public void Queued_drivers_are_served_in_arrival_order_so_a_stream_cannot_starve_the_crossing_road()
    {
        LaneGraph graph = TestRoads.Crossing();
        var sim = new TrafficSimulation(graph, new SeededRandom(4));
        // A steady north-bound stream, and one east-bound car arriving while it passes.
        for (int k = 0; k < 6; k++) sim.SpawnAt(VehicleKind.Car, 0, 100f - 14f * k, 12f);
        // The stream starts at 100, 86, 72, 58, 44 and 30 m, so the east-bound car at 60 m falls
        // between its third and fourth cars.
        int east = sim.SpawnAt(VehicleKind.Car, 3, 60f, 12f);
        var scene = new Scene();
        int northPassedBeforeEast = 0;
        // Ends as soon as the east-bound car leaves lane 3, so the count that follows is taken at
        // the moment it enters the intersection.
        for (int step = 0; step < 60 * 30 && sim.Vehicles[east].Lane == 3; step++) scene.Step(sim, Dt);
        // The stream was spawned first, so its cars are indices 0 to 5; one that is no longer on
        // lane 0 has gone ahead.
        for (int k = 0; k < 6; k++) if (sim.Vehicles[k].Lane != 0) northPassedBeforeEast++;
        Assert.NotEqual(3, sim.Vehicles[east].Lane);
        // At least one north-bound car goes first, and at least two of the six must still be
        // waiting, which shows the stream was interrupted.
        Assert.InRange(northPassedBeforeEast, 1, 4);
    }
}
