using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>What traffic needs to know about the world this frame.</summary>
public readonly ref struct TrafficContext
{
    /// <summary>Points traffic is kept around (the truck, the current fire, ...). Vehicles far from all of them are recycled.</summary>
    public ReadOnlySpan<Vector3> MonitoredPositions { get; init; }

    public Vector3 TruckPosition { get; init; }
    /// <summary>Radians about +Y, same convention as vehicles.</summary>
    public float TruckYaw { get; init; }
    /// <summary>Metres per second, positive forwards.</summary>
    public float TruckSpeed { get; init; }
    /// <summary>X = half width, Y = half length of the truck's footprint. Zero means there is no truck on the road.</summary>
    public Vector2 TruckHalfExtents { get; init; }
    public bool SirenOn { get; init; }
    /// <summary>Other vehicles traffic does not drive but brakes for, like the truck (a car on a mission path).</summary>
    public ReadOnlySpan<OtherVehicle> OtherVehicles { get; init; }

    public Vector3 CameraPosition { get; init; }
    /// <summary>Unit view direction. Points well off this direction or beyond <see cref="ViewDistance"/> count as out of view.</summary>
    public Vector3 CameraForward { get; init; }
    public float ViewDistance { get; init; }

    internal bool HasTruck => TruckHalfExtents.X > 0f && TruckHalfExtents.Y > 0f;
}

/// <summary>A vehicle on the road that traffic does not drive: its footprint (x, z), heading and speed.</summary>
public struct OtherVehicle
{
    public Vector2 Centre;
    /// <summary>X = half width, Y = half length.</summary>
    public Vector2 HalfExtents;
    public float Yaw;
    public float Speed;
}
