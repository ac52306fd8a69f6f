using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Every shape the bake did not take (vehicles, people, opened doors), culled and written in world space into a few
/// per-frame triangle batches, each one draw call; only the triangles facing the eye go (see
/// <see cref="GeometryWriter.AppendFacing"/>).
/// </summary>
internal sealed class DynamicShapes : IDisposable
{
    // Moving shapes fill as many of these as a frame needs (a drive needs one); each costs its size twice over,
    // in our copy and in the software renderer's.
    private const int StreamVertices = 16 * 1024;
    private const int StreamIndices = StreamVertices * 3;

    private readonly List<StreamMesh>[] _opaque = new List<StreamMesh>[FrameSets.Count];
    private readonly List<StreamMesh>[] _clear = new List<StreamMesh>[FrameSets.Count];
    private readonly StreamStaging _staging = new(normals: true);
    // Scratch for writing one shape's facing triangles: its vertices in world space and where each one went.
    private readonly System.Numerics.Vector3[] _world = new System.Numerics.Vector3[StreamVertices];
    private readonly int[] _remap = new int[StreamVertices];

    public DynamicShapes()
    {
        for (int i = 0; i < FrameSets.Count; i++)
        {
            _opaque[i] = new();
            _clear[i] = new();
        }
    }

    public void Draw(List<MeshRenderer> shapes, FrameView view, LitShader lit, int set, bool transparent, ref RenderStats stats)
    {
        var streams = (transparent ? _clear : _opaque)[set];
        int streamIndex = 0;
        StreamMesh? stream = null;
        VertexSpans spans = default;
        Span<ushort> indices = default;
        int usedVertices = 0, usedIndices = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var r = shapes[i];
            if ((r.Color.A < 255) != transparent) continue;
            int needVertices = GeometryWriter.IndexedVertexCount(r);
            int needIndices = GeometryWriter.IndexCount(r);
            if (needVertices == 0 || needVertices > StreamVertices || needIndices > StreamIndices) continue;
            if (!ShapePlacement.TryCreate(r, out var at)) continue;
            if (!InView(r, at, view)) continue;
            if (stream == null || usedVertices + needVertices > stream.VertexCapacity || usedIndices + needIndices > stream.IndexCapacity)
            {
                if (stream != null) Flush(stream, usedVertices, usedIndices, lit, ref stats);
                if (streamIndex == streams.Count) streams.Add(new StreamMesh(StreamVertices, StreamIndices, quads: false, _staging));
                stream = streams[streamIndex++];
                spans = stream.Spans;
                indices = stream.Indices;
                usedVertices = usedIndices = 0;
            }
            var (wroteVertices, wroteIndices) =
                GeometryWriter.AppendFacing(r, at, view.Position, ref spans, usedVertices, indices, usedIndices, _world, _remap);
            usedVertices += wroteVertices;
            usedIndices += wroteIndices;
            stats.DynamicRenderers++;
        }
        if (stream != null) Flush(stream, usedVertices, usedIndices, lit, ref stats);
    }

    /// <summary>
    /// Whether a moving shape is drawn: within its layer's reach, the smallest parts (wheels, lamps, loose things) only
    /// as far as baked props of their size, and in the view.
    /// </summary>
    internal static bool InView(MeshRenderer r, in ShapePlacement at, FrameView view)
    {
        float radius = at.BoundingRadius;
        float reach = view.Reach(r.GameObject.Layer);
        if (StaticBaker.SizeClassOf(r, at) == 0) reach = Math.Min(reach, StaticBaker.SizeClassCullDistances[0]);
        return System.Numerics.Vector3.Distance(at.Centre, view.Position) - radius <= reach
            && view.Frustum.IntersectsSphere(at.Centre, radius);
    }

    private static void Flush(StreamMesh stream, int vertices, int indices, LitShader lit, ref RenderStats stats)
    {
        if (vertices == 0) return;
        stream.Upload(vertices, indices, normals: true);
        LitRun.Begin(lit);
        stream.DrawBound(indices);
        LitRun.End();
        stats.DynamicVertices += vertices;
        stats.DrawCalls++;
    }

    public void Dispose()
    {
        for (int i = 0; i < FrameSets.Count; i++)
        {
            foreach (var s in _opaque[i]) s.Unload();
            foreach (var s in _clear[i]) s.Unload();
        }
    }
}

/// <summary>
/// Per-frame meshes come in sets used in turn: software GL may still be drawing last frame's copy, and refilling a
/// buffer it reads would wait for it.
/// </summary>
internal static class FrameSets
{
    public const int Count = 3;
}
