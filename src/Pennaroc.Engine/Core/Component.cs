/*
 * Gives behaviours their link to the owning object, shortcuts to engine services, and the
 * bookkeeping that Lifecycle uses to send them engine moments. Attaching to a GameObject sets the
 * back reference that nearly every member here goes through. Lifecycle then wakes, enables, starts
 * and updates the component, recording its progress in the internal flags and slots. Delayed calls
 * are given by method name, which OperationLookup resolves through reflection; the same helper
 * tells Lifecycle which frame moments a type overrides.
 */
using System.Collections;
using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>
/// Base of every behaviour. The engine calls the moments below; override only those you need
/// (objects that do not override <see cref="Update"/> cost nothing per frame).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private Dictionary<string, Action>? _namedOperations;

    /// <summary>
    /// Null until AddComponent attaches the component, so a constructor must not touch the
    /// shortcuts below; Awake is the earliest moment that can.
    /// </summary>
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public GameEngine Engine => GameObject.Engine;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal bool Awoken;
    /// <summary>
    /// Keeps Start to a single call and holds back Update and LateUpdate until it is set. Types
    /// that override none of the three get it set without a Start call.
    /// </summary>
    internal bool Started;
    internal bool StartQueued;
    /// <summary>
    /// Pairs OnEnable with OnDisable: each is sent only when this flag shows the other state.
    /// </summary>
    internal bool EnabledCallbacksSent;
    /// <summary>
    /// Index in Lifecycle's update list, or -1 when not listed. Disabling nulls that entry, and
    /// compaction rewrites the index, so both must change together.
    /// </summary>
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    /// <summary>Disabled components get no frame updates and no contact reports.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before attachment, or under an inactive parent, only the flag changes; Lifecycle
            // reads it when the object becomes active.
            if (GameObject != null && GameObject.ActiveInHierarchy) Engine.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy;

    // Engine moments.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>A particle of a system on this object touched <paramref name="other"/>.</summary>
    protected internal virtual void OnParticleCollision(GameObject other) { }
    /// <summary>
    /// Sent only to components that have woken, after OnDisable if they were enabled.
    /// </summary>
    protected internal virtual void OnDestroy() { }

    // Convenience over the engine's services.
    protected GameTime Time => Engine.Time;
    protected Log Log => Engine.Log;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T GetRequiredComponent<T>() where T : class => GameObject.GetRequiredComponent<T>();

    // Delayed and repeating calls, by operation name, in scaled game time.
    public void Invoke(string operation, float delaySeconds) =>
        Engine.Scheduler.Schedule(this, operation, ResolveOperation(operation), delaySeconds, 0f);

    public void InvokeRepeating(string operation, float delaySeconds, float intervalSeconds)
    {
        // Written as a negation so that NaN is rejected along with zero and negatives; an interval
        // of 0 is what Invoke passes for a single call.
        if (!(intervalSeconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(intervalSeconds), "a repeating call needs a positive interval");
        Engine.Scheduler.Schedule(this, operation, ResolveOperation(operation), delaySeconds, intervalSeconds);
    }

    public void CancelInvoke(string operation) => Engine.Scheduler.Cancel(this, operation);
    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);
    public bool IsInvoking(string operation) => Engine.Scheduler.IsScheduled(this, operation);

    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine routine) => Engine.Coroutines.Stop(routine);
    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    /// <summary>Looks up a public or private parameterless operation by name once and keeps the delegate.</summary>
    internal Action ResolveOperation(string operation)
    {
        _namedOperations ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (_namedOperations.TryGetValue(operation, out var cached)) return cached;
        // An unknown name throws here, when the call is scheduled, not when it falls due.
        var method = OperationLookup.FindParameterless(GetType(), operation)
                     ?? throw new ArgumentException($"{GetType().Name} has no operation '{operation}' without parameters");
        var action = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        _namedOperations[operation] = action;
        return action;
    }

    protected static Vector3 V(float x, float y, float z) => new(x, y, z);
}

internal static class OperationLookup
{
    private const System.Reflection.BindingFlags Flags =
        System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;

    public static System.Reflection.MethodInfo? FindParameterless(Type type, string name)
    {
        // Climbs from the most derived type one level at a time, because reflection on a derived
        // type does not return private methods of its bases. The most derived match wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | System.Reflection.BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == 0 && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    public static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, Flags, Type.EmptyTypes);
        // A type that inherits Update untouched reports Component as declaring type, giving false;
        // an override in the type or an intermediate base gives true.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
