using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Merged static geometry of one square of the world and one layer, in world space, at most 65,535 vertices. The bake
/// only plans it (which shapes, how many vertices); the vertices are written once, straight into the GPU upload's
/// page (<see cref="WriteInto"/>), or into arrays of exactly their size when asked (<see cref="Materialize"/>), so
/// loading a town never holds a second, growing copy of it.
/// </summary>
public sealed class ChunkGeometry
{
    private readonly record struct Item(MeshRenderer Renderer, ShapePlacement At, PrimitiveGeometry? Shape, int Vertices, int Indices);

    private List<Item> _items = new();

    internal ChunkGeometry(int chunkX, int chunkZ, int layer, bool transparent, int sizeClass, int paint = 0, float detailDistance = 0f)
    {
        Paint = paint;
        DetailDistance = detailDistance;
        ChunkX = chunkX;
        ChunkZ = chunkZ;
        Layer = layer;
        Transparent = transparent;
        SizeClass = sizeClass;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
    }

    public int ChunkX { get; }
    public int ChunkZ { get; }
    public int Layer { get; }
    /// <summary>Holds see-through shapes (colour alpha below 255), drawn after the solid ones.</summary>
    public bool Transparent { get; }
    /// <summary>Index into <see cref="StaticBaker.SizeClassLimits"/>: how small its shapes are.</summary>
    public int SizeClass { get; }
    /// <summary>What its shapes have painted on them: 0 nothing, 1 walls, 2 water, 3 ground, 4 hedges; each kind has its own
    /// shader.</summary>
    public int Paint { get; }
    public bool Painted => Paint != 0;
    /// <summary>Beyond this distance its shapes would be a few pixels across: not worth drawing.</summary>
    public float CullDistance => StaticBaker.SizeClassCullDistances[SizeClass];
    /// <summary>Filled by <see cref="Materialize"/>; empty until then.</summary>
    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Rgba[] Colors { get; private set; } = [];
    /// <summary>X is the emission of the vertex.</summary>
    public Vector2[] TexCoords { get; private set; } = [];
    public ushort[] Indices { get; private set; } = [];
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    /// <summary>
    /// Its triangles that show from everywhere, by the way they face, known once they are written (all drawn until then).
    /// </summary>
    public FacingRanges Facing { get; private set; } = FacingRanges.All(0);
    /// <summary>
    /// Nearer than this the chunk draws its shapes' near versions (<see cref="NearFacing"/>), from here on their far ones;
    /// 0 when none of its shapes has two (see <see cref="MeshDetail"/>).
    /// </summary>
    public float DetailDistance { get; }
    /// <summary>The near versions' triangles, from index <see cref="NearFrom"/> of the chunk; null without any.</summary>
    public FacingRanges? NearFacing { get; private set; }
    /// <summary>The far versions' triangles, from index <see cref="FarFrom"/> to the chunk's end; null without any.</summary>
    public FacingRanges? FarFacing { get; private set; }
    public int NearFrom { get; private set; }
    public int FarFrom { get; private set; }
    /// <summary>
    /// Where each vertex, in the order the shapes were added, ended up once the triangles were sorted by facing
    /// (counted from the chunk's first vertex); a released shape's vertices are found through it.
    /// </summary>
    public ushort[] Places { get; private set; } = [];
    /// <summary>World bounds of the vertices, for culling; known once they are written.</summary>
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    public int RendererCount => _items.Count;
    /// <summary>Position of this chunk in its bake's list.</summary>
    public int Index { get; internal set; }

    internal bool Fits(int vertices) => VertexCount + vertices <= StaticBaker.MaxVertices;

    /// <summary>Whether any of its shapes glows (its vertices carry an emission); known as shapes are added.</summary>
    internal bool Glowing { get; private set; }

    internal void Add(MeshRenderer r, in ShapePlacement at, int vertices, int indices, PrimitiveGeometry? shape)
    {
        _items.Add(new Item(r, at, shape, vertices, indices));
        if (r.Emission != 0f || r.Shape == MeshShape.Custom && r.Mesh?.Emission != null) Glowing = true;
        VertexCount += vertices;
        IndexCount += indices;
    }

    /// <summary>
    /// Writes the chunk's vertices at <paramref name="vertexBase"/> and its indices (counting from the spans' start) at
    /// <paramref name="indexBase"/>, and sets its bounds.
    /// </summary>
    internal void WriteInto(ref VertexSpans v, int vertexBase, Span<ushort> indices, int indexBase)
    {
        int vo = vertexBase, io = indexBase;
        foreach (var item in _items)
        {
            GeometryWriter.AppendIndexed(item.Renderer, item.At, ref v, vo, indices, io, item.Shape);
            vo += item.Vertices;
            io += item.Indices;
        }
        Places = new ushort[VertexCount];
        var own = indices.Slice(indexBase, IndexCount);
        if (DetailDistance > 0f)
        {
            (NearFrom, FarFrom) = GatherVersions(own);
            Facing = FacingRanges.Sort(ref v, vertexBase, VertexCount, own, Places, NearFrom, FarFrom, out var near, out var far);
            NearFacing = near;
            FarFacing = far;
        }
        else Facing = FacingRanges.Sort(ref v, vertexBase, VertexCount, own, Places);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in v.Positions[vertexBase..vo])
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Puts the written triangles in the order: those every distance shows, then the shapes' near versions, then their
    /// far ones; returns where the near and the far ones begin.
    /// </summary>
    private (int NearFrom, int FarFrom) GatherVersions(Span<ushort> written)
    {
        var source = written.ToArray();
        int always = 0, near = 0;
        foreach (var item in _items)
            if (VersionsOf(item) is { } d)
            {
                always += d.NearFrom;
                near += d.FarFrom - d.NearFrom;
            }
            else always += item.Indices;
        int a = 0, n = always, f = always + near, io = 0;
        foreach (var item in _items)
        {
            var from = source.AsSpan(io, item.Indices);
            if (VersionsOf(item) is { } d)
            {
                from[..d.NearFrom].CopyTo(written[a..]);
                from[d.NearFrom..d.FarFrom].CopyTo(written[n..]);
                from[d.FarFrom..].CopyTo(written[f..]);
                a += d.NearFrom;
                n += d.FarFrom - d.NearFrom;
                f += item.Indices - d.FarFrom;
            }
            else
            {
                from.CopyTo(written[a..]);
                a += item.Indices;
            }
            io += item.Indices;
        }
        return (always, always + near);
    }

    /// <summary>A shape's near and far versions, when it has them and the chunk draws its mesh as it is.</summary>
    private static MeshDetail? VersionsOf(in Item item) => item.Shape == null ? StaticBaker.VersionsOf(item.Renderer) : null;

    /// <summary>Writes the vertices into arrays of the chunk's own, exactly their size.</summary>
    public void Materialize()
    {
        Positions = new Vector3[VertexCount];
        Normals = new Vector3[VertexCount];
        Colors = new Rgba[VertexCount];
        TexCoords = new Vector2[VertexCount];
        Indices = new ushort[IndexCount];
        var spans = new VertexSpans { Positions = Positions, Normals = Normals, Colors = Colors, TexCoords = TexCoords };
        WriteInto(ref spans, 0, Indices, 0);
    }

    /// <summary>Lets go of the shapes once the vertices are on the GPU.</summary>
    internal void Forget() => _items = new();
}

/// <summary>What a bake made of a scene: the chunks and which renderers went into them.</summary>
public sealed class BakeResult
{
    public List<ChunkGeometry> Chunks { get; } = new();
    /// <summary>Renderers drawn by the chunks; the host draws no other copy of them.</summary>
    public IReadOnlyCollection<MeshRenderer> Baked => Ranges.Keys;
    /// <summary>Left on each baked renderer's <see cref="MeshRenderer.MergedIn"/>: a number no earlier bake used.</summary>
    public int Mark { get; init; } = 1;
    public int VertexCount { get; internal set; }
    /// <summary>Box faces left out because nothing outside could see them (see <see cref="HiddenFaces"/>).</summary>
    public int FacesHidden { get; internal set; }
    /// <summary>
    /// Objects whose whole subtree was baked and holds nothing else the renderer draws, with their child count
    /// at bake time: the per-frame walk skips them while that count stays the same.
    /// </summary>
    public Dictionary<GameObject, int> Settled { get; } = new(ReferenceEqualityComparer.Instance);
    /// <summary>Small glowing shapes (lamp heads): at night they light what is round them.</summary>
    public List<MeshRenderer> Glows { get; } = new();
    /// <summary>Where each baked renderer's vertices sit: chunk index, first vertex, vertex count.</summary>
    public Dictionary<MeshRenderer, BakedRange> Ranges { get; } = new(ReferenceEqualityComparer.Instance);
}

public readonly record struct BakedRange(int Chunk, int FirstVertex, int VertexCount);

/// <summary>
/// Merges a scene's static renderers into chunk meshes of 64 to 128 metre squares, with the colours
/// and emission baked into the vertices. Shapes are sorted into chunks by square (the one the shape's centre lies
/// in), layer, see-through or not, and size class: small props go in chunks of their own that stop being drawn
/// nearer than whole buildings do, which keeps far geometry cheap. A chunk that would pass 65,535 vertices
/// (16-bit indices) continues in a further chunk. Renderers on inactive objects, or disabled ones, are left out.
/// </summary>
public static class StaticBaker
{
    public const float ChunkSize = 64f;
    /// <summary>
    /// Side of the squares per size class: small props in small squares (they are culled near, so fine squares
    /// save vertices), whole buildings in bigger ones (they are drawn far, where each draw call counts more).
    /// </summary>
    public static readonly float[] SizeClassChunkSizes = [ChunkSize, ChunkSize, ChunkSize * 1.5f, ChunkSize * 2f];
    public const int MaxVertices = 65535;
    /// <summary>Side of the squares of shapes with a near and a far version (see <see cref="ChunkGeometry.DetailDistance"/>).</summary>
    public const float DetailChunkSize = ChunkSize / 2f;

    /// <summary>A renderer's near and far versions, when its mesh has a split that fits it.</summary>
    public static MeshDetail? VersionsOf(MeshRenderer r) =>
        r.Shape == MeshShape.Custom && r.Mesh is { Detail: { } d } m && m.IndicesInRange && d.Fits(m.Indices.Length - m.Indices.Length % 3)
            ? d : null;

    /// <summary>Bounding radius (half the diagonal) below which a shape falls in each size class; the last class takes the rest.</summary>
    public static readonly float[] SizeClassLimits = [1.2f, 3f, 7f];
    /// <summary>Draw distance of each size class (roughly 100 to 150 × the radius: a few pixels across at 720 lines, under the
    /// haze).</summary>
    public static readonly float[] SizeClassCullDistances = [110f, 200f, 380f, float.MaxValue];

    /// <summary>A static shape glowing at least this much and smaller than this radius is a lamp (<see
    /// cref="BakeResult.Glows"/>).</summary>
    public const float GlowEmission = 0.5f, GlowRadius = 1.5f;

    public static int SizeClassOf(float radius)
    {
        for (int i = 0; i < SizeClassLimits.Length; i++) if (radius < SizeClassLimits[i]) return i;
        return SizeClassLimits.Length;
    }

    /// <summary>
    /// The size class a baked shape goes in: by its bounding radius, except that a long, thin shape (a road marking, a
    /// kerb, a pole, a row of balconies) goes by its width, which is what stops showing first: a 3 m line 15 cm wide is
    /// under a pixel across long before its length is. Painted shapes (walls, ground, the hedge) keep their radius.
    /// </summary>
    public static int SizeClassOf(MeshRenderer r, in ShapePlacement at)
    {
        float radius = at.BoundingRadius;
        if (PaintOf(r) != 0) return SizeClassOf(radius);
        var w = at.World;
        float a = new Vector3(w.M11, w.M12, w.M13).Length(), b = new Vector3(w.M21, w.M22, w.M23).Length();
        float c = new Vector3(w.M31, w.M32, w.M33).Length();
        // The middle one of the three extents.
        float width = Math.Max(Math.Min(a, b), Math.Min(Math.Max(a, b), c));
        return SizeClassOf(Math.Min(radius, WidthReach * width));
    }

    /// <summary>How a thin shape's width counts against the bounding radii of <see cref="SizeClassLimits"/>.</summary>
    public const float WidthReach = 2.5f;

    /// <summary>Which painting shader a renderer's shape needs (see <see cref="ChunkGeometry.Paint"/>).</summary>
    public static int PaintOf(MeshRenderer r) =>
        r.Pattern == SurfacePattern.None || r.Shape != MeshShape.Box ? 0
        : r.Pattern == SurfacePattern.Water ? 2
        : r.Pattern == SurfacePattern.Hedge ? 4
        : IsGround(r.Pattern) ? 3 : 1;

    /// <summary>Ground kinds (roads, paving, grass, hedges), painted by a shader of their own.</summary>
    public static bool IsGround(SurfacePattern p) => p >= SurfacePattern.Asphalt;

    /// <summary>Bakes the scene with every chunk's vertices written into arrays of its own (see <see cref="Plan"/>).</summary>
    public static BakeResult Bake(Scene scene)
    {
        var result = Plan(scene);
        foreach (var c in result.Chunks) c.Materialize();
        return result;
    }

    /// <summary>Sorts the scene's static shapes into chunks, counting their vertices; nothing is written yet.</summary>
    /// <param name="mark">See <see cref="BakeResult.Mark"/>.</param>
    public static BakeResult Plan(Scene scene, int mark = 1)
    {
        var result = new BakeResult { Mark = mark };
        var open = new Dictionary<(int x, int z, int layer, bool transparent, int size, int paint, float detail), ChunkGeometry>();
        var scratch = new List<Component>(4);
        var settled = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var roots = scene.Roots;
        var hidden = HiddenFaces.Of(scene);
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], result, open, scratch, settled, hidden);
        result.FacesHidden = hidden.FacesHidden;
        // Keep only the topmost settled objects: skipping one skips its whole subtree.
        foreach (var go in settled)
        {
            var parent = go.Transform.Parent;
            if (parent == null || !settled.Contains(parent.GameObject)) result.Settled[go] = go.Transform.ChildCount;
        }
        return result;
    }

    /// <summary>
    /// Components the renderer looks for on its walk over the objects each frame (besides baked shapes, which
    /// it no longer needs to see).
    /// </summary>
    public static bool IsSeenByWalk(Component c) =>
        c is MeshRenderer or LensFlare or Camera or SceneLighting or BlobShadow or OverlayMarker or RouteRibbon;

    /// <summary>Bakes the object's shapes and its subtree's; true when nothing in the subtree is left for the per-frame walk.</summary>
    private static bool Visit(GameObject go, BakeResult result, Dictionary<(int, int, int, bool, int, int, float), ChunkGeometry> open,
        List<Component> scratch, HashSet<GameObject> settled, HiddenFaces hidden)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return false;
        bool quiet = true;
        scratch.Clear();
        go.GetComponents(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            if (scratch[i] is not MeshRenderer r)
            {
                if (IsSeenByWalk(scratch[i])) quiet = false;
                continue;
            }
            if (!r.Static || !r.Enabled || !TryBake(r, go, result, open, hidden)) quiet = false;
        }
        var children = go.Transform.Children;
        // The scratch list is reused down the tree, so children come after this object's components are done.
        for (int i = 0; i < children.Count; i++)
            if (!Visit(children[i].GameObject, result, open, scratch, settled, hidden)) quiet = false;
        if (quiet) settled.Add(go);
        return quiet;
    }

    private static bool TryBake(MeshRenderer r, GameObject go, BakeResult result,
        Dictionary<(int, int, int, bool, int, int, float), ChunkGeometry> open, HiddenFaces hidden)
    {
        if (!ShapePlacement.TryCreate(r, out var at)) return false;
        int layer = Math.Clamp(go.Layer, 0, 31);
        var shape = hidden.ShapeFor(r, at, layer);
        int vertices = GeometryWriter.IndexedVertexCount(r, shape);
        int indices = GeometryWriter.IndexCount(r, shape);
        // A box with every face hidden is baked as nothing at all (the frame walk must not draw it either).
        bool nothingShows = shape != null && shape.IndexCount == 0;
        if (!nothingShows && (vertices == 0 || indices == 0) || vertices > MaxVertices) return false;
        var c = at.Centre;
        int sizeClass = SizeClassOf(r, at);
        // Shapes with a near and a far version go in small squares of their own, so each switches close to its distance.
        float detail = shape == null && VersionsOf(r) is { } versions ? versions.Distance : 0f;
        float square = detail > 0f ? DetailChunkSize : SizeClassChunkSizes[sizeClass];
        var key = ((int)MathF.Floor(c.X / square), (int)MathF.Floor(c.Z / square), layer, r.Color.A < 255, sizeClass,
            PaintOf(r), detail);
        if (!open.TryGetValue(key, out var chunk) || !chunk.Fits(vertices))
        {
            chunk = new ChunkGeometry(key.Item1, key.Item2, key.Item3, key.Item4, key.Item5, key.Item6, detail)
            {
                Index = result.Chunks.Count,
            };
            open[key] = chunk;
            result.Chunks.Add(chunk);
        }
        result.Ranges[r] = new BakedRange(chunk.Index, chunk.VertexCount, vertices);
        chunk.Add(r, at, vertices, indices, shape);
        r.MergedIn = result.Mark;
        // A lamp whose mesh has its own lens glowing counts as much as one that glows all over.
        float glow = r.Shape == MeshShape.Custom && r.Mesh?.Emission is { Length: > 0 } e ? r.Emission + e.Max() : r.Emission;
        if (glow >= GlowEmission && at.BoundingRadius < GlowRadius) result.Glows.Add(r);
        result.VertexCount += vertices;
        return true;
    }
}
