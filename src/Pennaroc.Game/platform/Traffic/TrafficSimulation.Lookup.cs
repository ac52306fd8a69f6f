/*
 * Threads vehicles onto singly linked lists held in integer arrays, one list per lane and one per
 * grid cell, with -1 ending a list. Step builds the lane lists before planning, so they show where
 * vehicles stood when the step began, and rebuilds the grid last, after moves and recycling.
 * Adding or clearing vehicles between steps only marks the grid dirty, and QueryBoxes then
 * rebuilds it before searching; the lane lists wait for the next step.
 */
using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

// Per-step lookup structures: who is on which lane (sorted by distance) and a ground grid for collision queries.
// Both are rebuilt each step into preallocated arrays, touching only the entries used last time.
public sealed partial class TrafficSimulation
{
    private const float GridCellSize = 16f;

    /// <summary>
    /// Node with the smallest distance on each lane, so the rearmost vehicle; ExitHasRoom relies on
    /// that order to find the tail of a queue.
    /// </summary>
    private int[] _laneHead = Array.Empty<int>();
    private int[] _nodeNext = Array.Empty<int>();
    private int[] _nodeVehicle = Array.Empty<int>();
    private float[] _nodeDist = Array.Empty<float>();
    private int[] _touchedLanes = Array.Empty<int>();
    private int _nodeCount, _touchedLaneCount;

    private GroundGrid _grid;
    private int[] _cellHead = Array.Empty<int>();
    private int[] _cellNext = Array.Empty<int>();
    private int[] _touchedCells = Array.Empty<int>();
    private int _touchedCellCount;
    private bool _gridDirty = true;
    /// <summary>Largest half diagonal of any vehicle body, so grid queries reach bodies whose centre is just outside.</summary>
    private float _maxBodyRadius;

    private void InitLaneLists(int laneCount, int capacity)
    {
        _laneHead = new int[laneCount];
        // Zero is a valid node index, so an empty lane has to be marked with -1.
        Array.Fill(_laneHead, -1);
        // A vehicle is listed on its lane and, while its rear still hangs back, on the lane before.
        _nodeNext = new int[2 * capacity];
        _nodeVehicle = new int[2 * capacity];
        _nodeDist = new float[2 * capacity];
        _touchedLanes = new int[2 * capacity];
    }

    private void InitGrid(int capacity)
    {
        _grid = new GroundGrid(_tables.MinX, _tables.MinZ, _tables.MaxX, _tables.MaxZ, GridCellSize);
        _cellHead = new int[_grid.CellCount];
        Array.Fill(_cellHead, -1);
        _cellNext = new int[capacity];
        _touchedCells = new int[capacity];
        for (int k = 0; k < VehicleProfile.KindCount; k++)
        {
            VehicleProfile s = VehicleProfile.For((VehicleKind)k);
            _maxBodyRadius = MathF.Max(_maxBodyRadius, 0.5f * MathF.Sqrt(s.Length * s.Length + s.Width * s.Width));
        }
    }

    private void BuildLaneLists()
    {
        // Clearing the heads is enough, since old nodes can no longer be reached; it must happen
        // before the count is reset.
        for (int i = 0; i < _touchedLaneCount; i++) _laneHead[_touchedLanes[i]] = -1;
        _touchedLaneCount = 0;
        _nodeCount = 0;
        for (int i = 0; i < _vehicles.Count; i++)
        {
            ref Driver d = ref _drivers[i];
            Insert(d.Lane, d.Dist, i);
            // The overhang is measured on the previous lane's scale, so it exceeds that lane's
            // length: 2 m into a lane after one of 50 m gives 52. ExitHasRoom uses this to skip
            // bodies already leaving.
            if (d.Prev >= 0 && d.Dist < d.HalfLength) Insert(d.Prev, _lanes[d.Prev].Length + d.Dist, i);
        }
    }

    private void Insert(int lane, float dist, int vehicle)
    {
        int node = _nodeCount++;
        _nodeVehicle[node] = vehicle;
        _nodeDist[node] = dist;
        int head = _laneHead[lane];
        if (head < 0) _touchedLanes[_touchedLaneCount++] = lane;
        if (head < 0 || _nodeDist[head] > dist)
        {
            _nodeNext[node] = head;
            _laneHead[lane] = node;
            return;
        }
        // Equal distances keep insertion order: adding 12 to 5, 12, 20 puts it just before 20.
        int at = head;
        while (_nodeNext[at] >= 0 && _nodeDist[_nodeNext[at]] <= dist) at = _nodeNext[at];
        _nodeNext[node] = _nodeNext[at];
        _nodeNext[at] = node;
    }

    private void RebuildGrid()
    {
        for (int i = 0; i < _touchedCellCount; i++) _cellHead[_touchedCells[i]] = -1;
        _touchedCellCount = 0;
        for (int i = 0; i < _vehicles.Count; i++)
        {
            Vector3 p = _vehicles[i].Position;
            int cell = _grid.CellOf(p.X, p.Z);
            if (_cellHead[cell] < 0) _touchedCells[_touchedCellCount++] = cell;
            // A vehicle is in exactly one cell, so its id doubles as its node index.
            _cellNext[i] = _cellHead[cell];
            _cellHead[cell] = i;
        }
        _gridDirty = false;
    }

    private int QueryGrid(Vector2 centre, float radius, Span<VehicleBox> results)
    {
        if (results.Length == 0 || _vehicles.Count == 0) return 0;
        float reach = MathF.Max(radius, 0f) + _maxBodyRadius;
        int x0 = _grid.ColumnOf(centre.X - reach), x1 = _grid.ColumnOf(centre.X + reach);
        int z0 = _grid.RowOf(centre.Y - reach), z1 = _grid.RowOf(centre.Y + reach);
        int written = 0;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int i = _cellHead[z * _grid.CountX + x]; i >= 0; i = _cellNext[i])
                {
                    TrafficVehicle v = _vehicles[i];
                    Vector2 c = TrafficGeometry.Ground(v.Position);
                    // Tests a circle around the body, not the box itself: half extents 1 by 2.4
                    // count as 2.6 in every direction, so a box slightly out of range can be
                    // returned.
                    float r = radius + v.HalfExtents.Length();
                    if (Vector2.DistanceSquared(c, centre) > r * r) continue;
                    results[written++] = new VehicleBox { Centre = c, HalfExtents = v.HalfExtents, Yaw = v.Yaw, VehicleId = i };
                    // Results come in cell order, not by nearness, so a full buffer need not hold
                    // the closest vehicles.
                    if (written == results.Length) return written;
                }
        return written;
    }
}
