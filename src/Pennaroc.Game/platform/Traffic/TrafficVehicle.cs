using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>Read-only view of one traffic vehicle for drawing and gameplay; the simulation updates it in place.</summary>
public sealed class TrafficVehicle
{
    internal TrafficVehicle(int id) => Id = id;

    public int Id { get; }
    public VehicleKind Kind { get; internal set; }
    /// <summary>Centre of the body on the road surface.</summary>
    public Vector3 Position { get; internal set; }
    /// <summary>Radians about +Y; forward is (sin Yaw, 0, cos Yaw).</summary>
    public float Yaw { get; internal set; }
    /// <summary>Metres per second along the lane.</summary>
    public float Speed { get; internal set; }
    /// <summary>Lane the body centre is on.</summary>
    public int Lane { get; internal set; }
    /// <summary>Distance of the body centre along <see cref="Lane"/>.</summary>
    public float Distance { get; internal set; }
    /// <summary>Sideways shift from the lane line towards the kerb while giving way (metres).</summary>
    public float KerbOffset { get; internal set; }
    /// <summary>Index into the renderer's body palette, in [0, <see cref="TrafficSimulation.BodyColourCount"/>).</summary>
    public int BodyColour { get; internal set; }
    /// <summary>Brake lights on.</summary>
    public bool Braking { get; internal set; }
    /// <summary>-1 left indicator, 0 none, 1 right indicator.</summary>
    public int TurnSignal { get; internal set; }
    /// <summary>X = half width, Y = half length.</summary>
    public Vector2 HalfExtents { get; internal set; }
}
