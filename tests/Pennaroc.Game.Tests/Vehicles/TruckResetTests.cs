/*
 * Runs the player's reset inside a whole town built by GameHarness and judges where the truck ends
 * up. The first test puts the truck in an awkward place, calls Reset_player, and compares the new
 * pose with the lanes, the traffic and the solid colliders. The second starts a mission and
 * compares the route to its goal from before and after the reset, in metres and in seconds. In
 * both, the old position must be kept before Reset_player is called, because the truck's transform
 * is then read again for the new one.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.Tests.Gameplay;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Tests.Vehicles;

public class TruckResetTests
{
    /// <summary>
    /// Where the truck stands before the reset. The switch in the test turns each value into a
    /// position and heading; AcrossTheRoadUpsideDown is handled by its default branch, so a new
    /// value needs a case of its own.
    /// </summary>
    public enum Pose
    {
        BuildingCorner, InsideABuilding, MiddleOfAPark, OnThePavementFacingAWall, NearestSpotTakenByABus, AcrossTheRoadUpsideDown,
    }

    [Theory]
    [InlineData(Pose.BuildingCorner)]
    [InlineData(Pose.InsideABuilding)]
    [InlineData(Pose.MiddleOfAPark)]
    [InlineData(Pose.OnThePavementFacingAWall)]
    [InlineData(Pose.NearestSpotTakenByABus)]
    [InlineData(Pose.AcrossTheRoadUpsideDown)]
    public void reset_puts_the_truck_upright_on_the_nearest_lane_clear_of_everything(Pose pose)
    {
        using var game = new GameHarness();
        game.InTown();
        var city = GamePlaySceneBuilder.CityOf(game.Engine);
        var truck = game.Gm.PlayerController!;
        // The station anchors both picks below. Buildings under 8 m wide have 1000 m added to
        // their distance, so a wider one nearby is preferred to a closer narrow one.
        var station = city.FireStation.SpawnPosition;
        // The building nearest the station, and the park nearest it.
        var building = city.Buildings.OrderBy(b => Vector3.Distance(b.Centre, station) + (b.Size.X < 8f ? 1000f : 0f)).First();
        var park = city.Districts.Where(d => d.Kind == DistrictKind.Park)
            .OrderBy(d => Vector2.Distance((d.Min + d.Max) / 2, new Vector2(station.X, station.Z))).First();
        var sim = game.Gm.Traffic!.Simulation;
        Vector3 at;
        float yaw = 0.8f;
        switch (pose)
        {
            case Pose.BuildingCorner:
                // Half the building's size, turned by its yaw, leads from the centre to a corner:
                // for a 10 by 20 m building the offset is (5, 0, 10) before turning.
                at = building.Centre
                    + Vector3.Transform(new Vector3(building.Size.X / 2, 0, building.Size.Z / 2), MathUtil.Yaw(building.Yaw));
                break;
            case Pose.InsideABuilding:
                at = building.Centre;
                break;
            case Pose.MiddleOfAPark:
                var mid = (park.Min + park.Max) / 2;
                at = new Vector3(mid.X, 0, mid.Y);
                break;
            case Pose.OnThePavementFacingAWall:
                // Three metres out from the middle of the face on the building's own +Z side;
                // adding half a turn to the building's yaw points the truck back at it.
                at = building.Centre + Vector3.Transform(new Vector3(0, 0, building.Size.Z / 2 + 3f), MathUtil.Yaw(building.Yaw));
                yaw = building.Yaw + MathF.PI;
                break;
            case Pose.NearestSpotTakenByABus:
                at = station + new Vector3(0, 0, 25f);
                // With the traffic gone, the search below finds the spot that would be nearest on
                // an empty road, and the bus is then put on exactly that one.
                sim.Clear();
                Assert.True(sim.TryFindClearSpot(at, Vector2.UnitY, 1f, 400f, out var taken, out _));
                var positions = sim.SpotPositions.ToArray();
                // The search gives only a position, so the spot is found again as the one whose
                // position lies closest. This relies on SpotPositions and Spots having the same
                // order.
                var spot = sim.Spots[Enumerable.Range(0, positions.Length).OrderBy(k => Vector3.Distance(positions[k], taken)).First()];
                Assert.True(sim.SpawnAt(VehicleKind.Bus, spot.Lane, spot.Distance) >= 0);
                break;
            default:
                at = station + new Vector3(5f, 0, 30f);
                yaw = 1.6f;
                break;
        }
        // The heading is handed over here, since Teleport takes only a position.
        truck.Dynamics.Reset(at with { Y = truck.RideHeight }, yaw);
        truck.Teleport(at);
        // Half a turn about the world Z axis, applied after the heading, leaves the roof pointing
        // at the ground.
        if (pose == Pose.AcrossTheRoadUpsideDown)
            truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * truck.Transform.Rotation;

        game.Gm.Reset_player();
        var p = truck.Transform.Position;

        // Upright, and on a lane, facing along it.
        var up = Vector3.Transform(Vector3.UnitY, truck.Transform.Rotation);
        Assert.True(up.Y > 0.999f, $"up {up}");
        var (lane, distance) = NearestLanePoint(city, p);
        lane.Sample(distance, out var onLane, out var along);
        // NearestLanePoint samples every 0.25 m, so up to about 0.125 m of this distance can come
        // from the sampling and not from the truck.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(onLane.X, onLane.Z)) < 0.3f, $"{p} is off the lane at {onLane}");
        // The dot product is 1 along the lane and -1 against it, so the truck must also face the
        // way the lane runs; 0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(along with { Y = 0 }), truck.Transform.Forward with { Y = 0 }) > 0.99f,
            "facing along the lane");
        Assert.True(Vector3.Distance(p, at) < 120f, $"reset {Vector3.Distance(p, at)} m away");

        // Clear of traffic and of every solid.
        foreach (var v in sim.Vehicles)
            Assert.True(Vector3.Distance(v.Position, p) > truck.Handling.HalfLength + v.HalfExtents.Length(),
                "a vehicle overlaps the truck");
        var solids = new Collider?[128];
        // The with binds tighter than the minus, so the box starts 0.3 m below p and ends 3 m
        // above it, reaching 8 m out along X and Z.
        int n = game.Engine.Physics.QueryStatic(new Bounds(p - new Vector3(8, 0, 8) with { Y = 0.3f }, p + new Vector3(8, 3, 8)), solids);
        for (int i = 0; i < n; i++)
        {
            // Only box colliders are checked, and props that come loose on contact are passed
            // over, since they do not block the truck for good.
            if (solids[i] is not BoxCollider box || box.GameObject.GetComponent<Platform.Props.UnfreezeOnContact>() != null) continue;
            box.GetFootprint(out var c, out var half, out float boxYaw);
            var obstacle = new ObstacleBox(c, half, boxYaw, false);
            // Uses the truck's own footprint against the turned rectangle, so a building close
            // beside the lane passes as long as the two do not overlap.
            Assert.False(truck.Dynamics.FootprintTouches(obstacle), $"the truck stands in {box.GameObject.Name}");
        }

        // And it drives away.
        game.Engine.Input.SetAxis(GameAxis.Throttle, 1f);
        game.Seconds(2);
        game.Engine.Input.SetAxis(GameAxis.Throttle, 0f);
        Assert.True(Vector3.Distance(truck.Transform.Position, p) > 5f, "the truck should drive off after a reset");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(33)]
    [InlineData(38)]
    public void During_a_mission_the_reset_faces_along_the_way_to_the_goal_and_is_never_farther_from_it_by_road(int mission)
    {
        using var game = new GameHarness();
        game.InTown();
        game.AcceptMission(mission);
        game.Seconds(0.5);
        var gm = game.Gm;
        var truck = gm.PlayerController!;
        var router = game.Engine.FindObjectOfType<RouteGuide>()!.Router!;
        var spots = GamePlaySceneBuilder.CityOf(game.Engine).RespawnPoints;
        var goal = gm.RunningGoal()!;
        var to = goal.Transform.Position;
        // Both Route calls below get the same arrival way, so their times and lengths can be
        // compared.
        var arrive = GameManager.ArrivalWay(goal);
        var line = new List<Vector3>();
        // Seeded with the mission number, so a failing mission picks the same twelve spots again
        // when rerun.
        var random = new Random(mission);
        for (int k = 0; k < 12; k++)
        {
            var spot = spots[random.Next(spots.Count)];
            // Facing along its lane or against it: the reset makes up for either.
            float yaw = spot.Yaw + (k % 2 == 0 ? 0f : MathF.PI);
            truck.PlaceAt(spot.Position, yaw);
            game.Frames(1);
            // Read back after a frame has run, so the comparison starts from where the truck
            // really stands and not from the spot's listed position.
            var at = truck.Transform.Position;
            // No heading is passed here, while the call after the reset passes the real one. A
            // reset that faced the wrong way would therefore show up as extra seconds in the
            // second figure alone.
            float seconds = router.Route(at, default, to, line, arrive);
            // Measured now, because the second Route call reuses the same list.
            float metres = Length(line);

            gm.Reset_player();
            var p = truck.Transform.Position;
            var heading = new Vector2(truck.Transform.Forward.X, truck.Transform.Forward.Z);
            float after = router.Route(p, heading, to, line, arrive);
            string where = $"from {at} ({metres:0} m, {seconds:0.0} s to go) the reset put it at {p}";
            Assert.True(Length(line) <= metres + 1f, $"{where}, {Length(line):0} m to go");
            // Length alone would miss a truck on the right road but facing the wrong way; the half
            // second is slack for small differences in the starting point.
            Assert.True(after <= seconds + 0.5f, $"{where}, {after:0.0} s to go: it has a turn round to make");
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(at.X, at.Z)) < 90f, $"{where}: far from where it stood");
        }
    }

    private static float Length(List<Vector3> line)
    {
        float sum = 0f;
        // Heights are ignored, so this is distance over the ground. A list of fewer than two
        // points gives 0.
        for (int i = 1; i < line.Count; i++) sum += Vector2.Distance(new(line[i - 1].X, line[i - 1].Z), new(line[i].X, line[i].Z));
        return sum;
    }

    private static (Pennaroc.Game.Platform.Traffic.Lane Lane, float Distance) NearestLanePoint(CityMap city, Vector3 p)
    {
        Pennaroc.Game.Platform.Traffic.Lane best = city.Lanes.Lanes[0];
        float bestDist = float.MaxValue, bestAlong = 0f;
        foreach (var lane in city.Lanes.Lanes)
            for (float d = 0; d <= lane.Length; d += 0.25f)
            {
                // Every lane is walked from its start in 0.25 m steps, which is slow but needs no
                // index. The exact end may be missed: a lane of 10.1 m is last sampled at 10.0.
                lane.Sample(d, out var q, out _);
                float dist = Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(p.X, p.Z));
                // The strict comparison keeps the first lane found when two are equally near, as
                // where lanes meet.
                if (dist < bestDist) { bestDist = dist; best = lane; bestAlong = d; }
            }
        return (best, bestAlong);
    }
}
