using System.Numerics;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Tests.City.CityChecks;

namespace Pennaroc.Game.Tests.City;

/// <summary>Checks of every building's kit in the generated town: what a maintainer would otherwise find by flying round it.</summary>
public class BuildingKitTests(CityFixture fixture) : IClassFixture<CityFixture>
{
    private readonly CityMap _map = fixture.Map;

    private static List<KitPart>[] PlanAll(CityMap map)
    {
        var kit = new BuildingKit(map);
        var all = new List<KitPart>[map.Buildings.Count];
        for (int i = 0; i < all.Length; i++) kit.Plan(i, all[i] = new List<KitPart>());
        return all;
    }

    private static Rect Foot(KitPart p) => new(Xz(p.Centre), new Vector2(p.Size.X, p.Size.Z) / 2, p.Yaw);

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.02f;

    /// <summary>Whether the piece's footprint lies within the other's (shrunk corners tested against it).</summary>
    private static bool Within(KitPart inner, KitPart outer) => Foot(inner).Corners().All(c => Foot(outer).Contains(c, 0.02f));

    [Fact]
    public void no_kit_piece_floats_or_sinks()
    {
        var plans = PlanAll(_map);
        var failures = new List<string>();
        for (int i = 0; i < plans.Length; i++)
        {
            var parts = plans[i];
            // Homes have walls of one piece; a long block's plots stand side by side within the building.
            var walls = parts.First(p => p.Kind == KitKind.Walls);
            var whole = Whole(_map.Buildings[i]);
            Assert.All(parts.Where(p => p.Kind == KitKind.Walls), p => Assert.True(Within(p, whole) && p.Top <= whole.Top + 0.02f));
            bool OnTopOf(KitPart p, params KitKind[] kinds) =>
                parts.Any(s => kinds.Contains(s.Kind) && Near(p.Bottom, s.Top) && Within(p, s));
            foreach (var p in parts)
            {
                bool ok = p.Kind switch
                {
                    KitKind.Walls => Near(p.Bottom, 0f),
                    KitKind.GableRoof or KitKind.HipRoof or KitKind.SawtoothRoof => Near(p.Bottom, walls.Top),
                    // A chimney stands on the walls' top and comes out through the roof.
                    KitKind.Chimney => Near(p.Bottom, walls.Top) && Within(p, walls)
                        && p.Top > parts.Where(r => r.Kind is KitKind.GableRoof or KitKind.HipRoof).Max(r => r.Top) - 1f,
                    KitKind.Storey => OnTopOf(p, KitKind.Parapet),
                    KitKind.Plant or KitKind.Tank or KitKind.Aerial or KitKind.Crown => OnTopOf(p, KitKind.Parapet),
                    // A tower's ground storey stands on the ground round its walls.
                    KitKind.Podium => Near(p.Bottom, 0f) && Within(walls, p),
                    // A flat roof caps the walls or a storey, over their top.
                    KitKind.Parapet => parts.Any(s => s.Kind is KitKind.Walls or KitKind.Storey && s.Top > p.Bottom && s.Top < p.Top
                        && Within(s, p)),
                    KitKind.ShopFront or KitKind.Porch or KitKind.Door or KitKind.Balcony => OnFront(p, whole, parts),
                    _ => false,
                };
                if (!ok) failures.Add($"building {i} ({_map.Buildings[i].Style}): {p.Kind} at {p.Centre}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    /// <summary>The building's whole box as one piece.</summary>
    private static KitPart Whole(Building b) => new(KitKind.Walls, b.Centre + Vector3.UnitY * (b.Size.Y / 2), b.Size, b.Yaw, b.Facade);

    /// <summary>
    /// The piece's back lies on the building's front face, inside its width and under the walls' top behind it; porches
    /// stand on the ground.
    /// </summary>
    private static bool OnFront(KitPart p, KitPart walls, List<KitPart> parts)
    {
        var forward = new Vector2(MathF.Sin(walls.Yaw), MathF.Cos(walls.Yaw));
        var across = new Vector2(MathF.Cos(walls.Yaw), -MathF.Sin(walls.Yaw));
        float x = Vector2.Dot(Xz(p.Centre) - Xz(walls.Centre), across);
        if (!parts.Any(s => s.Kind == KitKind.Walls && p.Top <= s.Top
            && MathF.Abs(Vector2.Dot(Xz(s.Centre) - Xz(walls.Centre), across) - x) <= s.Size.X / 2)) return false;
        Vector2 d = Xz(p.Centre) - Xz(walls.Centre);
        float back = Vector2.Dot(d, forward) - p.Size.Z / 2;
        float side = MathF.Abs(Vector2.Dot(d, across)) + p.Size.X / 2;
        return Near(back, walls.Size.Z / 2) && side <= walls.Size.X / 2 + 0.02f
            && (p.Kind is not (KitKind.Porch or KitKind.Door) || Near(p.Bottom, 0f));
    }

    [Fact]
    public void nothing_a_building_puts_out_reaches_a_road_a_pavement_a_yard_or_another_building()
    {
        var plans = PlanAll(_map);
        var street = _map.Roads.Concat(_map.Sidewalks).Concat(_map.Paving).Select(Rect.Of).ToList();
        var buildings = _map.Buildings.Select(Rect.Of).ToList();
        for (int i = 0; i < plans.Length; i++)
            foreach (var p in plans[i].Where(p => p.Kind is KitKind.ShopFront or KitKind.Porch or KitKind.Door or KitKind.Balcony))
            {
                var f = Foot(p);
                Assert.False(street.Any(s => s.Overlaps(f)), $"building {i}'s {p.Kind} at {p.Centre} reaches the street or a yard");
                // Its back touches its own building, so only the others count.
                Assert.False(buildings.Where((_, j) => j != i).Any(o => o.Overlaps(f)),
                    $"building {i}'s {p.Kind} at {p.Centre} runs into a neighbour");
            }
        Assert.Contains(plans, parts => parts.Any(p => p.Kind == KitKind.ShopFront));
        // A truck cutting over the strip before a shop passes under its awning.
        Assert.All(plans.SelectMany(p => p).Where(p => p.Kind == KitKind.ShopFront), p => Assert.True(p.Bottom >= BuildingKit.TruckClear));
        Assert.Contains(plans, parts => parts.Any(p => p.Kind == KitKind.Balcony));
    }

    /// <summary>The walls paint no door on homes, only make way for the modelled one in the middle of the front.</summary>
    [Fact]
    public void every_house_and_row_has_one_front_door_in_the_middle()
    {
        var plans = PlanAll(_map);
        for (int i = 0; i < plans.Length; i++)
        {
            var b = _map.Buildings[i];
            if (b.Style is not (BuildingStyle.House or BuildingStyle.Terrace)) continue;
            var doors = plans[i].Where(p => p.Kind is KitKind.Door or KitKind.Porch).ToList();
            Assert.True(doors.Count == 1, $"building {i} ({b.Style}) has {doors.Count} front doors");
            var across = new Vector2(MathF.Cos(b.Yaw), -MathF.Sin(b.Yaw));
            float off = Vector2.Dot(Xz(doors[0].Centre) - Xz(b.Centre), across);
            Assert.True(MathF.Abs(off) < 0.02f, $"building {i}'s door is {off:F2} m off the middle");
        }
    }

    [Fact]
    public void the_kit_is_the_same_every_run_and_differs_by_district()
    {
        var again = PlanAll(CityGenerator.Generate(CityFixture.Seed));
        var plans = PlanAll(_map);
        Assert.All(plans.Zip(again), pair => Assert.Equal(pair.First, pair.Second));
        // The residential belt has pitched roofs, the centre none; sheds keep to the industrial edge.
        KitKind[] KindsIn(DistrictKind d) => plans
            .Where((_, i) => _map.Districts.First(x => x.Contains(Xz(_map.Buildings[i].Centre))).Kind == d)
            .SelectMany(p => p).Select(p => p.Kind).Distinct().ToArray();
        Assert.Contains(KitKind.HipRoof, KindsIn(DistrictKind.Residential));
        Assert.DoesNotContain(KitKind.GableRoof, KindsIn(DistrictKind.Downtown));
        Assert.Contains(KitKind.Storey, KindsIn(DistrictKind.Downtown));
        Assert.Contains(KitKind.SawtoothRoof, KindsIn(DistrictKind.Industrial));
        // The centre's towers stand on stone and wear crowns; long blocks break into plots of more than one height.
        Assert.Contains(KitKind.Podium, KindsIn(DistrictKind.Downtown));
        Assert.Contains(KitKind.Crown, KindsIn(DistrictKind.Downtown));
        Assert.Contains(plans, parts => parts.Where(p => p.Kind == KitKind.Walls).Select(p => p.Top).Distinct().Count() >= 2);
    }
}
