using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>Ground-plane helpers. Ground vectors are (x, z); forward = (sin yaw, cos yaw), right = (-cos yaw, sin yaw).</summary>
internal static class TrafficGeometry
{
    public static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z);

    public static Vector2 Forward(float yaw) => new(MathF.Sin(yaw), MathF.Cos(yaw));

    /// <summary>Right of a ground direction (x, z) in this Y-up right-handed world.</summary>
    public static Vector2 RightOf(Vector2 forward) => new(-forward.Y, forward.X);

    /// <summary>Signed turn from a to b on the ground: positive turns right, negative left.</summary>
    public static float SignedTurn(Vector2 a, Vector2 b)
    {
        float cross = a.Y * b.X - a.X * b.Y;
        float dot = a.X * b.X + a.Y * b.Y;
        return -MathF.Atan2(cross, dot);
    }

    /// <summary>
    /// Radius of the arc that fits where a polyline bends by <paramref name="angle"/> between two segments, inside the
    /// shorter half-segment; MaxValue for a negligible bend.
    /// </summary>
    public static float BendRadius(float angle, float shorterSegment)
    {
        if (angle < 0.03f) return float.MaxValue;
        return MathF.Max(0.5f, 0.5f * shorterSegment / MathF.Tan(0.5f * MathF.Min(angle, 3.0f)));
    }

    public static float SegmentDistance(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        if (SegmentsCross(a0, a1, b0, b1)) return 0f;
        float d = PointSegmentDistance(a0, b0, b1);
        d = MathF.Min(d, PointSegmentDistance(a1, b0, b1));
        d = MathF.Min(d, PointSegmentDistance(b0, a0, a1));
        return MathF.Min(d, PointSegmentDistance(b1, a0, a1));
    }

    public static float PointSegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float lengthSq = ab.LengthSquared();
        float t = lengthSq > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSq, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool SegmentsCross(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        float d1 = Cross(b1 - b0, a0 - b0), d2 = Cross(b1 - b0, a1 - b0);
        float d3 = Cross(a1 - a0, b0 - a0), d4 = Cross(a1 - a0, b1 - a0);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// First parameter in [0, 1] where segment a→b (already in the box's local frame: x across, y along) enters the
    /// box |x| ≤ half.X, |y| ≤ half.Y; -1 when it misses.
    /// </summary>
    public static float ClipSegment(Vector2 a, Vector2 b, Vector2 half)
    {
        float enter = 0f, exit = 1f;
        Vector2 d = b - a;
        if (!Slab(a.X, d.X, half.X, ref enter, ref exit)) return -1f;
        if (!Slab(a.Y, d.Y, half.Y, ref enter, ref exit)) return -1f;
        return enter;
    }

    private static bool Slab(float start, float delta, float half, ref float enter, ref float exit)
    {
        if (MathF.Abs(delta) < 1e-7f) return start >= -half && start <= half;
        float t0 = (-half - start) / delta, t1 = (half - start) / delta;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return enter <= exit;
    }

    /// <summary>Separating-axis test for two oriented ground boxes.</summary>
    public static bool BoxesOverlap(Vector2 ca, Vector2 ha, float yawA, Vector2 cb, Vector2 hb, float yawB)
    {
        Vector2 fa = Forward(yawA), ra = RightOf(fa), fb = Forward(yawB), rb = RightOf(fb);
        Vector2 d = cb - ca;
        return !Separated(ra, d, ha, hb, ra, fa, rb, fb) && !Separated(fa, d, ha, hb, ra, fa, rb, fb)
            && !Separated(rb, d, ha, hb, ra, fa, rb, fb) && !Separated(fb, d, ha, hb, ra, fa, rb, fb);
    }

    private static bool Separated(Vector2 axis, Vector2 d, Vector2 ha, Vector2 hb, Vector2 ra, Vector2 fa, Vector2 rb, Vector2 fb)
    {
        float projA = ha.X * MathF.Abs(Vector2.Dot(ra, axis)) + ha.Y * MathF.Abs(Vector2.Dot(fa, axis));
        float projB = hb.X * MathF.Abs(Vector2.Dot(rb, axis)) + hb.Y * MathF.Abs(Vector2.Dot(fb, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > projA + projB;
    }
}

/// <summary>Axis-aligned ground grid shape shared by the lookup tables.</summary>
internal readonly struct GroundGrid
{
    public GroundGrid(float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        // Keep the table bounded even for a sprawling map.
        float width = MathF.Max(maxX - minX, 1f), depth = MathF.Max(maxZ - minZ, 1f);
        while ((width / cellSize + 1f) * (depth / cellSize + 1f) > 1_000_000f) cellSize *= 2f;
        MinX = minX;
        MinZ = minZ;
        CellSize = cellSize;
        CountX = (int)(width / cellSize) + 1;
        CountZ = (int)(depth / cellSize) + 1;
    }

    public float MinX { get; }
    public float MinZ { get; }
    public float CellSize { get; }
    public int CountX { get; }
    public int CountZ { get; }
    public int CellCount => CountX * CountZ;

    public int ColumnOf(float x) => Math.Clamp((int)MathF.Floor((x - MinX) / CellSize), 0, CountX - 1);
    public int RowOf(float z) => Math.Clamp((int)MathF.Floor((z - MinZ) / CellSize), 0, CountZ - 1);
    public int CellOf(float x, float z) => RowOf(z) * CountX + ColumnOf(x);
}
