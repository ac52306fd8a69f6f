/*
 * Presents the fullscreen and window size rows of GameOptions as typed properties and events. It
 * keeps no copy of either value: reads and writes go to the option table, and the table's one
 * Changed event is sorted by row into the two events here.
 */
using Pennaroc.Engine;

namespace Pennaroc.Game.Core;

/// <summary>The window's two settings as the host sees them, kept in the game's option table.</summary>
public sealed class WindowOptions : IWindowOptions
{
    private readonly GameOptions _options;

    private WindowOptions(GameOptions options)
    {
        _options = options;
        _options.Changed += OnChanged;
    }

    /// <summary>
    /// Null when the engine has no GameOptions; otherwise the registry's instance, made and
    /// subscribed on first use.
    /// </summary>
    public static IWindowOptions? Of(GameEngine engine) =>
        GameOptions.Of(engine) is { } options ? engine.Registry.GetOrAdd(() => new WindowOptions(options)) : null;

    public bool Fullscreen
    {
        get => _options.IsOn(OptionTable.Fullscreen);
        set => _options.Set(OptionTable.Fullscreen, value ? 1 : 0);
    }

    public (int Width, int Height) WindowSize => OptionTable.WindowSizeOf(_options.Get(OptionTable.WindowSize));

    public event Action<bool>? FullscreenChanged;
    public event Action<(int Width, int Height)>? WindowSizeChanged;

    private void OnChanged(OptionRow row, int value)
    {
        if (row == OptionTable.Fullscreen) FullscreenChanged?.Invoke(value != 0);
        else if (row == OptionTable.WindowSize) WindowSizeChanged?.Invoke(OptionTable.WindowSizeOf(value));
    }
}
