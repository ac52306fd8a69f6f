namespace Pennaroc.Game.Platform.Traffic;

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
