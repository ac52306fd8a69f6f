using System.Numerics;

namespace Pennaroc.Game.World.City;

/// <summary>A point on a road: which segment, how far along its centreline from its From junction, and where.</summary>
public readonly record struct RoadPoint(int Segment, float Along, Vector3 Position);

/// <summary>
/// The drive a fire engine takes: fastest by time over the roads themselves, not the traffic's one-way lanes, so it
/// may use either side of a street and turns round where it stands when the goal is behind. Each street is an edge
/// both ways; a turn at a junction costs a little time, turning round costs more. The search runs over directed
/// segments so turn costs count and no junction is passed twice. Working arrays are made once: a route allocates
/// nothing.
/// </summary>
public sealed class RoadRouter
{
    /// <summary>Seconds lost turning the truck round in the street (a three-point turn, or a U-turn at a dead end).</summary>
    public const float TurnRoundSeconds = 8f;
    /// <summary>Seconds lost slowing for a right-angle turn at a junction; straight on costs nothing.</summary>
    public const float TurnSeconds = 2.5f;
    /// <summary>
    /// Within this of a goal that wants arriving one way, on its own street, the truck may come at it from either side
    /// (it is already at the goal's volume, and turns round there rather than going round the block).
    /// </summary>
    public const float ArriveSlack = 10f;

    private readonly RoadSegment[] _segments;
    private readonly float[] _length;
    private readonly float[] _speed;
    private readonly float[][] _cumulative;
    private readonly int[][] _atJunction;
    private readonly float[] _cost;
    private readonly int[] _prev;
    private readonly bool[] _done;
    private readonly int[] _chain;

    public RoadRouter(IReadOnlyList<RoadSegment> segments, int junctionCount)
    {
        _segments = segments.ToArray();
        int n = _segments.Length;
        _length = new float[n];
        _speed = new float[n];
        _cumulative = new float[n][];
        var at = new List<int>[junctionCount];
        for (int j = 0; j < junctionCount; j++) at[j] = new List<int>(4);
        for (int s = 0; s < n; s++)
        {
            var line = _segments[s].Centreline;
            var cum = new float[line.Count];
            for (int i = 1; i < line.Count; i++) cum[i] = cum[i - 1] + Vector3.Distance(line[i - 1], line[i]);
            _cumulative[s] = cum;
            _length[s] = cum[^1];
            _speed[s] = CityLayout.ProfileOf(_segments[s].Class).SpeedLimit;
            at[_segments[s].From].Add(s);
            if (_segments[s].To != _segments[s].From) at[_segments[s].To].Add(s);
        }
        _atJunction = Array.ConvertAll(at, l => l.ToArray());
        _cost = new float[n * 2];
        _prev = new int[n * 2];
        _done = new bool[n * 2];
        _chain = new int[n * 2];
    }

    public RoadRouter(CityMap city) : this(city.Segments, city.Junctions.Count) { }

    public IReadOnlyList<RoadSegment> Segments => _segments;

    /// <summary>The point on a road centreline nearest to a point on the ground.</summary>
    public RoadPoint Nearest(Vector3 p)
    {
        int best = -1;
        float bestD2 = float.MaxValue, bestAlong = 0f;
        Vector3 bestPoint = default;
        var q = new Vector2(p.X, p.Z);
        for (int s = 0; s < _segments.Length; s++)
        {
            var line = _segments[s].Centreline;
            var cum = _cumulative[s];
            for (int i = 1; i < line.Count; i++)
            {
                var a = new Vector2(line[i - 1].X, line[i - 1].Z);
                var ab = new Vector2(line[i].X, line[i].Z) - a;
                float len2 = ab.LengthSquared();
                float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
                float d2 = Vector2.DistanceSquared(q, a + ab * t);
                if (d2 >= bestD2) continue;
                bestD2 = d2;
                best = s;
                bestAlong = cum[i - 1] + (cum[i] - cum[i - 1]) * t;
                bestPoint = Vector3.Lerp(line[i - 1], line[i], t);
            }
        }
        return new RoadPoint(best, bestAlong, bestPoint);
    }

    /// <summary>
    /// Fills <paramref name="points"/> with the fastest drive from <paramref name="from"/> (the truck pointing along
    /// <paramref name="heading"/>, ground x, z; none given means either way is free) to <paramref name="to"/>,
    /// along the road centrelines, and returns its time in seconds at the roads' speeds, or -1 when there is none.
    /// With <paramref name="arrive"/> given (ground x, z), the drive reaches the goal going that way along its street,
    /// as it must for a chased car waiting there: coming the other way it goes round, or turns round at a junction.
    /// </summary>
    public float Route(Vector3 from, Vector2 heading, Vector3 to, List<Vector3> points, Vector2 arrive = default)
    {
        points.Clear();
        var start = Nearest(from);
        var goal = Nearest(to);
        if (start.Segment < 0 || goal.Segment < 0) return -1f;
        int s0 = start.Segment, g = goal.Segment;
        // Which way along the start segment the truck points: 1 forwards (From to To), -1 backwards, 0 either.
        float facing = 0f;
        if (heading != default)
        {
            var dir = Direction(s0, start.Along);
            facing = Vector2.Dot(dir, heading) >= 0f ? 1f : -1f;
        }
        float TurnRound(int wantDir) => facing == 0f || facing == (wantDir == 0 ? 1f : -1f) ? 0f : TurnRoundSeconds;
        // Which ways along the goal's segment may end the drive: bit 0 forwards, bit 1 backwards.
        int ends = 3;
        if (arrive != default) ends = Vector2.Dot(Direction(g, goal.Along), arrive) >= 0f ? 1 : 2;

        float best = float.MaxValue;
        int bestLast = -1; // the directed segment entering the goal's, or -1 for staying on the start segment
        if (s0 == g)
        {
            int dir = goal.Along >= start.Along ? 0 : 1;
            if ((ends & (1 << dir)) != 0 || MathF.Abs(goal.Along - start.Along) <= ArriveSlack)
                best = MathF.Abs(goal.Along - start.Along) / _speed[s0] + TurnRound(dir);
        }

        Array.Fill(_cost, float.MaxValue);
        Array.Fill(_done, false);
        _prev.AsSpan().Fill(-1);
        // A directed segment d = 2s + dir; its cost is the time to reach its far end.
        _cost[2 * s0] = (_length[s0] - start.Along) / _speed[s0] + TurnRound(0);
        _cost[2 * s0 + 1] = start.Along / _speed[s0] + TurnRound(1);
        while (true)
        {
            int d = -1;
            float c = float.MaxValue;
            for (int i = 0; i < _cost.Length; i++)
                if (!_done[i] && _cost[i] < c) { c = _cost[i]; d = i; }
            if (d < 0 || c >= best) break;
            _done[d] = true;
            int seg = d >> 1;
            int node = (d & 1) == 0 ? _segments[seg].To : _segments[seg].From;
            var arriving = EndDirection(d);
            foreach (int next in _atJunction[node])
            {
                for (int dir = 0; dir < 2; dir++)
                {
                    int leaveNode = dir == 0 ? _segments[next].From : _segments[next].To;
                    if (leaveNode != node) continue;
                    int nd = 2 * next + dir;
                    float turn = next == seg && nd != d ? TurnRoundSeconds : TurnCost(arriving, StartDirection(nd));
                    if (next == g && (ends & (1 << dir)) != 0)
                    {
                        // Into the goal's own segment: it ends part way along.
                        float along = dir == 0 ? goal.Along : _length[g] - goal.Along;
                        float total = c + turn + along / _speed[g];
                        if (total < best) { best = total; bestLast = d; }
                    }
                    float cost = c + turn + _length[next] / _speed[next];
                    if (cost < _cost[nd] && !_done[nd]) { _cost[nd] = cost; _prev[nd] = d; }
                }
            }
        }
        if (best == float.MaxValue) return -1f;

        if (bestLast < 0)
        {
            AddPiece(points, s0, start.Along, goal.Along);
            return best;
        }
        int count = 0;
        for (int d = bestLast; d >= 0 && count < _chain.Length; d = _prev[d]) _chain[count++] = d;
        // The first directed segment is the start's own: drive from the truck to its far end.
        int first = _chain[count - 1];
        AddPiece(points, s0, start.Along, (first & 1) == 0 ? _length[s0] : 0f);
        for (int i = count - 2; i >= 0; i--)
        {
            int d = _chain[i];
            int seg = d >> 1;
            if ((d & 1) == 0) AddPiece(points, seg, 0f, _length[seg]);
            else AddPiece(points, seg, _length[seg], 0f);
        }
        int enter = LeaveNodeInto(bestLast, g);
        AddPiece(points, g, enter == _segments[g].From ? 0f : _length[g], goal.Along);
        return best;
    }

    /// <summary>The junction the directed segment <paramref name="d"/> ends at, which the goal segment leaves from.</summary>
    private int LeaveNodeInto(int d, int g) => (d & 1) == 0 ? _segments[d >> 1].To : _segments[d >> 1].From;

    private static float TurnCost(Vector2 arriving, Vector2 leaving)
    {
        float dot = Math.Clamp(Vector2.Dot(arriving, leaving), -1f, 1f);
        // Straight on 0, a right angle TurnSeconds, sharper more.
        return TurnSeconds * (1f - dot);
    }

    /// <summary>The way a segment runs at a distance along it (From to To), on the ground.</summary>
    private Vector2 Direction(int s, float along)
    {
        var line = _segments[s].Centreline;
        var cum = _cumulative[s];
        int i = 1;
        while (i < line.Count - 1 && cum[i] < along) i++;
        return Flat(line[i] - line[i - 1]);
    }

    private Vector2 StartDirection(int d)
    {
        var line = _segments[d >> 1].Centreline;
        return (d & 1) == 0 ? Flat(line[1] - line[0]) : Flat(line[^2] - line[^1]);
    }

    private Vector2 EndDirection(int d)
    {
        var line = _segments[d >> 1].Centreline;
        return (d & 1) == 0 ? Flat(line[^1] - line[^2]) : Flat(line[0] - line[1]);
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        float len = f.Length();
        return len > 1e-6f ? f / len : Vector2.UnitY;
    }

    /// <summary>The centreline of a segment between two distances along it, in the order given.</summary>
    private void AddPiece(List<Vector3> points, int s, float from, float to)
    {
        var line = _segments[s].Centreline;
        var cum = _cumulative[s];
        AddPoint(points, At(s, from));
        if (from <= to)
        {
            for (int i = 1; i < line.Count - 1; i++)
                if (cum[i] > from && cum[i] < to) AddPoint(points, line[i]);
        }
        else
        {
            for (int i = line.Count - 2; i >= 1; i--)
                if (cum[i] < from && cum[i] > to) AddPoint(points, line[i]);
        }
        AddPoint(points, At(s, to));
    }

    private Vector3 At(int s, float along)
    {
        var line = _segments[s].Centreline;
        var cum = _cumulative[s];
        if (along <= 0f) return line[0];
        if (along >= cum[^1]) return line[^1];
        int i = 1;
        while (cum[i] < along) i++;
        float seg = cum[i] - cum[i - 1];
        return Vector3.Lerp(line[i - 1], line[i], seg > 0f ? (along - cum[i - 1]) / seg : 0f);
    }

    private static void AddPoint(List<Vector3> points, Vector3 p)
    {
        if (points.Count > 0 && Vector3.DistanceSquared(points[^1], p) < 0.01f) return;
        points.Add(p);
    }
}
