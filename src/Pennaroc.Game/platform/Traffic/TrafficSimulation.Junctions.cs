namespace Pennaroc.Game.Platform.Traffic;

// Intersections: a vehicle may enter a lane inside an intersection only while no crossing lane is in use, and waiting
// drivers are served in arrival order so a steady stream cannot starve the crossing road.
public sealed partial class TrafficSimulation
{
    private const float ReleaseMargin = 1f + LaneTables.MaxSweep;

    /// <summary>Vehicles holding each lane, and how many of them are long (their ends swing wide in bends).</summary>
    private int[] _laneUsers = Array.Empty<int>();
    private int[] _laneLongUsers = Array.Empty<int>();
    private int[] _requestStep = Array.Empty<int>();
    private double[] _requestSince = Array.Empty<double>();
    private bool[] _requestLong = Array.Empty<bool>();
    /// <summary>The waiting driver is held up by crossing traffic (not by a full exit), so later arrivals queue behind it.</summary>
    private bool[] _requestBlocks = Array.Empty<bool>();
    /// <summary>Per exit lane: the intersection lane whose driver is waiting for room in it, and when it last asked.</summary>
    private int[] _roomClaimStep = Array.Empty<int>();
    private int[] _roomClaimLane = Array.Empty<int>();

    private void InitJunctions(int laneCount)
    {
        _laneUsers = new int[laneCount];
        _laneLongUsers = new int[laneCount];
        _requestLong = new bool[laneCount];
        _requestBlocks = new bool[laneCount];
        _roomClaimStep = new int[laneCount];
        Array.Fill(_roomClaimStep, int.MinValue / 2);
        _roomClaimLane = new int[laneCount];
        _requestStep = new int[laneCount];
        Array.Fill(_requestStep, int.MinValue / 2);
        _requestSince = new double[laneCount];
    }

    private bool RequestActive(int lane) => _requestStep[lane] >= _stepIndex - 1;

    /// <summary>
    /// Asks for an intersection lane for the first driver at a stop line. A refused driver keeps its place in the
    /// queue (the time it first asked) for as long as it keeps asking; while it waits only for room in its exit, its
    /// request does not hold up crossing traffic, so a blocked road does not lock the whole intersection.
    /// </summary>
    private bool TryReserve(ref Driver d, int junction, int exit, float startAhead, out bool waitingForRoom)
    {
        waitingForRoom = false;
        if (d.ResLane0 >= 0 && d.ResLane1 >= 0) return false;
        bool asked = RequestActive(junction);
        double mine = asked ? _requestSince[junction] : _time;
        bool granted = true, blocksOthers = false;

        // Do not block the box: wait outside unless there is room to stop clear of it in the exit. The first driver
        // waiting for room in an exit keeps it from other paths into the same exit, or a long bus would never get
        // its gap.
        if (exit >= 0)
        {
            bool claimed = _roomClaimStep[exit] >= _stepIndex - 1 && _roomClaimLane[exit] != junction;
            if (claimed) granted = false;
            else if (!ExitHasRoom(ref d, junction, exit))
            {
                _roomClaimStep[exit] = _stepIndex;
                _roomClaimLane[exit] = junction;
                granted = false;
            }
        }

        if (granted)
        {
            int[] conflicts = _tables.Conflicts;
            float[] gaps = _tables.ConflictGap;
            float[] sweepShort = _tables.SweepShort, sweepLong = _tables.SweepLong;
            // Paths this close would let the two bodies touch: widths plus how far each end swings out in the bends.
            float reach = LaneTables.ConflictClearance + (d.IsLong ? sweepLong[junction] : sweepShort[junction]);
            int end = _tables.ConflictStart[junction + 1];
            for (int k = _tables.ConflictStart[junction]; k < end && granted; k++)
            {
                int c = conflicts[k];
                float gap = gaps[k];
                if (_laneUsers[c] > 0 && gap < reach + sweepShort[c]) granted = false;
                else if (_laneLongUsers[c] > 0 && gap < reach + sweepLong[c]) granted = false;
                else if (RequestActive(c) && _requestBlocks[c] && gap < reach + (_requestLong[c] ? sweepLong[c] : sweepShort[c])
                         && (_requestSince[c] < mine || (_requestSince[c] == mine && c < junction))) granted = false;
            }
            blocksOthers = !granted;
        }

        if (!granted)
        {
            if (!asked) _requestSince[junction] = _time;
            _requestStep[junction] = _stepIndex;
            _requestLong[junction] = d.IsLong;
            _requestBlocks[junction] = blocksOthers;
            waitingForRoom = !blocksOthers;
            return false;
        }

        _laneUsers[junction]++;
        if (d.IsLong) _laneLongUsers[junction]++;
        _stats.ActiveReservations++;
        // Held until the rear of the body has left the part of the lane that crosses others, with room for the tail
        // of a bus starting its turn to swing past.
        float left = startAhead + _tables.Span[junction] + d.HalfLength + ReleaseMargin;
        if (d.ResLane0 < 0) { d.ResLane0 = junction; d.ResLeft0 = left; }
        else { d.ResLane1 = junction; d.ResLeft1 = left; }
        return true;
    }

    /// <summary>
    /// True when the vehicle could stop in the exit lane clear of the intersection even if everything ahead stopped
    /// now; checked against where the others are, not how fast they go, so a queue that halts later cannot trap it.
    /// </summary>
    private bool ExitHasRoom(ref Driver d, int junction, int exit)
    {
        int tail = _laneHead[exit];
        if (tail < 0) return true;
        int last = _nodeVehicle[tail];
        // Room to stop clear of the intersection, so the crossing is handed back even if the queue does not move.
        float need = 2f * d.HalfLength + MinimumGap + ReleaseMargin + 0.5f;
        float junctionLength = _lanes[junction].Length;
        for (int n = _laneHead[junction]; n >= 0; n = _nodeNext[n])
            if (_nodeDist[n] <= junctionLength) need += 2f * _drivers[_nodeVehicle[n]].HalfLength + MinimumGap;
        return _nodeDist[tail] - _drivers[last].HalfLength >= need;
    }

    private void AdvanceReservations(ref Driver d, float ds)
    {
        if (d.ResLane0 >= 0 && (d.ResLeft0 -= ds) <= 0f) Release(ref d.ResLane0, d.IsLong);
        if (d.ResLane1 >= 0 && (d.ResLeft1 -= ds) <= 0f) Release(ref d.ResLane1, d.IsLong);
    }

    private void ReleaseAll(ref Driver d)
    {
        if (d.ResLane0 >= 0) Release(ref d.ResLane0, d.IsLong);
        if (d.ResLane1 >= 0) Release(ref d.ResLane1, d.IsLong);
    }

    private void Release(ref int lane, bool isLong)
    {
        _laneUsers[lane]--;
        if (isLong) _laneLongUsers[lane]--;
        _stats.ActiveReservations--;
        lane = -1;
    }
}
