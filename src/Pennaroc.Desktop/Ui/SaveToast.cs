using Pennaroc.Engine.Storage;
using Raylib_cs;

namespace Pennaroc.Desktop.Ui;

/// <summary>
/// Tells the player when progress stops reaching the disk: a short notice at the top of the window, shown once
/// when the trouble begins (and again only if it clears and comes back) while the store keeps retrying, and once
/// at the start of a run whose progress cannot be saved at all.
/// </summary>
internal sealed class SaveToast
{
    public const double ShowSeconds = 8;
    public const string DiskFull = "Progress cannot be saved: the disk is full";
    public const string CannotWrite = "Progress cannot be saved: the data folder cannot be written";
    public const string ReadOnly = "Read-only: progress is not saved in this run";

    private int _seenStarts;
    private bool _checkedCanSave;
    private double _until;

    /// <summary>What to show now, or null.</summary>
    public string? Text { get; private set; }

    public void Update(SettingsStore store, double now)
    {
        if (!_checkedCanSave)
        {
            _checkedCanSave = true;
            if (!store.CanSave && store.FilePath != null) Show(ReadOnly, now);
        }
        int starts = store.TroubleStarts;
        if (starts != _seenStarts)
        {
            _seenStarts = starts;
            switch (store.WriteTrouble)
            {
                case SaveTrouble.DiskFull: Show(DiskFull, now); break;
                case SaveTrouble.CannotWrite: Show(CannotWrite, now); break;
            }
        }
        if (Text != null && now >= _until) Text = null;
    }

    private void Show(string text, double now)
    {
        Text = text;
        _until = now + ShowSeconds;
    }

    public void Draw(FontSet fonts, int width, int height)
    {
        if (Text == null) return;
        float size = Math.Clamp(height / 30f, 16f, 40f);
        var face = fonts.Get(bold: true, size);
        float textWidth = face.Width(Text, size);
        float pad = size * 0.6f;
        float boxWidth = textWidth + 2 * pad, boxHeight = size + 2 * pad * 0.7f;
        float x = (width - boxWidth) / 2f, y = height * 0.04f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, boxWidth, boxHeight), 0.3f, 6, new Color(150, 20, 16, 235));
        face.Draw(Text, 0, Text.Length, x + pad, y + pad * 0.7f, size, Color.White);
    }
}
