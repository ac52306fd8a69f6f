using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Modelling;

/// <summary>What one person wears: picked from the palettes by a seed, so the same figure dresses the same every run.</summary>
public readonly record struct FigureLook(Rgba Skin, Rgba Hair, Rgba Top, Rgba Shirt, Rgba Trousers, Rgba Shoes, int HairStyle, bool Jacket)
{
    private static readonly Rgba[] Skins = [new(238, 204, 176), new(226, 182, 146), new(196, 146, 106), new(146, 100, 68),
        new(104, 70, 48)];
    private static readonly Rgba[] Hairs = [new(30, 24, 20), new(72, 48, 30), new(150, 108, 60), new(204, 172, 112), new(128, 126, 122),
        new(156, 62, 30)];
    private static readonly Rgba[] Tops =
    [
        new(36, 52, 96), new(84, 96, 56), new(168, 40, 40), new(110, 112, 118), new(34, 34, 38), new(170, 136, 92),
        new(40, 120, 120), new(110, 36, 56), new(70, 96, 150), new(220, 150, 40),
    ];
    private static readonly Rgba[] Shirts = [new(236, 236, 230), new(176, 204, 232), new(236, 214, 120), new(230, 170, 180),
        new(150, 150, 150)];
    private static readonly Rgba[] Legs = [new(52, 70, 110), new(40, 40, 46), new(150, 130, 96), new(28, 28, 30), new(100, 100, 104),
        new(80, 60, 44)];
    private static readonly Rgba[] Feet = [new(24, 22, 22), new(86, 56, 36), new(226, 226, 222)];

    public const int HairStyles = 3;

    public static FigureLook From(int seed)
    {
        uint h = (uint)seed * 2654435761u + 0x51ED27u;
        int Next(int n)
        {
            h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
            return (int)(h % (uint)n);
        }
        return new FigureLook(Skins[Next(Skins.Length)], Hairs[Next(Hairs.Length)], Tops[Next(Tops.Length)], Shirts[Next(Shirts.Length)],
            Legs[Next(Legs.Length)], Feet[Next(Feet.Length)], Next(HairStyles), Next(3) != 0);
    }
}

/// <summary>
/// A person on foot from three meshes: the body (hips, torso in a jacket or shirt, neck, head with hair and eyes) standing
/// on the figure's origin, and an arm and a leg each hanging from their own pivot (shoulder, hip) so they can swing.
/// Face along +Z.
/// </summary>
public static class FigureMeshes
{
    /// <summary>Where the limbs hang from, for the right side (x &gt; 0); the left mirrors it.</summary>
    public static readonly Vector3 Shoulder = new(0.25f, 1.44f, 0f), Hip = new(0.095f, 0.93f, 0f);

    private static readonly Rgba Eye = new(30, 28, 30);

    public static MeshData Body(in FigureLook look, int seed)
    {
        var m = new MeshBuilder();
        m.Box(new Vector3(0f, 0.96f, 0f), new Vector3(0.34f, 0.18f, 0.2f), look.Trousers);
        m.Box(new Vector3(0f, 1.25f, 0f), new Vector3(0.4f, 0.44f, 0.22f), look.Jacket ? look.Top : look.Shirt, bevel: 0.035f,
            bottom: false);
        // An open jacket shows the shirt down the front; a shirt alone gets a collar in the jacket's colour.
        if (look.Jacket) m.Panel(new Vector3(0f, 1.32f, 0.112f), Vector3.UnitZ, Vector3.UnitY, 0.13f, 0.28f, look.Shirt);
        else m.Panel(new Vector3(0f, 1.45f, 0.112f), Vector3.UnitZ, Vector3.UnitY, 0.16f, 0.04f, look.Top);
        m.Box(new Vector3(0f, 1.5f, 0f), new Vector3(0.1f, 0.08f, 0.1f), look.Skin.Scale(0.9f), bottom: false);
        m.Lump(new Vector3(0f, 1.64f, 0f), new Vector3(0.1f, 0.12f, 0.11f), look.Skin, look.Skin.Scale(0.86f), seed, 0.03f);
        switch (look.HairStyle)
        {
            case 0: // short
                m.Lump(new Vector3(0f, 1.69f, -0.02f), new Vector3(0.108f, 0.09f, 0.115f), look.Hair, look.Hair.Scale(0.8f), seed + 1,
                    0.05f, rings: 3, slices: 7);
                break;
            case 1: // long, down the back of the neck
                m.Lump(new Vector3(0f, 1.64f, -0.035f), new Vector3(0.115f, 0.14f, 0.11f), look.Hair, look.Hair.Scale(0.8f), seed + 1,
                    0.05f, rings: 4, slices: 7);
                break;
            default: // a cap in the jacket's colour with a peak
                m.Lump(new Vector3(0f, 1.71f, -0.01f), new Vector3(0.11f, 0.07f, 0.115f), look.Top, look.Top.Scale(0.75f), seed + 1, 0.02f,
                    rings: 3, slices: 7);
                m.Box(new Vector3(0f, 1.7f, 0.12f), new Vector3(0.17f, 0.02f, 0.09f), look.Top.Scale(0.8f));
                break;
        }
        foreach (float s in new[] { -1f, 1f })
            m.Panel(new Vector3(s * 0.038f, 1.655f, 0.118f), Vector3.UnitZ, Vector3.UnitY, 0.024f, 0.018f, Eye);
        return m.Build();
    }

    /// <summary>An arm hanging from the shoulder (the origin): sleeve, forearm (bare below a short sleeve), hand.</summary>
    public static MeshData Arm(in FigureLook look, int seed)
    {
        var m = new MeshBuilder();
        var sleeve = look.Jacket ? look.Top : look.Shirt;
        m.Box(new Vector3(0f, -0.15f, 0f), new Vector3(0.1f, 0.32f, 0.11f), sleeve, bevel: 0.02f);
        m.Box(new Vector3(0f, -0.43f, 0.01f), new Vector3(0.085f, 0.26f, 0.09f), look.Jacket ? sleeve.Scale(0.92f) : look.Skin);
        m.Lump(new Vector3(0f, -0.6f, 0.01f), new Vector3(0.045f, 0.06f, 0.05f), look.Skin, look.Skin.Scale(0.85f), seed, 0.05f, rings: 3,
            slices: 5);
        return m.Build();
    }

    /// <summary>A leg hanging from the hip (the origin): trouser leg and a shoe reaching the ground.</summary>
    public static MeshData Leg(in FigureLook look)
    {
        var m = new MeshBuilder();
        m.Box(new Vector3(0f, -0.42f, 0f), new Vector3(0.14f, 0.84f, 0.15f), look.Trousers, bevel: 0.02f);
        m.Box(new Vector3(0f, -0.885f, 0.04f), new Vector3(0.12f, 0.09f, 0.26f), look.Shoes, bevel: 0.02f);
        return m.Build();
    }
}
