using System.Numerics;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// A solid oriented box on the ground plane. Vectors are (world X, world Z).
/// At Yaw 0, HalfExtents.X runs along world X and HalfExtents.Y along world Z; Yaw turns the
/// box about +Y the same way as the truck's heading (its local +Z becomes (sin Yaw, cos Yaw)).
/// </summary>
public readonly struct ObstacleBox
{
    // Rotation is cached because each box is tested many times a step; cos is kept as
    // cos - 1 so that default(ObstacleBox) is still a well-formed unrotated box.
    private readonly float _cosMinusOne;
    private readonly float _sin;

    public ObstacleBox(Vector2 centre, Vector2 halfExtents, float yaw, bool movable)
    {
        Centre = centre;
        HalfExtents = Vector2.Abs(halfExtents);
        Yaw = yaw;
        Movable = movable;
        (float sin, float cos) = MathF.SinCos(yaw);
        _sin = sin;
        _cosMinusOne = cos - 1f;
    }

    public Vector2 Centre { get; }

    public Vector2 HalfExtents { get; }

    public float Yaw { get; }

    /// <summary>True for vehicles and other things that can be shoved; they take no bounce.</summary>
    public bool Movable { get; }

    /// <summary>
    /// If the circle overlaps the box, the unit direction that pushes it out (world, away from
    /// the box) and how far it has to move.
    /// </summary>
    internal bool Penetration(Vector2 point, float radius, out Vector2 normal, out float depth)
    {
        float cos = _cosMinusOne + 1f;
        float sin = _sin;
        Vector2 d = point - Centre;
        float lx = d.X * cos - d.Y * sin;
        float lz = d.X * sin + d.Y * cos;
        float hx = HalfExtents.X;
        float hz = HalfExtents.Y;
        float dx = lx - Math.Clamp(lx, -hx, hx);
        float dz = lz - Math.Clamp(lz, -hz, hz);
        float dist2 = dx * dx + dz * dz;
        if (dist2 >= radius * radius)
        {
            normal = default;
            depth = 0f;
            return false;
        }

        float nx, nz;
        if (dist2 > 1e-12f)
        {
            float dist = MathF.Sqrt(dist2);
            nx = dx / dist;
            nz = dz / dist;
            depth = radius - dist;
        }
        else
        {
            // Centre is inside the box: leave through the nearest face.
            float gapX = hx - MathF.Abs(lx);
            float gapZ = hz - MathF.Abs(lz);
            if (gapX < gapZ)
            {
                nx = lx >= 0f ? 1f : -1f;
                nz = 0f;
                depth = radius + gapX;
            }
            else
            {
                nx = 0f;
                nz = lz >= 0f ? 1f : -1f;
                depth = radius + gapZ;
            }
        }

        normal = new Vector2(nx * cos + nz * sin, nz * cos - nx * sin);
        return true;
    }
}
