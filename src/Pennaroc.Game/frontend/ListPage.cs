using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Frontend;

/// <summary>One visible line of a list page; the page binds a row of its list to it as the list scrolls.</summary>
public sealed class ListLine
{
    public required GameObject Root;
    public required UiImage Background;
    /// <summary>The line's texts, left to right.</summary>
    public required UiText[] Texts;
    /// <summary>What shows on the chosen line only (its arrows, its change button).</summary>
    public required GameObject ChosenOnly;
}

/// <summary>
/// A screen with a scrolling list: up and down choose a row, a click on a line chooses it, the rest is the page's
/// own (the settings change a value, the controls page waits for a key). Esc goes back to where it was opened.
/// </summary>
public abstract class ListPage : UiScreen
{
    public ListLine[] Lines = [];
    public int Selected;
    public int Top;

    private static readonly Rgba Normal = new(34, 42, 62, 230);
    private static readonly Rgba Chosen = new(70, 90, 140, 240);

    /// <summary>How many rows the list has now.</summary>
    protected abstract int Count { get; }
    /// <summary>Writes row <paramref name="row"/> into the line's texts.</summary>
    protected abstract void Fill(ListLine line, int row);

    protected override void OnEntering(UiScreen? last) => Refresh();
    protected override void OnResuming(UiScreen last) => Refresh();

    protected override void Update()
    {
        if (Count == 0) return;
        if (WasPressed((int)GameAction.Down)) Choose(Selected + 1);
        if (WasPressed((int)GameAction.Up)) Choose(Selected - 1);
    }

    /// <summary>Chooses a row by its place in the whole list, scrolling it into view.</summary>
    public void Choose(int row)
    {
        if (Count == 0) return;
        Selected = Math.Clamp(row, 0, Count - 1);
        if (Selected < Top) Top = Selected;
        if (Selected >= Top + Lines.Length) Top = Selected - Lines.Length + 1;
        Refresh();
    }

    /// <summary>A click on a visible line chooses it.</summary>
    public void ChooseSlot(int slot) => Choose(Top + slot);

    public virtual void Refresh()
    {
        int count = Count;
        for (int i = 0; i < Lines.Length; i++)
        {
            var line = Lines[i];
            int index = Top + i;
            bool used = index < count;
            line.Root.SetActive(used);
            if (!used) continue;
            Fill(line, index);
            line.Background.Color = index == Selected ? Chosen : Normal;
            line.ChosenOnly.SetActive(index == Selected);
        }
    }
}
