using System.Numerics;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Tests.City;

/// <summary>One generated city shared by the tests of a class; generating is the slow part.</summary>
public sealed class CityFixture
{
    public const int Seed = 20240611;
    public CityMap Map { get; } = CityGenerator.Generate(Seed);
}

/// <summary>
/// Independent ground-plane geometry for checking the city: rectangles as four corners, overlap by separating axes.
/// Kept apart from the generator's own helpers so a mistake there cannot hide itself.
/// </summary>
internal readonly struct Rect
{
    public readonly Vector2 C, U, V;
    public readonly float Hu, Hv;

    public Rect(Vector2 centre, Vector2 half, float yaw)
    {
        C = centre;
        // Local +X and +Z of a rotation about +Y, seen on the (x, z) plane.
        U = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        V = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        Hu = half.X;
        Hv = half.Y;
    }

    public static Rect Of(RoadPiece p) => new(new Vector2(p.Centre.X, p.Centre.Z), p.HalfExtents, p.Yaw);
    public static Rect Of(Building b) => new(new Vector2(b.Centre.X, b.Centre.Z), new Vector2(b.Size.X, b.Size.Z) / 2, b.Yaw);
    public static Rect Of(WaterArea w) => new((w.Min + w.Max) / 2, (w.Max - w.Min) / 2, 0);
    public static Rect Square(Vector2 centre, float half) => new(centre, new Vector2(half), 0);

    public float Radius => MathF.Sqrt(Hu * Hu + Hv * Hv);

    public Vector2[] Corners() => new[] { C + U * Hu + V * Hv, C - U * Hu + V * Hv, C - U * Hu - V * Hv, C + U * Hu - V * Hv };

    public bool Contains(Vector2 p, float tolerance)
    {
        Vector2 d = p - C;
        return MathF.Abs(Vector2.Dot(d, U)) <= Hu + tolerance && MathF.Abs(Vector2.Dot(d, V)) <= Hv + tolerance;
    }

    /// <summary>True when the interiors overlap by more than the tolerance.</summary>
    public bool Overlaps(Rect o, float tolerance = 0.01f)
    {
        if (Vector2.Distance(C, o.C) > Radius + o.Radius) return false;
        Vector2[] a = Corners(), b = o.Corners();
        foreach (Vector2 axis in new[] { U, V, o.U, o.V })
        {
            (float amin, float amax) = Project(a, axis);
            (float bmin, float bmax) = Project(b, axis);
            if (amax <= bmin + tolerance || bmax <= amin + tolerance) return false;
        }
        return true;
    }

    private static (float, float) Project(Vector2[] pts, Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (Vector2 p in pts)
        {
            float d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }
}

internal static class CityChecks
{
    public static Vector2 Xz(Vector3 p) => new(p.X, p.Z);

    public static bool OnAnyPiece(IReadOnlyList<RoadPiece> pieces, Vector2 p, float tolerance = 0.05f)
    {
        foreach (RoadPiece piece in pieces)
            if (Rect.Of(piece).Contains(p, tolerance)) return true;
        return false;
    }

    public static float DistanceToWater(CityMap map, Vector2 p)
    {
        float best = float.MaxValue;
        foreach (WaterArea w in map.Water)
        {
            Vector2 q = Vector2.Clamp(p, w.Min, w.Max);
            best = MathF.Min(best, Vector2.Distance(p, q));
        }
        return best;
    }

    /// <summary>Lanes reachable from a start lane following Next (or, reversed, the lanes that lead to it).</summary>
    public static bool[] Reach(CityMap map, int start, bool reversed)
    {
        int n = map.Lanes.Lanes.Count;
        var incoming = new List<int>[n];
        if (reversed)
        {
            for (int i = 0; i < n; i++) incoming[i] = new List<int>();
            for (int i = 0; i < n; i++)
                foreach (int j in map.Lanes.Lanes[i].Next) incoming[j].Add(i);
        }
        var seen = new bool[n];
        var stack = new Stack<int>();
        stack.Push(start);
        seen[start] = true;
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            IEnumerable<int> next = reversed ? incoming[i] : map.Lanes.Lanes[i].Next;
            foreach (int j in next)
                if (!seen[j]) { seen[j] = true; stack.Push(j); }
        }
        return seen;
    }
}
