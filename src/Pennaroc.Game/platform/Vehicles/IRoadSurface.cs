using System.Numerics;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>Where the road is: carriageway and the flat paving level with it (yards, the station's apron).</summary>
public interface IRoadSurface
{
    /// <summary>Whether the ground point (x, z) is road a truck belongs on, not pavement, grass or water.</summary>
    bool IsRoad(Vector2 point);

    /// <summary>
    /// The way the carriageway runs at the ground point (x, z), either way along it, as a unit vector; false where it
    /// has no one way (a junction, a yard, off the road).
    /// </summary>
    bool TryGetDirection(Vector2 point, out Vector2 along);
}
