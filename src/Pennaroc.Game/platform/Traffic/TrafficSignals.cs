namespace Pennaroc.Game.Platform.Traffic;

/// <summary>What a signal head shows one approach.</summary>
public enum SignalAspect : byte { Green, Amber, Red }

/// <summary>
/// The seconds of one half of a two-way signal cycle: the first road green, then amber, then red both ways (the
/// all-red clearance that lets the last car out of the box); then the same for the second road.
/// </summary>
public readonly record struct SignalTiming(float Green, float Amber, float AllRed)
{
    /// <summary>The town's lights: 14 s green, 3 s amber, 2 s red both ways, for each road in turn.</summary>
    public static readonly SignalTiming Town = new(14f, 3f, 2f);

    public float HalfCycle => Green + Amber + AllRed;
    public float Cycle => 2f * HalfCycle;

    /// <summary>
    /// What road <paramref name="axis"/> (0 or 1) shows at <paramref name="time"/> seconds into the cycle (any value:
    /// the cycle repeats, backwards too). The second road runs half a cycle behind the first.
    /// </summary>
    public SignalAspect AspectAt(double time, int axis)
    {
        double cycle = Cycle;
        double u = (time - (axis == 0 ? 0.0 : HalfCycle)) % cycle;
        if (u < 0) u += cycle;
        if (u < Green) return SignalAspect.Green;
        return u < Green + Amber ? SignalAspect.Amber : SignalAspect.Red;
    }
}

/// <summary>
/// One signalled junction: the lanes that enter it, by road (the two roads take turns), and where in the common
/// cycle it starts, so neighbouring junctions do not all change at once.
/// </summary>
public sealed record SignalPlan(IReadOnlyList<int> FirstRoadLanes, IReadOnlyList<int> SecondRoadLanes, float Offset);

/// <summary>
/// The town's traffic lights: which lanes each signal holds and the cycle they share. The state at any moment is a
/// pure function of the traffic's own (scaled game) time, so a run is the same every time.
/// </summary>
public sealed class TrafficSignals
{
    /// <param name="stopLineSetback">How far before the end of an approach lane its stop line is painted (metres).</param>
    public TrafficSignals(IReadOnlyList<SignalPlan> junctions, SignalTiming timing, float stopLineSetback)
    {
        ArgumentNullException.ThrowIfNull(junctions);
        if (!(timing.Green > 0f) || !(timing.Amber >= 0f) || !(timing.AllRed >= 0f))
            throw new ArgumentOutOfRangeException(nameof(timing), timing, "green must be positive, amber and all-red not negative");
        ArgumentOutOfRangeException.ThrowIfNegative(stopLineSetback);
        Junctions = junctions;
        Timing = timing;
        StopLineSetback = stopLineSetback;
    }

    public IReadOnlyList<SignalPlan> Junctions { get; }
    public SignalTiming Timing { get; }
    public float StopLineSetback { get; }

    public SignalAspect AspectAt(int junction, int road, double time) => Timing.AspectAt(time + Junctions[junction].Offset, road);
}
