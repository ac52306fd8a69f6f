namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>One frame of driver controls. Out-of-range or NaN values are clamped / zeroed by the model.</summary>
public struct TruckInput
{
    public TruckInput(float throttle, float steer, bool handbrake = false)
    {
        Throttle = throttle;
        Steer = steer;
        Handbrake = handbrake;
    }

    /// <summary>-1..1; against the direction of travel it brakes, from a stop a negative value reverses.</summary>
    public float Throttle { get; set; }

    /// <summary>-1..1, positive steers right.</summary>
    public float Steer { get; set; }

    public bool Handbrake { get; set; }
}
