namespace Pennaroc.Engine;

/// <summary>
/// Sends the engine moments in the right order: creation (Awake) the first time an object is active,
/// activation and deactivation as the hierarchy changes, Start before a component's first frame,
/// and keeps the per-frame update lists.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<Component?> _update = new(1024);
    private readonly List<Component?> _lateUpdate = new(64);
    private readonly List<Component> _startQueue = new(256);
    private readonly List<Component> _startBatch = new(256);
    private static readonly Dictionary<Type, (bool update, bool late, bool start)> s_overrides = new();
    private int _updateHoles;
    private int _lateHoles;

    internal Lifecycle(GameEngine engine) => _engine = engine;

    public int UpdatingComponentCount => _update.Count - _updateHoles;

    internal void HierarchyActivationChanged(GameObject go, bool nowActive)
    {
        if (nowActive) Activate(go);
        else Deactivate(go);
    }

    internal void ParentChanged(GameObject go, bool wasActive)
    {
        bool nowActive = go.ActiveInHierarchy;
        if (wasActive == nowActive) return;
        if (nowActive) Activate(go); else Deactivate(go);
    }

    internal void ComponentAddedToActiveObject(Component c)
    {
        Wake(c);
        if (c.Enabled && c.GameObject.ActiveInHierarchy) SendEnable(c);
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.Awoken) return;
        if (c.Enabled) SendEnable(c); else SendDisable(c);
    }

    /// <summary>Pre-order over the subtree: each object's components wake, then get activation, then its children.</summary>
    internal void Activate(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Wake(c);
            // Awake may have deactivated the object or its parents.
            if (!go.ActiveInHierarchy) return;
            if (c.Enabled) SendEnable(c);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!go.ActiveInHierarchy) return;
            Activate(children[i].GameObject);
        }
    }

    /// <summary>
    /// Disables the subtree of an object that just left the active hierarchy. The object itself may already have
    /// its own flag cleared (SetActive(false)); below it, children that were inactive anyway are skipped.
    /// </summary>
    internal void Deactivate(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Enabled) SendDisable(comps[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) Deactivate(children[i].GameObject);
    }

    private void Wake(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        c.Awake();
    }

    private void SendEnable(Component c)
    {
        if (c.EnabledCallbacksSent) return;
        c.EnabledCallbacksSent = true;
        var (update, late, start) = OverridesOf(c.GetType());
        if (update && c.UpdateSlot < 0) { c.UpdateSlot = _update.Count; _update.Add(c); }
        if (late && c.LateUpdateSlot < 0) { c.LateUpdateSlot = _lateUpdate.Count; _lateUpdate.Add(c); }
        // Shapes and colliders have no frame moments: queueing their Start would only hold a loaded scene's every
        // one of them until the next step (past the loading frame's collection).
        if (!start && !update && !late) c.Started = true;
        else if (!c.Started && !c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
        _engine.Physics.ComponentEnabled(c);
        c.OnEnable();
    }

    private void SendDisable(Component c)
    {
        if (!c.EnabledCallbacksSent) return;
        c.EnabledCallbacksSent = false;
        if (c.UpdateSlot >= 0) { _update[c.UpdateSlot] = null; c.UpdateSlot = -1; _updateHoles++; }
        if (c.LateUpdateSlot >= 0) { _lateUpdate[c.LateUpdateSlot] = null; c.LateUpdateSlot = -1; _lateHoles++; }
        _engine.Physics.ComponentDisabled(c);
        c.OnDisable();
    }

    internal void Destroyed(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.EnabledCallbacksSent) SendDisable(c);
            if (c.Awoken) c.OnDestroy();
            _engine.Scheduler.CancelAll(c);
            _engine.Coroutines.StopAll(c);
        }
    }

    private static (bool, bool, bool) OverridesOf(Type t)
    {
        lock (s_overrides)
        {
            if (!s_overrides.TryGetValue(t, out var o))
            {
                o = (OperationLookup.Overrides(t, nameof(Component.Update)), OperationLookup.Overrides(t, nameof(Component.LateUpdate)),
                    OperationLookup.Overrides(t, nameof(Component.Start)));
                s_overrides[t] = o;
            }
            return o;
        }
    }

    /// <summary>Start for every component enabled since the last frame, including ones enabled during these Starts.</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.StartQueued = false;
                if (c.Started || c.GameObject.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // it starts when next enabled
                c.Started = true;
                c.Start();
            }
        }
        _startBatch.Clear();
    }

    internal void RunUpdates()
    {
        // Components enabled during this loop are appended and run this frame; disabled ones leave holes.
        for (int i = 0; i < _update.Count; i++)
        {
            var c = _update[i];
            if (c == null || !c.Started) continue;
            c.Update();
        }
        Compact(_update, ref _updateHoles, late: false);
    }

    internal void RunLateUpdates()
    {
        for (int i = 0; i < _lateUpdate.Count; i++)
        {
            var c = _lateUpdate[i];
            if (c == null || !c.Started) continue;
            c.LateUpdate();
        }
        Compact(_lateUpdate, ref _lateHoles, late: true);
    }

    private static void Compact(List<Component?> list, ref int holes, bool late)
    {
        if (holes < 32 && holes * 4 < list.Count) return;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            if (late) c.LateUpdateSlot = w; else c.UpdateSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    internal void Clear()
    {
        _update.Clear();
        _lateUpdate.Clear();
        _startQueue.Clear();
        _updateHoles = _lateHoles = 0;
    }
}
