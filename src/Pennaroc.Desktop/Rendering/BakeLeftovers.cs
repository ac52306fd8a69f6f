using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Once a scene is baked, most of its static shapes are only drawn from the chunks: the scene lets go of the objects
/// that hold nothing else (<see cref="Scene.DropMergedShapes"/>), and the bake's tables forget them. Lamps stay (their
/// light is placed from them), and so does whatever holds anything else or sits under something that does: solids,
/// props that can be knocked over, trees, the groups the game finds by name.
/// </summary>
internal static class BakeLeftovers
{
    /// <summary>Drops what only fed the bake marked <paramref name="mark"/>; returns how many objects went.</summary>
    public static int Drop(Scene scene, int mark, List<MeshRenderer> glows, List<GpuChunk> chunks,
        ref Dictionary<GameObject, int> settled, ref Dictionary<MeshRenderer, BakedRange> ranges)
    {
        var lamps = new HashSet<MeshRenderer>(glows, ReferenceEqualityComparer.Instance);
        int dropped = scene.DropMergedShapes(r => r.MergedIn == mark && r.Static && r.Enabled && !lamps.Contains(r));
        if (dropped == 0) return 0;
        // The walk skips a settled object while its child count is the one recorded: record the counts left.
        var keptSettled = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var go in settled.Keys)
            if (!go.IsDestroyed) keptSettled[go] = go.Transform.ChildCount;
        settled = keptSettled;
        // Only a shape a component can reach can be released (one on its object or above it, as a prop's knock-over
        // holds its pieces; solids and trees have none): a chunk with none of those needs no map of its vertices.
        var keptRanges = new Dictionary<MeshRenderer, BakedRange>(ReferenceEqualityComparer.Instance);
        var releasable = new bool[chunks.Count];
        var scratch = new List<Component>(4);
        foreach (var (r, range) in ranges)
        {
            if (r.GameObject is not { IsDestroyed: false } go || !Reached(go, scratch)) continue;
            keptRanges[r] = range;
            releasable[range.Chunk] = true;
        }
        ranges = keptRanges;
        for (int i = 0; i < chunks.Count; i++)
            if (!releasable[i]) chunks[i].Places = [];
        return dropped;
    }

    /// <summary>Whether a component other than a shape or a collider sits on the object or above it.</summary>
    private static bool Reached(GameObject go, List<Component> scratch)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            scratch.Clear();
            t.GameObject.GetComponents(scratch);
            foreach (var c in scratch)
                if (c is not (MeshRenderer or Collider)) return true;
        }
        return false;
    }
}
