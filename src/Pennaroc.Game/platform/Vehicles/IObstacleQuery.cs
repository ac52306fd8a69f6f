using System.Numerics;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>Finds solid boxes near the truck. Centre is (world X, world Z).</summary>
public interface IObstacleQuery
{
    /// <summary>
    /// Writes the boxes that may overlap the circle into <paramref name="results"/> and returns how
    /// many were written (never more than its length). Returning extra far-away boxes is harmless.
    /// </summary>
    int Query(Vector2 centre, float radius, Span<ObstacleBox> results);
}

/// <summary>Open ground with nothing to hit.</summary>
public sealed class NoObstacles : IObstacleQuery
{
    public static readonly NoObstacles Instance = new();

    private NoObstacles()
    {
    }

    public int Query(Vector2 centre, float radius, Span<ObstacleBox> results) => 0;
}
