/*
 * Builds the whole town once as plain lists of rectangles, boxes and points, plus a lane graph for
 * traffic. Generate creates the city and runs Build, which first decides the use of each block,
 * then lays roads and water, fills the blocks, joins the lanes and finally places the mission
 * sites. The steps share the Blocks table and one random generator, so both their order and the
 * number of draws each one takes shape the result. Block (c, r) lies between street lines c and c
 * + 1 and rows r and r + 1, with X growing to the east and Z to the north. After generation,
 * IsOverWater answers queries from the stored water rectangles.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.World.Roads;

namespace Pennaroc.Game.World.Grid;

public enum BlockUse { Buildings, Park, River, Station }

/// <summary>
/// BaseCentre is the middle of the footprint at ground level; Size is width along X, height, then
/// depth along Z.
/// </summary>
public readonly record struct CityBuilding(Vector3 BaseCentre, Vector3 Size, float Yaw, Rgba Facade, Rgba Roof);
public readonly record struct CityTree(Vector3 Position, float Height, float Crown, Rgba Colour);
/// <summary>
/// A flat rectangle aligned to the axes: HalfExtents.X runs along world X and HalfExtents.Y along
/// world Z.
/// </summary>
public readonly record struct CityRect(Vector3 Centre, Vector2 HalfExtents);
public readonly record struct CitySite(string Place, string District, Vector3 FirePoint, Vector3 ArrivalPoint, float Yaw, Vector3 PropPoint);

/// <summary>
/// Pennaroc laid out on a grid of streets 120 m apart, crossed east to west by the river Pen with bridges on every
/// street. All numbers that shape the town are at the top. The generator is seeded, so a seed always gives the same
/// town; landmarks (the fire station, the river) are placed by hand.
/// </summary>
public sealed class GridCity
{
    public const int Lines = 13;             // streets each way
    public const float Spacing = 120f;       // metres between street centre lines
    public const float RoadHalfWidth = 6f;   // two lanes, one each way
    /// <summary>
    /// Half of RoadHalfWidth, so a lane's line runs down the middle of its own side of the street;
    /// change the two together.
    /// </summary>
    public const float LaneOffset = 3f;
    public const float Kerb = 3.5f;          // sidewalk width
    public const int RiverRow = 4;           // the river fills the blocks between street rows 4 and 5 (from the south)
    public const float WaterLevel = -1.6f;
    public const float SpeedLimit = 13.5f;   // ~50 km/h
    public static readonly (int col, int row) StationBlock = (6, 6);

    public static float Coord(int i) => (i - (Lines - 1) / 2f) * Spacing;
    public static float Extent => Coord(Lines - 1) + RoadHalfWidth;

    public List<CityRect> Roads { get; } = new();
    public List<CityRect> Sidewalks { get; } = new();
    public List<CityRect> Parks { get; } = new();
    public List<CityRect> WaterAreas { get; } = new();
    public List<CityRect> BridgeDecks { get; } = new();
    public List<CityBuilding> Buildings { get; } = new();
    public List<CityTree> Trees { get; } = new();
    public List<Vector3> Lamps { get; } = new();
    public List<CitySite> Sites { get; } = new();
    public List<Vector3> RespawnPoints { get; } = new();
    public Vector3 StationSpawn { get; private set; }
    public float StationYaw { get; private set; }
    /// <summary>
    /// Held only here and not added to Buildings, so code that walks Buildings does not meet the
    /// station.
    /// </summary>
    public CityBuilding Station { get; private set; }
    /// <summary>
    /// Null until BuildLanes has run, so it can be read only on a city that came from Generate.
    /// </summary>
    public LaneGraph Lanes { get; private set; } = null!;
    /// <summary>
    /// Indexed [column, row], with one entry fewer each way than there are street lines.
    /// </summary>
    public BlockUse[,] Blocks { get; } = new BlockUse[Lines - 1, Lines - 1];

    private static readonly Rgba[] Facades =
    [
        new(196, 170, 140), new(176, 120, 96), new(214, 200, 170), new(150, 160, 170), new(120, 130, 150),
        new(200, 186, 160), new(168, 98, 80), new(110, 120, 112), new(226, 214, 196), new(140, 110, 100),
    ];

    private static readonly string[] Districts = ["Old Town", "Downtown", "Harbourside", "Kestrel Heights", "Millbrook", "Southgate"];

    /// <summary>
    /// BuildSites reads one name for each of its 30 sites, by index, so the list must not get
    /// shorter than that.
    /// </summary>
    private static readonly string[] PlaceNames =
    [
        "Gull's Rest diner", "Kestrel Street petrol station", "Tamar Road warehouse", "Market Cross bus stop", "Fish Lane market",
        "Lindqvist Road tower block", "Rosewater florist", "Penhallow timber yard", "St Piran's school", "Hearth & Crumb bakery",
        "Carrick Motors", "Quayside cafe", "Wheal Lane recycling centre", "Trevose bus depot", "Pen River boatyard",
        "Harbour View hotel", "Chapel Green", "Fore Street post office", "Pennaroc Rovers ground", "Goods yard",
        "Old fish market", "Nance's scrapyard", "Coastline print works", "Regal cinema", "Boscawen chemist",
        "Polwith hardware", "Harbour sheds", "Luigi's pizzeria", "Trelawney furniture", "Penmarrow old mill",
    ];

    /// <summary>
    /// One generator seeded here feeds each random choice, so adding, removing or reordering a draw
    /// changes everything drawn after it for the same seed.
    /// </summary>
    public static GridCity Generate(int seed)
    {
        var city = new GridCity();
        city.Build(new Random(seed));
        return city;
    }

    private void Build(Random rng)
    {
        int blocks = Lines - 1;
        for (int c = 0; c < blocks; c++)
            for (int r = 0; r < blocks; r++)
            {
                Blocks[c, r] = r == RiverRow ? BlockUse.River : BlockUse.Buildings;
                // The river test comes first, so river blocks take no draw; about one in ten of
                // the others becomes a park.
                if (r != RiverRow && rng.NextDouble() < 0.1) Blocks[c, r] = BlockUse.Park;
            }
        // The fixed blocks are written after the random pass so that it cannot overwrite them.
        // BuildSiteBlocks leaves out the same three, so the lists must stay in step.
        Blocks[StationBlock.col, StationBlock.row] = BlockUse.Station;
        Blocks[3, 8] = BlockUse.Park;
        Blocks[8, 2] = BlockUse.Park;

        // The block uses must be settled by now, because BuildBlocks reads them to choose what to
        // place. Roads and lanes take no random draws.
        BuildRoads();
        BuildBlocks(rng);
        BuildLanes();
        BuildSites(rng);

        // Respawn points: intersections spread over the town, two of them on the river banks.
        (int, int)[] spots = [(2, RiverRow), (9, RiverRow + 1), (2, 10), (10, 10), (10, 1), (1, 1)];
        foreach (var (i, j) in spots) RespawnPoints.Add(new Vector3(Coord(i), 0f, Coord(j)));
    }

    private void BuildRoads()
    {
        float len = Coord(Lines - 1) - Coord(0);
        for (int i = 0; i < Lines; i++)
        {
            float x = Coord(i);
            // North-south streets cross the river on bridges; the river itself is cut out of them.
            float riverSouth = Coord(RiverRow) + RoadHalfWidth, riverNorth = Coord(RiverRow + 1) - RoadHalfWidth;
            AddSplitRoad(x, riverSouth, riverNorth);
            // The same coordinate serves as Z here, so one pass of the loop lays a north-south and
            // an east-west street. East-west streets need no cut, as they run beside the river.
            Roads.Add(new CityRect(new Vector3(0f, 0f, x), new Vector2(len / 2 + RoadHalfWidth, RoadHalfWidth)));
            BridgeDecks.Add(new CityRect(new Vector3(x, 0f, (riverSouth + riverNorth) / 2), new Vector2(RoadHalfWidth, (riverNorth - riverSouth) / 2)));
        }
        // The water stops 2 m short of the street edges on both banks, giving -232 to -128.
        float wSouth = Coord(RiverRow) + RoadHalfWidth + 2f, wNorth = Coord(RiverRow + 1) - RoadHalfWidth - 2f;
        for (int c = 0; c < Lines - 1; c++)
        {
            // One rectangle for each gap between neighbouring streets keeps the bridges out of the
            // water areas, which is what lets IsOverWater do without a bridge test.
            float x0 = Coord(c) + RoadHalfWidth, x1 = Coord(c + 1) - RoadHalfWidth;
            WaterAreas.Add(new CityRect(new Vector3((x0 + x1) / 2, WaterLevel, (wSouth + wNorth) / 2), new Vector2((x1 - x0) / 2, (wNorth - wSouth) / 2)));
        }

        void AddSplitRoad(float x, float cutFrom, float cutTo)
        {
            // Both ends reach half a road width past the outermost centre lines, so the corner
            // crossings are full squares.
            float z0 = Coord(0) - RoadHalfWidth, z1 = Coord(Lines - 1) + RoadHalfWidth;
            Roads.Add(new CityRect(new Vector3(x, 0f, (z0 + cutFrom) / 2), new Vector2(RoadHalfWidth, (cutFrom - z0) / 2)));
            Roads.Add(new CityRect(new Vector3(x, 0f, (cutTo + z1) / 2), new Vector2(RoadHalfWidth, (z1 - cutTo) / 2)));
        }
    }

    private void BuildBlocks(Random rng)
    {
        float centre = Coord((Lines - 1) / 2);
        for (int c = 0; c < Lines - 1; c++)
            for (int r = 0; r < Lines - 1; r++)
            {
                float x0 = Coord(c) + RoadHalfWidth, x1 = Coord(c + 1) - RoadHalfWidth;
                float z0 = Coord(r) + RoadHalfWidth, z1 = Coord(r + 1) - RoadHalfWidth;
                var mid = new Vector3((x0 + x1) / 2, 0f, (z0 + z1) / 2);
                var use = Blocks[c, r];
                if (use == BlockUse.River) continue;
                Sidewalks.Add(new CityRect(mid, new Vector2((x1 - x0) / 2, (z1 - z0) / 2)));
                // Lamps along the kerb.
                for (float t = x0 + 10f; t < x1 - 5f; t += 30f) { Lamps.Add(new Vector3(t, 0f, z0 + 1f)); Lamps.Add(new Vector3(t, 0f, z1 - 1f)); }
                float ix0 = x0 + Kerb, ix1 = x1 - Kerb, iz0 = z0 + Kerb, iz1 = z1 - Kerb;
                if (use == BlockUse.Park)
                {
                    Parks.Add(new CityRect(mid with { Y = 0.16f }, new Vector2((ix1 - ix0) / 2, (iz1 - iz0) / 2)));
                    for (int i = 0; i < 18; i++)
                        Trees.Add(new CityTree(new Vector3(Lerp(ix0 + 5, ix1 - 5, rng.NextDouble()), 0.15f, Lerp(iz0 + 5, iz1 - 5, rng.NextDouble())),
                            (float)(5 + rng.NextDouble() * 5), (float)(2 + rng.NextDouble() * 1.5), new Rgba(50, (byte)(110 + rng.Next(50)), 50)));
                    continue;
                }
                if (use == BlockUse.Station)
                {
                    // The building is 30 m deep and centred 20 m in from the north pavement, which
                    // leaves the south of the block open for the spawn point, 14 m from the
                    // street's edge.
                    Station = new CityBuilding(new Vector3(mid.X, 0.15f, iz1 - 20f), new Vector3(40f, 10f, 30f), 0f, new Rgba(170, 40, 34), new Rgba(70, 70, 74));
                    StationSpawn = new Vector3(mid.X, 0f, z0 + 14f);
                    StationYaw = MathF.PI; // facing south, towards the street
                    continue;
                }
                // Distance from the centre sets the district: tall downtown, low houses at the edges.
                float d = Vector2.Distance(new Vector2(mid.X, mid.Z), new Vector2(centre, centre)) / (Spacing * 6f);
                float maxH = d < 0.35f ? 60f : d < 0.7f ? 26f : 12f;
                float minH = d < 0.35f ? 20f : 6f;
                bool yard = IsSiteBlock(c, r);
                // Buildings around the block edge, leaving the middle of the south side open where a site sits.
                PlaceRow(rng, ix0, ix1, iz0, true, minH, maxH, yard);
                // Only the south row leaves a yard, since sites face the street on that side. Rows
                // are at most 34 m deep in a block 101 m across, so the two cannot meet and the
                // middle stays free for the tree.
                PlaceRow(rng, ix0, ix1, iz1, false, minH, maxH, false);
                if (rng.NextDouble() < 0.5)
                    Trees.Add(new CityTree(new Vector3(mid.X, 0.15f, mid.Z), 7f, 3f, new Rgba(60, 130, 60)));
            }
    }

    private static float Lerp(float a, float b, double t) => a + (b - a) * (float)t;

    /// <summary>
    /// Walks from x0 to x1 placing plots 14 to 30 m wide, the last cut to what remains. The walk
    /// ends once 8 m or less is left, so no sliver is built.
    /// </summary>
    private void PlaceRow(Random rng, float x0, float x1, float zEdge, bool south, float minH, float maxH, bool leaveYard)
    {
        float x = x0;
        float mid = (x0 + x1) / 2;
        while (x < x1 - 8f)
        {
            float w = Math.Min((float)(14 + rng.NextDouble() * 16), x1 - x);
            // A plot that would touch the 32 m yard is dropped and the walk resumes at its far
            // side. With x0 at 0 and x1 at 101 the yard is 34.5 to 66.5, so a plot from 20 to 38
            // is skipped and the next starts at 66.5. From there the test fails, so the loop
            // cannot stick.
            if (leaveYard && x + w > mid - 16f && x < mid + 16f) { x = mid + 16f; continue; }
            float depth = (float)(16 + rng.NextDouble() * 18);
            float h = (float)(minH + rng.NextDouble() * (maxH - minH));
            float cz = south ? zEdge + depth / 2 : zEdge - depth / 2;
            var facade = Facades[rng.Next(Facades.Length)];
            // The box covers x to x + w - 1, leaving a 1 m gap before the next building.
            Buildings.Add(new CityBuilding(new Vector3(x + w / 2 - 0.5f, 0.15f, cz), new Vector3(w - 1f, h, depth), 0f, facade, facade.Scale(0.55f)));
            x += w;
        }
    }

    /// <summary>
    /// Static fields are set in the order they are written, and this one reads StationBlock, so it
    /// must stay below it.
    /// </summary>
    private static readonly (int c, int r)[] SiteBlocks = BuildSiteBlocks();

    /// <summary>
    /// Picks blocks in a chequerboard from the south, so no two sites share a side. The rows give
    /// 6, 6, 5, 6, none for the river, 6, and then one block of row 6, which makes exactly the 30
    /// that BuildSites takes.
    /// </summary>
    private static (int, int)[] BuildSiteBlocks()
    {
        var list = new List<(int, int)>();
        for (int r = 0; r < Lines - 1 && list.Count < 30; r++)
            for (int c = (r % 2); c < Lines - 1 && list.Count < 30; c += 2)
            {
                if (r == RiverRow || (c, r) == StationBlock || (c, r) == (3, 8) || (c, r) == (8, 2)) continue;
                list.Add((c, r));
            }
        return list.ToArray();
    }

    private static bool IsSiteBlock(int c, int r) => Array.IndexOf(SiteBlocks, (c, r)) >= 0;

    private void BuildSites(Random rng)
    {
        // Shuffle the order so mission numbers jump about the town.
        var order = SiteBlocks.ToArray();
        // Swaps each place with a random one at or below it, working on a copy so that the shared
        // SiteBlocks keeps its order for later cities.
        for (int i = order.Length - 1; i > 0; i--) { int j = rng.Next(i + 1); (order[i], order[j]) = (order[j], order[i]); }
        for (int m = 0; m < 30; m++)
        {
            var (c, r) = order[m];
            if (Blocks[c, r] != BlockUse.Buildings) Blocks[c, r] = BlockUse.Buildings;
            float x = (Coord(c) + Coord(c + 1)) / 2;
            float zRoad = Coord(r);
            // Lies 13 m inside the pavement on the block's middle line, within the yard PlaceRow
            // kept open; the prop point, 9 m to the side, also fits its 16 m half width.
            var fire = new Vector3(x, 0.15f, zRoad + RoadHalfWidth + Kerb + 13f);
            // On the line of the westbound lane of the street along the block's south side.
            var arrival = new Vector3(x, 0f, zRoad + LaneOffset);
            // Integer division groups blocks four by four: column 5, row 5 gives 1 + 3 = 4,
            // Millbrook.
            string district = Districts[(c / 4 + r / 4 * 3) % Districts.Length];
            Sites.Add(new CitySite(PlaceNames[m], district, fire, arrival, 0f, fire + new Vector3(9f, 0f, 4f)));
        }
    }

    // Lanes: one each way on every street piece between intersections, joined through each intersection by short
    // connectors for straight on, left and right. Right-hand traffic.
    private void BuildLanes()
    {
        var lanes = new List<Lane>();
        var incoming = new Dictionary<(int, int), List<(int lane, int dir)>>();
        var outgoing = new Dictionary<(int, int), List<(int lane, int dir)>>();
        (int dx, int dz)[] dirs = [(1, 0), (0, 1), (-1, 0), (0, -1)];
        // Lanes stop 1 m short of the crossing square, leaving 106 m of lane between crossings and
        // room for the connectors.
        float inset = RoadHalfWidth + 1f;
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
                for (int d = 0; d < 4; d++)
                {
                    var (dx, dz) = dirs[d];
                    int ni = i + dx, nj = j + dz;
                    if (ni < 0 || nj < 0 || ni >= Lines || nj >= Lines) continue;
                    var a = new Vector3(Coord(i), 0f, Coord(j));
                    var b = new Vector3(Coord(ni), 0f, Coord(nj));
                    var dir = Vector3.Normalize(b - a);
                    var right = new Vector3(-dir.Z, 0f, dir.X) * -1f; // right of travel for forward = (x, z)
                    right = new Vector3(dir.Z, 0f, -dir.X);
                    // Right-hand traffic keeps to the right of the centre line.
                    var off = -right * 0f + new Vector3(-dir.Z, 0, dir.X) * -LaneOffset;
                    // The offset puts eastbound lanes 3 m to the south and northbound lanes 3 m to
                    // the east. Going east from the origin, the lane runs from (7, -3) to (113,
                    // -3) in X and Z.
                    var p0 = a + dir * inset + off;
                    var p1 = b - dir * inset + off;
                    // A lane's id is its index in the list, and the code below looks lanes up by
                    // id, so lanes may only be appended.
                    var lane = new Lane(lanes.Count, [p0, (p0 + p1) / 2, p1], SpeedLimit) { EndsAtIntersection = true };
                    lanes.Add(lane);
                    Get(outgoing, (i, j)).Add((lane.Id, d));
                    Get(incoming, (ni, nj)).Add((lane.Id, d));
                }
        // Connectors at each intersection.
        foreach (var (node, ins) in incoming)
        {
            if (!outgoing.TryGetValue(node, out var outs)) continue;
            foreach (var (inLane, inDir) in ins)
                foreach (var (outLane, outDir) in outs)
                {
                    // Directions are numbered a quarter turn apart, so adding 2 gives the opposite
                    // one. An inner crossing gets 12 connectors, three for each lane coming in.
                    if (outDir == (inDir + 2) % 4) continue; // no U-turns
                    var from = lanes[inLane].Points[^1];
                    var to = lanes[outLane].Points[0];
                    var corner = new Vector3(Coord(node.Item1), 0f, Coord(node.Item2));
                    // A turn's middle point is drawn 35% of the way to the crossing's centre to
                    // bend the path. For a right turn from (-7, -3) to (-3, -7) about the origin,
                    // it moves from (-5, -5) to (-3.25, -3.25).
                    var mid = outDir == inDir ? (from + to) / 2 : Vector3.Lerp((from + to) / 2, corner, 0.35f);
                    var connector = new Lane(lanes.Count, [from, mid, to], SpeedLimit * 0.6f);
                    lanes.Add(connector);
                    // Links run street lane, connector, street lane: an incoming lane lists its
                    // connectors, and a connector leads to exactly one lane.
                    lanes[inLane].Next.Add(connector.Id);
                    connector.Next.Add(outLane);
                }
        }
        Lanes = new LaneGraph(lanes);
    }

    /// <summary>
    /// Returns the list for a key, storing a new empty one first if there is none, so callers can
    /// add to it directly.
    /// </summary>
    private static List<T> Get<T>(Dictionary<(int, int), List<T>> map, (int, int) key)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<T>();
        return list;
    }

    /// <summary>True where a point lies over the river and off every bridge.</summary>
    public bool IsOverWater(Vector3 p)
    {
        // Height is ignored, so a point high above the river counts too; edges are included, while
        // the 2 m strips along the banks are not water.
        foreach (var w in WaterAreas)
            if (MathF.Abs(p.X - w.Centre.X) <= w.HalfExtents.X && MathF.Abs(p.Z - w.Centre.Z) <= w.HalfExtents.Y) return true;
        return false;
    }
}
