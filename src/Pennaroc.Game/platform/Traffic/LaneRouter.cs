using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>A point on a lane: which lane, how far along it, and where that is.</summary>
public readonly record struct LanePoint(int Lane, float Distance, Vector3 Position);

/// <summary>
/// Shortest drives on the lane graph (A* over lanes, the straight distance as the estimate), from a point to a point,
/// as a polyline along the lanes. All working arrays are made once, so a route costs no allocation.
/// </summary>
public sealed class LaneRouter
{
    private readonly IReadOnlyList<Lane> _lanes;
    private readonly float[] _cost;
    private readonly int[] _from;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private readonly int[] _path;
    private int _search;

    public LaneRouter(LaneGraph graph)
    {
        _lanes = graph.Lanes;
        int n = _lanes.Count;
        _cost = new float[n];
        _from = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        // A lane enters the heap once per improvement; four per lane is far more than a street grid needs.
        _heap = new int[n * 4 + 16];
        _heapKey = new float[_heap.Length];
        _path = new int[n];
    }

    /// <summary>A lane running against the wanted heading counts as this much farther away.</summary>
    public const float AgainstHeadingPenalty = 12f;

    /// <summary>
    /// The lane point nearest to a point on the ground: lane id, distance along it, and the point. With a heading
    /// (ground x, z), lanes running the other way count as <see cref="AgainstHeadingPenalty"/> farther off, so a
    /// vehicle gets the lane it is driving along rather than the one beside it.
    /// </summary>
    public LanePoint Nearest(Vector3 p, Vector2 heading = default)
    {
        int best = -1;
        float bestD2 = float.MaxValue, bestAlong = 0f;
        Vector3 bestPoint = default;
        var q = new Vector2(p.X, p.Z);
        for (int l = 0; l < _lanes.Count; l++)
        {
            var lane = _lanes[l];
            var pts = lane.Points;
            for (int i = 1; i < pts.Length; i++)
            {
                var a = new Vector2(pts[i - 1].X, pts[i - 1].Z);
                var b = new Vector2(pts[i].X, pts[i].Z);
                var ab = b - a;
                float len2 = ab.LengthSquared();
                float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
                var c = a + ab * t;
                float d2 = Vector2.DistanceSquared(q, c);
                if (heading != default && len2 > 1e-6f && Vector2.Dot(ab, heading) < 0f)
                {
                    float d = MathF.Sqrt(d2) + AgainstHeadingPenalty;
                    d2 = d * d;
                }
                if (d2 >= bestD2) continue;
                bestD2 = d2;
                best = l;
                float seg = lane.CumulativeLength[i] - lane.CumulativeLength[i - 1];
                bestAlong = lane.CumulativeLength[i - 1] + seg * t;
                bestPoint = Vector3.Lerp(pts[i - 1], pts[i], t);
            }
        }
        return new LanePoint(best, bestAlong, bestPoint);
    }

    /// <summary>
    /// Fills <paramref name="points"/> with the drive from <paramref name="from"/> to <paramref name="to"/> along the
    /// lanes and returns its length, or -1 when there is no lane or no way there. A heading picks the start lane
    /// (see <see cref="Nearest"/>), an arrival heading the goal's.
    /// </summary>
    public float Route(Vector3 from, Vector3 to, List<Vector3> points, Vector2 heading = default, Vector2 arrive = default)
    {
        points.Clear();
        var start = Nearest(from, heading);
        var goal = Nearest(to, arrive);
        if (start.Lane < 0 || goal.Lane < 0) return -1f;
        var startLane = _lanes[start.Lane];
        if (start.Lane == goal.Lane && start.Distance <= goal.Distance)
        {
            AddPiece(points, startLane, start.Distance, goal.Distance);
            return goal.Distance - start.Distance;
        }

        _search++;
        int heapCount = 0;
        var target = new Vector2(goal.Position.X, goal.Position.Z);
        // Costs are to the start of each lane; the start lane's successors begin at its end.
        float toEnd = startLane.Length - start.Distance;
        foreach (int next in startLane.Next)
            Relax(next, start.Lane, toEnd, target, ref heapCount);
        int reached = -1;
        float total = float.MaxValue;
        while (heapCount > 0)
        {
            int lane = Pop(ref heapCount, out float key);
            if (_closed[lane] && _stamp[lane] == _search) continue;
            _closed[lane] = true;
            if (key >= total) break;
            if (lane == goal.Lane)
            {
                total = _cost[lane] + goal.Distance;
                reached = lane;
                break;
            }
            float onward = _cost[lane] + _lanes[lane].Length;
            foreach (int next in _lanes[lane].Next)
                Relax(next, lane, onward, target, ref heapCount);
        }
        if (reached < 0) return -1f;

        int count = 0;
        for (int l = reached; l != start.Lane && count < _path.Length; l = _from[l]) _path[count++] = l;
        AddPiece(points, startLane, start.Distance, startLane.Length);
        for (int i = count - 1; i >= 0; i--)
        {
            var lane = _lanes[_path[i]];
            AddPiece(points, lane, 0f, i == 0 ? goal.Distance : lane.Length);
        }
        return total;
    }

    private void Relax(int lane, int via, float cost, Vector2 target, ref int heapCount)
    {
        if (_stamp[lane] != _search)
        {
            _stamp[lane] = _search;
            _closed[lane] = false;
            _cost[lane] = float.MaxValue;
        }
        if (_closed[lane] || cost >= _cost[lane]) return;
        _cost[lane] = cost;
        _from[lane] = via;
        var p = _lanes[lane].Points[0];
        float estimate = Vector2.Distance(new Vector2(p.X, p.Z), target);
        if (heapCount < _heap.Length) Push(lane, cost + estimate, ref heapCount);
    }

    /// <summary>The lane's points between two distances along it, joined on to what is already there.</summary>
    private static void AddPiece(List<Vector3> points, Lane lane, float from, float to)
    {
        lane.Sample(from, out var first, out _);
        AddPoint(points, first);
        var pts = lane.Points;
        var cum = lane.CumulativeLength;
        for (int i = 1; i < pts.Length - 1; i++)
            if (cum[i] > from && cum[i] < to) AddPoint(points, pts[i]);
        lane.Sample(to, out var last, out _);
        AddPoint(points, last);
    }

    private static void AddPoint(List<Vector3> points, Vector3 p)
    {
        if (points.Count > 0 && Vector3.DistanceSquared(points[^1], p) < 0.01f) return;
        points.Add(p);
    }

    private void Push(int lane, float key, ref int count)
    {
        int i = count++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (_heapKey[parent] <= key) break;
            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heap[i] = lane;
        _heapKey[i] = key;
    }

    private int Pop(ref int count, out float key)
    {
        int top = _heap[0];
        key = _heapKey[0];
        count--;
        if (count == 0) return top;
        int lane = _heap[count];
        float k = _heapKey[count];
        int i = 0;
        while (true)
        {
            int child = i * 2 + 1;
            if (child >= count) break;
            if (child + 1 < count && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= k) break;
            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heap[i] = lane;
        _heapKey[i] = k;
        return top;
    }
}
