/*
 * Plans the parked cars of one generated city and tests each car's footprint against the lanes,
 * roads, junctions, markings, sites and solid things of the same map. The city comes from the
 * fixture and is shared, while xUnit makes a new instance for each test, so the plan is made again
 * per test on first use. The geometric tests turn a car into a Rect, so overlap is judged by the
 * test kit's own geometry and not by the planner's.
 */
using System.Numerics;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Tests.City;

/// <summary>Cars parked on the pavement: enough of them, and never where a vehicle drives, turns, stops or works.</summary>
public class ParkedCarTests(CityFixture fixture) : IClassFixture<CityFixture>
{
    private readonly CityMap _map = fixture.Map;
    /// <summary>
    /// Kept after the first read, because the pair loop below reads Cars again and again and would
    /// otherwise plan the city each time.
    /// </summary>
    private IReadOnlyList<ParkedCar> Cars => _cars ??= ParkedCarPlanner.Plan(_map);
    private IReadOnlyList<ParkedCar>? _cars;

    private static Rect RectOf(ParkedCar car)
    {
        var (c, h, yaw) = car.Footprint;
        return new Rect(c, h, yaw);
    }

    [Fact]
    public void Some_dozens_of_varied_cars_the_same_for_the_same_seed()
    {
        Assert.InRange(Cars.Count, 40, 100);
        Assert.True(Cars.Select(c => c.Body).Distinct().Count() >= 3, "hardly any variety of bodies");
        Assert.True(Cars.Select(c => c.Paint).Distinct().Count() >= 5, "hardly any variety of paint");
        // Generates the city afresh instead of reusing the fixture's, so generator and planner
        // must both repeat themselves, down to the order of the cars.
        Assert.Equal(Cars, ParkedCarPlanner.Plan(CityGenerator.Generate(CityFixture.Seed)));
        Assert.NotEqual(Cars, ParkedCarPlanner.Plan(CityGenerator.Generate(CityFixture.Seed + 1)));
    }

    [Fact]
    public void No_car_stands_in_a_driving_lane()
    {
        // A lane is its centreline widened to the lane width; the car may not reach into it at all.
        var lanes = _map.Lanes.Lanes;
        foreach (var car in Cars)
        {
            var rect = RectOf(car);
            foreach (var lane in lanes)
                for (int i = 1; i < lane.Points.Length; i++)
                {
                    Vector2 a = CityChecks.Xz(lane.Points[i - 1]), b = CityChecks.Xz(lane.Points[i]);
                    float len = Vector2.Distance(a, b);
                    // Skips segments too short to have a direction, and those too far off to
                    // matter: a 20 m segment is ignored once its middle is over 18 m from the car.
                    // The 8 m must stay larger than half a lane's width plus half a car's
                    // diagonal, or real overlaps would be missed.
                    if (len < 1e-3f || Vector2.Distance((a + b) / 2, rect.C) > len / 2 + 8f) continue;
                    // Rect's second axis is (sin yaw, cos yaw), so Atan2(dx, dz) lays it along the
                    // segment and the half length goes second. A segment towards +X gives a
                    // quarter turn and the axis (1, 0).
                    var strip = new Rect((a + b) / 2, new Vector2(CityMap.LaneWidth / 2, len / 2), MathF.Atan2(b.X - a.X, b.Y - a.Y));
                    Assert.False(strip.Overlaps(rect, 0f), $"car at {car.Position} reaches into lane {lane.Id}");
                }
            // And on the raised pavement, not the carriageway.
            Assert.True(CityChecks.OnAnyPiece(_map.Sidewalks, rect.C), $"car at {car.Position} is not on the pavement");
            Assert.False(_map.Roads.Any(r => Rect.Of(r).Overlaps(rect, 0.01f)), $"car at {car.Position} stands on the road");
        }
    }

    [Fact]
    public void Cars_keep_clear_of_junctions_crossings_sites_the_station_and_everything_standing_on_the_pavement()
    {
        foreach (var car in Cars)
        {
            var rect = RectOf(car);
            foreach (var j in _map.Junctions)
                foreach (var corner in rect.Corners())
                {
                    // Distance from the corner to the junction's unrotated box: the excess over
                    // the half extents on each axis, with negatives cut to 0. Half extents (6, 6)
                    // and an offset of (9, 10) leave (3, 4), so 5 m; a corner inside gives 0.
                    float outside = Vector2.Max(Vector2.Abs(corner - CityChecks.Xz(j.Centre)) - j.HalfExtents, Vector2.Zero).Length();
                    Assert.True(outside >= ParkedCarPlanner.JunctionClearance - 0.01f,
                        $"car at {car.Position} is {outside} m from the junction at {j.Centre}");
                }
            foreach (var m in _map.Markings.Where(m => m.Kind == RoadKind.Crossing))
                Assert.False(new Rect(CityChecks.Xz(m.Centre), m.HalfExtents + new Vector2(3f), m.Yaw).Overlaps(rect, 0f),
                    $"car at {car.Position} by a zebra crossing");
            foreach (var p in _map.Paving)
                Assert.False(Rect.Of(p).Overlaps(rect, 0f), $"car at {car.Position} on a yard or the station apron");
            var apron = _map.FireStation.Apron;
            // The apron grown on all sides by the clearance less 1 cm, so a car placed exactly at
            // the limit does not fail by rounding.
            Assert.False(new Rect(CityChecks.Xz(apron.Centre), apron.HalfExtents + new Vector2(ParkedCarPlanner.StationClearance - 0.01f),
                apron.Yaw).Overlaps(rect, 0f),
                $"car at {car.Position} in the way of trucks leaving the station");
            foreach (var s in _map.MissionSites)
            {
                Assert.True(Vector2.Distance(CityChecks.Xz(s.FirePoint), rect.C) > 20f,
                    $"car at {car.Position} in mission {s.MissionNumber}'s site");
                Assert.True(Vector2.Distance(CityChecks.Xz(s.ArrivalPoint), rect.C) > 20f,
                    $"car at {car.Position} where mission {s.MissionNumber}'s truck stops");
            }
            foreach (var (c, h, yaw) in _map.SolidFootprints())
                Assert.False(new Rect(c, h, yaw).Overlaps(rect, 0f), $"car at {car.Position} through a lamp, tree or building at {c}");
            // Benches and bins alike are taken as 2 m by 1 m, turned by their own yaw.
            foreach (var f in _map.Furniture)
                Assert.False(new Rect(CityChecks.Xz(f.Position), new Vector2(1f, 0.5f), f.Yaw).Overlaps(rect, 0f),
                    $"car at {car.Position} on a bench or bin");
            foreach (var r in _map.RespawnPoints)
                Assert.True(Vector2.Distance(CityChecks.Xz(r.Position), rect.C) > ParkedCarPlanner.RespawnClearance - 0.01f,
                    $"car at {car.Position} where the truck is put back");
            Assert.False(_map.IsOverWater(car.Position));
        }
        // And no two cars overlap.
        for (int i = 0; i < Cars.Count; i++)
            for (int k = i + 1; k < Cars.Count; k++)
                Assert.False(RectOf(Cars[i]).Overlaps(RectOf(Cars[k]), 0f), $"cars {i} and {k} overlap");
    }
}
