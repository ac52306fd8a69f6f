using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Raylib_cs;

namespace Pennaroc.Desktop.Input;

/// <summary>
/// The keys and pad buttons in force: the game's one default table (<see cref="ControlDefaults"/>) with the player's
/// own choices on top, kept in the settings under "bind.key.ACTION" and "bind.pad.ACTION". A new binding replaces
/// the action's main key (its first in the table); a key another action of the same context already uses is refused
/// with a message. It also knows which device was used last, so on-screen key prompts can follow it.
/// </summary>
public sealed class BindingTable : IControlBindings
{
    private readonly SettingsStore _store;
    private readonly Log _log;
    private readonly List<KeyBinding> _keys = new();
    private readonly List<PadBinding> _pads = new();
    private readonly Dictionary<KeyboardKey, string> _keyNames = new();
    private readonly Dictionary<GamepadButton, string> _padNames = new();
    private readonly ControlDefaults _defaults;
    private readonly KeyBinding[] _defaultKeys;
    private readonly PadBinding[] _defaultPads;
    private readonly string[] _names;
    private (int Action, bool Pad)? _capture;

    public BindingTable(SettingsStore store, Log log, ControlDefaults defaults, InputCatalog input)
    {
        _store = store;
        _log = log;
        _defaults = defaults;
        _defaultKeys = InputBindings.Keys(defaults);
        _defaultPads = InputBindings.Pad(defaults);
        _names = input.Actions.ToArray();
        _keyKeys = _names.Select(a => "bind.key." + a).ToArray();
        _padKeys = _names.Select(a => "bind.pad." + a).ToArray();
        Rebindable = defaults.Rebindable;
        Load();
    }

    public ControlDefaults Defaults => _defaults;
    public int ActionCount => _names.Length;

    public IReadOnlyList<KeyBinding> Keys => _keys;
    public IReadOnlyList<PadBinding> Pads => _pads;
    public IReadOnlyList<int> Rebindable { get; }
    public bool Capturing => _capture != null;
    public string Message { get; private set; } = "";
    public bool PadLastUsed { get; set; }

    // The store keys, made once: prompts look them up every frame.
    private readonly string[] _keyKeys;
    private readonly string[] _padKeys;
    private string KeyKey(int a) => _keyKeys[a];
    private string PadKey(int a) => _padKeys[a];
    private string Name(int a) => _names[a];

    private void Load()
    {
        _keys.Clear();
        _keys.AddRange(_defaultKeys);
        _pads.Clear();
        _pads.AddRange(_defaultPads);
        foreach (int action in Rebindable)
        {
            var key = _store.GetString(KeyKey(action), "");
            if (key.Length > 0)
            {
                if (Enum.TryParse<KeyboardKey>(key, out var k) && Enum.IsDefined(k) && k != KeyboardKey.Null) PutMain(action, k);
                else _log.Info($"the saved key '{key}' for {Name(action)} is not a key; keeping {Describe(action, pad: false)}");
            }
            var pad = _store.GetString(PadKey(action), "");
            if (pad.Length > 0)
            {
                if (Enum.TryParse<GamepadButton>(pad, out var b) && Enum.IsDefined(b) && b != GamepadButton.Unknown) PutMain(action, b);
                else _log.Info($"the saved pad button '{pad}' for {Name(action)} is not a button; keeping the default");
            }
        }
    }

    public string KeyName(KeyboardKey key)
    {
        if (!_keyNames.TryGetValue(key, out var name)) _keyNames[key] = name = InputBindings.KeyName(key);
        return name;
    }

    public string PadName(GamepadButton button)
    {
        if (!_padNames.TryGetValue(button, out var name)) _padNames[button] = name = InputBindings.PadName(button);
        return name;
    }

    public string Describe(int action, bool pad)
    {
        var names = new List<string>(2);
        if (pad)
        {
            foreach (var p in _pads) if (p.Action == action) names.Add(PadName(p.Button));
            // The analogue controls, which are not rebound.
            if (_defaults.AnalogueName(action) is { } stick) names.Add(stick);
        }
        else foreach (var k in _keys) if (k.Action == action) names.Add(KeyName(k.Key));
        return names.Count == 0 ? "—" : string.Join(" / ", names);
    }

    public void BeginCapture(int action, bool pad)
    {
        if (!Rebindable.Contains(action)) { Message = "that control is fixed"; return; }
        _capture = (action, pad);
        Message = pad ? $"Press a gamepad button for {Name(action)} (Esc to cancel)" : $"Press a key for {Name(action)} (Esc to cancel)";
    }

    public void CancelCapture()
    {
        if (_capture == null) return;
        _capture = null;
        Message = "Unchanged";
    }

    /// <summary>A key was pressed while capturing: bind it, or refuse it with the reason.</summary>
    public void Captured(KeyboardKey key)
    {
        if (_capture is not { } c) return;
        if (c.Pad)
        {
            if (key == KeyboardKey.Escape) CancelCapture();
            return;
        }
        _capture = null;
        if (key == KeyboardKey.Escape) { Message = "Unchanged"; return; }
        var clash = Clash(c.Action, _keys.Where(k => k.Key == key).Select(k => k.Action));
        if (clash is int k) { Message = $"{KeyName(key)} is already {Name(k)}: not changed"; return; }
        PutMain(c.Action, key);
        _store.SetString(KeyKey(c.Action), key.ToString());
        Message = $"{Name(c.Action)}: {Describe(c.Action, pad: false)}";
        _log.Info("controls: " + Message);
    }

    public void Captured(GamepadButton button)
    {
        if (_capture is not { } c) return;
        if (!c.Pad)
        {
            if (button == GamepadButton.RightFaceRight) CancelCapture();
            return;
        }
        _capture = null;
        var clash = Clash(c.Action, _pads.Where(p => p.Button == button).Select(p => p.Action));
        if (clash is int b) { Message = $"{PadName(button)} is already {Name(b)}: not changed"; return; }
        PutMain(c.Action, button);
        _store.SetString(PadKey(c.Action), button.ToString());
        Message = $"{Name(c.Action)}: {Describe(c.Action, pad: true)}";
        _log.Info("controls: " + Message);
    }

    /// <summary>Another action that is in use where this one is and already answers to the control.</summary>
    private int? Clash(int action, IEnumerable<int> holders)
    {
        foreach (var other in holders)
            if (other != action && (_defaults.Contexts(other) & _defaults.Contexts(action)) != 0) return other;
        return null;
    }

    private void PutMain(int action, KeyboardKey key)
    {
        int i = _keys.FindIndex(k => k.Action == action);
        var binding = new KeyBinding(key, action);
        if (i < 0) _keys.Add(binding);
        else _keys[i] = binding;
        // The same key twice for one action (its second key chosen as its main one) is kept once.
        for (int j = _keys.Count - 1; j > Math.Max(i, 0); j--)
            if (_keys[j] == binding) _keys.RemoveAt(j);
    }

    private void PutMain(int action, GamepadButton button)
    {
        int i = _pads.FindIndex(p => p.Action == action);
        var binding = new PadBinding(button, action);
        if (i < 0) _pads.Add(binding);
        else _pads[i] = binding;
        for (int j = _pads.Count - 1; j > Math.Max(i, 0); j--)
            if (_pads[j] == binding) _pads.RemoveAt(j);
    }

    public void ResetToDefaults()
    {
        _capture = null;
        foreach (int action in Rebindable)
        {
            _store.SetString(KeyKey(action), "");
            _store.SetString(PadKey(action), "");
        }
        Load();
        Message = "Controls reset to the defaults";
        _log.Info("controls: reset to the defaults");
    }

    /// <summary>
    /// What a key cap reads: with a pad in hand, the action's first pad button; otherwise its first key as bound
    /// now (the player may have changed it). Nothing in the game types a key's letter a second time.
    /// </summary>
    public string? KeyCap(int action)
    {
        if (PadLastUsed)
        {
            foreach (var p in _pads) if (p.Action == action) return PadName(p.Button);
        }
        foreach (var k in _keys) if (k.Action == action) return CapName(k.Key);
        return null;
    }

    /// <summary>A button's key cap, when it shows one.</summary>
    public string? Prompt(UiButton button) => button.ShowsKey && button.Hotkey is int a ? KeyCap(a) : null;

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Arrows read as arrows on a cap and number keys as their digits; other keys by their names.</summary>
    private string CapName(KeyboardKey key) => key switch
    {
        KeyboardKey.Up => "↑",
        KeyboardKey.Down => "↓",
        KeyboardKey.Left => "←",
        KeyboardKey.Right => "→",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Digits[key - KeyboardKey.Zero],
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Digits[key - KeyboardKey.Kp0],
        _ => KeyName(key),
    };
}
