using System.Numerics;

namespace Pennaroc.Game.World.City;

// Axes, units and yaw as CityShapes.cs states them.

/// <summary>
/// Deep water: an axis-aligned rectangle (Min/Max are (x, z)) whose surface lies at SurfaceY and whose bed lies Depth
/// below it. A vehicle entering the rectangle below road height is in the water.
/// </summary>
public sealed record WaterArea(string Name, Vector2 Min, Vector2 Max, float SurfaceY, float Depth, bool Railed)
{
    public Vector2 CentreXZ => (Min + Max) * 0.5f;
    public Vector2 HalfExtentsXZ => (Max - Min) * 0.5f;
    public bool Contains(Vector2 xz) => xz.X > Min.X && xz.X < Max.X && xz.Y > Min.Y && xz.Y < Max.Y;
}

public enum DistrictKind { OldTown, Downtown, Commercial, Residential, Harbour, Industrial, Park }

/// <summary>A named part of the city: an axis-aligned rectangle, Min/Max are (x, z).</summary>
public sealed record District(string Name, DistrictKind Kind, Vector2 Min, Vector2 Max)
{
    public bool Contains(Vector2 xz) => xz.X >= Min.X && xz.X <= Max.X && xz.Y >= Min.Y && xz.Y <= Max.Y;
}
