/*
 * Checks how vertex data is squeezed before it goes to the graphics card, without needing one.
 * Normals and glow values are packed and then unpacked here by hand, and the loss must stay small.
 * The last test bakes a scene with one shape and checks which kind of page its chunk is given, and
 * that this kind can hold the chunk's texture coordinates.
 */
using System.Numerics;
using Pennaroc.Desktop.Rendering;
using Pennaroc.Engine;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class GpuMeshesTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.6f, -0.8f, 0f)]
    [InlineData(0.577f, 0.577f, -0.577f)]
    public void Normals_packed_as_bytes_read_back_as_the_vertex_stage_reads_them(float x, float y, float z)
    {
        var n = new Vector3(x, y, z);
        uint packed = GpuMeshes.PackNormal(n);
        // Signed normalised bytes: c / 127, the fourth byte unused.
        var back = new Vector3((sbyte)(packed & 0xFF), (sbyte)((packed >> 8) & 0xFF), (sbyte)((packed >> 16) & 0xFF)) / 127f;
        // One byte step is 1/127 ≈ 0.008. For example 0.577 × 127 ≈ 73.3 is stored as 73 and reads
        // back as 0.575.
        Assert.True(Vector3.Distance(back, n) < 0.01f, $"{n} came back as {back}");
        Assert.Equal(0u, packed >> 24);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(1f)]
    [InlineData(2.6f)]
    public void A_plain_chunks_glow_travels_as_half_floats_closely_enough(float glow)
    {
        uint packed = GpuMeshes.PackHalves(new Vector2(glow, 0f));
        float back = (float)BitConverter.UInt16BitsToHalf((ushort)(packed & 0xFFFF));
        // Half floats get coarser as values grow, so the tolerance does too: 0.002 up to a glow of
        // 1, and 0.0052 at 2.6.
        Assert.InRange(back, glow - 0.002f * MathF.Max(1f, glow), glow + 0.002f * MathF.Max(1f, glow));
        // The plain shader takes a second coordinate of 0.5 or more for a painted surface and shows no glow on it.
        Assert.Equal(0f, (float)BitConverter.UInt16BitsToHalf((ushort)(packed >> 16)));
    }

    /// <summary>
    /// A plain shape without glow gives kind 0 and one with glow kind 1. The three painted boxes
    /// give kind 2 with or without glow, but the hedge cylinder counts as plain.
    /// </summary>
    [Theory]
    [InlineData(SurfacePattern.None, MeshShape.Box, 0f, 0)]
    [InlineData(SurfacePattern.None, MeshShape.Cylinder, 0f, 0)]
    [InlineData(SurfacePattern.None, MeshShape.Sphere, 0.8f, 1)]
    [InlineData(SurfacePattern.Hedge, MeshShape.Cylinder, 0f, 0)]
    [InlineData(SurfacePattern.Asphalt, MeshShape.Box, 0f, 2)]
    [InlineData(SurfacePattern.Water, MeshShape.Box, 0f, 2)]
    [InlineData(SurfacePattern.Offices, MeshShape.Box, 0.3f, 2)]
    public void a_chunk_goes_in_pages_that_carry_its_texture_coordinates_whole(SurfacePattern pattern, MeshShape shape, float glow,
        int kind)
    {
        var engine = Fixtures.EngineWith(scene =>
        {
            var r = Fixtures.Shape(scene, "Shape", new Vector3(0, 5, 0), new Vector3(4, 4, 4), shape: shape);
            r.Pattern = pattern;
            r.Emission = glow;
        });
        // Single() also demands that the one shape bakes into exactly one chunk.
        var chunk = StaticBaker.Bake(engine.Scenes.Active!).Chunks.Single();
        Assert.Equal((GpuMeshes.PageKind)kind, GpuMeshes.KindOf(chunk));
        // What each kind of page drops: a dark page every coordinate, a half-float one what halves cannot hold.
        if (kind == 0) Assert.All(chunk.TexCoords, t => Assert.Equal(Vector2.Zero, t));
        // The first coordinate may lose up to 0.002 as a half, but the second must survive
        // exactly.
        if (kind == 1)
            Assert.All(chunk.TexCoords, t => Assert.True(MathF.Abs((float)(Half)t.X - t.X) < 0.002f && (float)(Half)t.Y == t.Y, $"{t}"));
    }
}
