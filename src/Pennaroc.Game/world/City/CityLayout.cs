using System.Numerics;

namespace Pennaroc.Game.World.City;

/// <summary>Which way a road line runs: along Z at a fixed x, or along X at a fixed z.</summary>
internal enum LineAxis { ConstantX, ConstantZ }

/// <summary>A side or heading on the grid.</summary>
internal enum Towards { PlusX, MinusX, PlusZ, MinusZ }

internal readonly record struct Span(float From, float To);

/// <summary>
/// One straight road line of the grid. It is built wherever it has a span; junctions appear where spans of crossing
/// lines meet. Ring lines also join each other round the corners with curves.
/// </summary>
internal sealed record RoadLine(string Name, LineAxis Axis, float At, RoadClass Class, Span[] Spans, bool IsRing = false,
    string? BridgeName = null);

internal sealed record RoadProfile(RoadClass Class, int LanesPerDirection, float SidewalkWidth, float SpeedLimit, float LampSpacing,
    float LampHeight)
{
    public float HalfWidth => LanesPerDirection * CityLayout.LaneWidth;
}

internal sealed record WaterPlan(string Name, Vector2 Min, Vector2 Max, bool Railed);

/// <summary>
/// How a district builds: its walls' and roofs' colours, the awnings of its shops, the stone of its set-back towers'
/// ground storeys, and how often its buildings get each piece of the kit (each a chance 0..1 per
/// building): hipped rather than gabled roofs on houses, a pitched roof on a row, an upper storey set back, shop
/// fronts, balconies, porches, chimneys, plant and tanks on low roofs, a crown on a tower.
/// </summary>
internal sealed record BuildingManner(Rgb[] Facades, Rgb[] Roofs, Rgb[] Awnings, Rgb[] Bases, float Hipped = 0f, float Pitched = 0f,
    float Setback = 0f, float Shops = 0f, float Balconies = 0f, float Porches = 0f, float Chimneys = 0f, float RoofKit = 0f,
    float Crowns = 0f);

internal sealed record DistrictPlan(string Name, DistrictKind Kind, Vector2 Min, Vector2 Max, BuildingManner? Manner = null);

/// <summary>A mission place: an 18 × 18 m yard on the given side of a road, centred on Along (x or z along the line).</summary>
internal sealed record SitePlan(string Place, RoadLine Road, float Along, Towards Side);

/// <summary>A respawn point on the kerb-side lane of the given heading.</summary>
internal sealed record RespawnPlan(RoadLine Road, float Along, Towards Heading);

/// <summary>
/// The hand-made plan of Pennaroc. Everything a designer places lives here; the generator only varies the buildings,
/// trees and colours that fill it. +X is east, -Z is north, the city centre is the origin.
/// </summary>
internal static class CityLayout
{
    // ---------------------------------------------------------------- sizes
    public const float HalfSize = 750f;
    public const float RoadHeight = 0f;
    public const float KerbHeight = 0.15f;
    public const float MarkingHeight = RoadHeight + 0.01f;
    public const float LaneWidth = 3.5f;
    public const float WaterSurfaceY = -2f;
    public const float WaterDepth = 6f;
    /// <summary>The ring road runs round the city at ±RingHalf with rounded corners.</summary>
    public const float RingHalf = 700f;
    public const float RingCornerRadius = 100f;
    /// <summary>Buildings stand this far back from the sidewalk.</summary>
    public const float Setback = 2f;
    /// <summary>Depth and width of a mission yard.</summary>
    public const float YardSize = 18f;

    public static readonly RoadProfile Street = new(RoadClass.Street, 1, 2.5f, 11f, 40f, 5.5f);
    public static readonly RoadProfile Avenue = new(RoadClass.Avenue, 2, 3f, 14f, 30f, 7f);
    public static readonly RoadProfile RingRoad = new(RoadClass.Ring, 2, 3f, 19f, 30f, 8f);

    public static RoadProfile ProfileOf(RoadClass c) => c switch
    {
        RoadClass.Street => Street,
        RoadClass.Avenue => Avenue,
        _ => RingRoad,
    };

    // ---------------------------------------------------------------- water
    // The River Fenn crosses the whole map south of the centre; the harbour basin opens off its south bank.
    public static readonly WaterPlan River = new("River Fenn", new(-HalfSize, 240f), new(HalfSize, 300f), Railed: true);
    // The basin's quays have no rails: a careless driver goes straight in.
    public static readonly WaterPlan HarbourBasin = new("Harbour basin", new(310f, 300f), new(530f, 430f), Railed: false);
    public static readonly WaterPlan[] Water = { River, HarbourBasin };

    // ---------------------------------------------------------------- roads
    private static readonly Span Whole = new(-RingHalf, RingHalf);
    private static readonly Span NorthOfRiver = new(-RingHalf, 220f);
    private static readonly Span SouthOfRiver = new(320f, RingHalf);
    private static readonly Span RingStraight = new(-RingHalf + RingCornerRadius, RingHalf - RingCornerRadius);

    // Lines at a fixed x (running along Z), west to east. Only the avenues with a bridge cross the river.
    public static readonly RoadLine RingWest = new("Ring Road", LineAxis.ConstantX, -700f, RoadClass.Ring, new[] { RingStraight },
        IsRing: true, BridgeName: "Westgate Bridge");
    public static readonly RoadLine WeaverStreet = new("Weaver Street", LineAxis.ConstantX, -560f, RoadClass.Street,
        new[] { SouthOfRiver, NorthOfRiver });
    public static readonly RoadLine CastleAvenue = new("Castle Avenue", LineAxis.ConstantX, -420f, RoadClass.Avenue, new[] { Whole },
        BridgeName: "Castle Bridge");
    public static readonly RoadLine ChapelStreet = new("Chapel Street", LineAxis.ConstantX, -280f, RoadClass.Street,
        new[] { SouthOfRiver, NorthOfRiver });
    public static readonly RoadLine TannerStreet = new("Tanner Street", LineAxis.ConstantX, -140f, RoadClass.Street,
        new[] { SouthOfRiver, NorthOfRiver });
    public static readonly RoadLine LindqvistRoad = new("Lindqvist Road", LineAxis.ConstantX, 0f, RoadClass.Avenue, new[] { Whole },
        BridgeName: "Lindqvist Bridge");
    public static readonly RoadLine KestrelStreet = new("Kestrel Street", LineAxis.ConstantX, 140f, RoadClass.Street,
        new[] { SouthOfRiver, NorthOfRiver });
    public static readonly RoadLine HarbourRoad = new("Harbour Road", LineAxis.ConstantX, 280f, RoadClass.Avenue, new[] { Whole },
        BridgeName: "Harbour Bridge");
    public static readonly RoadLine MercerStreet = new("Mercer Street", LineAxis.ConstantX, 420f, RoadClass.Street,
        new[] { NorthOfRiver, new Span(460f, RingHalf) });
    public static readonly RoadLine EastgateStreet = new("Eastgate Street", LineAxis.ConstantX, 560f, RoadClass.Street,
        new[] { SouthOfRiver, NorthOfRiver });
    public static readonly RoadLine RingEast = new("Ring Road", LineAxis.ConstantX, 700f, RoadClass.Ring, new[] { RingStraight },
        IsRing: true, BridgeName: "Eastmouth Bridge");

    // Lines at a fixed z (running along X), north to south.
    public static readonly RoadLine RingNorth = new("Ring Road", LineAxis.ConstantZ, -700f, RoadClass.Ring, new[] { RingStraight },
        IsRing: true);
    public static readonly RoadLine HillcrestStreet = new("Hillcrest Street", LineAxis.ConstantZ, -560f, RoadClass.Street, new[] { Whole });
    public static readonly RoadLine NorthfieldAvenue = new("Northfield Avenue", LineAxis.ConstantZ, -420f, RoadClass.Avenue,
        new[] { Whole });
    // Elm Street stops either side of Kestrel Park.
    public static readonly RoadLine ElmStreet = new("Elm Street", LineAxis.ConstantZ, -280f, RoadClass.Street,
        new[] { new Span(-RingHalf, -140f), new Span(0f, RingHalf) });
    public static readonly RoadLine GuildStreet = new("Guild Street", LineAxis.ConstantZ, -140f, RoadClass.Street, new[] { Whole });
    public static readonly RoadLine Kingsway = new("Kingsway", LineAxis.ConstantZ, 0f, RoadClass.Avenue, new[] { Whole });
    public static readonly RoadLine MarketStreet = new("Market Street", LineAxis.ConstantZ, 140f, RoadClass.Street, new[] { Whole });
    public static readonly RoadLine Riverside = new("Riverside", LineAxis.ConstantZ, 220f, RoadClass.Street, new[] { Whole });
    // Quay Street runs along the south bank and breaks off at the harbour basin.
    public static readonly RoadLine QuayStreet = new("Quay Street", LineAxis.ConstantZ, 320f, RoadClass.Street,
        new[] { new Span(-RingHalf, 280f), new Span(560f, RingHalf) });
    public static readonly RoadLine DockRoad = new("Dock Road", LineAxis.ConstantZ, 460f, RoadClass.Avenue, new[] { Whole });
    public static readonly RoadLine FoundryStreet = new("Foundry Street", LineAxis.ConstantZ, 580f, RoadClass.Street, new[] { Whole });
    public static readonly RoadLine RingSouth = new("Ring Road", LineAxis.ConstantZ, 700f, RoadClass.Ring, new[] { RingStraight },
        IsRing: true);

    public static readonly RoadLine[] Lines =
    {
        RingWest, WeaverStreet, CastleAvenue, ChapelStreet, TannerStreet, LindqvistRoad, KestrelStreet, HarbourRoad,
        MercerStreet, EastgateStreet, RingEast,
        RingNorth, HillcrestStreet, NorthfieldAvenue, ElmStreet, GuildStreet, Kingsway, MarketStreet, Riverside,
        QuayStreet, DockRoad, FoundryStreet, RingSouth,
    };

    // ---------------------------------------------------------------- palettes
    public static readonly Rgb[] OldTownFacades =
    {
        new(186, 98, 66), new(204, 154, 86), new(230, 214, 178), new(198, 130, 112), new(214, 184, 136),
        new(168, 84, 60), new(222, 170, 120),
    };
    public static readonly Rgb[] OldTownRoofs = { new(118, 52, 38), new(96, 44, 34), new(72, 70, 78) };
    public static readonly Rgb[] TowerFacades =
    {
        new(124, 146, 168), new(172, 172, 166), new(104, 118, 132), new(96, 122, 150), new(192, 178, 152), new(150, 160, 170),
    };
    /// <summary>The stone of the towers' ground storeys: granite, limestone, sandstone.</summary>
    public static readonly Rgb[] TowerBases = { new(128, 122, 116), new(204, 196, 180), new(176, 150, 120), new(150, 146, 140) };
    public static readonly Rgb[] TowerRoofs = { new(58, 60, 66), new(74, 74, 78) };
    public static readonly Rgb[] CommercialFacades =
    {
        new(200, 190, 170), new(176, 120, 96), new(150, 166, 180), new(210, 200, 150), new(160, 160, 150),
    };
    public static readonly Rgb[] CommercialRoofs = { new(66, 66, 70), new(84, 62, 52) };
    public static readonly Rgb[] ShedRoofs = { new(62, 64, 68), new(82, 84, 88), new(70, 52, 44) };
    public static readonly Rgb[] CrownGreens = { new(58, 112, 48), new(74, 128, 56), new(46, 94, 52), new(92, 134, 60) };

    // ---------------------------------------------------------------- districts
    // How each district builds, one row each: the walls' and roofs' palettes, then the kit's chances.
    private static readonly Rgb[] ShopAwnings =
        { new(168, 40, 36), new(36, 92, 60), new(34, 64, 118), new(196, 150, 52), new(112, 40, 76), new(60, 60, 66) };
    private static readonly BuildingManner OldTownManner = new(OldTownFacades, OldTownRoofs, ShopAwnings, [], Pitched: 0.45f, Shops: 0.4f,
        Balconies: 0.3f, Chimneys: 0.7f, RoofKit: 0.5f);
    private static readonly BuildingManner MillbrookManner = new(
        [new(236, 236, 228), new(232, 216, 162), new(220, 196, 176), new(240, 228, 204), new(214, 222, 206)],
        [new(112, 42, 36), new(92, 62, 42), new(128, 58, 40)], ShopAwnings, [], Hipped: 0.2f, Porches: 0.7f, Chimneys: 0.6f);
    private static readonly BuildingManner WestburyManner = new(
        [new(174, 94, 72), new(160, 84, 64), new(186, 112, 84), new(150, 96, 80), new(204, 180, 150)],
        [new(62, 62, 62), new(76, 70, 70), new(96, 50, 40)], ShopAwnings, [], Hipped: 0.1f, Porches: 0.5f, Chimneys: 0.8f);
    private static readonly BuildingManner NorthfieldManner = new(
        [new(172, 192, 212), new(172, 188, 152), new(236, 236, 228), new(210, 200, 222), new(232, 216, 162)],
        [new(62, 62, 62), new(84, 90, 100), new(112, 42, 36)], ShopAwnings, [], Hipped: 0.6f, Porches: 0.6f, Chimneys: 0.35f);
    private static readonly BuildingManner DowntownManner = new(TowerFacades, TowerRoofs, ShopAwnings, TowerBases, Setback: 0.7f,
        Shops: 1f, RoofKit: 1f, Crowns: 0.75f);
    private static readonly BuildingManner EastgateManner = new(CommercialFacades, CommercialRoofs, ShopAwnings, [], Setback: 0.4f,
        Shops: 1f, RoofKit: 1f);
    private static readonly BuildingManner HarbourManner = new(
        [new(76, 106, 146), new(142, 148, 152), new(104, 124, 104), new(188, 190, 186)], ShedRoofs, ShopAwnings, [], Pitched: 0.4f,
        RoofKit: 0.6f);
    private static readonly BuildingManner FoundryManner = new(
        [new(154, 86, 56), new(142, 148, 152), new(192, 182, 160), new(126, 96, 80)], ShedRoofs, ShopAwnings, [], Pitched: 0.7f,
        RoofKit: 0.8f);

    // First match wins, so parks come before the districts around them.
    public static readonly DistrictPlan[] Districts =
    {
        new("Kestrel Park", DistrictKind.Park, new(-140f, -420f), new(0f, -140f)),
        new("Riverside Gardens", DistrictKind.Park, new(140f, 140f), new(280f, 220f)),
        new("Northfield Common", DistrictKind.Park, new(-420f, -700f), new(-280f, -560f)),
        new("Old Town", DistrictKind.OldTown, new(-560f, -280f), new(-140f, 220f), OldTownManner),
        new("Millbrook", DistrictKind.Residential, new(-560f, -420f), new(-140f, -280f), MillbrookManner),
        new("Downtown", DistrictKind.Downtown, new(-140f, -420f), new(420f, 220f), DowntownManner),
        new("Eastgate", DistrictKind.Commercial, new(420f, -420f), new(700f, 220f), EastgateManner),
        new("Westbury", DistrictKind.Residential, new(-700f, -420f), new(-560f, 220f), WestburyManner),
        new("Northfield", DistrictKind.Residential, new(-700f, -700f), new(700f, -420f), NorthfieldManner),
        new("Harbour", DistrictKind.Harbour, new(140f, 240f), new(700f, 700f), HarbourManner),
        new("Foundry Yards", DistrictKind.Industrial, new(-700f, 240f), new(140f, 700f), FoundryManner),
    };

    /// <summary>The district whose rectangle holds a point (x, z), parks first; null outside them all.</summary>
    public static DistrictPlan? DistrictAt(Vector2 p)
    {
        foreach (DistrictPlan d in Districts)
            if (p.X >= d.Min.X && p.X <= d.Max.X && p.Y >= d.Min.Y && p.Y <= d.Max.Y) return d;
        return null;
    }

    /// <summary>Where the tallest towers cluster.</summary>
    public static readonly Vector2 DowntownCore = new(140f, -140f);

    // ---------------------------------------------------------------- landmarks
    // The fire station faces Kingsway on the Old Town side; the truck leaves its apron straight onto the avenue.
    public static readonly RoadLine StationRoad = Kingsway;
    public const float StationAlong = -210f;
    public const Towards StationSide = Towards.MinusZ;
    public const float StationWidth = 30f, StationDepth = 22f, StationHeight = 11f;
    public const float ApronWidth = 24f, ApronDepth = 14f;
    public static readonly Rgb StationFacade = new(168, 46, 38);
    public static readonly Rgb StationRoof = new(58, 50, 50);

    /// <summary>Where the truck is put back after falling in or getting stuck; two of them beside the water.</summary>
    public static readonly RespawnPlan[] Respawns =
    {
        new(Riverside, -350f, Towards.PlusX),
        new(QuayStreet, 630f, Towards.MinusX),
        new(Kingsway, 350f, Towards.MinusX),
        new(NorthfieldAvenue, -490f, Towards.PlusX),
        new(LindqvistRoad, -630f, Towards.PlusZ),
        new(FoundryStreet, -210f, Towards.PlusX),
    };
}
