using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Gameplay;

/// <summary>
/// Keyboard and gamepad on the mission board: the arrows move a highlight over the entries and Enter (or the pad's A)
/// opens the highlighted one. The highlight follows the pointer too, so the arrows go on from the tile the player
/// last pointed at, not from one highlighted before.
/// </summary>
public sealed class BoardNavigator : Component
{
    public UiButton[] Entries = [];
    public int Columns = 6;
    public int Selected;
    private static readonly Rgba Normal = new(50, 70, 110);
    private static readonly Rgba Highlight = new(230, 120, 40);

    protected override void OnEnable() => Paint();

    protected override void Update()
    {
        if (Entries.Length == 0 || !Engine.Ui.Screens.Hears(GameObject)) return;
        var input = Engine.Input;
        int before = Selected;
        for (int i = 0; i < Entries.Length; i++)
            if (Entries[i].Hovered) Selected = i;
        if (input.WasPressed(GameAction.Right)) Selected = Math.Min(Entries.Length - 1, Selected + 1);
        if (input.WasPressed(GameAction.Left)) Selected = Math.Max(0, Selected - 1);
        if (input.WasPressed(GameAction.Down)) Selected = Math.Min(Entries.Length - 1, Selected + Columns);
        if (input.WasPressed(GameAction.Up)) Selected = Math.Max(0, Selected - Columns);
        if (Selected != before) Paint();
        if (input.WasPressed(GameAction.Confirm) && !Engine.Ui.HotkeyUsed(GameAction.Confirm)) Entries[Selected].Click();
    }

    private void Paint()
    {
        for (int i = 0; i < Entries.Length; i++)
        {
            var image = Entries[i].GetComponent<UiImage>();
            if (image != null) image.Color = i == Selected ? Highlight : Normal;
        }
    }
}
