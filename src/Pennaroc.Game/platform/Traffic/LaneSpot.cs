using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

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
