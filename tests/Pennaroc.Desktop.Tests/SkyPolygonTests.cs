using System.Numerics;
using Pennaroc.Desktop.Rendering;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class SkyPolygonTests
{
    /// <summary>
    /// The sky is drawn only where the ray climbs above the horizon's cut: over a grid of the screen's points, a point
    /// is inside the polygon exactly when the ray through it (as the sky's vertex stage makes it) climbs that much.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)] // level: the top half and a little
    [InlineData(-0.3f, 0f)] // looking down the street: a strip at the top
    [InlineData(0.5f, 0f)] // looking up: all of it
    [InlineData(-1.4f, 0f)] // looking at the ground: none
    [InlineData(-0.1f, 0.4f)] // leaning: a slanting horizon
    public void covers_the_screen_where_the_ray_clears_the_horizon(float pitch, float roll)
    {
        var turn = Quaternion.CreateFromYawPitchRoll(0.7f, pitch, roll);
        var forward = Vector3.Transform(-Vector3.UnitZ, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        float tanY = MathF.Tan(30f * MathF.PI / 180f), tanX = tanY * 16f / 9f;
        var (rise, riseX, riseY) = SkyPass.Rise(forward, right, up, tanX, tanY);
        var polygon = new Vector2[5];
        int n = SkyPass.SkyPolygon(rise, riseX, riseY, SkyPass.HorizonCut, new Vector2[4], polygon);
        for (float y = -0.98f; y < 1f; y += 0.07f)
            for (float x = -0.98f; x < 1f; x += 0.07f)
            {
                var ray = forward + right * x * tanX - up * y * tanY;
                float climb = ray.Y - SkyPass.HorizonCut;
                if (MathF.Abs(climb) < 1e-3f) continue;
                Assert.True(climb > 0 == Inside(polygon, n, new Vector2(x, y)), $"({x:0.00}, {y:0.00}) climbs {climb:0.000}");
            }
    }

    private static bool Inside(Vector2[] polygon, int n, Vector2 p)
    {
        if (n < 3) return false;
        float sign = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }
}
