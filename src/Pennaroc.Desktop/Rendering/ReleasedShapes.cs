using System.Numerics;
using Pennaroc.Engine;
using Raylib_cs;
using Transform = Pennaroc.Engine.Transform;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Takes shapes that stopped being static (a knocked-over prop) out of the baked chunks: their vertices are collapsed
/// to a point on the GPU, so the chunk draws nothing of them, and they join the per-frame walk as moving shapes.
/// </summary>
internal static unsafe class ReleasedShapes
{
    private static readonly Vector3[] Collapsed = new Vector3[512];

    /// <summary>Handles the scene's releases from <paramref name="seen"/> on; returns how many are handled in all.</summary>
    public static int Apply(Scene scene, int seen, List<GpuChunk> chunks, Dictionary<MeshRenderer, BakedRange> ranges,
        Dictionary<GameObject, int> settled)
    {
        var released = scene.ReleasedStatics;
        for (; seen < released.Count; seen++)
        {
            var r = released[seen];
            if (!ranges.Remove(r, out var range)) continue;
            r.MergedIn = 0;
            Collapse(chunks[range.Chunk], range);
            Unsettle(r.GameObject, settled);
        }
        return seen;
    }

    private static void Collapse(GpuChunk chunk, BakedRange range)
    {
        // The shape's vertices were spread over the chunk when its triangles were sorted by facing: collapse
        // each run of them that stayed together.
        var places = chunk.Places;
        int end = range.FirstVertex + range.VertexCount;
        for (int i = range.FirstVertex; i < end;)
        {
            int first = places[i], n = 1;
            while (i + n < end && n < Collapsed.Length && places[i + n] == first + n) n++;
            fixed (Vector3* data = Collapsed)
                Rlgl.UpdateVertexBuffer(chunk.Page.Positions, data, n * sizeof(Vector3), (chunk.FirstVertex + first) * sizeof(Vector3));
            i += n;
        }
    }

    /// <summary>
    /// The walk skips settled subtrees: the released object and its ancestors stop being settled, and their other
    /// children, still wholly baked, are settled in their place.
    /// </summary>
    private static void Unsettle(GameObject go, Dictionary<GameObject, int> settled)
    {
        // Find the settled ancestor (or the object itself) that hides this one from the walk.
        Transform? top = null;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (settled.ContainsKey(t.GameObject)) top = t;
        if (top != null) Split(top, go.Transform, settled);
    }

    private static void Split(Transform node, Transform target, Dictionary<GameObject, int> settled)
    {
        settled.Remove(node.GameObject);
        if (node == target) return;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (IsOnPath(child, target)) Split(child, target, settled);
            else settled[child.GameObject] = child.ChildCount;
        }
    }

    private static bool IsOnPath(Transform child, Transform target)
    {
        for (var t = target; t != null; t = t.Parent)
            if (t == child) return true;
        return false;
    }
}
