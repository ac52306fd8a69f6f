using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>
/// A collision volume. A trigger reports entering and leaving colliders; a solid one stops particles, bodies and vehicles.
/// Contacts need a physics body on at least one side, as players of physics engines expect.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    internal int Id = -1;
    internal int RegisteredSlot = -1;
    /// <summary>Registered as carried by a body (tested against triggers every step).</summary>
    internal bool IsMoving;
    /// <summary>Marks the collider as already seen by the current grid query.</summary>
    internal int QueryStamp;
    /// <summary>The body whose shape this collider was last counted in, so leaving it rebuilds that shape.</summary>
    internal Rigidbody? Carrier;
    /// <summary>The solver's copy of a static solid, made only once a free body comes near.</summary>
    internal Jitter2.Dynamics.RigidBody? SolverStatic;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    private Vector3 _center;

    /// <summary>Size, offset or radius changed after the collider was registered: the solver's copy is stale.</summary>
    private protected void ShapeChanged()
    {
        if (Id >= 0) Engine.Physics.ColliderShapeChanged(this);
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; if (GameObject != null) Engine.Physics.ColliderChanged(this); }
    }

    /// <summary>The body that moves this collider: on the same object or a parent.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    public abstract Bounds WorldBounds { get; }
    public abstract bool ContainsPoint(Vector3 worldPoint);
    /// <summary>Closest point of the volume to a world point (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 worldPoint);

    /// <summary>Overlap of two volumes, exact enough for triggers: boxes by separating axes, round shapes by closest points.</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        if (!a.WorldBounds.Intersects(b.WorldBounds)) return false;
        if (a is BoxCollider ba && b is BoxCollider bb) return BoxCollider.BoxesOverlap(ba, bb);
        if (a is BoxCollider) return b.RoundOverlaps(a);
        return a.RoundOverlaps(b);
    }

    /// <summary>Treats this as a sphere or capsule and tests it against any other collider.</summary>
    internal virtual bool RoundOverlaps(Collider other) => other.ContainsPoint(WorldBounds.Center);
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    public override Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var c = Vector3.Transform(Center, m);
            var h = Size * 0.5f;
            var ax = new Vector3(m.M11, m.M12, m.M13) * h.X;
            var ay = new Vector3(m.M21, m.M22, m.M23) * h.Y;
            var az = new Vector3(m.M31, m.M32, m.M33) * h.Z;
            var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
            return new Bounds(c - e, c + e);
        }
    }

    public override bool ContainsPoint(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Center;
        var h = Size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    public override Vector3 ClosestPoint(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Center;
        var h = Size * 0.5f;
        var clamped = Vector3.Clamp(local, -h, h);
        return Transform.TransformPoint(clamped + Center);
    }

    internal void GetOrientedBox(out Vector3 centre, out Vector3 axisX, out Vector3 axisY, out Vector3 axisZ, out Vector3 half)
    {
        var m = Transform.LocalToWorld;
        centre = Vector3.Transform(Center, m);
        var sx = new Vector3(m.M11, m.M12, m.M13);
        var sy = new Vector3(m.M21, m.M22, m.M23);
        var sz = new Vector3(m.M31, m.M32, m.M33);
        float lx = sx.Length(), ly = sy.Length(), lz = sz.Length();
        axisX = lx > 0 ? sx / lx : Vector3.UnitX;
        axisY = ly > 0 ? sy / ly : Vector3.UnitY;
        axisZ = lz > 0 ? sz / lz : Vector3.UnitZ;
        half = Size * 0.5f * new Vector3(lx, ly, lz);
    }

    /// <summary>The box seen from above: centre and half extents on the ground plane and its yaw (radians).</summary>
    public void GetFootprint(out Vector2 centre, out Vector2 halfExtents, out float yaw)
    {
        GetOrientedBox(out var c, out var ax, out _, out var az, out var half);
        centre = new Vector2(c.X, c.Z);
        halfExtents = new Vector2(half.X, half.Z);
        yaw = MathF.Atan2(az.X, az.Z);
        _ = ax;
    }

    internal static bool BoxesOverlap(BoxCollider a, BoxCollider b)
    {
        a.GetOrientedBox(out var ca, out var ax, out var ay, out var az, out var ha);
        b.GetOrientedBox(out var cb, out var bx, out var by, out var bz, out var hb);
        var d = cb - ca;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = ax; axes[1] = ay; axes[2] = az; axes[3] = bx; axes[4] = by; axes[5] = bz;
        int n = 6;
        ReadOnlySpan<Vector3> aa = [ax, ay, az];
        ReadOnlySpan<Vector3> bb = [bx, by, bz];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(aa[i], bb[j]);
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        for (int i = 0; i < n; i++)
        {
            var L = axes[i];
            float ra = ha.X * MathF.Abs(Vector3.Dot(ax, L)) + ha.Y * MathF.Abs(Vector3.Dot(ay, L)) + ha.Z * MathF.Abs(Vector3.Dot(az, L));
            float rb = hb.X * MathF.Abs(Vector3.Dot(bx, L)) + hb.Y * MathF.Abs(Vector3.Dot(by, L)) + hb.Z * MathF.Abs(Vector3.Dot(bz, L));
            if (MathF.Abs(Vector3.Dot(d, L)) > ra + rb) return false;
        }
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal float WorldRadius
    {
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
        return d.LengthSquared() <= r * r ? worldPoint : c + Vector3.Normalize(d) * r;
    }

    internal override bool RoundOverlaps(Collider other)
    {
        var c = WorldCenter;
        var p = other.ClosestPoint(c);
        return Vector3.DistanceSquared(p, c) <= WorldRadius * WorldRadius;
    }
}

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
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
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
        return d.LengthSquared() <= r * r ? worldPoint : c + Vector3.Normalize(d) * r;
    }

    internal override bool RoundOverlaps(Collider other)
    {
        Segment(out var a, out var b, out var r);
        // Sample the axis: enough for trigger volumes, which are much larger than a capsule's radius.
        for (int i = 0; i <= 4; i++)
        {
            var c = Vector3.Lerp(a, b, i / 4f);
            if (Vector3.DistanceSquared(other.ClosestPoint(c), c) <= r * r) return true;
        }
        return false;
    }
}
