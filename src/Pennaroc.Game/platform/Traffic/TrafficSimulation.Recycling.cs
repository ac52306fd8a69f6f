using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

// Keeping traffic where the player is: a vehicle that has wandered far from every monitored point (or is parked at a
// dead end) is moved, out of sight, to a free lane spot at a middle distance from one of them.
public sealed partial class TrafficSimulation
{
    private const int MaxRecyclesPerStep = 4;
    private const int RecycleTries = 32;
    /// <summary>Views wider than this half-angle (cosine) are not assumed; anything outside counts as unseen.</summary>
    private const float ViewConeCos = 0.5f;
    private const float TruckClearance = 30f;

    private int _recycleCursor;

    private void Recycle(in TrafficContext ctx)
    {
        ReadOnlySpan<Vector3> monitored = ctx.MonitoredPositions;
        int count = _vehicles.Count;
        if (monitored.Length == 0 || count == 0 || _tables.Spots.Length == 0) return;

        ViewCheck view = new(in ctx);
        float farSq = RecycleDistance * RecycleDistance;
        int budget = MaxRecyclesPerStep;
        // Start where the last step stopped so no vehicle waits behind others for its turn.
        for (int n = 0; n < count && budget > 0; n++)
        {
            int i = (_recycleCursor + n) % count;
            ref Driver d = ref _drivers[i];
            Vector3 p = _vehicles[i].Position;
            if (!d.AtDeadEnd && !FarFromAll(p, monitored, farSq)) continue;
            if (!view.OutOfView(p, d.HalfLength)) continue;
            budget--;
            if (TryRecycle(i, monitored, in view)) _stats.Recycles++;
            else _stats.RecycleMisses++;
        }
        _recycleCursor = (_recycleCursor + 1) % count;
    }

    private static bool FarFromAll(Vector3 p, ReadOnlySpan<Vector3> monitored, float farSq)
    {
        for (int m = 0; m < monitored.Length; m++)
            if (Vector3.DistanceSquared(p, monitored[m]) <= farSq) return false;
        return true;
    }

    private bool TryRecycle(int i, ReadOnlySpan<Vector3> monitored, in ViewCheck view)
    {
        ref Driver d = ref _drivers[i];
        GroundGrid grid = _tables.SpotGrid;
        int reachCells = (int)MathF.Ceiling(RecycleMaxDistance / grid.CellSize);
        float minSq = RecycleMinDistance * RecycleMinDistance, maxSq = RecycleMaxDistance * RecycleMaxDistance;
        float spacingSq = SpawnSpacing * SpawnSpacing;

        for (int attempt = 0; attempt < RecycleTries; attempt++)
        {
            Vector3 target = monitored[monitored.Length == 1 ? 0 : _random.Next(0, monitored.Length)];
            int cx = (int)MathF.Floor((target.X - grid.MinX) / grid.CellSize) + _random.Next(-reachCells, reachCells + 1);
            int cz = (int)MathF.Floor((target.Z - grid.MinZ) / grid.CellSize) + _random.Next(-reachCells, reachCells + 1);
            if (cx < 0 || cz < 0 || cx >= grid.CountX || cz >= grid.CountZ) continue;
            int cell = cz * grid.CountX + cx;
            int first = _tables.SpotCellStart[cell], end = _tables.SpotCellStart[cell + 1];
            if (first == end) continue;
            int chosen = _tables.SpotOrder[first + _random.Next(0, end - first)];
            LaneSpot spot = _tables.Spots[chosen];
            Vector3 place = _tables.SpotPositions[chosen];

            float distSq = Vector3.DistanceSquared(place, target);
            if (distSq < minSq || distSq > maxSq) continue;
            if (!view.OutOfView(place, d.HalfLength)) continue;
            if (_truckActive && Vector2.DistanceSquared(TrafficGeometry.Ground(place), _truckCentre) < TruckClearance * TruckClearance)
                continue;
            float nearestSq = float.MaxValue;
            for (int o = 0; o < _vehicles.Count; o++)
                if (o != i) nearestSq = MathF.Min(nearestSq, Vector3.DistanceSquared(_vehicles[o].Position, place));
            if (nearestSq < spacingSq) continue;

            // Arrive already rolling, but slowly enough to stop for whatever may stand just ahead.
            float room = MathF.Max(0f, MathF.Sqrt(nearestSq) - d.HalfLength - _maxBodyRadius - MinimumGap);
            float speed = MathF.Min(0.5f * d.Cruise, MathF.Sqrt(2f * 4f * room));
            _pool[i].BodyColour = _random.Next(0, BodyColourCount);
            PlaceOnLane(i, spot.Lane, spot.Distance, speed);
            return true;
        }
        return false;
    }

    private readonly struct ViewCheck
    {
        private readonly Vector3 _camera, _forward;
        private readonly float _distance;

        public ViewCheck(in TrafficContext ctx)
        {
            _camera = ctx.CameraPosition;
            float length = ctx.CameraForward.Length();
            _forward = length > 1e-6f ? ctx.CameraForward / length : Vector3.Zero;
            _distance = ctx.ViewDistance;
        }

        /// <summary>Behind the camera, well to its side, or beyond the view distance, allowing for the body's size.</summary>
        public bool OutOfView(Vector3 p, float radius)
        {
            Vector3 rel = p - _camera;
            float dist = rel.Length();
            if (dist - radius > _distance) return true;
            return Vector3.Dot(rel, _forward) + radius < ViewConeCos * dist;
        }
    }
}
