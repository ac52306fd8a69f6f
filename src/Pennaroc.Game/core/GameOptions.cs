using Pennaroc.Engine;

namespace Pennaroc.Game.Core;

/// <summary>
/// The player's settings, read from and written to the progress store under the rows' own keys. A change takes
/// effect at once (the row's apply step) and is announced, so the host can act on what only it can reach
/// (the window's size and mode).
/// </summary>
public sealed class GameOptions
{
    private readonly GameEngine _engine;

    public GameOptions(GameEngine engine) => _engine = engine;

    public event Action<OptionRow, int>? Changed;

    public static OptionRow? Find(string key)
    {
        foreach (var row in OptionTable.All) if (row.Key == key) return row;
        return null;
    }

    /// <summary>The stored value, clamped into the row's range (a hand-edited file cannot push it out).</summary>
    public int Get(OptionRow row) => row.Clamp(row.Read != null ? row.Read(_engine) : _engine.Settings.GetInt(row.Key, row.Default));

    public bool IsOn(OptionRow row) => Get(row) != 0;

    public void Set(OptionRow row, int value)
    {
        value = row.Clamp(value);
        if (row.Read == null) _engine.Settings.SetInt(row.Key, value);
        row.Apply?.Invoke(_engine, value);
        Changed?.Invoke(row, value);
    }

    public void ResetAll()
    {
        foreach (var row in OptionTable.All) Set(row, row.Default);
    }

    /// <summary>Puts every stored setting into effect (start of a run, and each scene as it starts).</summary>
    public void ApplyAll(bool announce = true)
    {
        foreach (var row in OptionTable.All)
        {
            int value = Get(row);
            row.Apply?.Invoke(_engine, value);
            if (announce) Changed?.Invoke(row, value);
        }
    }

    public static GameOptions? Of(GameEngine engine) => engine.Registry.Get<GameOptions>();
}
