using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Modelling;
using Pennaroc.Game.Scenes;

namespace Pennaroc.Game.Tests.World;

/// <summary>The modelling toolkit makes closed, outward-facing solids, and the six trucks are what the garage promises.</summary>
public class ModellingTests
{
    /// <summary>
    /// Every edge of a closed solid is shared by exactly two triangles, once in each direction; a gap or a face
    /// turned inside out breaks that. Vertices are welded by position first (facets do not share vertices).
    /// </summary>
    private static void AssertClosedAndOutward(MeshData mesh, Vector3 inside)
    {
        var ids = new Dictionary<(int, int, int), int>();
        int Id(Vector3 p) => ids.TryGetValue(Key(p), out int id) ? id : ids[Key(p)] = ids.Count;
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1000), (int)MathF.Round(p.Y * 1000), (int)MathF.Round(p.Z * 1000));
        var directed = new Dictionary<(int, int), int>();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = mesh.Positions[idx[t]];
            var b = mesh.Positions[idx[t + 1]];
            var c = mesh.Positions[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - inside) > 0f, $"triangle {t / 3} faces inwards");
            int ia = Id(a), ib = Id(b), ic = Id(c);
            foreach (var e in new[] { (ia, ib), (ib, ic), (ic, ia) })
                directed[e] = directed.GetValueOrDefault(e) + 1;
        }
        foreach (var ((from, to), count) in directed)
        {
            Assert.Equal(1, count);
            Assert.True(directed.ContainsKey((to, from)), "an edge has no neighbour: the surface has a gap");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.6f)] // more than half the thinnest side: the bevel is held back so the box stays a box
    public void A_box_is_closed_and_faces_out_with_or_without_bevel(float bevel)
    {
        var m = new MeshBuilder();
        var centre = new Vector3(1, 2, 3);
        m.Box(centre, new Vector3(2f, 1f, 3f), Rgba.White, bevel);
        var mesh = m.Build();
        AssertClosedAndOutward(mesh, centre);
        Assert.All(mesh.Positions, p =>
            Assert.True(MathF.Abs(p.X - 1) <= 1.0001f && MathF.Abs(p.Y - 2) <= 0.5001f && MathF.Abs(p.Z - 3) <= 1.5001f));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Cylinders_and_extruded_profiles_are_closed_and_face_out_in_a_moved_frame()
    {
        var m = new MeshBuilder();
        var frame = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0, -2);
        m.Push(frame);
        m.Cylinder(Vector3.Zero, new Vector3(1, 1, 0), 0.5f, 2f, Rgba.White, segments: 9);
        m.Pop();
        AssertClosedAndOutward(m.Build(), Vector3.Transform(Vector3.Zero, frame));

        var e = new MeshBuilder();
        // A cab side: listed clockwise on purpose; the builder turns the faces out whichever way round it is given.
        Span<Vector2> profile = [new(0, 0), new(0, 2), new(1.6f, 2), new(2f, 1.2f), new(2f, 0)];
        e.Extrude(profile, -1f, 1f, Rgba.White);
        AssertClosedAndOutward(e.Build(), new Vector3(0, 1, 1));
        Assert.Throws<ArgumentException>(() => e.Extrude([new(0, 0), new(1, 1)], 0, 1, Rgba.White));
    }

    [Fact]
    public void Only_parts_made_while_glowing_carry_emission()
    {
        var m = new MeshBuilder();
        m.Box(Vector3.Zero, Vector3.One, Rgba.White);
        Assert.Null(m.Build().Emission);
        m.Glow(0.8f).Box(Vector3.UnitX * 3, Vector3.One, Rgba.White);
        m.Glow(0f).Box(Vector3.UnitX * 6, Vector3.One, Rgba.White);
        var mesh = m.Build();
        Assert.Equal(24, mesh.Emission!.Count(e => e == 0.8f));
        Assert.Equal(48, mesh.Emission!.Count(e => e == 0f));
    }

    public static TheoryData<int> Trucks => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Trucks))]
    public void Each_truck_stands_on_its_wheels_inside_its_own_footprint(int index)
    {
        var l = FireEngineMeshes.Layout(index);
        var body = FireEngineMeshes.Body(index);
        var h = Pennaroc.Game.Platform.Vehicles.TruckHandling.ForGarageIndex(index);
        // The wheels touch the road, the axles sit inside the body, the front axle is the wheelbase ahead of the rear.
        Assert.All(l.AxleZ, z => Assert.InRange(z, -l.HalfLength + l.WheelRadius, l.HalfLength - l.WheelRadius));
        float rear = l.AxleZ.Length == 2 ? l.AxleZ[1] : (l.AxleZ[1] + l.AxleZ[2]) / 2f;
        Assert.Equal(h.Wheelbase, l.AxleZ[0] - rear, 3);
        // The body keeps within the handling's footprint (mirrors and the ladder's tip may reach a little further).
        float minY = body.Positions.Min(p => p.Y);
        Assert.InRange(minY, 0.3f, 1f);
        Assert.InRange(body.Positions.Max(p => MathF.Abs(p.X)), h.HalfWidth, h.HalfWidth + 0.5f);
        Assert.InRange(body.Positions.Max(p => p.Z), h.HalfLength, h.HalfLength + 0.7f);
        Assert.InRange(body.Positions.Min(p => p.Z), -h.HalfLength - 0.1f, -h.HalfLength + 0.1f);
        // Drawn every frame, so the mesh stays within a few thousand vertices.
        Assert.InRange(body.Positions.Length, 500, 6000);
    }

    [Fact]
    public void The_six_trucks_have_six_silhouettes()
    {
        var outlines = Enumerable.Range(0, 6).Select(i =>
        {
            var p = FireEngineMeshes.Body(i).Positions;
            return (len: MathF.Round(p.Max(v => v.Z) - p.Min(v => v.Z), 1), top: MathF.Round(p.Max(v => v.Y), 1),
                axles: FireEngineMeshes.Layout(i).AxleZ.Length);
        }).ToList();
        Assert.Equal(6, outlines.Distinct().Count());
        Assert.Equal(TruckModels.Names.Length, outlines.Count);
    }
}
