using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// How much of the chase camera's view a thin solid fills beyond its footprint (a lamp's post and head, a tree's crown):
/// an upright column round the solid's centre, up to <see cref="Top"/>. The camera keeps out of it rather than pass
/// through it, where one frame of post or leaves fills the screen.
/// </summary>
public sealed class SightBlocker : Component
{
    /// <summary>Radius of the column, metres.</summary>
    public float Radius = 0.4f;
    /// <summary>World height of its top, metres.</summary>
    public float Top = 6f;
}
