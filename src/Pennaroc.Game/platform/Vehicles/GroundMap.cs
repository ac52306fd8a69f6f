using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>Tells vehicles where there is ground to drive on; off it (over deep water) they fall.</summary>
public sealed class GroundMap : Component
{
    public Func<Vector3, bool> HasGround = _ => true;
    /// <summary>Where the road is, for the driving help; none, and the help only eases into held turns.</summary>
    public IRoadSurface? Roads;
}
