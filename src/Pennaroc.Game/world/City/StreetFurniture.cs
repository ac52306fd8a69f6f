using System.Numerics;

namespace Pennaroc.Game.World.City;

// Axes, units and yaw as CityShapes.cs states them.

/// <summary>Position is the foot of the trunk.</summary>
public readonly record struct Tree(Vector3 Position, float Height, float CrownRadius, Rgb Crown);

/// <summary>Position is the foot of the post, on the sidewalk; Yaw points the lamp arm over the road.</summary>
public readonly record struct StreetLamp(Vector3 Position, float Height, float Yaw);

public enum FurnitureKind { Bench, Bin }

/// <summary>Small street furniture; a bench's Yaw is the way a seated person looks.</summary>
public readonly record struct Furniture(Vector3 Position, float Yaw, FurnitureKind Kind);

/// <summary>A flat lawn lying just above the ground.</summary>
public readonly record struct GrassPiece(Vector3 Centre, Vector2 HalfExtents, float Yaw);
