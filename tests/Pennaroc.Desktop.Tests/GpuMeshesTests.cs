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
        Assert.InRange(back, glow - 0.002f * MathF.Max(1f, glow), glow + 0.002f * MathF.Max(1f, glow));
        // The plain shader takes a second coordinate of 0.5 or more for a painted surface and shows no glow on it.
        Assert.Equal(0f, (float)BitConverter.UInt16BitsToHalf((ushort)(packed >> 16)));
    }

    [Theory]
    [InlineData(SurfacePattern.None, MeshShape.Box, true)]
    [InlineData(SurfacePattern.None, MeshShape.Cylinder, true)]
    [InlineData(SurfacePattern.Asphalt, MeshShape.Box, false)]
    [InlineData(SurfacePattern.Water, MeshShape.Box, false)]
    public void only_chunks_whose_coordinates_carry_no_painting_code_go_in_half_float_pages(SurfacePattern pattern, MeshShape shape,
        bool plain)
    {
        var engine = Fixtures.EngineWith(scene =>
            Fixtures.Shape(scene, "Shape", new Vector3(0, 5, 0), new Vector3(4, 4, 4), shape: shape).Pattern = pattern);
        var chunk = StaticBaker.Bake(engine.Scenes.Active!).Chunks.Single();
        Assert.Equal(plain, GpuMeshes.IsPlain(chunk));
        // What a half-float page would lose: any coordinate a half float cannot carry.
        bool halvesCarryIt = chunk.TexCoords.All(t => MathF.Abs((float)(Half)t.X - t.X) < 0.01f && (float)(Half)t.Y == t.Y);
        if (plain) Assert.True(halvesCarryIt);
    }
}
