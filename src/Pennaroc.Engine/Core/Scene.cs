namespace Pennaroc.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(GameEngine engine, SceneDefinition definition)
    {
        Engine = engine;
        Definition = definition;
    }

    public GameEngine Engine { get; }
    public SceneDefinition Definition { get; }
    public string Name => Definition.Name;
    public int BuildIndex => Definition.BuildIndex;
    public IReadOnlyList<GameObject> Roots => _roots;
    /// <summary>Whatever the scene builder wants to hand to the host (for instance, baked static geometry).</summary>
    public object? BuildData { get; set; }

    private readonly List<MeshRenderer> _releasedStatics = new();

    /// <summary>
    /// Static shapes that stopped being static after the scene was built (a knocked-over prop), in order; a host that
    /// merged them into fixed geometry takes them out of it and from then on draws them as moving shapes.
    /// </summary>
    public IReadOnlyList<MeshRenderer> ReleasedStatics => _releasedStatics;

    internal void ReleaseStatic(MeshRenderer r) => _releasedStatics.Add(r);

    /// <summary>
    /// Lets go of the objects that are nothing but shapes a host has merged into fixed geometry, so a town of tens of
    /// thousands of them does not keep an object, a transform and a renderer apiece once it is drawn from the merge. An
    /// object goes, with its subtree, when it and every object below it hold at least one component and only shapes
    /// <paramref name="merged"/> accepts, and none of its ancestors holds anything but shapes and colliders (any other
    /// component might reach down to it, as a prop's knock-over does to its pieces). Objects without components stay:
    /// they may be looked for by name. What goes is marked destroyed (shapes have no moments to send). Returns how many
    /// objects went.
    /// </summary>
    public int DropMergedShapes(Func<MeshRenderer, bool> merged)
    {
        int dropped = 0;
        _roots.RemoveAll(go =>
        {
            if (!OnlyMerged(go, merged))
            {
                if (OnlyPassive(go)) dropped += DropBelow(go.Transform, merged);
                return false;
            }
            go.IsRoot = false;
            dropped += Forget(go);
            return true;
        });
        return dropped;
    }

    private static int DropBelow(Transform parent, Func<MeshRenderer, bool> merged)
    {
        int dropped = 0;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!OnlyMerged(child, merged) && OnlyPassive(child)) dropped += DropBelow(child.Transform, merged);
        }
        return dropped + parent.RemoveChildren(t => OnlyMerged(t.GameObject, merged), t => Forget(t.GameObject));
    }

    private static bool OnlyMerged(GameObject go, Func<MeshRenderer, bool> merged)
    {
        var comps = go.ComponentList;
        if (comps.Count == 0) return false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not MeshRenderer r || !merged(r)) return false;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!OnlyMerged(children[i].GameObject, merged)) return false;
        return true;
    }

    /// <summary>Holds nothing that could reach down to its children.</summary>
    private static bool OnlyPassive(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not (MeshRenderer or Collider)) return false;
        return true;
    }

    private static int Forget(GameObject go)
    {
        go.IsDestroyed = true;
        go.IsLive = false;
        go.Scene = null;
        int n = 1;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) n += Forget(children[i].GameObject);
        return n;
    }

    /// <summary>Creates an object in this scene, under <paramref name="parent"/> or at the root.</summary>
    public GameObject Create(string name, Transform? parent = null) => Engine.CreateObject(name, this, parent);

    /// <summary>Spawns a copy of a template at this scene's root; it wakes with the scene if the scene is still being built.</summary>
    public GameObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Engine.Spawn(template, position, rotation, null, this);

    internal void AddRoot(GameObject go)
    {
        if (go.IsRoot) return;
        go.IsRoot = true;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!go.IsRoot) return;
        go.IsRoot = false;
        _roots.Remove(go);
    }
}

/// <summary>How to build a scene: its build number, its name and the builder that lays out its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);

/// <summary>A scene loading in the background; it becomes active once allowed and ready.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(SceneDefinition definition) => Definition = definition;
    public SceneDefinition Definition { get; }
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>0 while queued, 0.9 once built and waiting for activation, 1 when active (as players expect from a loading bar).</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal Scene? Staged { get; set; }
    bool IYieldInstruction.KeepWaiting(GameEngine engine) => !IsDone;
}
