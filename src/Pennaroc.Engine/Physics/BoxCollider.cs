/*
 * Answers overlap, containment and nearest-point queries for a box that turns and scales with its
 * transform. Collider.Overlaps compares WorldBounds first, then calls BoxesOverlap for two boxes,
 * while spheres and capsules ask for ClosestPoint instead. GetOrientedBox feeds both BoxesOverlap
 * and GetFootprint. Only the local size is stored here, so each query reads the transform afresh.
 */
using System.Numerics;

namespace Pennaroc.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>
    /// Full edge lengths before the transform's scale; the setter notifies physics only once the
    /// collider is registered.
    /// </summary>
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
            // Summing absolute half edges gives the tightest axis-aligned fit: a unit cube yawed
            // 45 degrees reaches 0.354 + 0.354 = 0.707 along X.
            var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
            return new Bounds(c - e, c + e);
        }
    }

    public override bool ContainsPoint(Vector3 worldPoint)
    {
        // In local space the box is axis-aligned, so the unscaled half size serves; points on a
        // face count as inside.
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
        // An axis scaled to zero has no direction, so a unit axis stands in to avoid dividing by
        // zero.
        axisX = lx > 0 ? sx / lx : Vector3.UnitX;
        axisY = ly > 0 ? sy / ly : Vector3.UnitY;
        axisZ = lz > 0 ? sz / lz : Vector3.UnitZ;
        // Scale moves from the axes into the extents: size 2 at scale 3 gives half 3.
        half = Size * 0.5f * new Vector3(lx, ly, lz);
    }

    /// <summary>The box seen from above: centre and half extents on the ground plane and its yaw (radians).</summary>
    public void GetFootprint(out Vector2 centre, out Vector2 halfExtents, out float yaw)
    {
        GetOrientedBox(out var c, out _, out _, out var az, out var half);
        centre = new Vector2(c.X, c.Z);
        halfExtents = new Vector2(half.X, half.Z);
        // Zero when the box's Z axis points along world Z, a quarter turn when along world X.
        yaw = MathF.Atan2(az.X, az.Z);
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
                // Near-parallel edges give a cross product too short to normalise, so n ends
                // between 6 and 15.
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        for (int i = 0; i < n; i++)
        {
            var L = axes[i];
            float ra = ha.X * MathF.Abs(Vector3.Dot(ax, L)) + ha.Y * MathF.Abs(Vector3.Dot(ay, L)) + ha.Z * MathF.Abs(Vector3.Dot(az, L));
            float rb = hb.X * MathF.Abs(Vector3.Dot(bx, L)) + hb.Y * MathF.Abs(Vector3.Dot(by, L)) + hb.Z * MathF.Abs(Vector3.Dot(bz, L));
            // One separating axis proves a gap. Touching counts as overlap: unit cubes 1 apart
            // give 1 > 0.5 + 0.5, which is false.
            if (MathF.Abs(Vector3.Dot(d, L)) > ra + rb) return false;
        }
        return true;
    }
}
