using System.Numerics;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.World.City;

// Conventions for every type here: right-handed, Y up, ground on XZ, metres, radians.
// Yaw turns about +Y the same way as Matrix4x4.CreateRotationY / Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw):
// local +Z (forward) becomes (sin yaw, 0, cos yaw) and local +X becomes (cos yaw, 0, -sin yaw).
// A footprint Vector2 is (x, z) on the ground; its HalfExtents are (along local X, along local Z).

/// <summary>An sRGB colour.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    /// <summary>Perceived brightness 0..255, used to keep roofs darker than their walls.</summary>
    public float Luminance => 0.299f * R + 0.587f * G + 0.114f * B;

    public Rgb Scaled(float factor) => new(Clamp(R * factor), Clamp(G * factor), Clamp(B * factor));

    private static byte Clamp(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}

public enum RoadKind
{
    /// <summary>Carriageway between two junctions, on the ground or on a bridge deck.</summary>
    Asphalt,
    /// <summary>The square where roads meet.</summary>
    Intersection,
    /// <summary>One white stripe of a zebra crossing (a decal on the asphalt).</summary>
    Crossing,
    /// <summary>One dash or run of lane line (a decal on the asphalt).</summary>
    LaneMarking,
    /// <summary>Raised kerb block: from the ground up to Centre.Y.</summary>
    Sidewalk,
    /// <summary>Flat paving in front of the fire station, level with the road.</summary>
    Apron,
    /// <summary>Flat paving of an open yard, forecourt or plaza where a mission's fire burns.</summary>
    Yard,
}

/// <summary>A flat rectangle of road surface. Centre.Y is the top of the surface.</summary>
public readonly record struct RoadPiece(Vector3 Centre, Vector2 HalfExtents, float Yaw, RoadKind Kind);

public enum RoadClass { Street, Avenue, Ring }

/// <summary>A box in the world: Centre is its middle, Size its full extents along local X, Y, Z.</summary>
public readonly record struct Box(Vector3 Centre, Vector3 Size, float Yaw);

public enum BuildingStyle { House, Terrace, Commercial, Tower, Shed, FireStation }

/// <summary>Centre is the middle of the base (y = 0); Size is (width along local X, height, depth along local Z).</summary>
public readonly record struct Building(Vector3 Centre, Vector3 Size, float Yaw, Rgb Facade, Rgb Roof, BuildingStyle Style);

/// <summary>Position is the foot of the trunk.</summary>
public readonly record struct Tree(Vector3 Position, float Height, float CrownRadius, Rgb Crown);

/// <summary>Position is the foot of the post, on the sidewalk; Yaw points the lamp arm over the road.</summary>
public readonly record struct StreetLamp(Vector3 Position, float Height, float Yaw);

public enum FurnitureKind { Bench, Bin }

/// <summary>Small street furniture; a bench's Yaw is the way a seated person looks.</summary>
public readonly record struct Furniture(Vector3 Position, float Yaw, FurnitureKind Kind);

/// <summary>A flat lawn lying just above the ground.</summary>
public readonly record struct GrassPiece(Vector3 Centre, Vector2 HalfExtents, float Yaw);

/// <summary>An axis-aligned rectangle of flat land at ground height (y = 0); Min/Max are (x, z).</summary>
public readonly record struct LandArea(Vector2 Min, Vector2 Max);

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

/// <summary>
/// A road bridge: the deck (top at road height, DeckThickness thick) carries the road, its sidewalks and lanes across
/// the water; Rails line both edges; Piers stand in the water under the deck.
/// </summary>
public sealed record Bridge(
    string Name, Vector3 DeckCentre, Vector2 DeckHalfExtents, float Yaw, float DeckThickness,
    IReadOnlyList<Box> Rails, IReadOnlyList<Box> Piers);

public sealed record FireStation(Building Building, RoadPiece Apron, Vector3 SpawnPosition, float SpawnYaw);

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

public enum DistrictKind { OldTown, Downtown, Commercial, Residential, Harbour, Industrial, Park }

/// <summary>A named part of the city: an axis-aligned rectangle, Min/Max are (x, z).</summary>
public sealed record District(string Name, DistrictKind Kind, Vector2 Min, Vector2 Max)
{
    public bool Contains(Vector2 xz) => xz.X >= Min.X && xz.X <= Max.X && xz.Y >= Min.Y && xz.Y <= Max.Y;
}

/// <summary>
/// A stretch of road between two junctions. Centreline runs from junction From to junction To through the junction
/// centres. ForwardLanes drive From→To, BackwardLanes To→From; index 0 is the lane nearest the centre line.
/// </summary>
public sealed record RoadSegment(
    string Name, RoadClass Class, IReadOnlyList<Vector3> Centreline, int From, int To, float HalfWidth,
    float SidewalkWidth, IReadOnlyList<int> ForwardLanes, IReadOnlyList<int> BackwardLanes);

/// <summary>
/// Where roads meet: the Intersection piece spans Centre ± HalfExtents (x, z). ConnectorLanes are the short lanes that
/// cross it.
/// </summary>
public sealed record Junction(Vector3 Centre, Vector2 HalfExtents, IReadOnlyList<int> Segments, IReadOnlyList<int> ConnectorLanes);
