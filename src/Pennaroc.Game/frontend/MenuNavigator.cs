using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// Keyboard and gamepad over a column of buttons: up and down (arrows or the D-pad) move a highlight, Enter or the
/// pad's A presses the highlighted one. It stands still while a panel over it is open.
/// </summary>
public sealed class MenuNavigator : Component
{
    public UiButton[] Items = [];
    /// <summary>Panels that, while shown, take the keys instead (a dialog over the menu).</summary>
    public GameObject?[] Blockers = [];
    public int Selected;
    public Rgba HighlightColor = new(255, 210, 80);
    public Rgba NormalOutline = new(255, 255, 255, 90);

    private bool _blockedLastStep;

    public UiButton? Current => (uint)Selected < (uint)Items.Length ? Items[Selected] : null;

    protected override void OnEnable() => Paint();

    protected override void Update()
    {
        bool blocked = IsBlocked();
        // A key that closed a dialog this step belongs to the dialog, not to the menu under it.
        if (blocked || _blockedLastStep || Items.Length == 0)
        {
            _blockedLastStep = blocked;
            return;
        }
        var input = Engine.Input;
        int before = Selected;
        if (input.WasPressed(GameAction.Down)) Move(+1);
        if (input.WasPressed(GameAction.Up)) Move(-1);
        if (!Items[Selected].IsShown) Move(+1);
        if (Selected != before) Paint();
        if (input.WasPressed(GameAction.Confirm)) Items[Selected].Click();
    }

    protected override void LateUpdate() => _blockedLastStep = IsBlocked();

    /// <summary>The highlight moves to this button (a mouse user's last click, or a script).</summary>
    public void Focus(int index)
    {
        if ((uint)index >= (uint)Items.Length) return;
        Selected = index;
        Paint();
    }

    private void Move(int direction)
    {
        for (int k = 0; k < Items.Length; k++)
        {
            Selected = ((Selected + direction) % Items.Length + Items.Length) % Items.Length;
            if (Items[Selected].IsShown) return;
        }
    }

    private bool IsBlocked()
    {
        for (int i = 0; i < Blockers.Length; i++)
            if (Blockers[i] is { } b && b.ActiveInHierarchy) return true;
        return false;
    }

    private void Paint()
    {
        for (int i = 0; i < Items.Length; i++)
        {
            var image = Items[i].GetComponent<UiImage>();
            if (image == null) continue;
            image.OutlineColor = i == Selected ? HighlightColor : NormalOutline;
            image.Outline = i == Selected ? 4f : 2f;
        }
    }
}
