using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>
/// Everything traffic needs about the lane graph that does not change while driving, worked out once so the
/// per-frame update only reads arrays.
/// </summary>
internal sealed class LaneTables
{
    public const float LateralAcceleration = 2.5f;
    public const float MinimumBendSpeed = 2.5f;
    /// <summary>Two crossing paths closer than this (metres) cannot be used at the same time; wider than a bus.</summary>
    public const float ConflictClearance = 2.6f;
    /// <summary>Half lengths used for how far a body's ends swing out of a bend: the longest short vehicle, and a bus.</summary>
    public const float ShortHalfLength = 2.5f, LongHalfLength = 5.5f;
    public const float MaxSweep = 2.5f;
    /// <summary>Only this much of a lane after an intersection counts as inside it.</summary>
    public const float MaxJunctionSpan = 40f;
    public const float SpotSpacing = 10f;
    /// <summary>Keeps spawned bodies (up to a bus) off the lane ends.</summary>
    public const float SpotEndMargin = 6f;
    public const float SignalLookBack = 30f;
    /// <summary>Waiting vehicles never stand farther back than this from where their lane ends.</summary>
    public const float MaxStopSetback = 8f;

    public LaneTables(LaneGraph graph)
    {
        int count = graph.Lanes.Count;
        Lanes = new Lane[count];
        for (int i = 0; i < count; i++) Lanes[i] = graph.Lanes[i];

        BendSpeed = new float[count];
        SweepShort = new float[count];
        SweepLong = new float[count];
        IsJunction = new bool[count];
        Turn = new sbyte[count];
        Span = new float[count];
        NextArray = new int[count][];

        var isChoice = new bool[count];
        for (int i = 0; i < count; i++)
        {
            Lane lane = Lanes[i];
            NextArray[i] = lane.Next.ToArray();
            foreach (int next in lane.Next)
            {
                if ((uint)next >= (uint)count) throw new ArgumentException($"lane {i} leads to missing lane {next}");
                if (lane.EndsAtIntersection) IsJunction[next] = true;
                if (lane.EndsAtIntersection || lane.Next.Count > 1) isChoice[next] = true;
            }
        }

        for (int i = 0; i < count; i++)
        {
            Lane lane = Lanes[i];
            Span[i] = MathF.Min(lane.Length, MaxJunctionSpan);
            float radius = MinRadius(lane, Span[i]);
            float bendRadius = MinRadius(lane, lane.Length);
            BendSpeed[i] = bendRadius >= float.MaxValue
                ? float.MaxValue
                : MathF.Max(MinimumBendSpeed, MathF.Sqrt(LateralAcceleration * bendRadius));
            SweepShort[i] = Sweep(ShortHalfLength, radius);
            SweepLong[i] = Sweep(LongHalfLength, radius);
            if (isChoice[i]) Turn[i] = TurnOf(lane);
        }

        ComputeBounds(out float minX, out float minZ, out float maxX, out float maxZ);
        MinX = minX; MinZ = minZ; MaxX = maxX; MaxZ = maxZ;
        BuildConflicts(out ConflictStart, out Conflicts, out ConflictGap);
        StopSetback = BuildStopSetbacks();
        BuildSpots(out Spots, out SpotPositions, out SpotGrid, out SpotCellStart, out SpotOrder);
        _spanMin = _spanMax = Array.Empty<Vector3>();
        _spanPoints = Array.Empty<Vector2[]>();
    }

    public Lane[] Lanes { get; }
    /// <summary>Each lane's Next, copied once into arrays that are cheap to index every step.</summary>
    public int[][] NextArray { get; }
    /// <summary>Highest comfortable speed through the sharpest bend of each lane.</summary>
    public float[] BendSpeed { get; }
    /// <summary>Lane lies inside an intersection (it follows a lane that ends at one).</summary>
    public bool[] IsJunction { get; }
    /// <summary>For lanes a driver chooses: -1 turns left, 1 turns right, 0 straight on.</summary>
    public sbyte[] Turn { get; }
    /// <summary>
    /// How far the ends of a body swing outside the lane line in the lane's tightest bend (within its span), for short
    /// vehicles and for buses; crossing checks widen by this.
    /// </summary>
    public float[] SweepShort { get; }
    public float[] SweepLong { get; }
    /// <summary>
    /// For lanes ending at an intersection: how far before the lane end waiting vehicles stop, so that buses turning
    /// through the intersection on other paths swing past their front corners.
    /// </summary>
    public float[] StopSetback { get; private set; } = Array.Empty<float>();
    /// <summary>Length of the lane start that conflicts with crossing traffic.</summary>
    public float[] Span { get; }
    public float MinX { get; }
    public float MinZ { get; }
    public float MaxX { get; }
    public float MaxZ { get; }

    /// <summary>
    /// Junction lanes that may conflict with lane i are Conflicts[ConflictStart[i] .. ConflictStart[i + 1]), with the
    /// closest distance between the two paths in ConflictGap; whether they really conflict depends on the bodies.
    /// </summary>
    public readonly int[] ConflictStart;
    public readonly int[] Conflicts;
    public readonly float[] ConflictGap;

    public readonly LaneSpot[] Spots;
    /// <summary>Where each of <see cref="Spots"/> lies.</summary>
    public readonly Vector3[] SpotPositions;
    public readonly GroundGrid SpotGrid;
    /// <summary>Spots in cell c are SpotOrder[SpotCellStart[c] .. SpotCellStart[c + 1]).</summary>
    public readonly int[] SpotCellStart;
    public readonly int[] SpotOrder;

    /// <summary>Speed allowed where lane a runs into lane b (the corner between their segments).</summary>
    public float JoinSpeed(int a, int b)
    {
        if (a < 0 || b < 0) return float.MaxValue;
        Vector3[] pa = Lanes[a].Points, pb = Lanes[b].Points;
        Vector2 last = TrafficGeometry.Ground(pa[^1] - pa[^2]);
        Vector2 first = TrafficGeometry.Ground(pb[1] - pb[0]);
        float la = last.Length(), lb = first.Length();
        if (la < 1e-4f || lb < 1e-4f) return float.MaxValue;
        float angle = MathF.Abs(TrafficGeometry.SignedTurn(last / la, first / lb));
        float radius = TrafficGeometry.BendRadius(angle, MathF.Min(la, lb));
        return radius >= float.MaxValue ? radius : MathF.Max(MinimumBendSpeed, MathF.Sqrt(LateralAcceleration * radius));
    }

    /// <summary>Radius of the tightest bend among the lane's first <paramref name="within"/> metres; MaxValue when straight.</summary>
    private static float MinRadius(Lane lane, float within)
    {
        Vector3[] p = lane.Points;
        float[] cum = lane.CumulativeLength;
        float radius = float.MaxValue;
        for (int i = 1; i < p.Length - 1 && cum[i] <= within + 0.01f; i++)
        {
            Vector2 a = TrafficGeometry.Ground(p[i] - p[i - 1]), b = TrafficGeometry.Ground(p[i + 1] - p[i]);
            float la = a.Length(), lb = b.Length();
            if (la < 1e-4f || lb < 1e-4f) continue;
            float angle = MathF.Abs(TrafficGeometry.SignedTurn(a / la, b / lb));
            radius = MathF.Min(radius, TrafficGeometry.BendRadius(angle, MathF.Min(la, lb)));
        }
        return radius;
    }

    /// <summary>Outward swing of a body's ends, held tangent at its centre on an arc: about h² / 2R.</summary>
    private static float Sweep(float halfLength, float radius) =>
        radius >= float.MaxValue ? 0f : MathF.Min(MaxSweep, halfLength * halfLength / (2f * radius));

    private static sbyte TurnOf(Lane lane)
    {
        // Compare the heading at the start with the heading a little way in, so a long road that bends far off
        // does not count as a turn.
        lane.Sample(0f, out _, out Vector3 startDir);
        lane.Sample(MathF.Min(lane.Length, SignalLookBack) - 0.01f, out _, out Vector3 endDir);
        Vector2 a = TrafficGeometry.Ground(startDir), b = TrafficGeometry.Ground(endDir);
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return 0;
        float turn = TrafficGeometry.SignedTurn(Vector2.Normalize(a), Vector2.Normalize(b));
        return turn > 0.5f ? (sbyte)1 : turn < -0.5f ? (sbyte)-1 : (sbyte)0;
    }

    private void ComputeBounds(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        minX = minZ = float.MaxValue;
        maxX = maxZ = float.MinValue;
        foreach (Lane lane in Lanes)
            foreach (Vector3 p in lane.Points)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
        if (Lanes.Length == 0) minX = minZ = maxX = maxZ = 0f;
        const float pad = 20f;
        minX -= pad; minZ -= pad; maxX += pad; maxZ += pad;
    }

    /// <summary>Pairs of junction lanes whose first <see cref="Span"/> metres come closer than the clearance.</summary>
    private void BuildConflicts(out int[] start, out int[] conflicts, out float[] gaps)
    {
        int count = Lanes.Length;
        var junctions = new List<int>();
        for (int i = 0; i < count; i++) if (IsJunction[i]) junctions.Add(i);

        var boxMin = _spanMin = new Vector3[count];
        var boxMax = _spanMax = new Vector3[count];
        _spanPoints = new Vector2[count][];
        var points = new List<Vector2>();
        foreach (int j in junctions)
        {
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            points.Clear();
            ForSpanSegments(j, (a, b) =>
            {
                lo = Vector3.Min(lo, Vector3.Min(a, b));
                hi = Vector3.Max(hi, Vector3.Max(a, b));
                if (points.Count == 0) points.Add(TrafficGeometry.Ground(a));
                points.Add(TrafficGeometry.Ground(b));
            });
            _spanPoints[j] = points.ToArray();
            // Each side widens by half the clearance plus the most a bus can swing out.
            boxMin[j] = lo - new Vector3(0.5f * ConflictClearance + MaxSweep);
            boxMax[j] = hi + new Vector3(0.5f * ConflictClearance + MaxSweep);
        }

        // Sweep along x so only neighbours are compared in detail.
        junctions.Sort((a, b) => boxMin[a].X.CompareTo(boxMin[b].X));
        var lists = new List<(int Lane, float Gap)>[count];
        for (int ai = 0; ai < junctions.Count; ai++)
        {
            int a = junctions[ai];
            for (int bi = ai + 1; bi < junctions.Count; bi++)
            {
                int b = junctions[bi];
                if (boxMin[b].X > boxMax[a].X) break;
                if (boxMin[b].Z > boxMax[a].Z || boxMax[b].Z < boxMin[a].Z) continue;
                // Bridges and underpasses do not meet.
                if (boxMin[b].Y > boxMax[a].Y + 1f || boxMax[b].Y < boxMin[a].Y - 1f) continue;
                float gap = SpanGap(a, b);
                if (gap >= ConflictClearance + SweepLong[a] + SweepLong[b]) continue;
                (lists[a] ??= new()).Add((b, gap));
                (lists[b] ??= new()).Add((a, gap));
            }
        }

        start = new int[count + 1];
        for (int i = 0; i < count; i++) start[i + 1] = start[i] + (lists[i]?.Count ?? 0);
        conflicts = new int[start[count]];
        gaps = new float[start[count]];
        for (int i = 0; i < count; i++)
        {
            var list = lists[i];
            if (list is null) continue;
            list.Sort((x, y) => x.Lane.CompareTo(y.Lane));
            for (int k = 0; k < list.Count; k++)
            {
                conflicts[start[i] + k] = list[k].Lane;
                gaps[start[i] + k] = list[k].Gap;
            }
        }
    }

    /// <summary>Closest ground distance between the spans of two lanes.</summary>
    private float SpanGap(int a, int b)
    {
        Vector2[] pa = _spanPoints[a], pb = _spanPoints[b];
        float best = float.MaxValue;
        for (int i = 1; i < pa.Length; i++)
            for (int k = 1; k < pb.Length; k++)
            {
                best = MathF.Min(best, TrafficGeometry.SegmentDistance(pa[i - 1], pa[i], pb[k - 1], pb[k]));
                if (best <= 0f) return 0f;
            }
        return best;
    }

    /// <summary>Visits the polyline segments of the lane's first <see cref="Span"/> metres (load time only).</summary>
    private void ForSpanSegments(int laneId, Action<Vector3, Vector3> visit)
    {
        Lane lane = Lanes[laneId];
        float span = Span[laneId];
        Vector3[] p = lane.Points;
        float[] cum = lane.CumulativeLength;
        for (int i = 1; i < p.Length; i++)
        {
            if (cum[i - 1] >= span) break;
            if (cum[i] <= span) { visit(p[i - 1], p[i]); continue; }
            lane.Sample(span, out Vector3 end, out _);
            visit(p[i - 1], end);
            break;
        }
    }

    /// <summary>Widened bounds and ground polyline of each junction lane's span (load time only).</summary>
    private Vector3[] _spanMin = Array.Empty<Vector3>(), _spanMax = Array.Empty<Vector3>();
    private Vector2[][] _spanPoints = Array.Empty<Vector2[]>();

    private float[] BuildStopSetbacks()
    {
        var setback = new float[Lanes.Length];
        var junctions = new List<int>();
        for (int i = 0; i < Lanes.Length; i++) if (IsJunction[i]) junctions.Add(i);
        for (int a = 0; a < Lanes.Length; a++)
        {
            Lane approach = Lanes[a];
            if (!approach.EndsAtIntersection) continue;
            Vector2 end = TrafficGeometry.Ground(approach.Points[^1]);
            foreach (int j in junctions)
            {
                if (approach.Next.Contains(j)) continue; // its own ways out start right at the line
                float need = ConflictClearance + SweepLong[j];
                float reach = need + MaxStopSetback;
                if (end.X < _spanMin[j].X - reach || end.X > _spanMax[j].X + reach
                    || end.Y < _spanMin[j].Z - reach || end.Y > _spanMax[j].Z + reach) continue;
                if (!SpanComesWithin(j, end, reach)) continue;
                // Walk back from the line until the lane is clear of the path's swept width.
                float back = 0f;
                while (back < MaxStopSetback)
                {
                    approach.Sample(approach.Length - back, out Vector3 p, out _);
                    if (!SpanComesWithin(j, TrafficGeometry.Ground(p), need)) break;
                    back += 0.25f;
                }
                setback[a] = MathF.Max(setback[a], MathF.Min(back, MaxStopSetback));
            }
        }
        return setback;
    }

    private bool SpanComesWithin(int lane, Vector2 point, float distance)
    {
        Vector2[] p = _spanPoints[lane];
        for (int k = 1; k < p.Length; k++)
            if (TrafficGeometry.PointSegmentDistance(point, p[k - 1], p[k]) < distance) return true;
        return false;
    }

    private void BuildSpots(out LaneSpot[] spots, out Vector3[] positions, out GroundGrid grid, out int[] cellStart, out int[] order)
    {
        var list = new List<LaneSpot>();
        var places = new List<Vector3>();
        for (int i = 0; i < Lanes.Length; i++)
        {
            if (IsJunction[i]) continue;
            Lane lane = Lanes[i];
            if (lane.Length < 2f * SpotEndMargin) continue;
            for (float d = SpotEndMargin; d <= lane.Length - SpotEndMargin; d += SpotSpacing)
            {
                lane.Sample(d, out Vector3 p, out _);
                list.Add(new LaneSpot(i, d));
                places.Add(p);
            }
        }
        spots = list.ToArray();
        positions = places.ToArray();

        grid = new GroundGrid(MinX, MinZ, MaxX, MaxZ, 32f);
        cellStart = new int[grid.CellCount + 1];
        var cellOf = new int[spots.Length];
        for (int s = 0; s < spots.Length; s++)
        {
            cellOf[s] = grid.CellOf(positions[s].X, positions[s].Z);
            cellStart[cellOf[s] + 1]++;
        }
        for (int c = 0; c < grid.CellCount; c++) cellStart[c + 1] += cellStart[c];
        order = new int[spots.Length];
        var fill = new int[grid.CellCount];
        for (int s = 0; s < spots.Length; s++) order[cellStart[cellOf[s]] + fill[cellOf[s]]++] = s;
    }
}
