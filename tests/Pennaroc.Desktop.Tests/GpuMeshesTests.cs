using System.Numerics;
using Pennaroc.Desktop.Rendering;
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
}
