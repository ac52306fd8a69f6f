/*
 * Checks the road network of the generated city: that lanes connect, stay on the carriageway and
 * keep to the right, and that bridges, lamps, spawn points and kerb stones fit the roads. Lanes
 * refer to each other by index into one list, in which the first RoadLaneCount entries are road
 * lanes and the rest are the lanes through junctions. Traffic alternates between the two kinds by
 * way of Next, and several tests follow those links or take just the first part of the list. The
 * map comes from the shared class fixture, and ground positions are compared in the X-Z plane.
 */
using System.Numerics;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Tests.City.CityChecks;

namespace Pennaroc.Game.Tests.City;

public sealed class CityRoadTests : IClassFixture<CityFixture>
{
    private readonly CityMap _map;

    public CityRoadTests(CityFixture fixture) => _map = fixture.Map;

    [Fact]
    public void Every_lane_can_reach_every_other_lane()
    {
        // Two searches from lane 0 are enough for all pairs. If lane 0 reaches each lane, and with
        // the links reversed each lane proves able to reach lane 0, then any lane can reach any
        // other by way of lane 0.
        bool[] forward = Reach(_map, 0, reversed: false);
        bool[] backward = Reach(_map, 0, reversed: true);
        // FindIndex returns -1 when nothing is missing; otherwise the index names the first lane
        // at fault in the failure message.
        int unreachable = Array.FindIndex(forward, r => !r);
        int cannotReturn = Array.FindIndex(backward, r => !r);
        Assert.True(unreachable < 0, $"lane {unreachable} cannot be reached from lane 0");
        Assert.True(cannotReturn < 0, $"lane {cannotReturn} cannot reach lane 0");
    }

    [Fact]
    public void Every_lane_point_and_segment_middle_lies_on_carriageway()
    {
        foreach (Lane lane in _map.Lanes.Lanes)
        {
            Assert.All(lane.Points, p => Assert.Equal(CityMap.RoadHeight, p.Y));
            for (int i = 0; i < lane.Points.Length; i++)
            {
                Vector2 p = Xz(lane.Points[i]);
                Assert.True(OnAnyPiece(_map.Roads, p), $"lane {lane.Id} point {p} is off the road");
                // The first point has no segment before it. The middles are tested as well because
                // two points can both lie on road while the straight line between them cuts a
                // corner.
                if (i > 0)
                {
                    Vector2 mid = (p + Xz(lane.Points[i - 1])) / 2;
                    Assert.True(OnAnyPiece(_map.Roads, mid), $"lane {lane.Id} passes off the road at {mid}");
                }
            }
        }
    }

    [Fact]
    public void Road_lanes_end_at_junctions_and_hand_on_through_junction_lanes()
    {
        var lanes = _map.Lanes.Lanes;
        for (int id = 0; id < lanes.Count; id++)
        {
            Lane lane = lanes[id];
            Assert.NotEmpty(lane.Next);
            // The position in the list alone decides the kind of lane, so road lanes must stay in
            // front of junction lanes.
            bool road = id < _map.RoadLaneCount;
            Assert.Equal(road, lane.EndsAtIntersection);
            foreach (int next in lane.Next)
            {
                // Road lanes feed junction lanes and the other way round; each hand-over is seamless.
                Assert.Equal(road, next >= _map.RoadLaneCount);
                // Measured in three dimensions, so a step in height between two lanes counts as a
                // gap too.
                Assert.True(Vector3.Distance(lane.Points[^1], lanes[next].Points[0]) < 0.01f, $"gap from lane {id} to {next}");
            }
            // The choice of direction is made on entering the junction; once on a junction lane
            // there is a single way on.
            if (!road) Assert.Single(lane.Next);
        }
    }

    [Fact]
    public void No_u_turns_and_every_other_arm_reachable_at_each_junction()
    {
        // Maps a road lane's index to the segment it belongs to, for both directions, so that
        // lanes can be traced back to junction arms.
        var segmentOf = new Dictionary<int, int>();
        for (int s = 0; s < _map.Segments.Count; s++)
        {
            foreach (int l in _map.Segments[s].ForwardLanes) segmentOf[l] = s;
            foreach (int l in _map.Segments[s].BackwardLanes) segmentOf[l] = s;
        }
        // Maps a junction lane to the road lane that leads into it, which is the reverse of Next.
        var feeder = new Dictionary<int, int>();
        foreach (Lane l in _map.Lanes.Lanes.Take(_map.RoadLaneCount))
            foreach (int c in l.Next) feeder[c] = l.Id;
        foreach (Junction j in _map.Junctions)
        {
            Assert.True(j.Segments.Count >= 2, "the plan has no dead ends, so no junction should be one");
            // For each arm coming in, which arms can traffic leave by?
            var exits = new Dictionary<int, HashSet<int>>();
            foreach (int c in j.ConnectorLanes)
            {
                // Traces a junction lane to both ends: back through its feeder to the arm traffic
                // comes from, and on through its single successor to the arm it leaves by. Equal
                // arms would mean a U-turn.
                int from = segmentOf[feeder[c]];
                int to = segmentOf[_map.Lanes.Lanes[c].Next[0]];
                Assert.NotEqual(from, to);
                (exits.TryGetValue(from, out var set) ? set : exits[from] = new HashSet<int>()).Add(to);
            }
            // At a junction of segments 3, 7 and 9, the exits for 3 must be exactly 7 and 9. An
            // arm from which no junction lane starts has no entry, and the lookup throws.
            foreach (int s in j.Segments)
                Assert.Equal(j.Segments.Where(o => o != s).ToHashSet(), exits[s]);
        }
    }

    [Fact]
    public void Traffic_drives_on_the_right_with_lanes_a_lane_width_apart()
    {
        foreach (RoadSegment seg in _map.Segments)
        {
            // A street has one lane each way and the other classes two. Half the road's width
            // therefore equals the lanes of one direction times the lane width.
            int expected = seg.Class == RoadClass.Street ? 1 : 2;
            Assert.Equal(expected, seg.ForwardLanes.Count);
            Assert.Equal(expected, seg.BackwardLanes.Count);
            Assert.Equal(expected * CityMap.LaneWidth, seg.HalfWidth);
            Vector2 a = Xz(seg.Centreline[0]), b = Xz(seg.Centreline[1]);
            Vector2 dir = Vector2.Normalize(b - a);
            // Turns the direction a quarter to the right in the X-Z plane: heading +X gives +Z,
            // and heading +Z gives -X.
            var right = new Vector2(-dir.Y, dir.X);
            for (int i = 0; i < expected; i++)
            {
                Lane fwd = _map.Lanes.Lanes[seg.ForwardLanes[i]];
                Lane bwd = _map.Lanes.Lanes[seg.BackwardLanes[i]];
                float expectedOffset = (i + 0.5f) * CityMap.LaneWidth;
                // The dot product keeps just the sideways distance, so it does not matter how far
                // from the junction the lane starts. Lane 0 lies half a lane width from the
                // centreline and lane 1 one and a half, which means lists run from the middle
                // outwards.
                Assert.Equal(expectedOffset, Vector2.Dot(Xz(fwd.Points[0]) - a, right), 0.01f);
                // A backward lane runs towards the start of the segment, so its last point is the
                // one near a, and its offset is negative because it lies on the other side.
                Assert.Equal(-expectedOffset, Vector2.Dot(Xz(bwd.Points[^1]) - a, right), 0.01f);
                Assert.True(Vector2.Dot(Xz(fwd.Points[1] - fwd.Points[0]), dir) > 0);
            }
        }
    }

    [Fact]
    public void Network_has_avenues_streets_and_a_curved_ring()
    {
        Assert.Contains(_map.Segments, s => s.Class == RoadClass.Avenue);
        Assert.Contains(_map.Segments, s => s.Class == RoadClass.Street);
        // A straight segment has two centreline points, so more than two marks a bend.
        var curved = _map.Segments.Where(s => s.Centreline.Count > 2).ToList();
        Assert.Equal(4, curved.Count);
        Assert.All(curved, s => Assert.Equal(RoadClass.Ring, s.Class));
        Assert.Contains(_map.Markings, m => m.Kind == RoadKind.Crossing);
        Assert.Contains(_map.Markings, m => m.Kind == RoadKind.LaneMarking);
        Assert.All(_map.Sidewalks, s => Assert.Equal(CityMap.KerbHeight, s.Centre.Y));
    }

    [Fact]
    public void Avenue_lamps_stand_on_sidewalks_about_every_thirty_metres()
    {
        Assert.All(_map.Lamps, l => Assert.True(OnAnyPiece(_map.Sidewalks, Xz(l.Position)), $"lamp at {l.Position} is off the sidewalk"));
        // Takes the first Kingsway segment longer than 130 m, which leaves room for enough lamps
        // to count.
        RoadSegment kingsway = _map.Segments.First(s =>
            s.Name == "Kingsway" && Vector2.Distance(Xz(s.Centreline[0]), Xz(s.Centreline[1])) > 130);
        Vector2 a = Xz(kingsway.Centreline[0]), b = Xz(kingsway.Centreline[1]);
        // Counts lamps strictly between the segment's ends and within 12 m of its line. This works
        // because the segment runs along X, so a.Y stands for the whole line.
        int near = _map.Lamps.Count(l =>
        {
            Vector2 p = Xz(l.Position);
            return p.X > MathF.Min(a.X, b.X) && p.X < MathF.Max(a.X, b.X) && MathF.Abs(p.Y - a.Y) < 12;
        });
        float length = Vector2.Distance(a, b);
        // Expects two rows of lamps with 30 m spacing and some slack. A length of 150 m gives 2 x
        // 150 / 30 = 10, so 6 to 12 lamps pass.
        Assert.InRange(near, (int)(2 * length / 30) - 4, (int)(2 * length / 30) + 2);
    }

    [Fact]
    public void At_least_three_bridges_carry_lanes_over_the_water_between_rails()
    {
        Assert.True(_map.Bridges.Count >= 3);
        foreach (Bridge bridge in _map.Bridges)
        {
            var deck = new Rect(Xz(bridge.DeckCentre), bridge.DeckHalfExtents, bridge.Yaw);
            Assert.Equal(2, bridge.Rails.Count);
            // Some lane must run over water while inside this deck.
            bool carries = _map.Lanes.Lanes.Take(_map.RoadLaneCount).Any(l => l.Points.Zip(l.Points.Skip(1)).Any(seg =>
            {
                // Looks at the middle of each pair of neighbouring lane points. It has to lie
                // inside the deck and over water at once, so a bridge beside the water or away
                // from the lanes fails.
                Vector2 m = (Xz(seg.First) + Xz(seg.Second)) / 2;
                return deck.Contains(m, 0) && _map.IsOverWater(seg.First with { X = m.X, Z = m.Y });
            }));
            Assert.True(carries, $"{bridge.Name} carries no lane over the water");
        }
        Assert.Equal(_map.Bridges.Count, _map.Bridges.Select(b => b.Name).Distinct().Count());
    }

    [Fact]
    public void Somewhere_a_driver_can_leave_the_road_straight_into_the_water()
    {
        var solids = _map.SolidFootprints().Select(s => new Rect(s.centre, s.halfExtents, s.yaw)).ToList();
        Assert.Contains(_map.Water, w => !w.Railed);
        bool found = false;
        foreach (Lane lane in _map.Lanes.Lanes.Take(_map.RoadLaneCount))
        {
            foreach (Vector3 p3 in lane.Points)
            {
                Vector2 p = Xz(p3);
                // Skips lane points more than 30 m from water, before any of the costlier overlap
                // tests.
                if (DistanceToWater(_map, p) > 30) continue;
                foreach (WaterArea w in _map.Water)
                {
                    // Clamping to the water rectangle gives its point nearest to the lane.
                    Vector2 shore = Vector2.Clamp(p, w.Min, w.Max);
                    Vector2 dir = Vector2.Normalize(shore - p);
                    // Runs 2 m beyond the edge, so a rail standing right at the shore still blocks
                    // the path. With the shore 10 m away the length is 12 m, and the rectangle is
                    // centred 6 m out with a half length of 6 m.
                    float len = Vector2.Distance(p, shore) + 2;
                    // A 3 m wide path from the lane to past the water's edge with nothing solid on it.
                    var path = new Rect(p + dir * len / 2, new Vector2(1.5f, len / 2), MathF.Atan2(dir.X, dir.Y));
                    if (!solids.Any(s => s.Overlaps(path))) { found = true; break; }
                }
                // A break leaves just one loop, so the flag is tested again at each level to end
                // the search at the first open path.
                if (found) break;
            }
            if (found) break;
        }
        Assert.True(found);
    }

    [Fact]
    public void Traffic_spawn_points_lie_on_road_lanes_clear_of_junctions()
    {
        Assert.True(_map.TrafficSpawnPoints.Count > 200);
        Assert.All(_map.TrafficSpawnPoints, s =>
        {
            // InRange includes both limits, hence the - 1. Junction lanes, which start at
            // RoadLaneCount, may not hold spawn points.
            Assert.InRange(s.Lane, 0, _map.RoadLaneCount - 1);
            Lane lane = _map.Lanes.Lanes[s.Lane];
            // Keeps 30 m free at both ends, so a lane shorter than 60 m cannot hold a spawn point.
            Assert.InRange(s.Distance, 30f, lane.Length - 30f);
            lane.Sample(s.Distance, out Vector3 p, out _);
            foreach (Junction j in _map.Junctions)
            {
                // Gives the distance outside the junction's box on each axis, negative when
                // inside. For a half extent of 10, a point 45 m away along X and level in Z gives
                // 35 and -10; the larger value, 35, is the clearance.
                Vector2 d = Vector2.Abs(Xz(p) - Xz(j.Centre)) - j.HalfExtents;
                // The limit is 29.9 instead of 30 to leave room for rounding.
                Assert.True(MathF.Max(d.X, d.Y) >= 29.9f, $"spawn spot {s} is {MathF.Max(d.X, d.Y)} m from a junction");
            }
        });
        Assert.Equal(_map.TrafficSpawnPoints.Count, _map.TrafficSpawnPoints.Distinct().Count());
    }

    [Fact]
    public void Kerb_stones_run_along_pavement_edges_facing_the_carriageway()
    {
        Assert.True(_map.KerbStones.Count > _map.Sidewalks.Count / 2, $"only {_map.KerbStones.Count} kerb stones");
        foreach (var k in _map.KerbStones)
        {
            // A stone's yaw points from the pavement to the road. With yaw 0 that is +Z, and the
            // direction along the stone becomes +X.
            var toRoad = new Vector2(MathF.Sin(k.Yaw), MathF.Cos(k.Yaw));
            var along = new Vector2(toRoad.Y, -toRoad.X);
            var middle = CityChecks.Xz(k.Centre);
            // Samples the middle and 80 % of the way to each end. A half length of 5 m is tested
            // at -4, 0 and 4 m, which stays clear of corners where neighbouring surfaces meet.
            foreach (float t in (ReadOnlySpan<float>)[-0.8f, 0f, 0.8f])
            {
                var at = middle + along * (t * k.HalfExtents.X);
                // The edge must lie between two surfaces: 0.3 m ahead there is road, and 0.3 m
                // behind there is sidewalk.
                Assert.True(CityChecks.OnAnyPiece(_map.Roads, at + toRoad * 0.3f), $"the stone at {at} faces no carriageway");
                Assert.True(CityChecks.OnAnyPiece(_map.Sidewalks, at - toRoad * 0.3f), $"the stone at {at} has no pavement behind");
            }
        }
    }
}
