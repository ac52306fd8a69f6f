using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// The active scene's static shapes, baked into chunks on the GPU: re-baked when the scene changes (the first frame
/// of a scene pays for it), and shapes that stop being static taken back out.
/// </summary>
internal sealed class BakedWorld : IDisposable
{
    private readonly Log _log;
    private readonly List<GpuChunk> _chunks = new();
    private readonly List<GpuPage> _pages = new();
    private Dictionary<GameObject, int> _settled = new(ReferenceEqualityComparer.Instance);
    private Dictionary<MeshRenderer, BakedRange> _ranges = new(ReferenceEqualityComparer.Instance);
    private List<MeshRenderer> _glows = new();
    private int _releasesSeen;
    private Scene? _bakedScene;

    public BakedWorld(Log log) => _log = log;

    public IReadOnlyList<GpuChunk> Chunks => _chunks;
    /// <summary>Grows with every bake, so caches of the chunks can tell they are out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the next drawing bakes a newly active scene (a loading frame).</summary>
    public bool WillBake(GameEngine engine) => engine.Scenes.Active != _bakedScene;

    /// <summary>Whether the chunks draw this renderer (the walk must not draw another copy).</summary>
    public bool IsBaked(MeshRenderer r) => r.MergedIn != 0 && r.MergedIn == Version;

    /// <summary>
    /// Objects whose whole subtree is baked, with their child count at bake time: the walk skips them while
    /// that count stays the same.
    /// </summary>
    public Dictionary<GameObject, int> Settled => _settled;

    /// <summary>The baked lamps (small glowing shapes); one knocked over is no longer static and is passed over.</summary>
    public List<MeshRenderer> Glows => _glows;

    public void Update(GameEngine engine)
    {
        var scene = engine.Scenes.Active;
        if (scene == _bakedScene)
        {
            if (scene != null && scene.ReleasedStatics.Count > _releasesSeen)
                _releasesSeen = ReleasedShapes.Apply(scene, _releasesSeen, _chunks, _ranges, _settled);
            return;
        }
        Release();
        _bakedScene = scene;
        Version++;
        if (scene == null) return;
        Bake(scene);
        ReturnLoadingGarbage();
    }

    /// <summary>
    /// Bakes the scene and lets go of what only fed the bake. A method of its own, so that nothing of the bake is still
    /// held by a local of the caller when the collection after it runs (unoptimised code keeps locals to the end).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Bake(Scene scene)
    {
        var bake = StaticBaker.Plan(scene, Version);
        // The plan's lists and look-ups leave about 10 MB of garbage: hand it back before the upload adds the town's
        // vertices, so the loading frame's peak stays near steady play's (the upload's own garbage goes after it).
        ReturnLoadingGarbage();
        long bytes = GpuMeshes.Upload(bake.Chunks, _chunks, _pages);
        _settled = bake.Settled;
        _ranges = bake.Ranges;
        _glows = bake.Glows;
        // Shapes released before the first drawing were never baked.
        _releasesSeen = scene.ReleasedStatics.Count;
        int dropped = BakeLeftovers.Drop(scene, Version, _glows, _chunks, ref _settled, ref _ranges);
        if (bake.Baked.Count > 0)
            _log.Info($"baked {bake.Baked.Count} static shapes of '{scene.Name}' into {bake.Chunks.Count} chunks " +
                $"({bake.VertexCount} vertices, {bytes / 1024} KB in {_pages.Count} pages; {bake.FacesHidden} hidden box faces left out; " +
                $"{dropped} objects that held only them let go)");
    }

    /// <summary>
    /// A scene's building and baking leave tens of megabytes of large temporary arrays behind, and steady play
    /// allocates nothing, so no collection would ever come to return them: collect once, on the loading frame.
    /// </summary>
    internal static void ReturnLoadingGarbage()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void Release()
    {
        for (int i = 0; i < _pages.Count; i++) GpuMeshes.Unload(_pages[i]);
        _pages.Clear();
        _chunks.Clear();
        _settled = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        _ranges = new Dictionary<MeshRenderer, BakedRange>(ReferenceEqualityComparer.Instance);
        _glows = new List<MeshRenderer>();
    }

    public void Dispose() => Release();
}
