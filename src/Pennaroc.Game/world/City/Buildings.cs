using System.Numerics;

namespace Pennaroc.Game.World.City;

// Axes, units and yaw as CityShapes.cs states them.

public enum BuildingStyle { House, Terrace, Commercial, Tower, Shed, FireStation }

/// <summary>Centre is the middle of the base (y = 0); Size is (width along local X, height, depth along local Z).</summary>
public readonly record struct Building(Vector3 Centre, Vector3 Size, float Yaw, Rgb Facade, Rgb Roof, BuildingStyle Style);

public sealed record FireStation(Building Building, RoadPiece Apron, Vector3 SpawnPosition, float SpawnYaw);
