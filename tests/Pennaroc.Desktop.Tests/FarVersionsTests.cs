/*
 * Bakes three trees that carry both a detailed and a plain crown, then checks which triangles are
 * drawn from near and from far. Bake supplies the chunk and its renderers, Expected writes each
 * tree on its own and labels its triangles by version, and Drawn collects what ChunkPass puts in a
 * batch. The two sides meet as text keys made from corner positions, so a triangle can be found
 * wherever baking has moved it.
 */
using System.Numerics;
using Pennaroc.Desktop.Rendering;
using Pennaroc.Engine;
using Pennaroc.Game.Modelling;
using Xunit;

namespace Pennaroc.Desktop.Tests;

/// <summary>Shapes with a near and a far version (a broadleaf's full crowns and its one plain crown), baked and drawn.</summary>
public class FarVersionsTests
{
    /// <summary>
    /// One mesh shared by the trees and by Expected, whose version limits come from its Detail.
    /// </summary>
    private static readonly MeshData Tree = TreeMeshes.Build(fir: false, variant: 1, new Rgba(60, 120, 50), simple: false);

    /// <summary>Three broadleaves in one square, turned and one mirrored, among boxes that have one version only.</summary>
    private static (ChunkGeometry Trees, List<MeshRenderer> Shapes) Bake()
    {
        var trees = new List<MeshRenderer>();
        var engine = Fixtures.EngineWith(scene =>
        {
            for (int i = 0; i < 3; i++)
            {
                var go = scene.Create("Tree");
                // The trees stand at (4, 0, 6), (13, 0, 11) and (22, 0, 16), close enough to share
                // a chunk. The third has a negative X scale, which mirrors it and would reverse
                // the winding of its triangles if nothing made up for it.
                go.Transform.LocalPosition = new Vector3(4 + 9 * i, 0, 6 + 5 * i);
                go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 2.1f);
                go.Transform.LocalScale = new Vector3(i == 2 ? -3.5f : 3.5f, 8, 3.5f);
                trees.Add(go.AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = Tree, Static = true }));
            }
            Fixtures.Shape(scene, "Kiosk", new Vector3(12, 1.5f, 12), new Vector3(3, 3, 3));
        });
        var bake = StaticBaker.Bake(engine.Scenes.Active!);
        Assert.All(trees, t => Assert.Contains(t, bake.Baked));
        // Single throws unless exactly one chunk has a detail distance, so trees moved far enough
        // apart to land in two chunks would fail here.
        var chunk = bake.Chunks.Single(c => c.DetailDistance > 0f);
        Assert.Equal(TreeMeshes.FullCrownDistance, chunk.DetailDistance);
        // The boxes, with one version, keep to chunks of their own.
        Assert.All(bake.Chunks.Where(c => c != chunk), c => Assert.Null(c.NearFacing));
        return (chunk, trees);
    }

    /// <summary>
    /// The key keeps the corners in index order, rounded to three decimals. It matches only while
    /// baking moves whole triangles and leaves the order of their corners alone.
    /// </summary>
    private static string Triangle(ReadOnlySpan<Vector3> p, ReadOnlySpan<ushort> i, int t) =>
        $"{p[i[t]]:F3};{p[i[t + 1]]:F3};{p[i[t + 2]]:F3}";

    /// <summary>Each tree's triangles as written on its own, by version: 0 every distance, 1 near, 2 far.</summary>
    private static List<(string Triangle, int Version, float Facing)> Expected(List<MeshRenderer> trees, Vector3 eye)
    {
        var all = new List<(string, int, float)>();
        var d = Tree.Detail!.Value;
        foreach (var r in trees)
        {
            Assert.True(ShapePlacement.TryCreate(r, out var at));
            var v = new VertexSpans
            {
                Positions = new Vector3[Tree.Positions.Length],
                Normals = new Vector3[Tree.Positions.Length],
                Colors = new Rgba[Tree.Positions.Length],
                TexCoords = new Vector2[Tree.Positions.Length],
            };
            var idx = new ushort[Tree.Indices.Length];
            GeometryWriter.AppendIndexed(r, at, ref v, 0, idx, 0);
            for (int t = 0; t < idx.Length; t += 3)
            {
                Vector3 a = v.Positions[idx[t]], b = v.Positions[idx[t + 1]], c = v.Positions[idx[t + 2]];
                // The cosine between the triangle's normal and the direction to the eye: 1 looks
                // straight at it, 0 is edge-on, and below 0 faces away.
                float facing = Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), Vector3.Normalize(eye - a));
                // The mesh's indices run in three parts: before NearFrom for every distance, from
                // there to FarFrom for near, and the rest for far. With limits 30 and 90, index 27
                // gives version 0, 30 gives 1 and 90 gives 2.
                all.Add((Triangle(v.Positions, idx, t), t < d.NearFrom ? 0 : t < d.FarFrom ? 1 : 2, facing));
            }
        }
        return all;
    }

    private static HashSet<string> Drawn(ChunkGeometry c, Vector3 eye, DrawBatch batch)
    {
        // The distance runs to the chunk's box, not its centre, so an eye among the trees counts
        // as close.
        bool close = Frustum.DistanceToBox(eye, c.Min, c.Max) < c.DetailDistance;
        ChunkPass.AddChunk(batch, 1, 0, eye, close, c.Facing, c.NearFacing, c.NearFrom, c.FarFacing, c.FarFrom);
        var drawn = new HashSet<string>();
        foreach (var (first, count) in batch.Pending())
            for (int t = first; t < first + count; t += 3) Assert.True(drawn.Add(Triangle(c.Positions, c.Indices, t)), "drawn twice");
        batch.Clear();
        return drawn;
    }

    public static TheoryData<float, float, float, bool> Eyes => new()
    {
        // Among the trees, at the edge of the full crowns' reach, and well beyond it at street and bird's-eye heights.
        { 10f, 1.7f, 10f, true },
        { 20f, 1.7f, -40f, true },
        { 20f, 1.7f, -80f, false },
        { -150f, 60f, 30f, false },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void a_close_chunk_draws_the_full_crowns_and_a_far_one_the_plain_crown_never_both(float x, float y, float z, bool close)
    {
        var (chunk, trees) = Bake();
        var eye = new Vector3(x, y, z);
        // Checks the row's own flag first, so a changed crown distance fails here and not as a
        // puzzling triangle mismatch.
        Assert.Equal(close, Frustum.DistanceToBox(eye, chunk.Min, chunk.Max) < chunk.DetailDistance);
        var drawn = Drawn(chunk, eye, new DrawBatch());
        int wanted = close ? 1 : 2, unwanted = close ? 2 : 1;
        foreach (var (triangle, version, facing) in Expected(trees, eye))
        {
            // The unwanted version must be missing whichever way it faces. The others are required
            // only when they clearly face the eye, as edge-on triangles may go either way.
            if (version == unwanted) Assert.DoesNotContain(triangle, drawn);
            else if (facing > 1e-3f) Assert.Contains(triangle, drawn);
        }
        // Keeps the loop from passing on an empty result: at least one triangle of the wanted
        // version must have been drawn.
        Assert.Contains(Expected(trees, eye), e => e.Version == wanted && drawn.Contains(e.Triangle));
    }

    [Fact]
    public void the_far_crown_is_a_fraction_of_the_full_ones_and_picking_a_version_allocates_nothing()
    {
        var d = Tree.Detail!.Value;
        // The far crown may have at most a third of the near crowns' indices: 900 near ones allow
        // 1 to 300.
        Assert.InRange(Tree.Indices.Length - d.FarFrom, 1, (d.FarFrom - d.NearFrom) / 3);
        var (chunk, _) = Bake();
        var batch = new DrawBatch();
        // Drawn once before counting, so that one-time costs such as the batch making room stay
        // out of the measurement.
        Drawn(chunk, new Vector3(10, 2, 10), batch);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Alternates between near and far so both paths are measured. AddChunk is called
            // directly because Drawn allocates a set and strings of its own.
            bool close = i % 2 == 0;
            ChunkPass.AddChunk(batch, 1, 0, new Vector3(i, 2, 10), close, chunk.Facing, chunk.NearFacing, chunk.NearFrom,
                chunk.FarFacing, chunk.FarFrom);
            batch.Clear();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
