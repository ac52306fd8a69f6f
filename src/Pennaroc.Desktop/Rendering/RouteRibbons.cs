using System.Numerics;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>The route's arrows on the road ahead of the truck, drawn in the world after its surfaces.</summary>
internal static class RouteRibbons
{
    /// <summary>Chevrons every <see cref="RouteRibbon.Spacing"/> metres along each ribbon, both faces, depth-tested.</summary>
    public static void Draw(List<RouteRibbon> ribbons)
    {
        if (ribbons.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        for (int r = 0; r < ribbons.Count; r++)
        {
            var ribbon = ribbons[r];
            var pts = ribbon.Points;
            if (pts.Count < 2) continue;
            var color = new Color(ribbon.Color.R, ribbon.Color.G, ribbon.Color.B, (byte)210);
            var lift = new Vector3(0f, ribbon.Lift, 0f);
            float half = ribbon.Width * 0.5f, spacing = MathF.Max(1f, ribbon.Spacing);
            // The first arrow a little ahead of the truck's end of the line.
            float next = spacing * 0.5f, walked = 0f;
            for (int i = 1; i < pts.Count; i++)
            {
                var a = pts[i - 1];
                var ab = pts[i] - a;
                float len = new Vector2(ab.X, ab.Z).Length();
                if (len < 1e-3f) continue;
                var dir = new Vector3(ab.X / len, 0f, ab.Z / len);
                var side = new Vector3(dir.Z, 0f, -dir.X);
                while (next <= walked + len)
                {
                    var c = a + ab * ((next - walked) / len) + lift;
                    Chevron(c, dir, side, half, color);
                    next += spacing;
                }
                walked += len;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A flat "^" pointing along <paramref name="dir"/>: two bars meeting at the tip.</summary>
    private static void Chevron(Vector3 c, Vector3 dir, Vector3 side, float half, Color color)
    {
        float depth = half * 0.8f, thick = half * 0.45f;
        var tip = c + dir * (depth * 0.5f);
        var tipIn = tip - dir * thick;
        var left = c - dir * (depth * 0.5f) - side * half;
        var right = c - dir * (depth * 0.5f) + side * half;
        var leftIn = left - dir * thick;
        var rightIn = right - dir * thick;
        Raylib.DrawTriangle3D(tip, left, leftIn, color);
        Raylib.DrawTriangle3D(tip, leftIn, tipIn, color);
        Raylib.DrawTriangle3D(tip, rightIn, right, color);
        Raylib.DrawTriangle3D(tip, tipIn, rightIn, color);
    }
}
