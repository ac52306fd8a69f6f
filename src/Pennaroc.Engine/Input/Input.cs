using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>What the player means, whatever the device: keyboard, mouse, gamepad or a script.</summary>
public enum GameAction
{
    Accelerate, Brake, SteerLeft, SteerRight, Handbrake,
    MoveForward, MoveBack, MoveLeft, MoveRight,
    Accept, Decline, Pause, Back, Board, Camera, LookBack, Reset,
    Horn, Siren, Spray, EnterExit, Abort, Continue, Restart,
    Help, Fullscreen, Confirm, Up, Down, Left, Right,
}

public enum GameAxis { Throttle, Steer, MoveX, MoveY, LookX, LookY }

/// <summary>
/// The state of every action this frame. Devices (the host) and scripts write into it before a step;
/// game code reads it. "Pressed" lasts exactly one step.
/// </summary>
public sealed class InputState
{
    private static readonly int ActionCount = Enum.GetValues<GameAction>().Length;
    private static readonly int AxisCount = Enum.GetValues<GameAxis>().Length;
    private readonly bool[] _down = new bool[ActionCount];
    private readonly bool[] _pressed = new bool[ActionCount];
    private readonly bool[] _released = new bool[ActionCount];
    private readonly bool[] _scriptHeld = new bool[ActionCount];
    private readonly float[] _axes = new float[AxisCount];
    private readonly List<Vector2> _clicks = new(4);

    public static IReadOnlyList<string> ActionNames { get; } = Enum.GetNames<GameAction>();

    public bool IsDown(GameAction a) => _down[(int)a] || _scriptHeld[(int)a];
    public bool WasPressed(GameAction a) => _pressed[(int)a];
    public bool WasReleased(GameAction a) => _released[(int)a];
    public float Axis(GameAxis axis) => _axes[(int)axis];
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Pointer { get; set; }
    public bool PointerDown { get; set; }
    /// <summary>Clicks (pointer releases) this step, in window pixels; the UI turns them into button presses.</summary>
    public IReadOnlyList<Vector2> Clicks => _clicks;
    /// <summary>Mouse or right-stick movement since the last step, in pixels.</summary>
    public Vector2 LookDelta { get; set; }

    /// <summary>A device reports an action's level this step; edges are derived from the previous level.</summary>
    public void SetDown(GameAction a, bool down)
    {
        int i = (int)a;
        bool before = _down[i] || _scriptHeld[i];
        _down[i] = down;
        bool after = down || _scriptHeld[i];
        if (after && !before) _pressed[i] = true;
        if (!after && before) _released[i] = true;
    }

    /// <summary>A one-step press (a script's <c>press</c>, a tap).</summary>
    public void Press(GameAction a)
    {
        _pressed[(int)a] = true;
    }

    public void Hold(GameAction a, bool held)
    {
        int i = (int)a;
        bool before = _down[i] || _scriptHeld[i];
        _scriptHeld[i] = held;
        bool after = _down[i] || held;
        if (after && !before) _pressed[i] = true;
        if (!after && before) _released[i] = true;
    }

    public void SetAxis(GameAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void AddClick(Vector2 windowPixel) => _clicks.Add(windowPixel);

    /// <summary>Combined -1..1 value of two opposing actions and an analogue axis.</summary>
    public float Combined(GameAction negative, GameAction positive, GameAxis axis)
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
    }

    public static bool TryParseAction(string name, out GameAction action) => Enum.TryParse(name, ignoreCase: true, out action) && Enum.IsDefined(action);
}
