using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>Oriented footprint of a vehicle on the ground plane; Centre is (x, z).</summary>
public struct VehicleBox
{
    public Vector2 Centre;
    /// <summary>X = half width, Y = half length.</summary>
    public Vector2 HalfExtents;
    /// <summary>Radians about +Y; forward on the ground is (sin Yaw, cos Yaw) in (x, z).</summary>
    public float Yaw;
    public int VehicleId;
}
