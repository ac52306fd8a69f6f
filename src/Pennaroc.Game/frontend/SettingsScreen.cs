using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Frontend;

/// <summary>One visible line of the settings list; the screen binds a setting to it as the list scrolls.</summary>
public sealed class SettingsSlot
{
    public required GameObject Root;
    public required UiText Section;
    public required UiText Label;
    public required UiText Value;
    public required UiImage Background;
    /// <summary>The arrows, shown on the chosen line only.</summary>
    public required GameObject Arrows;
}

/// <summary>
/// The settings screen, from the menu and from the pause panel: up and down choose a line, left and right change
/// it, and the change takes effect at once. Esc (or the pad's B) goes back to the panel it was opened from.
/// </summary>
public sealed class SettingsScreen : Component
{
    public OptionRow[] Rows = OptionTable.All;
    public SettingsSlot[] Slots = [];
    public int Selected;
    public int Top;
    /// <summary>The panel the screen was opened from; hidden meanwhile so its keys stay quiet, shown again on close.</summary>
    public GameObject? ReturnTo;
    /// <summary>The rebinding page, opened from here.</summary>
    public GameObject? ControlsPage;

    private static readonly Rgba Normal = new(34, 42, 62, 230);
    private static readonly Rgba Chosen = new(70, 90, 140, 240);

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open(GameObject? from)
    {
        ReturnTo = from;
        from?.SetActive(false);
        GameObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (ControlsPage != null && ControlsPage.ActiveSelf) { ControlsPage.SetActive(false); return; }
        GameObject.SetActive(false);
        ReturnTo?.SetActive(true);
        ReturnTo = null;
    }

    public void ResetDefaults()
    {
        GameOptions.Of(Engine)?.ResetAll();
        Refresh();
    }

    public void OpenControls() => ControlsPage?.GetComponent<ControlsPage>()?.Open(GameObject);

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (ControlsPage != null && ControlsPage.ActiveSelf) return;
        var input = Engine.Input;
        if (input.WasPressed(GameAction.Down)) Choose(Selected + 1);
        if (input.WasPressed(GameAction.Up)) Choose(Selected - 1);
        // Left and right are the chosen line's arrow buttons' own keys.
    }

    /// <summary>Chooses a line by its place in the whole list, scrolling it into view.</summary>
    public void Choose(int row)
    {
        if (Rows.Length == 0) return;
        Selected = Math.Clamp(row, 0, Rows.Length - 1);
        if (Selected < Top) Top = Selected;
        if (Selected >= Top + Slots.Length) Top = Selected - Slots.Length + 1;
        Refresh();
    }

    /// <summary>A click on a visible line chooses it.</summary>
    public void ChooseSlot(int slot) => Choose(Top + slot);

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

    public void Refresh()
    {
        var options = GameOptions.Of(Engine);
        for (int i = 0; i < Slots.Length; i++)
        {
            var slot = Slots[i];
            int index = Top + i;
            bool used = index < Rows.Length;
            slot.Root.SetActive(used);
            if (!used) continue;
            var row = Rows[index];
            bool firstOfSection = index == 0 || Rows[index - 1].Section != row.Section;
            slot.Section.Text = firstOfSection ? row.Section : "";
            slot.Label.Text = row.Label;
            slot.Value.Text = options != null ? row.Format(options.Get(row)) : "";
            slot.Background.Color = index == Selected ? Chosen : Normal;
            slot.Arrows.SetActive(index == Selected);
        }
    }
}
