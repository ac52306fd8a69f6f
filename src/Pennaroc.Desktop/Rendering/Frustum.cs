/*
 * Turns a camera into six planes and tests bounds against them to decide what can be skipped.
 * ForCamera multiplies view by projection, and FromViewProjection reads the planes out of that
 * product. The box and sphere tests then work on those planes alone, so the value must be rebuilt
 * whenever the camera changes.
 */
using System.Numerics;

namespace Pennaroc.Desktop.Rendering;

/// <summary>The six planes of a camera's view volume, normals pointing inwards, for culling boxes and spheres.</summary>
public struct Frustum
{
    /// <summary>
    /// Left at default, these planes are all zero and reject no box, nor any sphere of non-negative
    /// radius.
    /// </summary>
    private Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a System.Numerics view × projection (row vectors, depth 0..1).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // A point is inside when -w <= x <= w, -w <= y <= w and 0 <= z <= w in clip space; left is
        // w + x >= 0, so column 4 plus column 1, while near is column 3 alone because depth starts
        // at 0.
        var f = new Frustum
        {
            _left = Norm(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41)),
            _right = Norm(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41)),
            _bottom = Norm(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42)),
            _top = Norm(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42)),
            _near = Norm(new Plane(m.M13, m.M23, m.M33, m.M43)),
            _far = Norm(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43)),
        };
        return f;
    }

    public static Frustum ForCamera(Vector3 position, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float near,
        float far)
    {
        var view = Matrix4x4.CreateLookAt(position, position + forward, up);
        // The projection call throws on an angle outside 0 to 180 degrees, or a near distance that
        // is not positive or not below far.
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(verticalFovDegrees, 1f, 179f) * MathF.PI / 180f,
            Math.Max(aspect, 1e-3f), Math.Max(near, 1e-3f), Math.Max(far, near + 1e-2f));
        return FromViewProjection(view * proj);
    }

    /// <summary>
    /// D is scaled with the normal so that dot plus D is a true distance, which IntersectsSphere
    /// compares with a radius.
    /// </summary>
    private static Plane Norm(Plane p)
    {
        float l = p.Normal.Length();
        return l > 0 ? new Plane(p.Normal / l, p.D / l) : p;
    }

    private readonly bool Outside(in Plane p, Vector3 min, Vector3 max)
    {
        // The box corner furthest along the plane normal: if even that is behind, the whole box is.
        var n = p.Normal;
        // With normal (1, 0, 0), D = -5 and a box spanning x 0 to 4, the corner has x = 4 and
        // gives -1: outside.
        var v = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
        return Vector3.Dot(n, v) + p.D < 0;
    }

    /// <summary>
    /// Conservative: a box beyond a corner of the volume, yet not wholly behind any single plane,
    /// still passes.
    /// </summary>
    public readonly bool IntersectsBox(Vector3 min, Vector3 max) =>
        !(Outside(_left, min, max) || Outside(_right, min, max) || Outside(_bottom, min, max) ||
          Outside(_top, min, max) || Outside(_near, min, max) || Outside(_far, min, max));

    public readonly bool IntersectsSphere(Vector3 centre, float radius) =>
        Vector3.Dot(_left.Normal, centre) + _left.D >= -radius &&
        Vector3.Dot(_right.Normal, centre) + _right.D >= -radius &&
        Vector3.Dot(_bottom.Normal, centre) + _bottom.D >= -radius &&
        Vector3.Dot(_top.Normal, centre) + _top.D >= -radius &&
        Vector3.Dot(_near.Normal, centre) + _near.D >= -radius &&
        Vector3.Dot(_far.Normal, centre) + _far.D >= -radius;

    /// <summary>Distance from a point to the nearest point of a box (0 inside).</summary>
    public static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max)
    {
        // Per axis, for a span of 0 to 5, p = 7 gives max(-7, 2) = 2, and p = 3 gives max(-3, -2),
        // raised to 0.
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        return d.Length();
    }
}
