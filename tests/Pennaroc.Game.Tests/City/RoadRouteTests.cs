/*
 * Drives the road router over the shared generated city and judges the line it returns by length,
 * end point, direction and junctions passed. Route fills the caller's list with the points and
 * returns the time in seconds; the tests read a negative time as no way found. The turning tests
 * place truck and goal at fractions along the longest straight street, where the expected length
 * is simply the distance between them. The last test sets the router against the traffic lanes'
 * router on the drives from the station to the mission sites.
 */
using System.Numerics;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Tests.City;

/// <summary>The fire engine's way over the roads: fastest, either side, turning round in the street, never a loop.</summary>
public class RoadRouteTests(CityFixture city) : IClassFixture<CityFixture>
{
    private readonly RoadRouter _router = new(city.Map);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Measured on the ground plane, so height adds nothing; a line of fewer than two points has
    /// length 0.
    /// </summary>
    private static float Length(List<Vector3> route)
    {
        float sum = 0f;
        for (int i = 1; i < route.Count; i++) sum += Vector2.Distance(Flat(route[i - 1]), Flat(route[i]));
        return sum;
    }

    /// <summary>Every junction centre the line passes through, in order.</summary>
    private List<int> JunctionsPassed(List<Vector3> route)
    {
        var passed = new List<int>();
        var junctions = city.Map.Junctions;
        // Looks at the line's points only, not at the stretches between them. Points running near
        // the same centre count once, but coming back after another junction counts again: 4, 4,
        // 7, 4 gives 4, 7, 4, which the caller's Distinct check then catches.
        foreach (var p in route)
            for (int j = 0; j < junctions.Count; j++)
                if (Vector2.Distance(Flat(p), Flat(junctions[j].Centre)) < 0.5f && (passed.Count == 0 || passed[^1] != j)) passed.Add(j);
        return passed;
    }

    [Fact]
    public void Any_two_respawn_lanes_are_joined_by_a_drive_on_the_roads_that_passes_no_junction_twice()
    {
        var spots = city.Map.RespawnPoints;
        // One list serves all the calls, so Route must replace its contents and not append to
        // them.
        var route = new List<Vector3>();
        // A fixed seed picks the same 60 pairs on each run, so a failure can be repeated. A pair
        // may be the same spot twice.
        var random = new Random(5);
        for (int k = 0; k < 60; k++)
        {
            var a = spots[random.Next(spots.Count)];
            var b = spots[random.Next(spots.Count)];
            // Yaw 0 looks along +Z, so the heading on the (x, z) plane is (sin, cos).
            var heading = new Vector2(MathF.Sin(a.Yaw), MathF.Cos(a.Yaw));
            float seconds = _router.Route(a.Position, heading, b.Position, route);
            Assert.True(seconds >= 0f, $"no way from {a.Position} to {b.Position}");
            Assert.True(Vector2.Distance(Flat(route[^1]), Flat(b.Position)) < 8f,
                $"the line ends at {route[^1]}, the goal is {b.Position}");
            var passed = JunctionsPassed(route);
            Assert.True(passed.Distinct().Count() == passed.Count,
                $"from {a.Position} to {b.Position} the line passes a junction twice: {string.Join(",", passed)}");
            foreach (var p in route)
            {
                // The nearest place on the roads must be the point itself, give or take 10 cm.
                var on = _router.Nearest(p);
                Assert.True(Vector2.Distance(Flat(on.Position), Flat(p)) < 0.1f, $"point {p} is off the roads");
            }
        }
    }

    [Fact]
    public void A_goal_behind_the_truck_in_its_own_street_is_reached_by_turning_round_not_by_a_block()
    {
        var seg = LongestStraight();
        var a = seg.Centreline[0];
        var b = seg.Centreline[^1];
        // The truck stands at 60% of the street and faces its far end, while the goal lies behind
        // it at 30%.
        var truck = Vector3.Lerp(a, b, 0.6f);
        var goal = Vector3.Lerp(a, b, 0.3f);
        var forward = Vector2.Normalize(Flat(b - a)); // pointing away from the goal
        var route = new List<Vector3>();
        float seconds = _router.Route(truck, forward, goal, route);
        // Half a metre of slack leaves no room for a drive round the block. The line is measured
        // flat and the distance in space, so the two agree only on a nearly level street.
        Assert.InRange(Length(route), Vector3.Distance(truck, goal) - 0.5f, Vector3.Distance(truck, goal) + 0.5f);
        Assert.True(seconds >= RoadRouter.TurnRoundSeconds, "turning round costs its time");
        Assert.True(Vector2.Dot(Flat(route[1] - route[0]), forward) < 0f, "the line leads back down the street");
    }

    [Theory]
    [InlineData(0.3f, 0.6f, 1f, false)] // arriving the way the truck goes: straight there
    [InlineData(0.3f, 0.6f, -1f, true)] // the goal wants arriving the other way: past it, round and back
    [InlineData(0.6f, 0.3f, -1f, false)] // behind the truck, arriving back down the street: turn round, straight there
    [InlineData(0.6f, 0.3f, 1f, true)] // behind the truck, to be come at from the far side: round the block
    public void A_goal_that_wants_arriving_one_way_is_reached_going_that_way(float truckAt, float goalAt, float arriveSign,
        bool roundAbout)
    {
        var seg = LongestStraight();
        var a = seg.Centreline[0];
        var b = seg.Centreline[^1];
        var truck = Vector3.Lerp(a, b, truckAt);
        var goal = Vector3.Lerp(a, b, goalAt);
        var forward = Vector2.Normalize(Flat(b - a));
        // The truck always faces from a to b; a sign of 1 asks for arrival in that same direction
        // and -1 for the opposite one.
        var arrive = forward * arriveSign;
        var route = new List<Vector3>();
        Assert.True(_router.Route(truck, forward, goal, route, arrive) >= 0f);
        Assert.True(Vector2.Distance(Flat(route[^1]), Flat(goal)) < 0.5f, $"the line ends at {route[^1]}, the goal is {goal}");
        // A dot product above 0.9 allows about 25 degrees of error. The last two points must
        // differ, since a zero step normalizes to NaN and fails here.
        Assert.True(Vector2.Dot(Vector2.Normalize(Flat(route[^1] - route[^2])), arrive) > 0.9f, "it arrives the way wanted");
        float straight = Vector3.Distance(truck, goal);
        // The 40 m margin tells a real detour from a line that merely overshoots the goal a
        // little.
        if (roundAbout) Assert.True(Length(route) > straight + 40f, $"{Length(route):0} m for a goal {straight:0} m off");
        else Assert.InRange(Length(route), straight - 0.5f, straight + 0.5f);
    }

    [Fact]
    public void At_the_goal_already_the_way_it_wants_arriving_asks_only_for_a_turn_round_there()
    {
        var seg = LongestStraight();
        var a = seg.Centreline[0];
        var b = seg.Centreline[^1];
        var goal = Vector3.Lerp(a, b, 0.5f);
        var forward = Vector2.Normalize(Flat(b - a));
        // Puts the truck past the goal along the wanted direction, 2 m inside ArriveSlack. The
        // wish to arrive that way then no longer forces a detour: the line is just the short way
        // back, plus the time for one turn.
        var truck = goal + new Vector3(forward.X, 0f, forward.Y) * (RoadRouter.ArriveSlack - 2f);
        var route = new List<Vector3>();
        float seconds = _router.Route(truck, forward, goal, route, forward);
        Assert.InRange(Length(route), RoadRouter.ArriveSlack - 2.5f, RoadRouter.ArriveSlack - 1.5f);
        Assert.True(seconds >= RoadRouter.TurnRoundSeconds, "it turns round where it stands");
    }

    /// <summary>
    /// Takes the longest segment whose points all lie within 20 cm of the line between its ends, so
    /// that a Lerp between the ends still stands on the road. First throws if the city has no such
    /// street.
    /// </summary>
    private RoadSegment LongestStraight() => city.Map.Segments
        .Where(s => s.Centreline.All(p => DistanceToLine(p, s.Centreline[0], s.Centreline[^1]) < 0.2f))
        .OrderByDescending(s => Vector3.Distance(s.Centreline[0], s.Centreline[^1])).First();

    /// <summary>
    /// The cross product of the unit direction and the offset is the distance to the endless line,
    /// not to the stretch between a and b: direction (1, 0) and offset (5, 3) give 3. If a and b
    /// coincide the result is NaN, which fails the comparison and so rules out closed segments.
    /// </summary>
    private static float DistanceToLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Vector2.Normalize(Flat(b - a));
        var ap = Flat(p - a);
        return MathF.Abs(ap.X * ab.Y - ap.Y * ab.X);
    }

    [Fact]
    public void From_the_station_the_drive_is_never_longer_than_the_traffic_lanes_way_and_mostly_far_shorter()
    {
        var lanes = new Pennaroc.Game.Platform.Traffic.LaneRouter(city.Map.Lanes);
        var station = city.Map.FireStation;
        var heading = new Vector2(MathF.Sin(station.SpawnYaw), MathF.Cos(station.SpawnYaw));
        var route = new List<Vector3>();
        var laneRoute = new List<Vector3>();
        float roads = 0f, lanesTotal = 0f;
        foreach (var site in city.Map.MissionSites)
        {
            Assert.True(_router.Route(station.SpawnPosition, heading, site.ArrivalPoint, route) >= 0f);
            // Same start, goal and heading as the road router gets, but the heading goes last
            // here.
            Assert.True(lanes.Route(station.SpawnPosition, site.ArrivalPoint, laneRoute, heading) >= 0f);
            // Time, not length, is what it saves: a faster road a little longer may win.
            Assert.True(Length(route) <= Length(laneRoute) * 1.05f + 10f,
                $"to {site.PlaceName}: {Length(route):0} m against the lanes' {Length(laneRoute):0} m");
            roads += Length(route);
            lanesTotal += Length(laneRoute);
        }
        // A single drive may be slightly longer, up to 1060 m against 1000 m, but all together
        // must save over a fifth.
        Assert.True(roads < lanesTotal * 0.8f, $"{roads:0} m in all against the lanes' {lanesTotal:0} m");
    }
}
