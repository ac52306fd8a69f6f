namespace Pennaroc.Engine;

/// <summary>
/// The screens of the interface, one over another. Push shows a screen on top; Exit takes one away and the one
/// beneath is current again. The screen on top when a step's input is dealt out owns that step's presses, so a
/// press that closes one screen is not heard again by the screen it uncovers in the same step.
/// </summary>
public sealed class UiScreenStack
{
    private readonly List<UiScreen> _screens = new(8);
    private UiScreen? _owner;
    private bool _ownerIsBottom;
    private bool _nobodyHears;

    /// <summary>The action that means "back" (Esc, the pad's B): the top screen's <see cref="UiScreen.Back"/>.</summary>
    public int BackAction { get; set; } = -1;

    public UiScreen? Current => _screens.Count > 0 ? _screens[^1] : null;
    public IReadOnlyList<UiScreen> Screens => _screens;
    /// <summary>The screen that owns this step's presses (null: no screen was up).</summary>
    public UiScreen? InputOwner => _owner;

    public void Push(UiScreen next)
    {
        if (next.OnStack)
        {
            if (next == Current) return;
            Remove(next);
        }
        // Beneath any question that must be answered first.
        int at = _screens.Count;
        if (!next.StaysOnTop)
            while (at > 0 && _screens[at - 1].StaysOnTop) at--;
        var last = at > 0 ? _screens[at - 1] : null;
        if (last != null)
        {
            if (next.HidesBelow && !IsAncestor(last.GameObject, next.GameObject))
            {
                last.IsSuspended = true;
                Switch(last, false);
            }
            last.OnSuspending(next);
        }
        _screens.Insert(at, next);
        next.OnStack = true;
        next.IsSuspended = false;
        Switch(next, true);
        next.OnEntering(last);
    }

    /// <summary>
    /// Takes the screen away. On top, the one beneath resumes; lower down (a panel switched off under a page), the
    /// screens over it stay where they are.
    /// </summary>
    public void Exit(UiScreen screen)
    {
        if (!screen.OnStack) return;
        int at = _screens.IndexOf(screen);
        // Only what lay directly beneath it, covered by it, comes back: the top one, or the one under a question.
        bool wasTop = at == _screens.Count - 1 || _screens[at + 1].StaysOnTop;
        Remove(screen);
        Switch(screen, false);
        var next = at > 0 ? _screens[at - 1] : null;
        screen.OnExiting(next);
        if (!wasTop || next == null) return;
        if (next.IsSuspended)
        {
            next.IsSuspended = false;
            Switch(next, true);
        }
        next.OnResuming(screen);
    }

    /// <summary>Exits screens from the top until <paramref name="screen"/> is current (or the stack is empty).</summary>
    public void ExitTo(UiScreen? screen)
    {
        while (Current != null && Current != screen) Exit(Current);
    }

    /// <summary>
    /// Whether a press this step reaches <paramref name="screen"/>. What belongs to no screen (the coin box, the
    /// sound switch, the call panel) belongs to the bottom one and hears while that one is on top.
    /// </summary>
    public bool Hears(UiScreen? screen)
    {
        // Once the owner has closed (a press on it answered it), the rest of the step's presses are nobody's.
        if (_nobodyHears || (_owner != null && !_owner.OnStack)) return false;
        return screen == _owner || (screen == null && _ownerIsBottom);
    }

    /// <summary>Whether a press this step reaches the object: the screen it belongs to is the owner.</summary>
    public bool Hears(GameObject go) => Hears(ScreenOf(go));

    /// <summary>The nearest screen at or above the object.</summary>
    public static UiScreen? ScreenOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UiScreen>() is { } s) return s;
        return null;
    }

    /// <summary>Called as a step's input is dealt out: the top screen owns it; a modal overlay leaves it to nobody.</summary>
    internal void BeginInput(bool modal)
    {
        for (int i = _screens.Count - 1; i >= 0; i--)
            if (_screens[i].GameObject.IsDestroyed)
            {
                _screens[i].OnStack = false;
                _screens.RemoveAt(i);
            }
        _owner = Current;
        _ownerIsBottom = _screens.Count <= 1;
        _nobodyHears = modal;
    }

    private void Remove(UiScreen screen)
    {
        _screens.Remove(screen);
        screen.OnStack = false;
    }

    private static void Switch(UiScreen screen, bool on)
    {
        screen.Switching = true;
        try { screen.GameObject.SetActive(on); }
        finally { screen.Switching = false; }
    }

    private static bool IsAncestor(GameObject maybeParent, GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject == maybeParent) return true;
        return false;
    }
}
