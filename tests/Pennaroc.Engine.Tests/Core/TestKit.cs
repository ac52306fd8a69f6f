/*
 * Provides the input actions, the event record and the recording component that the engine tests
 * share. A test creates one Journal and hangs a Probe on each object it watches; the engine then
 * calls the probe's overrides, which append to that journal in call order. Hooks let a test act
 * from inside such a call.
 */
namespace Pennaroc.Engine.Tests;

/// <summary>A few input actions, as a game would define them.</summary>
internal static class TestInput
{
    public const int Accept = 0, Back = 1, Accelerate = 2, Horn = 3, Brake = 4;
    public const int Throttle = 0;
    /// <summary>
    /// The constants above are positions in these lists, actions and axes counted separately, so
    /// both must change together.
    /// </summary>
    public static InputCatalog Catalog { get; } = new(["Accept", "Back", "Accelerate", "Horn", "Brake"], ["Throttle"]);
}

/// <summary>Shared record of engine moments, as "label.Moment".</summary>
internal sealed class Journal
{
    public List<string> Lines { get; } = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();
    /// <summary>
    /// Gives the first occurrence, or -1 for a line never written.
    /// </summary>
    public int IndexOf(string line) => Lines.IndexOf(line);
    public int Count(string line) => Lines.FindAll(l => l == line).Count;
    public override string ToString() => string.Join(", ", Lines);
}

/// <summary>Writes every moment it receives to a journal, and runs optional hooks in some of them.</summary>
internal sealed class Probe : Component
{
    public Journal Journal = new();
    public string Label = "?";
    public Action<Probe>? OnAwakeHook;
    public Action<Probe>? OnStartHook;
    public Action<Probe>? OnUpdateHook;
    public int Updates;

    public static Probe On(GameObject go, Journal journal, string? label = null)
    {
        // Journal and label are set before the component is added, so they are ready whenever
        // Awake comes.
        var p = new Probe { Journal = journal, Label = label ?? go.Name };
        go.AddComponent(p);
        return p;
    }

    private void Note(string moment) => Journal.Add($"{Label}.{moment}");

    /// <summary>
    /// The line is noted before the hook runs, so Host.Awake precedes the lines of anything the
    /// hook spawns.
    /// </summary>
    protected internal override void Awake() { Note("Awake"); OnAwakeHook?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() { Note("Start"); OnStartHook?.Invoke(this); }
    protected internal override void Update() { Updates++; Note("Update"); OnUpdateHook?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnTriggerEnter(Collider other) => Note($"Enter({other.Name})");
    protected internal override void OnTriggerExit(Collider other) => Note($"Exit({other.Name})");
}
