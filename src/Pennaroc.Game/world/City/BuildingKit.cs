using System.Numerics;

namespace Pennaroc.Game.World.City;

// Axes, units and yaw as CityShapes.cs states them.

/// <summary>What a piece of a building is; the scene gives each kind its shape.</summary>
public enum KitKind
{
    /// <summary>Painted walls standing on the ground.</summary>
    Walls,
    /// <summary>A narrower upper storey set back on the block below, painted as it is.</summary>
    Storey,
    /// <summary>A set-back tower's ground storey in stone, a little proud of its walls and painted with shop fronts.</summary>
    Podium,
    /// <summary>
    /// A flat roof: a slab a little proud of the walls, standing above their top as a parapet and overlapping it as a
    /// cornice, in a tone between the walls' and the roof's; its top is the roof the plant stands on.
    /// </summary>
    Parapet,
    /// <summary>Pitched roofs with their ridge along the front, eaves all round.</summary>
    GableRoof, HipRoof,
    /// <summary>A factory roof of north lights: teeth along the depth.</summary>
    SawtoothRoof,
    Chimney,
    /// <summary>A boxed plant room or air unit on a flat roof.</summary>
    Plant,
    /// <summary>A tower's top: a screen round its plant in a tone of its own, standing in from the parapet.</summary>
    Crown,
    Tank,
    Aerial,
    /// <summary>A fascia board with its sign and an awning, across a ground-floor shop.</summary>
    ShopFront,
    /// <summary>A front door with a canopy over it.</summary>
    Porch,
    /// <summary>A front door alone, in a porch's place.</summary>
    Door,
    Balcony,
}

/// <summary>
/// One piece: Centre is the middle of its box, Size its extents along the building's own axes (X along the front,
/// Z out of it), Yaw the building's. <see cref="ShadeLeft"/> and <see cref="ShadeRight"/> say how much sky walls miss
/// on their local -X and +X sides, where a neighbour stands close.
/// </summary>
public readonly record struct KitPart(KitKind Kind, Vector3 Centre, Vector3 Size, float Yaw, Rgb Colour, float ShadeLeft = 0f,
    float ShadeRight = 0f)
{
    public float Bottom => Centre.Y - Size.Y * 0.5f;
    public float Top => Centre.Y + Size.Y * 0.5f;
}

/// <summary>
/// Turns each building of the city into its kit of pieces, in its district's manner (<see cref="BuildingManner"/>):
/// setbacks, parapets and cornices, pitched or north-light roofs, chimneys, plant, tanks and aerials on the low roofs
/// the street sees, shop fronts, porches and balconies. Seeded by the city and the building, so the same town every
/// run; nothing that stands out from a wall reaches a road, a pavement, a yard or another building.
/// </summary>
public sealed class BuildingKit
{
    /// <summary>Roofs higher than this are out of sight from the street: they get no plant, tanks or aerials.</summary>
    public const float SeenRoof = 16f;
    /// <summary>Headroom over a fire engine with its light bar: what hangs higher than this the truck passes under.</summary>
    public const float TruckClear = 3.3f;
    /// <summary>A block's front is broken into plots of about this width or more (two or three of them).</summary>
    public const float PlotWidth = 14f;
    /// <summary>Sky a wall misses where a neighbour stands within <see cref="CloseBeside"/> of it.</summary>
    public const float NeighbourShade = 0.3f, CloseBeside = 1.5f;

    private const int KitStream = 7000;
    private static readonly Rgb Metal = new(150, 152, 150), DarkMetal = new(92, 96, 100), Concrete = new(214, 210, 200);
    /// <summary>A house's door or porch piece: the door itself fills the foot of it (see the modelling kit).</summary>
    private static readonly Vector3 Entrance = new(1.7f, 2.7f, 0.9f);
    private static readonly Rgb[] Doors = [new(38, 64, 110), new(118, 34, 32), new(44, 80, 52), new(70, 46, 36), new(40, 40, 44)];

    private readonly CityMap _city;
    private readonly FootprintIndex _street = new(), _buildings = new();

    public BuildingKit(CityMap city)
    {
        _city = city;
        foreach (RoadPiece p in city.Roads) _street.Add(Footprint.Of(p));
        foreach (RoadPiece p in city.Sidewalks) _street.Add(Footprint.Of(p));
        foreach (RoadPiece p in city.Paving) _street.Add(Footprint.Of(p));
        foreach (Building b in city.Buildings) _buildings.Add(Footprint.Of(b));
    }

    /// <summary>The pieces of building <paramref name="index"/>, added to <paramref name="parts"/>.</summary>
    public void Plan(int index, List<KitPart> parts)
    {
        Building b = _city.Buildings[index];
        var rng = new CityRandom(_city.Seed, KitStream + index);
        BuildingManner m = CityLayout.DistrictAt(Polyline.Xz(b.Centre))?.Manner ?? Plain;
        var at = new Frame(b);
        float w = b.Size.X, h = b.Size.Y, d = b.Size.Z;
        parts.Add(at.Part(KitKind.Walls, new Vector3(0f, h * 0.5f, 0f), b.Size, b.Facade) with
        {
            ShadeLeft = Beside(b, -1f) ? NeighbourShade : 0f,
            ShadeRight = Beside(b, 1f) ? NeighbourShade : 0f,
        });
        switch (b.Style)
        {
            case BuildingStyle.House:
                House(parts, at, b, m, rng);
                break;
            case BuildingStyle.Terrace:
                Terrace(parts, at, b, m, rng);
                break;
            case BuildingStyle.Commercial:
            case BuildingStyle.Tower:
                Block(parts, at, b, m, rng);
                break;
            case BuildingStyle.Shed:
                if (rng.Chance(m.Pitched))
                    parts.Add(at.Part(KitKind.SawtoothRoof, new Vector3(0f, h + 1.4f, 0f), new Vector3(w, 2.8f, d), b.Roof));
                else FlatRoof(parts, at, b, w, h, d, m, rng, kit: true);
                break;
            default:
                FlatRoof(parts, at, b, w, h, d, m, rng, kit: false);
                break;
        }
    }

    private static readonly BuildingManner Plain = new([], [], [], []);

    private void House(List<KitPart> parts, Frame at, Building b, BuildingManner m, CityRandom rng)
    {
        float w = b.Size.X, h = b.Size.Y, d = b.Size.Z;
        const float eave = 0.35f;
        float rise = d * 0.34f;
        bool hipped = rng.Chance(m.Hipped);
        parts.Add(at.Part(hipped ? KitKind.HipRoof : KitKind.GableRoof, new Vector3(0f, h + rise * 0.5f, 0f),
            new Vector3(w + 2f * eave, rise, d + 2f * eave), b.Roof));
        if (rng.Chance(m.Chimneys))
        {
            float side = rng.Chance(0.5f) ? -1f : 1f, tall = rise + 1.1f;
            parts.Add(at.Part(KitKind.Chimney, new Vector3(side * (w * 0.5f - 1f), h + tall * 0.5f, -d * 0.18f),
                new Vector3(0.8f, tall, 0.9f), b.Facade.Scaled(0.72f)));
        }
        // Every house has its front door in the middle (the walls leave it room); some have a canopy over it.
        Attach(parts, at, rng.Chance(m.Porches) ? KitKind.Porch : KitKind.Door, 0f, 0f, Entrance, d, rng.Pick(Doors));
    }

    private void Terrace(List<KitPart> parts, Frame at, Building b, BuildingManner m, CityRandom rng)
    {
        float w = b.Size.X, h = b.Size.Y, d = b.Size.Z;
        if (rng.Chance(m.Pitched))
        {
            float rise = d * 0.26f;
            parts.Add(at.Part(KitKind.GableRoof, new Vector3(0f, h + rise * 0.5f, 0f), new Vector3(w + 0.2f, rise, d + 0.5f), b.Roof));
            // A stack on a party wall.
            if (rng.Chance(m.Chimneys))
                parts.Add(at.Part(KitKind.Chimney, new Vector3((rng.Chance(0.5f) ? -1f : 1f) * (w * 0.5f - 0.6f), h + (rise + 0.8f) * 0.5f,
                    -d * 0.1f), new Vector3(0.9f, rise + 0.8f, 1.4f), b.Facade.Scaled(0.72f)));
        }
        else FlatRoof(parts, at, b, w, h, d, m, rng, kit: true);
        bool shop = rng.Chance(m.Shops);
        // A shop's fascia and awning hang clear over a truck, between the shop's window and the floor above.
        if (shop) Attach(parts, at, KitKind.ShopFront, 0f, TruckClear, new Vector3(w - 1.2f, 0.6f, 1.3f), d, rng.Pick(m.Awnings));
        // Balconies from the first floor up (the second over a shop's awning), on blocks of three floors or more (the walls
        // paint a floor every 3 m).
        int floors = (int)(h / 3f);
        if (floors >= 3 && rng.Chance(m.Balconies))
            for (int k = shop ? 2 : 1; k < Math.Min(floors, 4) && 3f * k + 1f < h - 0.5f; k++)
                Attach(parts, at, KitKind.Balcony, 0f, 3f * k - 0.15f, new Vector3(MathF.Min(w * 0.6f, 6f), 1.1f, 1.2f), d, Concrete);
        // Every row has its front door in the middle, as every house has (the walls leave it room); one without a shop
        // has a canopy over it a little more often than the district's houses do.
        bool porch = !shop && rng.Chance(m.Porches + 0.3f);
        Attach(parts, at, porch ? KitKind.Porch : KitKind.Door, 0f, 0f, porch ? new Vector3(1.8f, 2.8f, 0.9f) : Entrance, d,
            rng.Pick(Doors));
    }

    /// <summary>Shops, offices and towers: an upper storey set back on some, parapets, shop fronts and a lobby canopy.</summary>
    private void Block(List<KitPart> parts, Frame at, Building b, BuildingManner m, CityRandom rng)
    {
        float w = b.Size.X, h = b.Size.Y, d = b.Size.Z;
        bool tower = b.Style == BuildingStyle.Tower;
        if (h >= 14f && w > 14f && d > 14f && rng.Chance(m.Setback))
        {
            float low = MathF.Round(h * rng.Range(0.5f, 0.72f));
            float inset = MathF.Min(4f, MathF.Min(w, d) * 0.14f);
            // The walls stop at the lower roof; the storey above stands on its parapet.
            int walls = parts.FindLastIndex(p => p.Kind == KitKind.Walls);
            parts[walls] = parts[walls] with { Centre = b.Centre + new Vector3(0f, low * 0.5f, 0f), Size = new Vector3(w, low, d) };
            FlatRoof(parts, at, b, w, low, d, m, rng, kit: false);
            var upper = new Vector3(w - 2f * inset, h - low - Parapet.Above, d - 2f * inset);
            parts.Add(at.Part(KitKind.Storey, new Vector3(0f, h - upper.Y * 0.5f, 0f), upper, b.Facade));
            FlatRoof(parts, at, b, upper.X, h, upper.Z, m, rng, kit: true);
            if (tower && m.Bases.Length > 0)
                parts.Add(at.Part(KitKind.Podium, new Vector3(0f, PodiumHeight * 0.5f, 0f),
                    new Vector3(w + 2f * PodiumProud, PodiumHeight, d + 2f * PodiumProud), rng.Pick(m.Bases)));
        }
        else if (w >= 2f * PlotWidth) Plots(parts, at, b, m, rng);
        else FlatRoof(parts, at, b, w, h, d, m, rng, kit: true);
        if (!rng.Chance(m.Shops)) return;
        // A wide front has a lobby canopy in the middle and shop units either side of it; a narrow one shops across it.
        // These fronts' awnings hang clear over a truck (their ground floors are tall), so one cutting a corner over
        // the strip before them passes under.
        const float shopFoot = TruckClear, lobbyHalf = 3.4f;
        bool lobby = tower || w > 24f;
        if (lobby) Attach(parts, at, KitKind.Porch, 0f, 0f, new Vector3(4.4f, 3.9f, 1.8f), d, DarkMetal);
        float from = lobby ? lobbyHalf : -w * 0.5f + 0.6f, span = lobby ? w * 0.5f - lobbyHalf - 0.6f : w - 1.2f;
        if (span < 3f) return;
        int units = lobby ? 1 : Math.Max(1, (int)MathF.Round(span / 9f));
        float unit = span / units;
        for (int side = lobby ? -1 : 1; side <= 1; side += 2)
            for (int u = 0; u < units; u++)
                Attach(parts, at, KitKind.ShopFront, side * (from + unit * (u + 0.5f)), shopFoot, new Vector3(unit - 0.5f, 1.0f, 1.4f), d,
                    rng.Pick(m.Awnings));
    }

    /// <summary>A tower's stone ground storey: its height, and how far it stands out of the walls (less than a door's depth).</summary>
    private const float PodiumHeight = 4.6f, PodiumProud = 0.08f;

    /// <summary>
    /// A long block as a row of plots that read as buildings of their own: each its own width, its own wall colour from
    /// the district's, and its own height a storey or more below the block's (one keeps it), under its own roof.
    /// </summary>
    private void Plots(List<KitPart> parts, Frame at, Building b, BuildingManner m, CityRandom rng)
    {
        const float storey = 3.5f, lowest = 8f;
        float w = b.Size.X, h = b.Size.Y, d = b.Size.Z;
        int n = Math.Min(3, (int)(w / PlotWidth));
        int walls = parts.FindLastIndex(p => p.Kind == KitKind.Walls);
        KitPart whole = parts[walls];
        parts.RemoveAt(walls);
        Span<float> share = stackalloc float[3];
        float sum = 0f;
        for (int i = 0; i < n; i++) sum += share[i] = rng.Range(0.75f, 1.25f);
        int tallest = rng.Below(n);
        int steps = Math.Max(1, (int)(h * 0.4f / storey));
        float x = -w * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float pw = i == n - 1 ? w * 0.5f - x : MathF.Round(w * share[i] / sum * 2f) * 0.5f;
            float ph = i == tallest ? h : MathF.Max(lowest, h - storey * (1 + rng.Below(steps)));
            Rgb colour = i == tallest ? b.Facade : rng.Pick(m.Facades).Scaled(rng.Range(0.94f, 1.05f));
            parts.Add(at.Part(KitKind.Walls, new Vector3(x + pw * 0.5f, ph * 0.5f, 0f), new Vector3(pw, ph, d), colour) with
            {
                ShadeLeft = i == 0 ? whole.ShadeLeft : 0f,
                ShadeRight = i == n - 1 ? whole.ShadeRight : 0f,
            });
            FlatRoof(parts, at, b, pw, ph, d, m, rng, kit: true, x + pw * 0.5f, colour);
            x += pw;
        }
    }

    /// <summary>How far a flat roof's slab reaches below and above its walls' top, and stands out from them.</summary>
    private static class Parapet
    {
        public const float Below = 0.35f, Above = RoofAbove, Proud = 0.15f;
    }

    /// <summary>How far a flat roof's surface stands above its walls' top.</summary>
    public const float RoofAbove = 0.64f;

    /// <param name="cx">where along the front the roof's middle is</param>
    /// <param name="walls">the walls' colour, if not the building's own</param>
    private void FlatRoof(List<KitPart> parts, Frame at, Building b, float w, float top, float d, BuildingManner m,
        CityRandom rng, bool kit, float cx = 0f, Rgb? walls = null)
    {
        const float band = Parapet.Below + Parapet.Above;
        Rgb facade = walls ?? b.Facade;
        parts.Add(at.Part(KitKind.Parapet, new Vector3(cx, top - Parapet.Below + band * 0.5f, 0f),
            new Vector3(w + 2f * Parapet.Proud, band, d + 2f * Parapet.Proud), Between(facade.Scaled(0.74f), b.Roof)));
        float roof = top + RoofAbove;
        if (!kit) return;
        if (top > SeenRoof)
        {
            if (w <= 10f || d <= 10f) return;
            // Out of sight from the street: what shows against the sky. Most towers have a crown round their plant,
            // in a tone of their own; the rest only the lift's motor room.
            if (b.Style == BuildingStyle.Tower && rng.Chance(m.Crowns))
            {
                float inset = rng.Range(1f, MathF.Min(w, d) * 0.2f);
                var crown = new Vector3(w - 2f * inset, rng.Range(2.4f, 4.4f), d - 2f * inset);
                parts.Add(at.Part(KitKind.Crown, new Vector3(cx, roof + crown.Y * 0.5f, 0f), crown,
                    rng.Chance(0.5f) ? Metal.Scaled(rng.Range(0.7f, 1.05f)) : facade.Scaled(rng.Range(0.7f, 0.85f))));
            }
            else
                parts.Add(at.Part(KitKind.Plant, new Vector3(cx - w * 0.18f, roof + 1.4f, d * 0.12f), new Vector3(4.4f, 2.8f, 3.6f),
                    Metal));
            return;
        }
        if (!rng.Chance(m.RoofKit)) return;
        // On roofs the street sees: plant boxes, a tank on the bigger ones, an aerial on the homes.
        float spread = MathF.Max(0f, w * 0.5f - 2.2f), deep = MathF.Max(0f, d * 0.5f - 2.2f);
        int boxes = w * d > 300f ? 2 : 1;
        for (int i = 0; i < boxes; i++)
        {
            var size = new Vector3(rng.Range(1.6f, 3f), rng.Range(1f, 1.6f), rng.Range(1.4f, 2.4f));
            parts.Add(at.Part(KitKind.Plant, new Vector3(cx + rng.Range(-spread, spread), roof + size.Y * 0.5f, rng.Range(-deep, deep)),
                size, Metal.Scaled(rng.Range(0.85f, 1.05f))));
        }
        if (b.Style is BuildingStyle.Shed or BuildingStyle.Commercial && w > 12f && d > 12f)
            parts.Add(at.Part(KitKind.Tank, new Vector3(cx + rng.Range(-spread, spread), roof + 1.6f, -deep * 0.6f),
                new Vector3(2.6f, 3.2f, 2.6f),
                DarkMetal.Scaled(rng.Range(0.9f, 1.3f))));
        if (b.Style == BuildingStyle.Terrace)
            parts.Add(at.Part(KitKind.Aerial, new Vector3(cx + rng.Range(-spread, spread), roof + 1.3f, -deep * 0.5f),
                new Vector3(1.4f, 2.6f, 0.1f),
                DarkMetal));
    }

    private static Rgb Between(Rgb a, Rgb b) => new((byte)((a.R + b.R) / 2), (byte)((a.G + b.G) / 2), (byte)((a.B + b.B) / 2));

    /// <summary>
    /// A piece on the front wall, <paramref name="y"/> its bottom, standing out of the front by its depth: left out where
    /// it would reach the street, a yard or a neighbour.
    /// </summary>
    private void Attach(List<KitPart> parts, Frame at, KitKind kind, float x, float y, Vector3 size, float depth, Rgb colour)
    {
        var part = at.Part(kind, new Vector3(x, y + size.Y * 0.5f, depth * 0.5f + size.Z * 0.5f), size, colour);
        var foot = new Footprint(Polyline.Xz(part.Centre), new Vector2(size.X, size.Z) * 0.5f, part.Yaw);
        // A small overlap with the building itself is the piece's back against the wall.
        var clear = new Footprint(foot.Centre + foot.AxisZ * 0.05f, foot.Half - new Vector2(0f, 0.05f), part.Yaw);
        if (_street.AnyOverlap(clear, 0.3f) || _buildings.AnyOverlap(clear, 0f)) return;
        parts.Add(part);
    }

    /// <summary>
    /// Whether another building stands within <see cref="CloseBeside"/> of the wall on local side X = <paramref name="side"/>.
    /// </summary>
    private bool Beside(Building b, float side)
    {
        var f = Footprint.Of(b);
        var strip = new Footprint(f.Centre + f.AxisX * side * (f.Half.X + 0.1f + CloseBeside * 0.5f),
            new Vector2(CloseBeside * 0.5f, f.Half.Y * 0.8f), b.Yaw);
        return _buildings.AnyOverlap(strip, 0f);
    }

    /// <summary>The building's own axes: local points to world ones.</summary>
    private readonly struct Frame(Building b)
    {
        public KitPart Part(KitKind kind, Vector3 local, Vector3 size, Rgb colour)
        {
            float s = MathF.Sin(b.Yaw), c = MathF.Cos(b.Yaw);
            var world = b.Centre + new Vector3(local.X * c + local.Z * s, local.Y, -local.X * s + local.Z * c);
            return new KitPart(kind, world, size, b.Yaw, colour);
        }
    }
}
