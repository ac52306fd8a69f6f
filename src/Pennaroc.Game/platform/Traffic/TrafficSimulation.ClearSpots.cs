using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

// Finding a free place on the road, for putting a stranded vehicle (the player's truck) back on it.
public sealed partial class TrafficSimulation
{
    // A spot whose lane runs against the wanted heading counts as this much farther away.
    private const float OppositeHeadingPenalty = 12f;

    /// <summary>
    /// The lane spot nearest to <paramref name="near"/> (outside intersections) with no vehicle within
    /// <paramref name="clearance"/> of it, preferring lanes that run the way <paramref name="heading"/> points (x, z).
    /// Gives the spot and the lane's heading there (radians about +Y, forward = (sin, cos)); false when there is none
    /// within <paramref name="reach"/>.
    /// </summary>
    public bool TryFindClearSpot(Vector3 near, Vector2 heading, float clearance, float reach, out Vector3 position, out float yaw)
    {
        position = default;
        yaw = 0f;
        GroundGrid grid = _tables.SpotGrid;
        int x0 = grid.ColumnOf(near.X - reach), x1 = grid.ColumnOf(near.X + reach);
        int z0 = grid.RowOf(near.Z - reach), z1 = grid.RowOf(near.Z + reach);
        float best = float.MaxValue;
        int bestSpot = -1;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * grid.CountX + x;
                for (int k = _tables.SpotCellStart[cell]; k < _tables.SpotCellStart[cell + 1]; k++)
                {
                    int s = _tables.SpotOrder[k];
                    LaneSpot spot = _tables.Spots[s];
                    Vector3 at = _tables.SpotPositions[s];
                    float dist = Vector2.Distance(TrafficGeometry.Ground(at), TrafficGeometry.Ground(near));
                    if (dist > reach || dist >= best) continue;
                    _lanes[spot.Lane].Sample(spot.Distance, out _, out Vector3 direction);
                    float score = dist + (Vector2.Dot(TrafficGeometry.Ground(direction), heading) < 0f ? OppositeHeadingPenalty : 0f);
                    if (score >= best || !ClearOfVehicles(at, clearance)) continue;
                    best = score;
                    bestSpot = s;
                }
            }
        if (bestSpot < 0) return false;
        LaneSpot found = _tables.Spots[bestSpot];
        _lanes[found.Lane].Sample(found.Distance, out position, out Vector3 along);
        yaw = TrafficGeometry.YawOf(along);
        return true;
    }

    private bool ClearOfVehicles(Vector3 p, float clearance)
    {
        for (int i = 0; i < _vehicles.Count; i++)
        {
            TrafficVehicle v = _vehicles[i];
            float r = clearance + v.HalfExtents.Length();
            if (Vector3.DistanceSquared(v.Position, p) < r * r) return false;
        }
        return true;
    }
}
