using System.Numerics;
using Pennaroc.Desktop.Rendering;
using Pennaroc.Engine;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class HiddenFacesTests
{
    private const int R = Primitives.FaceRight, L = Primitives.FaceLeft, Top = Primitives.FaceTop, Bottom = Primitives.FaceBottom,
        All = Primitives.AllFaces;

    /// <summary>The faces of the target box (the shape named "T") a bake keeps, beside a neighbour "N" set up per case.</summary>
    private static int FacesKept(Vector3 at, Vector3 size, Action<Scene> neighbours, Action<MeshRenderer>? tweak = null)
    {
        MeshRenderer target = null!;
        var engine = Fixtures.EngineWith(scene =>
        {
            target = Fixtures.Shape(scene, "T", at, size);
            tweak?.Invoke(target);
            neighbours(scene);
        });
        Assert.True(ShapePlacement.TryCreate(target, out var placed));
        var shape = HiddenFaces.Of(engine.Scenes.Active!).ShapeFor(target, placed, target.GameObject.Layer);
        return shape == null ? All : MaskOf(shape);
    }

    private static int MaskOf(PrimitiveGeometry g)
    {
        int mask = 0;
        foreach (var n in g.Normals)
            for (int f = 0; f < 6; f++)
                if (Vector3.Dot(n, Primitives.BoxFaceNormals[f]) > 0.99f) mask |= 1 << f;
        return mask;
    }

    private static Action<Scene> Block(Vector3 at, Vector3 size, Action<MeshRenderer>? tweak = null) => scene =>
    {
        var n = Fixtures.Shape(scene, "N", at, size);
        tweak?.Invoke(n);
    };

    [Fact]
    public void faces_lying_inside_a_solid_neighbour_or_on_the_ground_are_left_out()
    {
        // A roof slab on a building: its underside lies on the building's top.
        var building = Block(new Vector3(0, 10, 0), new(10, 20, 10));
        Assert.Equal(All & ~Bottom, FacesKept(new Vector3(0, 20.5f, 0), new Vector3(8, 1, 8), building));
        // Paving slabs laid edge to edge, level: the touching sides both go, and both undersides lie on the ground.
        var slab = new Vector3(10, 0.2f, 10);
        Assert.Equal(All & ~R & ~Bottom, FacesKept(new Vector3(0, 0.1f, 0), slab, Block(new Vector3(10, 0.1f, 0), slab)));
        Assert.Equal(All & ~L & ~Bottom, FacesKept(new Vector3(10, 0.1f, 0), slab, Block(new Vector3(0, 0.1f, 0), slab)));
        // A box standing on the ground loses only its underside; turned on its side, the face then looking down goes.
        Assert.Equal(All & ~Bottom, FacesKept(new Vector3(0, 0.5f, 0), Vector3.One, _ => { }));
        Assert.Equal(All & ~L, FacesKept(new Vector3(0, 0.5f, 0), Vector3.One, _ => { },
            t => t.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)));
    }

    public static TheoryData<string, Action<MeshRenderer>> Neighbours() => new()
    {
        { "see-through", n => n.Color = n.Color with { A = 200 } },
        { "moving", n => n.Static = false },
        { "switched off", n => n.Enabled = false },
        { "in another layer", n => n.GameObject.Layer = 3 },
        // A prop a truck knocks over must not leave a hole in what it stood against.
        { "prop-sized", n => n.Transform.LocalScale = new Vector3(2, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void a_neighbour_that_is_not_always_drawn_where_the_face_is_hides_nothing(string why, Action<MeshRenderer> tweak)
    {
        // The target's right face (x = 1) lies inside the neighbour, a wall 10 m long that would otherwise hide it.
        int kept = FacesKept(new Vector3(0, 5, 0), new Vector3(2, 1, 1), Block(new Vector3(1.5f, 5, 0), new Vector3(1, 10, 10), tweak));
        Assert.True(kept == All, $"a {why} neighbour hid faces {All & ~kept}");
        // Unchanged, it hides that face.
        var wall = Block(new Vector3(1.5f, 5, 0), new Vector3(1, 10, 10));
        Assert.Equal(All & ~R, FacesKept(new Vector3(0, 5, 0), new Vector3(2, 1, 1), wall));
    }

    [Fact]
    public void a_neighbour_culled_nearer_than_the_face_hides_nothing()
    {
        // A 14 m beam 3 m thick (drawn as far as buildings) with its end in a 4 m box (culled nearer): the end stays.
        Assert.Equal(All, FacesKept(new Vector3(0, 5, 0), new Vector3(14, 3, 3), Block(new Vector3(8, 5, 0), new Vector3(4, 4, 4))));
        // A rail as long but thin is culled by its width, nearer than the box: the box may hide its end.
        Assert.NotEqual(All,
            FacesKept(new Vector3(0, 5, 0), new Vector3(14, 0.2f, 0.2f), Block(new Vector3(8, 5, 0), new Vector3(4, 4, 4))));
    }

    [Theory]
    [InlineData(0.0f, false)]    // flush with the neighbour's side
    [InlineData(0.001f, false)]  // within the tolerance
    [InlineData(0.01f, true)]    // a centimetre out from it: a sliver shows
    public void a_face_standing_out_of_the_neighbour_stays(float outside, bool kept)
    {
        // The target's right face at x = -outside, against a building whose left side is at x = 0.
        int mask = FacesKept(new Vector3(-0.5f - outside, 5, 0), Vector3.One, Block(new Vector3(5, 10, 0), new(10, 20, 10)));
        Assert.Equal(kept, (mask & R) != 0);
    }

    [Fact]
    public void a_box_wholly_inside_another_is_baked_as_nothing_and_left_to_no_one_else()
    {
        MeshRenderer inner = null!, outer = null!;
        var engine = Fixtures.EngineWith(scene =>
        {
            outer = Fixtures.Shape(scene, "Building", new Vector3(0, 10, 0), new Vector3(20, 20, 20));
            inner = Fixtures.Shape(scene, "Beam inside", new Vector3(0, 10, 0), new Vector3(4, 4, 4));
        });
        var bake = StaticBaker.Bake(engine.Scenes.Active!);
        // Baked (so the frame walk does not draw it), with no vertices of its own.
        Assert.Contains(inner, bake.Baked);
        Assert.Equal(0, bake.Ranges[inner].VertexCount);
        Assert.Equal(20, bake.Ranges[outer].VertexCount);
        Assert.Equal(20, bake.VertexCount);
        Assert.Equal(7, bake.FacesHidden);
    }

    [Fact]
    public void every_face_left_out_is_behind_a_drawn_one_from_wherever_a_camera_can_stand()
    {
        // A small block: a building with a roof slab and a parapet, a lower annexe against it, paving edge to edge
        // round them, a sign on the front and a box standing in the street.
        var engine = Fixtures.EngineWith(scene =>
        {
            Fixtures.Shape(scene, "Building", new Vector3(0, 10, 0), new Vector3(20, 20, 20));
            Fixtures.Shape(scene, "Roof", new Vector3(0, 20.5f, 0), new Vector3(18, 1, 18));
            Fixtures.Shape(scene, "Parapet", new Vector3(9.5f, 21, 0), new Vector3(1, 2, 20));
            Fixtures.Shape(scene, "Annexe", new Vector3(14, 4, 0), new Vector3(8, 8, 12));
            Fixtures.Shape(scene, "Sign", new Vector3(0, 12, 10.15f), new Vector3(6, 2, 0.3f));
            for (int i = -2; i <= 2; i++) Fixtures.Shape(scene, "Slab", new Vector3(i * 10, 0.1f, 16), new Vector3(10, 0.2f, 10));
            Fixtures.Shape(scene, "Crate", new Vector3(5, 0.7f, 16), Vector3.One);
        });
        var scene = engine.Scenes.Active!;
        var bake = StaticBaker.Bake(scene);
        var triangles = new List<(Vector3 a, Vector3 b, Vector3 c)>();
        foreach (var chunk in bake.Chunks)
            for (int i = 0; i < chunk.IndexCount; i += 3)
            {
                var p = chunk.Positions;
                triangles.Add((p[chunk.Indices[i]], p[chunk.Indices[i + 1]], p[chunk.Indices[i + 2]]));
            }
        var hidden = HiddenFaces.Of(scene);
        var solids = new List<(Vector3 min, Vector3 max)>();
        foreach (var r in bake.Baked)
            solids.Add((r.Transform.Position - r.Transform.LocalScale / 2, r.Transform.Position + r.Transform.LocalScale / 2));
        int checkedFaces = 0;
        var random = new Random(7);
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var r in bake.Baked)
        {
            Assert.True(ShapePlacement.TryCreate(r, out var at));
            int kept = hidden.ShapeFor(r, at, 0) is { } g ? MaskOf(g) : All;
            for (int f = 0; f < 6; f++)
            {
                if ((kept & 1 << f) != 0) continue;
                checkedFaces++;
                Primitives.BoxFaceCorners(f, corners);
                for (int k = 0; k < 40; k++)
                {
                    // A point on the face, seen from a camera somewhere above the ground round the block.
                    float u = (float)random.NextDouble() * 0.98f + 0.01f, v = (float)random.NextDouble() * 0.98f + 0.01f;
                    var local = corners[0] + (corners[1] - corners[0]) * u + (corners[3] - corners[0]) * v;
                    var point = Vector3.Transform(local, at.World);
                    Vector3 eye;
                    do eye = new Vector3(random.NextSingle() * 120 - 60, 0.5f + random.NextSingle() * 60, random.NextSingle() * 120 - 60);
                    while (solids.Exists(s => Vector3.Clamp(eye, s.min, s.max) == eye));
                    Assert.True(Blocked(eye, point, triangles), $"{r.GameObject.Name}'s face {f} shows from {eye} at {point}");
                }
            }
        }
        Assert.True(checkedFaces >= 12, $"only {checkedFaces} faces were left out");
    }

    /// <summary>Whether a drawn triangle lies between the eye and the point.</summary>
    private static bool Blocked(Vector3 eye, Vector3 point, List<(Vector3 a, Vector3 b, Vector3 c)> triangles)
    {
        var dir = point - eye;
        float length = dir.Length();
        dir /= length;
        foreach (var (a, b, c) in triangles)
        {
            // Möller–Trumbore, both sides.
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = eye - a;
            float bu = Vector3.Dot(s, p) / det;
            if (bu < 0 || bu > 1) continue;
            var q = Vector3.Cross(s, e1);
            float bv = Vector3.Dot(dir, q) / det;
            if (bv < 0 || bu + bv > 1) continue;
            float t = Vector3.Dot(e2, q) / det;
            if (t > 0 && t <= length + 1e-3f) return true;
        }
        return false;
    }
}
