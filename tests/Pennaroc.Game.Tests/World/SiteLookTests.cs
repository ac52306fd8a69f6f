using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.Scenes.Modelling;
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
        for (int n = 1; n <= SiteDressing.Count; n++)
        {
            var scenery = gm.mission_environment[n - 1]!.Transform.Find("Scenery")!;
            int fires = Pennaroc.Game.Missions.MissionTable.FireCount(n);
            for (int slot = 1; slot <= fires; slot++)
                Assert.Equal(MeshShape.Custom, scenery.Find("Burning" + slot)!.GameObject.GetComponent<MeshRenderer>()!.Shape);
        }
    }
}
