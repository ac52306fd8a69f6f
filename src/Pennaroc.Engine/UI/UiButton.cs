namespace Pennaroc.Engine;

/// <summary>A clickable element. Each has a key (or gamepad button) that presses it while it is shown.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _listeners = new(2);

    public bool Interactable { get; set; } = true;
    /// <summary>The action (its index in the game's input catalog) that presses this button while it is on screen.</summary>
    public int? Hotkey { get; set; }
    /// <summary>
    /// A key cap on the button shows the hotkey's binding as it is now (the host reads it from the live bindings,
    /// so a rebound key or a gamepad in hand changes the cap).
    /// </summary>
    public bool ShowsKey { get; set; }
    /// <summary>The key cap straddles the top-right corner instead of sitting inside it (over a picture).</summary>
    public bool KeyCapOutside { get; set; }
    /// <summary>False while the button shows nothing (a banner before its picture): no hover light, no key cap.</summary>
    public bool Visible { get; set; } = true;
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
