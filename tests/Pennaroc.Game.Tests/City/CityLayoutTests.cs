/*
 * Checks the plan of a generated city: where buildings, trees, mission sites, respawn points, the
 * fire station, water and solid obstacles may lie relative to roads and to each other. The tests
 * share one map, held by the class fixture, so a test that changed it could upset the others. Most
 * positions are flattened with Xz onto the ground plane, where a Vector2's Y holds world Z, and
 * footprints become Rect values that are tested for overlap or containment. Nested loops over
 * pairs start at i + 1, so a pair is compared once and no item is compared with itself.
 */
using System.Numerics;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Tests.City.CityChecks;

namespace Pennaroc.Game.Tests.City;

public sealed class CityLayoutTests : IClassFixture<CityFixture>
{
    private readonly CityMap _map;

    /// <summary>
    /// xUnit makes a new instance of this class for each test but one fixture for the whole class,
    /// so the city is handed over here instead of being generated again for each test.
    /// </summary>
    public CityLayoutTests(CityFixture fixture) => _map = fixture.Map;

    [Fact]
    public void Same_seed_builds_the_same_city_and_another_seed_a_different_one()
    {
        // Generates a second city from the fixture's own seed, so any randomness not drawn from
        // the seed shows up as a difference in the comparisons below.
        CityMap again = CityGenerator.Generate(CityFixture.Seed);
        CityMap other = CityGenerator.Generate(CityFixture.Seed + 1);
        Assert.Equal(_map.Buildings, again.Buildings);
        Assert.Equal(_map.Trees, again.Trees);
        Assert.Equal(_map.Lamps, again.Lamps);
        // Compares the lanes by their points, coordinate by coordinate, so the result does not
        // depend on how Lane objects define equality.
        Assert.Equal(_map.Lanes.Lanes.Select(l => l.Points), again.Lanes.Lanes.Select(l => l.Points));
        Assert.Equal(_map.MissionSites, again.MissionSites);
        Assert.NotEqual(_map.Buildings, other.Buildings);
        // The plan itself is hand-made: roads and mission places do not move with the seed.
        Assert.Equal(_map.Roads, other.Roads);
        Assert.Equal(_map.MissionSites, other.MissionSites);
    }

    [Fact]
    public void No_building_overlaps_a_road_sidewalk_paving_water_or_another_building()
    {
        // Of the paving, just the yards go into the blockers; a building that touches another kind
        // of paving does not fail here.
        var blockers = _map.Roads.Concat(_map.Sidewalks).Concat(_map.Paving.Where(p => p.Kind == RoadKind.Yard))
            .Select(Rect.Of).Concat(_map.Water.Select(Rect.Of)).ToList();
        var buildings = _map.Buildings.Select(Rect.Of).ToList();
        for (int i = 0; i < buildings.Count; i++)
        {
            Rect b = buildings[i];
            Assert.False(blockers.Any(r => r.Overlaps(b)), $"building {i} at {_map.Buildings[i].Centre} sits on a road, yard or water");
            for (int j = i + 1; j < buildings.Count; j++)
                Assert.False(b.Overlaps(buildings[j]), $"buildings {i} and {j} overlap");
        }
    }

    [Fact]
    public void Trees_stand_off_roads_water_and_buildings()
    {
        var blockers = _map.Roads.Concat(_map.Sidewalks).Select(Rect.Of).Concat(_map.Water.Select(Rect.Of))
            .Concat(_map.Buildings.Select(Rect.Of)).ToList();
        Assert.All(_map.Trees, t =>
        {
            // The second argument is half the side, so 0.5 gives a 1 x 1 m square round the trunk,
            // which must be clear of the blockers.
            Rect trunk = Rect.Square(Xz(t.Position), 0.5f);
            Assert.False(blockers.Any(r => r.Overlaps(trunk)), $"tree at {t.Position}");
        });
    }

    [Fact]
    public void Districts_have_their_own_character()
    {
        Assert.All(_map.Buildings, b =>
        {
            // Size.Y is the height, held between 6 and 60 m, while Centre.Y must be exactly 0: the
            // centre marks the footprint on the ground, not the middle of the volume.
            Assert.InRange(b.Size.Y, 6f, 60f);
            Assert.True(b.Roof.Luminance < b.Facade.Luminance, $"roof of {b.Style} at {b.Centre} is not darker than its walls");
            Assert.Equal(0f, b.Centre.Y);
        });
        // The averages compare typical buildings of a style, so single outliers are allowed.
        // Average throws on an empty sequence, which means a style with no buildings also fails
        // the test.
        float Height(BuildingStyle s) => _map.Buildings.Where(b => b.Style == s).Average(b => b.Size.Y);
        float Area(BuildingStyle s) => _map.Buildings.Where(b => b.Style == s).Average(b => b.Size.X * b.Size.Z);
        Assert.True(Height(BuildingStyle.Tower) > 2 * Height(BuildingStyle.Terrace));
        Assert.True(Height(BuildingStyle.Terrace) > Height(BuildingStyle.House));
        Assert.True(Area(BuildingStyle.Shed) > 5 * Area(BuildingStyle.House));
        Assert.Contains(_map.Buildings, b => b.Size.Y > 50);

        // Each style stands in the district meant for it.
        var expected = new Dictionary<BuildingStyle, DistrictKind[]>
        {
            [BuildingStyle.Terrace] = new[] { DistrictKind.OldTown },
            [BuildingStyle.Tower] = new[] { DistrictKind.Downtown },
            [BuildingStyle.House] = new[] { DistrictKind.Residential },
            [BuildingStyle.Shed] = new[] { DistrictKind.Harbour, DistrictKind.Industrial },
            [BuildingStyle.Commercial] = new[] { DistrictKind.Commercial },
        };
        // The fire station is skipped because the table has no entry for it. A new building style
        // needs an entry too, or the lookup below throws.
        foreach (Building b in _map.Buildings.Where(b => b.Style != BuildingStyle.FireStation))
        {
            // First throws when the centre lies in no district, and takes the earliest in the list
            // should several contain it.
            District d = _map.Districts.First(d => d.Contains(Xz(b.Centre)));
            Assert.Contains(d.Kind, expected[b.Style]);
        }
        Assert.Equal(3, _map.Districts.Count(d => d.Kind == DistrictKind.Park));
        Assert.True(_map.Grass.Count >= 3);
        Assert.True(_map.Trees.Count > 500);
        Assert.Contains(_map.Furniture, f => f.Kind == FurnitureKind.Bench);
    }

    [Fact]
    public void Thirty_mission_sites_are_distinct_apart_and_beside_the_road()
    {
        Assert.Equal(30, _map.MissionSites.Count);
        Assert.Equal(30, _map.MissionSites.Select(s => s.PlaceName).Distinct().Count());
        // Sites may share a district, but together they must cover at least six.
        Assert.True(_map.MissionSites.Select(s => s.District).Distinct().Count() >= 6);
        var blockers = _map.Roads.Select(Rect.Of).Concat(_map.Sidewalks.Select(Rect.Of))
            .Concat(_map.Buildings.Select(Rect.Of)).Concat(_map.Water.Select(Rect.Of)).ToList();
        for (int i = 0; i < 30; i++)
        {
            MissionSite s = _map.MissionSites[i];
            Vector2 fire = Xz(s.FirePoint), arrival = Xz(s.ArrivalPoint);
            Assert.Equal(i + 1, s.MissionNumber);
            // Mission numbers start at 1 and the list at 0: mission 1 is index 0 and mission 30 is
            // index 29. The lookup must return the very same object, not an equal copy.
            Assert.Same(s, _map.SiteForMission(i + 1));
            Assert.Equal(_map.DistrictAt(s.FirePoint), s.District);
            Assert.False(string.IsNullOrWhiteSpace(s.PlaceName));

            // A free 12 x 12 m square round the fire, off every lane, road, building and the water.
            Rect open = Rect.Square(fire, 6);
            Assert.False(blockers.Any(r => r.Overlaps(open)), $"site {i + 1} ({s.PlaceName}) is not open ground");
            // Tests the lane points against the open square with a margin of 0.5 m.
            Assert.DoesNotContain(_map.Lanes.Lanes, l => l.Points.Any(p => open.Contains(Xz(p), 0.5f)));

            Assert.True(Vector2.Distance(fire, arrival) <= 25, $"site {i + 1} arrives too far away");
            Assert.True(OnAnyPiece(_map.Roads, arrival), $"site {i + 1} arrives off the road");
            // The arrival is stored twice, as a world point and as a lane with a distance along
            // it. Sampling the lane must give the stored point to within 1 cm, so both must change
            // together.
            _map.Lanes.Lanes[s.ArrivalLane.Lane].Sample(s.ArrivalLane.Distance, out Vector3 onLane, out _);
            Assert.True(Vector3.Distance(onLane, s.ArrivalPoint) < 0.01f);
            // Yaw 0 faces +Z and a quarter turn faces +X, hence sine for X and cosine for Z. A dot
            // product above 0.99 lets the site turn about 8 degrees away from the line to its
            // arrival point.
            Vector2 facing = new(MathF.Sin(s.Yaw), MathF.Cos(s.Yaw));
            Assert.True(Vector2.Dot(facing, Vector2.Normalize(arrival - fire)) > 0.99f, $"site {i + 1} does not face its road");

            for (int j = i + 1; j < 30; j++)
                Assert.True(Vector2.Distance(fire, Xz(_map.MissionSites[j].FirePoint)) >= 60, $"sites {i + 1} and {j + 1} are too close");
        }
        // 31 is the first number past the last mission and must be refused with an exception, not
        // answered with null or a neighbouring site.
        Assert.Throws<ArgumentOutOfRangeException>(() => _map.SiteForMission(31));
    }

    [Fact]
    public void Six_respawn_points_on_the_road_spread_out_with_two_by_the_water()
    {
        Assert.Equal(6, _map.RespawnPoints.Count);
        var buildings = _map.Buildings.Select(Rect.Of).ToList();
        foreach (RespawnPoint r in _map.RespawnPoints)
        {
            Vector2 p = Xz(r.Position);
            // Compared without a tolerance, so respawn heights must come from the same constant as
            // the road surface.
            Assert.Equal(CityMap.RoadHeight, r.Position.Y);
            Assert.True(OnAnyPiece(_map.Roads, p, 0), $"respawn {p} is off the road");
            // Keeps a 3 m margin between the respawn point and each building footprint.
            Assert.DoesNotContain(buildings, b => b.Contains(p, 3));
            Lane lane = _map.Lanes.Lanes[r.Lane.Lane];
            // As with mission arrivals, the lane reference must lead back to the stored position.
            // The lane's direction there must also match the yaw, so a respawned vehicle faces
            // along its lane.
            lane.Sample(r.Lane.Distance, out Vector3 onLane, out Vector3 dir);
            Assert.True(Vector3.Distance(onLane, r.Position) < 0.01f);
            Assert.True(Vector2.Dot(Xz(dir), new Vector2(MathF.Sin(r.Yaw), MathF.Cos(r.Yaw))) > 0.99f);
        }
        Assert.True(_map.RespawnPoints.Count(r => DistanceToWater(_map, Xz(r.Position)) < 40) >= 2);
        var points = _map.RespawnPoints.Select(r => Xz(r.Position)).ToList();
        // The six points give 15 pairs, and the closest pair must still be more than 250 m apart.
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
                Assert.True(Vector2.Distance(points[i], points[j]) > 250, $"respawns {i} and {j} are bunched");
    }

    /// <summary>
    /// Each row pairs a mission number with the index of its prop point, or -1 for none. The
    /// indexes 0 to 18 each occur once but do not follow mission order: missions 1 and 2 map to 1
    /// and 0, and missions 4 and 5 to 17 and 18. Reordering PropPoints therefore breaks the
    /// mapping. The rows 0, 31 and -3 lie outside the missions 1 to 30 and must also give -1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 17)]
    [InlineData(5, 18)]
    [InlineData(6, 3)]
    [InlineData(8, 4)]
    [InlineData(9, 5)]
    [InlineData(11, 6)]
    [InlineData(12, 7)]
    [InlineData(14, 8)]
    [InlineData(16, 9)]
    [InlineData(17, 10)]
    [InlineData(19, 11)]
    [InlineData(20, 12)]
    [InlineData(23, 13)]
    [InlineData(26, 14)]
    [InlineData(28, 15)]
    [InlineData(30, 16)]
    [InlineData(7, -1)]
    [InlineData(10, -1)]
    [InlineData(13, -1)]
    [InlineData(15, -1)]
    [InlineData(18, -1)]
    [InlineData(21, -1)]
    [InlineData(22, -1)]
    [InlineData(24, -1)]
    [InlineData(25, -1)]
    [InlineData(27, -1)]
    [InlineData(29, -1)]
    [InlineData(0, -1)]
    [InlineData(31, -1)]
    [InlineData(-3, -1)]
    public void Missions_use_their_prop_point(int mission, int expected)
    {
        Assert.Equal(expected, Pennaroc.Game.Missions.FireMissions.PropFor(mission));
        // With -1 there is no prop point to inspect, and using it as an index would throw.
        if (expected < 0) return;
        CityMap map = _map;
        PropPoint prop = map.PropPoints[expected];
        // The link must hold both ways: the prop point found through the mission has to name that
        // same mission.
        Assert.Equal(mission, prop.MissionNumber);
        Assert.True(Vector3.Distance(prop.Position, map.SiteForMission(mission).FirePoint) <= 15);
        Assert.False(OnAnyPiece(map.Roads, Xz(prop.Position), 1f), "prop point on the road");
        Assert.DoesNotContain(map.Buildings, b => Rect.Of(b).Contains(Xz(prop.Position), 1f));
    }

    [Fact]
    public void Fire_station_truck_starts_on_the_apron_facing_the_road()
    {
        FireStation st = _map.FireStation;
        // The station's building and apron must also be in the general lists, so that checks which
        // walk those lists, such as the overlap test, include them.
        Assert.Contains(st.Building, _map.Buildings);
        Assert.Equal(BuildingStyle.FireStation, st.Building.Style);
        Assert.Contains(st.Apron, _map.Paving);
        Vector2 spawn = Xz(st.SpawnPosition);
        Assert.True(Rect.Of(st.Apron).Contains(spawn, 0));
        // The spawn point needs a 3 m margin from the station's own walls.
        Assert.False(Rect.Of(st.Building).Contains(spawn, 3));
        Vector2 forward = new(MathF.Sin(st.SpawnYaw), MathF.Cos(st.SpawnYaw));
        // Driving straight out: carriageway within 20 m, no kerb or solid in the way.
        int firstRoad = Enumerable.Range(1, 40).First(k => OnAnyPiece(_map.Roads, spawn + forward * k * 0.5f, 0));
        // The search steps forward by half a metre, from 0.5 to 20 m, and First throws if it meets
        // no road. A hit at step 40 is exactly 20 m and fails here, so 19.5 m is the furthest
        // allowed.
        Assert.True(firstRoad * 0.5f < 20);
        // A strip 3 m wide from the spawn point to the first road point. With firstRoad at 20 the
        // road is 10 m ahead, so the centre lies 5 m out and the half length is 5 m.
        var lane = new Rect(spawn + forward * firstRoad * 0.25f, new Vector2(1.5f, firstRoad * 0.25f), st.SpawnYaw);
        Assert.False(_map.Sidewalks.Any(s => Rect.Of(s).Overlaps(lane)), "a kerb blocks the apron");
        Assert.DoesNotContain(_map.SolidFootprints(), s => new Rect(s.centre, s.halfExtents, s.yaw).Overlaps(lane));
    }

    [Fact]
    public void Water_sits_two_metres_down_and_land_covers_the_rest_of_the_map()
    {
        Assert.All(_map.Water, w =>
        {
            // The surface height is exact, while the depth has just a lower limit of 4 m.
            Assert.Equal(-2f, w.SurfaceY);
            Assert.True(w.Depth >= 4f);
        });
        float side = 2 * CityMap.HalfSize;
        float land = _map.Land.Sum(l => (l.Max.X - l.Min.X) * (l.Max.Y - l.Min.Y));
        float water = _map.Water.Sum(w => (w.Max.X - w.Min.X) * (w.Max.Y - w.Min.Y));
        // Land and water areas must add up to the full square map within 1 square metre. A gap
        // between rectangles lowers the sum and an overlap counts twice and raises it.
        Assert.Equal(side * side, land + water, 1f);
        // The river crosses the whole map.
        Assert.Contains(_map.Water, w => w.Max.X - w.Min.X >= side - 0.01f);
        Assert.NotEmpty(_map.BankWalls);
        // Bank rails must keep clear of the roads. Size holds full lengths, so it is halved to get
        // the half extents that Rect takes.
        Assert.All(_map.BankRails, r =>
            Assert.DoesNotContain(_map.Roads, p =>
            Rect.Of(p).Overlaps(new Rect(Xz(r.Centre), new Vector2(r.Size.X, r.Size.Z) / 2, r.Yaw))));
    }

    [Fact]
    public void Solid_footprints_cover_buildings_lamps_trunks_and_rails()
    {
        var solids = _map.SolidFootprints();
        // Rails come from two places, the bridges and the river banks, and both count as solid.
        int rails = _map.Bridges.Sum(b => b.Rails.Count) + _map.BankRails.Count;
        // Exactly one footprint is expected per building, lamp, tree and rail. A new kind of solid
        // object has to be added to this sum.
        Assert.Equal(_map.Buildings.Count + _map.Lamps.Count + _map.Trees.Count + rails, solids.Count);
        // The first lamp and the last tree serve as samples that footprints are centred on the
        // objects themselves.
        Assert.Contains(solids, s => s.centre == Xz(_map.Lamps[0].Position));
        Assert.Contains(solids, s => s.centre == Xz(_map.Trees[^1].Position));
        Assert.All(solids, s => Assert.True(s.halfExtents.X > 0 && s.halfExtents.Y > 0));
        // Nothing solid stands on a driving lane (lane points bucketed in 20 m cells to keep this quick).
        var cells = _map.Lanes.Lanes.SelectMany(l => l.Points).Select(Xz)
            .ToLookup(p => ((int)MathF.Floor(p.X / 20), (int)MathF.Floor(p.Y / 20)));
        foreach (var s in solids)
        {
            var rect = new Rect(s.centre, s.halfExtents, s.yaw);
            // Works out how many cells to search on each side, with 1 m added for the margin used
            // below. A radius of 9 gives 10 / 20, rounded up to 1, so 3 x 3 cells; a radius of 25
            // gives 2, so 5 x 5.
            int r = (int)MathF.Ceiling((rect.Radius + 1) / 20);
            // Must round down exactly as the lookup keys do. A plain cast rounds towards zero, so
            // -5 / 20 would land in cell 0 instead of -1 and the wrong cells would be searched.
            int cx = (int)MathF.Floor(s.centre.X / 20), cz = (int)MathF.Floor(s.centre.Y / 20);
            // Cells without lane points need no special case, because a lookup returns an empty
            // sequence for a missing key.
            for (int x = cx - r; x <= cx + r; x++)
                for (int z = cz - r; z <= cz + r; z++)
                    Assert.DoesNotContain(cells[(x, z)], p => rect.Contains(p, 1f));
        }
    }
}
