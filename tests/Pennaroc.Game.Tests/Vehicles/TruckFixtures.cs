using System.Numerics;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.Tests.Vehicles;

/// <summary>A fixed list of boxes, all returned to every query.</summary>
internal sealed class BoxWorld : IObstacleQuery
{
    private readonly ObstacleBox[] _boxes;

    public BoxWorld(params ObstacleBox[] boxes) => _boxes = boxes;

    public int Query(Vector2 centre, float radius, Span<ObstacleBox> results)
    {
        int n = Math.Min(_boxes.Length, results.Length);
        _boxes.AsSpan(0, n).CopyTo(results);
        return n;
    }

    /// <summary>A straight wall across the Z axis whose near face is at <paramref name="nearZ"/>.</summary>
    public static ObstacleBox WallAcrossZ(float nearZ, float thickness = 0.5f, float halfWidth = 40f) =>
        new(new Vector2(0f, nearZ + thickness / 2f), new Vector2(halfWidth, thickness / 2f), 0f, false);
}

internal static class Drive
{
    public const float Dt = 1f / 60f;

    public static TruckDynamics Truck(int garageIndex = 0) => new(TruckHandling.ForGarageIndex(garageIndex));

    public static int Steps(float seconds) => (int)MathF.Round(seconds / Dt);

    public static void For(TruckDynamics truck, float seconds, TruckInput input, IObstacleQuery? world = null)
    {
        world ??= NoObstacles.Instance;
        for (int i = Steps(seconds); i > 0; i--)
            truck.Step(Dt, input, world);
    }

    /// <summary>Rotates a ground point (x, z) the way a heading turns by <paramref name="yaw"/>.</summary>
    public static Vector2 Rotate(Vector2 p, float yaw)
    {
        (float sin, float cos) = MathF.SinCos(yaw);
        return new Vector2(p.X * cos + p.Y * sin, p.Y * cos - p.X * sin);
    }

    public static float AngleDiff(float a, float b) => MathF.IEEERemainder(a - b, 2f * MathF.PI);
}
