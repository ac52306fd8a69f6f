using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Modelling;

/// <summary>
/// Shared meshes of the town's props, each modelled once and drawn wherever one stands: a street lamp's head and a
/// shipping container. Each is in metres round its own middle, so it is placed at scale one.
/// </summary>
public static class PropMeshes
{
    /// <summary>How much a lamp's lens glows whatever the light.</summary>
    public const float LensGlow = 0.9f;

    private static readonly Rgba Housing = new(58, 62, 68);

    /// <summary>
    /// A street lamp's head on top of its post: a low housing tapering up from its lens, longer one way than the
    /// other, with the lens glowing on its underside. No more corners than a box has. White where it takes the
    /// lamp's colour.
    /// </summary>
    public static MeshData LampHead()
    {
        var lens = Rgba.White;
        var m = new MeshBuilder();
        const float y0 = -0.1f, y1 = 0.12f;
        Vector3 b0 = new(-0.32f, y0, -0.42f), b1 = new(0.32f, y0, -0.42f), b2 = new(0.32f, y0, 0.42f), b3 = new(-0.32f, y0, 0.42f);
        Vector3 t0 = new(-0.16f, y1, -0.26f), t1 = new(0.16f, y1, -0.26f), t2 = new(0.16f, y1, 0.26f), t3 = new(-0.16f, y1, 0.26f);
        var lit = Housing.Scale(1.15f);
        m.Quad(b3, b2, t2, t3, new Vector3(0f, 0.7f, 1f), Housing, Housing, lit, lit);
        m.Quad(b1, b0, t0, t1, new Vector3(0f, 0.7f, -1f), Housing, Housing, lit, lit);
        m.Quad(b2, b1, t1, t2, new Vector3(1f, 1.1f, 0f), Housing, Housing, lit, lit);
        m.Quad(b0, b3, t3, t0, new Vector3(-1f, 1.1f, 0f), Housing, Housing, lit, lit);
        m.Quad(t3, t2, t1, t0, Vector3.UnitY, lit);
        m.Glow(LensGlow);
        m.Quad(b0, b1, b2, b3, -Vector3.UnitY, lens);
        m.Glow(0f);
        return m.Build();
    }

    /// <summary>A container's outside measures: 20 ft long, 8 ft wide, 8 ft 6 in high.</summary>
    public static readonly Vector3 ContainerSize = new(2.44f, 2.59f, 6.06f);

    /// <summary>
    /// A shipping container along z: corrugated sides (ribs that catch the light in turn), a door end with its two
    /// leaves and their locking bars, corner posts, a plain far end and roof. One mesh per paint.
    /// </summary>
    public static MeshData Container(Rgba paint)
    {
        var m = new MeshBuilder();
        var h = ContainerSize * 0.5f;
        var dark = paint.Scale(0.78f);
        var steel = new Rgba(70, 72, 74);
        // Ribs down each long side: pairs of strips whose normals lean fore and aft.
        const int ribs = 18;
        float pitch = (ContainerSize.Z - 0.3f) / ribs;
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (int i = 0; i < ribs; i++)
            {
                float z0 = -h.Z + 0.15f + i * pitch, z1 = z0 + pitch * 0.5f, z2 = z0 + pitch;
                Strip(m, s * h.X, z0, z1, -h.Y, h.Y, new Vector3(s, 0f, -0.45f), paint);
                Strip(m, s * h.X, z1, z2, -h.Y, h.Y, new Vector3(s, 0f, 0.45f), dark);
            }
            // The corner posts' faces at either end of the side.
            Strip(m, s * h.X, -h.Z, -h.Z + 0.15f, -h.Y, h.Y, new Vector3(s, 0f, 0f), dark);
            Strip(m, s * h.X, h.Z - 0.15f, h.Z, -h.Y, h.Y, new Vector3(s, 0f, 0f), dark);
        }
        m.Quad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitY, paint.Scale(0.9f));
        m.Panel(new Vector3(0f, 0f, -h.Z), -Vector3.UnitZ, Vector3.UnitY, ContainerSize.X, ContainerSize.Y, dark);
        // The door end: two leaves in a frame, each with two locking bars and a handle.
        m.Panel(new Vector3(0f, 0f, h.Z), Vector3.UnitZ, Vector3.UnitY, ContainerSize.X, ContainerSize.Y, dark);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            m.Panel(new Vector3(s * 0.58f, 0f, h.Z + 0.01f), Vector3.UnitZ, Vector3.UnitY, 1.1f, 2.3f, paint);
            foreach (float x in (ReadOnlySpan<float>)[0.28f, 0.86f])
                m.Panel(new Vector3(s * x, 0f, h.Z + 0.02f), Vector3.UnitZ, Vector3.UnitY, 0.05f, 2.36f, steel);
            m.Panel(new Vector3(s * 0.46f, -0.2f, h.Z + 0.025f), Vector3.UnitZ, Vector3.UnitY, 0.3f, 0.05f, steel);
        }
        return m.Build();
    }

    /// <summary>A vertical strip of a side at x, from z0 to z1 and y0 to y1, facing along its normal.</summary>
    private static void Strip(MeshBuilder m, float x, float z0, float z1, float y0, float y1, Vector3 normal, Rgba colour) =>
        m.Quad(new(x, y0, z0), new(x, y0, z1), new(x, y1, z1), new(x, y1, z0), Vector3.Normalize(normal), colour);
}
