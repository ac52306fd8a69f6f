using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Vertex streams as raylib meshes lay them out: position, normal, colour, and a texture coordinate whose
/// X carries the emission (how much the vertex glows regardless of light).
/// </summary>
public ref struct VertexSpans
{
    public Span<Vector3> Positions;
    public Span<Vector3> Normals;
    public Span<Rgba> Colors;
    public Span<Vector2> TexCoords;
}

/// <summary>Where a renderer's shape sits in the world, ready to transform vertices and normals.</summary>
public readonly struct ShapePlacement
{
    public ShapePlacement(Matrix4x4 world, Matrix4x4 normal, bool mirrored)
    {
        World = world;
        Normal = normal;
        Mirrored = mirrored;
    }

    public Matrix4x4 World { get; }
    /// <summary>Inverse transpose of <see cref="World"/>, for normals under non-uniform scale.</summary>
    public Matrix4x4 Normal { get; }
    /// <summary>A negative scale turns triangles inside out; writers swap their winding back.</summary>
    public bool Mirrored { get; }
    public Vector3 Centre => World.Translation;

    /// <summary>
    /// The shape's matrix: unit shape scaled by the renderer's local size, moved by its local offset, then by the
    /// object's transform. False when the scale collapses it (nothing to draw).
    /// </summary>
    public static bool TryCreate(MeshRenderer renderer, out ShapePlacement placement)
    {
        var local = Matrix4x4.CreateScale(renderer.LocalSize) * Matrix4x4.CreateTranslation(renderer.LocalOffset);
        var world = local * renderer.Transform.LocalToWorld;
        return TryCreate(world, out placement);
    }

    public static bool TryCreate(in Matrix4x4 world, out ShapePlacement placement)
    {
        if (!Matrix4x4.Invert(world, out var inverse))
        {
            placement = default;
            return false;
        }
        float det = world.GetDeterminant();
        placement = new ShapePlacement(world, Matrix4x4.Transpose(inverse), det < 0f);
        return true;
    }

    /// <summary>Radius of a sphere around <see cref="Centre"/> that holds the unit shape (half-diagonal of its box).</summary>
    public float BoundingRadius
    {
        get
        {
            var x = new Vector3(World.M11, World.M12, World.M13);
            var y = new Vector3(World.M21, World.M22, World.M23);
            var z = new Vector3(World.M31, World.M32, World.M33);
            return 0.5f * MathF.Sqrt(x.LengthSquared() + y.LengthSquared() + z.LengthSquared());
        }
    }
}

/// <summary>Writes transformed shapes into indexed vertex streams (baked chunks and the per-frame batches alike).</summary>
public static class GeometryWriter
{
    /// <summary>Vertices a renderer adds to an indexed mesh (0 for a custom shape without a usable mesh).</summary>
    public static int IndexedVertexCount(MeshRenderer r, PrimitiveGeometry? shape = null)
    {
        GetSource(r, shape, out var positions, out _, out _, out var indices);
        return indices.IsEmpty ? 0 : positions.Length;
    }

    public static int IndexCount(MeshRenderer r, PrimitiveGeometry? shape = null)
    {
        GetSource(r, shape, out _, out _, out _, out var indices);
        return indices.Length - indices.Length % 3;
    }

    /// <summary>
    /// Appends the shape's vertices at <paramref name="vertexBase"/> and its indices (rebased) at
    /// <paramref name="indexBase"/>; <paramref name="shape"/> replaces the renderer's unit shape when given.
    /// </summary>
    public static void AppendIndexed(MeshRenderer r, in ShapePlacement at, ref VertexSpans v, int vertexBase, Span<ushort> indices,
        int indexBase,
        PrimitiveGeometry? shape = null)
    {
        GetSource(r, shape, out var positions, out var normals, out var colors, out var source);
        var tint = r.Color;
        var tex = new Vector2(r.Emission, 0f);
        if (source.IsEmpty) return;
        var glow = shape == null && r.Shape == MeshShape.Custom && r.Mesh?.Emission is { } e && e.Length >= positions.Length ? e : null;
        bool patterned = r.Pattern != SurfacePattern.None && r.Shape == MeshShape.Box;
        // A wall's height is where its top stands, so an upper storey set back on a lower one paints its floors in step.
        var size = patterned ? new Vector3(Row(at.World, 0), Vector3.Transform(new Vector3(0f, 0.5f, 0f), at.World).Y, Row(at.World, 2))
            : default;
        var occlusion = r.Shape == MeshShape.Box ? r.Occlusion : default;
        for (int i = 0; i < positions.Length; i++)
        {
            int o = vertexBase + i;
            v.Positions[o] = Vector3.Transform(positions[i], at.World);
            v.Normals[o] = SafeNormal(Vector3.TransformNormal(i < normals.Length ? normals[i] : Vector3.UnitY, at.Normal));
            v.Colors[o] = colors.IsEmpty ? tint : Modulate(colors[i], tint);
            if (!occlusion.IsNone)
                v.Colors[o] = Shade(v.Colors[o], occlusion.Light(positions[i], i < normals.Length ? normals[i] : Vector3.UnitY));
            v.TexCoords[o] = patterned ? PatternCoord(r.Pattern, positions[i], i < normals.Length ? normals[i] : Vector3.UnitY, size)
                : glow == null ? tex : new Vector2(tex.X + glow[i], 0f);
        }
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            int o = indexBase + i;
            indices[o] = (ushort)(source[i] + vertexBase);
            if (at.Mirrored)
            {
                indices[o + 1] = (ushort)(source[i + 2] + vertexBase);
                indices[o + 2] = (ushort)(source[i + 1] + vertexBase);
            }
            else
            {
                indices[o + 1] = (ushort)(source[i + 1] + vertexBase);
                indices[o + 2] = (ushort)(source[i + 2] + vertexBase);
            }
        }
    }

    private static void GetSource(MeshRenderer r, PrimitiveGeometry? shape, out ReadOnlySpan<Vector3> positions,
        out ReadOnlySpan<Vector3> normals,
        out ReadOnlySpan<Rgba> colors, out ReadOnlySpan<ushort> indices)
    {
        if (shape != null)
        {
            positions = shape.Positions; normals = shape.Normals; colors = default; indices = shape.Indices;
            return;
        }
        if (r.Shape == MeshShape.Custom)
        {
            var m = r.Mesh;
            if (m == null)
            {
                positions = default; normals = default; colors = default; indices = default;
                return;
            }
            positions = m.Positions;
            normals = m.Normals;
            colors = m.Colors.Length >= m.Positions.Length ? m.Colors : default;
            // Indices past the vertex list would read outside it; such a mesh draws nothing.
            indices = m.IndicesInRange ? m.Indices : default;
            return;
        }
        var g = Primitives.For(r.Shape);
        if (g == null)
        {
            positions = default; normals = default; colors = default; indices = default;
            return;
        }
        positions = g.Positions;
        normals = g.Normals;
        colors = default;
        indices = g.Indices;
    }

    private static float Row(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    /// <summary>Shader style of water (on a box's top face).</summary>
    public const int WaterStyle = 15;
    /// <summary>Added to a facade's style on its front (the box's local +z face).</summary>
    public const int FrontStyle = 8;

    /// <summary>
    /// The texture coordinate of a vertex of a patterned box: x = metres along its wall from the wall's edge, y = a code
    /// (1 + style + 16 × (wall length in quarter metres + 1024 × wall height in quarter metres)); all whole numbers below
    /// 2^24, so exact in a float. 0 for faces with nothing to paint. <paramref name="size"/> is the box's length, the
    /// height of its top above the ground and its depth.
    /// </summary>
    public static Vector2 PatternCoord(SurfacePattern pattern, Vector3 local, Vector3 normal, Vector3 size)
    {
        // Ground is painted by where it lies in the world; only its kind travels (a shader of its own draws it).
        if (StaticBaker.IsGround(pattern)) return new Vector2(0f, Code(pattern - SurfacePattern.Asphalt + 1, 0f, 0f));
        if (MathF.Abs(normal.Y) > 0.5f)
            return pattern == SurfacePattern.Water && normal.Y > 0f ? new Vector2(0f, Code(WaterStyle, 0f, 0f)) : Vector2.Zero;
        if (pattern == SurfacePattern.Water) return Vector2.Zero;
        bool alongX = MathF.Abs(normal.Z) > MathF.Abs(normal.X);
        float u = alongX ? (local.X + 0.5f) * size.X : (local.Z + 0.5f) * size.Z;
        float length = alongX ? size.X : size.Z;
        int style = (int)pattern + (normal.Z > 0.5f ? FrontStyle : 0);
        return new Vector2(u, Code(style, length, size.Y));
    }

    public static float Code(int style, float length, float height)
    {
        int lengthQ = Math.Clamp((int)MathF.Round(length * 4f), 0, 1023);
        int heightQ = Math.Clamp((int)MathF.Round(height * 4f), 0, 511);
        return 1 + (style & 15) + 16 * (lengthQ + 1024 * heightQ);
    }

    private static Vector3 SafeNormal(Vector3 n)
    {
        float l = n.LengthSquared();
        return l > 1e-20f ? n / MathF.Sqrt(l) : Vector3.UnitY;
    }

    private static Rgba Shade(Rgba c, float light) =>
        new((byte)(c.R * light + 0.5f), (byte)(c.G * light + 0.5f), (byte)(c.B * light + 0.5f), c.A);

    public static Rgba Modulate(Rgba a, Rgba b) => new(
        (byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));
}
