/*
 * Lays out the town's buildings and greenery from a seed, handing each candidate to the shared
 * Placement, whose Try methods take it or turn it down. Buildings and Greenery both walk the
 * blocks that Cells cuts from the road lines. A block becomes either rows round its edge (Rows,
 * Row) or a grid of plots (Grid, Hug, NearestEdge), and Make turns each rectangle into a Building
 * facing its road. Greenery does the parks first, then the blocks, the riverbanks and the land
 * outside the ring. Results repeat only while the order of random draws within a stream stays the
 * same.
 */
using System.Numerics;

namespace Pennaroc.Game.World.City;

/// <summary>
/// Seeded filling of the city blocks: buildings in each district's manner, then parks, garden trees, riverside rows
/// and the green belt outside the ring. Each block draws from its own random stream.
/// </summary>
internal static class CityFill
{
    /// <summary>
    /// Ranges a row draws each building from. Some limits also shape the layout: WidthMin is the
    /// shortest leftover Row will still build on, and FrontGarden with DepthMax sets how much room
    /// Rows keeps at the corners. The colour arrays start empty and must be filled through a with
    /// copy before Make picks from them.
    /// </summary>
    private sealed record RowStyle(BuildingStyle Style, float WidthMin, float WidthMax, float DepthMin, float DepthMax,
        float GapMin, float GapMax, float HeightMin, float HeightMax, float FrontGarden, Rgb[] Facades, Rgb[] Roofs);

    // Colours come from each district's own row of the layout.
    private static readonly RowStyle Terraces = new(BuildingStyle.Terrace, 8f, 15f, 10f, 15f, 0.4f, 0.6f, 6f, 14f, 0f, [], []);
    private static readonly RowStyle Houses = new(BuildingStyle.House, 8f, 12f, 8f, 11f, 4f, 7f, 6f, 9f, 3f, [], []);

    /// <summary>
    /// Bases that keep the streams apart: buildings use 1000 plus the block's index, parks 5000
    /// upwards, trees in blocks 5100 plus the index, the riverbanks 5900 and the green belt 5901.
    /// BuildingKit draws from 7000 upwards.
    /// </summary>
    private const int BuildingStream = 1000, TreeStream = 5000;

    /// <summary>
    /// Min and Max lie on the road lines themselves; InnerMin and InnerMax bound the ground left
    /// for building after road, sidewalk and setback. Index picks the block's random stream.
    /// </summary>
    private readonly record struct Cell(int Index, Vector2 Min, Vector2 Max, Vector2 InnerMin, Vector2 InnerMax, DistrictPlan District);

    public static void Buildings(int seed, Placement ctx)
    {
        foreach (Cell cell in Cells())
        {
            var rng = new CityRandom(seed, BuildingStream + cell.Index);
            // Checked before the kind is looked at, so a district without a manner stops
            // generation even if its kind builds nothing here. BuildingKit is more lenient and
            // falls back to a plain manner.
            BuildingManner manner = cell.District.Manner ?? throw new InvalidOperationException($"{cell.District.Name} has no manner");
            switch (cell.District.Kind)
            {
                case DistrictKind.OldTown:
                    Rows(ctx, rng, cell.InnerMin, cell.InnerMax, Terraces with { Facades = manner.Facades, Roofs = manner.Roofs });
                    break;
                case DistrictKind.Residential:
                    Rows(ctx, rng, cell.InnerMin, cell.InnerMax, Houses with { Facades = manner.Facades, Roofs = manner.Roofs });
                    break;
                case DistrictKind.Downtown:
                    Grid(ctx, rng, cell, 46f, 12f, 0.7f, 0.95f, 0.12f, BuildingStyle.Tower, manner.Facades, manner.Roofs,
                        c =>
                        {
                            // Towers shrink away from the core. At the core itself the factor is 1
                            // and heights run from about 44 to 60; from 337.5 m outwards it stays
                            // at 0.25, giving about 30 to 34. The lambda draws from the block's
                            // own rng, so when Grid calls it is part of the sequence.
                            float core = Math.Clamp(1f - Vector2.Distance(c, CityLayout.DowntownCore) / 450f, 0.25f, 1f);
                            return 25f + 35f * core * rng.Range(0.55f, 1f);
                        });
                    break;
                case DistrictKind.Commercial:
                    // Heights of 12 to 30 fall on both sides of BuildingKit's 14 m minimum for a
                    // set-back storey and its SeenRoof of 16, so this range also decides how
                    // varied the roofs look.
                    Grid(ctx, rng, cell, 32f, 8f, 0.75f, 0.95f, 0.05f, BuildingStyle.Commercial, manner.Facades,
                        manner.Roofs, _ => rng.Range(12f, 30f));
                    break;
                case DistrictKind.Harbour:
                case DistrictKind.Industrial:
                    // Sheds end at 16, which is BuildingKit.SeenRoof, so a flat shed roof still
                    // counts as seen and may carry plant and a tank.
                    Grid(ctx, rng, cell, 58f, 14f, 0.65f, 0.92f, 0.1f, BuildingStyle.Shed, manner.Facades, manner.Roofs,
                        _ => rng.Range(8f, 16f));
                    break;
            }
        }
    }

    public static void Greenery(int seed, Placement ctx)
    {
        int park = 0;
        foreach (DistrictPlan d in CityLayout.Districts)
        {
            if (d.Kind != DistrictKind.Park) continue;
            // Numbered by the park's place among the parks, so putting a new park ahead of others
            // in the layout reshuffles the benches and trees of those after it.
            var rng = new CityRandom(seed, TreeStream + park++);
            Vector2 min = d.Min + new Vector2(Inset(LineAxis.ConstantX, d.Min.X, 0.5f), Inset(LineAxis.ConstantZ, d.Min.Y, 0.5f));
            Vector2 max = d.Max - new Vector2(Inset(LineAxis.ConstantX, d.Max.X, 0.5f), Inset(LineAxis.ConstantZ, d.Max.Y, 0.5f));
            AddGrass(ctx, min, max);
            Benches(ctx, rng, min, max);
            // One tree is aimed for per 220 square metres: a park of 100 by 110 m asks for 50.
            Scatter(ctx, rng, min, max, (int)((max.X - min.X) * (max.Y - min.Y) / 220f), 6f, 12f, 2.5f, 4.5f);
        }

        foreach (Cell cell in Cells())
        {
            var rng = new CityRandom(seed, TreeStream + 100 + cell.Index);
            switch (cell.District.Kind)
            {
                case DistrictKind.Residential:
                    // The lawn covers the whole inner rectangle, houses included, since their
                    // floors hide it.
                    AddGrass(ctx, cell.InnerMin, cell.InnerMax);
                    Scatter(ctx, rng, cell.InnerMin, cell.InnerMax, 12, 5f, 9f, 2f, 3.2f);
                    break;
                case DistrictKind.OldTown:
                    Scatter(ctx, rng, cell.InnerMin, cell.InnerMax, 4, 6f, 10f, 2.5f, 3.5f);
                    break;
                case DistrictKind.Commercial:
                    Scatter(ctx, rng, cell.InnerMin, cell.InnerMax, 2, 6f, 9f, 2f, 3f);
                    break;
            }
        }

        Riverbanks(ctx, new CityRandom(seed, TreeStream + 900));
        GreenBelt(ctx, new CityRandom(seed, TreeStream + 901));
    }

    // ------------------------------------------------------------------ blocks

    /// <summary>The blocks between grid lines that carry buildings: not parks, not touching water.</summary>
    private static IEnumerable<Cell> Cells()
    {
        // Only a line's coordinate counts, so each road line cuts the grid from one side of the
        // city to the other.
        float[] xs = Coordinates(LineAxis.ConstantX), zs = Coordinates(LineAxis.ConstantZ);
        for (int j = 0; j + 1 < zs.Length; j++)
            for (int i = 0; i + 1 < xs.Length; i++)
            {
                var min = new Vector2(xs[i], zs[j]);
                var max = new Vector2(xs[i + 1], zs[j + 1]);
                Vector2 mid = (min + max) * 0.5f;
                DistrictPlan? district = null;
                // The block's middle decides its district, edges included, and the first match in
                // layout order wins where districts meet or overlap.
                foreach (DistrictPlan d in CityLayout.Districts)
                    if (mid.X >= d.Min.X && mid.X <= d.Max.X && mid.Y >= d.Min.Y && mid.Y <= d.Max.Y) { district = d; break; }
                if (district is null || district.Kind == DistrictKind.Park) continue;
                bool wet = false;
                // Tested on the full block, out to its road lines. The comparisons are strict, so
                // a block that merely shares an edge with the water is kept.
                foreach (WaterPlan w in CityLayout.Water)
                    wet |= min.X < w.Max.X && max.X > w.Min.X && min.Y < w.Max.Y && max.Y > w.Min.Y;
                if (wet) continue;
                float s = CityLayout.Setback;
                var innerMin = min + new Vector2(Inset(LineAxis.ConstantX, min.X, s), Inset(LineAxis.ConstantZ, min.Y, s));
                var innerMax = max - new Vector2(Inset(LineAxis.ConstantX, max.X, s), Inset(LineAxis.ConstantZ, max.Y, s));
                // Unique while there are no more than 100 columns. A new road line shifts the
                // indexes after it, and those blocks then draw different buildings and trees.
                yield return new Cell(j * 100 + i, min, max, innerMin, innerMax, district);
            }
    }

    private static float[] Coordinates(LineAxis axis)
    {
        var list = new List<float>();
        foreach (RoadLine l in CityLayout.Lines)
            if (l.Axis == axis && !list.Contains(l.At)) list.Add(l.At);
        list.Sort();
        return list.ToArray();
    }

    /// <summary>How far a block edge on this line sits from the line: half the road, its sidewalk and a margin.</summary>
    private static float Inset(LineAxis axis, float at, float margin)
    {
        // The 0.01 tolerance lets district edges typed by hand match a line. An edge with no road
        // on it gets the margin alone.
        foreach (RoadLine l in CityLayout.Lines)
            if (l.Axis == axis && MathF.Abs(l.At - at) < 0.01f)
            {
                RoadProfile s = CityLayout.ProfileOf(l.Class);
                return s.HalfWidth + s.SidewalkWidth + margin;
            }
        return margin;
    }

    /// <summary>Buildings shoulder to shoulder round the block edge, fronts to the street, courtyard or gardens inside.</summary>
    private static void Rows(Placement ctx, CityRandom rng, Vector2 min, Vector2 max, RowStyle st)
    {
        // Deepest space a row can take, plus 1 m: 15 for houses (3 + 11 + 1), 16 for terraces.
        // Side rows start that far in so they miss the corner buildings, and are dropped unless
        // one of least width fits: a house block must be over 38 deep.
        float band = st.FrontGarden + st.DepthMax + 1f;
        // Rows along the two Z-facing edges run the full width; the X-facing rows fill between them.
        Row(ctx, rng, st, alongX: true, min.X, max.X, front: min.Y, inward: 1f);
        Row(ctx, rng, st, alongX: true, min.X, max.X, front: max.Y, inward: -1f);
        if (max.Y - min.Y > 2f * band + st.WidthMin)
        {
            Row(ctx, rng, st, alongX: false, min.Y + band, max.Y - band, front: min.X, inward: 1f);
            Row(ctx, rng, st, alongX: false, min.Y + band, max.Y - band, front: max.X, inward: -1f);
        }
    }

    private static void Row(Placement ctx, CityRandom rng, RowStyle st, bool alongX, float from, float to, float front, float inward)
    {
        float cur = from;
        while (true)
        {
            float w = rng.Range(st.WidthMin, st.WidthMax);
            if (cur + w > to)
            {
                // The last building shrinks to fill the row. With 9 m left and 11 drawn, a house
                // is built 9 wide; the cursor then passes the end and the next turn breaks. Under
                // WidthMin the rest stays open.
                if (to - cur < st.WidthMin) break;
                w = to - cur;
            }
            float d = rng.Range(st.DepthMin, st.DepthMax);
            float f0 = front + inward * st.FrontGarden, f1 = f0 + inward * d;
            Vector2 a = alongX ? new Vector2(cur, f0) : new Vector2(f0, cur);
            Vector2 b = alongX ? new Vector2(cur + w, f1) : new Vector2(f1, cur + w);
            Vector2 toRoad = alongX ? new Vector2(0f, -inward) : new Vector2(-inward, 0f);
            // When inward is -1 the far face has the smaller coordinate, so the corners are sorted
            // to keep Make's sizes positive.
            ctx.TryAddBuilding(Make(Vector2.Min(a, b), Vector2.Max(a, b), rng.Range(st.HeightMin, st.HeightMax), toRoad, st.Style,
                st.Facades, st.Roofs, rng));
            // Moves on whatever became of the building, so one turned down leaves a hole in the
            // row.
            cur += w + rng.Range(st.GapMin, st.GapMax);
        }
    }

    /// <summary>Plots on a grid, each holding one large building set towards the street, with yards between.</summary>
    private static void Grid(Placement ctx, CityRandom rng, Cell cell, float target, float gap, float fillMin, float fillMax,
        float emptyChance, BuildingStyle style, Rgb[] facades, Rgb[] roofs, Func<Vector2, float> height)
    {
        Vector2 min = cell.InnerMin, max = cell.InnerMax;
        Vector2 size = max - min;
        // n plots with n - 1 gaps must fill the side, hence the gap added to both terms. A 100 m
        // side with target 46 and gap 12 gives 112 / 58, rounded to 2 plots of 44 m each.
        int nx = Math.Max(1, (int)MathF.Round((size.X + gap) / (target + gap)));
        int nz = Math.Max(1, (int)MathF.Round((size.Y + gap) / (target + gap)));
        float pw = (size.X - (nx - 1) * gap) / nx, pd = (size.Y - (nz - 1) * gap) / nz;
        for (int iz = 0; iz < nz; iz++)
            for (int ix = 0; ix < nx; ix++)
            {
                if (rng.Chance(emptyChance)) continue;
                float fx = pw * rng.Range(fillMin, fillMax), fz = pd * rng.Range(fillMin, fillMax);
                float x0 = min.X + ix * (pw + gap), z0 = min.Y + iz * (pd + gap);
                float cx = Hug(ix, nx, x0, pw, fx, rng), cz = Hug(iz, nz, z0, pd, fz, rng);
                var c = new Vector2(cx, cz);
                Vector2 half = new Vector2(fx, fz) * 0.5f;
                ctx.TryAddBuilding(Make(c - half, c + half, height(c), NearestEdge(c, min, max), style, facades, roofs, rng));
            }
    }

    /// <summary>Outer plots push their building against the street; inner ones sit anywhere in the plot.</summary>
    private static float Hug(int i, int n, float start, float plot, float size, CityRandom rng)
    {
        // Returns a centre, not an edge. A lone plot faces streets at both ends, so it skips these
        // cases and slides freely like an inner one; the slide needs size no larger than plot,
        // which fill factors below 1 ensure.
        if (n > 1 && i == 0) return start + size * 0.5f;
        if (n > 1 && i == n - 1) return start + plot - size * 0.5f;
        return start + size * 0.5f + rng.Range(0f, plot - size);
    }

    private static Vector2 NearestEdge(Vector2 c, Vector2 min, Vector2 max)
    {
        float l = c.X - min.X, r = max.X - c.X, b = c.Y - min.Y, t = max.Y - c.Y;
        float m = MathF.Min(MathF.Min(l, r), MathF.Min(b, t));
        // Exact comparison works because m is one of the four distances unchanged. Ties go to the
        // X sides first.
        return m == l ? -Vector2.UnitX : m == r ? Vector2.UnitX : m == b ? -Vector2.UnitY : Vector2.UnitY;
    }

    /// <summary>A building over an axis-aligned rectangle whose front (local +Z) faces the road.</summary>
    private static Building Make(Vector2 min, Vector2 max, float height, Vector2 toRoad, BuildingStyle style, Rgb[] facades, Rgb[] roofs,
        CityRandom rng)
    {
        Vector2 size = max - min;
        // Size.X must run along the front, so a building facing along X swaps its sides: a
        // footprint 20 in X by 12 in Z becomes 12 wide and 20 deep.
        bool facesZ = MathF.Abs(toRoad.Y) > 0.5f;
        var dims = facesZ ? new Vector3(size.X, height, size.Y) : new Vector3(size.Y, height, size.X);
        Rgb facade = rng.Pick(facades).Scaled(rng.Range(0.94f, 1.05f));
        Rgb roof = rng.Pick(roofs).Scaled(rng.Range(0.9f, 1f));
        return new Building(Polyline.To3((min + max) * 0.5f, 0f), dims, Polyline.YawOf(toRoad), facade, roof, style);
    }

    // ------------------------------------------------------------------ greenery

    private static void AddGrass(Placement ctx, Vector2 min, Vector2 max) =>
        ctx.Parts.Grass.Add(new GrassPiece(Polyline.To3((min + max) * 0.5f, 0.02f), (max - min) * 0.5f, 0f));

    private static void Scatter(Placement ctx, CityRandom rng, Vector2 min, Vector2 max, int count, float hMin, float hMax, float rMin,
        float rMax)
    {
        int placed = 0;
        // Five tries for each tree wanted, so a crowded block ends with fewer instead of looping
        // on.
        for (int attempt = 0; attempt < count * 5 && placed < count; attempt++)
        {
            var p = new Vector2(rng.Range(min.X, max.X), rng.Range(min.Y, max.Y));
            if (ctx.TryAddTree(MakeTree(rng, p, hMin, hMax, rMin, rMax))) placed++;
        }
    }

    private static Tree MakeTree(CityRandom rng, Vector2 p, float hMin, float hMax, float rMin, float rMax) =>
        new(Polyline.To3(p, 0f), rng.Range(hMin, hMax), rng.Range(rMin, rMax),
            rng.Pick(CityLayout.CrownGreens).Scaled(rng.Range(0.9f, 1.1f)));

    /// <summary>Benches round the inside of a park every 30 m, facing in, with a bin beside every other one.</summary>
    private static void Benches(Placement ctx, CityRandom rng, Vector2 min, Vector2 max)
    {
        const float inset = 3f, spacing = 30f;
        int n = 0;
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float from = (alongX ? min.X : min.Y) + 10f, to = (alongX ? max.X : max.Y) - 10f;
            float at = side switch { 0 => min.Y + inset, 1 => max.Y - inset, 2 => min.X + inset, _ => max.X - inset };
            Vector2 look = side switch { 0 => Vector2.UnitY, 1 => -Vector2.UnitY, 2 => Vector2.UnitX, _ => -Vector2.UnitX };
            // On a 100 m side the run goes from 10 to 90, so a start at 14 gives benches at 14, 44
            // and 74. Sides of 20 m or less get none.
            for (float s = from + rng.Range(0f, 8f); s < to; s += spacing)
            {
                Vector2 p = alongX ? new Vector2(s, at) : new Vector2(at, s);
                if (!ctx.TryAddFurniture(new Furniture(Polyline.To3(p, 0f), Polyline.YawOf(look), FurnitureKind.Bench))) continue;
                // Counts only benches that were placed, and carries on from side to side, so
                // refusals don't upset the alternation.
                if (n++ % 2 == 0)
                {
                    Vector2 along = alongX ? Vector2.UnitX : Vector2.UnitY;
                    ctx.TryAddFurniture(new Furniture(Polyline.To3(p + along * 2f, 0f), 0f, FurnitureKind.Bin));
                }
            }
        }
    }

    /// <summary>Rows of trees and benches on the strips between the river roads and the water.</summary>
    private static void Riverbanks(Placement ctx, CityRandom rng)
    {
        WaterPlan river = CityLayout.River;
        foreach (float sign in new[] { -1f, 1f })
        {
            float edge = sign < 0 ? river.Min.Y : river.Max.Y;
            // Sign points away from the water: trees stand 7 m back and benches 3 m, so the
            // benches sit in front of the trees and look across the river.
            float treeAt = edge + sign * 7f, benchAt = edge + sign * 3f;
            Vector2 look = new(0f, -sign);
            for (float x = -CityLayout.HalfSize + 6f; x < CityLayout.HalfSize - 6f; x += 16f)
                ctx.TryAddTree(MakeTree(rng, new Vector2(x + rng.Range(-2f, 2f), treeAt + rng.Range(-0.5f, 0.5f)), 7f, 10f, 2.4f, 3.2f));
            for (float x = -CityLayout.HalfSize + 30f; x < CityLayout.HalfSize - 30f; x += 48f)
                ctx.TryAddFurniture(new Furniture(Polyline.To3(new Vector2(x, benchAt), 0f), Polyline.YawOf(look), FurnitureKind.Bench));
        }
    }

    /// <summary>Woods on the land outside the ring road.</summary>
    private static void GreenBelt(Placement ctx, CityRandom rng)
    {
        // Outer edge of the ring's sidewalk plus 2 m, measured on the straight sides.
        float ring = CityLayout.RingHalf + CityLayout.RingRoad.HalfWidth + CityLayout.RingRoad.SidewalkWidth + 2f;
        float corner = CityLayout.RingHalf - CityLayout.RingCornerRadius;
        float edge = CityLayout.HalfSize - 4f;
        for (int attempt = 0; attempt < 1500; attempt++)
        {
            // A point in the band between the ring and the map edge, on a random side...
            float along = rng.Range(-edge, edge), across = rng.Range(ring, edge);
            Vector2 p = rng.Below(4) switch
            {
                0 => new Vector2(along, across),
                1 => new Vector2(along, -across),
                2 => new Vector2(across, along),
                _ => new Vector2(-across, along),
            };
            ctx.TryAddTree(MakeTree(rng, p, 7f, 14f, 2.5f, 4.5f));
            // ...or in a corner, outside the ring's curve.
            var q = new Vector2(rng.Range(corner, edge), rng.Range(corner, edge));
            // The corner's curve is centred on (corner, corner), and ring - corner is its radius
            // out to the same clearance. With corner 440 and ring 510, (480, 480) is 57 away and
            // dropped, while (500, 500) is 85 away and kept, a spot the side bands can't reach.
            // The test must come before the mirroring below, as it only knows the positive corner.
            if (Vector2.Distance(q, new Vector2(corner)) < ring - corner) continue;
            if (rng.Chance(0.5f)) q.X = -q.X;
            if (rng.Chance(0.5f)) q.Y = -q.Y;
            ctx.TryAddTree(MakeTree(rng, q, 7f, 14f, 2.5f, 4.5f));
        }
    }
}
