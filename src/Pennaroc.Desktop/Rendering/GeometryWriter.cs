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
        var source = new Source(r, at, shape);
        if (source.Indices.IsEmpty) return;
        for (int i = 0; i < source.Positions.Length; i++)
        {
            v.Positions[vertexBase + i] = Vector3.Transform(source.Positions[i], at.World);
            source.WriteRest(ref v, i, vertexBase + i);
        }
        var from = source.Indices;
        for (int i = 0; i + 2 < from.Length; i += 3)
        {
            int o = indexBase + i;
            indices[o] = (ushort)(from[i] + vertexBase);
            indices[o + 1] = (ushort)(from[i + (at.Mirrored ? 2 : 1)] + vertexBase);
            indices[o + 2] = (ushort)(from[i + (at.Mirrored ? 1 : 2)] + vertexBase);
        }
    }

    /// <summary>
    /// Appends only the shape's triangles that face <paramref name="eye"/>, and only the vertices they use: the
    /// software renderer transforms every vertex it is sent and culls back faces only after that, on the game's thread,
    /// so a moving shape leaves out what faces away itself (about half of a closed shape). Returns the vertices and
    /// indices written. <paramref name="world"/> (each vertex's world position) and <paramref name="remap"/> are
    /// scratch space at least the shape's vertex count long.
    /// </summary>
    public static (int Vertices, int Indices) AppendFacing(MeshRenderer r, in ShapePlacement at, Vector3 eye, ref VertexSpans v,
        int vertexBase, Span<ushort> indices, int indexBase, Span<Vector3> world, Span<int> remap)
    {
        var source = new Source(r, at, null);
        if (source.Indices.IsEmpty) return (0, 0);
        int count = source.Positions.Length;
        for (int i = 0; i < count; i++) world[i] = Vector3.Transform(source.Positions[i], at.World);
        remap[..count].Fill(-1);
        var from = source.Indices;
        // A shape with a near and a far version moves as its near one (a knocked-over tree is close by).
        if (StaticBaker.VersionsOf(r) is { } versions) from = from[..versions.FarFrom];
        int written = 0, used = 0;
        for (int i = 0; i + 2 < from.Length; i += 3)
        {
            int a = from[i], b = from[i + (at.Mirrored ? 2 : 1)], c = from[i + (at.Mirrored ? 1 : 2)];
            if (!Faces(world[a], world[b], world[c], eye)) continue;
            for (int k = 0; k < 3; k++)
            {
                int vertex = k == 0 ? a : k == 1 ? b : c;
                if (remap[vertex] < 0)
                {
                    int o = vertexBase + used++;
                    remap[vertex] = o;
                    v.Positions[o] = world[vertex];
                    source.WriteRest(ref v, vertex, o);
                }
                indices[indexBase + written++] = (ushort)remap[vertex];
            }
        }
        return (used, written);
    }

    /// <summary>
    /// Whether a triangle wound a, b, c faces the eye, as the renderer's back-face test sees it; ones within a hair of
    /// edge-on count as facing, so rounding never drops one the renderer would draw.
    /// </summary>
    internal static bool Faces(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        var n = Vector3.Cross(b - a, c - a);
        var toEye = eye - a;
        float d = Vector3.Dot(n, toEye);
        return d > 0f || d * d <= 1e-8f * n.LengthSquared() * toEye.LengthSquared();
    }

    /// <summary>A renderer's shape as it is written: its unit vertices and indices, and what each vertex carries besides
    /// its place.</summary>
    private readonly ref struct Source
    {
        public readonly ReadOnlySpan<Vector3> Positions;
        public readonly ReadOnlySpan<ushort> Indices;
        private readonly ReadOnlySpan<Vector3> _normals;
        private readonly ReadOnlySpan<Rgba> _colors;
        private readonly float[]? _glow;
        private readonly Matrix4x4 _normal;
        private readonly Rgba _tint;
        private readonly Vector2 _tex;
        private readonly SurfacePattern _pattern;
        private readonly bool _patterned;
        private readonly Vector3 _size;
        private readonly Occlusion _occlusion;

        public Source(MeshRenderer r, scoped in ShapePlacement at, PrimitiveGeometry? shape)
        {
            GetSource(r, shape, out Positions, out _normals, out _colors, out Indices);
            _normal = at.Normal;
            _tint = r.Color;
            _tex = new Vector2(r.Emission, 0f);
            _glow = shape == null && r.Shape == MeshShape.Custom && r.Mesh?.Emission is { } e && e.Length >= Positions.Length ? e : null;
            _pattern = r.Pattern;
            _patterned = r.Pattern != SurfacePattern.None && r.Shape == MeshShape.Box;
            // A wall's height is where its top stands, so an upper storey set back on a lower one paints its floors in step.
            _size = _patterned
                ? new Vector3(Row(at.World, 0), Vector3.Transform(new Vector3(0f, 0.5f, 0f), at.World).Y, Row(at.World, 2))
                : default;
            _occlusion = r.Shape == MeshShape.Box ? r.Occlusion : default;
        }

        /// <summary>Writes unit vertex <paramref name="i"/>'s normal, colour and texture coordinate at <paramref name="o"/>.</summary>
        public readonly void WriteRest(scoped ref VertexSpans v, int i, int o)
        {
            var normal = i < _normals.Length ? _normals[i] : Vector3.UnitY;
            v.Normals[o] = SafeNormal(Vector3.TransformNormal(normal, _normal));
            var color = _colors.IsEmpty ? _tint : Modulate(_colors[i], _tint);
            v.Colors[o] = _occlusion.IsNone ? color : Shade(color, _occlusion.Light(Positions[i], normal));
            v.TexCoords[o] = _patterned ? PatternCoord(_pattern, Positions[i], normal, _size)
                : _glow == null ? _tex : new Vector2(_tex.X + _glow[i], 0f);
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
