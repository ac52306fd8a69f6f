using System.Numerics;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.World.City;

/// <summary>
/// The town's carriageway and flat paving as a lookup for the driving help: the pieces' rectangles bucketed in a
/// coarse grid, so a point asks only the few pieces near it. Built once per town; a query allocates nothing.
/// </summary>
public sealed class RoadSurfaceGrid : IRoadSurface
{
    private const float Cell = 16f;
    private readonly float _origin;
    private readonly int _cells;
    private readonly int[] _start;
    private readonly int[] _items;
    private readonly Piece[] _pieces;

    // Along: the way a stretch of carriageway runs, zero for junctions and paving.
    private readonly record struct Piece(Vector2 Centre, Vector2 U, Vector2 V, Vector2 Half, Vector2 Along);

    // A piece runs one way only when it is clearly longer than it is wide.
    private const float LongShare = 2f;

    public RoadSurfaceGrid(CityMap city)
    {
        ArgumentNullException.ThrowIfNull(city);
        var source = city.Roads.Concat(city.Paving).ToArray();
        _pieces = new Piece[source.Length];
        _origin = -CityMap.HalfSize;
        _cells = (int)MathF.Ceiling(2f * CityMap.HalfSize / Cell);
        var lists = new List<int>?[_cells * _cells];
        for (int i = 0; i < source.Length; i++)
        {
            var p = source[i];
            (float sin, float cos) = MathF.SinCos(p.Yaw);
            Vector2 u = new(cos, -sin), v = new(sin, cos);
            var along = p.Kind != RoadKind.Asphalt ? Vector2.Zero
                : p.HalfExtents.Y >= LongShare * p.HalfExtents.X ? v
                : p.HalfExtents.X >= LongShare * p.HalfExtents.Y ? u : Vector2.Zero;
            var piece = new Piece(new Vector2(p.Centre.X, p.Centre.Z), u, v, p.HalfExtents, along);
            _pieces[i] = piece;
            float r = p.HalfExtents.Length();
            int x0 = CellOf(piece.Centre.X - r), x1 = CellOf(piece.Centre.X + r);
            int z0 = CellOf(piece.Centre.Y - r), z1 = CellOf(piece.Centre.Y + r);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    (lists[z * _cells + x] ??= new List<int>(4)).Add(i);
        }
        _start = new int[lists.Length + 1];
        for (int c = 0; c < lists.Length; c++) _start[c + 1] = _start[c] + (lists[c]?.Count ?? 0);
        _items = new int[_start[^1]];
        for (int c = 0; c < lists.Length; c++) lists[c]?.CopyTo(_items, _start[c]);
    }

    private int CellOf(float v) => Math.Clamp((int)MathF.Floor((v - _origin) / Cell), 0, _cells - 1);

    public bool IsRoad(Vector2 point) => PieceAt(point) >= 0;

    public bool TryGetDirection(Vector2 point, out Vector2 along)
    {
        int i = PieceAt(point);
        along = i >= 0 ? _pieces[i].Along : Vector2.Zero;
        return along != Vector2.Zero;
    }

    // The piece under a point, a junction before the carriageway that runs into it; -1 off the road.
    private int PieceAt(Vector2 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return -1;
        int cell = CellOf(point.Y) * _cells + CellOf(point.X), found = -1;
        for (int k = _start[cell]; k < _start[cell + 1]; k++)
        {
            ref readonly var p = ref _pieces[_items[k]];
            var d = point - p.Centre;
            if (MathF.Abs(Vector2.Dot(d, p.U)) > p.Half.X || MathF.Abs(Vector2.Dot(d, p.V)) > p.Half.Y) continue;
            if (p.Along == Vector2.Zero) return _items[k];
            found = _items[k];
        }
        return found;
    }
}
