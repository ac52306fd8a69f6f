using System.Numerics;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Draws the baked chunks in view: culled by distance (per layer and size class) and by the view, solid ones near to
/// far, see-through ones far to near, each shader bound once.
/// </summary>
internal sealed class ChunkPass
{
    private GpuChunk[] _visible = [];
    private float[] _distances = [];
    // Per visible chunk: which of the frame's lights reach it (a bit each), whether it is near enough for full wall
    // detail, and whether its shapes draw their near versions.
    private int[] _lights = [];
    private bool[] _near = [], _close = [];
    // The frame's lights, and which sets of them reach some visible chunk (a bit per set).
    private readonly Vector4[] _fires = new Vector4[LitShader.MostLights];
    private readonly Vector3[] _fireColours = new Vector3[LitShader.MostLights];
    private int _fireCount, _setsSeen;
    private readonly DrawBatch _batch = new();
    private Vector3 _eye;
    private readonly uint[] _warmedPages = new uint[32];

    /// <summary>
    /// Set for a frame to also draw, with every shader a run could pick, one triangle of a chunk of each vertex page,
    /// clipped away by an empty scissor: the software GL compiles a shader's code for each way it is drawn on first
    /// sight, and a fire's first light on a wall would otherwise stall that frame.
    /// </summary>
    public bool Warming { get; set; }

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
    /// <param name="fires">The lights that fall on surfaces this frame (position, reach), and their colours: each run of
    /// chunks is lit by only those that reach it.</param>
    public void Draw(IReadOnlyList<GpuChunk> chunks, FrameView view, WorldShaders shaders, int facadeDetail, bool painting,
        ReadOnlySpan<Vector4> fires, ReadOnlySpan<Vector3> colours, bool transparent, ref RenderStats stats)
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
        if (_lights.Length < n)
        {
            _lights = new int[_visible.Length];
            _near = new bool[_visible.Length];
            _close = new bool[_visible.Length];
        }
        _fireCount = Math.Min(fires.Length, _fires.Length);
        fires[.._fireCount].CopyTo(_fires);
        colours[.._fireCount].CopyTo(_fireColours);
        _setsSeen = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _visible[i];
            float distance = Frustum.DistanceToBox(view.Position, c.Min, c.Max);
            _near[i] = distance < FullDetailDistance;
            _close[i] = distance < c.DetailDistance;
            int mask = 0;
            for (int f = 0; f < _fireCount; f++)
                if (Frustum.DistanceToBox(new Vector3(_fires[f].X, _fires[f].Y, _fires[f].Z), c.Min, c.Max) < _fires[f].W) mask |= 1 << f;
            _lights[i] = mask;
            _setsSeen |= 1 << mask;
        }
        if (!painting)
        {
            Run(n, shaders.Plain(false), shaders.Plain(true), -1, null, ref stats);
            return;
        }
        // Painted walls first (they hide most of the rest), then the plain shapes, then water and ground, which lie
        // under everything and so shade only what the rest left uncovered. Each kind has a shader of its own, so none
        // runs another's painting.
        if (RenderOff.Walls) Run(n, shaders.Plain(false), shaders.Plain(true), 1, null, ref stats);
        else if (facadeDetail > 1)
        {
            Walls(n, shaders, facadeDetail, true, ref stats);
            Walls(n, shaders, facadeDetail, false, ref stats);
        }
        else Walls(n, shaders, facadeDetail, null, ref stats);
        Run(n, shaders.Plain(false), shaders.Plain(true), 0, null, ref stats);
        Run(n, shaders.Water, shaders.Water, 2, null, ref stats);
        uint noise = shaders.Noise.Id;
        if (RenderOff.Ground) Run(n, shaders.Plain(false), shaders.Plain(true), 3, null, ref stats);
        else Run(n, shaders.Ground(false), shaders.Ground(true), 3, null, ref stats, noise);
        Run(n, shaders.Hedge, shaders.Hedge, 4, null, ref stats, noise);
    }

    /// <summary>The near walls (or far, or all when null): lit per pixel by up to two lights, or up to four where more reach.</summary>
    private void Walls(int n, WorldShaders shaders, int facadeDetail, bool? near, ref RenderStats stats)
    {
        bool full = near ?? true;
        Run(n, shaders.Walls(facadeDetail, full, 0), shaders.Walls(facadeDetail, full, 2), 1, near, ref stats,
            more: shaders.Walls(facadeDetail, full, LitShader.MostLights));
    }

    /// <summary>
    /// Draws the visible chunks of one paint kind (-1 any) that are near (or far, or either when null): those no light
    /// reaches with <paramref name="unlit"/>, then a run of <paramref name="lit"/> for each set of lights that reaches
    /// some of them, with just those lights (the light loop costs each light on every vertex or pixel it draws), or
    /// of <paramref name="more"/> where more than two reach; then the lit shaders get the whole frame's lights back for
    /// whatever draws with them next.
    /// </summary>
    private void Run(int n, LitShader unlit, LitShader lit, int paint, bool? near, ref RenderStats stats, uint texture = 0,
        LitShader? more = null)
    {
        int sets = lit.TakesFires ? _setsSeen : 1;
        bool narrowed = false;
        for (int set = 0; sets != 0; set++, sets >>= 1)
        {
            if ((sets & 1) == 0) continue;
            var shader = set == 0 ? unlit : more != null && BitOperations.PopCount((uint)set) > 2 ? more : lit;
            bool begun = false;
            _batch.Calls = _batch.Indices = 0;
            for (int i = 0; i < n; i++)
            {
                var c = _visible[i];
                if (paint >= 0 && c.Paint != paint) continue;
                if (near is { } wantNear && _near[i] != wantNear) continue;
                if (lit.TakesFires && _lights[i] != set) continue;
                if (!begun)
                {
                    LitRun.Begin(shader, texture);
                    if (set != 0)
                    {
                        shader.SetFires(_fires.AsSpan(0, _fireCount), _fireColours.AsSpan(0, _fireCount), set);
                        narrowed = true;
                    }
                    begun = true;
                }
                AddChunk(_batch, c.Page.VertexArray, c.FirstIndex, _eye, _close[i], c.Facing, c.NearFacing, c.NearFrom, c.FarFacing,
                    c.FarFrom);
                stats.ChunksDrawn++;
                stats.StaticVertices += c.Vertices;
            }
            if (!begun) continue;
            _batch.Flush();
            stats.DrawCalls += _batch.Calls;
            stats.StaticIndices += _batch.Indices;
            LitRun.End();
        }
        if (Warming) Warm(n, paint, near, unlit, lit, more, texture);
        if (!narrowed) return;
        lit.SetFires(_fires.AsSpan(0, _fireCount), _fireColours.AsSpan(0, _fireCount));
        more?.SetFires(_fires.AsSpan(0, _fireCount), _fireColours.AsSpan(0, _fireCount));
    }

    /// <summary>One triangle of a chunk of each page of the run's kind, with each of its shaders, drawn where no pixel is.</summary>
    private void Warm(int n, int paint, bool? near, LitShader unlit, LitShader lit, LitShader? more, uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 0, 0);
        for (int s = 0; s < 3; s++)
        {
            var shader = s == 0 ? unlit : s == 1 ? lit : more;
            if (shader == null || (s > 0 && ReferenceEquals(shader, unlit)) || (s == 2 && ReferenceEquals(shader, lit))) continue;
            int pages = 0;
            bool begun = false;
            for (int i = 0; i < n && pages < _warmedPages.Length; i++)
            {
                var c = _visible[i];
                if (paint >= 0 && c.Paint != paint) continue;
                if (near is { } wantNear && _near[i] != wantNear) continue;
                uint page = c.Page.VertexArray;
                if (Array.IndexOf(_warmedPages, page, 0, pages) >= 0) continue;
                _warmedPages[pages++] = page;
                if (!begun)
                {
                    LitRun.Begin(shader, texture);
                    begun = true;
                }
                _batch.Calls = _batch.Indices = 0;
                _batch.Add(page, c.FirstIndex, 3);
                _batch.Flush();
            }
            if (begun) LitRun.End();
        }
        Rlgl.DisableScissorTest();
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
