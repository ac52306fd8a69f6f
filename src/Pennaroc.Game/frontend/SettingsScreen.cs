using Pennaroc.Game.Core;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// The settings screen, from the menu and from the pause panel: up and down choose a line, left and right change
/// it, and the change takes effect at once. Esc (or the pad's B) goes back to the screen it was opened from.
/// Lines: section, label, value.
/// </summary>
public sealed class SettingsScreen : ListPage
{
    public OptionRow[] Rows = OptionTable.All;
    /// <summary>The rebinding page, opened from here.</summary>
    public ControlsPage? ControlsPage;

    public bool IsOpen => OnStack;

    protected override int Count => Rows.Length;

    /// <summary>Opens over the screen on top (the menu or the pause panel), which it hides until it closes.</summary>
    public void Open() => Engine.Ui.Screens.Push(this);

    public void Close() => Exit();

    public void ResetDefaults()
    {
        GameOptions.Of(Engine)?.ResetAll();
        Refresh();
    }

    public void OpenControls()
    {
        if (ControlsPage != null) Engine.Ui.Screens.Push(ControlsPage);
    }

    public void Change(int direction)
    {
        var options = GameOptions.Of(Engine);
        if (options == null || (uint)Selected >= (uint)Rows.Length) return;
        var row = Rows[Selected];
        options.Set(row, row.Stepped(options.Get(row), direction));
        Refresh();
    }

    /// <summary>Sets a setting by its key (scripts): "call SettingsScreen SetValue opt.volume.master 40".</summary>
    public void SetValue(string key, int value)
    {
        var row = GameOptions.Find(key) ?? throw new ArgumentException($"no setting '{key}'");
        GameOptions.Of(Engine)?.Set(row, value);
        Refresh();
    }

    protected override void Fill(ListLine line, int index)
    {
        var options = GameOptions.Of(Engine);
        var row = Rows[index];
        bool firstOfSection = index == 0 || Rows[index - 1].Section != row.Section;
        line.Texts[0].Text = firstOfSection ? row.Section : "";
        line.Texts[1].Text = row.Label;
        line.Texts[2].Text = options != null ? row.Format(options.Get(row)) : "";
    }
}
