using System.Numerics;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Vertex buffers shared by many baked chunks, up to the 65,536 vertices 16-bit indices reach. Thousands of small
/// chunks each with a vertex array and four buffers of their own cost the software renderer kilobytes apiece;
/// a page holds a few hundred chunks.
/// </summary>
internal sealed class GpuPage
{
    public uint VertexArray, Positions, TexCoords, Normals, Colors, Indices;
}

/// <summary>A baked chunk on the GPU: where its triangles sit in their page, and the bounds and layer it is culled by.</summary>
internal sealed class GpuChunk
{
    public GpuPage Page = null!;
    /// <summary>Where the chunk's vertices begin in its page (its indices already count from the page's start).</summary>
    public int FirstVertex;
    public int FirstIndex, IndexCount;
    public Vector3 Min, Max;
    public int Layer;
    public bool Transparent;
    /// <summary>0 plain, 1 painted walls, 2 water, 3 ground, 4 hedges.</summary>
    public int Paint;
    public float CullDistance;
    public int Vertices;
    public FacingRanges Facing = null!;
    /// <summary>See <see cref="ChunkGeometry.DetailDistance"/> and the near and far versions after it.</summary>
    public float DetailDistance;
    public FacingRanges? NearFacing, FarFacing;
    public int NearFrom, FarFrom;
    /// <summary>See <see cref="ChunkGeometry.Places"/>.</summary>
    public ushort[] Places = [];
}

internal static unsafe class GpuMeshes
{
    private const int PageVertices = StaticBaker.MaxVertices + 1;
    private const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlFloat = 0x1406, GlHalfFloat = 0x140B;

    /// <summary>
    /// Uploads a bake's chunks into as few pages as they fit, writing each chunk's vertices straight into the page being
    /// filled: the bake keeps no copy of its own, and only one page's worth is ever held on this side. Nothing stays on
    /// the CPU side after: normals travel as bytes (the lighting cannot tell), and the chunks are drawn straight from
    /// their page. Each kind of chunk fills pages of its own (see <see cref="PageKind"/>): painted ones need whole floats
    /// for their walls' codes, a plain one's texture coordinate is only its glow, and most shapes do not glow at all.
    /// <paramref name="into"/> gets the chunks in the bake's order. Returns the bytes sent (the renderer keeps a copy).
    /// </summary>
    public static long Upload(IReadOnlyList<ChunkGeometry> chunks, List<GpuChunk> into, List<GpuPage> pages)
    {
        long bytes = 0;
        var staging = new PageStaging(chunks);
        var placed = new GpuChunk[chunks.Count];
        for (var kind = PageKind.Dark; kind <= PageKind.Painted; kind++)
        {
            var page = new GpuPage();
            int vertices = 0, indexCount = 0;
            for (int i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (KindOf(c) != kind) continue;
                if (vertices + c.VertexCount > PageVertices || indexCount + c.IndexCount > staging.Indices.Length)
                {
                    pages.Add(Fill(page, staging, vertices, indexCount, kind));
                    bytes += BytesOf(kind, vertices, indexCount);
                    // Sorting each chunk's triangles leaves scratch behind, and a town's worth of it unreturned (no
                    // collection comes of itself within one frame) made the loading frame's peak 10 MB over play's.
                    GC.Collect(1, GCCollectionMode.Forced, blocking: true);
                    page = new GpuPage();
                    vertices = indexCount = 0;
                }
                var spans = staging.Spans;
                c.WriteInto(ref spans, vertices, staging.Indices, indexCount);
                c.Forget();
                placed[i] = new GpuChunk
                {
                    Page = page,
                    FirstVertex = vertices,
                    FirstIndex = indexCount,
                    IndexCount = c.IndexCount,
                    Min = c.Min,
                    Max = c.Max,
                    Layer = c.Layer,
                    Transparent = c.Transparent,
                    Paint = c.Paint,
                    // A chunk whose every face is hidden is never drawn.
                    CullDistance = c.IndexCount == 0 ? -1f : c.CullDistance,
                    Vertices = c.VertexCount,
                    Facing = c.Facing,
                    DetailDistance = c.DetailDistance,
                    NearFacing = c.NearFacing,
                    FarFacing = c.FarFacing,
                    NearFrom = c.NearFrom,
                    FarFrom = c.FarFrom,
                    Places = c.Places,
                };
                vertices += c.VertexCount;
                indexCount += c.IndexCount;
            }
            if (vertices > 0)
            {
                pages.Add(Fill(page, staging, vertices, indexCount, kind));
                bytes += BytesOf(kind, vertices, indexCount);
            }
        }
        into.AddRange(placed);
        return bytes;
    }

    /// <summary>A page's size on the GPU: position, texture coordinate by kind, normal and colour, and the indices.</summary>
    internal static long BytesOf(PageKind kind, int vertices, int indices) =>
        (long)vertices * (sizeof(Vector3) + (kind == PageKind.Painted ? 8 : kind == PageKind.Glowing ? 4 : 0) + 4 + 4) + 2L * indices;

    /// <summary>How a page carries its vertices' texture coordinates.</summary>
    internal enum PageKind
    {
        /// <summary>Not at all: every coordinate is zero (no glow, no painting), the value the vertex stage then reads.</summary>
        Dark,
        /// <summary>As half floats: only the glow, which they hold closely enough.</summary>
        Glowing,
        /// <summary>As floats: walls', water's and ground's codes need every bit.</summary>
        Painted,
    }

    internal static PageKind KindOf(ChunkGeometry c) => c.Painted ? PageKind.Painted : c.Glowing ? PageKind.Glowing : PageKind.Dark;

    /// <summary>The CPU side of the page being filled.</summary>
    private sealed class PageStaging
    {
        public readonly Vector3[] Positions = new Vector3[PageVertices];
        public readonly Vector2[] TexCoords = new Vector2[PageVertices];
        public readonly Vector3[] Normals = new Vector3[PageVertices];
        public readonly Rgba[] Colors = new Rgba[PageVertices];
        /// <summary>Packed normals, or half-float texture coordinates, as they go to the GPU.</summary>
        public readonly uint[] Packed = new uint[PageVertices];
        public readonly ushort[] Indices;

        public PageStaging(IReadOnlyList<ChunkGeometry> chunks)
        {
            int mostIndices = 0;
            for (int i = 0; i < chunks.Count; i++) mostIndices = Math.Max(mostIndices, chunks[i].IndexCount);
            Indices = new ushort[Math.Max(PageVertices * 3, mostIndices)];
        }

        public VertexSpans Spans => new() { Positions = Positions, Normals = Normals, Colors = Colors, TexCoords = TexCoords };
    }

    /// <summary>Three signed bytes, each -127..127 for -1..1, read back by the vertex stage as floats.</summary>
    internal static uint PackNormal(Vector3 n)
    {
        static uint B(float f) => (byte)(sbyte)Math.Clamp(MathF.Round(f * 127f), -127f, 127f);
        return B(n.X) | B(n.Y) << 8 | B(n.Z) << 16;
    }

    /// <summary>Two half floats, x in the low half, as the vertex stage reads a half-float pair.</summary>
    internal static uint PackHalves(Vector2 t) =>
        BitConverter.HalfToUInt16Bits((Half)t.X) | (uint)BitConverter.HalfToUInt16Bits((Half)t.Y) << 16;

    private static GpuPage Fill(GpuPage page, PageStaging s, int vertices, int indexCount, PageKind kind)
    {
        // The attribute slots are the ones raylib binds its shaders' inputs to.
        page.VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(page.VertexArray);
        fixed (Vector3* p = s.Positions) page.Positions = Rlgl.LoadVertexBuffer(p, vertices * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        if (kind == PageKind.Glowing)
        {
            for (int v = 0; v < vertices; v++) s.Packed[v] = PackHalves(s.TexCoords[v]);
            fixed (uint* p = s.Packed) page.TexCoords = Rlgl.LoadVertexBuffer(p, vertices * sizeof(uint), false);
            Rlgl.SetVertexAttribute(1, 2, GlHalfFloat, false, 0, 0);
        }
        else if (kind == PageKind.Painted)
        {
            fixed (Vector2* p = s.TexCoords) page.TexCoords = Rlgl.LoadVertexBuffer(p, vertices * sizeof(Vector2), false);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 0, 0);
        }
        // A dark page leaves the slot off: the vertex stage reads the slot's fixed value, zero (it is the context's, kept
        // across vertex arrays: set here for the batched draws and again by Draw).
        if (kind != PageKind.Dark) Rlgl.EnableVertexAttribute(1);
        else NoTexCoord();
        for (int v = 0; v < vertices; v++) s.Packed[v] = PackNormal(s.Normals[v]);
        fixed (uint* p = s.Packed) page.Normals = Rlgl.LoadVertexBuffer(p, vertices * sizeof(uint), false);
        Rlgl.SetVertexAttribute(2, 3, GlByte, true, sizeof(uint), 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (Rgba* p = s.Colors) page.Colors = Rlgl.LoadVertexBuffer(p, vertices * sizeof(Rgba), false);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = s.Indices) page.Indices = Rlgl.LoadVertexBufferElement(p, indexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return page;
    }

    private static void NoTexCoord()
    {
        var none = Vector2.Zero;
        Rlgl.SetVertexAttributeDefault(1, &none, (int)ShaderAttributeDataType.Vec2, 1);
    }

    /// <summary>Draws a chunk as seen from far off (its shapes' far versions) with whatever shader is bound.</summary>
    public static void Draw(GpuChunk c)
    {
        Rlgl.EnableVertexArray(c.Page.VertexArray);
        if (c.Page.TexCoords == 0) NoTexCoord();
        if (c.NearFacing == null) Rlgl.DrawVertexArrayElements(c.FirstIndex, c.IndexCount, null);
        else
        {
            Rlgl.DrawVertexArrayElements(c.FirstIndex, c.NearFrom, null);
            Rlgl.DrawVertexArrayElements(c.FirstIndex + c.FarFrom, c.IndexCount - c.FarFrom, null);
        }
    }

    public static void Unload(GpuPage page)
    {
        Rlgl.UnloadVertexArray(page.VertexArray);
        Rlgl.UnloadVertexBuffer(page.Positions);
        Rlgl.UnloadVertexBuffer(page.TexCoords);
        Rlgl.UnloadVertexBuffer(page.Normals);
        Rlgl.UnloadVertexBuffer(page.Colors);
        Rlgl.UnloadVertexBuffer(page.Indices);
    }
}

/// <summary>
/// The CPU side of per-frame meshes, shared by every buffer of a kind: each buffer is filled and sent before the
/// next one is filled, so one set of arrays serves them all, instead of a copy kept beside every buffer.
/// </summary>
internal sealed class StreamStaging
{
    public StreamStaging(bool normals) => HasNormals = normals;

    public bool HasNormals { get; }
    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Rgba[] Colors { get; private set; } = [];
    public Vector2[] TexCoords { get; private set; } = [];
    public ushort[] Indices { get; private set; } = [];

    /// <summary>Grows to hold a buffer of this size. Spans taken before a growth are stale.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (Positions.Length < vertices)
        {
            // Pinned: the arrays are handed to the GL by address.
            Positions = GC.AllocateArray<Vector3>(vertices, pinned: true);
            if (HasNormals)
            {
                Normals = GC.AllocateArray<Vector3>(vertices, pinned: true);
                Normals.AsSpan().Fill(Vector3.UnitY);
            }
            Colors = GC.AllocateArray<Rgba>(vertices, pinned: true);
            TexCoords = GC.AllocateArray<Vector2>(vertices, pinned: true);
        }
        if (Indices.Length < indices) Indices = GC.AllocateArray<ushort>(indices, pinned: true);
    }
}

/// <summary>
/// A mesh refilled every frame from its kind's <see cref="StreamStaging"/>; only the used part goes to the GPU.
/// Indexed triangles, with the indices refilled too, or quads over a fixed index list.
/// </summary>
internal sealed unsafe class StreamMesh
{
    private Mesh _mesh;
    private readonly StreamStaging _staging;

    /// <param name="quads">Fixed indices, two triangles per four vertices (particles); otherwise indices are written each frame.</param>
    public StreamMesh(int vertexCapacity, int indexCapacity, bool quads, StreamStaging staging)
    {
        if (vertexCapacity > StaticBaker.MaxVertices + 1)
            throw new ArgumentOutOfRangeException(nameof(vertexCapacity), "16-bit indices reach 65,536 vertices");
        // Quads are particles and halos, drawn unlit: they carry no normals.
        if (staging.HasNormals == quads) throw new ArgumentException("quads take staging without normals, triangles with", nameof(staging));
        Quads = quads;
        _staging = staging;
        VertexCapacity = quads ? vertexCapacity - vertexCapacity % 4 : vertexCapacity;
        IndexCapacity = quads ? VertexCapacity / 4 * 6 : indexCapacity - indexCapacity % 3;
        staging.Reserve(VertexCapacity, quads ? 0 : IndexCapacity);
        _mesh = new Mesh { VertexCount = VertexCapacity, TriangleCount = IndexCapacity / 3 };
        if (quads)
        {
            // The fixed list stays with the mesh: raylib draws a mesh by its indices only while it has them.
            _mesh.AllocIndices();
            var idx = new Span<ushort>(_mesh.Indices, IndexCapacity);
            for (int q = 0, v = 0; q < idx.Length; q += 6, v += 4)
            {
                idx[q] = (ushort)v; idx[q + 1] = (ushort)(v + 1); idx[q + 2] = (ushort)(v + 2);
                idx[q + 3] = (ushort)v; idx[q + 4] = (ushort)(v + 2); idx[q + 5] = (ushort)(v + 3);
            }
        }
        // The buffers start with whatever the staging holds; only what a frame sends is ever drawn.
        fixed (Vector3* positions = staging.Positions)
        fixed (Vector3* normals = staging.Normals)
        fixed (Rgba* colors = staging.Colors)
        fixed (Vector2* texCoords = staging.TexCoords)
        fixed (ushort* indices = staging.Indices)
        {
            _mesh.Vertices = (float*)positions;
            _mesh.Normals = quads ? null : (float*)normals;
            _mesh.Colors = (byte*)colors;
            _mesh.TexCoords = (float*)texCoords;
            if (!quads) _mesh.Indices = indices;
            Raylib.UploadMesh(ref _mesh, true);
            // Not raylib's to free.
            _mesh.Vertices = null;
            _mesh.Normals = null;
            _mesh.Colors = null;
            _mesh.TexCoords = null;
            if (!quads) _mesh.Indices = null;
        }
    }

    public int VertexCapacity { get; }
    public int IndexCapacity { get; }
    public bool Quads { get; }

    public VertexSpans Spans => new()
    {
        Positions = _staging.Positions.AsSpan(0, VertexCapacity),
        Normals = Quads ? default : _staging.Normals.AsSpan(0, VertexCapacity),
        Colors = _staging.Colors.AsSpan(0, VertexCapacity),
        TexCoords = _staging.TexCoords.AsSpan(0, VertexCapacity),
    };

    /// <summary>Where a triangle stream's indices are written (quads have theirs fixed).</summary>
    public Span<ushort> Indices => Quads ? default : _staging.Indices.AsSpan(0, IndexCapacity);

    /// <summary>Sends the used vertices (normals only when the shader lights them) and, unless fixed, the used indices.</summary>
    public void Upload(int vertices, int indices, bool normals)
    {
        if (vertices <= 0) return;
        vertices = Math.Min(vertices, VertexCapacity);
        fixed (Vector3* positions = _staging.Positions)
        fixed (Vector3* normalData = _staging.Normals)
        fixed (Rgba* colors = _staging.Colors)
        fixed (Vector2* texCoords = _staging.TexCoords)
        fixed (ushort* indexData = _staging.Indices)
        {
            Raylib.UpdateMeshBuffer(_mesh, 0, positions, vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_mesh, 1, texCoords, vertices * sizeof(Vector2), 0);
            if (normals && !Quads) Raylib.UpdateMeshBuffer(_mesh, 2, normalData, vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_mesh, 3, colors, vertices * sizeof(Rgba), 0);
            if (!Quads && indices > 0)
                Rlgl.UpdateVertexBufferElements(_mesh.VboId[6], indexData, Math.Min(indices, IndexCapacity) * sizeof(ushort), 0);
        }
    }

    /// <summary>Draws quads through raylib with a material (binds its shader and textures).</summary>
    public void Draw(Material material, int indices)
    {
        if (!Quads) throw new InvalidOperationException("a triangle stream keeps no indices on the CPU side; draw it with DrawBound");
        if (indices <= 0) return;
        var m = _mesh;
        m.TriangleCount = Math.Min(indices, IndexCapacity) / 3;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
    }

    /// <summary>Draws the first indices with whatever shader is bound (see SceneRenderer's lit runs).</summary>
    public void DrawBound(int indices)
    {
        if (indices <= 0) return;
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, Math.Min(indices, IndexCapacity), null);
    }

    public void Unload() => Raylib.UnloadMesh(_mesh);
}
