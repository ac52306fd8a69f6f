using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Modelling;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// Every tree in town, on the tree layer: one of a few modelled broadleaf and fir meshes in unit size, scaled to the
/// tree, turned and tinted by its place in the list, baked with the town; a solid round the trunk.
/// </summary>
public static class TreesBuilder
{
    private const float CrownCore = 0.6f;

    public static Transform Build(Transform parent, CityMap city, bool simple)
    {
        var group = Empty(parent, "Trees", Vector3.Zero);
        group.Layer = QualityPresets.TreesLayer;
        var meshes = new Dictionary<(bool, int, int), MeshData>();
        for (int i = 0; i < city.Trees.Count; i++)
        {
            var t = city.Trees[i];
            // A third are firs, as before; the variant and the turn follow the tree's index, so the town is the same every run.
            bool fir = i % 3 == 0;
            int variant = (i * 7 + i / 3) % TreeMeshes.Variants;
            var (palette, brightness) = Nearest(t.Crown);
            if (!meshes.TryGetValue((fir, variant, palette), out var mesh))
                meshes[(fir, variant, palette)] = mesh = TreeMeshes.Build(fir, variant,
                    TownBuilder.Colour(CityLayout.CrownGreens[palette]), simple);
            var tree = Empty(group.Transform, "Tree", t.Position, (i * 137.5f) % 360f);
            tree.Transform.LocalScale = new Vector3(t.CrownRadius, t.Height, t.CrownRadius);
            // The generator's colour varies each tree's brightness around its palette green.
            byte grey = (byte)Math.Clamp(235f * brightness, 0f, 255f);
            tree.AddComponent(new MeshRenderer
            {
                Shape = MeshShape.Custom,
                Mesh = mesh,
                Color = new Rgba(grey, grey, grey),
                Static = true,
            });
            // The same solid the trunk always had: 1.2 m square, half the tree's height (in the tree's own scaled units).
            Solid(tree, new Vector3(1.2f / t.CrownRadius, 0.5f, 1.2f / t.CrownRadius), new Vector3(0f, 0.25f, 0f));
            // The chase camera keeps out of the crown's thick middle; its thin edge it may brush.
            tree.AddComponent(new SightBlocker { Radius = CrownCore * t.CrownRadius, Top = t.Position.Y + t.Height });
        }
        return group.Transform;
    }

    private static (int Index, float Brightness) Nearest(Rgb c)
    {
        int best = 0;
        float bestScore = float.MaxValue;
        var greens = CityLayout.CrownGreens;
        for (int i = 0; i < greens.Length; i++)
        {
            // Compare hue (the colour scaled to one brightness), not brightness, which the generator varies.
            float k = c.Luminance / MathF.Max(1f, greens[i].Luminance);
            float dr = c.R - greens[i].R * k, dg = c.G - greens[i].G * k, db = c.B - greens[i].B * k;
            float score = dr * dr + dg * dg + db * db;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return (best, c.Luminance / MathF.Max(1f, greens[best].Luminance));
    }
}
