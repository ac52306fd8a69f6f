using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Modelling;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.Tests.Missions;

namespace Pennaroc.Game.Tests.World;

/// <summary>The mission sites' look: what burns is a thing, and what hangs hangs from something.</summary>
[Collection("game")]
public class SiteLookTests(BuiltGamePlay built) : IClassFixture<BuiltGamePlay>
{
    [Fact]
    public void Every_piece_of_debris_hangs_on_a_rope_that_reaches_a_gantry_beam()
    {
        var gm = built.Gm;
        var beams = built.Game.Engine.Find("FallingObjects", includeInactive: true)!.Transform.Children
            .Where(c => c.GameObject.Name.StartsWith("Gantry", StringComparison.Ordinal))
            .Select(c => c.Find("Beam")!).ToList();
        Assert.NotEmpty(beams);
        int checkedPieces = 0;
        foreach (var piece in gm.fallings_object)
        {
            if (piece == null) continue;
            var rope = piece.Transform.Find("Rope");
            Assert.NotNull(rope);
            var top = rope.Position + Vector3.UnitY * (rope.LossyScale.Y * 0.5f);
            // A beam whose underside the rope's top touches, and which spans the rope.
            Assert.Contains(beams, beam =>
            {
                var local = beam.InverseTransformPoint(top);
                float underside = beam.Position.Y - beam.LossyScale.Y * 0.5f;
                return MathF.Abs(top.Y - underside) < 0.05f && MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.6f;
            });
            checkedPieces++;
        }
        Assert.True(checkedPieces >= 20, $"only {checkedPieces} pieces of debris");
    }

    [Fact]
    public void Every_fire_burns_on_a_thing_from_the_kit_and_every_kind_builds()
    {
        foreach (var thing in Enum.GetValues<SiteThing>())
        {
            var mesh = SiteKit.Build(thing);
            Assert.True(mesh.Positions.Length > 20, $"{thing} has almost no shape");
            Assert.True(mesh.Positions.Max(p => p.Y) > 0.8f, $"{thing} barely stands up");
            Assert.True(mesh.Positions.Min(p => p.Y) > -0.05f, $"{thing} sinks into the ground");
        }
        var gm = built.Gm;
        for (int n = 1; n <= Pennaroc.Game.Missions.FireMissions.Count; n++)
        {
            var scenery = gm.mission_environment[n - 1]!.Transform.Find("Scenery")!;
            int fires = Pennaroc.Game.Missions.FireMissions.FireCount(n);
            for (int slot = 1; slot <= fires; slot++)
                Assert.Equal(MeshShape.Custom, scenery.Find("Burning" + slot)!.GameObject.GetComponent<MeshRenderer>()!.Shape);
        }
    }
}

/// <summary>Wet ground under the jet: a fixed pool of patches that darken where water lands and dry out.</summary>
public class WetPatchTests
{
    [Fact]
    public void Hits_darken_the_patch_where_they_land_take_over_the_driest_elsewhere_and_dry_out()
    {
        Pennaroc.Game.Missions.WetPatches? wet = null;
        using var tiny = new TinyScene(scene =>
        {
            var patches = new BlobShadow[3];
            for (int i = 0; i < 3; i++) patches[i] = scene.Create("Wet" + i).AddComponent(new BlobShadow());
            wet = scene.Create("Wet")
                .AddComponent(new Pennaroc.Game.Missions.WetPatches { Patches = patches, PerHit = 0.1f, Wettest = 0.3f, DryTime = 3f });
        });
        tiny.Frames(1);
        Assert.All(wet!.Patches, p => Assert.Equal(0f, p.Darkness));
        for (int i = 0; i < 5; i++) wet.Hit(new Vector3(10, 0, 10));
        var soaked = Assert.Single(wet.Patches, p => p.Darkness > 0f);
        Assert.Equal(0.3f, soaked.Darkness, 3);
        Assert.Equal(new Vector3(10, 0, 10), soaked.Transform.Position);
        // Far away: a second patch, not the soaked one moved.
        wet.Hit(new Vector3(30, 0, 10));
        Assert.Equal(2, wet.Patches.Count(p => p.Darkness > 0f));
        Assert.Equal(new Vector3(10, 0, 10), soaked.Transform.Position);
        // All dry after the drying time, whatever was wettest.
        tiny.Frames(190);
        Assert.All(wet.Patches, p => Assert.Equal(0f, p.Darkness));
    }
}

/// <summary>The ground sheet leaves the water open.</summary>
public class GroundTileTests
{
    [Fact]
    public void The_ground_covers_the_town_but_not_its_river_and_basin()
    {
        var city = Pennaroc.Game.World.City.CityGenerator.Generate(Pennaroc.Game.Scenes.GamePlaySceneBuilder.CitySeed);
        float extent = Pennaroc.Game.World.City.CityMap.HalfSize + 80f;
        var tiles = TownBuilder.GroundTiles(extent, city.Water);
        float area = tiles.Sum(t => (t.Max.X - t.Min.X) * (t.Max.Y - t.Min.Y));
        float water = city.Water.Sum(w =>
            (MathF.Min(w.Max.X, extent) - MathF.Max(w.Min.X, -extent)) * (MathF.Min(w.Max.Y, extent) - MathF.Max(w.Min.Y, -extent)));
        Assert.True(water > 0f);
        Assert.Equal(4 * extent * extent - water, area, 1f);
        foreach (var w in city.Water)
        {
            var mid = (w.Min + w.Max) * 0.5f;
            Assert.DoesNotContain(tiles, t => mid.X > t.Min.X && mid.X < t.Max.X && mid.Y > t.Min.Y && mid.Y < t.Max.Y);
        }
    }
}
