using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Input;

public readonly record struct KeyBinding(KeyboardKey Key, int Action);

public readonly record struct PadBinding(GamepadButton Button, int Action);

/// <summary>
/// The game's default controls (<see cref="ControlDefaults"/>, named abstractly) on this host's devices: key names
/// are raylib's key names, pad buttons their places on an Xbox-style pad. A name the host does not know stops the
/// start with the name in the message, so a typo in the table cannot leave an action without its key.
/// </summary>
public static class InputBindings
{
    private static readonly Dictionary<string, GamepadButton> PadButtons = new(StringComparer.Ordinal)
    {
        ["A"] = GamepadButton.RightFaceDown,
        ["B"] = GamepadButton.RightFaceRight,
        ["X"] = GamepadButton.RightFaceLeft,
        ["Y"] = GamepadButton.RightFaceUp,
        ["Start"] = GamepadButton.MiddleRight,
        ["Back"] = GamepadButton.MiddleLeft,
        ["LB"] = GamepadButton.LeftTrigger1,
        ["RB"] = GamepadButton.RightTrigger1,
        ["DpadUp"] = GamepadButton.LeftFaceUp,
        ["DpadDown"] = GamepadButton.LeftFaceDown,
        ["DpadLeft"] = GamepadButton.LeftFaceLeft,
        ["DpadRight"] = GamepadButton.LeftFaceRight,
        ["LeftStick"] = GamepadButton.LeftThumb,
        ["RightStick"] = GamepadButton.RightThumb,
    };

    public static KeyboardKey KeyOf(string name) =>
        // Exactly a key's own name: the parser would also take numbers, other cases and spaces round it.
        Enum.TryParse<KeyboardKey>(name, ignoreCase: false, out var k) && k != KeyboardKey.Null && k.ToString() == name
            ? k : throw new ArgumentException($"the default controls name a key this host does not know: '{name}'");

    public static GamepadButton PadOf(string name) =>
        PadButtons.TryGetValue(name, out var b) ? b
            : throw new ArgumentException($"the default controls name a pad button this host does not know: '{name}'");

    public static KeyBinding[] Keys(ControlDefaults defaults) =>
        defaults.Keys.Select(k => new KeyBinding(KeyOf(k.Key), k.Action)).ToArray();

    public static PadBinding[] Pad(ControlDefaults defaults) =>
        defaults.Pad.Select(p => new PadBinding(PadOf(p.Button), p.Action)).ToArray();

    /// <summary>Left mouse button sprays while it is not over the UI; a release anywhere is a click for the UI.</summary>
    public const MouseButton SprayButton = MouseButton.Left;
    /// <summary>Right mouse button held: mouse movement looks around.</summary>
    public const MouseButton LookButton = MouseButton.Right;

    /// <summary>Stick travel ignored around the centre.</summary>
    public const float StickDeadZone = 0.18f;

    public static string KeyName(KeyboardKey key) => key switch
    {
        KeyboardKey.Up => "Up",
        KeyboardKey.Down => "Down",
        KeyboardKey.Left => "Left",
        KeyboardKey.Right => "Right",
        KeyboardKey.Enter => "Enter",
        KeyboardKey.KpEnter => "keypad Enter",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Backspace => "Backspace",
        KeyboardKey.Space => "Space",
        _ => key.ToString(),
    };

    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.MiddleRight => "Start",
        GamepadButton.MiddleLeft => "Back/Select",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.LeftFaceUp => "D-pad up",
        GamepadButton.LeftFaceDown => "D-pad down",
        GamepadButton.LeftFaceLeft => "D-pad left",
        GamepadButton.LeftFaceRight => "D-pad right",
        GamepadButton.RightThumb => "right stick press",
        _ => button.ToString(),
    };

    /// <summary>One line per action: its keys and gamepad buttons, then the game's notes on the analogue controls.</summary>
    public static List<string> Describe(ControlDefaults defaults, InputCatalog input)
    {
        var keyTable = Keys(defaults);
        var padTable = Pad(defaults);
        var lines = new List<string>();
        for (int action = 0; action < input.Actions.Count; action++)
        {
            var keys = new List<string>();
            foreach (var k in keyTable) if (k.Action == action) keys.Add(KeyName(k.Key));
            if (action == defaults.PointerAction) keys.Add("left mouse button");
            var pads = new List<string>();
            foreach (var p in padTable) if (p.Action == action) pads.Add(PadName(p.Button));
            if (keys.Count == 0 && pads.Count == 0) continue;
            var line = input.Actions[action] + ": " + (keys.Count > 0 ? string.Join(", ", keys) : "-");
            if (pads.Count > 0) line += "; gamepad " + string.Join(", ", pads);
            lines.Add(line);
        }
        lines.AddRange(defaults.Notes);
        return lines;
    }
}
