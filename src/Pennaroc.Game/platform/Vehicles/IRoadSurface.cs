using System.Numerics;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>Where the road is: carriageway and the flat paving level with it (yards, the station's apron).</summary>
public interface IRoadSurface
{
    /// <summary>Whether the ground point (x, z) is road a truck belongs on, not pavement, grass or water.</summary>
    bool IsRoad(Vector2 point);
}
