using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Modelling;

/// <summary>
/// The building kit's pieces in unit size (each fills the box -0.5..0.5 and is scaled to its piece), shared by every
/// building: roofs, chimneys and plant, tanks, aerials, shop fronts, porches and balconies. Pieces on a wall have
/// their back on z = -0.5. Only the faces a street can see are modelled, and the sky they miss (under eaves, awnings,
/// canopies and balconies, where a box meets the roof) is baked into their vertex colours, so it costs nothing to
/// draw. Colours are white where the piece takes its tint.
/// </summary>
public static class BuildingMeshes
{
    /// <summary>Light left under an overhang, and at the foot of a box standing on a roof.</summary>
    public const float Under = 0.45f, Foot = 0.62f;
    /// <summary>How much a shop's sign glows whatever the light.</summary>
    public const float SignGlow = 0.55f;

    private static Rgba Grey(float f) => new((byte)(255 * f), (byte)(255 * f), (byte)(255 * f));

    /// <summary>A pitched roof: the ridge along x at the top, eaves at the bottom front and back, gables at the ends.</summary>
    public static MeshData Gable { get; } = BuildPitched(0f);
    /// <summary>A hipped roof: the ridge shorter than the eaves, slopes at the ends too.</summary>
    public static MeshData Hip { get; } = BuildPitched(0.28f);
    public static MeshData Sawtooth { get; } = BuildSawtooth(4);
    /// <summary>A box without its underside, darker at its foot: chimneys and plant on roofs.</summary>
    public static MeshData Block { get; } = BuildBlock();
    public static MeshData Tank { get; } = BuildTank(8);
    public static MeshData Aerial { get; } = BuildAerial();
    public static MeshData Balcony { get; } = BuildBalcony();

    private static MeshData BuildPitched(float hip)
    {
        var m = new MeshBuilder();
        var white = Grey(1f);
        var eave = Grey(0.82f);
        float r = 0.5f - hip;
        // Slopes front and back: the eave's edge a shade darker, where the gutter shadows it.
        m.Quad(new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(r, 0.5f, 0f), new(-r, 0.5f, 0f), new Vector3(0f, 1f, 1f),
            eave, eave, white, white);
        m.Quad(new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f), new(-r, 0.5f, 0f), new(r, 0.5f, 0f), new Vector3(0f, 1f, -1f),
            eave, eave, white, white);
        var end = hip > 0f ? white : Grey(0.78f);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            m.Tri(new(s * 0.5f, -0.5f, 0.5f), new(s * 0.5f, -0.5f, -0.5f), new(s * r, 0.5f, 0f), new Vector3(s, hip > 0f ? 1f : 0f, 0f),
                end);
        // The eaves' underside, seen from the street below.
        Underside(m, -0.5f, Grey(Under));
        return m.Build();
    }

    private static void Underside(MeshBuilder m, float y, Rgba c) =>
        m.Quad(new(-0.5f, y, -0.5f), new(0.5f, y, -0.5f), new(0.5f, y, 0.5f), new(-0.5f, y, 0.5f), -Vector3.UnitY, c);

    /// <summary>North lights: each tooth a slope rising towards +z, then glazing down to the next.</summary>
    private static MeshData BuildSawtooth(int teeth)
    {
        var m = new MeshBuilder();
        var white = Grey(1f);
        var glass = new Rgba(70, 84, 100);
        float step = 1f / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float z0 = -0.5f + i * step, z1 = z0 + step;
            m.Quad(new(-0.5f, -0.5f, z0), new(-0.5f, 0.5f, z1), new(0.5f, 0.5f, z1), new(0.5f, -0.5f, z0), new Vector3(0f, step, -1f),
                Grey(0.8f), white, white, Grey(0.8f));
            m.Quad(new(-0.5f, -0.5f, z1), new(0.5f, -0.5f, z1), new(0.5f, 0.5f, z1), new(-0.5f, 0.5f, z1), Vector3.UnitZ, glass);
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                m.Tri(new(s * 0.5f, -0.5f, z0), new(s * 0.5f, 0.5f, z1), new(s * 0.5f, -0.5f, z1), new Vector3(s, 0f, 0f), Grey(0.85f));
        }
        return m.Build();
    }

    private static MeshData BuildBlock()
    {
        var m = new MeshBuilder();
        Walls(m, -0.5f, 0.5f, Grey(Foot), Grey(1f));
        m.Quad(new(-0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), Vector3.UnitY, Grey(1f));
        return m.Build();
    }

    /// <summary>Four sides of the unit box between two heights, each shaded from its bottom to its top.</summary>
    private static void Walls(MeshBuilder m, float y0, float y1, Rgba bottom, Rgba top)
    {
        foreach (var (n, a, b) in (ReadOnlySpan<(Vector3, Vector3, Vector3)>)[
            (Vector3.UnitZ, new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f)), (-Vector3.UnitZ, new(0.5f, 0f, -0.5f), new(-0.5f, 0f, -0.5f)),
            (Vector3.UnitX, new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f)), (-Vector3.UnitX, new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f))])
            m.Quad(a with { Y = y0 }, b with { Y = y0 }, b with { Y = y1 }, a with { Y = y1 }, n, bottom, bottom, top, top);
    }

    /// <summary>A water tank: smooth sides darker at the foot, a shallow conical lid.</summary>
    private static MeshData BuildTank(int segments)
    {
        var m = new MeshBuilder();
        var foot = Grey(Foot);
        var white = Grey(1f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0f, MathF.Sin(a1) * 0.5f);
            var n = Vector3.Normalize(p0 + p1);
            m.Quad(p0 with { Y = -0.5f }, p1 with { Y = -0.5f }, p1 with { Y = 0.35f }, p0 with { Y = 0.35f }, n, foot, foot, white, white);
            m.Tri(p0 with { Y = 0.35f }, p1 with { Y = 0.35f }, new Vector3(0f, 0.5f, 0f), n + Vector3.UnitY * 3f, white);
        }
        return m.Build();
    }

    /// <summary>A television aerial: a thin mast and a crossbar near its top.</summary>
    private static MeshData BuildAerial()
    {
        var m = new MeshBuilder();
        var c = Grey(1f);
        // The piece is wide and shallow, so the mast's unit thickness differs along x and z to come out round.
        const float mx = 0.025f, mz = 0.4f, by = 0.012f;
        Prism(m, new(0f, -0.5f, 0f), new(0f, 0.5f, 0f), new Vector3(mx, 0f, 0f), new Vector3(0f, 0f, mz), c);
        Prism(m, new(-0.5f, 0.32f, 0f), new(0.5f, 0.32f, 0f), new Vector3(0f, by, 0f), new Vector3(0f, 0f, mz), c);
        return m.Build();
    }

    /// <summary>A three-sided prism from a to b, its section spanned by u and v.</summary>
    private static void Prism(MeshBuilder m, Vector3 a, Vector3 b, Vector3 u, Vector3 v, Rgba c)
    {
        Span<Vector3> ring = [u, -0.5f * u + 0.87f * v, -0.5f * u - 0.87f * v];
        for (int i = 0; i < 3; i++)
        {
            Vector3 r0 = ring[i], r1 = ring[(i + 1) % 3];
            m.Quad(a + r0, b + r0, b + r1, a + r1, Vector3.Normalize(r0 + r1), c);
        }
    }

    /// <summary>A solid-fronted balcony: its slab's underside in shade.</summary>
    private static MeshData BuildBalcony()
    {
        var m = new MeshBuilder();
        var white = Grey(1f);
        var low = Grey(0.86f);
        m.Quad(new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), Vector3.UnitZ,
            low, low, white, white);
        m.Quad(new(-0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), Vector3.UnitY, Grey(0.7f));
        Underside(m, -0.5f, Grey(Under));
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            m.Quad(new(s * 0.5f, -0.5f, -0.5f), new(s * 0.5f, -0.5f, 0.5f), new(s * 0.5f, 0.5f, 0.5f), new(s * 0.5f, 0.5f, -0.5f),
                new Vector3(s, 0f, 0f), Grey(Under), low, white, Grey(0.8f));
        return m.Build();
    }

    /// <summary>
    /// A shop's fascia board with a pale sign on it, and below it an awning sloping out to a valance; the awning's
    /// underside in shade. One mesh per awning colour.
    /// </summary>
    public static MeshData ShopFront(Rgba awning)
    {
        var m = new MeshBuilder();
        var fascia = awning.Scale(0.45f);
        const float board = -0.36f, signY0 = 0.12f, signY1 = 0.42f;
        // Fascia: the top 40 % of the piece, standing 0.14 of its depth off the wall.
        m.Quad(new(-0.5f, 0.05f, board), new(0.5f, 0.05f, board), new(0.5f, 0.5f, board), new(-0.5f, 0.5f, board), Vector3.UnitZ, fascia);
        m.Quad(new(-0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, board), new(0.5f, 0.5f, board), new(0.5f, 0.5f, -0.5f), Vector3.UnitY, fascia);
        // The sign, a little proud of the board, lit from within: it still reads after dark.
        var sign = new Rgba(238, 230, 210);
        m.Glow(SignGlow);
        m.Quad(new(-0.4f, signY0, board + 0.02f), new(0.4f, signY0, board + 0.02f), new(0.4f, signY1, board + 0.02f),
            new(-0.4f, signY1, board + 0.02f), Vector3.UnitZ, sign);
        m.Glow(0f);
        // Awning from under the board out to the front, its valance hanging at the front edge.
        var canvas = awning;
        var deep = awning.Scale(0.8f);
        m.Quad(new(-0.5f, 0.05f, board), new(-0.5f, -0.25f, 0.5f), new(0.5f, -0.25f, 0.5f), new(0.5f, 0.05f, board),
            new Vector3(0f, 1f, 0.35f), deep, canvas, canvas, deep);
        m.Quad(new(-0.5f, 0.05f, board), new(0.5f, 0.05f, board), new(0.5f, -0.25f, 0.5f), new(-0.5f, -0.25f, 0.5f),
            new Vector3(0f, -1f, -0.35f), awning.Scale(Under));
        m.Quad(new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, -0.25f, 0.5f), new(-0.5f, -0.25f, 0.5f), Vector3.UnitZ,
            deep, deep, canvas, canvas);
        return m.Build();
    }

    /// <summary>
    /// A front door with a flat canopy over it, the canopy's underside in shade (its thin ends are left out: nobody sees
    /// them). One mesh per door colour.
    /// </summary>
    public static MeshData Porch(Rgba door) => Entrance(door, canopy: true);

    /// <summary>A front door alone, where a porch would stand.</summary>
    public static MeshData Door(Rgba door) => Entrance(door, canopy: false);

    private static MeshData Entrance(Rgba door, bool canopy)
    {
        var m = new MeshBuilder();
        var white = Grey(1f);
        var slab = Grey(0.92f);
        // The door stands out of the wall by a few centimetres, so it never fights the wall's paint.
        const float face = -0.43f;
        m.Quad(new(-0.3f, -0.5f, face), new(0.3f, -0.5f, face), new(0.3f, 0.28f, face), new(-0.3f, 0.28f, face), Vector3.UnitZ, door);
        m.Quad(new(-0.36f, 0.28f, face), new(0.36f, 0.28f, face), new(0.36f, 0.34f, face), new(-0.36f, 0.34f, face), Vector3.UnitZ, white);
        if (!canopy) return m.Build();
        const float y0 = 0.42f;
        m.Quad(new(-0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), Vector3.UnitY, slab);
        m.Quad(new(-0.5f, y0, 0.5f), new(0.5f, y0, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), Vector3.UnitZ, slab);
        m.Quad(new(-0.5f, y0, -0.5f), new(0.5f, y0, -0.5f), new(0.5f, y0, 0.5f), new(-0.5f, y0, 0.5f), -Vector3.UnitY, Grey(Under));
        return m.Build();
    }
}
