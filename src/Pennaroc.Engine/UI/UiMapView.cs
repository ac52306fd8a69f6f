using System.Numerics;

namespace Pennaroc.Engine;

public enum MapMarkerShape { Arrow, Dot, Flame, Flag, Square }

public struct MapMarker
{
    public Vector3 Position;
    public float Yaw;
    public Rgba Color;
    public MapMarkerShape Shape;
    public float Size;
}

/// <summary>A top-down map view inside a UI rectangle; the host draws the city under the markers.</summary>
public sealed class UiMapView : Component
{
    public Vector3 Centre { get; set; }
    /// <summary>Map rotation in radians (the followed object's yaw when the map turns with it).</summary>
    public float Rotation { get; set; }
    public float WorldRadius { get; set; } = 140f;
    public List<MapMarker> Markers { get; } = new(32);
    /// <summary>A way to drive, drawn as a line under the markers (empty for none).</summary>
    public List<Vector3> Route { get; } = new(128);
    public Rgba RouteColor { get; set; } = new(255, 210, 40, 230);
}
