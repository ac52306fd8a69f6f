using System.Numerics;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Engine;

/// <summary>Everything the engine needs from outside, so a test can hand in fakes.</summary>
public sealed class EngineServices
{
    public required SettingsStore Settings { get; init; }
    public required Log Log { get; init; }
    public IRealClock RealClock { get; init; } = new ManualClock();
    public ICalendarClock Calendar { get; init; } = new FixedCalendarClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
    public const int DefaultRandomSeed = 12345;
    public int RandomSeed { get; init; } = DefaultRandomSeed;
    public IDeviceInfo Device { get; init; } = new FixedDeviceInfo();
    public ILinkOpener Links { get; init; } = new RecordingLinkOpener();
    public ISystemNotifier Notifier { get; init; } = new RecordingNotifier();
    /// <summary>The player's key and pad bindings; the host sets them once its devices are up.</summary>
    public IControlBindings Controls { get; set; } = new FixedControlBindings();
    public IWebClient Web { get; init; } = new OfflineWebClient();
    public string DataFolder { get; init; } = Path.GetTempPath();
    /// <summary>The game's input actions and axes.</summary>
    public InputCatalog Input { get; init; } = InputCatalog.Empty;
    /// <summary>The game's own command-line switches that this run was started with.</summary>
    public IReadOnlySet<string> Flags { get; init; } = new HashSet<string>();
    /// <summary>A folder for files the game can fetch again (downloaded pictures), or null for none.</summary>
    public string? CacheFolder { get; init; }
    /// <summary>The game's own command-line options as given, by name ("--feed-url").</summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();
    /// <summary>The process environment (tests pin it).</summary>
    public IReadOnlyDictionary<string, string?> Environment { get; init; } = new Dictionary<string, string?>();
}

/// <summary>
/// The engine: owns the objects of the active scene and the services, and advances the world one fixed step
/// per <see cref="Step"/>. Headless by design; a host draws what it finds here.
/// </summary>
public sealed class GameEngine
{
    public const float FixedStep = 1f / 60f;

    private readonly List<GameObject> _persistent = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<GameObject> _tagScratch = new();

    public GameEngine(EngineServices services)
    {
        Services = services;
        Log = services.Log;
        Settings = services.Settings;
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(Time);
        Coroutines = new Coroutines(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Input = new InputState(services.Input);
        Ui = new UiSystem(this);
        Random = new SeededRandom(services.RandomSeed);
        Log.AttachClock(Time);
    }

    public EngineServices Services { get; }
    /// <summary>Services the game layers add (analytics, ads, notifications).</summary>
    public ServiceRegistry Registry { get; } = new();
    public Log Log { get; }
    public SettingsStore Settings { get; }
    public GameTime Time { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public Coroutines Coroutines { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public SeededRandom Random { get; }
    public RenderLayers Layers { get; } = new();
    public RenderSettings Render { get; } = new();
    public IDeviceInfo Device => Services.Device;
    public ILinkOpener Links => Services.Links;
    public IWebClient Web => Services.Web;
    public ICalendarClock Calendar => Services.Calendar;
    public string DataFolder => Services.DataFolder;
    public IReadOnlyList<GameObject> PersistentObjects => _persistent;
    /// <summary>Set by a host or a script to end the run after this frame.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>One simulation step: input, starts, physics, updates, scheduled calls, routines, late updates, end of frame.</summary>
    public void Step(float realStep = FixedStep)
    {
        Time.Advance(realStep);
        Lifecycle.RunStarts();
        Ui.ProcessInput();
        Physics.Step(Time.DeltaTime);
        Lifecycle.RunUpdates();
        Scheduler.RunDue();
        Coroutines.Resume(endOfFrame: false);
        Lifecycle.RunLateUpdates();
        Coroutines.Resume(endOfFrame: true);
        FlushDestroyed();
        Scenes.EndOfFrame();
        Audio.EndFrame();
        Input.EndFrame();
    }

    internal GameObject CreateObject(string name, Scene? scene, Transform? parent)
    {
        var go = new GameObject(this, name);
        if (parent != null)
        {
            go.Scene = parent.GameObject.Scene;
            go.IsLive = parent.GameObject.IsLive;
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            go.Scene = scene;
            scene?.AddRoot(go);
            go.IsLive = scene != null && scene == Scenes.Active;
        }
        return go;
    }

    /// <summary>Creates an object at the root of the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) =>
        CreateObject(name, Scenes.Active ?? throw new InvalidOperationException("no active scene"), parent);

    /// <summary>Spawns a copy of a template at a position and rotation, optionally under a parent.</summary>
    /// <remarks>Under a parent the copy joins the parent's scene (none for a persistent parent), else the active scene.</remarks>
    public GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        parent != null
            ? Spawn(template, position, rotation, parent, parent.GameObject.Scene)
            : Spawn(template, position, rotation, null, Scenes.Active ?? throw new InvalidOperationException("no active scene"));

    /// <summary>Spawns at the root of a given scene; it wakes only if that scene is active (scene builders use this).</summary>
    internal GameObject Spawn(Prefab template, Vector3 position, Quaternion rotation, Transform? parent, Scene? scene)
    {
        var go = new GameObject(this, template.Name) { Scene = scene };
        template.BuildInto(go);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: true);
        else scene!.AddRoot(go);
        SetScene(go, scene);
        bool live = parent == null ? scene == Scenes.Active : parent.GameObject.IsLive;
        if (live)
        {
            MarkLive(go);
            if (go.ActiveInHierarchy) Lifecycle.Activate(go);
        }
        return go;
    }

    /// <summary>Builds a template's tree off-scene without waking it (for inspection and data checks).</summary>
    public GameObject CreateDetachedChild(string name, Transform parent) => CreateObject(name, null, parent);

    /// <summary>Builds a template's tree off-scene without waking it (for inspection and data checks).</summary>
    public GameObject BuildDetached(Prefab template)
    {
        var go = new GameObject(this, template.Name);
        template.BuildInto(go);
        return go;
    }

    private static void SetScene(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetScene(children[i].GameObject, scene);
    }

    internal static void MarkLive(GameObject go)
    {
        go.IsLive = true;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkLive(children[i].GameObject);
    }

    /// <summary>Destroys the object at the end of the frame; nothing, or an object already destroyed, is ignored.</summary>
    public void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.DestroyPending) return;
        go.DestroyPending = true;
        _destroyQueue.Add(go);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.IsDestroyed || (go.Scene == null && go.IsRoot)) return;
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        RemoveFromRoots(go);
        SetScene(go, null);
        if (go.IsRoot) return;
        go.IsRoot = true;
        _persistent.Add(go);
    }

    /// <summary>Keeps the root lists right when an object changes parent: only parentless objects are roots.</summary>
    internal void Reparented(GameObject go, Transform? oldParent, Transform? newParent)
    {
        if (newParent != null)
        {
            RemoveFromRoots(go);
            // A moved tree belongs to its new parent's scene, so it unloads (or survives) with it.
            if (go.Scene != newParent.GameObject.Scene) SetScene(go, newParent.GameObject.Scene);
        }
        else if (oldParent != null) AddToRoots(go);
    }

    private void AddToRoots(GameObject go)
    {
        if (go.Scene != null) go.Scene.AddRoot(go);
        else if (go.IsLive && !go.IsRoot)
        {
            go.IsRoot = true;
            _persistent.Add(go);
        }
    }

    private void RemoveFromRoots(GameObject go)
    {
        if (!go.IsRoot) return;
        if (go.Scene != null) go.Scene.RemoveRoot(go);
        else
        {
            go.IsRoot = false;
            _persistent.Remove(go);
        }
    }

    private void FlushDestroyed()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first go down with the parent.
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].GameObject);
        Lifecycle.Destroyed(go);
        go.IsDestroyed = true;
        go.IsLive = false;
        RemoveFromRoots(go);
        go.Transform.DetachFromParentSilently();
    }

    internal void UnloadScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var go = roots[i];
            if (go.ActiveInHierarchy) Lifecycle.Deactivate(go);
        }
        for (int i = roots.Count - 1; i >= 0; i--) DestroyNow(roots[i]);
        Scheduler.CancelForScene(scene);
        Coroutines.StopForScene(scene);
        Physics.SceneUnloaded();
        Time.SceneStartTime = Time.Time;
    }

    // Finding objects.

    /// <summary>Visits every live object, persistent ones first, then the active scene in tree order.</summary>
    public void ForEachObject(Action<GameObject> visit, bool includeInactive = false)
    {
        for (int i = 0; i < _persistent.Count; i++) Visit(_persistent[i], visit, includeInactive);
        var scene = Scenes.Active;
        if (scene == null) return;
        for (int i = 0; i < scene.Roots.Count; i++) Visit(scene.Roots[i], visit, includeInactive);
    }

    private static void Visit(GameObject go, Action<GameObject> visit, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveSelf) return;
        visit(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, visit, includeInactive);
    }

    // The finders below walk the tree with struct visitors, so game code may call them every frame without allocating.

    private interface IObjectVisitor
    {
        /// <summary>True to stop the walk.</summary>
        bool Visit(GameObject go);
    }

    private void Walk<TVisitor>(ref TVisitor visitor, bool includeInactive) where TVisitor : struct, IObjectVisitor
    {
        for (int i = 0; i < _persistent.Count; i++)
            if (Walk(_persistent[i], ref visitor, includeInactive)) return;
        var scene = Scenes.Active;
        if (scene == null) return;
        for (int i = 0; i < scene.Roots.Count; i++)
            if (Walk(scene.Roots[i], ref visitor, includeInactive)) return;
    }

    private static bool Walk<TVisitor>(GameObject go, ref TVisitor visitor, bool includeInactive) where TVisitor : struct, IObjectVisitor
    {
        if (!includeInactive && !go.ActiveSelf) return false;
        if (visitor.Visit(go)) return true;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (Walk(children[i].GameObject, ref visitor, includeInactive)) return true;
        return false;
    }

    private struct TagFinder(string tag) : IObjectVisitor
    {
        public GameObject? Found;
        public bool Visit(GameObject go)
        {
            if (!go.CompareTag(tag) || !go.ActiveInHierarchy) return false;
            Found = go;
            return true;
        }
    }

    private struct TypeFinder<T>(bool includeInactive) : IObjectVisitor where T : Component
    {
        public T? Found;
        public bool Visit(GameObject go)
        {
            var list = go.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T t && (includeInactive || t.IsActiveAndEnabled)) { Found = t; return true; }
            return false;
        }
    }

    private struct NameFinder(string name) : IObjectVisitor
    {
        public GameObject? Active, Inactive;
        public bool Visit(GameObject go)
        {
            if (go.Name != name) return false;
            if (go.ActiveInHierarchy) { Active = go; return true; }
            Inactive ??= go;
            return false;
        }
    }

    /// <summary>
    /// Searches of the whole scene made so far (the Find… calls): each walks every object, thousands in the town, so
    /// a path that must not hitch can be held to none.
    /// </summary>
    public long Searches { get; private set; }

    public GameObject? FindWithTag(string tag)
    {
        Searches++;
        var finder = new TagFinder(tag);
        Walk(ref finder, includeInactive: false);
        return finder.Found;
    }

    public IReadOnlyList<GameObject> FindGameObjectsWithTag(string tag)
    {
        Searches++;
        _tagScratch.Clear();
        ForEachObject(go => { if (go.CompareTag(tag) && go.ActiveInHierarchy) _tagScratch.Add(go); });
        return _tagScratch.ToArray();
    }

    /// <summary>The first active and enabled component of a type, in tree order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        Searches++;
        var finder = new TypeFinder<T>(includeInactive);
        Walk(ref finder, includeInactive);
        return finder.Found;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        Searches++;
        var found = new List<T>();
        ForEachObject(go =>
        {
            var list = go.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T t && (includeInactive || t.IsActiveAndEnabled)) found.Add(t);
        }, includeInactive);
        return found;
    }

    /// <summary>The first object with this name, active ones before inactive ones.</summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        Searches++;
        var finder = new NameFinder(name);
        Walk(ref finder, includeInactive: true);
        return finder.Active ?? (includeInactive ? finder.Inactive : null);
    }
}
