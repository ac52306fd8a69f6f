using System.Numerics;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.World.City;

// Axes, units and yaw as CityShapes.cs states them.

/// <summary>A place on a driving lane where the truck can be put back; Yaw faces along the lane.</summary>
public readonly record struct RespawnPoint(Vector3 Position, float Yaw, LaneSpot Lane);

/// <summary>
/// Where a mission happens. FirePoint is the middle of an open yard beside the road; ArrivalPoint is on the near
/// lane of that road; Yaw is the way the site faces: from the yard towards the road.
/// </summary>
public sealed record MissionSite(
    int MissionNumber, string District, string PlaceName, Vector3 FirePoint, Vector3 ArrivalPoint, float Yaw,
    LaneSpot ArrivalLane);

/// <summary>Where a mission spawns its props (cars, barrels, people), inside the site's yard.</summary>
public readonly record struct PropPoint(int MissionNumber, Vector3 Position, float Yaw);
