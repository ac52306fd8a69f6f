/*
 * Drives the traffic simulation on small test roads with signals and checks what the lights show
 * and how vehicles, and a truck with or without its siren, behave at them. One test samples the
 * bare cycle and one the refused plans; the rest build a TrafficSimulation, spawn vehicles and
 * advance it through Scene.Step in steps of Dt. The offset passed to TestRoads.Signals sets where
 * in the cycle a run starts, so offsets and step counts must be changed together. Distances run
 * along a lane to a vehicle's centre, and Front and Rear turn them into bumper positions.
 */
using System.Numerics;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.Tests.Traffic;

public class TrafficSignalTests
{
    private const float Dt = 1f / 30f;
    // 10 s green, 3 s amber, 2 s all red: each road's half cycle is 15 s.
    private static readonly SignalTiming Timing = new(10f, 3f, 2f);
    // On TestRoads.Crossing the north-bound approach (lane 0) ends 110 m along; its stop line is 4.5 m before that.
    private const float NorthStopLine = 110f - 4.5f;

    [Theory]
    [InlineData(14f, 3f, 2f)]
    [InlineData(10f, 3f, 2f)]
    [InlineData(5f, 0f, 0f)]
    public void The_cycle_gives_each_road_green_then_amber_with_an_all_red_between_and_never_both_at_once(float green, float amber,
        float allRed)
    {
        var timing = new SignalTiming(green, amber, allRed);
        const double step = 0.01;
        // Seconds shown, by road and by aspect value. The totals below read column 0 as green and
        // column 1 as amber, so this depends on the numeric order of SignalAspect.
        var shown = new double[2, 3];
        double bothRed = 0;
        var last = new SignalAspect[2];
        // Starting one cycle before zero checks negative times too, but only for both roads going
        // at once. Totals and order are taken from zero on, over one cycle: 2 * (14 + 3 + 2) = 38
        // s for the first row.
        for (double t = -timing.Cycle; t < timing.Cycle; t += step)
        {
            // Sampling mid-step keeps clear of the moments when the aspect changes, where rounding
            // in the summed t could tip the result either way.
            var a0 = timing.AspectAt(t + step / 2, 0);
            var a1 = timing.AspectAt(t + step / 2, 1);
            Assert.True(a0 == SignalAspect.Red || a1 == SignalAspect.Red, $"both roads may go at {t:0.00} s");
            if (t >= 0)
            {
                shown[0, (int)a0] += step;
                shown[1, (int)a1] += step;
                if (a0 == SignalAspect.Red && a1 == SignalAspect.Red) bothRed += step;
                // Green is always followed by amber (or red when there is none), red by green.
                for (int road = 0; road < 2; road++)
                {
                    var now = road == 0 ? a0 : a1;
                    if (now != last[road] && t > 0)
                        Assert.Equal(last[road] switch
                        {
                            SignalAspect.Green => amber > 0 ? SignalAspect.Amber : SignalAspect.Red,
                            SignalAspect.Amber => SignalAspect.Red,
                            _ => SignalAspect.Green,
                        }, now);
                    last[road] = now;
                }
            }
            else { last[0] = a0; last[1] = a1; }
        }
        for (int road = 0; road < 2; road++)
        {
            Assert.Equal(green, shown[road, 0], 0.05);
            Assert.Equal(amber, shown[road, 1], 0.05);
        }
        // An all-red follows each road's turn, so a cycle holds two: 4 s in the first two rows,
        // none in the third.
        Assert.Equal(2 * allRed, bothRed, 0.05);
        // A junction's offset shifts its cycle.
        var signals = new TrafficSignals([new SignalPlan([], [], 0f), new SignalPlan([], [], green + amber)], timing, 4f);
        // At 0.1 s the first junction is just into road 0's green. The second is at green + amber
        // + 0.1 s: in the all-red for the first two rows, and for 5, 0, 0 at 5.1 s, in road 1's
        // green. Road 0 is red there either way.
        Assert.Equal(SignalAspect.Green, signals.AspectAt(0, 0, 0.1));
        Assert.Equal(SignalAspect.Red, signals.AspectAt(1, 0, 0.1));
    }

    [Fact]
    public void Bad_signal_plans_are_refused()
    {
        // Assert.Throws accepts only the exact type, so the timing errors must give
        // ArgumentOutOfRangeException itself and the lane errors below plain ArgumentException,
        // not that subclass.
        Assert.Throws<ArgumentOutOfRangeException>(() => new TrafficSignals([], new SignalTiming(0f, 3f, 2f), 4f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TrafficSignals([], new SignalTiming(10f, -1f, 2f), 4f));
        LaneGraph graph = TestRoads.Crossing();
        // Lane 2 is an exit that ends in a dead end, not at a junction; lane 0 cannot be held by two signals.
        Assert.Throws<ArgumentException>(() =>
            new TrafficSimulation(graph, new SeededRandom(1), signals: new TrafficSignals([new SignalPlan([2], [3], 0f)], Timing, 4f)));
        Assert.Throws<ArgumentException>(() =>
            new TrafficSimulation(graph, new SeededRandom(1), signals: new TrafficSignals([new SignalPlan([0], [0], 0f)], Timing, 4f)));
        Assert.Throws<ArgumentException>(() =>
            new TrafficSimulation(graph, new SeededRandom(1), signals: new TrafficSignals([new SignalPlan([99], [], 0f)], Timing, 4f)));
    }

    [Fact]
    public void Cars_stop_at_a_red_line_queue_behind_each_other_and_go_on_green()
    {
        LaneGraph graph = TestRoads.Crossing();
        // Offset by half a cycle: the north-bound road is red for the first 15 s.
        var sim = new TrafficSimulation(graph, new SeededRandom(21), signals: TestRoads.Signals(graph, Timing, 15f, Vector3.Zero));
        // Spawned front to back, so cars[k - 1] is the vehicle ahead of cars[k]; the gap check
        // below relies on this.
        int[] cars = [sim.SpawnAt(VehicleKind.Car, 0, 60f, 12f), sim.SpawnAt(VehicleKind.Van, 0, 40f, 12f),
            sim.SpawnAt(VehicleKind.Car, 0, 20f, 12f)];
        var scene = new Scene();
        for (int step = 0; step < 12 * 30; step++)
        {
            scene.Step(sim, Dt);
            for (int i = 0; i < sim.LiveCount; i++)
                for (int j = i + 1; j < sim.LiveCount; j++) Assert.False(Boxes.Overlap(sim.Vehicles[i], sim.Vehicles[j]));
        }
        // After 12 s the cycle stands at 15 + 12 = 27 s. The cross road's green ran from 15 to 25
        // s and its amber lasts to 28 s, so it shows amber while the north-bound road is still
        // red.
        Assert.Equal(SignalAspect.Red, sim.Aspect(0, 0));
        Assert.Equal(SignalAspect.Amber, sim.Aspect(0, 1));
        float front = Front(sim.Vehicles[cars[0]]);
        Assert.InRange(front, NorthStopLine - 1.5f, NorthStopLine);
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(0, sim.Vehicles[cars[k]].Lane);
            Assert.True(sim.Vehicles[cars[k]].Speed < 0.3f, $"car {k} still moving at {sim.Vehicles[cars[k]].Speed}");
            if (k == 0) continue;
            float gap = Rear(sim.Vehicles[cars[k - 1]]) - Front(sim.Vehicles[cars[k]]);
            Assert.InRange(gap, 1f, 4f);
        }
        Assert.Equal(0, sim.Stats.ActiveReservations);

        // Green from 15 s: all three are over the line before it ends, and on their way out soon after.
        for (int step = 0; step < 12 * 30 + 15; step++) scene.Step(sim, Dt);
        // The run is now at 12 + 12.5 = 24.5 s, half a second before the green ends, so a car that
        // has left lane 0 went on this green.
        Assert.Equal(SignalAspect.Green, sim.Aspect(0, 0));
        foreach (int car in cars) Assert.NotEqual(0, sim.Vehicles[car].Lane);
        for (int step = 0; step < 5 * 30; step++) scene.Step(sim, Dt);
        foreach (int car in cars) Assert.Equal(2, sim.Vehicles[car].Lane);
    }

    /// <summary>
    /// Stopping from 13.9 m/s within 15 m takes 13.9 * 13.9 / 30 = 6.4 m/s² of braking, but within
    /// 60 m only 1.6 m/s². The near car also reaches the line in about 1.1 s, inside the 3 s amber;
    /// the far one would need 4.3 s.
    /// </summary>
    [Theory]
    [InlineData(15f, false)] // 15 m from the line at 50 km/h: cannot stop comfortably, so it goes on
    [InlineData(60f, true)]  // 60 m out: it stops
    public void On_amber_a_car_goes_on_only_when_it_is_too_close_to_stop_comfortably(float toLine, bool stops)
    {
        LaneGraph graph = TestRoads.Crossing();
        // Offset 10 s: the north-bound road turns amber right at the start.
        var sim = new TrafficSimulation(graph, new SeededRandom(22), signals: TestRoads.Signals(graph, Timing, 10f, Vector3.Zero));
        var half = VehicleProfile.For(VehicleKind.Car).Length / 2f;
        // SpawnAt places the vehicle's centre, so half its length is taken off to put the front
        // bumper toLine metres before the line.
        int car = sim.SpawnAt(VehicleKind.Car, 0, NorthStopLine - toLine - half, 13.9f);
        var scene = new Scene();
        float slowest = float.MaxValue;
        // Starting 10 s into the cycle, the light is red from 3 s and green again at 20 s, so
        // after 15 s a car that stopped is still waiting at the line.
        for (int step = 0; step < 15 * 30; step++)
        {
            scene.Step(sim, Dt);
            if (step == 0) Assert.Equal(SignalAspect.Amber, sim.Aspect(0, 0));
            slowest = MathF.Min(slowest, sim.Vehicles[car].Speed);
        }
        TrafficVehicle v = sim.Vehicles[car];
        if (stops)
        {
            Assert.Equal(0, v.Lane);
            Assert.InRange(Front(v), NorthStopLine - 1.5f, NorthStopLine);
            Assert.True(v.Speed < 0.05f);
        }
        else
        {
            Assert.Equal(2, v.Lane);
            Assert.True(slowest > 8f, $"slowed to {slowest} before going on");
        }
    }

    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    public void Busy_signalled_grid_serves_both_roads_without_anyone_entering_on_red_or_gridlock(int seed)
    {
        LaneGraph graph = TestRoads.Grid(3, 90f);
        var centre = new Vector3(90f, 0f, 90f);
        var sim = new TrafficSimulation(graph, new SeededRandom(seed), capacity: 40, signals: TestRoads.Signals(graph, Timing, 0f, centre));
        for (int k = 0; k < 40; k++) sim.Spawn(-1, -1, default);
        Assert.True(sim.LiveCount >= 25);
        SignalPlan plan = sim.Signals!.Junctions[0];
        Assert.Equal(2, plan.FirstRoadLanes.Count);
        Assert.Equal(2, plan.SecondRoadLanes.Count);
        // The count is taken once and the arrays are indexed by vehicle slot, so the checks depend
        // on each slot keeping its vehicle for the whole run.
        int n = sim.LiveCount;
        var lastLane = new int[n];
        var travelled = new float[n];
        var lastPos = new Vector3[n];
        for (int i = 0; i < n; i++) { lastLane[i] = sim.Vehicles[i].Lane; lastPos[i] = sim.Vehicles[i].Position; }
        var redFor = new float[2];
        var served = new int[2];
        var wasBehindLine = new bool[n];
        var scene = new Scene();
        for (int step = 0; step < 150 * 30; step++)
        {
            scene.Step(sim, Dt);
            for (int road = 0; road < 2; road++) redFor[road] = sim.Aspect(0, road) == SignalAspect.Red ? redFor[road] + Dt : 0f;
            for (int i = 0; i < n; i++)
            {
                TrafficVehicle v = sim.Vehicles[i];
                int road = plan.FirstRoadLanes.Contains(v.Lane) ? 0 : plan.SecondRoadLanes.Contains(v.Lane) ? 1 : -1;
                // True while the front bumper is short of the stop line. The bumper passes the
                // line before the centre reaches the lane's end, so a crossing shows up as a
                // change to false while the vehicle is still on its approach lane. On other lanes
                // road is -1 and nothing is counted.
                bool behind = road >= 0 && v.Distance + v.HalfExtents.Y < graph.Lanes[v.Lane].Length - 4.5f;
                if (road >= 0 && wasBehindLine[i] && !behind)
                {
                    // A driver that went on at the end of amber may cross during the all-red (stuck behind a slow
                    // one), never later.
                    Assert.True(redFor[road] < Timing.AllRed,
                        $"vehicle {i} ({v.Kind}, {v.Speed:0.0} m/s) crossed the line of road {road} {redFor[road]:0.0} s into red");
                    served[road]++;
                }
                wasBehindLine[i] = behind;
                for (int j = i + 1; j < n; j++)
                    Assert.False(Boxes.Overlap(v, sim.Vehicles[j]), $"vehicles {i} and {j} overlap at step {step}");
                travelled[i] += Vector3.Distance(lastPos[i], v.Position);
                lastPos[i] = v.Position;
                lastLane[i] = v.Lane;
            }
        }
        // The run covers five 30 s cycles, so eight crossings per road is fewer than two per
        // green.
        Assert.True(served[0] >= 8 && served[1] >= 8, $"served {served[0]} and {served[1]}");
        for (int i = 0; i < n; i++) Assert.True(travelled[i] > 100f, $"vehicle {i} only moved {travelled[i]} m");
    }

    /// <summary>
    /// The car has stopped by 6 s, and 7 s more bring the run to 13 s, before the green at 15 s.
    /// Leaving lane 0 by then can only be on red, and the false row shows that the truck without
    /// its siren does not cause it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_at_red_moves_on_through_the_junction_for_a_siren_held_up_behind_it(bool siren)
    {
        LaneGraph graph = TestRoads.Crossing();
        var sim = new TrafficSimulation(graph, new SeededRandom(24), signals: TestRoads.Signals(graph, Timing, 15f, Vector3.Zero));
        int car = sim.SpawnAt(VehicleKind.Car, 0, 80f, 10f);
        var scene = new Scene();
        for (int step = 0; step < 6 * 30; step++) scene.Step(sim, Dt);
        Assert.True(sim.Vehicles[car].Speed < 0.3f);
        // The truck stands right behind it in the same lane.
        scene.TruckHalfExtents = new Vector2(1.25f, 4.5f);
        // Lane 0 runs along +Z from z = -120, so distance d lies at z = d - 120. The truck's nose
        // ends up 12 - 4.5 = 7.5 m behind the car's centre.
        scene.TruckPosition = new Vector3(0f, 0f, -120f + sim.Vehicles[car].Distance - 12f);
        scene.Siren = siren;
        for (int step = 0; step < 7 * 30; step++)
        {
            scene.Step(sim, Dt);
            Assert.False(TouchesTruck(sim.Vehicles[car], scene.TruckPosition, scene.TruckHalfExtents));
        }
        Assert.Equal(SignalAspect.Red, sim.Aspect(0, 0));
        if (siren) Assert.Equal(2, sim.Vehicles[car].Lane);
        else Assert.True(Front(sim.Vehicles[car]) <= NorthStopLine && sim.Vehicles[car].Speed < 0.3f);
    }

    [Fact]
    public void The_truck_with_its_siren_drives_past_a_red_stands_in_the_box_through_a_change_and_nobody_gridlocks()
    {
        LaneGraph graph = TestRoads.Crossing();
        var sim = new TrafficSimulation(graph, new SeededRandom(23), signals: TestRoads.Signals(graph, Timing, 15f, Vector3.Zero));
        int[] north = [sim.SpawnAt(VehicleKind.Car, 0, 70f, 12f), sim.SpawnAt(VehicleKind.Van, 0, 50f, 12f)];
        var truckHalf = new Vector2(1.25f, 4.5f);
        // The truck drives up the north-bound road a little towards the centre line, with its siren on.
        var scene = new Scene { TruckHalfExtents = truckHalf, Siren = true, TruckSpeed = 6f };
        float truckZ = -110f;
        int cross = -1;
        for (int step = 0; step < 70 * 30; step++)
        {
            // From z = -110 at 6 m/s the truck reaches the middle after about 18.3 s and holds
            // there until 28 s. The north-bound green runs from 15 to 25 s and its amber to 28 s,
            // so the truck stands there through the end of that green.
            float t = step * Dt;
            // Up to the middle of the junction by ~18 s (on red), stands there till 28 s (green comes), then on.
            scene.TruckSpeed = t < 28f ? (truckZ < 0f ? 6f : 0f) : 8f;
            truckZ += scene.TruckSpeed * Dt;
            scene.TruckPosition = new Vector3(1.5f, 0f, truckZ);
            if (t > 40f) scene.TruckHalfExtents = default; // gone
            // A car on the cross road arrives while the truck stands in the box.
            if (step == 20 * 30) cross = sim.SpawnAt(VehicleKind.Car, 3, 60f, 11f);
            scene.Step(sim, Dt);
            // Zeroed extents still leave a point that could lie within a vehicle, so the check is
            // skipped once the truck is gone.
            if (scene.TruckHalfExtents.X > 0f)
                for (int i = 0; i < sim.LiveCount; i++)
                    Assert.False(TouchesTruck(sim.Vehicles[i], scene.TruckPosition, truckHalf),
                        $"vehicle {i} touched the truck at {t:0.0} s");
            for (int i = 0; i < sim.LiveCount; i++)
                for (int j = i + 1; j < sim.LiveCount; j++)
                    Assert.False(Boxes.Overlap(sim.Vehicles[i], sim.Vehicles[j]), $"{i} and {j} overlap at {t:0.0} s");
        }
        foreach (int car in north) Assert.Equal(2, sim.Vehicles[car].Lane);
        Assert.Equal(5, sim.Vehicles[cross].Lane);
        Assert.Equal(0, sim.Stats.ActiveReservations);
    }

    // 25 s green, 3 s amber, 2 s all red: each road's red lasts 30 s.
    private static readonly SignalTiming LongRed = new(25f, 3f, 2f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_truck_with_its_siren_behind_a_queue_at_a_red_light_is_past_it_before_the_light_changes(bool siren)
    {
        LaneGraph graph = TestRoads.Crossing();
        // The offset is half of LongRed's 60 s cycle. Four seconds of settling and at most 20 s of
        // driving end at 24 s, inside the first red.
        var sim = new TrafficSimulation(graph, new SeededRandom(31), signals: TestRoads.Signals(graph, LongRed, 30f, Vector3.Zero));
        // Four cars stand queued at the north-bound red line, which stays red for the first 30 s.
        int[] queue = [sim.SpawnAt(VehicleKind.Car, 0, 102f, 0f), sim.SpawnAt(VehicleKind.Van, 0, 95f, 0f),
            sim.SpawnAt(VehicleKind.Car, 0, 87.5f, 0f), sim.SpawnAt(VehicleKind.Car, 0, 80.5f, 0f)];
        var scene = new Scene();
        for (int step = 0; step < 4 * 30; step++) scene.Step(sim, Dt);
        Assert.All(queue, id => Assert.True(sim.Vehicles[id].Speed < 0.5f, $"vehicle {id} at {sim.Vehicles[id].Speed} m/s"));
        Assert.Equal(SignalAspect.Red, sim.Aspect(0, 0));
        // The truck comes up the same lane and drives on wherever the way ahead is clear, as a player would.
        var half = new Vector2(1.25f, 4.5f);
        float laneX = sim.Vehicles[queue[0]].Position.X, truckZ = -120f + 55f;
        scene.TruckHalfExtents = half;
        scene.Siren = siren;
        float passedAt = float.MaxValue;
        for (int step = 0; step < 20 * 30 && passedAt == float.MaxValue; step++)
        {
            // Clear distance from the truck's nose to the nearest rear bumper ahead, left at
            // float.MaxValue when the way is free. Cars 2.2 m or more to the side, or with their
            // rear already behind the truck's centre, do not hold it back.
            float gap = float.MaxValue;
            for (int i = 0; i < sim.LiveCount; i++)
            {
                var v = sim.Vehicles[i];
                float rear = v.Position.Z - v.HalfExtents.Y;
                if (MathF.Abs(v.Position.X - laneX) < 2.2f && rear > truckZ) gap = MathF.Min(gap, rear - (truckZ + half.Y));
            }
            scene.TruckSpeed = gap > 4f ? 6f : 0f;
            truckZ += scene.TruckSpeed * Dt;
            scene.TruckPosition = new Vector3(laneX, 0f, truckZ);
            scene.Step(sim, Dt);
            if (truckZ + half.Y > -120f + NorthStopLine + 2f) passedAt = step * Dt;
        }
        if (siren)
        {
            // The queue drives off through the red at its own pace, one after another.
            string cars = string.Join(" ", queue.Select(id => $"{sim.Vehicles[id].Lane}/{sim.Vehicles[id].Distance:0.0}"));
            // The nose has 48 m to go, from 59.5 to 107.5 m, which takes 8 s at 6 m/s, so about 8
            // s are left for waiting. passedAt counts from the truck's arrival, not from the start
            // of the run.
            Assert.True(passedAt < 16f, $"the truck stood behind the queue at the red light: truck at {truckZ + 120f:0.0} m, {cars}");
            Assert.Equal(SignalAspect.Red, sim.Aspect(0, 0));
        }
        else Assert.Equal(float.MaxValue, passedAt);
    }

    private static float Front(TrafficVehicle v) => v.Distance + v.HalfExtents.Y;
    private static float Rear(TrafficVehicle v) => v.Distance - v.HalfExtents.Y;

    /// <summary>Separating axes of the car's footprint and the truck's (which stands along +Z).</summary>
    private static bool TouchesTruck(TrafficVehicle v, Vector3 truck, Vector2 half)
    {
        var f = new Vector2(MathF.Sin(v.Yaw), MathF.Cos(v.Yaw));
        var r = new Vector2(-f.Y, f.X);
        var d = new Vector2(truck.X - v.Position.X, truck.Z - v.Position.Z);
        foreach (var axis in new[] { f, r, Vector2.UnitX, Vector2.UnitY })
        {
            float car = v.HalfExtents.X * MathF.Abs(Vector2.Dot(r, axis)) + v.HalfExtents.Y * MathF.Abs(Vector2.Dot(f, axis));
            float box = half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y);
            // Edges that just meet count as apart. For a parallel car of half width 1 m, the
            // sideways limit is 1 + 1.25 = 2.25 m between centres.
            if (MathF.Abs(Vector2.Dot(d, axis)) >= car + box) return false;
        }
        return true;
    }
}
