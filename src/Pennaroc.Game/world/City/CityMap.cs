using System.Numerics;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.World.City;

/// <summary>
/// The whole city of Pennaroc as plain data, built once by <see cref="CityGenerator.Generate"/>. Nothing here draws or
/// simulates: scenes turn these pieces into objects, traffic drives on <see cref="Lanes"/>, the truck collides with
/// <see cref="SolidFootprints"/>.
/// </summary>
public sealed class CityMap
{
    public const float HalfSize = CityLayout.HalfSize;
    public const float RoadHeight = CityLayout.RoadHeight;
    public const float KerbHeight = CityLayout.KerbHeight;
    public const float LaneWidth = CityLayout.LaneWidth;
    public const float WaterSurfaceY = CityLayout.WaterSurfaceY;
    /// <summary>The fire missions, each with its yard: missions 1 to this.</summary>
    public static int MissionCount => FireMissions.Count;
    public const int PropPointCount = MissionCatalog.PropSlots;

    private readonly IReadOnlyList<(Vector2 centre, Vector2 halfExtents, float yaw)> _solids;

    internal CityMap(int seed, CityParts p)
    {
        Seed = seed;
        Roads = p.Net.Roads.AsReadOnly();
        Markings = p.Net.Markings.AsReadOnly();
        Sidewalks = p.Net.Sidewalks.AsReadOnly();
        KerbStones = p.Net.KerbStones.AsReadOnly();
        Paving = p.Paving.AsReadOnly();
        Segments = p.Net.Segments.AsReadOnly();
        Junctions = p.Net.Junctions.AsReadOnly();
        Lanes = new LaneGraph(p.Net.Lanes.AsReadOnly());
        RoadLaneCount = p.Net.RoadLaneCount;
        Bridges = p.Net.Bridges.AsReadOnly();
        Lamps = p.Net.Lamps.AsReadOnly();
        Buildings = p.Buildings.AsReadOnly();
        Districts = p.Districts.AsReadOnly();
        Grass = p.Grass.AsReadOnly();
        Trees = p.Trees.AsReadOnly();
        Furniture = p.Furniture.AsReadOnly();
        Water = p.Water.AsReadOnly();
        Land = p.Land.AsReadOnly();
        BankWalls = p.BankWalls.AsReadOnly();
        BankRails = p.BankRails.AsReadOnly();
        FireStation = p.Station;
        RespawnPoints = p.Respawns.AsReadOnly();
        MissionSites = p.Sites.AsReadOnly();
        PropPoints = p.Props.AsReadOnly();
        TrafficSpawnPoints = p.TrafficSpots.AsReadOnly();
        SignalSites = p.Signals.AsReadOnly();
        RoadArrows = p.Arrows.AsReadOnly();
        _solids = BuildSolids();
    }

    public int Seed { get; }

    /// <summary>Drivable carriageway: <see cref="RoadKind.Asphalt"/> between junctions (bridges too) and <see
    /// cref="RoadKind.Intersection"/> squares.</summary>
    public IReadOnlyList<RoadPiece> Roads { get; }
    /// <summary>Decals on the carriageway: zebra <see cref="RoadKind.Crossing"/> stripes and dashed or solid <see
    /// cref="RoadKind.LaneMarking"/>s.</summary>
    public IReadOnlyList<RoadPiece> Markings { get; }
    /// <summary>Raised kerb blocks along every road, <see cref="KerbHeight"/> high.</summary>
    public IReadOnlyList<RoadPiece> Sidewalks { get; }
    /// <summary>
    /// The pavements' edges that meet the carriageway, for the kerb stones drawn along them: each the middle of the
    /// edge at <see cref="KerbHeight"/>, its half length in x, and a yaw that faces the road. Only seen, never solid.
    /// </summary>
    public IReadOnlyList<RoadPiece> KerbStones { get; }
    /// <summary>Flat paving off the road: the fire station <see cref="RoadKind.Apron"/> and mission <see cref="RoadKind.Yard"/>s.</summary>
    public IReadOnlyList<RoadPiece> Paving { get; }
    public IReadOnlyList<RoadSegment> Segments { get; }
    public IReadOnlyList<Junction> Junctions { get; }

    /// <summary>Every directed lane, right-hand traffic. Every lane can reach every other.</summary>
    public LaneGraph Lanes { get; }
    /// <summary>Lanes with an id below this follow road segments; the others are the short lanes across junctions.</summary>
    public int RoadLaneCount { get; }

    public IReadOnlyList<Bridge> Bridges { get; }
    public IReadOnlyList<StreetLamp> Lamps { get; }
    public IReadOnlyList<Building> Buildings { get; }
    public IReadOnlyList<District> Districts { get; }
    public IReadOnlyList<GrassPiece> Grass { get; }
    public IReadOnlyList<Tree> Trees { get; }
    public IReadOnlyList<Furniture> Furniture { get; }

    /// <summary>Deep water; a "Water" trigger goes over each area.</summary>
    public IReadOnlyList<WaterArea> Water { get; }
    /// <summary>Ground at y = 0: the map without the water.</summary>
    public IReadOnlyList<LandArea> Land { get; }
    /// <summary>Quay and bank walls from the water bed up to the ground, along every shore.</summary>
    public IReadOnlyList<Box> BankWalls { get; }
    /// <summary>Railings along the shores of railed water (the river), broken where bridges start.</summary>
    public IReadOnlyList<Box> BankRails { get; }

    public FireStation FireStation { get; }
    /// <summary>Six places on the road to put the truck back, spread over the map.</summary>
    public IReadOnlyList<RespawnPoint> RespawnPoints { get; }
    /// <summary>Thirty mission places; index 0 is mission 1.</summary>
    public IReadOnlyList<MissionSite> MissionSites { get; }
    /// <summary>Nineteen prop points, by the prop index of the mission table.</summary>
    public IReadOnlyList<PropPoint> PropPoints { get; }
    /// <summary>Points on road lanes at least 30 m from any junction, every 25 m, for placing traffic.</summary>
    public IReadOnlyList<LaneSpot> TrafficSpawnPoints { get; }

    /// <summary>The junctions run by traffic lights: the crossings of two avenues.</summary>
    public IReadOnlyList<SignalSite> SignalSites { get; }
    /// <summary>Arrows painted on the lanes approaching the signalled junctions.</summary>
    public IReadOnlyList<RoadArrow> RoadArrows { get; }

    /// <summary>
    /// The traffic lights for traffic on <see cref="Lanes"/>: each signalled junction's approach lanes by road, on a
    /// common cycle, each junction a few seconds on from the one before.
    /// </summary>
    public TrafficSignals BuildSignals(SignalTiming timing)
    {
        var plans = new List<SignalPlan>(SignalSites.Count);
        for (int k = 0; k < SignalSites.Count; k++)
        {
            var first = new List<int>();
            var second = new List<int>();
            foreach (SignalApproach a in SignalSites[k].Approaches) (a.Road == 0 ? first : second).AddRange(a.Lanes);
            plans.Add(new SignalPlan(first.AsReadOnly(), second.AsReadOnly(), (k * SignalStagger) % timing.Cycle));
        }
        return new TrafficSignals(plans.AsReadOnly(), timing, SignalLayout.StopLineSetback);
    }

    private const float SignalStagger = 7f;

    public MissionSite SiteForMission(int missionNumber) =>
        missionNumber >= 1 && missionNumber <= MissionCount ? MissionSites[missionNumber - 1]
            : throw new ArgumentOutOfRangeException(nameof(missionNumber), missionNumber, $"fire missions run 1 to {MissionCount}");


    // Indexed loops: these may be asked every frame, and foreach over a read-only list allocates an enumerator.

    /// <summary>Name of the district at a point, or "Outskirts" beyond them all.</summary>
    public string DistrictAt(Vector3 position)
    {
        var xz = new Vector2(position.X, position.Z);
        for (int i = 0; i < Districts.Count; i++)
            if (Districts[i].Contains(xz)) return Districts[i].Name;
        return "Outskirts";
    }

    /// <summary>True when the point is above (or in) deep water, whatever its height.</summary>
    public bool IsOverWater(Vector3 position)
    {
        var xz = new Vector2(position.X, position.Z);
        for (int i = 0; i < Water.Count; i++)
            if (Water[i].Contains(xz)) return true;
        return false;
    }

    /// <summary>
    /// Ground footprints of everything the truck cannot drive through: buildings, lamp posts, tree trunks, bridge
    /// and bank rails. Centre and half extents are (x, z); yaw as everywhere in the city.
    /// </summary>
    public IReadOnlyList<(Vector2 centre, Vector2 halfExtents, float yaw)> SolidFootprints() => _solids;

    internal const float LampPostHalf = 0.15f;
    internal const float TrunkHalf = 0.25f;

    private IReadOnlyList<(Vector2 centre, Vector2 halfExtents, float yaw)> BuildSolids()
    {
        var list = new List<(Vector2, Vector2, float)>();
        foreach (Building b in Buildings) list.Add((new Vector2(b.Centre.X, b.Centre.Z), new Vector2(b.Size.X, b.Size.Z) * 0.5f, b.Yaw));
        foreach (StreetLamp l in Lamps) list.Add((new Vector2(l.Position.X, l.Position.Z), new Vector2(LampPostHalf), 0f));
        foreach (Tree t in Trees) list.Add((new Vector2(t.Position.X, t.Position.Z), new Vector2(TrunkHalf), 0f));
        foreach (Bridge br in Bridges)
            foreach (Box r in br.Rails) list.Add(BoxFootprint(r));
        foreach (Box r in BankRails) list.Add(BoxFootprint(r));
        return list.AsReadOnly();
    }

    private static (Vector2, Vector2, float) BoxFootprint(Box b) =>
        (new Vector2(b.Centre.X, b.Centre.Z), new Vector2(b.Size.X, b.Size.Z) * 0.5f, b.Yaw);
}

/// <summary>The generator's working lists, handed to <see cref="CityMap"/> in one go.</summary>
internal sealed class CityParts
{
    public required RoadNetwork Net;
    public required FireStation Station;
    public readonly List<RoadPiece> Paving = new();
    public readonly List<Building> Buildings = new();
    public readonly List<District> Districts = new();
    public readonly List<GrassPiece> Grass = new();
    public readonly List<Tree> Trees = new();
    public readonly List<Furniture> Furniture = new();
    public readonly List<WaterArea> Water = new();
    public readonly List<LandArea> Land = new();
    public readonly List<Box> BankWalls = new();
    public readonly List<Box> BankRails = new();
    public readonly List<RespawnPoint> Respawns = new();
    public readonly List<MissionSite> Sites = new();
    public readonly List<PropPoint> Props = new();
    public readonly List<LaneSpot> TrafficSpots = new();
    public readonly List<SignalSite> Signals = new();
    public readonly List<RoadArrow> Arrows = new();
}
