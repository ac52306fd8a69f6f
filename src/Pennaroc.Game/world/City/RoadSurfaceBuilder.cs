/*
 * Turns road graph nodes and edges into flat rectangles and boxes appended to the lists of a
 * shared RoadNetwork. JunctionSurface handles one node, EdgeSurface the carriageway, pavements,
 * lamps and lane lines of one edge, and EdgeBridges its water crossings. JunctionSurface must run
 * for both end nodes before EdgeSurface runs for the edge between them, because it sets the
 * CrossingA and CrossingB flags that tell EdgeSurface where lane lines may start. Nothing is
 * cleared or checked for duplicates, so a second call for the same node or edge lays its pieces
 * twice. In the Vector2 values here, Y holds the world's z.
 */
using System.Numerics;

using static Pennaroc.Game.World.City.RoadGraph;

namespace Pennaroc.Game.World.City;

/// <summary>
/// What a player sees of the roads: carriageway and junction squares, kerbs (with a kerb strip across any side of a
/// junction that has no road, and gaps where a yard opens onto the street), lane lines, zebra crossings, street
/// lamps and bridges over the water.
/// </summary>
internal static class RoadSurfaceBuilder
{
    private const float CrossingLength = 3f;
    private const float StripeWidth = 0.5f;
    /// <summary>
    /// Dashes start 9 apart and are 3 long, which leaves 6 clear between them.
    /// </summary>
    private const float DashLength = 3f, DashPeriod = 9f;
    private const float DeckThickness = 1.2f;
    private const float RailThickness = 0.3f, RailHeight = 1.1f;
    /// <summary>How far a bridge deck reaches onto each bank.</summary>
    private const float Abutment = 5f;
    private const float LampFromKerb = 0.6f;

    /// <summary>
    /// Expects arms along the x or z axis: an arm that matches none of the first three direction
    /// tests is taken as running towards minus z.
    /// </summary>
    public static void JunctionSurface(RoadNetwork net, Node n, List<Edge> edges)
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
        // Half the size of a corner block, which fills the square between the pavements of two
        // neighbouring sides. On a side without an arm the closing pavement butts against the
        // block, so only sides with an arm get a stone there.
        var cornerHalf = new Vector2(n.Swx, n.Swz) * 0.5f;
        foreach (int sx in new[] { -1, 1 })
            foreach (int sz in new[] { -1, 1 })
            {
                var corner = n.P + new Vector2(sx * (n.Hx + n.Swx * 0.5f), sz * (n.Hz + n.Swz * 0.5f));
                Kerb(net, corner, cornerHalf, 0f);
                // A corner meets the carriageway of the arm beside it on each side, where there is an arm.
                if (sz > 0 ? pz : mz) KerbStone(net, new Vector2(n.P.X + sx * n.Hx, corner.Y), n.Swz * 0.5f, new Vector2(-sx, 0f));
                if (sx > 0 ? px : mx) KerbStone(net, new Vector2(corner.X, n.P.Y + sz * n.Hz), n.Swx * 0.5f, new Vector2(0f, -sz));
            }
        if (!px) ClosingKerb(net, n.P + new Vector2(n.Hx + n.Swx * 0.5f, 0f), new Vector2(n.Swx * 0.5f, n.Hz), new Vector2(-1f, 0f));
        if (!mx) ClosingKerb(net, n.P - new Vector2(n.Hx + n.Swx * 0.5f, 0f), new Vector2(n.Swx * 0.5f, n.Hz), new Vector2(1f, 0f));
        if (!pz) ClosingKerb(net, n.P + new Vector2(0f, n.Hz + n.Swz * 0.5f), new Vector2(n.Hx, n.Swz * 0.5f), new Vector2(0f, -1f));
        if (!mz) ClosingKerb(net, n.P - new Vector2(0f, n.Hz + n.Swz * 0.5f), new Vector2(n.Hx, n.Swz * 0.5f), new Vector2(0f, 1f));

        // Zebra crossings on every arm of a junction an avenue runs through.
        if (n.Arms.Count < 3) return;
        bool avenue = false;
        foreach (Arm a in n.Arms) avenue |= edges[a.Edge].Profile.Class == RoadClass.Avenue;
        if (!avenue) return;
        foreach (Arm a in n.Arms)
        {
            Edge e = edges[a.Edge];
            // An edge too short for a zebra at both ends gets none at this end. With a junction
            // half size of 8 the limit is 2 * (8 + 3) + 20 = 42.
            if (Polyline.Length(e.Centre) < 2f * (MathF.Max(n.Hx, n.Hz) + CrossingLength) + 20f) continue;
            // The flag belongs to the edge's own start or end, not to this junction; EdgeSurface
            // reads it to hold the lane lines back.
            if (a.AtStart) e.CrossingA = true; else e.CrossingB = true;
            float hw = e.Profile.HalfWidth;
            // The middle lies 2 past the arm's trim, so the stripes cover 0.5 to 3.5 beyond it.
            Vector2 c = n.P + a.OutDir * (n.Trim(a) + 0.5f + CrossingLength * 0.5f);
            Vector2 side = Polyline.RightOf(a.OutDir);
            float yaw = Polyline.YawOf(a.OutDir);
            // Stripes sit 1 apart with the first 0.5 in from the edge: a half width of 3.5 gives
            // offsets -3 to 3, seven stripes.
            for (float u = -hw + 0.5f; u < hw; u += 1f)
                net.Markings.Add(new RoadPiece(Polyline.To3(c + side * u, CityLayout.MarkingHeight),
                    new Vector2(StripeWidth * 0.5f, CrossingLength * 0.5f), yaw, RoadKind.Crossing));
        }
    }

    private static void Kerb(RoadNetwork net, Vector2 c, Vector2 half, float yaw) =>
        net.Sidewalks.Add(new RoadPiece(Polyline.To3(c, CityLayout.KerbHeight), half, yaw, RoadKind.Sidewalk));

    /// <summary>Pavement across a side of a junction that has no road, with its stone along the junction's edge.</summary>
    private static void ClosingKerb(RoadNetwork net, Vector2 c, Vector2 half, Vector2 toRoad)
    {
        Kerb(net, c, half, 0f);
        // The half size towards the road leads from the middle of the slab to its edge; the other
        // half size is the length of the stone.
        float depth = MathF.Abs(toRoad.X) > 0.5f ? half.X : half.Y;
        KerbStone(net, c + toRoad * depth, MathF.Abs(toRoad.X) > 0.5f ? half.Y : half.X, toRoad);
    }

    /// <summary>
    /// A kerb stone is a line, not an area: its yaw looks at the road, so X runs along the edge and
    /// the depth in Y is zero.
    /// </summary>
    private static void KerbStone(RoadNetwork net, Vector2 edgeMiddle, float halfLength, Vector2 toRoad) =>
        net.KerbStones.Add(new RoadPiece(Polyline.To3(edgeMiddle, CityLayout.KerbHeight), new Vector2(halfLength, 0f),
            Polyline.YawOf(toRoad), RoadKind.Sidewalk));

    /// <summary>
    /// Each end is cut back by its own node's trim, since the two junctions can differ in size.
    /// </summary>
    public static void EdgeSurface(RoadNetwork net, Edge e, List<Node> nodes, IReadOnlyList<(Vector2 Min, Vector2 Max)> gaps)
    {
        (Node a, Node b) = Ends(e, nodes);
        Arm armA = e.ArmA, armB = e.ArmB;
        float hw = e.Profile.HalfWidth, sw = e.Profile.SidewalkWidth;

        Vector2[] carriage = Polyline.Trim(e.Centre, a.Trim(armA), b.Trim(armB));
        Polyline.Strips(carriage, hw, (c, h, yaw) =>
            net.Roads.Add(new RoadPiece(Polyline.To3(c, CityLayout.RoadHeight), h, yaw, RoadKind.Asphalt)));

        Vector2[] kerbLine = Polyline.Trim(e.Centre, a.KerbTrim(armA), b.KerbTrim(armB));
        foreach (int side in new[] { -1, 1 })
        {
            Vector2[] walk = Polyline.Offset(kerbLine, side * (hw + sw * 0.5f));
            Polyline.Strips(walk, sw * 0.5f, (c, h, yaw) => KerbWithGaps(net, c, h, yaw, gaps, side));
            Lamps(net, e, Polyline.Offset(kerbLine, side * (hw + LampFromKerb)), side, gaps);
        }

        // Behind a zebra the lines begin 4.5 past the trim, 1 clear of its far edge at 3.5;
        // without one they begin 1 past it.
        float markA = a.Trim(armA) + (e.CrossingA ? CrossingLength + 1.5f : 1f);
        float markB = b.Trim(armB) + (e.CrossingB ? CrossingLength + 1.5f : 1f);
        // An edge with less than one dash period left between its ends gets no lane lines.
        if (Polyline.Length(e.Centre) - markA - markB < DashPeriod) return;
        Vector2[] mark = Polyline.Trim(e.Centre, markA, markB);
        if (e.Profile.LanesPerDirection == 1) Dashes(net, mark);
        else
        {
            Polyline.Strips(mark, 0.12f, (c, h, yaw) =>
                net.Markings.Add(new RoadPiece(Polyline.To3(c, CityLayout.MarkingHeight), h, yaw, RoadKind.LaneMarking)));
            for (int lane = 1; lane < e.Profile.LanesPerDirection; lane++)
                foreach (int side in new[] { -1, 1 })
                    Dashes(net, Polyline.Offset(mark, side * lane * CityLayout.LaneWidth));
        }
    }

    /// <param name="side">Which side of the road the pavement runs (+1 right of its direction): the stone goes on the other edge.</param>
    private static void KerbWithGaps(RoadNetwork net, Vector2 c, Vector2 half, float yaw, IReadOnlyList<(Vector2 Min, Vector2 Max)> gaps,
        int side)
    {
        Vector2 toRoad = -side * Polyline.RightOf(Polyline.DirOf(yaw));
        Vector2 d = Polyline.DirOf(yaw);
        Vector2 s = c - d * half.Y, e = c + d * half.Y;
        // Kept stretches are fractions of the pavement's length, and each gap cuts them further.
        // Gaps 0.4 to 0.6 and then 0.5 to 0.7 leave 0 to 0.4 and 0.7 to 1, so overlapping gaps and
        // any order work.
        var keep = new List<(float, float)> { (0f, 1f) };
        foreach ((Vector2 min, Vector2 max) in gaps)
        {
            // The test follows the pavement's middle line, so a yard that does not reach that line
            // leaves the pavement whole.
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
            // Drops empty slivers, such as those left where a gap meets the end of a stretch.
            if (b - a <= 1e-4f) continue;
            Vector2 pa = Vector2.Lerp(s, e, a), pb = Vector2.Lerp(s, e, b);
            Kerb(net, (pa + pb) * 0.5f, new Vector2(half.X, Vector2.Distance(pa, pb) * 0.5f), yaw);
            KerbStone(net, (pa + pb) * 0.5f + toRoad * half.X, Vector2.Distance(pa, pb) * 0.5f, toRoad);
        }
    }

    private static void Dashes(RoadNetwork net, Vector2[] pts)
    {
        float length = Polyline.Length(pts);
        // Only whole dashes are laid: a length of 13 takes two, from 1 to 4 and from 10 to 13.
        for (float s = 1f; s + DashLength <= length; s += DashPeriod)
        {
            Polyline.Sample(pts, s + DashLength * 0.5f, out Vector2 p, out Vector2 d);
            net.Markings.Add(new RoadPiece(Polyline.To3(p, CityLayout.MarkingHeight), new Vector2(0.075f, DashLength * 0.5f),
                Polyline.YawOf(d), RoadKind.LaneMarking));
        }
    }

    private static void Lamps(RoadNetwork net, Edge e, Vector2[] line, int side, IReadOnlyList<(Vector2 Min, Vector2 Max)> gaps)
    {
        // Must be above zero, or the loop below would never advance.
        float spacing = e.Profile.LampSpacing;
        float length = Polyline.Length(line);
        // Streets stagger their two sides; avenues light both sides together.
        float start = e.Profile.LanesPerDirection == 1 && side > 0 ? spacing : spacing * 0.5f;
        // With a spacing of 30, a single-lane street has lamps at 15, 75, 135 on the left and 30,
        // 90, 150 on the right; wider roads have 15, 45, 75 on both sides. None stands in the last
        // 2 of the line.
        for (float s = start; s < length - 2f; s += e.Profile.LanesPerDirection == 1 ? spacing * 2f : spacing)
        {
            Polyline.Sample(line, s, out Vector2 p, out Vector2 d);
            bool blocked = false;
            // Gaps are widened by 1 all round, and a lamp that falls inside one is left out, not
            // moved along.
            foreach ((Vector2 min, Vector2 max) in gaps)
                blocked |= p.X > min.X - 1f && p.X < max.X + 1f && p.Y > min.Y - 1f && p.Y < max.Y + 1f;
            if (blocked) continue;
            Vector2 toRoad = -side * Polyline.RightOf(d);
            net.Lamps.Add(new StreetLamp(Polyline.To3(p, CityLayout.KerbHeight), e.Profile.LampHeight, Polyline.YawOf(toRoad)));
        }
    }

    /// <summary>
    /// Works leg by leg, so water that spans a bend in the centreline gives one bridge per leg,
    /// under the same name. Neighbouring points must differ, because the direction is divided by
    /// their distance.
    /// </summary>
    public static void EdgeBridges(RoadNetwork net, Edge e)
    {
        float hw = e.Profile.HalfWidth, sw = e.Profile.SidewalkWidth;
        // The rails stand outside the pavements, on the extra width added here, with their outer
        // faces flush with the deck's edge.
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
                // The deck reaches onto the banks but not past the leg: water from 40 to 60 on a
                // leg of 100 gives a deck from 35 to 65.
                float s0 = MathF.Max(0f, w0 - Abutment), s1 = MathF.Min(len, w1 + Abutment);
                Vector2 mid = a + d * ((s0 + s1) * 0.5f);
                float half = (s1 - s0) * 0.5f, yaw = Polyline.YawOf(d);
                Vector2 right = Polyline.RightOf(d);
                var rails = new List<Box>();
                foreach (int side in new[] { -1, 1 })
                    rails.Add(new Box(Polyline.To3(mid + right * side * (deckHalf - RailThickness * 0.5f),
                        CityLayout.RoadHeight + RailHeight * 0.5f),
                        new Vector3(RailThickness, RailHeight, 2f * half), yaw));
                var piers = new List<Box>();
                float bed = CityLayout.WaterSurfaceY - CityLayout.WaterDepth, underside = CityLayout.RoadHeight - DeckThickness;
                // One pier per full 20 of water, and at least one. They divide the water, not the
                // deck, evenly: a width of 65 gets three, at 16.25, 32.5 and 48.75 from the bank.
                int count = Math.Max(1, (int)((w1 - w0) / 20f));
                for (int k = 1; k <= count; k++)
                {
                    Vector2 p = a + d * (w0 + (w1 - w0) * k / (count + 1));
                    // Box takes full sizes, unlike the half sizes of RoadPiece. The pier fills the
                    // height from bed to deck underside and stops 1 short of each deck edge.
                    piers.Add(new Box(Polyline.To3(p, (bed + underside) * 0.5f), new Vector3(2f * deckHalf - 2f, underside - bed, 2.5f),
                        yaw));
                }
                // A set BridgeName is used as it stands; the suffix goes only on the road's name.
                // The deck's middle lies half its thickness below road height, which puts its top
                // level with the road.
                net.Bridges.Add(new Bridge(e.BridgeName ?? e.Name + " Bridge",
                    Polyline.To3(mid, CityLayout.RoadHeight - DeckThickness * 0.5f), new Vector2(deckHalf, half), yaw, DeckThickness,
                    rails.AsReadOnly(), piers.AsReadOnly()));
            }
        }
    }
}
