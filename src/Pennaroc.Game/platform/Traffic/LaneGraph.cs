using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>
/// One directed driving lane: a polyline on the ground (y = road height) that traffic follows from its first point
/// to its last. Lanes meet at their ends; <see cref="Next"/> lists the lanes a vehicle may take when it reaches the end
/// (straight on, turns at an intersection, the next piece of a curve).
/// </summary>
public sealed class Lane
{
    public Lane(int id, Vector3[] points, float speedLimit)
    {
        if (points.Length < 2) throw new ArgumentException("a lane needs at least two points", nameof(points));
        Id = id;
        Points = points;
        SpeedLimit = speedLimit;
        CumulativeLength = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
            CumulativeLength[i] = CumulativeLength[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    public int Id { get; }
    public Vector3[] Points { get; }
    /// <summary>Distance along the lane at each point; the last entry is the lane's length.</summary>
    public float[] CumulativeLength { get; }
    public float Length => CumulativeLength[^1];
    /// <summary>Metres per second.</summary>
    public float SpeedLimit { get; }
    /// <summary>Lanes reachable from this lane's end point. Filled after all lanes exist.</summary>
    public List<int> Next { get; } = new();
    /// <summary>True where the lane's end enters an intersection, so traffic checks who is already crossing.</summary>
    public bool EndsAtIntersection { get; set; }

    /// <summary>Point and unit direction at a distance along the lane (clamped to the lane).</summary>
    public void Sample(float distance, out Vector3 point, out Vector3 direction)
    {
        if (distance <= 0f) { point = Points[0]; direction = Vector3.Normalize(Points[1] - Points[0]); return; }
        int last = Points.Length - 1;
        if (distance >= Length) { point = Points[last]; direction = Vector3.Normalize(Points[last] - Points[last - 1]); return; }
        int i = 1;
        while (CumulativeLength[i] < distance) i++;
        float segment = CumulativeLength[i] - CumulativeLength[i - 1];
        float t = segment > 0f ? (distance - CumulativeLength[i - 1]) / segment : 0f;
        point = Vector3.Lerp(Points[i - 1], Points[i], t);
        direction = Vector3.Normalize(Points[i] - Points[i - 1]);
    }
}

/// <summary>All lanes of a city. Lane ids are their indices.</summary>
public sealed class LaneGraph
{
    public LaneGraph(IReadOnlyList<Lane> lanes)
    {
        for (int i = 0; i < lanes.Count; i++)
            if (lanes[i].Id != i) throw new ArgumentException($"lane at index {i} has id {lanes[i].Id}");
        Lanes = lanes;
    }

    public IReadOnlyList<Lane> Lanes { get; }
}
