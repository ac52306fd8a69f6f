/*
 * Sphere queries in world space: centre and radius are recomputed from the transform on each read,
 * and the bounds, containment, closest-point and overlap tests build on them.
 */
using System.Numerics;

namespace Pennaroc.Engine;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal float WorldRadius
    {
        // The largest absolute axis scale keeps the shape a sphere: radius 0.5 at scale (1, -3, 2)
        // gives 1.5.
        get { var s = Transform.LossyScale; return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))); }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public override Bounds WorldBounds
    {
        get { var c = WorldCenter; var r = new Vector3(WorldRadius); return new Bounds(c - r, c + r); }
    }

    public override bool ContainsPoint(Vector3 worldPoint) => Vector3.DistanceSquared(worldPoint, WorldCenter) <= WorldRadius * WorldRadius;

    public override Vector3 ClosestPoint(Vector3 worldPoint)
    {
        var c = WorldCenter;
        var d = worldPoint - c;
        float r = WorldRadius;
        // Returning inside points unchanged also keeps a zero d from Normalize, which would give
        // NaN.
        return d.LengthSquared() <= r * r ? worldPoint : c + Vector3.Normalize(d) * r;
    }

    internal override bool RoundOverlaps(Collider other)
    {
        var c = WorldCenter;
        var p = other.ClosestPoint(c);
        // Touching counts as overlap, since equal distances pass.
        return Vector3.DistanceSquared(p, c) <= WorldRadius * WorldRadius;
    }
}
