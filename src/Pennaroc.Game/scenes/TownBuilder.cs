using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>Turns the city's data into static scene geometry: ground, roads, kerbs, buildings, trees, water.</summary>
public static class TownBuilder
{
    private static readonly Rgba Asphalt = new(58, 60, 66);
    private static readonly Rgba Junction = new(64, 66, 72);
    private static readonly Rgba Paint = new(236, 232, 214);
    private static readonly Rgba Kerb = new(172, 170, 162);
    private static readonly Rgba Paving = new(150, 146, 138);
    private static readonly Rgba Grass = new(96, 150, 78);
    private static readonly Rgba WaterColour = new(44, 98, 140);

    public static Rgba Colour(Rgb c) => new(c.R, c.G, c.B);

    public static void Build(Scene scene, CityMap city)
    {
        var town = scene.Create("Town").Transform;
        const float extent = CityMap.HalfSize + GroundMargin;
        foreach (var (min, max) in GroundTiles(extent, city.Water))
            Painted(Box(town, "Ground", new Vector3((min.X + max.X) * 0.5f, -0.35f, (min.Y + max.Y) * 0.5f),
                new Vector3(max.X - min.X, 0.5f, max.Y - min.Y),
                Grass.Scale(0.9f), isStatic: true), SurfacePattern.Grass);
        // Grass, asphalt and paving get their wear, patches and slabs painted by the renderer, like the walls' windows.
        foreach (var g in city.Grass) Painted(Flat(town, "Grass", g.Centre, g.HalfExtents, g.Yaw, 0.04f, Grass), SurfacePattern.Grass);
        foreach (var r in city.Roads)
            Painted(Flat(town, "Road", r.Centre, r.HalfExtents, r.Yaw, 0.06f, r.Kind == RoadKind.Intersection ? Junction : Asphalt),
                SurfacePattern.Asphalt);
        foreach (var m in city.Markings) Flat(town, "Marking", m.Centre, m.HalfExtents, m.Yaw, 0.02f, Paint);
        foreach (var p in city.Paving)
        {
            Painted(Flat(town, "Paving", p.Centre, p.HalfExtents, p.Yaw, 0.06f, Paving), SurfacePattern.Paving);
            YardMarkings(town, p);
        }
        foreach (var s in city.Sidewalks)
        {
            // Kerb blocks rise from the ground to their centre height.
            float h = MathF.Max(0.05f, s.Centre.Y);
            var go = Box(town, "Sidewalk", s.Centre with { Y = h / 2 }, new Vector3(s.HalfExtents.X * 2, h, s.HalfExtents.Y * 2), Kerb,
                isStatic: true);
            go.Transform.LocalRotation = MathUtil.Yaw(s.Yaw);
            Painted(go, SurfacePattern.Paving);
        }
        foreach (var k in city.KerbStones) KerbStone(town, k);
        BuildingsBuilder.Build(town, city);
        var station = city.FireStation.Building;
        Box(town, "StationSign", station.Centre + new Vector3(0, station.Size.Y * 0.5f + 0.8f, 0), new Vector3(12f, 1.6f, 0.3f),
            new Rgba(250, 250, 245), isStatic: true)
            .Transform.LocalRotation = MathUtil.Yaw(station.Yaw);
        // Trees are modelled meshes (TreesBuilder); the low preset gets the simpler crowns.
        TreesBuilder.Build(town, city, simple: QualityPresets.For(scene.Engine.Device.QualityLevel) == QualityPresets.Low);
        // Lamps, benches and bins are breakable props (StreetPropsBuilder).
        BuildWater(scene, city);
        BuildBoundary(town);
    }

    /// <summary>How far the ground runs past the town's square, and where in that margin the hedge round the map stands.</summary>
    public const float GroundMargin = 80f;
    public const float HedgeLine = CityMap.HalfSize + GroundMargin - 20f;
    private static readonly Rgba Hedge = new(88, 142, 62);

    /// <summary>A tall hedge all round the map, solid, so nobody drives or walks off the edge of the world.</summary>
    private static void BuildBoundary(Transform town)
    {
        const float at = HedgeLine, length = 2f * at + 3f;
        const float height = 3.2f, thick = 3f;
        foreach (var (centre, size) in (ReadOnlySpan<(Vector3, Vector3)>)[
            (new Vector3(0f, height / 2, at), new Vector3(length, height, thick)),
                (new Vector3(0f, height / 2, -at), new Vector3(length, height, thick)),
            (new Vector3(at, height / 2, 0f), new Vector3(thick, height, length)),
                (new Vector3(-at, height / 2, 0f), new Vector3(thick, height, length))])
            Solid(Painted(Box(town, "Boundary", centre, size, Hedge, isStatic: true), SurfacePattern.Hedge));
    }

    private static GameObject Painted(GameObject go, SurfacePattern pattern)
    {
        go.GetComponent<MeshRenderer>()!.Pattern = pattern;
        return go;
    }

    /// <summary>
    /// The ground sheet as rectangles that leave the water open (a single sheet would cover the river and the
    /// basin, which lie below it): the town's square cut along every water edge, less the cells inside water.
    /// </summary>
    public static List<(Vector2 Min, Vector2 Max)> GroundTiles(float extent, IReadOnlyList<WaterArea> water)
    {
        var xs = new SortedSet<float> { -extent, extent };
        var zs = new SortedSet<float> { -extent, extent };
        foreach (var w in water)
        {
            xs.Add(Math.Clamp(w.Min.X, -extent, extent)); xs.Add(Math.Clamp(w.Max.X, -extent, extent));
            zs.Add(Math.Clamp(w.Min.Y, -extent, extent)); zs.Add(Math.Clamp(w.Max.Y, -extent, extent));
        }
        var xa = xs.ToArray();
        var za = zs.ToArray();
        var tiles = new List<(Vector2, Vector2)>();
        for (int i = 0; i + 1 < xa.Length; i++)
            for (int j = 0; j + 1 < za.Length; j++)
            {
                var min = new Vector2(xa[i], za[j]);
                var max = new Vector2(xa[i + 1], za[j + 1]);
                if (max.X - min.X < 0.01f || max.Y - min.Y < 0.01f) continue;
                var mid = (min + max) * 0.5f;
                bool wet = water.Any(w => mid.X > w.Min.X && mid.X < w.Max.X && mid.Y > w.Min.Y && mid.Y < w.Max.Y);
                if (!wet) tiles.Add((min, max));
            }
        return tiles;
    }

    private static readonly Rgba YardPaint = new(226, 186, 52);
    private const float YardLine = 0.14f, YardInset = 0.4f, KeepClearDepth = 1.8f, HatchSpacing = 1.5f, HatchWidth = 0.3f;

    /// <summary>
    /// Yellow lines on a yard or forecourt: a border just inside its edge and a hatched keep-clear band along the side
    /// that opens onto the road (the piece's +z). Flat quads of one shared mesh: paint has no sides worth a vertex.
    /// </summary>
    private static void YardMarkings(Transform town, RoadPiece p)
    {
        var rot = MathUtil.Yaw(p.Yaw);
        float hx = p.HalfExtents.X - YardInset, hz = p.HalfExtents.Y - YardInset;
        if (hx < 2f || hz < KeepClearDepth + 1f) return;
        void Line(float x, float z, float halfX, float halfZ, float turn = 0f)
        {
            var at = p.Centre + Vector3.Transform(new Vector3(x, 0f, z), rot) with { Y = CityMap.RoadHeight + 0.012f };
            Unit(town, "YardMarking", PaintQuad, at, p.Yaw + turn, new Vector3(halfX * 2f, 1f, halfZ * 2f), YardPaint);
        }
        const float w = YardLine * 0.5f;
        Line(-hx, 0f, w, hz);
        Line(hx, 0f, w, hz);
        Line(0f, -hz, hx, w);
        Line(0f, hz, hx, w);
        float band = hz - KeepClearDepth;
        Line(0f, band, hx, w);
        // Stripes at 45 degrees across the band, each spanning it from line to line.
        float d = KeepClearDepth * 0.5f, length = (KeepClearDepth - YardLine) * MathF.Sqrt(2f) * 0.5f;
        for (float x = -hx + d + HatchSpacing * 0.5f; x < hx - d; x += HatchSpacing)
            Line(x, band + d, HatchWidth * 0.5f, length, MathF.PI / 4f);
    }

    private static readonly Rgba KerbStoneColour = new(158, 156, 150);
    private const float KerbStoneWidth = 0.24f, KerbStoneRise = 0.025f, KerbStoneProud = 0.01f;

    /// <summary>
    /// A stone along the pavement's edge, a little proud of it and paler: its top and its face to the road only
    /// (its back and underside are inside the pavement).
    /// </summary>
    private static void KerbStone(Transform town, RoadPiece k)
    {
        var toRoad = new Vector3(MathF.Sin(k.Yaw), 0f, MathF.Cos(k.Yaw));
        var at = (k.Centre - toRoad * (KerbStoneWidth * 0.5f - KerbStoneProud)) with { Y = CityMap.RoadHeight };
        var size = new Vector3(k.HalfExtents.X * 2f, CityMap.KerbHeight + KerbStoneRise, KerbStoneWidth);
        Unit(town, "KerbStone", KerbStoneMesh, at, k.Yaw, size, KerbStoneColour);
    }

    /// <summary>A shared unit mesh placed, turned, scaled and tinted, baked with the town.</summary>
    private static void Unit(Transform town, string name, MeshData mesh, Vector3 at, float yaw, Vector3 size, Rgba colour)
    {
        var go = Shape(town, name, MeshShape.Custom, at, size, colour, isStatic: true);
        go.GetComponent<MeshRenderer>()!.Mesh = mesh;
        go.Transform.LocalRotation = MathUtil.Yaw(yaw);
    }

    /// <summary>A unit stone: its top (y 1) and its face to the road (+z), x the length.</summary>
    private static readonly MeshData KerbStoneMesh = new(
        [new(-0.5f, 1f, -0.5f), new(0.5f, 1f, -0.5f), new(0.5f, 1f, 0.5f), new(-0.5f, 1f, 0.5f),
            new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 1f, 0.5f), new(-0.5f, 1f, 0.5f)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [Rgba.White, Rgba.White, Rgba.White, Rgba.White, Rgba.White, Rgba.White, Rgba.White, Rgba.White],
        [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7]);

    /// <summary>A unit square facing up, for paint on the ground.</summary>
    private static readonly MeshData PaintQuad = new(
        [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [Rgba.White, Rgba.White, Rgba.White, Rgba.White],
        [0, 2, 1, 0, 3, 2]);

    private static GameObject Flat(Transform parent, string name, Vector3 topCentre, Vector2 half, float yaw, float thickness, Rgba colour)
    {
        var go = Box(parent, name, topCentre - new Vector3(0, thickness / 2, 0), new Vector3(half.X * 2, thickness, half.Y * 2), colour,
            isStatic: true);
        go.Transform.LocalRotation = MathUtil.Yaw(yaw);
        return go;
    }

    /// <summary>What each kind of building has on its walls.</summary>
    public static SurfacePattern PatternOf(Building b) => b.Style switch
    {
        BuildingStyle.House => SurfacePattern.Houses,
        BuildingStyle.Terrace => SurfacePattern.Flats,
        BuildingStyle.Commercial => b.Size.Y > 16f ? SurfacePattern.Offices : SurfacePattern.Shops,
        BuildingStyle.Tower => SurfacePattern.Tower,
        BuildingStyle.Shed => SurfacePattern.Shutters,
        BuildingStyle.FireStation => SurfacePattern.VehicleBays,
        _ => SurfacePattern.Flats,
    };

    private static void BuildWater(Scene scene, CityMap city)
    {
        var water = scene.Create("Water").Transform;
        foreach (var w in city.Water)
        {
            var c = w.CentreXZ;
            var h = w.HalfExtentsXZ;
            Box(water, "Bed", new Vector3(c.X, w.SurfaceY - w.Depth, c.Y), new Vector3(h.X * 2, 0.5f, h.Y * 2), new Rgba(40, 52, 52),
                isStatic: true);
            // The surface sits a little low so the banks show; a trigger volume under the road height is deep water.
            var surface = Box(water, "Surface", new Vector3(c.X, w.SurfaceY + 0.4f, c.Y), new Vector3(h.X * 2, 0.1f, h.Y * 2), WaterColour,
                isStatic: true);
            surface.GetComponent<MeshRenderer>()!.Pattern = SurfacePattern.Water;
            // The railed river drowns the truck through the vehicle controller; the open harbour basin carries the
            // missions' own water hazard instead (HazardsBuilder.Build), so each volume runs one rescue.
            if (!w.Railed) continue;
            var trigger = Empty(water, "DeepWater", new Vector3(c.X, w.SurfaceY - 1f, c.Y));
            trigger.Tag = "Water";
            Trigger(trigger, new Vector3(h.X * 2, 3.4f, h.Y * 2));
        }
        foreach (var wall in city.BankWalls)
            Box(water, "BankWall", wall.Centre, wall.Size, new Rgba(120, 116, 106),
                isStatic: true).Transform.LocalRotation = MathUtil.Yaw(wall.Yaw);
        foreach (var rail in city.BankRails) RailBox(water, rail);
        foreach (var bridge in city.Bridges)
        {
            var deck = Box(water, "BridgeDeck", bridge.DeckCentre - new Vector3(0, bridge.DeckThickness / 2, 0),
                new Vector3(bridge.DeckHalfExtents.X * 2, bridge.DeckThickness, bridge.DeckHalfExtents.Y * 2), new Rgba(130, 126, 118),
                    isStatic: true);
            deck.Transform.LocalRotation = MathUtil.Yaw(bridge.Yaw);
            foreach (var rail in bridge.Rails) RailBox(water, rail);
            foreach (var pier in bridge.Piers)
                Box(water, "Pier", pier.Centre, pier.Size, new Rgba(110, 106, 100),
                    isStatic: true).Transform.LocalRotation = MathUtil.Yaw(pier.Yaw);
        }
    }

    private static void RailBox(Transform parent, World.City.Box rail)
    {
        var go = Box(parent, "Rail", rail.Centre, rail.Size, new Rgba(205, 205, 210), isStatic: true);
        go.Transform.LocalRotation = MathUtil.Yaw(rail.Yaw);
        Solid(go);
    }

    /// <summary>Ground to drive on: anywhere but deep water, except on a bridge deck.</summary>
    public static bool HasGround(CityMap city, Vector3 p)
    {
        if (!city.IsOverWater(p)) return true;
        foreach (var b in city.Bridges)
        {
            var d = new Vector2(p.X - b.DeckCentre.X, p.Z - b.DeckCentre.Z);
            float c = MathF.Cos(b.Yaw), s = MathF.Sin(b.Yaw);
            // Into the deck's own axes (yaw about +Y: local x = (cos, -sin), local z = (sin, cos)).
            float lx = d.X * c - d.Y * s, lz = d.X * s + d.Y * c;
            if (MathF.Abs(lx) <= b.DeckHalfExtents.X + 0.5f && MathF.Abs(lz) <= b.DeckHalfExtents.Y + 0.5f) return true;
        }
        return false;
    }
}
