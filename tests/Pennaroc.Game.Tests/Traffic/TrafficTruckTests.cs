using System.Numerics;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.Tests.Traffic;

public class TrafficTruckTests
{
    private const float Dt = 1f / 30f;
    private static readonly Vector2 TruckHalf = new(1.25f, 4.5f);

    [Theory]
    [InlineData(0f, true)]    // parked in the lane: wait behind it
    [InlineData(1.5f, true)]  // half in the lane still blocks
    [InlineData(3.6f, false)] // in the next lane over: drive past
    public void Vehicles_brake_for_the_truck_only_when_it_is_in_their_path(float truckLateral, bool blocks)
    {
        var sim = new TrafficSimulation(TestRoads.Straight(400f), new SeededRandom(5));
        int id = sim.SpawnAt(VehicleKind.Car, 0, 20f, 13f);
        const float truckZ = 150f;
        var scene = new Scene { TruckPosition = new Vector3(-truckLateral, 0, truckZ), TruckHalfExtents = TruckHalf };
        for (int step = 0; step < 30 * 30; step++)
        {
            scene.Step(sim, Dt);
            float frontGap = truckZ - TruckHalf.Y - (sim.Vehicles[id].Distance + sim.Vehicles[id].HalfExtents.Y);
            if (blocks) Assert.True(frontGap > 0.2f, $"drove into the truck at step {step}");
        }
        TrafficVehicle v = sim.Vehicles[id];
        if (blocks)
        {
            Assert.True(v.Speed < 0.05f);
            Assert.InRange(truckZ - TruckHalf.Y - (v.Distance + v.HalfExtents.Y), 0.2f, 4f);
        }
        else Assert.True(v.Distance > truckZ + 20f, $"stuck at {v.Distance}");
    }

    [Fact]
    public void Vehicles_wait_for_a_truck_standing_across_the_intersection()
    {
        var sim = new TrafficSimulation(TestRoads.Crossing(), new SeededRandom(6));
        int id = sim.SpawnAt(VehicleKind.Car, 0, 60f, 12f);
        // Truck parked across the north-bound road in the middle of the crossing.
        var scene = new Scene { TruckPosition = Vector3.Zero, TruckYaw = MathF.PI / 2f, TruckHalfExtents = TruckHalf };
        for (int step = 0; step < 60 * 30; step++) scene.Step(sim, Dt);
        TrafficVehicle v = sim.Vehicles[id];
        Assert.True(v.Speed < 0.05f);
        float front = v.Lane == 0 ? v.Distance - 110f + v.HalfExtents.Y : v.Distance - 10f + v.HalfExtents.Y;
        Assert.InRange(front, -6f, -TruckHalf.X);

        scene.TruckHalfExtents = Vector2.Zero; // truck gone
        for (int step = 0; step < 20 * 30; step++) scene.Step(sim, Dt);
        Assert.Equal(2, sim.Vehicles[id].Lane);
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
}
