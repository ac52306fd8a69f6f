using System.Numerics;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.Tests.Traffic;

internal sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;
    public SeededRandom(int seed) => _random = new Random(seed);
    public int Next(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
    public float NextFloat() => _random.NextSingle();
}

/// <summary>Small hand-made road layouts (right-hand traffic, lanes 1.75 m right of the street centre line).</summary>
internal static class TestRoads
{
    public const float Limit = 13.9f;

    /// <summary>One straight lane along +Z from the origin; a dead end unless it loops back onto itself.</summary>
    public static LaneGraph Straight(float length, bool loop = false)
    {
        var lane = new Lane(0, new[] { Vector3.Zero, new Vector3(0, 0, length * 0.5f), new Vector3(0, 0, length) }, Limit);
        if (loop) lane.Next.Add(0);
        return new LaneGraph(new[] { lane });
    }

    /// <summary>Straight approach, a quarter turn of the given radius to the right, straight exit (dead end).</summary>
    public static LaneGraph Bend(float radius)
    {
        var lanes = new List<Lane>();
        lanes.Add(new Lane(0, new[] { new Vector3(0, 0, -150), Vector3.Zero }, Limit));
        var arc = new Vector3[13];
        for (int k = 0; k <= 12; k++)
        {
            float a = k / 12f * MathF.PI / 2f;
            // Turning right from +Z heads towards -X.
            arc[k] = new Vector3(-(radius - radius * MathF.Cos(a)), 0, radius * MathF.Sin(a));
        }
        lanes.Add(new Lane(1, arc, Limit));
        lanes.Add(new Lane(2, new[] { arc[^1], arc[^1] + new Vector3(-150, 0, 0) }, Limit));
        lanes[0].Next.Add(1);
        lanes[1].Next.Add(2);
        return new LaneGraph(lanes);
    }

    /// <summary>
    /// Two roads crossing at the origin, one heading north (+Z, lanes 0..2) and one heading east (+X, lanes 3..5):
    /// approach (ends at the intersection), the lane through it, and a long exit ending in a dead end.
    /// </summary>
    public static LaneGraph Crossing()
    {
        var lanes = new List<Lane>();
        void Road(Vector3 dir)
        {
            int first = lanes.Count;
            lanes.Add(new Lane(first, new[] { dir * -120f, dir * -10f }, Limit) { EndsAtIntersection = true });
            lanes.Add(new Lane(first + 1, new[] { dir * -10f, dir * 10f }, Limit));
            lanes.Add(new Lane(first + 2, new[] { dir * 10f, dir * 200f }, Limit));
            lanes[first].Next.Add(first + 1);
            lanes[first + 1].Next.Add(first + 2);
        }
        Road(Vector3.UnitZ);
        Road(Vector3.UnitX);
        return new LaneGraph(lanes);
    }

    /// <summary>
    /// n×n grid of four-way (or fewer, at the edges) intersections <paramref name="spacing"/> apart, every street two-way,
    /// with curved turning lanes through each intersection (no U-turns). Street lanes come first, then the lanes
    /// inside intersections.
    /// </summary>
    public static LaneGraph Grid(int n, float spacing, float junctionHalfSize = 10f)
    {
        const float offset = 1.75f;
        var lanes = new List<Lane>();
        var incoming = new List<int>[n * n];
        var outgoing = new List<int>[n * n];
        for (int k = 0; k < n * n; k++) { incoming[k] = new(); outgoing[k] = new(); }
        Vector3 NodePos(int k) => new((k % n) * spacing, 0, (k / n) * spacing);

        Span<int> neighbours = stackalloc int[4];
        for (int u = 0; u < n * n; u++)
        {
            int ux = u % n, uz = u / n;
            int count = 0;
            if (ux > 0) neighbours[count++] = u - 1;
            if (ux < n - 1) neighbours[count++] = u + 1;
            if (uz > 0) neighbours[count++] = u - n;
            if (uz < n - 1) neighbours[count++] = u + n;
            for (int c = 0; c < count; c++)
            {
                int v = neighbours[c];
                Vector3 a = NodePos(u), b = NodePos(v);
                Vector3 dir = Vector3.Normalize(b - a);
                Vector3 right = new(-dir.Z, 0, dir.X);
                Vector3 s = a + dir * junctionHalfSize + right * offset, e = b - dir * junctionHalfSize + right * offset;
                int id = lanes.Count;
                lanes.Add(new Lane(id, new[] { s, Vector3.Lerp(s, e, 0.5f), e }, Limit) { EndsAtIntersection = true });
                outgoing[u].Add(id);
                incoming[v].Add(id);
            }
        }

        for (int node = 0; node < n * n; node++)
            foreach (int inId in incoming[node])
                foreach (int outId in outgoing[node])
                {
                    Lane lin = lanes[inId], lout = lanes[outId];
                    Vector3 p0 = lin.Points[^1], p2 = lout.Points[0];
                    Vector3 din = Vector3.Normalize(lin.Points[^1] - lin.Points[0]);
                    Vector3 dout = Vector3.Normalize(lout.Points[^1] - lout.Points[0]);
                    if (Vector3.Dot(din, dout) < -0.9f) continue; // no U-turns
                    var curve = new Vector3[9];
                    Vector3 control = Vector3.Lerp(p0, p2, 0.5f);
                    float cross = din.X * dout.Z - din.Z * dout.X;
                    if (MathF.Abs(cross) > 1e-3f)
                    {
                        Vector3 w = p2 - p0;
                        float t = (w.X * dout.Z - w.Z * dout.X) / cross;
                        control = p0 + din * t;
                    }
                    for (int k = 0; k <= 8; k++)
                    {
                        float t = k / 8f;
                        curve[k] = (1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * control + t * t * p2;
                    }
                    int id = lanes.Count;
                    var turn = new Lane(id, curve, Limit);
                    turn.Next.Add(outId);
                    lanes.Add(turn);
                    lin.Next.Add(id);
                }
        return new LaneGraph(lanes);
    }

    /// <summary>
    /// Traffic lights at the intersections round the given points: each holds the lanes that end within
    /// 12 m of its point, roads along Z first, roads along X second.
    /// </summary>
    public static TrafficSignals Signals(LaneGraph graph, SignalTiming timing, float offset, params Vector3[] at)
    {
        var plans = new List<SignalPlan>();
        foreach (Vector3 node in at)
        {
            var alongZ = new List<int>();
            var alongX = new List<int>();
            foreach (Lane lane in graph.Lanes)
            {
                if (!lane.EndsAtIntersection || Vector3.Distance(lane.Points[^1], node) > 12f) continue;
                Vector3 d = lane.Points[^1] - lane.Points[^2];
                (MathF.Abs(d.Z) > MathF.Abs(d.X) ? alongZ : alongX).Add(lane.Id);
            }
            plans.Add(new SignalPlan(alongZ, alongX, offset));
        }
        return new TrafficSignals(plans, timing, 4.5f);
    }

    /// <summary>Ground distance from a point to a lane's polyline.</summary>
    public static float DistanceToLane(Lane lane, Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 1; i < lane.Points.Length; i++)
        {
            var a = new Vector2(lane.Points[i - 1].X, lane.Points[i - 1].Z);
            var b = new Vector2(lane.Points[i].X, lane.Points[i].Z);
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    /// <summary>-1 when the lane ends heading to the left of where it started, 1 to the right, else 0.</summary>
    public static int TurnOf(Lane lane)
    {
        Vector3 start = Vector3.Normalize(lane.Points[1] - lane.Points[0]);
        Vector3 end = Vector3.Normalize(lane.Points[^1] - lane.Points[^2]);
        var rightOfStart = new Vector3(-start.Z, 0, start.X);
        float side = Vector3.Dot(end, rightOfStart);
        return side > 0.5f ? 1 : side < -0.5f ? -1 : 0;
    }
}

internal static class Boxes
{
    /// <summary>Separating-axis overlap of two vehicles' ground footprints, shrunk by a small tolerance.</summary>
    public static bool Overlap(TrafficVehicle a, TrafficVehicle b, float tolerance = 0.05f)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        Corners(a, out var fa, out var ra);
        Corners(b, out var fb, out var rb);
        axes[0] = fa; axes[1] = ra; axes[2] = fb; axes[3] = rb;
        var d = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z);
        foreach (Vector2 axis in axes)
        {
            float pa = a.HalfExtents.X * MathF.Abs(Vector2.Dot(ra, axis)) + a.HalfExtents.Y * MathF.Abs(Vector2.Dot(fa, axis));
            float pb = b.HalfExtents.X * MathF.Abs(Vector2.Dot(rb, axis)) + b.HalfExtents.Y * MathF.Abs(Vector2.Dot(fb, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > pa + pb - tolerance) return false;
        }
        return true;
    }

    private static void Corners(TrafficVehicle v, out Vector2 forward, out Vector2 right)
    {
        forward = new Vector2(MathF.Sin(v.Yaw), MathF.Cos(v.Yaw));
        right = new Vector2(-forward.Y, forward.X);
    }
}

/// <summary>Builds contexts for tests; by default no truck and a camera that sees nothing.</summary>
internal sealed class Scene
{
    public Vector3[] Monitored = Array.Empty<Vector3>();
    public Vector3 TruckPosition;
    public float TruckYaw, TruckSpeed;
    public Vector2 TruckHalfExtents;
    public bool Siren;
    public Vector3 CameraPosition, CameraForward = Vector3.UnitZ;
    public float ViewDistance;

    public void Step(TrafficSimulation sim, float dt = 1f / 30f)
    {
        var ctx = new TrafficContext
        {
            MonitoredPositions = Monitored,
            TruckPosition = TruckPosition,
            TruckYaw = TruckYaw,
            TruckSpeed = TruckSpeed,
            TruckHalfExtents = TruckHalfExtents,
            SirenOn = Siren,
            CameraPosition = CameraPosition,
            CameraForward = CameraForward,
            ViewDistance = ViewDistance,
        };
        sim.Step(dt, in ctx);
    }
}
