namespace Pennaroc.Engine;

/// <summary>
/// One screen of the interface (a menu, a page, a dialog): the screen stack shows it over the one before and takes
/// it away again. Only the screen on top hears a press; a button or a component belongs to the nearest screen above
/// it in the hierarchy. Showing the object pushes it, hiding it exits it, so a panel switched by SetActive keeps
/// its place too. Override the moments to act on them: entering, exiting, suspending under another, resuming.
/// </summary>
public class UiScreen : Component
{
    /// <summary>What the back key does on this screen when none of its buttons took the key; null exits it.</summary>
    public Action? Back { get; set; }
    /// <summary>A page: the screen beneath is hidden while this one is up. A dialog (false) sits over it.</summary>
    public bool HidesBelow { get; set; }
    /// <summary>
    /// The bottom screen of a scene: the back key does only what <see cref="Back"/> says, and hiding it (under a
    /// cover that game code switches on) does not take it off the stack.
    /// </summary>
    public bool IsBase { get; set; }

    /// <summary>
    /// A question that must be answered first (the ad consent): screens pushed while it shows go beneath it.
    /// </summary>
    public bool StaysOnTop { get; set; }

    public bool OnStack { get; internal set; }
    /// <summary>On the stack but covered by a page (<see cref="HidesBelow"/>), so hidden.</summary>
    public bool IsSuspended { get; internal set; }
    internal bool Switching;

    public UiScreenStack Stack => Engine.Ui.Screens;
    public bool IsCurrent => Stack.Current == this;
    /// <summary>This step's presses are this screen's: it was on top when the step's input was dealt out.</summary>
    public bool Hears => Stack.Hears(this);

    /// <summary>This step's press of an action, if this screen hears it and no button took it already.</summary>
    public bool WasPressed(int action) => Hears && Engine.Input.WasPressed(action) && !Engine.Ui.HotkeyUsed(action);

    public void Push(UiScreen next) => Stack.Push(next);
    public void Exit() => Stack.Exit(this);

    protected internal virtual void OnEntering(UiScreen? last) { }
    protected internal virtual void OnExiting(UiScreen? next) { }
    protected internal virtual void OnSuspending(UiScreen next) { }
    protected internal virtual void OnResuming(UiScreen last) { }

    protected internal sealed override void OnEnable()
    {
        if (!OnStack && !Switching) Stack.Push(this);
    }

    protected internal sealed override void OnDisable()
    {
        // Hidden with a parent (the whole canvas) is not leaving: only its own switch-off is.
        if (OnStack && !Switching && !IsSuspended && !IsBase && !GameObject.ActiveSelf) Stack.Exit(this);
    }
}
