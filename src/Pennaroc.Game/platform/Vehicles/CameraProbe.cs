using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Platform.Props;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// A sphere swept through the town's solids, for a camera that must not end up behind or inside a building. Thin
/// things (lamp posts, tree trunks, breakable props) do not stop it: the view looks past them.
/// </summary>
public sealed class CameraProbe
{
    /// <summary>Solids whose footprint is narrower than this (half width, metres) both ways are looked past.</summary>
    public const float ThinHalfWidth = 0.8f;

    private readonly Collider?[] _found = new Collider?[256];

    /// <summary>
    /// Distance along <paramref name="direction"/> (unit) at which a sphere of <paramref name="radius"/> starting at
    /// <paramref name="origin"/> first touches a solid box, or <paramref name="maxDistance"/> when it does not.
    /// </summary>
    public float Cast(PhysicsWorld physics, Vector3 origin, Vector3 direction, float maxDistance, float radius)
    {
        var end = origin + direction * maxDistance;
        var pad = new Vector3(radius);
        int n = physics.QueryStatic(new Bounds(Vector3.Min(origin, end) - pad, Vector3.Max(origin, end) + pad), _found);
        float best = maxDistance;
        for (int i = 0; i < n && i < _found.Length; i++)
        {
            if (_found[i] is not BoxCollider box || !box.IsActiveAndEnabled) continue;
            box.GetFootprint(out var centre, out var half, out float yaw);
            if (half.X < ThinHalfWidth && half.Y < ThinHalfWidth) continue;
            if (box.GameObject.GetComponent<UnfreezeOnContact>() != null) continue;
            var bounds = box.WorldBounds;
            float t = RayHitsInflatedBox(origin, direction, centre, half + new Vector2(radius), yaw, bounds.Min.Y - radius,
                bounds.Max.Y + radius);
            if (t < best) best = MathF.Max(0f, t);
        }
        return best;
    }

    /// <summary>
    /// Distance along <paramref name="direction"/> (unit) at which a sphere of <paramref name="radius"/> from
    /// <paramref name="origin"/> first enters the column of a thin solid standing in the view (a lamp post, a tree), or
    /// <paramref name="maxDistance"/> when it does not. Knocked-over props no longer stand.
    /// </summary>
    public float CastSight(PhysicsWorld physics, Vector3 origin, Vector3 direction, float maxDistance, float radius)
    {
        var end = origin + direction * maxDistance;
        var pad = new Vector3(radius + MaxSightRadius);
        int n = physics.QueryStatic(new Bounds(Vector3.Min(origin, end) - pad, Vector3.Max(origin, end) + pad), _found);
        float best = maxDistance;
        for (int i = 0; i < n && i < _found.Length; i++)
        {
            if (_found[i] is not BoxCollider box || !box.IsActiveAndEnabled) continue;
            var blocker = box.GameObject.GetComponent<SightBlocker>();
            if (blocker == null || box.GameObject.GetComponent<UnfreezeOnContact>() is { Unfrozen: true }) continue;
            box.GetFootprint(out var centre, out _, out _);
            float r = blocker.Radius + radius;
            float t = RayHitsInflatedBox(origin, direction, centre, new Vector2(r), 0f, float.MinValue,
                blocker.Top + radius);
            if (t < best) best = MathF.Max(0f, t);
        }
        return best;
    }

    /// <summary>The widest sight column looked for round a solid, metres.</summary>
    private const float MaxSightRadius = 4f;

    /// <summary>Entry distance of a ray into an upright box turned by <paramref name="yaw"/>; MaxValue when it misses.</summary>
    internal static float RayHitsInflatedBox(Vector3 origin, Vector3 dir, Vector2 centre, Vector2 half, float yaw, float minY, float maxY)
    {
        // Into the box's own axes (the same turn ObstacleBox uses).
        (float sin, float cos) = MathF.SinCos(yaw);
        float dx = origin.X - centre.X, dz = origin.Z - centre.Y;
        float ox = dx * cos - dz * sin, oz = dx * sin + dz * cos;
        float vx = dir.X * cos - dir.Z * sin, vz = dir.X * sin + dir.Z * cos;
        float enter = 0f, leave = float.MaxValue;
        if (!Slab(ox, vx, -half.X, half.X, ref enter, ref leave)) return float.MaxValue;
        if (!Slab(oz, vz, -half.Y, half.Y, ref enter, ref leave)) return float.MaxValue;
        if (!Slab(origin.Y, dir.Y, minY, maxY, ref enter, ref leave)) return float.MaxValue;
        return enter;
    }

    private static bool Slab(float o, float v, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(v) < 1e-7f) return o >= min && o <= max;
        float a = (min - o) / v, b = (max - o) / v;
        if (a > b) (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        leave = MathF.Min(leave, b);
        return enter <= leave;
    }
}
