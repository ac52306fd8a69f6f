using Pennaroc.Engine;
using Pennaroc.Game.Modelling;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// Each building's kit (<see cref="BuildingKit"/>) as static shapes: painted walls and storeys as boxes, their foot
/// and the sides a neighbour crowds baked darker into their vertex colours; roofs, plant, shop fronts, porches and
/// balconies as the shared unit meshes of <see cref="BuildingMeshes"/> scaled to each piece.
/// </summary>
public static class BuildingsBuilder
{
    /// <summary>Sky the walls miss at their foot, and under eaves on pitched roofs.</summary>
    public const float WallFoot = 0.16f, StoreyFoot = 0.26f, UnderEaves = 0.1f, CorniceFoot = 0.3f;

    public static void Build(Transform town, CityMap city)
    {
        var kit = new BuildingKit(city);
        var parts = new List<KitPart>(16);
        var shops = new Dictionary<Rgb, MeshData>();
        var porches = new Dictionary<Rgb, MeshData>();
        var doors = new Dictionary<Rgb, MeshData>();
        for (int i = 0; i < city.Buildings.Count; i++)
        {
            parts.Clear();
            kit.Plan(i, parts);
            var b = city.Buildings[i];
            bool pitched = parts.Exists(p => p.Kind is KitKind.GableRoof or KitKind.HipRoof);
            foreach (var p in parts) Piece(town, b, p, pitched, shops, porches, doors);
        }
    }

    private static void Piece(Transform town, Building b, in KitPart p, bool pitched, Dictionary<Rgb, MeshData> shops,
        Dictionary<Rgb, MeshData> porches, Dictionary<Rgb, MeshData> doors)
    {
        var colour = TownBuilder.Colour(p.Colour);
        switch (p.Kind)
        {
            case KitKind.Walls:
                {
                    var walls = Placed(Box(town, "Building", p.Centre, p.Size, colour, isStatic: true), p);
                    Solid(walls);
                    var r = walls.GetComponent<MeshRenderer>()!;
                    // Windows, doors and shop fronts are painted on the walls by the renderer: detail that costs no vertices.
                    r.Pattern = TownBuilder.PatternOf(b);
                    r.Occlusion = new Occlusion(WallFoot, pitched ? UnderEaves : 0f, p.ShadeLeft, p.ShadeRight);
                    return;
                }
            case KitKind.Storey:
                {
                    var r = Placed(Box(town, "Storey", p.Centre, p.Size, colour, isStatic: true), p).GetComponent<MeshRenderer>()!;
                    r.Pattern = TownBuilder.PatternOf(b);
                    r.Occlusion = new Occlusion(StoreyFoot, 0f);
                    return;
                }
            case KitKind.Podium:
                {
                    var podium = Placed(Box(town, "Podium", p.Centre, p.Size, colour, isStatic: true), p);
                    Solid(podium);
                    var r = podium.GetComponent<MeshRenderer>()!;
                    r.Pattern = SurfacePattern.Shops;
                    r.Occlusion = new Occlusion(WallFoot, 0f);
                    return;
                }
            case KitKind.Parapet:
                Placed(Box(town, "Roof", p.Centre, p.Size, colour, isStatic: true), p).GetComponent<MeshRenderer>()!.Occlusion =
                    new Occlusion(CorniceFoot, 0f);
                return;
        }
        var mesh = p.Kind switch
        {
            KitKind.GableRoof => BuildingMeshes.Gable,
            KitKind.HipRoof => BuildingMeshes.Hip,
            KitKind.SawtoothRoof => BuildingMeshes.Sawtooth,
            KitKind.Tank => BuildingMeshes.Tank,
            KitKind.Aerial => BuildingMeshes.Aerial,
            KitKind.Balcony => BuildingMeshes.Balcony,
            KitKind.ShopFront => Cached(shops, p.Colour, BuildingMeshes.ShopFront),
            KitKind.Porch => Cached(porches, p.Colour, BuildingMeshes.Porch),
            KitKind.Door => Cached(doors, p.Colour, BuildingMeshes.Door),
            _ => BuildingMeshes.Block,
        };
        // Shop fronts and doors carry their colours in their meshes; the rest take the piece's colour.
        bool own = p.Kind is KitKind.ShopFront or KitKind.Porch or KitKind.Door;
        var go = Placed(Shape(town, p.Kind.ToString(), MeshShape.Custom, p.Centre, p.Size, own ? Rgba.White : colour, isStatic: true), p);
        go.GetComponent<MeshRenderer>()!.Mesh = mesh;
        // What stands out of a front over the strip before it is as solid as the walls, so nothing drives or walks
        // through it; a door alone stands only a few centimetres proud.
        if (p.Kind is KitKind.Porch or KitKind.Balcony) Solid(go);
    }

    private static MeshData Cached(Dictionary<Rgb, MeshData> cache, Rgb colour, Func<Rgba, MeshData> build)
    {
        if (!cache.TryGetValue(colour, out var mesh)) cache[colour] = mesh = build(TownBuilder.Colour(colour));
        return mesh;
    }

    private static GameObject Placed(GameObject go, in KitPart p)
    {
        go.Transform.LocalRotation = MathUtil.Yaw(p.Yaw);
        return go;
    }
}
