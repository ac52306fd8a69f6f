namespace Pennaroc.Game.Platform.Traffic;

public enum VehicleKind
{
    Car,
    Van,
    Taxi,
    Bus,
}

/// <summary>Body size and driving manner of one kind of vehicle.</summary>
public readonly struct VehicleProfile
{
    public VehicleProfile(float length, float width, float cruiseSpeed, float maxAcceleration, float comfortableDeceleration,
        float timeHeadway)
    {
        Length = length;
        Width = width;
        CruiseSpeed = cruiseSpeed;
        MaxAcceleration = maxAcceleration;
        ComfortableDeceleration = comfortableDeceleration;
        TimeHeadway = timeHeadway;
    }

    /// <summary>Metres, bumper to bumper.</summary>
    public float Length { get; }
    /// <summary>Metres, side to side.</summary>
    public float Width { get; }
    /// <summary>Metres per second on a free, straight road.</summary>
    public float CruiseSpeed { get; }
    public float MaxAcceleration { get; }
    public float ComfortableDeceleration { get; }
    /// <summary>Seconds of gap a driver keeps to the vehicle ahead.</summary>
    public float TimeHeadway { get; }

    public const int KindCount = 4;

    private static readonly VehicleProfile[] Profiles =
    {
        new(4.2f, 1.8f, 13.9f, 2.0f, 2.5f, 1.2f),  // car, ~50 km/h
        new(5.0f, 2.0f, 12.5f, 1.6f, 2.5f, 1.3f),  // van
        new(4.4f, 1.8f, 14.5f, 2.0f, 2.5f, 1.1f),  // taxi: a car driven a little keener
        new(11.0f, 2.5f, 10.0f, 1.1f, 2.0f, 1.6f), // bus: slow and gentle for standing passengers
    };

    public static VehicleProfile For(VehicleKind kind) => Profiles[(int)kind];
}
