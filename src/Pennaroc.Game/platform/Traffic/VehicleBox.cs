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

/// <summary>A place on a lane where a vehicle may be put.</summary>
public readonly struct LaneSpot
{
    public LaneSpot(int lane, float distance, Vector3 position)
    {
        Lane = lane;
        Distance = distance;
        Position = position;
    }

    public int Lane { get; }
    public float Distance { get; }
    public Vector3 Position { get; }
}

/// <summary>Running counters, for the debug overlay and tests.</summary>
public struct TrafficStats
{
    /// <summary>Vehicles moved from far away to a fresh spot near a monitored point.</summary>
    public int Recycles;
    /// <summary>Recycle attempts that found no free out-of-view spot (the vehicle stays and is tried again).</summary>
    public int RecycleMisses;
    /// <summary>Intersection entries currently held.</summary>
    public int ActiveReservations;
}
