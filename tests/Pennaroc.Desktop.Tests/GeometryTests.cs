/*
 * Checks the geometry the renderer draws, on the processor alone. Unit shapes are tested for
 * volume, winding and size; the writer is then tested on renderers built in small scenes, which
 * are first turned into a placement and then appended to vertex and index arrays. Moving shapes
 * are compared triangle by triangle with their full version, to see that only what faces the eye
 * is sent. The last tests cover hiding by distance and leaving out an underside that rests on the
 * ground.
 */
using System.Numerics;
using Pennaroc.Desktop.Rendering;
using Pennaroc.Engine;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class PrimitivesTests
{
    /// <summary>
    /// Each shape with its exact volume inside a box of side 1. With radius 0.5 the cylinder holds
    /// π × 0.25, the cone a third of that and the sphere 4/3 × π × 0.125 = π/6; the wedge is half
    /// the box.
    /// </summary>
    public static TheoryData<MeshShape, float> Shapes => new()
    {
        { MeshShape.Box, 1f },
        { MeshShape.Cylinder, MathF.PI * 0.25f },
        { MeshShape.Cone, MathF.PI * 0.25f / 3f },
        { MeshShape.Sphere, MathF.PI / 6f },
        { MeshShape.Wedge, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void unit_shapes_are_closed_face_outwards_and_fit_the_unit_box(MeshShape shape, float volume)
    {
        var g = Primitives.For(shape)!;
        // Positive signed volume close to the true one: closed, and wound counter-clockwise seen from outside.
        Assert.InRange(Fixtures.SignedVolume(g.Positions, g.Indices), volume * 0.8f, volume * 1.01f);
        // The volume may fall up to a fifth short, because flat facets lie inside a curved
        // surface, but may exceed the true one only by rounding. Inside-out winding would make it
        // negative.
        foreach (var i in g.Indices) Assert.InRange(i, 0, g.VertexCount - 1);
        foreach (var p in g.Positions)
            Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{p}");
        foreach (var n in g.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void the_grounded_box_has_no_underside()
    {
        var g = Primitives.BoxWithoutBottom;
        // Five faces with four corners each; corners are not shared between faces, since each face
        // needs its own normal.
        Assert.Equal(20, g.VertexCount);
        Assert.DoesNotContain(g.Normals, n => n.Y < -0.5f);
        // A custom shape has no built-in geometry, so callers must be ready for null.
        Assert.Null(Primitives.For(MeshShape.Custom));
    }
}

public class GeometryWriterTests
{
    /// <summary>
    /// Writes one renderer into fresh arrays, sized by the writer's own counts. The first two
    /// vertex slots stay unused, so readers must start at index 2, while the index array starts at
    /// 0.
    /// </summary>
    private static (Vector3[] p, ushort[] i, Rgba[] c, Vector2[] t) Write(MeshRenderer r, PrimitiveGeometry? shape = null)
    {
        // The counts must be asked for with the same replacement shape that is written below, or
        // the arrays would not fit it.
        int nv = GeometryWriter.IndexedVertexCount(r, shape), ni = GeometryWriter.IndexCount(r, shape);
        var p = new Vector3[nv + 2]; var n = new Vector3[nv + 2]; var c = new Rgba[nv + 2]; var t = new Vector2[nv + 2];
        var idx = new ushort[ni];
        var spans = new VertexSpans { Positions = p, Normals = n, Colors = c, TexCoords = t };
        Assert.True(ShapePlacement.TryCreate(r, out var at));
        // Written two vertices in, as into a chunk that holds something already.
        GeometryWriter.AppendIndexed(r, at, ref spans, 2, idx, 0, shape);
        return (p, idx, c, t);
    }

    [Fact]
    public void places_the_shape_by_offset_size_and_the_whole_parent_chain()
    {
        // Assigned inside the scene callback, which EngineWith has run by the time the renderer is
        // used below.
        MeshRenderer r = null!;
        Fixtures.EngineWith(scene =>
        {
            var parent = scene.Create("Truck");
            parent.Transform.LocalPosition = new Vector3(10, 0, 0);
            parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            r = Fixtures.Shape(scene, "Body", new Vector3(0, 1, 0), new Vector3(2, 2, 2), parent: parent.Transform);
            r.LocalOffset = new Vector3(0, 0, 0.5f);
            r.LocalSize = new Vector3(1, 1, 3);
            r.Emission = 0.7f;
        });
        var (p, idx, c, t) = Write(r);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        // Starts at 2 because the two unused slots hold zero vectors, which would pull the bounds
        // towards the origin.
        for (int k = 2; k < p.Length; k++) { min = Vector3.Min(min, p[k]); max = Vector3.Max(max, p[k]); }
        // Unit box × local size 1×1×3, moved 0.5 along local Z, scaled ×2, turned 90° about Y, then moved to (10, 1, 0).
        Assert.Equal(new Vector3(11, 1, 0) - new Vector3(3, 1, 1), min, new Vec3Near());
        // The scaled box measures 2 × 2 × 6. The quarter turn lays its long side along X, giving
        // half sizes of 3, 1 and 1, and turns the offset of 0.5 × 2 = 1 into a shift along X, from
        // 10 to 11.
        Assert.Equal(new Vector3(11, 1, 0) + new Vector3(3, 1, 1), max, new Vec3Near());
        Assert.All(idx, i => Assert.InRange(i, 2, p.Length - 1));
        Assert.Equal(new Rgba(200, 100, 50), c[2]);
        // Glow travels in the first texture coordinate of the vertex.
        Assert.Equal(0.7f, t[2].X);
    }

    [Fact]
    public void a_mirroring_scale_keeps_triangles_facing_out()
    {
        MeshRenderer r = null!;
        // A negative scale on one axis reverses the winding of each triangle. Unless the writer
        // turns them back, the signed volume comes out negative and the shape would show its
        // inside.
        Fixtures.EngineWith(scene => r = Fixtures.Shape(scene, "Mirrored", Vector3.Zero, new Vector3(-1, 1, 1), shape: MeshShape.Cylinder));
        var (p, idx, _, _) = Write(r);
        // The limit sits a little under the true π/4 ≈ 0.785, as the cylinder is made of flat
        // sides.
        Assert.True(Fixtures.SignedVolume(p, idx) > 0.7f);
        Assert.True(ShapePlacement.TryCreate(r, out var at) && at.Mirrored);
    }

    [Fact]
    public void a_custom_mesh_takes_its_own_colours_tinted_and_a_broken_one_draws_nothing()
    {
        MeshRenderer good = null!, broken = null!;
        Fixtures.EngineWith(scene =>
        {
            good = scene.Create("Good").AddComponent(new MeshRenderer
            {
                Shape = MeshShape.Custom,
                Color = new Rgba(255, 128, 0),
                Mesh = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
                    [new Rgba(255, 255, 255), new Rgba(100, 100, 100), new Rgba(0, 0, 0)], [0, 1, 2]),
            });
            // Three indices but a single vertex: indices 1 and 2 point at nothing. Both counts
            // must then be 0, so that no room is set aside and nothing is written.
            broken = scene.Create("Broken").AddComponent(new MeshRenderer
            {
                Shape = MeshShape.Custom,
                Mesh = new MeshData([Vector3.Zero], [Vector3.UnitZ], [Rgba.White], [0, 1, 2]),
            });
        });
        var (_, _, c, _) = Write(good);
        Assert.Equal(new Rgba(255, 128, 0), c[2]);
        // The tint multiplies channel by channel: 100 × 255/255 = 100, 100 × 128/255 ≈ 50 and 100
        // × 0 = 0.
        Assert.Equal(new Rgba(100, 50, 0), c[3]);
        Assert.Equal(0, GeometryWriter.IndexCount(broken));
        Assert.Equal(0, GeometryWriter.IndexedVertexCount(broken));
    }

    private static VertexSpans Spans(int n) =>
        new() { Positions = new Vector3[n], Normals = new Vector3[n], Colors = new Rgba[n], TexCoords = new Vector2[n] };

    /// <summary>
    /// A corner as text, all its attributes included. The two writers number their vertices
    /// differently, so triangles can be compared only by content, and both must arrive at the same
    /// values.
    /// </summary>
    private static string Corner(VertexSpans v, int i) => $"{v.Positions[i]}|{v.Normals[i]}|{v.Colors[i]}|{v.TexCoords[i]}";

    public static TheoryData<float, float, float> Eyes => new()
    {
        // Behind, low beside, high above, inside and below the shapes.
        { 0f, 1.7f, -12f }, { 9f, 0.4f, 3f }, { -4f, 30f, 1f }, { 0.2f, 1f, 0.1f }, { 0f, -6f, 0f },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void a_moving_shape_sends_what_faces_the_eye_and_only_the_corners_it_uses(float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        var shapes = new List<MeshRenderer>();
        // Three moving shapes that could each go wrong in their own way: a tilted box, a mirrored
        // cylinder whose winding is reversed, and a sphere squashed unevenly.
        Fixtures.EngineWith(scene =>
        {
            var tilted = Fixtures.Shape(scene, "Cab", new Vector3(1, 1, 2), new Vector3(2, 1.5f, 3), isStatic: false);
            tilted.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 3, 0)), 0.7f);
            shapes.Add(tilted);
            shapes.Add(Fixtures.Shape(scene, "Mirrored", new Vector3(-2, 0.5f, 1), new Vector3(-1, 1, 2), isStatic: false,
                shape: MeshShape.Cylinder));
            shapes.Add(Fixtures.Shape(scene, "Wheel", new Vector3(0, 0.4f, -1), new Vector3(0.8f, 0.8f, 0.3f), isStatic: false,
                shape: MeshShape.Sphere));
        });
        foreach (var r in shapes)
        {
            Assert.True(ShapePlacement.TryCreate(r, out var at));
            int n = GeometryWriter.IndexedVertexCount(r);
            var whole = Spans(n);
            var wholeIndices = new ushort[GeometryWriter.IndexCount(r)];
            // The full version, with all triangles, serves as the reference for what the facing
            // version may send.
            GeometryWriter.AppendIndexed(r, at, ref whole, 0, wholeIndices, 0);

            // Written five vertices and one triangle into a batch that holds something already.
            var v = Spans(n + 5);
            var idx = new ushort[wholeIndices.Length + 3];
            // Appends from vertex 5 and index 3 on, using two work arrays with one slot per vertex
            // of the shape, and returns how many vertices and indices it wrote.
            var (vertices, indices) = GeometryWriter.AppendFacing(r, at, eye, ref v, 5, idx, 3, new Vector3[n], new int[n]);
            var sent = new HashSet<string>();
            var used = new HashSet<int>();
            for (int t = 3; t < 3 + indices; t += 3)
            {
                used.UnionWith([idx[t], idx[t + 1], idx[t + 2]]);
                sent.Add(string.Join(";", Corner(v, idx[t]), Corner(v, idx[t + 1]), Corner(v, idx[t + 2])));
            }
            // No vertex is sent without a triangle using it, and the check after this one shows
            // that none of the indices reach into the five slots before.
            Assert.Equal(vertices, used.Count);
            Assert.All(used, i => Assert.InRange(i, 5, 5 + vertices - 1));
            for (int t = 0; t < wholeIndices.Length; t += 3)
            {
                var p = whole.Positions;
                Vector3 a = p[wholeIndices[t]], b = p[wholeIndices[t + 1]], c = p[wholeIndices[t + 2]];
                // The cosine of the angle between the triangle's outward normal and the direction
                // to the eye: positive when the front is seen, negative from behind.
                float facing = Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), Vector3.Normalize(eye - a));
                var triangle = string.Join(";", Corner(whole, wholeIndices[t]), Corner(whole, wholeIndices[t + 1]),
                    Corner(whole, wholeIndices[t + 2]));
                // Triangles seen almost edge-on, within 0.001 of zero, are not judged, since
                // rounding may tip them either way.
                if (facing > 1e-3f) Assert.Contains(triangle, sent);
                else if (facing < -1e-3f) Assert.DoesNotContain(triangle, sent);
            }
        }
    }

    [Theory]
    [InlineData(100f, true, true)]     // near: body and wheel
    [InlineData(150f, true, false)]    // a wheel is a few pixels here, as small baked props are; the body shows
    [InlineData(280f, true, false)]    // still inside the traffic layer's reach
    [InlineData(330f, false, false)]   // past it
    public void a_moving_shapes_smallest_parts_stop_where_small_props_do(float distance, bool body, bool wheel)
    {
        MeshRenderer carBody = null!, carWheel = null!;
        Camera camera = null!;
        Fixtures.EngineWith(scene =>
        {
            camera = scene.Create("Eye").AddComponent(new Camera { Far = 1000f, FogStart = 200f, FogEnd = 520f });
            camera.LayerCullDistances = new float[32];
            // Layer 10 is drawn up to 300 away. The body at 280 is within that; at 330 even its
            // near end, 2.1 closer, is past it.
            camera.LayerCullDistances[10] = 300f;
            var car = scene.Create("Car");
            car.Layer = 10;
            car.Transform.LocalPosition = new Vector3(0, 0.5f, distance);
            carBody = Fixtures.Shape(scene, "Body", Vector3.Zero, new Vector3(1.8f, 0.8f, 4.2f), isStatic: false, parent: car.Transform);
            carWheel = Fixtures.Shape(scene, "Wheel", Vector3.Zero, new Vector3(0.7f, 0.3f, 0.7f), isStatic: false,
                shape: MeshShape.Cylinder, parent: car.Transform);
            // The layer is set on the parts themselves as well as on the car, so that the distance
            // limit applies to each of them.
            carBody.GameObject.Layer = carWheel.GameObject.Layer = 10;
        });
        var view = new FrameView();
        view.Set(camera, 1280, 720);
        Assert.True(ShapePlacement.TryCreate(carBody, out var b));
        Assert.True(ShapePlacement.TryCreate(carWheel, out var w));
        Assert.Equal(body, DynamicShapes.InView(carBody, b, view));
        // Wheel and body share position, layer and camera, so where the answers differ, at 150 and
        // 280, only their size and shape can be the reason.
        Assert.Equal(wheel, DynamicShapes.InView(carWheel, w, view));
    }

    [Theory]
    [InlineData(0f, 0.5f, true)]     // standing on the ground
    [InlineData(0f, 0.4f, true)]     // sunk a little into it
    [InlineData(0f, 3f, false)]      // floating: its underside shows
    [InlineData(90f, 0.5f, false)]   // turned on its side: the "bottom" faces sideways
    public void only_an_underside_on_the_ground_is_dropped(float rollDegrees, float y, bool dropped)
    {
        MeshRenderer r = null!;
        var engine = Fixtures.EngineWith(scene =>
        {
            r = Fixtures.Shape(scene, "Crate", new Vector3(0, y, 0), Vector3.One);
            r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f);
        });
        Assert.True(ShapePlacement.TryCreate(r, out var at));
        // ShapeFor gives a replacement shape, or null when there is none; null therefore counts as
        // an underside that was kept. The crate has side 1, so at height 0.5 its bottom is exactly
        // at 0, at 0.4 it is 0.1 below ground, and at 3 it hangs 2.5 above.
        var shape = HiddenFaces.Of(engine.Scenes.Active!).ShapeFor(r, at, 0);
        Assert.Equal(dropped, shape != null && !shape.Normals.Any(n => n.Y < -0.99f));
    }
}

internal sealed class Vec3Near : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
    /// <summary>
    /// The same hash for all vectors, because two that count as equal may differ in their digits
    /// and equal values must never have different hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
