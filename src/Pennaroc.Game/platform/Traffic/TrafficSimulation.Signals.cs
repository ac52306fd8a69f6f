namespace Pennaroc.Game.Platform.Traffic;

// Traffic lights: a driver coming to a red line stops at it and the ones behind queue; on amber a driver stops only if
// it can do so comfortably, otherwise it goes on (and is then let through even if the light turns red before its
// front reaches the line). Past the line the ordinary junction rules apply, so turning drivers still give way. A fire
// truck with its siren on close behind releases the drivers in front of it from a red.
public sealed partial class TrafficSimulation
{
    private TrafficSignals? _signals;
    /// <summary>Per lane: the signal that holds it (junction × 2 + road), or -1.</summary>
    private int[] _laneSignal = Array.Empty<int>();
    /// <summary>What each signal (junction × 2 + road) shows this step.</summary>
    private SignalAspect[] _aspects = Array.Empty<SignalAspect>();

    /// <summary>The traffic lights the drivers obey; null when the roads have none.</summary>
    public TrafficSignals? Signals => _signals;

    /// <summary>Seconds of traffic time so far (the sum of the steps), which the signals run on.</summary>
    public double Time => _time;

    /// <summary>What a signalled junction shows one of its roads (0 or 1) as of the last step.</summary>
    public SignalAspect Aspect(int junction, int road)
    {
        if (_signals is null || (uint)junction >= (uint)_signals.Junctions.Count || (uint)road > 1u)
            throw new ArgumentOutOfRangeException(nameof(junction));
        return _aspects[junction * 2 + road];
    }

    private void InitSignals(TrafficSignals? signals)
    {
        _laneSignal = new int[_lanes.Length];
        Array.Fill(_laneSignal, -1);
        _signals = signals;
        if (signals is null) return;
        _aspects = new SignalAspect[signals.Junctions.Count * 2];
        for (int j = 0; j < signals.Junctions.Count; j++)
            for (int road = 0; road < 2; road++)
            {
                SignalPlan plan = signals.Junctions[j];
                IReadOnlyList<int> lanes = road == 0 ? plan.FirstRoadLanes : plan.SecondRoadLanes;
                for (int k = 0; k < lanes.Count; k++)
                {
                    int lane = lanes[k];
                    if ((uint)lane >= (uint)_lanes.Length) throw new ArgumentException($"signal {j} holds missing lane {lane}");
                    if (!_lanes[lane].EndsAtIntersection)
                        throw new ArgumentException($"signal {j} holds lane {lane}, which does not end at a junction");
                    if (_laneSignal[lane] >= 0) throw new ArgumentException($"lane {lane} is held by two signals");
                    _laneSignal[lane] = j * 2 + road;
                }
            }
        UpdateSignals();
    }

    private void UpdateSignals()
    {
        if (_signals is null) return;
        for (int s = 0; s < _aspects.Length; s++) _aspects[s] = _signals.AspectAt(s >> 1, s & 1, _time);
    }

    /// <summary>
    /// Stops the driver at the stop line of a signalled approach lane when its light says so; false when the light
    /// lets it on (or the lane has none), and the junction rules decide.
    /// </summary>
    /// <param name="approach">The lane that ends at the junction: the current lane or the next one.</param>
    /// <param name="endAhead">Distance from the body centre to the end of that lane.</param>
    /// <param name="junction">The lane through the junction the driver means to take after it.</param>
    private bool SignalHolds(ref Driver d, int approach, float endAhead, int junction, ref Braking brake)
    {
        int signal = _laneSignal[approach];
        // With the siren close behind, a driver at a red moves on through the junction (taking its turn there like
        // anyone else) to make way; the truck runs reds.
        if (signal < 0 || d.SignalPass == approach || d.SirenBehind) return false;
        SignalAspect aspect = _aspects[signal];
        if (aspect == SignalAspect.Green) return false;
        float lineAhead = endAhead - MathF.Max(_signals!.StopLineSetback, _tables.StopSetback[approach]);
        float frontToLine = lineAhead - d.HalfLength;
        // Already over the line: clear the junction.
        if (frontToLine < 0f) return false;
        float v = d.Speed;
        float decel = aspect == SignalAspect.Amber ? d.ComfortDecel : HardBrake;
        if (v * v / (2f * decel) > frontToLine)
        {
            // Too close to stop (comfortably on amber, at all on red): go on, and keep going if it turns red meanwhile.
            d.SignalPass = approach;
            return false;
        }
        // A crossing granted on green is handed back, so it does not hold up the road that now has green.
        if (d.ResLane0 == junction) Release(ref d.ResLane0, d.IsLong);
        if (d.ResLane1 == junction) Release(ref d.ResLane1, d.IsLong);
        d.RoomWait = 0f;
        StopAt(ref d, lineAhead, ref brake);
        return true;
    }
}
