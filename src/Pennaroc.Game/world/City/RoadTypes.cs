using System.Numerics;

namespace Pennaroc.Game.World.City;

// Axes, units and yaw as CityShapes.cs states them.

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

/// <summary>
/// A road bridge: the deck (top at road height, DeckThickness thick) carries the road, its sidewalks and lanes across
/// the water; Rails line both edges; Piers stand in the water under the deck.
/// </summary>
public sealed record Bridge(
    string Name, Vector3 DeckCentre, Vector2 DeckHalfExtents, float Yaw, float DeckThickness,
    IReadOnlyList<Box> Rails, IReadOnlyList<Box> Piers);
