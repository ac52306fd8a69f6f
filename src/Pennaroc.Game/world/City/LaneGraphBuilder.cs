using System.Numerics;
using Pennaroc.Game.Platform.Traffic;

using static Pennaroc.Game.World.City.RoadGraph;

namespace Pennaroc.Game.World.City;

/// <summary>
/// The lanes traffic drives: one per direction and lane of every road, and the short connector lanes across each
/// junction that link an arriving lane to the lanes it may leave by.
/// </summary>
internal static class LaneGraphBuilder
{
    private const float TurnSpeed = 7f;
    private const float UTurnSpeed = 4f;

    private enum Turn { Straight, Right, Left, UTurn }

    /// <summary>Adds the road lanes, then each junction's connectors (returned per node), to the network.</summary>
    public static List<int>[] Build(RoadNetwork net, RoadGraph graph)
    {
        BuildRoadLanes(net, graph.Nodes, graph.Edges);
        net.RoadLaneCount = net.Lanes.Count;
        var connectors = new List<int>[graph.Nodes.Count];
        for (int i = 0; i < graph.Nodes.Count; i++) connectors[i] = BuildConnectors(net, graph.Nodes[i], graph.Edges);
        return connectors;
    }

    private static void BuildRoadLanes(RoadNetwork net, List<Node> nodes, List<Edge> edges)
    {
        foreach (Edge e in edges)
        {
            (Node a, Node b) = Ends(e, nodes);
            Vector2[] carriage = Polyline.Trim(e.Centre, a.Trim(e.ArmA), b.Trim(e.ArmB));
            Vector2[] reverse = Polyline.Reversed(carriage);
            int n = e.Profile.LanesPerDirection;
            e.Fwd = new int[n];
            e.Bwd = new int[n];
            for (int i = 0; i < n; i++)
            {
                float offset = (i + 0.5f) * CityLayout.LaneWidth;
                e.Fwd[i] = AddLane(net, Polyline.Offset(carriage, offset), e.Profile.SpeedLimit, b.Arms.Count >= 2);
                e.Bwd[i] = AddLane(net, Polyline.Offset(reverse, offset), e.Profile.SpeedLimit, a.Arms.Count >= 2);
            }
        }
    }

    private static int AddLane(RoadNetwork net, Vector2[] pts, float speed, bool endsAtIntersection)
    {
        int id = net.Lanes.Count;
        var lane = new Lane(id, Array.ConvertAll(pts, p => Polyline.To3(p, CityLayout.RoadHeight)), speed)
        {
            EndsAtIntersection = endsAtIntersection,
        };
        net.Lanes.Add(lane);
        return id;
    }

    /// <summary>
    /// Links every lane entering the junction to the lanes it may leave by: straight on lane for lane, right turns
    /// from the kerb lane, left turns from the inner lane, U-turns only at a dead end. A lane with no turn of its own
    /// may also drift into the other lanes going straight on, and a turn off a narrower road may take any lane of a
    /// wider one, so no lane round the ring is a trap or out of reach.
    /// </summary>
    private static List<int> BuildConnectors(RoadNetwork net, Node node, List<Edge> edges)
    {
        var made = new List<int>();
        var pairs = new HashSet<(int, int)>();
        bool deadEnd = node.Arms.Count == 1;
        foreach (Arm inArm in node.Arms)
        {
            Edge ei = edges[inArm.Edge];
            int[] ins = inArm.AtStart ? ei.Bwd : ei.Fwd;
            Vector2 dIn = -inArm.OutDir;
            var hasTurn = new bool[ins.Length];
            int[]? straightOuts = null;
            foreach (Arm outArm in node.Arms)
            {
                bool same = outArm.Edge == inArm.Edge && outArm.AtStart == inArm.AtStart;
                if (same && !deadEnd) continue;
                Edge eo = edges[outArm.Edge];
                int[] outs = outArm.AtStart ? eo.Fwd : eo.Bwd;
                Turn turn = same ? Turn.UTurn
                    : Vector2.Dot(dIn, outArm.OutDir) > 0.7f ? Turn.Straight
                    : Vector2.Dot(outArm.OutDir, Polyline.RightOf(dIn)) > 0f ? Turn.Right : Turn.Left;
                switch (turn)
                {
                    case Turn.Straight:
                        straightOuts = outs;
                        for (int j = 0; j < outs.Length; j++) Link(Math.Min(j, ins.Length - 1), j);
                        for (int i = outs.Length; i < ins.Length; i++) Link(i, outs.Length - 1);
                        break;
                    case Turn.Right:
                        // Turning from a narrower road, traffic may pick any lane of the wider one.
                        for (int j = ins.Length < outs.Length ? 0 : outs.Length - 1; j < outs.Length; j++) Link(ins.Length - 1, j);
                        hasTurn[ins.Length - 1] = true;
                        break;
                    case Turn.Left:
                        for (int j = 0; j < (ins.Length < outs.Length ? outs.Length : 1); j++) Link(0, j);
                        hasTurn[0] = true;
                        break;
                    case Turn.UTurn:
                        for (int i = 0; i < ins.Length; i++) Link(i, Math.Min(i, outs.Length - 1));
                        break;
                }

                void Link(int i, int j)
                {
                    if (pairs.Add((ins[i], outs[j])))
                        made.Add(Connect(net, ins[i], outs[j], turn, node, ei.Profile, eo.Profile));
                }
            }
            if (straightOuts is null) continue;
            for (int i = 0; i < ins.Length; i++)
            {
                if (hasTurn[i]) continue;
                foreach (int o in straightOuts)
                    if (pairs.Add((ins[i], o)))
                        made.Add(Connect(net, ins[i], o, Turn.Straight, node, ei.Profile, ei.Profile));
            }
        }
        return made;
    }

    private static int Connect(RoadNetwork net, int from, int to, Turn turn, Node node, RoadProfile a, RoadProfile b)
    {
        Lane li = net.Lanes[from], lo = net.Lanes[to];
        Vector2 p = Polyline.Xz(li.Points[^1]), q = Polyline.Xz(lo.Points[0]);
        Vector2 dIn = Vector2.Normalize(Polyline.Xz(li.Points[^1] - li.Points[^2]));
        Vector2 dOut = Vector2.Normalize(Polyline.Xz(lo.Points[1] - lo.Points[0]));
        Vector2[] pts;
        float speed;
        switch (turn)
        {
            case Turn.Straight:
                pts = new[] { p, q };
                speed = MathF.Min(a.SpeedLimit, b.SpeedLimit);
                break;
            case Turn.UTurn:
                {
                    float reach = MathF.Max(node.Hx, node.Hz) * 1.2f;
                    pts = Bezier(p, p + dIn * reach, q - dOut * reach, q);
                    speed = UTurnSpeed;
                    break;
                }
            default:
                {
                    // Control point where the two lane lines meet, so the curve leaves and joins them tangentially.
                    float cross = dIn.X * dOut.Y - dIn.Y * dOut.X;
                    Vector2 c = MathF.Abs(cross) < 1e-4f ? (p + q) * 0.5f
                        : p + dIn * (((q.X - p.X) * dOut.Y - (q.Y - p.Y) * dOut.X) / cross);
                    pts = Bezier(p, c, c, q);
                    speed = TurnSpeed;
                    break;
                }
        }
        int id = AddLane(net, pts, speed, false);
        li.Next.Add(id);
        net.Lanes[id].Next.Add(to);
        return id;
    }

    private static Vector2[] Bezier(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        const int steps = 8;
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1f - t;
            pts[i] = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
        }
        return pts;
    }
}
