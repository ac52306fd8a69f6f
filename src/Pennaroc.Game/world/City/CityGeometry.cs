using System.Numerics;

namespace Pennaroc.Game.World.City;

/// <summary>An oriented rectangle on the ground; vectors are (x, z).</summary>
internal readonly struct Footprint
{
    public readonly Vector2 Centre;
    public readonly Vector2 Half;
    public readonly float Yaw;
    /// <summary>World directions of the local X and local Z axes.</summary>
    public readonly Vector2 AxisX, AxisZ;

    public Footprint(Vector2 centre, Vector2 half, float yaw)
    {
        Centre = centre;
        Half = half;
        Yaw = yaw;
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        AxisX = new Vector2(c, -s);
        AxisZ = new Vector2(s, c);
    }

    public static Footprint FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, (max - min) * 0.5f, 0f);
    public static Footprint Of(in RoadPiece p) => new(new Vector2(p.Centre.X, p.Centre.Z), p.HalfExtents, p.Yaw);
    public static Footprint Of(in Building b) => new(new Vector2(b.Centre.X, b.Centre.Z), new Vector2(b.Size.X, b.Size.Z) * 0.5f, b.Yaw);
    public static Footprint Of(in Box b) => new(new Vector2(b.Centre.X, b.Centre.Z), new Vector2(b.Size.X, b.Size.Z) * 0.5f, b.Yaw);

    public void Bounds(out Vector2 min, out Vector2 max)
    {
        float ex = MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisZ.X) * Half.Y;
        float ez = MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisZ.Y) * Half.Y;
        min = new Vector2(Centre.X - ex, Centre.Y - ez);
        max = new Vector2(Centre.X + ex, Centre.Y + ez);
    }

    /// <summary>True when p lies inside, or within tolerance of, the rectangle.</summary>
    public bool Contains(Vector2 p, float tolerance = 0f)
    {
        Vector2 d = p - Centre;
        return MathF.Abs(Vector2.Dot(d, AxisX)) <= Half.X + tolerance && MathF.Abs(Vector2.Dot(d, AxisZ)) <= Half.Y + tolerance;
    }

    /// <summary>
    /// True when the two rectangles come closer than clearance on every separating axis. A negative clearance lets
    /// pieces that merely touch (or overlap by less than it) pass.
    /// </summary>
    public bool Overlaps(in Footprint o, float clearance)
    {
        Vector2 d = o.Centre - Centre;
        return !Separated(AxisX, d, o, clearance) && !Separated(AxisZ, d, o, clearance)
            && !Separated(o.AxisX, d, o, clearance) && !Separated(o.AxisZ, d, o, clearance);
    }

    private bool Separated(Vector2 axis, Vector2 d, in Footprint o, float clearance)
    {
        float r1 = Half.X * MathF.Abs(Vector2.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector2.Dot(AxisZ, axis));
        float r2 = o.Half.X * MathF.Abs(Vector2.Dot(o.AxisX, axis)) + o.Half.Y * MathF.Abs(Vector2.Dot(o.AxisZ, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) >= r1 + r2 + clearance;
    }
}

/// <summary>A uniform grid over the map so overlap checks while generating look only at nearby footprints.</summary>
internal sealed class FootprintIndex
{
    private const float CellSize = 40f;
    private const float Origin = -CityLayout.HalfSize - 80f;
    private const int Cells = (int)((2f * (CityLayout.HalfSize + 80f)) / CellSize) + 1;

    private readonly List<int>[] _cells = new List<int>[Cells * Cells];
    private readonly List<Footprint> _items = new();
    private readonly List<int> _stamps = new();
    private int _query;

    public int Count => _items.Count;

    public void Add(in Footprint f)
    {
        int id = _items.Count;
        _items.Add(f);
        _stamps.Add(0);
        f.Bounds(out Vector2 min, out Vector2 max);
        CellRange(min, max, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                (_cells[z * Cells + x] ??= new List<int>()).Add(id);
    }

    public bool AnyOverlap(in Footprint f, float clearance)
    {
        f.Bounds(out Vector2 min, out Vector2 max);
        float pad = MathF.Max(clearance, 0f);
        CellRange(min - new Vector2(pad), max + new Vector2(pad), out int x0, out int z0, out int x1, out int z1);
        int stamp = ++_query;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                List<int>? cell = _cells[z * Cells + x];
                if (cell is null) continue;
                foreach (int id in cell)
                {
                    if (_stamps[id] == stamp) continue;
                    _stamps[id] = stamp;
                    if (_items[id].Overlaps(f, clearance)) return true;
                }
            }
        return false;
    }

    public bool AnyContains(Vector2 p, float tolerance) =>
        AnyOverlap(new Footprint(p, Vector2.Zero, 0f), tolerance);

    private static void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)((min.X - Origin) / CellSize), 0, Cells - 1);
        z0 = Math.Clamp((int)((min.Y - Origin) / CellSize), 0, Cells - 1);
        x1 = Math.Clamp((int)((max.X - Origin) / CellSize), 0, Cells - 1);
        z1 = Math.Clamp((int)((max.Y - Origin) / CellSize), 0, Cells - 1);
    }
}

/// <summary>Polyline helpers on the ground plane; points are (x, z).</summary>
internal static class Polyline
{
    public static Vector3 To3(Vector2 p, float y) => new(p.X, y, p.Y);
    public static Vector2 Xz(Vector3 p) => new(p.X, p.Z);

    /// <summary>Yaw that turns local +Z onto the given ground direction.</summary>
    public static float YawOf(Vector2 dir) => MathF.Atan2(dir.X, dir.Y);

    /// <summary>Ground direction of a yaw.</summary>
    public static Vector2 DirOf(float yaw) => new(MathF.Sin(yaw), MathF.Cos(yaw));

    /// <summary>Right-hand side of a travel direction (Y up, right-handed).</summary>
    public static Vector2 RightOf(Vector2 dir) => new(-dir.Y, dir.X);

    public static float Length(Vector2[] pts)
    {
        float l = 0f;
        for (int i = 1; i < pts.Length; i++) l += Vector2.Distance(pts[i - 1], pts[i]);
        return l;
    }

    public static Vector2[] Reversed(Vector2[] pts)
    {
        var r = (Vector2[])pts.Clone();
        Array.Reverse(r);
        return r;
    }

    public static Vector2 StartDir(Vector2[] pts) => Vector2.Normalize(pts[1] - pts[0]);
    public static Vector2 EndDir(Vector2[] pts) => Vector2.Normalize(pts[^1] - pts[^2]);

    public static void Sample(Vector2[] pts, float s, out Vector2 p, out Vector2 dir)
    {
        for (int i = 1; i < pts.Length; i++)
        {
            float seg = Vector2.Distance(pts[i - 1], pts[i]);
            if (s <= seg || i == pts.Length - 1)
            {
                dir = Vector2.Normalize(pts[i] - pts[i - 1]);
                p = pts[i - 1] + dir * Math.Clamp(s, 0f, seg);
                return;
            }
            s -= seg;
        }
        throw new ArgumentException("polyline needs two points", nameof(pts));
    }

    /// <summary>Cuts the given lengths off both ends.</summary>
    public static Vector2[] Trim(Vector2[] pts, float startCut, float endCut)
    {
        float total = Length(pts);
        float a = startCut, b = total - endCut;
        if (b - a < 0.01f) throw new InvalidOperationException($"road too short to trim ({total:0.0} m, cut {startCut + endCut:0.0} m)");
        var result = new List<Vector2>();
        Sample(pts, a, out Vector2 first, out _);
        result.Add(first);
        float run = 0f;
        for (int i = 1; i < pts.Length - 1; i++)
        {
            run += Vector2.Distance(pts[i - 1], pts[i]);
            if (run > a + 0.01f && run < b - 0.01f) result.Add(pts[i]);
        }
        Sample(pts, b, out Vector2 last, out _);
        result.Add(last);
        return result.ToArray();
    }

    /// <summary>Shifts the polyline sideways; positive offsets go to the right of its direction. Joints are mitred.</summary>
    public static Vector2[] Offset(Vector2[] pts, float offset)
    {
        var r = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            Vector2 n;
            if (i == 0) n = RightOf(Vector2.Normalize(pts[1] - pts[0]));
            else if (i == pts.Length - 1) n = RightOf(Vector2.Normalize(pts[i] - pts[i - 1]));
            else
            {
                Vector2 a = RightOf(Vector2.Normalize(pts[i] - pts[i - 1]));
                Vector2 b = RightOf(Vector2.Normalize(pts[i + 1] - pts[i]));
                Vector2 m = Vector2.Normalize(a + b);
                n = m / Vector2.Dot(m, a);
            }
            r[i] = pts[i] + n * offset;
        }
        return r;
    }

    /// <summary>
    /// One flat rectangle per segment, each lengthened at bent joints by just enough that neighbours leave no gap on
    /// the outside of the bend.
    /// </summary>
    public static void Strips(Vector2[] pts, float halfWidth, Action<Vector2, Vector2, float> emit)
    {
        for (int i = 1; i < pts.Length; i++)
        {
            Vector2 a = pts[i - 1], b = pts[i];
            Vector2 d = Vector2.Normalize(b - a);
            float extA = i > 1 ? halfWidth * HalfTurnTan(pts[i - 2], a, b) : 0f;
            float extB = i < pts.Length - 1 ? halfWidth * HalfTurnTan(a, b, pts[i + 1]) : 0f;
            Vector2 s = a - d * extA, e = b + d * extB;
            emit((s + e) * 0.5f, new Vector2(halfWidth, Vector2.Distance(s, e) * 0.5f), YawOf(d));
        }
    }

    private static float HalfTurnTan(Vector2 a, Vector2 b, Vector2 c)
    {
        float cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(b - a), Vector2.Normalize(c - b)), -1f, 1f);
        return MathF.Tan(MathF.Acos(cos) * 0.5f);
    }

    /// <summary>Parameter range [t0, t1] of segment a→b inside an axis-aligned rectangle; false when it misses.</summary>
    public static bool Clip(Vector2 a, Vector2 b, Vector2 min, Vector2 max, out float t0, out float t1)
    {
        t0 = 0f; t1 = 1f;
        Vector2 d = b - a;
        return ClipAxis(-d.X, a.X - min.X, ref t0, ref t1) && ClipAxis(d.X, max.X - a.X, ref t0, ref t1)
            && ClipAxis(-d.Y, a.Y - min.Y, ref t0, ref t1) && ClipAxis(d.Y, max.Y - a.Y, ref t0, ref t1)
            && t1 > t0;
    }

    private static bool ClipAxis(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f) return q >= 0f;
        float r = q / p;
        if (p < 0f) { if (r > t1) return false; if (r > t0) t0 = r; }
        else { if (r < t0) return false; if (r < t1) t1 = r; }
        return true;
    }

    /// <summary>Distance from p to segment a→b and the parameter of the nearest point.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        Vector2 d = b - a;
        float len2 = d.LengthSquared();
        t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + d * t);
    }
}

/// <summary>SplitMix64: small, fast and the same on every platform and runtime, so a seed always builds the same city.</summary>
internal sealed class CityRandom
{
    private ulong _state;

    /// <summary>Separate streams per area keep a change in one district from reshuffling every other.</summary>
    public CityRandom(int seed, int stream)
    {
        _state = ((ulong)(uint)seed << 32) ^ (ulong)(uint)stream * 0xD1B54A32D192ED03UL ^ 0x5DEECE66DUL;
        NextU64();
    }

    public ulong NextU64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextU64() >> 40) * (1f / (1 << 24));
    public float Range(float min, float max) => min + (max - min) * Next01();
    public int Below(int n) => (int)((NextU64() >> 33) % (ulong)n);
    public bool Chance(float p) => Next01() < p;
    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];
}
