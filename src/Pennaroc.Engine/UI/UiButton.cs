namespace Pennaroc.Engine;

/// <summary>A clickable element. Each has a key (or gamepad button) that presses it while it is shown.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _listeners = new(2);

    public bool Interactable { get; set; } = true;
    /// <summary>The action (its index in the game's input catalog) that presses this button while it is on screen.</summary>
    public int? Hotkey { get; set; }
    /// <summary>Shown on the button so the player learns the key ("Enter", "Esc").</summary>
    public string? KeyHint { get; set; }
    public bool Hovered { get; internal set; }
    public int ClickCount { get; private set; }

    public void AddListener(Action onClick) => _listeners.Add(onClick);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Active, enabled and not under a disabled canvas: what the player can see.</summary>
    public bool IsShown
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<UiCanvas>();
                if (canvas != null && !canvas.Enabled) return false;
            }
            return true;
        }
    }

    /// <summary>Presses the button (mouse, key, gamepad or script). False if it is hidden or not interactable.</summary>
    public bool Click()
    {
        if (!Interactable || !IsShown) return false;
        ClickCount++;
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
        return true;
    }
}
