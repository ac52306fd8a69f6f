namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// Fixed handling figures of one fire truck. Units are SI (metres, seconds, m/s, m/s²)
/// except <see cref="TopSpeedKmh"/>, <see cref="Steering"/> (degrees) and the body-lean figures (degrees per m/s²).
/// </summary>
public sealed record TruckHandling
{
    public required string Name { get; init; }

    public required float TopSpeedKmh { get; init; }

    /// <summary>Engine acceleration from standstill, m/s²; it fades to zero at top speed.</summary>
    public required float Acceleration { get; init; }

    /// <summary>Front-wheel lock up to <see cref="FullLockSpeed"/>, degrees; less lock is available above it.</summary>
    public required float Steering { get; init; }

    /// <summary>Below this speed (m/s) the full lock is there: parking, yards and U-turns.</summary>
    public required float FullLockSpeed { get; init; }

    /// <summary>Sideways acceleration full steering asks for at speed, m/s²; keeps a keyboard tap gentle on a fast road.</summary>
    public required float CorneringAccel { get; init; }

    /// <summary>Seconds from straight to full lock on a held key.</summary>
    public required float SteerTime { get; init; }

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

    /// <summary>Body roll, degrees per m/s² of cornering (drawn only).</summary>
    public required float RollPerAccel { get; init; }

    /// <summary>Nose dip under braking / squat under power, degrees per m/s² (drawn only).</summary>
    public required float PitchPerAccel { get; init; }

    public float TopSpeed => TopSpeedKmh / 3.6f;

    /// <summary>Radius (m) the truck's centre turns on at full lock and walking pace.</summary>
    public float TightestTurnRadius => Wheelbase / MathF.Tan(Steering * (MathF.PI / 180f));

    public const int GarageCount = 6;

    // The garage's stats (top speed 60 + 15n km/h, acceleration 35 + 7n, steering 10 + 6n) set the figures: top speed
    // in km/h as is, acceleration stat / 8.75 m/s², and steering mostly as cornering at speed. Lock and wheelbase come
    // from each body: the pumper U-turns within an avenue (14 m kerb to kerb), the long ladder and heavy need the
    // pavements too. Tall, loaded bodies (tanker, heavy) roll more and corner less.
    private static readonly TruckHandling[] Garage =
    [
        //                  top  accel lock  full  corner steer  wheel half  half   grip brake rev   roll  pitch
        Row("Pumper",         60, 4.0f, 42f, 3.0f, 4.0f, 0.26f, 3.8f, 1.20f, 3.55f, 7.0f, 8.8f, 5.0f, 0.55f, 0.30f),
        Row("Ladder",         75, 4.8f, 40f, 3.0f, 3.8f, 0.30f, 4.4f, 1.20f, 3.85f, 7.2f, 8.6f, 5.0f, 0.50f, 0.25f),
        Row("Tanker",         90, 5.6f, 38f, 3.0f, 3.9f, 0.30f, 4.5f, 1.20f, 4.15f, 7.3f, 8.4f, 5.2f, 0.80f, 0.35f),
        Row("Rescue",        105, 6.4f, 42f, 3.5f, 4.8f, 0.22f, 4.6f, 1.20f, 4.45f, 7.9f, 9.4f, 5.6f, 0.45f, 0.25f),
        Row("Airport tender",120, 7.2f, 38f, 3.0f, 4.6f, 0.26f, 5.2f, 1.45f, 4.75f, 8.2f, 9.2f, 5.8f, 0.60f, 0.30f),
        Row("Heavy",         135, 8.0f, 37f, 3.0f, 4.4f, 0.30f, 5.6f, 1.20f, 5.05f, 8.5f, 9.0f, 6.0f, 0.70f, 0.35f),
    ];

    private static TruckHandling Row(string name, float topKmh, float accel, float lockDeg, float fullLockSpeed, float corneringAccel,
        float steerTime, float wheelbase, float halfWidth, float halfLength, float grip, float brake, float reverse, float roll,
            float pitch) => new()
            {
                Name = name,
                TopSpeedKmh = topKmh,
                Acceleration = accel,
                Steering = lockDeg,
                FullLockSpeed = fullLockSpeed,
                CorneringAccel = corneringAccel,
                SteerTime = steerTime,
                Wheelbase = wheelbase,
                HalfWidth = halfWidth,
                HalfLength = halfLength,
                GripLimit = grip,
                BrakeDecel = brake,
                ReverseTopSpeed = reverse,
                RollPerAccel = roll,
                PitchPerAccel = pitch,
            };

    // The garage's three stats for truck n (from 0), as the garage shows them; the table above follows them.
    public static int SpeedStat(int n) => 15 * n + 60;
    public static int EngineStat(int n) => 7 * n + 35;
    public static int SteerStat(int n) => 6 * n + 10;

    /// <summary>The six garage trucks, cheapest (0) to best (5).</summary>
    public static TruckHandling ForGarageIndex(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(n, GarageCount);
        return Garage[n];
    }

    internal void Validate()
    {
        Positive(TopSpeedKmh, nameof(TopSpeedKmh));
        Positive(Acceleration, nameof(Acceleration));
        Positive(Steering, nameof(Steering));
        Positive(FullLockSpeed, nameof(FullLockSpeed));
        Positive(CorneringAccel, nameof(CorneringAccel));
        Positive(SteerTime, nameof(SteerTime));
        Positive(Wheelbase, nameof(Wheelbase));
        Positive(HalfWidth, nameof(HalfWidth));
        Positive(GripLimit, nameof(GripLimit));
        Positive(BrakeDecel, nameof(BrakeDecel));
        Positive(ReverseTopSpeed, nameof(ReverseTopSpeed));
        if (!(RollPerAccel >= 0f) || !(PitchPerAccel >= 0f))
            throw new ArgumentException("Body lean figures must be zero or positive.");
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
