using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>
/// The way ahead drawn on the road itself: a row of arrows along <see cref="Points"/> (ground height), nearest
/// first, pointing the way to drive. The game keeps the points; the host draws them after the world.
/// </summary>
public sealed class RouteRibbon : Component
{
    /// <summary>The polyline to mark, from the truck forwards. Empty draws nothing.</summary>
    public List<Vector3> Points { get; } = new(64);
    public Rgba Color { get; set; } = new(255, 210, 40);
    /// <summary>Arrow width across the road and the gap from one arrow to the next, metres.</summary>
    public float Width { get; set; } = 2.2f;
    public float Spacing { get; set; } = 6f;
    /// <summary>Height of the arrows over the points, clear of the road surface.</summary>
    public float Lift { get; set; } = 0.12f;
}
