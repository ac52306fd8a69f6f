using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// Keyboard and gamepad over a column of buttons: up and down (arrows or the D-pad) move a highlight, Enter or the
/// pad's A presses the highlighted one. It hears the keys only while its screen is the one on top, so a dialog over
/// it, or the press that closed one, moves nothing here.
/// </summary>
public sealed class MenuNavigator : Component
{
    public UiButton[] Items = [];
    public int Selected;
    public Rgba HighlightColor = new(255, 210, 80);
    public Rgba NormalOutline = new(255, 255, 255, 90);

    public UiButton? Current => (uint)Selected < (uint)Items.Length ? Items[Selected] : null;

    protected override void OnEnable() => Paint();

    protected override void Update()
    {
        var input = Engine.Input;
        if (Items.Length == 0 || !Engine.Ui.Screens.Hears(GameObject)) return;
        int before = Selected;
        if (input.WasPressed(GameAction.Down)) Move(+1);
        if (input.WasPressed(GameAction.Up)) Move(-1);
        if (!Items[Selected].IsShown) Move(+1);
        if (Selected != before) Paint();
        if (input.WasPressed(GameAction.Confirm) && !Engine.Ui.HotkeyUsed(GameAction.Confirm)) Items[Selected].Click();
    }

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
