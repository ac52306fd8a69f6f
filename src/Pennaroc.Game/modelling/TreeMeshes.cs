using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Modelling;

/// <summary>
/// Trees in unit size (the foot of the trunk on the origin, the crown reaching y = 1 and x, z = ±1), scaled to each
/// tree's height and crown: a broadleaf of two or three overlapping lumpy crowns in slightly different greens, or a fir
/// of stacked layers. Trees are the most numerous thing in town, so a full one stays under ~110 vertices (a broadleaf's
/// with its far crown) and a simple one (low quality) under ~40.
/// </summary>
public static class TreeMeshes
{
    /// <summary>Variants per kind; each one's lumps and layout differ.</summary>
    public const int Variants = 4;

    /// <summary>
    /// A broadleaf's two or three crowns are drawn nearer than this; further off, a few pixels' worth of them, one plain
    /// lump of about their size and a fifth of their triangles.
    /// </summary>
    public const float FullCrownDistance = 50f;

    private static readonly Rgba Bark = new(96, 68, 46);

    /// <param name="green">The crown's main colour.</param>
    public static MeshData Build(bool fir, int variant, Rgba green, bool simple)
    {
        var m = new MeshBuilder();
        int seed = variant * 7919 + (fir ? 1 : 0);
        float lean = variant * 1.7f;
        if (fir)
        {
            m.Cylinder(new Vector3(0f, 0.2f, 0f), Vector3.UnitY, 0.055f, 0.4f, Bark, segments: 5, caps: false);
            int layers = simple ? 2 : 3;
            for (int i = 0; i < layers; i++)
            {
                float k = i / (float)layers;
                var shade = i % 2 == 0 ? green : Shift(green, 0.92f, 8);
                float radius = 0.95f - k * (simple ? 0.4f : 0.55f);
                m.Spire(new Vector3(0f, 0.18f + k * 0.62f, 0f), radius, simple ? 0.62f : 0.45f - k * 0.06f, shade.Scale(1.1f),
                    shade.Scale(0.62f), seed + i, 0.14f, simple ? 6 : 8);
            }
            return m.Build();
        }
        m.Cylinder(new Vector3(0f, 0.3f, 0f), Vector3.UnitY, 0.075f, 0.6f, Bark, segments: 5, caps: false);
        // One lump round where the full crowns reach: the whole crown on Low, and from further off than FullCrownDistance.
        void PlainCrown() => m.Lump(new Vector3(0f, 0.68f, 0f), new Vector3(0.95f, 0.32f, 0.95f), green.Scale(1.1f), green.Scale(0.62f),
            seed, 0.12f, rings: 3, slices: 7);
        if (simple)
        {
            PlainCrown();
            return m.Build();
        }
        // The main crown, then one or two smaller ones overlapping it off-centre, lighter and darker.
        m.NearVersion(FullCrownDistance);
        m.Lump(new Vector3(0f, 0.66f, 0f), new Vector3(0.82f, 0.27f, 0.82f), green.Scale(1.08f), green.Scale(0.6f), seed, 0.16f);
        var light = Shift(green, 1.12f, 10);
        m.Lump(new Vector3(0.32f * MathF.Cos(lean), 0.8f, 0.32f * MathF.Sin(lean)), new Vector3(0.58f, 0.21f, 0.58f), light.Scale(1.08f),
            light.Scale(0.66f), seed + 1, 0.18f);
        if (variant % 4 != 3)
        {
            var dark = Shift(green, 0.86f, -6);
            m.Lump(new Vector3(-0.36f * MathF.Cos(lean + 0.9f), 0.76f + 0.04f * (variant % 2), -0.36f * MathF.Sin(lean + 0.9f)),
                new Vector3(0.5f, 0.19f, 0.5f),
                dark.Scale(1.08f), dark.Scale(0.64f), seed + 2, 0.2f, rings: 3, slices: 7);
        }
        m.FarVersion();
        PlainCrown();
        return m.Build();
    }

    /// <summary>A neighbouring green: brighter or darker, and a little yellower (warm) or bluer.</summary>
    private static Rgba Shift(Rgba c, float brightness, int warmth) => new(
        (byte)Math.Clamp(c.R * brightness + warmth, 0f, 255f), (byte)Math.Clamp(c.G * brightness + warmth * 0.4f, 0f, 255f),
        (byte)Math.Clamp(c.B * brightness - warmth * 0.5f, 0f, 255f));
}
