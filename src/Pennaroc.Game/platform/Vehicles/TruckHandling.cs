namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// Fixed handling figures of one fire truck. Units are SI (metres, seconds, m/s, m/s²)
/// except <see cref="TopSpeedKmh"/> and <see cref="Steering"/> (degrees).
/// </summary>
public sealed record TruckHandling
{
    public required float TopSpeedKmh { get; init; }

    /// <summary>Engine acceleration from standstill, m/s²; it fades to zero at top speed.</summary>
    public required float Acceleration { get; init; }

    /// <summary>Front-wheel lock at walking pace, degrees; less lock is available as speed rises.</summary>
    public required float Steering { get; init; }

    /// <summary>Distance between the axles, metres; a longer wheelbase turns wider.</summary>
    public required float Wheelbase { get; init; }

    public required float HalfWidth { get; init; }

    public required float HalfLength { get; init; }

    /// <summary>Largest sideways acceleration the tyres hold, m/s²; past it the truck understeers or slides.</summary>
    public required float GripLimit { get; init; }

    /// <summary>Deceleration at full brake, m/s².</summary>
    public required float BrakeDecel { get; init; }

    /// <summary>Top speed backwards, m/s (positive).</summary>
    public required float ReverseTopSpeed { get; init; }

    public float TopSpeed => TopSpeedKmh / 3.6f;

    public const int GarageCount = 6;

    /// <summary>The six garage trucks, cheapest (0) to best (5).</summary>
    public static TruckHandling ForGarageIndex(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(n, GarageCount);

        // Garage stats map to physics as: top speed stat is km/h as is (60..135);
        // acceleration stat / 8.75 = m/s² (35 -> 4.0, 70 -> 8.0); steering stat s gives
        // 28 + 0.3 s degrees of lock (10 -> 31°, 40 -> 40°), so every truck turns in about
        // a 7 m radius at walking pace despite the bigger ones being up to 9 m long.
        float topKmh = 15 * n + 60;
        float accelStat = 7 * n + 35;
        float steerStat = 6 * n + 10;
        return new TruckHandling
        {
            TopSpeedKmh = topKmh,
            Acceleration = accelStat / 8.75f,
            Steering = 28f + 0.3f * steerStat,
            Wheelbase = 3.8f + 0.36f * n,
            HalfWidth = 1.15f + 0.02f * n,
            HalfLength = 3.0f + 0.3f * n,
            GripLimit = 7.0f + 0.3f * n,
            BrakeDecel = 8.0f + 0.2f * n,
            ReverseTopSpeed = 5.0f + 0.2f * n,
        };
    }

    internal void Validate()
    {
        Positive(TopSpeedKmh, nameof(TopSpeedKmh));
        Positive(Acceleration, nameof(Acceleration));
        Positive(Steering, nameof(Steering));
        Positive(Wheelbase, nameof(Wheelbase));
        Positive(HalfWidth, nameof(HalfWidth));
        Positive(GripLimit, nameof(GripLimit));
        Positive(BrakeDecel, nameof(BrakeDecel));
        Positive(ReverseTopSpeed, nameof(ReverseTopSpeed));
        if (!(Steering < 80f))
            throw new ArgumentException("Steering lock must be below 80 degrees.", nameof(Steering));
        if (!(HalfLength >= HalfWidth) || !float.IsFinite(HalfLength))
            throw new ArgumentException("HalfLength must be at least HalfWidth.", nameof(HalfLength));
    }

    private static void Positive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value))
            throw new ArgumentException($"{name} must be a positive finite number.", name);
    }
}
