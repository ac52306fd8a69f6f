/*
 * Turns the fixed plan plus a seed into a CityMap. Generate runs the steps in a strict order, each
 * one filling the shared CityParts: the station, then the road network, water, mission yards and
 * respawns, and last the seeded filling. A Placement wraps the same CityParts and keeps footprint
 * indexes beside it, so CityFill can offer candidates that are either recorded or turned down. The
 * seed reaches only CityFill and the finished map, so the planned parts come out alike for every
 * seed. A plan that breaks a checked rule throws instead of giving a partial city.
 */
using System.Numerics;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.World.City;

/// <summary>
/// Builds Pennaroc: the hand-placed plan in <see cref="CityLayout"/> (roads, water, landmarks, mission places) filled
/// with seeded buildings, trees and colours. The same seed always gives the same city.
/// </summary>
public static class CityGenerator
{
    private const float RailHeight = 1.1f, RailThickness = 0.2f, RailPiece = 20f;
    private const float TrafficEndClearance = 30f, TrafficSpacing = 25f;
    private const float PropAlong = 5f, PropBack = 2f;

    public static CityMap Generate(int seed)
    {
        if (CityLayout.Respawns.Length != 6) throw new InvalidOperationException("the plan needs six respawn points");

        // The station comes before the roads because the network builder needs the apron's gap as
        // input.
        FireStation station = PlaceStation(out (Vector2, Vector2) apronGap, out Footprint stationZone);
        RoadNetwork net = RoadNetworkBuilder.Build(new[] { apronGap });
        var parts = new CityParts { Net = net, Station = station };
        SignalLayout.Build(net, parts.Signals, parts.Arrows);
        parts.Paving.Add(station.Apron);
        foreach (DistrictPlan d in CityLayout.Districts) parts.Districts.Add(new District(d.Name, d.Kind, d.Min, d.Max));
        BuildWater(parts);

        // Placement copies roads, sidewalks, lamps, water and bank rails into its indexes when
        // constructed, so the network and BuildWater must be finished by now. Anything added to
        // those lists later would not block placement.
        var ctx = new Placement(parts);
        ctx.Reserve(stationZone);
        // Added without an overlap test: the station stands inside the zone reserved just above,
        // so TryAddBuilding would refuse it.
        ctx.AddBuilding(station.Building);
        PlaceSites(parts, ctx);
        PlaceRespawns(parts);
        // Paving holds the station apron and, only after PlaceSites, the yards. Indexing it
        // earlier would leave the yards out of the ground checks.
        foreach (RoadPiece p in parts.Paving) ctx.AddGround(Footprint.Of(p));

        // Buildings go before greenery because TryAddBuilding does not look at Clutter, where
        // trees and furniture are recorded, while the tree and furniture tests do look at
        // buildings. In the other order a building could land on a tree.
        CityFill.Buildings(seed, ctx);
        CityFill.Greenery(seed, ctx);
        TrafficSpots(parts);
        return new CityMap(seed, parts);
    }

    /// <summary>Unit ground vector of a side or heading.</summary>
    internal static Vector2 Dir(Towards t) => t switch
    {
        Towards.PlusX => Vector2.UnitX,
        Towards.MinusX => -Vector2.UnitX,
        Towards.PlusZ => Vector2.UnitY,
        _ => -Vector2.UnitY,
    };

    /// <summary>
    /// Returns the unit vector from the road towards the given side. A ConstantX road runs along Z,
    /// so only PlusX and MinusX are beside it; PlusZ would throw.
    /// </summary>
    private static Vector2 SideOf(RoadLine road, Towards side)
    {
        Vector2 d = Dir(side);
        bool across = road.Axis == LineAxis.ConstantX ? d.Y == 0f : d.X == 0f;
        if (!across) throw new InvalidOperationException($"{side} is along {road.Name}, not beside it");
        return d;
    }

    /// <summary>
    /// The counterpart of SideOf: accepts only directions the road runs in, so a ConstantX road
    /// takes PlusZ or MinusZ.
    /// </summary>
    private static Vector2 HeadingOf(RoadLine road, Towards heading)
    {
        Vector2 d = Dir(heading);
        bool along = road.Axis == LineAxis.ConstantX ? d.X == 0f : d.Y == 0f;
        if (!along) throw new InvalidOperationException($"{heading} crosses {road.Name}");
        return d;
    }

    /// <summary>Distance from a road's centre line to the middle of its kerb-side lane.</summary>
    private static float KerbLaneOffset(RoadProfile s) => s.HalfWidth - CityLayout.LaneWidth * 0.5f;

    // ------------------------------------------------------------------ fire station

    private static FireStation PlaceStation(out (Vector2, Vector2) apronGap, out Footprint zone)
    {
        RoadLine road = CityLayout.StationRoad;
        RoadProfile s = CityLayout.ProfileOf(road.Class);
        Vector2 toward = SideOf(road, CityLayout.StationSide);
        Vector2 across = Polyline.RightOf(toward);
        Vector2 c = RoadNetworkBuilder.PointOn(road, CityLayout.StationAlong);
        // Distances here are measured from the road's centre line outwards: carriageway edge, then
        // kerb (the sidewalk's far edge), then doors, one apron depth further on.
        float kerb = s.HalfWidth + s.SidewalkWidth;
        float doors = kerb + CityLayout.ApronDepth;
        float yawToRoad = Polyline.YawOf(-toward);

        // The apron starts at the carriageway edge, so the kerb is dropped across its width.
        Vector2 apronMid = c + toward * ((s.HalfWidth + doors) * 0.5f);
        var apron = new RoadPiece(Polyline.To3(apronMid, CityLayout.RoadHeight),
            new Vector2(CityLayout.ApronWidth * 0.5f, (doors - s.HalfWidth) * 0.5f), yawToRoad, RoadKind.Apron);
        // The gap spans the sidewalk with half a metre to spare on both sides. g0 and g1 are
        // opposite corners, but which one is smaller depends on the station's side, hence the Min
        // and Max below.
        Vector2 g0 = c + toward * (s.HalfWidth - 0.5f) - across * (CityLayout.ApronWidth * 0.5f);
        Vector2 g1 = c + toward * (kerb + 0.5f) + across * (CityLayout.ApronWidth * 0.5f);
        apronGap = (Vector2.Min(g0, g1), Vector2.Max(g0, g1));

        Vector2 hall = c + toward * (doors + CityLayout.StationDepth * 0.5f);
        var building = new Building(Polyline.To3(hall, 0f),
            new Vector3(CityLayout.StationWidth, CityLayout.StationHeight, CityLayout.StationDepth),
            yawToRoad, CityLayout.StationFacade, CityLayout.StationRoof, BuildingStyle.FireStation);

        // Reaches from the sidewalk's far edge to the back wall, which equals apron depth plus
        // station depth. The zone adds one metre all round, keeping the seeded filling off the
        // apron as well as the hall.
        float depth = doors + CityLayout.StationDepth - kerb;
        zone = new Footprint(c + toward * (kerb + depth * 0.5f), new Vector2(CityLayout.StationWidth * 0.5f + 1f, depth * 0.5f + 1f),
            yawToRoad);
        // Six metres in front of the doors, on the road side, facing the road.
        Vector2 spawn = c + toward * (doors - 6f);
        return new FireStation(building, apron, Polyline.To3(spawn, CityLayout.RoadHeight), yawToRoad);
    }

    // ------------------------------------------------------------------ water

    private static void BuildWater(CityParts parts)
    {
        foreach (WaterPlan w in CityLayout.Water)
            parts.Water.Add(new WaterArea(w.Name, w.Min, w.Max, CityLayout.WaterSurfaceY, CityLayout.WaterDepth, w.Railed));

        // Land starts as one square covering the map, and each water rectangle is cut out of every
        // piece left so far. Overlapping waters are fine, since the second cut finds only what the
        // first one left.
        var land = new List<(Vector2 Min, Vector2 Max)> { (new Vector2(-CityLayout.HalfSize), new Vector2(CityLayout.HalfSize)) };
        foreach (WaterPlan w in CityLayout.Water)
        {
            var next = new List<(Vector2, Vector2)>();
            foreach (var r in land) Subtract(r, (w.Min, w.Max), next);
            land = next;
        }
        foreach ((Vector2 min, Vector2 max) in land) parts.Land.Add(new LandArea(min, max));

        float bed = CityLayout.WaterSurfaceY - CityLayout.WaterDepth;
        foreach (WaterPlan w in CityLayout.Water)
            for (int side = 0; side < 4; side++)
            {
                bool alongX = side < 2;                       // sides 0,1 lie along X (fixed z); 2,3 along Z (fixed x)
                float sign = side % 2 == 0 ? -1f : 1f;          // which way the land is
                float fixedAt = alongX ? (sign < 0 ? w.Min.Y : w.Max.Y) : (sign < 0 ? w.Min.X : w.Max.X);
                // A side lying on the map's edge has no land beyond it, so it gets neither wall
                // nor railing.
                if (MathF.Abs(fixedAt) >= CityLayout.HalfSize - 0.01f) continue;
                float a0 = alongX ? w.Min.X : w.Min.Y, a1 = alongX ? w.Max.X : w.Max.Y;
                var shore = new List<(float, float)> { (a0, a1) };
                foreach (WaterPlan o in CityLayout.Water)
                {
                    if (o == w) continue;
                    // Looks half a metre outwards from this side. Where another water area covers
                    // that point there is open water instead of a bank, so that stretch is cut
                    // from the shore.
                    float probe = fixedAt + sign * 0.5f;
                    bool covers = alongX ? probe > o.Min.Y && probe < o.Max.Y : probe > o.Min.X && probe < o.Max.X;
                    if (covers) Cut(shore, alongX ? o.Min.X : o.Min.Y, alongX ? o.Max.X : o.Max.Y);
                }
                // Walls are one metre thick and centred half a metre outwards, so their face is
                // flush with the waterline. They are added before the bridge cuts below, so they
                // run on under the decks while the railings stop.
                foreach ((float s0, float s1) in shore)
                    parts.BankWalls.Add(ShoreBox(alongX, fixedAt + sign * 0.5f, s0, s1, (CityLayout.RoadHeight + bed) * 0.5f, 1f,
                        CityLayout.RoadHeight - bed));
                if (!w.Railed) continue;

                // Railings break for each bridge deck that crosses this shore.
                float railAt = fixedAt + sign * (RailThickness * 0.5f + 0.05f);
                foreach (Bridge br in parts.Net.Bridges)
                {
                    new Footprint(Polyline.Xz(br.DeckCentre), br.DeckHalfExtents, br.Yaw).Bounds(out Vector2 min, out Vector2 max);
                    // lo and hi are the deck's extent across the shore line. The cut applies only
                    // if the deck reaches the railing, within half a metre, and is widened by 0.3
                    // at each end.
                    float lo = alongX ? min.Y : min.X, hi = alongX ? max.Y : max.X;
                    if (railAt > lo - 0.5f && railAt < hi + 0.5f)
                        Cut(shore, (alongX ? min.X : min.Y) - 0.3f, (alongX ? max.X : max.Y) + 0.3f);
                }
                foreach ((float s0, float s1) in shore)
                    for (float s = s0; s < s1 - 0.05f; s += RailPiece)
                        parts.BankRails.Add(ShoreBox(alongX, railAt, s, MathF.Min(s + RailPiece, s1),
                            CityLayout.RoadHeight + RailHeight * 0.5f, RailThickness, RailHeight));
            }
    }

    private static Box ShoreBox(bool alongX, float at, float s0, float s1, float y, float thickness, float height)
    {
        float mid = (s0 + s1) * 0.5f, len = s1 - s0;
        return alongX
            ? new Box(new Vector3(mid, y, at), new Vector3(len, height, thickness), 0f)
            : new Box(new Vector3(at, y, mid), new Vector3(thickness, height, len), 0f);
    }

    /// <summary>
    /// Removes lo to hi from each interval in place. Cutting 40 to 60 out of (0, 100) leaves (0,
    /// 40) and (60, 100); an interval that only touches the cut stays whole.
    /// </summary>
    private static void Cut(List<(float, float)> intervals, float lo, float hi)
    {
        // Runs backwards so that removing and inserting at i does not shift the entries still to
        // be visited.
        for (int i = intervals.Count - 1; i >= 0; i--)
        {
            (float a, float b) = intervals[i];
            if (hi <= a || lo >= b) continue;
            intervals.RemoveAt(i);
            // The upper part goes in first, then the lower part at the same index, which keeps the
            // list in ascending order.
            if (hi < b) intervals.Insert(i, (hi, b));
            if (lo > a) intervals.Insert(i, (a, lo));
        }
    }

    /// <summary>
    /// Adds to output what is left of r, as up to four rectangles that do not overlap. With r from
    /// (0,0) to (10,10) and a hole from (4,3) to (6,20), the hole is clipped to (6,10), leaving
    /// (0,0)-(10,3), (0,3)-(4,10) and (6,3)-(10,10).
    /// </summary>
    private static void Subtract((Vector2 Min, Vector2 Max) r, (Vector2 Min, Vector2 Max) hole, List<(Vector2, Vector2)> output)
    {
        Vector2 hMin = Vector2.Max(r.Min, hole.Min), hMax = Vector2.Min(r.Max, hole.Max);
        if (hMin.X >= hMax.X || hMin.Y >= hMax.Y) { output.Add(r); return; }
        if (hMin.Y > r.Min.Y) output.Add((r.Min, new Vector2(r.Max.X, hMin.Y)));
        if (hMax.Y < r.Max.Y) output.Add((new Vector2(r.Min.X, hMax.Y), r.Max));
        // The low and high Y strips above take the full width, so the side pieces span only the
        // hole's own Y range.
        if (hMin.X > r.Min.X) output.Add((new Vector2(r.Min.X, hMin.Y), new Vector2(hMin.X, hMax.Y)));
        if (hMax.X < r.Max.X) output.Add((new Vector2(hMax.X, hMin.Y), new Vector2(r.Max.X, hMax.Y)));
    }

    // ------------------------------------------------------------------ missions and respawns

    private static void PlaceSites(CityParts parts, Placement ctx)
    {
        // The fire missions' yards, from the mission catalog: mission 1 first.
        for (int i = 0; i < MissionCatalog.All.Length; i++)
        {
            // Other mission kinds are skipped but still use up a number, since number comes from
            // the catalog index.
            if (MissionCatalog.All[i].Kind is not FireMission { Site: var site }) continue;
            RoadProfile s = CityLayout.ProfileOf(site.Road.Class);
            Vector2 toward = SideOf(site.Road, site.Side);
            // For a yard towards (1, 0) this gives (0, -1), and RightOf turns that back into (1,
            // 0). NearestSpot needs it to choose the lane on the yard's side.
            Vector2 heading = new(toward.Y, -toward.X); // the direction whose right-hand side is the yard
            Vector2 c = RoadNetworkBuilder.PointOn(site.Road, site.Along);
            Vector2 fire = c + toward * (s.HalfWidth + s.SidewalkWidth + CityLayout.YardSize * 0.5f);
            Vector2 arrival = c + toward * KerbLaneOffset(s);
            float yaw = Polyline.YawOf(-toward);
            var yard = new RoadPiece(Polyline.To3(fire, CityLayout.RoadHeight), new Vector2(CityLayout.YardSize * 0.5f), yaw,
                RoadKind.Yard);
            parts.Paving.Add(yard);
            ctx.Reserve(new Footprint(fire, new Vector2(CityLayout.YardSize * 0.5f + 1f), yaw));

            int number = i + 1;
            string district = "Outskirts";
            // Bounds are inclusive and the first match wins, so the order of the plan's districts
            // decides on a shared border.
            foreach (DistrictPlan d in CityLayout.Districts)
                if (fire.X >= d.Min.X && fire.X <= d.Max.X && fire.Y >= d.Min.Y && fire.Y <= d.Max.Y) { district = d.Name; break; }
            parts.Sites.Add(new MissionSite(number, district, site.Place, Polyline.To3(fire, 0f),
                Polyline.To3(arrival, CityLayout.RoadHeight),
                yaw, NearestSpot(parts.Net, arrival, heading)));
            // A negative PropFor means the mission has no prop point.
            if (FireMissions.PropFor(number) >= 0)
            {
                Vector2 prop = fire + heading * PropAlong + toward * PropBack;
                parts.Props.Add(new PropPoint(number, Polyline.To3(prop, 0f), yaw));
            }
        }
        // Orders the points by their PropFor value instead of by mission number, so a point's
        // place in the list follows the prop table.
        parts.Props.Sort((a, b) => FireMissions.PropFor(a.MissionNumber).CompareTo(FireMissions.PropFor(b.MissionNumber)));
        if (parts.Props.Count != CityMap.PropPointCount)
            throw new InvalidOperationException($"prop table does not give {CityMap.PropPointCount} points");
    }

    private static void PlaceRespawns(CityParts parts)
    {
        foreach (RespawnPlan r in CityLayout.Respawns)
        {
            RoadProfile s = CityLayout.ProfileOf(r.Road.Class);
            Vector2 heading = HeadingOf(r.Road, r.Heading);
            // Here the heading is given and the side derived, the reverse of PlaceSites: the point
            // lies right of the heading, in the kerb-side lane.
            Vector2 p = RoadNetworkBuilder.PointOn(r.Road, r.Along) + Polyline.RightOf(heading) * KerbLaneOffset(s);
            parts.Respawns.Add(new RespawnPoint(Polyline.To3(p, CityLayout.RoadHeight), Polyline.YawOf(heading),
                NearestSpot(parts.Net, p, heading)));
        }
    }

    /// <summary>The closest point on a road lane running the given way.</summary>
    private static LaneSpot NearestSpot(RoadNetwork net, Vector2 p, Vector2 heading)
    {
        var best = new LaneSpot(-1, 0f);
        float bestDist = float.MaxValue;
        // Only the first RoadLaneCount entries of Lanes are searched; later ones are never
        // returned.
        for (int id = 0; id < net.RoadLaneCount; id++)
        {
            Lane lane = net.Lanes[id];
            for (int i = 1; i < lane.Points.Length; i++)
            {
                Vector2 a = Polyline.Xz(lane.Points[i - 1]), b = Polyline.Xz(lane.Points[i]);
                // A dot product of 0.9 allows about 26 degrees of deviation, which rejects
                // oncoming and crossing lanes but accepts gentle bends.
                if (Vector2.Dot(Vector2.Normalize(b - a), heading) < 0.9f) continue;
                float d = Polyline.DistanceToSegment(p, a, b, out float t);
                if (d >= bestDist) continue;
                bestDist = d;
                // Converts the position within the segment into distance along the lane: t = 0.25
                // between cumulative lengths 100 and 140 gives 110.
                best = new LaneSpot(id, lane.CumulativeLength[i - 1] + t * (lane.CumulativeLength[i] - lane.CumulativeLength[i - 1]));
            }
        }
        // Being over a metre from the nearest matching lane counts as a plan error, so a moved
        // site or respawn must still sit on a lane.
        if (best.Lane < 0 || bestDist > 1f) throw new InvalidOperationException($"no lane runs through {p}");
        return best;
    }

    /// <summary>
    /// Lists possible traffic positions, keeping 30 m clear at both lane ends. A 100 m lane gives
    /// spots at 30 and 55; one shorter than 60 m gives none.
    /// </summary>
    private static void TrafficSpots(CityParts parts)
    {
        RoadNetwork net = parts.Net;
        for (int id = 0; id < net.RoadLaneCount; id++)
        {
            float length = net.Lanes[id].Length;
            for (float s = TrafficEndClearance; s <= length - TrafficEndClearance; s += TrafficSpacing)
                parts.TrafficSpots.Add(new LaneSpot(id, s));
        }
    }
}

/// <summary>Overlap bookkeeping while filling the city, so nothing is placed on a road, in the water or on something else.</summary>
internal sealed class Placement
{
    public readonly CityParts Parts;
    public readonly FootprintIndex Ground = new();
    public readonly FootprintIndex Water = new();
    public readonly FootprintIndex Reserved = new();
    public readonly FootprintIndex BuildingIndex = new();
    public readonly FootprintIndex Clutter = new();

    public Placement(CityParts parts)
    {
        Parts = parts;
        foreach (RoadPiece p in parts.Net.Roads) Ground.Add(Footprint.Of(p));
        foreach (RoadPiece p in parts.Net.Sidewalks) Ground.Add(Footprint.Of(p));
        foreach (WaterArea w in parts.Water) Water.Add(Footprint.FromMinMax(w.Min, w.Max));
        foreach (StreetLamp l in parts.Net.Lamps) Clutter.Add(new Footprint(Polyline.Xz(l.Position), new Vector2(0.5f), 0f));
        foreach (Box r in parts.BankRails) Clutter.Add(Footprint.Of(r));
    }

    /// <summary>
    /// Blocks an area for later TryAdd calls without adding anything to the city itself.
    /// </summary>
    public void Reserve(in Footprint f) => Reserved.Add(f);
    public void AddGround(in Footprint f) => Ground.Add(f);

    /// <summary>
    /// Does no checks. Buildings must be added through here and not straight to Parts, or later
    /// candidates would not see them.
    /// </summary>
    public void AddBuilding(in Building b)
    {
        Parts.Buildings.Add(b);
        BuildingIndex.Add(Footprint.Of(b));
    }

    /// <summary>
    /// Places the building only if every test passes, and otherwise changes nothing. Clearances
    /// differ by obstacle: 0.5 m to ground, 1 m to water, 0.2 m to other buildings, while touching
    /// a reserved zone is allowed.
    /// </summary>
    public bool TryAddBuilding(in Building b)
    {
        Footprint f = Footprint.Of(b);
        if (!InsideMap(f) || Ground.AnyOverlap(f, 0.5f) || Water.AnyOverlap(f, 1f) || Reserved.AnyOverlap(f, 0f)
            || BuildingIndex.AnyOverlap(f, 0.2f)) return false;
        AddBuilding(b);
        return true;
    }

    public bool TryAddTree(in Tree t)
    {
        Vector2 p = Polyline.Xz(t.Position);
        // Only this 2 m square is tested against roads and paving, so a crown may hang over a
        // sidewalk while the trunk may not stand on it.
        var trunk = new Footprint(p, new Vector2(1f), 0f);
        var crown = new Footprint(p, new Vector2(t.CrownRadius * 0.8f), 0f);
        if (!InsideMap(crown) || Ground.AnyOverlap(trunk, 0f) || Water.AnyOverlap(crown, 0.5f) || Reserved.AnyOverlap(crown, 0f)
            || BuildingIndex.AnyOverlap(crown, 0.3f)
                || Clutter.AnyOverlap(new Footprint(p, new Vector2(t.CrownRadius * 0.6f), 0f), 0f)) return false;
        Parts.Trees.Add(t);
        // Recorded at 60% of the crown radius, the same size as tested above, so neighbouring
        // crowns can interlock. Two upright squares for 5 m crowns need 6 m between centres along
        // X or Z.
        Clutter.Add(new Footprint(p, new Vector2(t.CrownRadius * 0.6f), 0f));
        return true;
    }

    public bool TryAddFurniture(in Furniture f)
    {
        Vector2 p = Polyline.Xz(f.Position);
        // A fixed 2 by 1 m box turned by the item's yaw stands in for every kind of furniture.
        var box = new Footprint(p, new Vector2(1f, 0.5f), f.Yaw);
        if (!InsideMap(box) || Ground.AnyOverlap(box, 0.3f) || Water.AnyOverlap(box, 0.5f) || Reserved.AnyOverlap(box, 0f)
            || BuildingIndex.AnyOverlap(box, 0.5f) || Clutter.AnyOverlap(box, 0.3f)) return false;
        Parts.Furniture.Add(f);
        Clutter.Add(box);
        return true;
    }

    /// <summary>
    /// Tests the axis-aligned bounds, so a rotated footprint must fit with its corners, at least a
    /// metre inside the map's edge.
    /// </summary>
    private static bool InsideMap(in Footprint f)
    {
        f.Bounds(out Vector2 min, out Vector2 max);
        float h = CityLayout.HalfSize - 1f;
        return min.X > -h && min.Y > -h && max.X < h && max.Y < h;
    }
}
