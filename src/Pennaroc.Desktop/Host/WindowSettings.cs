using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Raylib_cs;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// The settings only the window can carry out: fullscreen and the window size. They follow the settings screen at
/// once, and F11 writes its result back so the screen always shows the window as it is.
/// </summary>
public sealed class WindowSettings : IDisposable
{
    private readonly IWindowOptions? _options;
    private readonly WindowSizeMemory _memory;

    public WindowSettings(IWindowOptions? options, SettingsStore settings, HostOptions command)
    {
        _memory = new WindowSizeMemory(settings);
        _options = options;
        if (!command.WindowSizeGiven && _memory.Saved is var (w, h))
            Raylib.SetWindowSize(w, h);
        if (_options == null) return;
        if (command.Fullscreen) _options.Fullscreen = true;
        if (!command.WindowSizeGiven && _memory.Saved == null) Resize(_options.WindowSize);
        Fullscreen(_options.Fullscreen);
        _options.FullscreenChanged += Fullscreen;
        _options.WindowSizeChanged += Resize;
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static void Fullscreen(bool wanted)
    {
        if (wanted != IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private static void Resize((int Width, int Height) size)
    {
        if (IsFullscreen) return;
        var (w, h) = size;
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
    }

    /// <summary>Once a frame: a window the player has resized is remembered for the next start.</summary>
    public void Track(double now) =>
        _memory.Observe(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), IsFullscreen || Raylib.IsWindowMaximized(), now);

    /// <summary>F11 or Alt+Enter: switch, and keep the setting in step.</summary>
    public void ToggleFullscreen()
    {
        if (_options != null) _options.Fullscreen = !IsFullscreen;
        else Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        if (_options == null) return;
        _options.FullscreenChanged -= Fullscreen;
        _options.WindowSizeChanged -= Resize;
    }
}

/// <summary>
/// The window's size as the player left it. A new size is saved once it has held for <see cref="SettleSeconds"/>
/// (dragging an edge passes through hundreds of sizes); fullscreen and maximised sizes are the screen's, not a
/// choice, and are not kept.
/// </summary>
public sealed class WindowSizeMemory(SettingsStore settings)
{
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const double SettleSeconds = 0.5;

    private (int W, int H)? _seen;
    private double _changedAt;
    private bool _pending;

    /// <summary>The size kept from an earlier run, or null when none (or one outside what --window accepts).</summary>
    public (int Width, int Height)? Saved
    {
        get
        {
            int w = settings.GetInt(WidthKey, 0), h = settings.GetInt(HeightKey, 0);
            return w >= 320 && h >= 240 && w <= 16384 && h <= 16384 ? (w, h) : null;
        }
    }

    public void Observe(int width, int height, bool screenSized, double now)
    {
        if (screenSized) { _pending = false; _seen = null; return; }
        if (_seen == null) { _seen = (width, height); return; } // the size the run started with, or came back to
        if (_seen != (width, height))
        {
            _seen = (width, height);
            _changedAt = now;
            _pending = true;
            return;
        }
        if (!_pending || now - _changedAt < SettleSeconds) return;
        _pending = false;
        if (Saved == (width, height)) return;
        settings.SetInt(WidthKey, width);
        settings.SetInt(HeightKey, height);
    }
}
