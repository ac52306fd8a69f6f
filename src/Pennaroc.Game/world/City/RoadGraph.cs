/*
 * Turns the line plan in CityLayout into nodes and edges held in two lists, which refer to each
 * other by index. Build first splits the lines at their crossings, then joins the ring's straights
 * with curved corners, and only then hangs arms on the nodes, since an arm stores its edge's final
 * index. Junction sizes come last because they are read from the arms. Lane ids stay empty until
 * LaneGraphBuilder fills them, using the sizes to cut the roads back.
 */
using System.Numerics;

namespace Pennaroc.Game.World.City;

/// <summary>
/// The road plan as a graph: a node where lines cross or end, an edge for each stretch of road between two nodes
/// (the ring's corners as curves). Each junction is an axis-aligned square sized by its widest roads.
/// </summary>
internal sealed class RoadGraph
{
    private const float Eps = 0.01f;

    /// <summary>
    /// OutDir points away from the junction at either end of the edge, so a lane arriving by this
    /// arm runs along -OutDir.
    /// </summary>
    public readonly record struct Arm(int Edge, bool AtStart, Vector2 OutDir);

    public sealed class Node
    {
        /// <summary>
        /// Ground position: X is world x and Y is world z.
        /// </summary>
        public Vector2 P;
        public readonly List<Arm> Arms = new();
        /// <summary>Half extents of the junction square and kerb widths of the roads running along Z (x) and X (z).</summary>
        public float Hx, Hz, Swx, Swz;
        public bool AlongZ(Arm a) => MathF.Abs(a.OutDir.Y) > 0.9f;
        /// <summary>
        /// A road along Z is cut back by Hz, which comes from the roads crossing it, not from its
        /// own width.
        /// </summary>
        public float Trim(Arm a) => AlongZ(a) ? Hz : Hx;
        public float KerbTrim(Arm a) => AlongZ(a) ? Hz + Swz : Hx + Swx;
    }

    public sealed class Edge
    {
        public required string Name;
        public required RoadProfile Profile;
        public required Vector2[] Centre;
        public required int A, B;
        public string? BridgeName;
        /// <summary>
        /// Lane ids by direction, Fwd from A to B and Bwd from B to A; index 0 is the lane nearest
        /// the centreline.
        /// </summary>
        public int[] Fwd = Array.Empty<int>(), Bwd = Array.Empty<int>();
        public bool CrossingA, CrossingB;
        /// <summary>How this edge leaves its start junction and enters its end junction.</summary>
        public Arm ArmA, ArmB;
    }

    public readonly List<Node> Nodes = new();
    public readonly List<Edge> Edges = new();

    public static RoadGraph Build()
    {
        var g = new RoadGraph();
        BuildGraph(g.Nodes, g.Edges);
        foreach (Node n in g.Nodes) SizeJunction(n, g.Edges);
        return g;
    }

    private static void BuildGraph(List<Node> nodes, List<Edge> edges)
    {
        var lookup = new Dictionary<(int, int), int>();
        int NodeAt(Vector2 p)
        {
            // A crossing is reached once from each of its two lines; rounding to tenths gives both
            // the same key, so they share a node (12.31 and 12.34 both give 123).
            var key = ((int)MathF.Round(p.X * 10f), (int)MathF.Round(p.Y * 10f));
            if (!lookup.TryGetValue(key, out int id))
            {
                id = nodes.Count;
                nodes.Add(new Node { P = p });
                lookup[key] = id;
            }
            return id;
        }

        // Ends of each ring line's straight, keyed by line, so the corners can join them.
        var ringEnds = new Dictionary<RoadLine, (int First, int Last)>();
        foreach (RoadLine line in CityLayout.Lines)
            foreach (Span span in line.Spans)
            {
                var along = new List<float>();
                foreach (RoadLine other in CityLayout.Lines)
                {
                    if (other.Axis == line.Axis) continue;
                    if (other.At < span.From - Eps || other.At > span.To + Eps) continue;
                    // Stops at the first matching span, so two spans meeting at this line don't
                    // add the crossing twice.
                    foreach (Span os in other.Spans)
                        if (line.At >= os.From - Eps && line.At <= os.To + Eps) { along.Add(other.At); break; }
                }
                along.Sort();
                if (!line.IsRing)
                {
                    // A span that runs past its last crossing ends in a dead end (traffic turns round there).
                    if (along.Count == 0 || along[0] > span.From + Eps) along.Insert(0, span.From);
                    // The list can't be empty here, as the step before inserts From when there are
                    // no crossings. A span from -100 to 100 crossed only at 0 yields -100, 0, 100.
                    if (along[^1] < span.To - Eps) along.Add(span.To);
                }
                if (along.Count < 2) throw new InvalidOperationException($"{line.Name} span {span} has fewer than two junctions");
                var ids = new List<int>();
                foreach (float a in along) ids.Add(NodeAt(RoadNetworkBuilder.PointOn(line, a)));
                for (int i = 1; i < ids.Count; i++)
                    edges.Add(new Edge
                    {
                        Name = line.Name,
                        Profile = CityLayout.ProfileOf(line.Class),
                        A = ids[i - 1],
                        B = ids[i],
                        Centre = new[] { nodes[ids[i - 1]].P, nodes[ids[i]].P },
                        BridgeName = line.BridgeName,
                    });
                // The distances were sorted, so First is the node at the low end of the line and
                // Last the one at the high end.
                if (line.IsRing) ringEnds[line] = (ids[0], ids[^1]);
            }

        foreach (int sx in new[] { -1, 1 })
            foreach (int sz in new[] { -1, 1 })
                edges.Add(RingCorner(sx, sz, nodes, ringEnds));

        for (int i = 0; i < edges.Count; i++)
        {
            Edge e = edges[i];
            e.ArmA = new Arm(i, true, Polyline.StartDir(e.Centre));
            e.ArmB = new Arm(i, false, -Polyline.EndDir(e.Centre));
            nodes[e.A].Arms.Add(e.ArmA);
            nodes[e.B].Arms.Add(e.ArmB);
        }
    }

    private static Edge RingCorner(int sx, int sz, List<Node> nodes, Dictionary<RoadLine, (int First, int Last)> ringEnds)
    {
        RoadLine alongX = Find(LineAxis.ConstantZ, sz * CityLayout.RingHalf);
        RoadLine alongZ = Find(LineAxis.ConstantX, sx * CityLayout.RingHalf);
        int a = sx > 0 ? ringEnds[alongX].Last : ringEnds[alongX].First;
        int b = sz > 0 ? ringEnds[alongZ].Last : ringEnds[alongZ].First;
        float inner = CityLayout.RingHalf - CityLayout.RingCornerRadius;
        var centre = new Vector2(sx * inner, sz * inner);
        var pts = new List<Vector2> { nodes[a].P };
        const int steps = 12;
        for (int i = 0; i <= steps; i++)
        {
            // At t = 0 the point is (sx * inner, sz * RingHalf), on the line along X; at a quarter
            // turn it is (sx * RingHalf, sz * inner), on the line along Z.
            float t = MathF.PI * 0.5f * i / steps;
            pts.Add(centre + CityLayout.RingCornerRadius * new Vector2(sx * MathF.Sin(t), sz * MathF.Cos(t)));
        }
        pts.Add(nodes[b].P);
        return new Edge { Name = alongX.Name, Profile = CityLayout.RingRoad, A = a, B = b, Centre = pts.ToArray() };
    }

    private static RoadLine Find(LineAxis axis, float at)
    {
        foreach (RoadLine l in CityLayout.Lines)
            if (l.Axis == axis && MathF.Abs(l.At - at) < Eps) return l;
        throw new InvalidOperationException($"no {axis} line at {at}");
    }

    private static void SizeJunction(Node n, List<Edge> edges)
    {
        foreach (Arm a in n.Arms)
        {
            RoadProfile s = edges[a.Edge].Profile;
            // A road along Z has its width across X, so it widens Hx: half widths 8 and 5 give 8.
            if (n.AlongZ(a)) { n.Hx = MathF.Max(n.Hx, s.HalfWidth); n.Swx = MathF.Max(n.Swx, s.SidewalkWidth); }
            else if (MathF.Abs(a.OutDir.X) > 0.9f) { n.Hz = MathF.Max(n.Hz, s.HalfWidth); n.Swz = MathF.Max(n.Swz, s.SidewalkWidth); }
            else throw new InvalidOperationException($"road {edges[a.Edge].Name} meets the junction at {n.P} off the grid");
        }
        // With roads on one axis only, as at a dead end, the missing extent is copied from the
        // other.
        if (n.Hx == 0f) { n.Hx = n.Hz; n.Swx = n.Swz; }
        if (n.Hz == 0f) { n.Hz = n.Hx; n.Swz = n.Swx; }
    }

    public static (Node A, Node B) Ends(Edge e, List<Node> nodes) => (nodes[e.A], nodes[e.B]);
}
