using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>Merged static geometry of one square of the world and one layer, in world space, at most 65,535 vertices.</summary>
public sealed class ChunkGeometry
{
    private const int InitialVertices = 256;

    /// <param name="vertexCapacity">Vertices it will hold, when known (the bake counts first, so no array is grown and thrown away).</param>
    internal ChunkGeometry(int chunkX, int chunkZ, int layer, bool transparent, int sizeClass, int paint = 0, int vertexCapacity = 0,
        int indexCapacity = 0)
    {
        Paint = paint;
        ChunkX = chunkX;
        ChunkZ = chunkZ;
        Layer = layer;
        Transparent = transparent;
        SizeClass = sizeClass;
        int vertices = vertexCapacity > 0 ? vertexCapacity : InitialVertices;
        Positions = new Vector3[vertices];
        Normals = new Vector3[vertices];
        Colors = new Rgba[vertices];
        TexCoords = new Vector2[vertices];
        Indices = new ushort[indexCapacity > 0 ? indexCapacity : InitialVertices * 3 / 2];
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
    /// <summary>What its shapes have painted on them: 0 nothing, 1 walls (facades), 2 water, 3 ground, 4 hedges; each kind has its own shader.</summary>
    public int Paint { get; }
    public bool Painted => Paint != 0;
    /// <summary>Beyond this distance its shapes would be a few pixels across: not worth drawing.</summary>
    public float CullDistance => StaticBaker.SizeClassCullDistances[SizeClass];
    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Rgba[] Colors { get; private set; }
    /// <summary>X is the emission of the vertex.</summary>
    public Vector2[] TexCoords { get; private set; }
    public ushort[] Indices { get; private set; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    /// <summary>World bounds of the vertices, for culling.</summary>
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    public int RendererCount { get; private set; }
    /// <summary>Position of this chunk in its bake's list.</summary>
    public int Index { get; internal set; }

    internal bool Fits(int vertices) => VertexCount + vertices <= StaticBaker.MaxVertices;

    internal void Append(MeshRenderer r, in ShapePlacement at, int vertices, int indices, PrimitiveGeometry? shape)
    {
        Reserve(VertexCount + vertices, IndexCount + indices);
        var spans = new VertexSpans { Positions = Positions, Normals = Normals, Colors = Colors, TexCoords = TexCoords };
        GeometryWriter.AppendIndexed(r, at, ref spans, VertexCount, Indices, IndexCount, shape);
        var min = Min;
        var max = Max;
        for (int i = VertexCount; i < VertexCount + vertices; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        Min = min;
        Max = max;
        VertexCount += vertices;
        IndexCount += indices;
        RendererCount++;
    }

    private void Reserve(int vertices, int indices)
    {
        if (vertices > Positions.Length)
        {
            int n = Math.Max(vertices, Math.Min(StaticBaker.MaxVertices, Positions.Length * 2));
            Positions = Grow(Positions, n);
            Normals = Grow(Normals, n);
            Colors = Grow(Colors, n);
            TexCoords = Grow(TexCoords, n);
        }
        if (indices > Indices.Length) Indices = Grow(Indices, Math.Max(indices, Indices.Length * 2));
    }

    private static T[] Grow<T>(T[] array, int size)
    {
        var bigger = new T[size];
        Array.Copy(array, bigger, array.Length);
        return bigger;
    }
}

/// <summary>What a bake made of a scene: the chunks and which renderers went into them.</summary>
public sealed class BakeResult
{
    public List<ChunkGeometry> Chunks { get; } = new();
    /// <summary>Renderers drawn by the chunks; the host draws no other copy of them.</summary>
    public HashSet<MeshRenderer> Baked { get; } = new(ReferenceEqualityComparer.Instance);
    public int VertexCount { get; internal set; }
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

    /// <summary>Bounding radius (half the diagonal) below which a shape falls in each size class; the last class takes the rest.</summary>
    public static readonly float[] SizeClassLimits = [1.2f, 3f, 7f];
    /// <summary>Draw distance of each size class (roughly 100 to 150 × the radius: a few pixels across at 720 lines, under the haze).</summary>
    public static readonly float[] SizeClassCullDistances = [110f, 200f, 380f, float.MaxValue];

    /// <summary>A static shape glowing at least this much and smaller than this radius is a lamp (see <see cref="BakeResult.Glows"/>).</summary>
    public const float GlowEmission = 0.5f, GlowRadius = 1.5f;

    public static int SizeClassOf(float radius)
    {
        for (int i = 0; i < SizeClassLimits.Length; i++) if (radius < SizeClassLimits[i]) return i;
        return SizeClassLimits.Length;
    }

    /// <summary>Which painting shader a renderer's shape needs (see <see cref="ChunkGeometry.Paint"/>).</summary>
    public static int PaintOf(MeshRenderer r) =>
        r.Pattern == SurfacePattern.None || r.Shape != MeshShape.Box ? 0
        : r.Pattern == SurfacePattern.Water ? 2
        : r.Pattern == SurfacePattern.Hedge ? 4
        : IsGround(r.Pattern) ? 3 : 1;

    /// <summary>Ground kinds (roads, paving, grass, hedges), painted by a shader of their own.</summary>
    public static bool IsGround(SurfacePattern p) => p >= SurfacePattern.Asphalt;

    public static BakeResult Bake(Scene scene)
    {
        var result = new BakeResult();
        var scratch = new List<Component>(4);
        var roots = scene.Roots;
        float ground = scene.Engine.Physics.GroundHeight;
        // Two walks: the first only counts each chunk's vertices, so the second fills arrays of the final size. Grown
        // arrays would leave as much garbage again as the town's geometry, on the frame memory peaks.
        var sizing = new Pass(result, counting: true);
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], sizing, scratch, ground);
        var pass = new Pass(result, counting: false) { Sizes = sizing.Sizes };
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], pass, scratch, ground);
        var settled = pass.Settled;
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
    public static bool IsSeenByWalk(Component c) => c is MeshRenderer or LensFlare or Camera or SceneLighting or BlobShadow;

    /// <summary>One walk of a bake: either counting each chunk's size or filling the chunks.</summary>
    private sealed class Pass(BakeResult result, bool counting)
    {
        public readonly BakeResult Result = result;
        public readonly bool Counting = counting;
        /// <summary>Chunks in the order they are opened: vertices and indices (counted, then the capacities to fill).</summary>
        public List<(int Vertices, int Indices)> Sizes = new();
        public readonly Dictionary<(int x, int z, int layer, bool transparent, int size, int paint), int> OpenSizes = new();
        public readonly Dictionary<(int x, int z, int layer, bool transparent, int size, int paint), ChunkGeometry> Open = new();
        public readonly HashSet<GameObject> Settled = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Bakes the object's shapes and its subtree's; true when nothing in the subtree is left for the per-frame walk.</summary>
    private static bool Visit(GameObject go, Pass pass, List<Component> scratch, float ground)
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
            if (!r.Static || !r.Enabled || !TryBake(r, go, pass, ground)) quiet = false;
        }
        var children = go.Transform.Children;
        // The scratch list is reused down the tree, so children come after this object's components are done.
        for (int i = 0; i < children.Count; i++)
            if (!Visit(children[i].GameObject, pass, scratch, ground)) quiet = false;
        if (quiet && !pass.Counting) pass.Settled.Add(go);
        return quiet;
    }

    private static bool TryBake(MeshRenderer r, GameObject go, Pass pass, float ground)
    {
        if (!ShapePlacement.TryCreate(r, out var at)) return false;
        var shape = GeometryWriter.GroundedBox(r, at, ground);
        int vertices = GeometryWriter.IndexedVertexCount(r, shape);
        int indices = GeometryWriter.IndexCount(r, shape);
        if (vertices == 0 || indices == 0 || vertices > MaxVertices) return false;
        var c = at.Centre;
        int sizeClass = SizeClassOf(at.BoundingRadius);
        float square = SizeClassChunkSizes[sizeClass];
        var key = ((int)MathF.Floor(c.X / square), (int)MathF.Floor(c.Z / square), Math.Clamp(go.Layer, 0, 31), r.Color.A < 255, sizeClass,
            PaintOf(r));
        if (pass.Counting)
        {
            // The same rule as the filling walk's: a chunk continues in a new one where it would pass the limit.
            if (!pass.OpenSizes.TryGetValue(key, out int s) || pass.Sizes[s].Vertices + vertices > MaxVertices)
            {
                s = pass.Sizes.Count;
                pass.Sizes.Add((0, 0));
                pass.OpenSizes[key] = s;
            }
            pass.Sizes[s] = (pass.Sizes[s].Vertices + vertices, pass.Sizes[s].Indices + indices);
            return true;
        }
        var result = pass.Result;
        if (!pass.Open.TryGetValue(key, out var chunk) || !chunk.Fits(vertices))
        {
            var size = result.Chunks.Count < pass.Sizes.Count ? pass.Sizes[result.Chunks.Count] : default;
            chunk = new ChunkGeometry(key.Item1, key.Item2, key.Item3, key.Item4, key.Item5, key.Item6, size.Vertices, size.Indices)
            {
                Index = result.Chunks.Count,
            };
            pass.Open[key] = chunk;
            result.Chunks.Add(chunk);
        }
        result.Ranges[r] = new BakedRange(chunk.Index, chunk.VertexCount, vertices);
        chunk.Append(r, at, vertices, indices, shape);
        result.Baked.Add(r);
        if (r.Emission >= GlowEmission && at.BoundingRadius < GlowRadius) result.Glows.Add(r);
        result.VertexCount += vertices;
        return true;
    }
}
