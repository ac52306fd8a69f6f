using System.Numerics;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Draws the baked chunks in view: culled by distance (per layer and size class) and by the view, solid ones near to
/// far, see-through ones far to near, each shader bound once.
/// </summary>
internal sealed class ChunkPass
{
    private GpuChunk[] _visible = [];
    private float[] _distances = [];
    // Per visible chunk: whether a fire's light reaches it, whether it is near enough for full wall detail, and
    // whether its shapes draw their near versions.
    private bool[] _lit = [], _near = [], _close = [];
    private readonly DrawBatch _batch = new();
    private Vector3 _eye;

    // The chunks' bounds side by side, so the per-frame test of thousands of chunks runs over one array instead of
    // an object per chunk; rebuilt when the chunk list is another bake's.
    private struct ChunkBox
    {
        public Vector3 Min, Max;
        public float CullDistance;
        public int Layer;
        public bool Transparent;
    }

    private ChunkBox[] _boxes = [];
    private GpuChunk? _boxesFirst, _boxesLast;

    private void RefreshBoxes(IReadOnlyList<GpuChunk> chunks)
    {
        int count = chunks.Count;
        if (count == _boxes.Length && (count == 0 || (chunks[0] == _boxesFirst && chunks[count - 1] == _boxesLast))) return;
        _boxes = new ChunkBox[count];
        for (int i = 0; i < count; i++)
        {
            var c = chunks[i];
            _boxes[i] = new ChunkBox
            {
                Min = c.Min,
                Max = c.Max,
                CullDistance = c.CullDistance,
                Layer = c.Layer,
                Transparent = c.Transparent,
            };
        }
        _boxesFirst = count > 0 ? chunks[0] : null;
        _boxesLast = count > 0 ? chunks[count - 1] : null;
    }

    /// <summary>Walls nearer than this get the full preset's shop fronts, frames and mullions; further, the window grid alone.</summary>
    public const float FullDetailDistance = 110f;

    /// <param name="painting">Walls, water and ground drawn with their painting shaders; otherwise everything draws plain.</param>
    /// <param name="fires">The lights that fall on surfaces this frame (position, reach).</param>
    public void Draw(IReadOnlyList<GpuChunk> chunks, FrameView view, WorldShaders shaders, int facadeDetail, bool painting,
        ReadOnlySpan<Vector4> fires, bool transparent, ref RenderStats stats)
    {
        if (_visible.Length < chunks.Count)
        {
            _visible = new GpuChunk[chunks.Count];
            _distances = new float[chunks.Count];
        }
        _eye = view.Position;
        RefreshBoxes(chunks);
        var eye = view.Position;
        int n = 0;
        for (int i = 0; i < _boxes.Length; i++)
        {
            ref readonly var box = ref _boxes[i];
            if (box.Transparent != transparent) continue;
            float limit = Math.Min(view.Reach(box.Layer), box.CullDistance);
            float squared = Vector3.Max(Vector3.Max(box.Min - eye, eye - box.Max), Vector3.Zero).LengthSquared();
            if (squared > limit * limit) continue;
            if (!view.Frustum.IntersectsBox(box.Min, box.Max)) continue;
            var c = chunks[i];
            float d = MathF.Sqrt(squared);
            _visible[n] = c;
            // Solid chunks near to far, so hidden pixels fail the depth test early; see-through ones far to near.
            // Sprawling chunks (ground sheets) go last: everything else stands on them and hides most of them.
            bool sprawling = c.Max.X - c.Min.X > 3 * StaticBaker.ChunkSize || c.Max.Z - c.Min.Z > 3 * StaticBaker.ChunkSize;
            _distances[n] = transparent ? -d : sprawling ? d + 1e6f : d;
            n++;
        }
        Array.Sort(_distances, _visible, 0, n);
        if (n == 0) return;
        if (_lit.Length < n)
        {
            _lit = new bool[_visible.Length];
            _near = new bool[_visible.Length];
            _close = new bool[_visible.Length];
        }
        for (int i = 0; i < n; i++)
        {
            var c = _visible[i];
            float distance = Frustum.DistanceToBox(view.Position, c.Min, c.Max);
            _near[i] = distance < FullDetailDistance;
            _close[i] = distance < c.DetailDistance;
            bool lit = false;
            for (int f = 0; f < fires.Length && !lit; f++)
                lit = Frustum.DistanceToBox(new Vector3(fires[f].X, fires[f].Y, fires[f].Z), c.Min, c.Max) < fires[f].W;
            _lit[i] = lit;
        }
        if (!painting)
        {
            Run(n, shaders.Plain(false), -1, null, false, ref stats);
            Run(n, shaders.Plain(true), -1, null, true, ref stats);
            return;
        }
        // Painted walls first (they hide most of the rest), then the plain shapes, then water and ground, which lie
        // under everything and so shade only what the rest left uncovered. Each kind has a shader of its own, so none
        // runs another's painting, and each shader is bound once.
        for (int fire = 0; fire < 2; fire++)
        {
            bool lit = fire == 1;
            if (RenderOff.Walls) Run(n, shaders.Plain(lit), 1, null, lit, ref stats);
            else if (facadeDetail > 1)
            {
                Run(n, shaders.Walls(facadeDetail, near: true, lit), 1, true, lit, ref stats);
                Run(n, shaders.Walls(facadeDetail, near: false, lit), 1, false, lit, ref stats);
            }
            else Run(n, shaders.Walls(facadeDetail, near: true, lit), 1, null, lit, ref stats);
        }
        Run(n, shaders.Plain(false), 0, null, false, ref stats);
        Run(n, shaders.Plain(true), 0, null, true, ref stats);
        Run(n, shaders.Water, 2, null, null, ref stats);
        uint noise = shaders.Noise.Id;
        Run(n, RenderOff.Ground ? shaders.Plain(false) : shaders.Ground(false), 3, null, false, ref stats, noise);
        Run(n, RenderOff.Ground ? shaders.Plain(true) : shaders.Ground(true), 3, null, true, ref stats, noise);
        Run(n, shaders.Hedge, 4, null, null, ref stats, noise);
    }

    /// <summary>
    /// Draws the visible chunks of one paint kind (-1 any) that are near (or far, or either when null) and lit by a
    /// fire (or not, or either), with one shader; binds it only if there is something to draw.
    /// </summary>
    private void Run(int n, LitShader shader, int paint, bool? near, bool? fire, ref RenderStats stats, uint texture = 0)
    {
        bool begun = false;
        _batch.Calls = _batch.Indices = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _visible[i];
            if (paint >= 0 && c.Paint != paint) continue;
            if (near is { } wantNear && _near[i] != wantNear) continue;
            if (fire is { } wantFire && _lit[i] != wantFire) continue;
            if (!begun)
            {
                LitRun.Begin(shader, texture);
                begun = true;
            }
            AddChunk(_batch, c.Page.VertexArray, c.FirstIndex, _eye, _close[i], c.Facing, c.NearFacing, c.NearFrom, c.FarFacing, c.FarFrom);
            stats.ChunksDrawn++;
            stats.StaticVertices += c.Vertices;
        }
        if (!begun) return;
        _batch.Flush();
        stats.DrawCalls += _batch.Calls;
        stats.StaticIndices += _batch.Indices;
        LitRun.End();
    }

    /// <summary>
    /// Adds the runs of a chunk's triangles that may face the eye: those drawn from everywhere (<paramref name="facing"/>),
    /// then its shapes' near versions when <paramref name="close"/>, their far ones otherwise.
    /// </summary>
    internal static void AddChunk(DrawBatch batch, uint vertexArray, int firstIndex, Vector3 eye, bool close, FacingRanges facing,
        FacingRanges? near, int nearFrom, FacingRanges? far, int farFrom)
    {
        facing.AddFacing(batch, vertexArray, firstIndex, eye);
        if (close) near?.AddFacing(batch, vertexArray, firstIndex + nearFrom, eye);
        else far?.AddFacing(batch, vertexArray, firstIndex + farFrom, eye);
    }

    /// <summary>
    /// Draws the chunks that touch a square of half side <paramref name="halfExtent"/> around <paramref name="centre"/>,
    /// for the map (camera already set). The smallest props would be under a pixel on a map showing
    /// <paramref name="viewRadius"/> metres each way and are left out.
    /// </summary>
    public static void DrawAround(IReadOnlyList<GpuChunk> chunks, LitShader lit, Vector3 centre, float halfExtent, float viewRadius)
    {
        var min = centre - new Vector3(halfExtent, 1e5f, halfExtent);
        var max = centre + new Vector3(halfExtent, 1e5f, halfExtent);
        LitRun.Begin(lit);
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.CullDistance < viewRadius * 2f) continue;
            if (c.Max.X < min.X || c.Min.X > max.X || c.Max.Z < min.Z || c.Min.Z > max.Z) continue;
            GpuMeshes.Draw(c);
        }
        LitRun.End();
    }
}
