using System.Numerics;
using Pennaroc.Desktop.Rendering;
using Pennaroc.Engine;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class FacingRangesTests
{
    /// <summary>
    /// A chunk of boxes turned every way the town turns them (square to the grid, a quarter turn, mirrored, at a
    /// slant, tipped) and a custom shape, with the eye placed all round, inside and on their faces' planes.
    /// </summary>
    private static ChunkGeometry Chunk(out List<MeshRenderer> shapes)
    {
        var made = new List<MeshRenderer>();
        Fixtures.EngineWith(s =>
        {
            made.Add(Fixtures.Shape(s, "Block", new Vector3(10, 6, 10), new Vector3(8, 12, 6)));
            made.Add(Fixtures.Shape(s, "Roof", new Vector3(10, 12.5f, 10), new Vector3(8.4f, 1, 6.4f)));
            var turned = Fixtures.Shape(s, "Turned", new Vector3(-12, 3, 4), new Vector3(4, 6, 10));
            turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            made.Add(turned);
            made.Add(Fixtures.Shape(s, "Mirrored", new Vector3(3, 2, -14), new Vector3(-5, 4, 3)));
            var slanted = Fixtures.Shape(s, "Slanted", new Vector3(-6, 2, -8), new Vector3(3, 4, 3));
            slanted.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            made.Add(slanted);
            var tipped = Fixtures.Shape(s, "Tipped", new Vector3(14, 1, -6), new Vector3(2, 2, 2));
            tipped.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
            made.Add(tipped);
            made.Add(Fixtures.Shape(s, "Post", new Vector3(0, 3, 0), new Vector3(0.3f, 6, 0.3f), shape: MeshShape.Cylinder));
        });
        var chunk = new ChunkGeometry(0, 0, 0, transparent: false, sizeClass: 3);
        foreach (var r in made)
        {
            // A colour of its own, so a vertex that loses its colour in the sort shows.
            r.Color = new Rgba((byte)(40 * chunk.RendererCount), 90, 200);
            Assert.True(ShapePlacement.TryCreate(r, out var at));
            chunk.Add(r, at, GeometryWriter.IndexedVertexCount(r), GeometryWriter.IndexCount(r), null);
        }
        chunk.Materialize();
        shapes = made;
        return chunk;
    }

    private static HashSet<int> DrawnTriangles(ChunkGeometry chunk, Vector3 eye)
    {
        var batch = new DrawBatch();
        chunk.Facing.AddFacing(batch, 1, 0, eye);
        var drawn = new HashSet<int>();
        foreach (var (first, count) in batch.Pending())
        {
            Assert.True(first % 3 == 0 && count % 3 == 0, "a range splits a triangle");
            for (int i = first; i < first + count; i += 3) Assert.True(drawn.Add(i / 3), "a triangle is drawn twice");
        }
        batch.Clear();
        return drawn;
    }

    private static double Facing(ChunkGeometry chunk, int triangle, Vector3 eye)
    {
        var p = chunk.Positions;
        var i = chunk.Indices;
        Vector3 a = p[i[3 * triangle]], b = p[i[3 * triangle + 1]], c = p[i[3 * triangle + 2]];
        return Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a);
    }

    public static TheoryData<float, float, float> Eyes()
    {
        var eyes = new TheoryData<float, float, float>();
        // Round the chunk at street, roof and bird's-eye heights; inside a block; exactly on a wall's and a roof's plane.
        foreach (var y in new[] { 1.7f, 12.5f, 40f })
            for (int k = 0; k < 8; k++)
                eyes.Add(35f * MathF.Cos(k * MathF.PI / 4), y, 35f * MathF.Sin(k * MathF.PI / 4));
        eyes.Add(10, 6, 10);
        eyes.Add(14, 3, 30);
        eyes.Add(2, 13, 10);
        eyes.Add(0, -5, 0);
        return eyes;
    }

    [Theory]
    [MemberData(nameof(Eyes))]
    public void every_triangle_facing_the_eye_is_drawn_and_none_drawn_faces_clearly_away(float x, float y, float z)
    {
        var chunk = Chunk(out _);
        var eye = new Vector3(x, y, z);
        var drawn = DrawnTriangles(chunk, eye);
        int triangles = chunk.Indices.Length / 3, always = chunk.Facing.AlwaysDrawn / 3;
        for (int t = 0; t < triangles; t++)
        {
            double facing = Facing(chunk, t, eye);
            if (facing > 1e-4) Assert.True(drawn.Contains(t), $"triangle {t} faces the eye and is left out");
            // Triangles square to an axis are drawn only when they face the eye or nearly so.
            if (t >= always && drawn.Contains(t)) Assert.True(facing > -1.0, $"triangle {t} faces away and is drawn");
        }
        // Seen from outside everything, about half the square faces look away.
        if (eye.Length() > 30f) Assert.InRange(drawn.Count, always, triangles - (triangles - always) / 3);
    }

    [Fact]
    public void sorting_keeps_every_triangle_and_each_shape_finds_its_vertices_through_their_new_places()
    {
        var chunk = Chunk(out var shapes);
        static string Corner(VertexSpans v, int i) => $"{v.Positions[i]}|{v.Normals[i]}|{v.Colors[i]}|{v.TexCoords[i]}";
        var written = new List<string>();
        var sorted = new List<string>();
        int first = 0;
        foreach (var r in shapes)
        {
            // Each shape as written on its own, unsorted.
            int n = GeometryWriter.IndexedVertexCount(r);
            var own = new VertexSpans
            {
                Positions = new Vector3[n],
                Normals = new Vector3[n],
                Colors = new Rgba[n],
                TexCoords = new Vector2[n],
            };
            var indices = new ushort[GeometryWriter.IndexCount(r)];
            ShapePlacement.TryCreate(r, out var at);
            GeometryWriter.AppendIndexed(r, at, ref own, 0, indices, 0);
            for (int t = 0; t < indices.Length; t += 3)
                written.Add(string.Join(";", Corner(own, indices[t]), Corner(own, indices[t + 1]), Corner(own, indices[t + 2])));
            // Its vertices, found in the sorted chunk through their places.
            for (int i = 0; i < n; i++) Assert.Equal(Corner(own, i), Corner(Spans(chunk), chunk.Places[first + i]));
            first += n;
        }
        var all = Spans(chunk);
        for (int t = 0; t < chunk.Indices.Length; t += 3)
        {
            var i = chunk.Indices;
            sorted.Add(string.Join(";", Corner(all, i[t]), Corner(all, i[t + 1]), Corner(all, i[t + 2])));
        }
        Assert.Equal(written.Order(), sorted.Order());
    }

    private static VertexSpans Spans(ChunkGeometry c) =>
        new() { Positions = c.Positions, Normals = c.Normals, Colors = c.Colors, TexCoords = c.TexCoords };
}
