/*
 * Drives the truck at a parked car in the full town and checks the contact from straight behind
 * and at a shallow angle. Both tests take a car from CarWithClearRunUp, place the truck with
 * TruckBehind, set the throttle and step the engine while keeping the hardest impact seen.
 * Positions are judged with Along, a signed distance on the car's own axis that is negative behind
 * its centre. The impact checks make sure a run in which the truck missed the car cannot pass.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Props;

/// <summary>Parked cars are solid to the truck: it cannot drive through one, glances off one, and can always back away.</summary>
public class ParkedCarCollisionTests
{
    /// <summary>A parked car with nothing solid in the 20 m of pavement behind it but itself.</summary>
    private static Transform CarWithClearRunUp(GameHarness game)
    {
        var area = new Collider?[64];
        var cars = game.Find("ParkedCars").Transform;
        Assert.True(cars.ChildCount >= 40, $"only {cars.ChildCount} parked cars");
        for (int i = 0; i < cars.ChildCount; i++)
        {
            var car = cars.GetChild(i);
            var back = -Flat(car.Forward);
            int found = 0;
            // Nine squares 3.2 m wide, set 2 m apart from 5 to 21 m, overlap and leave no gap in
            // the run-up. Starting at 5 m leaves out the stretch nearest the car's centre, where
            // its own box stands.
            for (float d = 5f; d <= 21f && found == 0; d += 2f)
            {
                var p = car.Position + back * d;
                // The volume begins 0.3 m up, so a collider lying wholly below that does not count
                // as an obstacle.
                found = game.Engine.Physics.QueryStatic(new Bounds(new Vector3(p.X - 1.6f, 0.3f, p.Z - 1.6f),
                    new Vector3(p.X + 1.6f, 3f, p.Z + 1.6f)), area);
            }
            if (found == 0) return car;
        }
        throw new InvalidOperationException("no parked car with a clear run-up");
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });

    /// <summary>Puts the truck <paramref name="back"/> m behind the car on its line, heading <paramref name="angle"/> off it
    /// (radians).</summary>
    private static void TruckBehind(GameHarness game, Transform car, float back, float aside, float angle)
    {
        // Traffic is cleared so that no moving car gets between the truck and the parked one.
        game.Gm.Traffic!.Simulation.Clear();
        var truck = game.Gm.PlayerController!;
        var along = Flat(car.Forward);
        // For a car facing +Z this is +X, so a positive aside shifts the truck toward +X.
        var side = new Vector3(along.Z, 0f, -along.X);
        var start = car.Position - along * back + side * aside;
        // With X as the first argument, yaw 0 faces +Z and grows toward +X; angle is added on top.
        float yaw = MathF.Atan2(along.X, along.Z) + angle;
        truck.Dynamics.Reset(start with { Y = truck.RideHeight }, yaw);
        truck.Teleport(start);
    }

    private static float Along(Transform car, Vector3 p) => Vector3.Dot(p - car.Position, Flat(car.Forward));

    [Fact]
    public void Driving_into_the_back_of_one_stops_the_truck_short_of_it_and_reversing_gets_it_free()
    {
        using var game = new GameHarness();
        game.InTown();
        var car = CarWithClearRunUp(game);
        var box = car.GameObject.GetComponent<BoxCollider>()!;
        // The rear face on the Along scale: a box 4.4 m long gives -2.2.
        float rear = -box.Size.Z * 0.5f;
        var truck = game.Gm.PlayerController!;
        TruckBehind(game, car, 16f, 0f, 0f);
        game.Engine.Input.SetAxis(GameAxis.Throttle, 1f);
        float hardest = 0f;
        for (int i = 0; i < 240; i++)
        {
            game.Engine.Step();
            // The maximum is kept so that a softer contact later on does not hide the first hit.
            hardest = MathF.Max(hardest, truck.LastImpactSpeed);
            float nose = Along(car, truck.Transform.Position) + truck.Handling.HalfLength;
            // Checked on each step, so passing through and coming out again would be caught too;
            // 0.6 m of overlap is tolerated.
            Assert.True(nose < rear + 0.6f, $"the truck's nose got {nose - rear:F2} m into the car");
        }
        Assert.True(hardest > 4f, $"the hit was only {hardest} m/s");
        Assert.True(box.Enabled && box.GameObject.ActiveInHierarchy, "the car is still standing there");

        // Backing off is never blocked.
        float pressed = Along(car, truck.Transform.Position);
        // Reverse is applied while the nose is still against the car, the position in which a
        // collision response could hold the truck.
        game.Engine.Input.SetAxis(GameAxis.Throttle, -1f);
        game.Seconds(3);
        game.Engine.Input.SetAxis(GameAxis.Throttle, 0f);
        Assert.True(Along(car, truck.Transform.Position) < pressed - 3f, "the truck could not back away from the car");
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void A_glancing_knock_turns_the_truck_along_the_car_and_it_drives_on()
    {
        using var game = new GameHarness();
        game.InTown();
        var car = CarWithClearRunUp(game);
        var truck = game.Gm.PlayerController!;
        // From beside it on the road side, a few degrees in towards its flank.
        var city = Pennaroc.Game.Scenes.GamePlaySceneBuilder.CityOf(game.Engine);
        var side = new Vector3(Flat(car.Forward).Z, 0f, -Flat(car.Forward).X);
        var road = city.Roads.OrderBy(r => Vector3.DistanceSquared(r.Centre, car.Position)).First();
        // The sign of the dot product tells on which side of the car the nearest road lies.
        float roadSide = Vector3.Dot(road.Centre - car.Position, side) > 0f ? 1f : -1f;
        // Offset and angle have opposite signs, so the truck converges on the car: 0.14 rad over 7
        // m brings it about 1 m closer to the car's line, from 2.7 m to roughly 1.7 m.
        TruckBehind(game, car, 7f, roadSide * 2.7f, -roadSide * 0.14f);
        game.Engine.Input.SetAxis(GameAxis.Throttle, 0.7f);
        float hardest = 0f;
        for (int i = 0; i < 150; i++)
        {
            game.Engine.Step();
            hardest = MathF.Max(hardest, truck.LastImpactSpeed);
        }
        Assert.True(hardest > 0.5f, "the truck never touched the car");
        Assert.True(truck.Dynamics.Speed > 2f, $"the truck was stopped dead ({truck.Dynamics.Speed} m/s)");
        // The truck started at about -7 on this scale, so a positive value means it slid past
        // instead of sticking.
        Assert.True(Along(car, truck.Transform.Position) > 0f, "the truck did not get past the car's middle");
    }
}
