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

    /// <param name="painting">Walls and water drawn with their painting shaders; otherwise everything draws plain.</param>
    public void Draw(IReadOnlyList<GpuChunk> chunks, FrameView view, WorldShaders shaders, LitShader painted, bool painting,
        bool transparent, ref RenderStats stats)
    {
        if (_visible.Length < chunks.Count)
        {
            _visible = new GpuChunk[chunks.Count];
            _distances = new float[chunks.Count];
        }
        int n = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.Transparent != transparent) continue;
            float d = Frustum.DistanceToBox(view.Position, c.Min, c.Max);
            if (d > Math.Min(view.Reach(c.Layer), c.CullDistance)) continue;
            if (!view.Frustum.IntersectsBox(c.Min, c.Max)) continue;
            _visible[n] = c;
            // Solid chunks near to far, so hidden pixels fail the depth test early; see-through ones far to near.
            // Sprawling chunks (ground sheets) go last: everything else stands on them and hides most of them.
            bool sprawling = c.Max.X - c.Min.X > 3 * StaticBaker.ChunkSize || c.Max.Z - c.Min.Z > 3 * StaticBaker.ChunkSize;
            _distances[n] = transparent ? -d : sprawling ? d + 1e6f : d;
            n++;
        }
        Array.Sort(_distances, _visible, 0, n);
        if (n == 0) return;
        // Painted walls first (they hide most of the rest), then the plain shapes, then water and ground, which lie
        // under everything and so shade only what the rest left uncovered; each shader bound once. With painting off
        // everything draws plain. Each kind has a shader of its own, so none runs another's painting.
        if (painting)
        {
            LitRun.Begin(painted);
            DrawRun(n, paint: 1, painting, ref stats);
            LitRun.End();
        }
        LitRun.Begin(shaders.Lit);
        DrawRun(n, paint: 0, painting, ref stats);
        LitRun.End();
        if (painting)
        {
            LitRun.Begin(shaders.Water);
            DrawRun(n, paint: 2, painting, ref stats);
            LitRun.End();
            LitRun.Begin(shaders.Ground);
            DrawRun(n, paint: 3, painting, ref stats);
            LitRun.End();
        }
    }

    private void DrawRun(int n, int paint, bool painting, ref RenderStats stats)
    {
        for (int i = 0; i < n; i++)
        {
            var c = _visible[i];
            if (painting && c.Paint != paint) continue;
            GpuMeshes.Draw(c);
            stats.ChunksDrawn++;
            stats.StaticVertices += c.Vertices;
            stats.DrawCalls++;
        }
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
