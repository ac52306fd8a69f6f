using System.Numerics;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Input;

/// <summary>Where gamepad state comes from: raylib in the game, a recording in tests.</summary>
public interface IPadSource
{
    bool IsAvailable(int pad);
    bool IsButtonDown(int pad, GamepadButton button);
    bool IsButtonPressed(int pad, GamepadButton button);
    float Axis(int pad, GamepadAxis axis);
}

/// <summary>The pads as raylib sees them (through the built-in and any extra SDL mappings).</summary>
public sealed class RaylibPads : IPadSource
{
    public static readonly RaylibPads Instance = new();
    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public bool IsButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
    public bool IsButtonPressed(int pad, GamepadButton button) => Raylib.IsGamepadButtonPressed(pad, button);
    public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}

/// <summary>
/// Reads keyboard, mouse and gamepad once per drawn frame and hands the result to the engine before each
/// simulation step. A tap that starts and ends between two steps still arrives as a press, and mouse movement
/// and clicks gathered over several frames reach the next step whole.
/// </summary>
public sealed class DeviceInput
{
    private readonly bool[] _level;
    private readonly PressQueue _presses;
    private readonly int _pointerAction;
    private readonly AxisDefault[] _axisRows;
    private readonly float[] _axes;
    private readonly List<Vector2> _clicks = new(8);
    private readonly bool[] _triggerLive = new bool[2];
    private Vector2 _mouseLook;
    private Vector2 _pointer;
    private bool _pointerDown;
    private bool _sprayHeld;
    private bool _captured;
    private readonly float[] _analogue = new float[Enum.GetValues<AnalogueInput>().Length];

    public DeviceInput(BindingTable bindings, int axisCount)
    {
        Bindings = bindings;
        _level = new bool[bindings.ActionCount];
        _presses = new PressQueue(bindings.ActionCount);
        _pointerAction = bindings.Defaults.PointerAction;
        _axisRows = bindings.Defaults.Axes.Where(a => a.Axis >= 0 && a.Axis < axisCount).ToArray();
        _axes = new float[axisCount];
    }

    /// <summary>The gamepads read each frame.</summary>
    public IPadSource Pads { get; init; } = RaylibPads.Instance;

    /// <summary>The keys and pad buttons in force (the defaults until the player changes them).</summary>
    public BindingTable Bindings { get; }

    /// <summary>Whether the game wants the pointer captured for free looking (on foot); null: never.</summary>
    public Func<GameEngine, bool>? PointerCapture { get; set; }
    /// <summary>Set by F11 or Alt+Enter this frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }
    public bool OverlayToggleRequested { get; private set; }

    public void Sample(GameEngine engine)
    {
        FullscreenToggleRequested = false;
        OverlayToggleRequested = Raylib.IsKeyPressed(KeyboardKey.F3);
        Array.Clear(_level);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) FullscreenToggleRequested = true;
        if (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) FullscreenToggleRequested = true;

        if (Bindings.Capturing)
        {
            // The next key or pad button becomes a binding; it does nothing else in the game.
            CaptureInto(Bindings);
            return;
        }
        IReadOnlyList<KeyBinding> keys = Bindings.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            // Alt+Enter belongs to the window, not to the game's Accept.
            if (alt && (k.Key == KeyboardKey.Enter || k.Key == KeyboardKey.KpEnter)) continue;
            if (Raylib.IsKeyDown(k.Key)) _level[k.Action] = true;
        }
        // Raylib queues every key press event since the last frame, however short: taps come from there.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            Bindings.PadLastUsed = false;
            if (alt && (key == (int)KeyboardKey.Enter || key == (int)KeyboardKey.KpEnter)) continue;
            for (int i = 0; i < keys.Count; i++)
                if ((int)keys[i].Key == key) _presses.Record(keys[i].Action);
        }

        SampleMouse(engine);
        SampleGamepad();
    }

    private void SampleMouse(GameEngine engine)
    {
        var pointer = Raylib.GetMousePosition();
        // Moving or clicking the mouse puts the key prompts back on the keyboard.
        if ((pointer != _pointer || Raylib.IsMouseButtonPressed(MouseButton.Left))) Bindings.PadLastUsed = false;
        _pointer = pointer;
        _pointerDown = Raylib.IsMouseButtonDown(InputBindings.SprayButton);
        if (Raylib.IsMouseButtonPressed(InputBindings.SprayButton))
        {
            // Spraying starts only off the UI, so pressing a button never also sprays.
            var over = engine.Ui.TopmostButtonAt(_pointer, out bool blocked);
            if (over == null && !blocked && _pointerAction >= 0)
            {
                _sprayHeld = true;
                _presses.Record(_pointerAction);
            }
        }
        if (Raylib.IsMouseButtonReleased(InputBindings.SprayButton))
        {
            _sprayHeld = false;
            _clicks.Add(_pointer);
        }
        if (_sprayHeld && _pointerDown) _level[_pointerAction] = true;

        bool wantCapture = PointerCapture?.Invoke(engine) ?? false;
        if (wantCapture != _captured)
        {
            _captured = wantCapture;
            if (wantCapture) Raylib.DisableCursor(); else Raylib.EnableCursor();
        }
        if (_captured || Raylib.IsMouseButtonDown(InputBindings.LookButton)) _mouseLook += Raylib.GetMouseDelta();
    }

    private void SampleGamepad()
    {
        Array.Clear(_analogue);
        Array.Clear(_axes);
        int pad = -1;
        for (int i = 0; i < 4; i++)
            if (Pads.IsAvailable(i)) { pad = i; break; }
        if (pad < 0) return;

        IReadOnlyList<PadBinding> pads = Bindings.Pads;
        for (int i = 0; i < pads.Count; i++)
        {
            var b = pads[i];
            if (Pads.IsButtonDown(pad, b.Button)) _level[b.Action] = true;
            if (Pads.IsButtonPressed(pad, b.Button))
            {
                _presses.Record(b.Action);
                Bindings.PadLastUsed = true;
            }
        }
        float lx = DeadZone(Pads.Axis(pad, GamepadAxis.LeftX));
        float ly = DeadZone(Pads.Axis(pad, GamepadAxis.LeftY));
        float rx = DeadZone(Pads.Axis(pad, GamepadAxis.RightX));
        float ry = DeadZone(Pads.Axis(pad, GamepadAxis.RightY));
        float lt = Trigger(0, Pads.Axis(pad, GamepadAxis.LeftTrigger));
        float rt = Trigger(1, Pads.Axis(pad, GamepadAxis.RightTrigger));
        // Screen y grows downwards on the sticks; the game's axes are positive right and up.
        _analogue[(int)AnalogueInput.LeftStickRight] = lx;
        _analogue[(int)AnalogueInput.LeftStickUp] = -ly;
        _analogue[(int)AnalogueInput.RightStickRight] = rx;
        _analogue[(int)AnalogueInput.RightStickUp] = -ry;
        _analogue[(int)AnalogueInput.LeftTrigger] = lt;
        _analogue[(int)AnalogueInput.RightTrigger] = rt;
        foreach (var row in _axisRows) _axes[row.Axis] += _analogue[(int)row.Input] * row.Scale;
        for (int i = 0; i < _axes.Length; i++) _axes[i] = Math.Clamp(_axes[i], -1f, 1f);
        if ((lx != 0f || ly != 0f || rx != 0f || ry != 0f || lt > 0.2f || rt > 0.2f)) Bindings.PadLastUsed = true;
    }

    private static void CaptureInto(BindingTable bindings)
    {
        int key = Raylib.GetKeyPressed();
        if (key != 0)
        {
            bindings.Captured((KeyboardKey)key);
            while (Raylib.GetKeyPressed() != 0) { }
            return;
        }
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var button in Enum.GetValues<GamepadButton>())
                if (button != GamepadButton.Unknown && Raylib.IsGamepadButtonPressed(pad, button)) { bindings.Captured(button); return; }
        }
    }

    private static float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a < InputBindings.StickDeadZone) return 0f;
        return MathF.Sign(v) * Math.Min(1f, (a - InputBindings.StickDeadZone) / (1f - InputBindings.StickDeadZone));
    }

    /// <summary>
    /// Triggers rest at -1 and read 0 until first touched on some drivers; a trigger counts only once it has
    /// been seen at rest, so an untouched pad does not half-press the throttle.
    /// </summary>
    private float Trigger(int which, float raw)
    {
        if (raw < -0.9f) _triggerLive[which] = true;
        if (!_triggerLive[which]) return 0f;
        return Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
    }

    /// <summary>Writes the sampled state into the engine before a step; the first step of a frame gets the gathered clicks and mouse
    /// movement.</summary>
    public void ApplyTo(InputState input, bool firstStepOfFrame)
    {
        _presses.ApplyTo(input, _level);
        input.Pointer = _pointer;
        input.WindowFocused = Raylib.IsWindowFocused();
        input.PointerDown = _pointerDown;
        for (int i = 0; i < _axes.Length; i++) input.SetAxis(i, _axes[i]);
        // The mouse is its movement in pixels, the stick its deflection (an axis above): each is read as what it is.
        // Added to what a script's look step set for this step (the engine clears it after each step).
        if (firstStepOfFrame) input.LookDelta += _mouseLook;
        if (firstStepOfFrame)
        {
            for (int c = 0; c < _clicks.Count; c++) input.AddClick(_clicks[c]);
            _clicks.Clear();
            _mouseLook = Vector2.Zero;
        }
    }
}
