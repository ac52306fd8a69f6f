using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Raylib_cs;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// The settings only the window can carry out: fullscreen and the window size. They follow the settings screen at
/// once, and F11 writes its result back so the screen always shows the window as it is.
/// </summary>
public sealed class WindowSettings : IDisposable
{
    private readonly GameOptions? _options;

    public WindowSettings(GameEngine engine, HostOptions command)
    {
        _options = GameOptions.Of(engine);
        if (_options == null) return;
        if (command.Fullscreen) _options.Set(OptionTable.Fullscreen, 1);
        if (!command.WindowSizeGiven) Resize(_options.Get(OptionTable.WindowSize));
        Fullscreen(_options.IsOn(OptionTable.Fullscreen));
        _options.Changed += OnChanged;
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void OnChanged(OptionRow row, int value)
    {
        if (row == OptionTable.Fullscreen) Fullscreen(value != 0);
        else if (row == OptionTable.WindowSize) Resize(value);
    }

    private static void Fullscreen(bool wanted)
    {
        if (wanted != IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private static void Resize(int choice)
    {
        if (IsFullscreen) return;
        var (w, h) = OptionTable.WindowSizeOf(choice);
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
    }

    /// <summary>F11 or Alt+Enter: switch, and keep the setting in step.</summary>
    public void ToggleFullscreen()
    {
        if (_options != null) _options.Set(OptionTable.Fullscreen, IsFullscreen ? 0 : 1);
        else Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        if (_options != null) _options.Changed -= OnChanged;
    }
}
