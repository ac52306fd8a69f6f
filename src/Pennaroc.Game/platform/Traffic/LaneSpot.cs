namespace Pennaroc.Game.Platform.Traffic;

/// <summary>A point along a lane: the lane's id and the distance from its start.</summary>
public readonly record struct LaneSpot(int Lane, float Distance);
