namespace Pennaroc.Engine;

/// <summary>Scenes by build number and by name; loading replaces the current scene at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<SceneDefinition> _definitions = new();
    private SceneDefinition? _pendingLoad;
    private SceneLoadOperation? _background;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public Scene? Active { get; private set; }
    public string ActiveSceneName => Active?.Name ?? "";
    /// <summary>Raised after a scene has become active and its objects have woken.</summary>
    public event Action<Scene>? SceneActivated;
    public int LoadCount { get; private set; }
    /// <summary>Grows each time a scene has been built in the background and is held for activation.</summary>
    public int StagedCount { get; private set; }

    public void Register(SceneDefinition definition)
    {
        foreach (var d in _definitions)
            if (d.BuildIndex == definition.BuildIndex || d.Name == definition.Name)
                throw new ArgumentException($"scene {definition.BuildIndex} '{definition.Name}' clashes with {d.BuildIndex} '{d.Name}'");
        _definitions.Add(definition);
    }

    public IReadOnlyList<SceneDefinition> Definitions => _definitions;

    public SceneDefinition Find(int buildIndex)
    {
        foreach (var d in _definitions) if (d.BuildIndex == buildIndex) return d;
        throw new ArgumentException($"no scene with build number {buildIndex}");
    }

    public SceneDefinition Find(string name)
    {
        foreach (var d in _definitions) if (d.Name == name) return d;
        throw new ArgumentException($"no scene named '{name}'");
    }

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex) => _pendingLoad = Find(buildIndex);
    public void LoadScene(string name) => _pendingLoad = Find(name);

    /// <summary>Builds the scene over the next frame and holds it until <see cref="SceneLoadOperation.AllowSceneActivation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => StartBackground(Find(buildIndex));
    public SceneLoadOperation LoadSceneAsync(string name) => StartBackground(Find(name));

    private SceneLoadOperation StartBackground(SceneDefinition d)
    {
        _background = new SceneLoadOperation(d);
        return _background;
    }

    /// <summary>Loads the first scene right away (boot), so its objects exist before the first frame.</summary>
    public void LoadImmediately(int buildIndex) => Activate(Build(Find(buildIndex)));

    internal void EndOfFrame()
    {
        if (_background != null)
        {
            var op = _background;
            if (op.Staged == null)
            {
                op.Staged = Build(op.Definition);
                op.Progress = 0.9f;
                StagedCount++;
            }
            if (op.AllowSceneActivation)
            {
                _background = null;
                _pendingLoad = null;
                Activate(op.Staged);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        if (_pendingLoad != null)
        {
            var d = _pendingLoad;
            _pendingLoad = null;
            _background = null;
            Activate(Build(d));
        }
    }

    private Scene Build(SceneDefinition d)
    {
        var scene = new Scene(_engine, d);
        d.Build(scene);
        return scene;
    }

    private void Activate(Scene scene)
    {
        if (Active != null) _engine.UnloadScene(Active);
        Active = scene;
        LoadCount++;
        _engine.Log.Info($"scene '{scene.Name}' ({scene.BuildIndex}) loaded");
        // Every object of the scene exists now; only now do they wake, in root order.
        // A copy: an object that keeps itself across scenes on waking leaves the root list, and the next root must
        // still wake.
        var roots = scene.Roots.ToArray();
        for (int i = 0; i < roots.Length; i++) GameEngine.MarkLive(roots[i]);
        for (int i = 0; i < roots.Length; i++)
            if (roots[i].ActiveInHierarchy && !roots[i].IsDestroyed) _engine.Lifecycle.Activate(roots[i]);
        SceneActivated?.Invoke(scene);
    }
}
