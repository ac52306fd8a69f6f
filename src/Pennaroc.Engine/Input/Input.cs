using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>
/// The names of a game's input actions and axes, in index order. The game defines them; the engine only counts
/// them, and scripts and help texts name actions by them.
/// </summary>
public sealed class InputCatalog
{
    public InputCatalog(IReadOnlyList<string> actions, IReadOnlyList<string> axes)
    {
        Actions = actions;
        Axes = axes;
    }

    public IReadOnlyList<string> Actions { get; }
    public IReadOnlyList<string> Axes { get; }

    public static InputCatalog Empty { get; } = new([], []);

    /// <summary>The index of the action with this name, ignoring case.</summary>
    public bool TryParseAction(string name, out int action)
    {
        for (int i = 0; i < Actions.Count; i++)
            if (string.Equals(Actions[i], name, StringComparison.OrdinalIgnoreCase)) { action = i; return true; }
        action = -1;
        return false;
    }
}

/// <summary>
/// The state of every action this frame. Devices (the host) and scripts write into it before a step;
/// game code reads it. "Pressed" lasts exactly one step.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down;
    private readonly bool[] _pressed;
    private readonly bool[] _released;
    private readonly bool[] _scriptHeld;
    private readonly float[] _axes;
    private readonly List<Vector2> _clicks = new(4);

    public InputState(InputCatalog catalog)
    {
        Catalog = catalog;
        _down = new bool[catalog.Actions.Count];
        _pressed = new bool[catalog.Actions.Count];
        _released = new bool[catalog.Actions.Count];
        _scriptHeld = new bool[catalog.Actions.Count];
        _axes = new float[catalog.Axes.Count];
    }

    /// <summary>The game's actions and axes; an action or axis is its index in these lists.</summary>
    public InputCatalog Catalog { get; }

    private bool _swallowed;

    public bool IsDown(int action) => !_swallowed && (_down[action] || _scriptHeld[action]);
    public bool WasPressed(int action) => !_swallowed && _pressed[action];
    public bool WasReleased(int action) => !_swallowed && _released[action];
    public float Axis(int axis) => _swallowed ? 0f : _axes[axis];
    /// <summary>Something modal on screen took this step's input; game code sees none of it.</summary>
    public bool Swallowed => _swallowed;

    /// <summary>Hides the rest of this step's input from game code (a modal screen has used it).</summary>
    public void Swallow()
    {
        _swallowed = true;
        LookDelta = Vector2.Zero;
    }
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Pointer { get; set; }
    /// <summary>The window has the keyboard focus (the host says; a headless run always has it).</summary>
    public bool WindowFocused { get; set; } = true;
    public bool PointerDown { get; set; }
    /// <summary>Clicks (pointer releases) this step, in window pixels; the UI turns them into button presses.</summary>
    public IReadOnlyList<Vector2> Clicks => _clicks;
    /// <summary>Mouse or right-stick movement since the last step, in pixels.</summary>
    public Vector2 LookDelta { get; set; }

    /// <summary>A device reports an action's level this step; edges are derived from the previous level.</summary>
    public void SetDown(int action, bool down)
    {
        int i = action;
        bool before = _down[i] || _scriptHeld[i];
        _down[i] = down;
        bool after = down || _scriptHeld[i];
        if (after && !before) _pressed[i] = true;
        if (!after && before) _released[i] = true;
    }

    /// <summary>A one-step press (a script's <c>press</c>, a tap).</summary>
    public void Press(int action) => _pressed[action] = true;

    public void Hold(int action, bool held)
    {
        int i = action;
        bool before = _down[i] || _scriptHeld[i];
        _scriptHeld[i] = held;
        bool after = _down[i] || held;
        if (after && !before) _pressed[i] = true;
        if (!after && before) _released[i] = true;
    }

    public void SetAxis(int axis, float value) => _axes[axis] = Math.Clamp(value, -1f, 1f);

    public void AddClick(Vector2 windowPixel) => _clicks.Add(windowPixel);

    /// <summary>Combined -1..1 value of two opposing actions and an analogue axis.</summary>
    public float Combined(int negative, int positive, int axis)
    {
        float v = (IsDown(positive) ? 1f : 0f) - (IsDown(negative) ? 1f : 0f) + Axis(axis);
        return Math.Clamp(v, -1f, 1f);
    }

    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _clicks.Clear();
        LookDelta = Vector2.Zero;
        _swallowed = false;
    }
}
