/*
 * Gives a collider the volume of a capsule, handled as a world-space segment with a radius around
 * it. Segment derives both from the Transform on each call, and bounds, point queries and trigger
 * overlap all start from it, as does the solver's shape. Setters report through ShapeChanged so
 * that the solver's copy can follow.
 */
using System.Numerics;

namespace Pennaroc.Engine;

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    /// <summary>0 = along x, 1 = along y, 2 = along z.</summary>
    public int Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    /// <summary>The world axis ends and radius.</summary>
    internal void Segment(out Vector3 a, out Vector3 b, out float radius)
    {
        var s = Transform.LossyScale;
        radius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        // Values other than 0 and 2 fall back to y.
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        // Height includes both caps: height 2 and radius 0.5 leave 0.5 each way. At twice the
        // radius or less the ends meet and the capsule is a sphere.
        float half = MathF.Max(0f, Height * 0.5f - Radius);
        a = Transform.TransformPoint(Center + axis * half);
        b = Transform.TransformPoint(Center - axis * half);
    }

    public override Bounds WorldBounds
    {
        get
        {
            Segment(out var a, out var b, out var r);
            var rr = new Vector3(r);
            return new Bounds(Vector3.Min(a, b) - rr, Vector3.Max(a, b) + rr);
        }
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // The clamp keeps the result between the ends; a zero-length segment yields a instead of
        // dividing by zero.
        float t = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    public override bool ContainsPoint(Vector3 worldPoint)
    {
        Segment(out var a, out var b, out var r);
        return Vector3.DistanceSquared(ClosestOnSegment(a, b, worldPoint), worldPoint) <= r * r;
    }

    public override Vector3 ClosestPoint(Vector3 worldPoint)
    {
        Segment(out var a, out var b, out var r);
        var c = ClosestOnSegment(a, b, worldPoint);
        var d = worldPoint - c;
        // Returning inside points unchanged also keeps a zero d, from a point on the axis, away
        // from Normalize.
        return d.LengthSquared() <= r * r ? worldPoint : c + Vector3.Normalize(d) * r;
    }

    internal override bool RoundOverlaps(Collider other)
    {
        Segment(out var a, out var b, out var r);
        // Sample the axis: enough for trigger volumes, which are much larger than a capsule's radius.
        for (int i = 0; i <= 4; i++)
        {
            var c = Vector3.Lerp(a, b, i / 4f);
            // A sample inside the other collider is its own closest point, so the distance is
            // about 0 and deep overlap counts too.
            if (Vector3.DistanceSquared(other.ClosestPoint(c), c) <= r * r) return true;
        }
        return false;
    }
}
