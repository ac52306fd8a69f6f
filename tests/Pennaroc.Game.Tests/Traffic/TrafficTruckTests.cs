using System.Numerics;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.Tests.Traffic;

public class TrafficTruckTests
{
    private const float Dt = 1f / 30f;
    private static readonly Vector2 TruckHalf = new(1.25f, 4.5f);

    [Theory]
    [InlineData(0f, true)]    // parked in the lane: wait behind it, then steer round
    [InlineData(1.5f, true)]  // half in the lane still blocks at first
    [InlineData(3.6f, false)] // in the next lane over: drive past
    public void Vehicles_held_up_by_the_truck_wait_then_steer_round_it_without_touching(float truckLateral, bool blocks)
    {
        var sim = new TrafficSimulation(TestRoads.Straight(400f), new SeededRandom(5));
        int id = sim.SpawnAt(VehicleKind.Car, 0, 20f, 13f);
        const float truckZ = 150f;
        var truck = new Vector3(-truckLateral, 0, truckZ);
        var scene = new Scene { TruckPosition = truck, TruckHalfExtents = TruckHalf };
        float waited = 0f;
        for (int step = 0; step < 40 * 30; step++)
        {
            scene.Step(sim, Dt);
            TrafficVehicle car = sim.Vehicles[id];
            Assert.False(Overlap(car, truck, 0f, TruckHalf), $"drove into the truck at step {step}");
            if (car.Speed < 0.05f && car.Distance < truckZ) waited += Dt;
        }
        TrafficVehicle v = sim.Vehicles[id];
        Assert.True(v.Distance > truckZ + 20f, $"stuck at {v.Distance}");
        // A blocked driver waits a few seconds first (it does not swerve at once); a clear one never stops.
        if (blocks) Assert.InRange(waited, 2f, 6f);
        else Assert.Equal(0f, waited);
    }

    [Fact]
    public void Vehicles_held_up_at_an_intersection_by_a_truck_get_past_it_and_go_on_when_it_leaves()
    {
        var sim = new TrafficSimulation(TestRoads.Crossing(), new SeededRandom(6));
        int id = sim.SpawnAt(VehicleKind.Car, 0, 60f, 12f);
        // Truck parked across the north-bound road in the middle of the crossing.
        var scene = new Scene { TruckPosition = Vector3.Zero, TruckYaw = MathF.PI / 2f, TruckHalfExtents = TruckHalf };
        StepUntilStopped(sim, id, scene);
        TrafficVehicle v = sim.Vehicles[id];
        Assert.True(v.Speed < 0.05f, "first it stops for the truck");
        float front = v.Lane == 0 ? v.Distance - 110f + v.HalfExtents.Y : v.Distance - 10f + v.HalfExtents.Y;
        Assert.InRange(front, -6f, -TruckHalf.X);

        for (int step = 0; step < 60 * 30; step++)
        {
            scene.Step(sim, Dt);
            Assert.False(Overlap(sim.Vehicles[id], Vector3.Zero, MathF.PI / 2f, TruckHalf), $"touched the truck at step {step}");
        }
        Assert.Equal(2, sim.Vehicles[id].Lane);
    }

    [Fact]
    public void A_vehicle_with_no_way_round_backs_off_once_and_waits()
    {
        // A truck across a single lane with walls of traffic either side is modelled by a lane too short to swerve
        // round the truck before it ends: the truck stands right at the dead end.
        var sim = new TrafficSimulation(TestRoads.Straight(120f), new SeededRandom(9));
        int id = sim.SpawnAt(VehicleKind.Car, 0, 60f, 0f);
        var truck = new Vector3(0, 0, 78f);
        var wide = new Vector2(9f, 4.5f); // as wide as the whole road and its pavements
        var scene = new Scene { TruckPosition = truck, TruckYaw = 0f, TruckHalfExtents = wide };
        StepUntilStopped(sim, id, scene);
        float stoppedAt = sim.Vehicles[id].Distance;
        for (int step = 0; step < 9 * 30; step++) scene.Step(sim, Dt);
        float backedTo = sim.Vehicles[id].Distance;
        Assert.InRange(stoppedAt - backedTo, 4f, 6.5f);
        for (int step = 0; step < 20 * 30; step++) scene.Step(sim, Dt);
        Assert.Equal(backedTo, sim.Vehicles[id].Distance, 0.01f);
    }

    [Fact]
    public void a_car_stopped_against_the_trucks_nose_makes_way_when_w_is_held()
    {
        // The truck stands in the car's lane facing it (the route lets it drive either side); the car stops before it,
        // then the player holds W and the nose meets the car's. The truck cannot push it: each waits for the other
        // unless the car gives way, and the player sees 0 km/h for as long as it does not.
        var sim = new TrafficSimulation(TestRoads.Straight(400f), new SeededRandom(5));
        int car = sim.SpawnAt(VehicleKind.Car, 0, 60f, 10f);
        var truck = new TruckDynamics(TruckHandling.ForGarageIndex(0));
        truck.Reset(new Vector3(0f, 0f, 120f + truck.Handling.HalfLength), MathF.PI);
        var cars = new CarsAsObstacles(sim);
        const float dt = 1f / 60f;
        int held = -1;
        float standing = 0f;
        for (int step = 0; held < 0 ? step < 20 * 60 : step < held + 10 * 60; step++)
        {
            var ctx = new TrafficContext
            {
                TruckPosition = truck.Position,
                TruckYaw = truck.Yaw,
                TruckSpeed = truck.Speed,
                TruckHalfExtents = new Vector2(truck.Handling.HalfWidth, truck.Handling.HalfLength),
            };
            sim.Step(dt, in ctx);
            if (held < 0 && step > 60 && sim.Vehicles[car].Speed < 0.05f) held = step;
            truck.Step(dt, new TruckInput(held >= 0 ? 1f : 0f, 0f), cars);
            if (held >= 0 && step - held > 60 && truck.Speed < 0.3f) standing += dt;
        }
        Assert.True(held >= 0, "the car never stopped for the truck");
        Assert.True(standing < 5f, $"the truck stood against the car {standing:0.0} s with W held");
        Assert.True(truck.Position.Z < 100f, $"the truck got only to z {truck.Position.Z:0}");
    }

    /// <summary>The traffic's cars as the truck's obstacles, as the truck's controller passes them.</summary>
    private sealed class CarsAsObstacles(TrafficSimulation sim) : IObstacleQuery
    {
        private readonly VehicleBox[] _boxes = new VehicleBox[16];

        public int Query(Vector2 centre, float radius, Span<ObstacleBox> results)
        {
            int n = Math.Min(sim.QueryBoxes(centre, radius, _boxes), results.Length);
            for (int i = 0; i < n; i++) results[i] = new ObstacleBox(_boxes[i].Centre, _boxes[i].HalfExtents, _boxes[i].Yaw, true);
            return n;
        }
    }

    private static void StepUntilStopped(TrafficSimulation sim, int id, Scene scene)
    {
        bool moved = false;
        for (int step = 0; step < 20 * 30; step++)
        {
            scene.Step(sim, Dt);
            float speed = sim.Vehicles[id].Speed;
            moved |= speed > 0.5f;
            if (moved && speed < 0.05f) return;
        }
    }

    /// <summary>Whether the vehicle's body overlaps the truck's footprint (separating axes of two rectangles).</summary>
    private static bool Overlap(TrafficVehicle v, Vector3 truckPos, float truckYaw, Vector2 truckHalf)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        Vector2 fa = new(MathF.Sin(v.Yaw), MathF.Cos(v.Yaw)), fb = new(MathF.Sin(truckYaw), MathF.Cos(truckYaw));
        axes[0] = fa; axes[1] = new Vector2(fa.Y, -fa.X); axes[2] = fb; axes[3] = new Vector2(fb.Y, -fb.X);
        Vector2 ca = new(v.Position.X, v.Position.Z), cb = new(truckPos.X, truckPos.Z);
        foreach (var axis in axes)
        {
            float ra = Reach(axis, fa, v.HalfExtents), rb = Reach(axis, fb, truckHalf);
            if (MathF.Abs(Vector2.Dot(cb - ca, axis)) > ra + rb) return false;
        }
        return true;

        static float Reach(Vector2 axis, Vector2 forward, Vector2 half) =>
            MathF.Abs(Vector2.Dot(axis, forward)) * half.Y + MathF.Abs(Vector2.Dot(axis, new Vector2(forward.Y, -forward.X))) * half.X;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Siren_makes_the_vehicle_in_front_pull_over_and_stop_until_it_is_off(bool siren)
    {
        var sim = new TrafficSimulation(TestRoads.Straight(800f), new SeededRandom(8));
        int id = sim.SpawnAt(VehicleKind.Car, 0, 60f, 11f);
        // Truck close behind, a little towards the middle of the road, closing in.
        var scene = new Scene { TruckHalfExtents = TruckHalf, TruckSpeed = 9f, Siren = siren };
        float truckZ = 30f, minSpeed = float.MaxValue, maxOffset = 0f;
        bool signalledKerb = false, pulledOverRight = false;
        void Drive(float seconds)
        {
            for (int step = 0; step < seconds * 30; step++)
            {
                scene.TruckPosition = new Vector3(1.5f, 0, truckZ);
                scene.Step(sim, Dt);
                TrafficVehicle v = sim.Vehicles[id];
                // The scripted truck holds back rather than pulling alongside.
                truckZ = MathF.Min(truckZ + scene.TruckSpeed * Dt, v.Distance - 12f);
                minSpeed = MathF.Min(minSpeed, v.Speed);
                maxOffset = MathF.Max(maxOffset, v.KerbOffset);
                signalledKerb |= v.TurnSignal == 1;
                // Right of a +Z lane is -X: towards the kerb and away from the truck.
                pulledOverRight |= v.Position.X < -1f;
            }
        }

        Drive(8f);
        if (!siren)
        {
            Assert.True(minSpeed > 10f);
            Assert.Equal(0f, maxOffset);
            return;
        }
        Assert.True(minSpeed < 0.3f, $"slowest {minSpeed}");
        Assert.True(maxOffset > 1f, $"moved over only {maxOffset}");
        Assert.True(signalledKerb);
        Assert.True(pulledOverRight);

        scene.Siren = false;
        Drive(10f);
        Assert.True(sim.Vehicles[id].Speed > 8f);
        Assert.True(sim.Vehicles[id].KerbOffset < 0.2f);
    }

    [Fact]
    public void A_car_with_the_siren_truck_held_up_close_behind_drives_on_at_a_crawl_instead_of_standing_in_its_way()
    {
        var sim = new TrafficSimulation(TestRoads.Straight(800f), new SeededRandom(8));
        int id = sim.SpawnAt(VehicleKind.Car, 0, 60f, 11f);
        // The truck keeps close behind, slow: it has no room to go round.
        var scene = new Scene { TruckHalfExtents = TruckHalf, TruckSpeed = 1.5f, Siren = true };
        float truckZ = 50f, slowest = float.MaxValue;
        for (int step = 0; step < 10 * 30; step++)
        {
            scene.TruckPosition = new Vector3(1.5f, 0, truckZ);
            scene.Step(sim, Dt);
            TrafficVehicle v = sim.Vehicles[id];
            truckZ = v.Distance - 10f;
            if (step > 90) slowest = MathF.Min(slowest, v.Speed);
        }
        Assert.True(slowest > 2f, $"slowest {slowest} m/s");
        Assert.True(sim.Vehicles[id].Distance > 80f, $"only {sim.Vehicles[id].Distance} m along");
    }
}
