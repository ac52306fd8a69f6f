using System.Numerics;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.World.City;

/// <summary>Everything the road plan turns into: surfaces, lanes, junctions, bridges and lamps.</summary>
internal sealed class RoadNetwork
{
    public readonly List<RoadPiece> Roads = new();
    public readonly List<RoadPiece> Markings = new();
    public readonly List<RoadPiece> Sidewalks = new();
    public readonly List<Lane> Lanes = new();
    public readonly List<RoadSegment> Segments = new();
    public readonly List<Junction> Junctions = new();
    public readonly List<Bridge> Bridges = new();
    public readonly List<StreetLamp> Lamps = new();
    /// <summary>Lanes below this id follow road segments; the rest cross junctions.</summary>
    public int RoadLaneCount;
}

/// <summary>
/// Turns the line plan in <see cref="CityLayout"/> into a drivable network. Junctions sit where lines cross; each
/// junction is an axis-aligned square of carriageway, with kerb corners round it and a kerb strip across any side
/// that has no road.
/// </summary>
internal static class RoadNetworkBuilder
{
    private const float CrossingLength = 3f;
    private const float StripeWidth = 0.5f;
    private const float TurnSpeed = 7f;
    private const float UTurnSpeed = 4f;
    private const float DashLength = 3f, DashPeriod = 9f;
    private const float DeckThickness = 1.2f;
    private const float RailThickness = 0.3f, RailHeight = 1.1f;
    /// <summary>How far a bridge deck reaches onto each bank.</summary>
    private const float Abutment = 5f;
    private const float LampFromKerb = 0.6f;
    private const float Eps = 0.01f;

    private enum Turn { Straight, Right, Left, UTurn }

    private readonly record struct Arm(int Edge, bool AtStart, Vector2 OutDir);

    private sealed class Node
    {
        public Vector2 P;
        public readonly List<Arm> Arms = new();
        /// <summary>Half extents of the junction square and kerb widths of the roads running along Z (x) and X (z).</summary>
        public float Hx, Hz, Swx, Swz;
        public bool AlongZ(Arm a) => MathF.Abs(a.OutDir.Y) > 0.9f;
        public float Trim(Arm a) => AlongZ(a) ? Hz : Hx;
        public float KerbTrim(Arm a) => AlongZ(a) ? Hz + Swz : Hx + Swx;
    }

    private sealed class Edge
    {
        public required string Name;
        public required RoadProfile Profile;
        public required Vector2[] Centre;
        public required int A, B;
        public string? BridgeName;
        public int[] Fwd = Array.Empty<int>(), Bwd = Array.Empty<int>();
        public bool CrossingA, CrossingB;
        /// <summary>How this edge leaves its start junction and enters its end junction.</summary>
        public Arm ArmA, ArmB;
    }

    public static RoadNetwork Build(IReadOnlyList<(Vector2 Min, Vector2 Max)> kerbGaps)
    {
        var nodes = new List<Node>();
        var edges = new List<Edge>();
        BuildGraph(nodes, edges);
        foreach (Node n in nodes) SizeJunction(n, edges);

        var net = new RoadNetwork();
        BuildRoadLanes(net, nodes, edges);
        net.RoadLaneCount = net.Lanes.Count;
        var connectors = new List<int>[nodes.Count];
        for (int i = 0; i < nodes.Count; i++) connectors[i] = BuildConnectors(net, nodes[i], edges);

        for (int i = 0; i < nodes.Count; i++)
        {
            Node n = nodes[i];
            var segs = new List<int>();
            foreach (Arm a in n.Arms) segs.Add(a.Edge);
            net.Junctions.Add(new Junction(Polyline.To3(n.P, CityLayout.RoadHeight), new Vector2(n.Hx, n.Hz), segs.AsReadOnly(), connectors[i].AsReadOnly()));
            JunctionSurface(net, n, edges);
        }
        foreach (Edge e in edges)
        {
            EdgeSurface(net, e, nodes, kerbGaps);
            EdgeBridges(net, e);
            net.Segments.Add(new RoadSegment(
                e.Name, e.Profile.Class, Array.AsReadOnly(Array.ConvertAll(e.Centre, p => Polyline.To3(p, CityLayout.RoadHeight))),
                e.A, e.B, e.Profile.HalfWidth, e.Profile.SidewalkWidth, Array.AsReadOnly(e.Fwd), Array.AsReadOnly(e.Bwd)));
        }
        return net;
    }

    // ------------------------------------------------------------------ graph

    private static void BuildGraph(List<Node> nodes, List<Edge> edges)
    {
        var lookup = new Dictionary<(int, int), int>();
        int NodeAt(Vector2 p)
        {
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
                    foreach (Span os in other.Spans)
                        if (line.At >= os.From - Eps && line.At <= os.To + Eps) { along.Add(other.At); break; }
                }
                along.Sort();
                if (!line.IsRing)
                {
                    // A span that runs past its last crossing ends in a dead end (traffic turns round there).
                    if (along.Count == 0 || along[0] > span.From + Eps) along.Insert(0, span.From);
                    if (along[^1] < span.To - Eps) along.Add(span.To);
                }
                if (along.Count < 2) throw new InvalidOperationException($"{line.Name} span {span} has fewer than two junctions");
                var ids = new List<int>();
                foreach (float a in along) ids.Add(NodeAt(PointOn(line, a)));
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

    public static Vector2 PointOn(RoadLine line, float along) =>
        line.Axis == LineAxis.ConstantX ? new Vector2(line.At, along) : new Vector2(along, line.At);

    private static void SizeJunction(Node n, List<Edge> edges)
    {
        foreach (Arm a in n.Arms)
        {
            RoadProfile s = edges[a.Edge].Profile;
            if (n.AlongZ(a)) { n.Hx = MathF.Max(n.Hx, s.HalfWidth); n.Swx = MathF.Max(n.Swx, s.SidewalkWidth); }
            else if (MathF.Abs(a.OutDir.X) > 0.9f) { n.Hz = MathF.Max(n.Hz, s.HalfWidth); n.Swz = MathF.Max(n.Swz, s.SidewalkWidth); }
            else throw new InvalidOperationException($"road {edges[a.Edge].Name} meets the junction at {n.P} off the grid");
        }
        if (n.Hx == 0f) { n.Hx = n.Hz; n.Swx = n.Swz; }
        if (n.Hz == 0f) { n.Hz = n.Hx; n.Swz = n.Swx; }
    }

    private static (Node A, Node B) Ends(Edge e, List<Node> nodes) => (nodes[e.A], nodes[e.B]);

    // ------------------------------------------------------------------ lanes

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

    // ------------------------------------------------------------------ surfaces

    private static void JunctionSurface(RoadNetwork net, Node n, List<Edge> edges)
    {
        net.Roads.Add(new RoadPiece(Polyline.To3(n.P, CityLayout.RoadHeight), new Vector2(n.Hx, n.Hz), 0f, RoadKind.Intersection));
        bool px = false, mx = false, pz = false, mz = false;
        foreach (Arm a in n.Arms)
        {
            if (a.OutDir.X > 0.9f) px = true;
            else if (a.OutDir.X < -0.9f) mx = true;
            else if (a.OutDir.Y > 0.9f) pz = true;
            else mz = true;
        }
        var cornerHalf = new Vector2(n.Swx, n.Swz) * 0.5f;
        foreach (int sx in new[] { -1, 1 })
            foreach (int sz in new[] { -1, 1 })
                Kerb(net, n.P + new Vector2(sx * (n.Hx + n.Swx * 0.5f), sz * (n.Hz + n.Swz * 0.5f)), cornerHalf, 0f);
        if (!px) Kerb(net, n.P + new Vector2(n.Hx + n.Swx * 0.5f, 0f), new Vector2(n.Swx * 0.5f, n.Hz), 0f);
        if (!mx) Kerb(net, n.P - new Vector2(n.Hx + n.Swx * 0.5f, 0f), new Vector2(n.Swx * 0.5f, n.Hz), 0f);
        if (!pz) Kerb(net, n.P + new Vector2(0f, n.Hz + n.Swz * 0.5f), new Vector2(n.Hx, n.Swz * 0.5f), 0f);
        if (!mz) Kerb(net, n.P - new Vector2(0f, n.Hz + n.Swz * 0.5f), new Vector2(n.Hx, n.Swz * 0.5f), 0f);

        // Zebra crossings on every arm of a junction an avenue runs through.
        if (n.Arms.Count < 3) return;
        bool avenue = false;
        foreach (Arm a in n.Arms) avenue |= edges[a.Edge].Profile.Class == RoadClass.Avenue;
        if (!avenue) return;
        foreach (Arm a in n.Arms)
        {
            Edge e = edges[a.Edge];
            if (Polyline.Length(e.Centre) < 2f * (MathF.Max(n.Hx, n.Hz) + CrossingLength) + 20f) continue;
            if (a.AtStart) e.CrossingA = true; else e.CrossingB = true;
            float hw = e.Profile.HalfWidth;
            Vector2 c = n.P + a.OutDir * (n.Trim(a) + 0.5f + CrossingLength * 0.5f);
            Vector2 side = Polyline.RightOf(a.OutDir);
            float yaw = Polyline.YawOf(a.OutDir);
            for (float u = -hw + 0.5f; u < hw; u += 1f)
                net.Markings.Add(new RoadPiece(Polyline.To3(c + side * u, CityLayout.MarkingHeight), new Vector2(StripeWidth * 0.5f, CrossingLength * 0.5f), yaw, RoadKind.Crossing));
        }
    }

    private static void Kerb(RoadNetwork net, Vector2 c, Vector2 half, float yaw) =>
        net.Sidewalks.Add(new RoadPiece(Polyline.To3(c, CityLayout.KerbHeight), half, yaw, RoadKind.Sidewalk));

    private static void EdgeSurface(RoadNetwork net, Edge e, List<Node> nodes, IReadOnlyList<(Vector2 Min, Vector2 Max)> gaps)
    {
        (Node a, Node b) = Ends(e, nodes);
        Arm armA = e.ArmA, armB = e.ArmB;
        float hw = e.Profile.HalfWidth, sw = e.Profile.SidewalkWidth;

        Vector2[] carriage = Polyline.Trim(e.Centre, a.Trim(armA), b.Trim(armB));
        Polyline.Strips(carriage, hw, (c, h, yaw) => net.Roads.Add(new RoadPiece(Polyline.To3(c, CityLayout.RoadHeight), h, yaw, RoadKind.Asphalt)));

        Vector2[] kerbLine = Polyline.Trim(e.Centre, a.KerbTrim(armA), b.KerbTrim(armB));
        foreach (int side in new[] { -1, 1 })
        {
            Vector2[] walk = Polyline.Offset(kerbLine, side * (hw + sw * 0.5f));
            Polyline.Strips(walk, sw * 0.5f, (c, h, yaw) => KerbWithGaps(net, c, h, yaw, gaps));
            Lamps(net, e, Polyline.Offset(kerbLine, side * (hw + LampFromKerb)), side, gaps);
        }

        float markA = a.Trim(armA) + (e.CrossingA ? CrossingLength + 1.5f : 1f);
        float markB = b.Trim(armB) + (e.CrossingB ? CrossingLength + 1.5f : 1f);
        if (Polyline.Length(e.Centre) - markA - markB < DashPeriod) return;
        Vector2[] mark = Polyline.Trim(e.Centre, markA, markB);
        if (e.Profile.LanesPerDirection == 1) Dashes(net, mark);
        else
        {
            Polyline.Strips(mark, 0.12f, (c, h, yaw) => net.Markings.Add(new RoadPiece(Polyline.To3(c, CityLayout.MarkingHeight), h, yaw, RoadKind.LaneMarking)));
            for (int lane = 1; lane < e.Profile.LanesPerDirection; lane++)
                foreach (int side in new[] { -1, 1 })
                    Dashes(net, Polyline.Offset(mark, side * lane * CityLayout.LaneWidth));
        }
    }

    private static void KerbWithGaps(RoadNetwork net, Vector2 c, Vector2 half, float yaw, IReadOnlyList<(Vector2 Min, Vector2 Max)> gaps)
    {
        Vector2 d = Polyline.DirOf(yaw);
        Vector2 s = c - d * half.Y, e = c + d * half.Y;
        var keep = new List<(float, float)> { (0f, 1f) };
        foreach ((Vector2 min, Vector2 max) in gaps)
        {
            if (!Polyline.Clip(s, e, min, max, out float t0, out float t1)) continue;
            var next = new List<(float, float)>();
            foreach ((float a, float b) in keep)
            {
                if (t0 > a) next.Add((a, MathF.Min(b, t0)));
                if (t1 < b) next.Add((MathF.Max(a, t1), b));
            }
            keep = next;
        }
        foreach ((float a, float b) in keep)
        {
            if (b - a <= 1e-4f) continue;
            Vector2 pa = Vector2.Lerp(s, e, a), pb = Vector2.Lerp(s, e, b);
            Kerb(net, (pa + pb) * 0.5f, new Vector2(half.X, Vector2.Distance(pa, pb) * 0.5f), yaw);
        }
    }

    private static void Dashes(RoadNetwork net, Vector2[] pts)
    {
        float length = Polyline.Length(pts);
        for (float s = 1f; s + DashLength <= length; s += DashPeriod)
        {
            Polyline.Sample(pts, s + DashLength * 0.5f, out Vector2 p, out Vector2 d);
            net.Markings.Add(new RoadPiece(Polyline.To3(p, CityLayout.MarkingHeight), new Vector2(0.075f, DashLength * 0.5f), Polyline.YawOf(d), RoadKind.LaneMarking));
        }
    }

    private static void Lamps(RoadNetwork net, Edge e, Vector2[] line, int side, IReadOnlyList<(Vector2 Min, Vector2 Max)> gaps)
    {
        float spacing = e.Profile.LampSpacing;
        float length = Polyline.Length(line);
        // Streets stagger their two sides; avenues light both sides together.
        float start = e.Profile.LanesPerDirection == 1 && side > 0 ? spacing : spacing * 0.5f;
        for (float s = start; s < length - 2f; s += e.Profile.LanesPerDirection == 1 ? spacing * 2f : spacing)
        {
            Polyline.Sample(line, s, out Vector2 p, out Vector2 d);
            bool blocked = false;
            foreach ((Vector2 min, Vector2 max) in gaps)
                blocked |= p.X > min.X - 1f && p.X < max.X + 1f && p.Y > min.Y - 1f && p.Y < max.Y + 1f;
            if (blocked) continue;
            Vector2 toRoad = -side * Polyline.RightOf(d);
            net.Lamps.Add(new StreetLamp(Polyline.To3(p, CityLayout.KerbHeight), e.Profile.LampHeight, Polyline.YawOf(toRoad)));
        }
    }

    private static void EdgeBridges(RoadNetwork net, Edge e)
    {
        float hw = e.Profile.HalfWidth, sw = e.Profile.SidewalkWidth;
        float deckHalf = hw + sw + RailThickness;
        for (int i = 1; i < e.Centre.Length; i++)
        {
            Vector2 a = e.Centre[i - 1], b = e.Centre[i];
            float len = Vector2.Distance(a, b);
            Vector2 d = (b - a) / len;
            foreach (WaterPlan w in CityLayout.Water)
            {
                if (!Polyline.Clip(a, b, w.Min, w.Max, out float t0, out float t1)) continue;
                float w0 = t0 * len, w1 = t1 * len;
                float s0 = MathF.Max(0f, w0 - Abutment), s1 = MathF.Min(len, w1 + Abutment);
                Vector2 mid = a + d * ((s0 + s1) * 0.5f);
                float half = (s1 - s0) * 0.5f, yaw = Polyline.YawOf(d);
                Vector2 right = Polyline.RightOf(d);
                var rails = new List<Box>();
                foreach (int side in new[] { -1, 1 })
                    rails.Add(new Box(Polyline.To3(mid + right * side * (deckHalf - RailThickness * 0.5f), CityLayout.RoadHeight + RailHeight * 0.5f),
                        new Vector3(RailThickness, RailHeight, 2f * half), yaw));
                var piers = new List<Box>();
                float bed = CityLayout.WaterSurfaceY - CityLayout.WaterDepth, underside = CityLayout.RoadHeight - DeckThickness;
                int count = Math.Max(1, (int)((w1 - w0) / 20f));
                for (int k = 1; k <= count; k++)
                {
                    Vector2 p = a + d * (w0 + (w1 - w0) * k / (count + 1));
                    piers.Add(new Box(Polyline.To3(p, (bed + underside) * 0.5f), new Vector3(2f * deckHalf - 2f, underside - bed, 2.5f), yaw));
                }
                net.Bridges.Add(new Bridge(e.BridgeName ?? e.Name + " Bridge",
                    Polyline.To3(mid, CityLayout.RoadHeight - DeckThickness * 0.5f), new Vector2(deckHalf, half), yaw, DeckThickness,
                    rails.AsReadOnly(), piers.AsReadOnly()));
            }
        }
    }
}
