using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>A chase: measures how far the truck falls behind the vehicle it follows.</summary>
public sealed class mission3_conditions : Component
{
    /// <summary>The largest distance measured in the running chase; destinations graded by distance read it.</summary>
    public static float max_dist_covered;
}
