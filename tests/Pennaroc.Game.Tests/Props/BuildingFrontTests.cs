using System.Numerics;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.Tests.Gameplay;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Tests.Props;

/// <summary>
/// The strip between a front and the pavement is drivable, so what stands out over it within the truck's height must
/// stop the truck (shop fronts hang clear above it: the kit's tests check that).
/// </summary>
public class BuildingFrontTests
{
    [Fact]
    public void every_porch_and_balcony_the_truck_reaches_is_solid_to_it()
    {
        using var game = new GameHarness();
        game.InTown();
        var city = GamePlaySceneBuilder.CityOf(game.Engine);
        var truck = game.Gm.PlayerController!;
        var kit = new BuildingKit(city);
        var parts = new List<KitPart>();
        var found = new ObstacleBox[64];
        var missing = new List<string>();
        var reached = new Dictionary<KitKind, int>();
        for (int i = 0; i < city.Buildings.Count; i++)
        {
            parts.Clear();
            kit.Plan(i, parts);
            foreach (var p in parts)
            {
                if (p.Kind is not (KitKind.Porch or KitKind.Balcony) || p.Bottom > truck.RideHeight + 3f) continue;
                reached[p.Kind] = reached.GetValueOrDefault(p.Kind) + 1;
                // A point of the piece's outer half: inside the piece, clear of the walls behind it.
                var front = new Vector2(MathF.Sin(p.Yaw), MathF.Cos(p.Yaw));
                var probe = new Vector2(p.Centre.X, p.Centre.Z) + front * (p.Size.Z * 0.3f);
                int n = truck.Query(probe, 0.05f, found);
                if (!found.AsSpan(0, n).ToArray().Any(b => !b.Movable && Inside(b, probe)))
                    missing.Add($"building {i}'s {p.Kind} at {p.Centre}");
            }
        }
        Assert.True(missing.Count == 0, $"{missing.Count} pieces the truck drives through:\n" + string.Join("\n", missing.Take(10)));
        // Each kind is there to be reached, or the test proves nothing.
        Assert.All(new[] { KitKind.Porch, KitKind.Balcony },
            k => Assert.True(reached.GetValueOrDefault(k) > 10, $"only {reached.GetValueOrDefault(k)} {k} pieces in reach"));
        Assert.Empty(game.Errors());
    }

    private static bool Inside(ObstacleBox b, Vector2 p)
    {
        var d = p - b.Centre;
        float s = MathF.Sin(b.Yaw), c = MathF.Cos(b.Yaw);
        var local = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        return MathF.Abs(local.X) <= b.HalfExtents.X + 0.01f && MathF.Abs(local.Y) <= b.HalfExtents.Y + 0.01f;
    }
}
