using System.Numerics;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Tests.City;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Tests.Vehicles;

/// <summary>
/// A player holding W and a steering key through a junction of the generated town: the truck must come round onto
/// the new street's carriageway and knock no lamp post down. The town's buildings are the walls.
/// </summary>
public sealed class JunctionTurnTests(CityFixture city) : IClassFixture<CityFixture>
{
    public enum Kind { StreetCross, StreetT, AvenueCross, StreetIntoAvenue, AvenueIntoStreet }

    /// <summary>One approach: the junction, the arm the truck comes in on and the arm it turns into.</summary>
    internal sealed record Approach(Junction Junction, Vector2 In, Vector2 Out, float InHalfWidth, float OutHalfWidth);

    internal static Approach Pick(CityMap map, Kind kind, bool right)
    {
        foreach (var j in map.Junctions)
        {
            var arms = j.Segments.Select(s => (Seg: map.Segments[s], Dir: ArmDirection(map.Segments[s], j))).ToList();
            if (arms.Any(a => a.Seg.Class == RoadClass.Ring) || Math.Abs(Xz(j.Centre).X) > 600f || Math.Abs(Xz(j.Centre).Y) > 600f)
                continue;
            bool allStreets = arms.All(a => a.Seg.Class == RoadClass.Street);
            bool allAvenues = arms.All(a => a.Seg.Class == RoadClass.Avenue);
            foreach (var a in arms)
            {
                bool fromAvenue = kind is Kind.AvenueCross or Kind.AvenueIntoStreet;
                if (a.Seg.Class != (fromAvenue ? RoadClass.Avenue : RoadClass.Street)) continue;
                var inDir = -a.Dir;
                foreach (var b in arms)
                {
                    if (ReferenceEquals(a.Seg, b.Seg)) continue;
                    // Turning right is turning towards lower yaw: the exit lies on the truck's right.
                    var rightOfIn = new Vector2(-inDir.Y, inDir.X);
                    if (Vector2.Dot(b.Dir, rightOfIn) < 0.9f == right) continue;
                    if (Math.Abs(Vector2.Dot(b.Dir, rightOfIn)) < 0.9f) continue;
                    bool match = kind switch
                    {
                        Kind.StreetCross => arms.Count == 4 && allStreets,
                        Kind.StreetT => arms.Count == 3 && allStreets,
                        Kind.AvenueCross => arms.Count == 4 && allAvenues,
                        Kind.StreetIntoAvenue => b.Seg.Class == RoadClass.Avenue,
                        _ => b.Seg.Class == RoadClass.Street,
                    };
                    if (match && Clear(map, j, a.Dir, 90f) && Clear(map, j, b.Dir, 40f))
                        return new Approach(j, inDir, b.Dir, a.Seg.HalfWidth, b.Seg.HalfWidth);
                }
            }
        }
        throw new InvalidOperationException($"no {kind} junction turning {(right ? "right" : "left")}");
    }

    // A straight arm of carriageway at least this long, so the approach and the exit are plain streets.
    private static bool Clear(CityMap map, Junction j, Vector2 dir, float length)
    {
        for (float d = 0f; d <= length; d += 5f)
            if (!CityChecks.OnAnyPiece(map.Roads, Xz(j.Centre) + dir * d)) return false;
        return true;
    }

    private static Vector2 ArmDirection(RoadSegment s, Junction j)
    {
        var line = s.Centreline;
        bool fromHere = Vector2.DistanceSquared(Xz(line[0]), Xz(j.Centre)) < Vector2.DistanceSquared(Xz(line[^1]), Xz(j.Centre));
        var near = fromHere ? Xz(line[0]) : Xz(line[^1]);
        var next = fromHere ? Xz(line[1]) : Xz(line[^2]);
        return Vector2.Normalize(next - near);
    }

    private static Vector2 Xz(Vector3 p) => new(p.X, p.Z);

    internal readonly record struct Outcome(bool Turned, bool OnRoad, int LampsHit, float Seconds, string Where);

    /// <summary>
    /// Cruises up the kerb-side lane at <paramref name="speed"/>, then from <paramref name="turnIn"/> metres before the
    /// junction's near edge (front bumper to edge) holds W and the key until the truck points down the new street.
    /// </summary>
    internal static Outcome Turn(CityMap map, Approach a, float speed, float turnIn, IRoadSurface? help, int garageIndex = 0)
    {
        var helper = new DrivingHelp();
        // As the game wires it: with the help on, the truck's own turn help slows only what the help takes for a turn.
        TruckInput Keys(TruckDynamics t, TruckInput keys)
        {
            if (help == null) return keys;
            var given = helper.Adjust(t, keys, help);
            t.TurnAssist = helper.TurnAhead;
            return given;
        }
        var truck = Drive.Truck(garageIndex);
        truck.TurnAssist = true;
        var right = new Vector2(-a.In.Y, a.In.X);
        float edge = Vector2.Dot(Xz(a.Junction.Centre), a.In) - MathF.Abs(Vector2.Dot(a.Junction.HalfExtents, a.In));
        var lane = Xz(a.Junction.Centre) + right * (a.InHalfWidth - CityMap.LaneWidth / 2f);
        float startAlong = edge - turnIn - truck.Handling.HalfLength;
        var at = lane + a.In * (startAlong - Vector2.Dot(lane, a.In) - 40f);
        truck.Reset(new Vector3(at.X, 0f, at.Y), MathF.Atan2(a.In.X, a.In.Y), speed);
        var walls = new TownWalls(map);
        // Hold the speed up the lane, then the key.
        while (Vector2.Dot(Xz(truck.Position), a.In) < startAlong)
            truck.Step(Drive.Dt, Keys(truck, new TruckInput(truck.Speed < speed ? 1f : 0f, 0f)), walls);
        float steer = Vector2.Dot(a.Out, right) > 0f ? 1f : -1f;
        var lamps = new HashSet<int>();
        float goalYaw = MathF.Atan2(a.Out.X, a.Out.Y);
        int steps = 0;
        bool turned = false;
        for (; steps < Drive.Steps(14f); steps++)
        {
            truck.Step(Drive.Dt, Keys(truck, new TruckInput(1f, steer)), walls);
            for (int c = 0; c < truck.FootprintCircleCount; c++)
            {
                var p = Xz(truck.FootprintCentre(c));
                for (int l = 0; l < map.Lamps.Count; l++)
                    if (Vector2.Distance(p, Xz(map.Lamps[l].Position)) < truck.FootprintRadius + 0.15f) lamps.Add(l);
            }
            if (MathF.Abs(Drive.AngleDiff(truck.Yaw, goalYaw)) < 8f * MathF.PI / 180f)
            {
                turned = true;
                break;
            }
        }
        // Let go once it points the new way and drive on a second: where it runs to is where the turn ended.
        for (int i = 0; turned && i < Drive.Steps(1f); i++)
            truck.Step(Drive.Dt, Keys(truck, new TruckInput(1f, 0f)), walls);
        string where = "";
        bool onRoad = true;
        foreach (var corner in Wheels(truck))
            if (!CityChecks.OnAnyPiece(map.Roads, corner))
            {
                onRoad = false;
                float across = Vector2.Dot(corner - Xz(a.Junction.Centre), new Vector2(-a.Out.Y, a.Out.X));
                where += $" wheel {across:+0.0;-0.0} m across";
            }
        return new Outcome(turned, onRoad, lamps.Count, steps * Drive.Dt, where);
    }

    /// <summary>Where the tyres touch: a wheel over the kerb is a truck on the pavement; the body may overhang it.</summary>
    internal static IEnumerable<Vector2> Wheels(TruckDynamics truck)
    {
        var f = new Vector2(truck.Forward.X, truck.Forward.Z);
        var r = new Vector2(-f.Y, f.X);
        var c = Xz(truck.Position);
        float axle = truck.Handling.Wheelbase / 2f, track = truck.Handling.HalfWidth - DrivingHelp.WheelInset;
        foreach (int along in new[] { -1, 1 })
            foreach (int side in new[] { -1, 1 })
                yield return c + f * (along * axle) + r * (side * track);
    }

    // Where a player starts holding the key: from the junction's edge to a second and a quarter before it at speed; at
    // a crawl a newcomer takes the key much earlier, up to about 20 m out (five seconds at 4 m/s), or late, with the nose
    // already 3 m into the junction. At 16 m/s the truck cannot shed the speed for a corner much later than 10 m out.
    private static readonly (float Speed, float[] TurnIns)[] Approaches =
    [
        (4f, [-3f, 0f, 10f, 20f]),
        (6f, [5f, 15f, 25f]),
        (8f, [0f, 5f, 10f, 20f]),
        (12f, [5f, 10f, 15f]),
        (16f, [10f, 15f, 20f]),
    ];

    public static TheoryData<Kind, bool, float, float> Table()
    {
        var data = new TheoryData<Kind, bool, float, float>();
        foreach (Kind kind in Enum.GetValues<Kind>())
            foreach (bool right in new[] { true, false })
                foreach (var (speed, turnIns) in Approaches)
                    foreach (float turnIn in turnIns)
                        data.Add(kind, right, speed, turnIn);
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void holding_the_key_through_a_junction_ends_on_the_new_streets_carriageway(Kind kind, bool right, float speed, float turnIn)
    {
        var outcome = Turn(city.Map, Pick(city.Map, kind, right), speed, turnIn, new RoadSurfaceGrid(city.Map));
        Assert.True(outcome.Turned, $"never pointed down the new street in {outcome.Seconds:0.0} s");
        Assert.True(outcome.OnRoad, $"ended off the carriageway:{outcome.Where}");
        Assert.Equal(0, outcome.LampsHit);
    }

    [Theory]
    // Without the help: into a narrow street from the kerb lane at the junction's edge the truck runs wide, turned in
    // early it cuts the corner; on the avenue at speed it runs across onto the far pavement.
    [InlineData(Kind.StreetCross, true, 8f, 0f)]
    [InlineData(Kind.StreetT, false, 12f, 5f)]
    [InlineData(Kind.StreetIntoAvenue, true, 8f, 10f)]
    [InlineData(Kind.AvenueCross, true, 16f, 20f)]
    public void without_the_help_the_same_turns_end_on_the_pavement(Kind kind, bool right, float speed, float turnIn)
    {
        var outcome = Turn(city.Map, Pick(city.Map, kind, right), speed, turnIn, help: null);
        Assert.False(outcome.Turned && outcome.OnRoad, "the table would not catch a truck without the help");
    }
}

/// <summary>The help's limits on a plain street: it corrects a drift, and leaves a player steering onto the kerb alone.</summary>
public sealed class KerbHelpTests(CityFixture city) : IClassFixture<CityFixture>
{
    /// <summary>A truck in the kerb lane of a narrow street, some way before a junction, with a slant towards the kerb.</summary>
    private (TruckDynamics Truck, JunctionTurnTests.Approach Street) MidBlock(float speed, float slantDegrees, float before = 45f)
    {
        var street = JunctionTurnTests.Pick(city.Map, JunctionTurnTests.Kind.StreetCross, right: true);
        var right = new Vector2(-street.In.Y, street.In.X);
        float edge = Vector2.Dot(Xz(street.Junction.Centre), street.In) - street.Junction.HalfExtents.Length();
        var lane = Xz(street.Junction.Centre) + right * (street.InHalfWidth - CityMap.LaneWidth / 2f);
        var at = lane + street.In * (edge - before - Vector2.Dot(lane, street.In));
        var truck = Drive.Truck();
        truck.TurnAssist = true;
        // Positive slant heads to the right, at the kerb.
        truck.Reset(new Vector3(at.X, 0f, at.Y), MathF.Atan2(street.In.X, street.In.Y) - slantDegrees * MathF.PI / 180f, speed);
        return (truck, street);
    }

    private static Vector2 Xz(Vector3 p) => new(p.X, p.Z);

    private bool WheelsOnRoad(TruckDynamics truck) => JunctionTurnTests.Wheels(truck).All(w => CityChecks.OnAnyPiece(city.Map.Roads, w));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_drift_at_the_kerb_with_no_key_is_steered_back_onto_the_road(bool help)
    {
        var (truck, _) = MidBlock(9f, 4f);
        var road = new RoadSurfaceGrid(city.Map);
        var helper = new DrivingHelp();
        var walls = new TownWalls(city.Map);
        bool stayed = true;
        for (int i = 0; i < Drive.Steps(2.5f); i++)
        {
            var keys = new TruckInput(1f, 0f);
            truck.Step(Drive.Dt, help ? helper.Adjust(truck, keys, road) : keys, walls);
            stayed &= WheelsOnRoad(truck);
        }
        Assert.Equal(help, stayed);
    }

    [Theory]
    // A shade off the street's way after a steering tap, either side, no key held: the help steers it back along the
    // street, so it keeps its line; alone it drifts on across.
    [InlineData(0.5f, true)]
    [InlineData(-3f, true)]
    [InlineData(0.5f, false)]
    [InlineData(-3f, false)]
    public void with_no_key_held_a_truck_a_shade_off_the_streets_way_eases_back_along_it(float slantDegrees, bool help)
    {
        var (truck, street) = MidBlock(9f, slantDegrees, before: 85f);
        var road = new RoadSurfaceGrid(city.Map);
        var helper = new DrivingHelp();
        var walls = new TownWalls(city.Map);
        var across = new Vector2(-street.In.Y, street.In.X);
        float drift = 0f;
        for (int i = 0; i < Drive.Steps(7f); i++)
        {
            if (i == Drive.Steps(4f)) drift = Vector2.Dot(Xz(truck.Position), across);
            var keys = new TruckInput(truck.Speed < 9f ? 1f : 0f, 0f);
            truck.Step(Drive.Dt, help ? helper.Adjust(truck, keys, road) : keys, walls);
        }
        // Sideways over the last three seconds.
        drift = MathF.Abs(Vector2.Dot(Xz(truck.Position), across) - drift);
        if (help) Assert.True(drift < 0.05f, $"drifted {drift:0.00} m in the last 3 s");
        else Assert.True(drift > 0.2f, $"drifted only {drift:0.00} m: the case would not show the help");
        Assert.True(WheelsOnRoad(truck));
    }

    [Fact]
    public void a_key_held_a_second_to_pull_out_mid_block_is_not_braked_for()
    {
        // Pulling out to pass a car at speed, with no junction near: a lane change held long, not a turn.
        var (truck, _) = MidBlock(12f, 0f, before: 85f);
        var road = new RoadSurfaceGrid(city.Map);
        var helper = new DrivingHelp();
        var walls = new TownWalls(city.Map);
        for (int i = 0; i < Drive.Steps(1f); i++)
        {
            var given = helper.Adjust(truck, new TruckInput(1f, -1f), road);
            truck.TurnAssist = helper.TurnAhead;
            truck.Step(Drive.Dt, given, walls);
        }
        Assert.True(truck.Speed > 11.5f, $"slowed to {truck.Speed:0.0} m/s");
    }

    [Fact]
    public void a_truck_let_go_well_off_the_streets_way_is_left_to_run_on()
    {
        // Six degrees off, crossing to the other lane: the player's line, not a drift.
        var (truck, _) = MidBlock(9f, -6f, before: 85f);
        var road = new RoadSurfaceGrid(city.Map);
        var helper = new DrivingHelp();
        var walls = new TownWalls(city.Map);
        for (int i = 0; i < Drive.Steps(0.5f); i++)
        {
            var given = helper.Adjust(truck, new TruckInput(0.5f, 0f), road);
            Assert.False(helper.Acted, $"the help steered {given.Steer:0.00} at {i * Drive.Dt:0.00} s");
            truck.Step(Drive.Dt, given, walls);
        }
    }

    [Theory]
    // Standing in the kerb lane: straight along it, nose at the kerb, and turned out across the street.
    [InlineData(0f)]
    [InlineData(25f)]
    [InlineData(-25f)]
    public void from_a_standstill_at_the_kerb_w_drives_off(float slantDegrees)
    {
        var (truck, _) = MidBlock(0f, slantDegrees);
        var road = new RoadSurfaceGrid(city.Map);
        var helper = new DrivingHelp();
        var walls = new TownWalls(city.Map);
        var start = Xz(truck.Position);
        for (int i = 0; i < Drive.Steps(3f); i++)
            truck.Step(Drive.Dt, helper.Adjust(truck, new TruckInput(1f, 0f), road), walls);
        Assert.True(Vector2.Distance(start, Xz(truck.Position)) > 8f, $"moved {Vector2.Distance(start, Xz(truck.Position)):0.0} m");
        Assert.True(truck.Speed > 5f, $"at {truck.Speed:0.0} m/s");
    }

    [Theory]
    // Mid-block, and at a crawl just short of where a key held towards the corner counts as the turn there.
    [InlineData(8f, 45f)]
    [InlineData(5f, 32f)]
    public void a_key_held_towards_a_plain_kerb_is_the_players_own(float speed, float before)
    {
        var (truck, _) = MidBlock(speed, 0f, before);
        var road = new RoadSurfaceGrid(city.Map);
        var helper = new DrivingHelp();
        var walls = new TownWalls(city.Map);
        for (int i = 0; i < Drive.Steps(1.5f); i++)
        {
            var keys = new TruckInput(1f, 1f);
            var given = helper.Adjust(truck, keys, road);
            Assert.False(helper.Acted, $"the help changed the keys to {given.Steer:0.00}/{given.Throttle:0.00} at {i * Drive.Dt:0.00} s");
            truck.Step(Drive.Dt, given, walls);
        }
        Assert.False(WheelsOnRoad(truck), "the truck should be up on the pavement where it was steered");
    }
}

/// <summary>The town's solids as the truck's walls, looked up by distance.</summary>
internal sealed class TownWalls(CityMap map) : IObstacleQuery
{
    private readonly (Vector2 Centre, Vector2 Half, float Yaw)[] _solids = map.SolidFootprints().ToArray();

    public int Query(Vector2 centre, float radius, Span<ObstacleBox> results)
    {
        int n = 0;
        foreach (var s in _solids)
        {
            float r = radius + s.Half.Length();
            if (Vector2.DistanceSquared(s.Centre, centre) > r * r || n >= results.Length) continue;
            results[n++] = new ObstacleBox(s.Centre, s.Half, s.Yaw, false);
        }
        return n;
    }
}
