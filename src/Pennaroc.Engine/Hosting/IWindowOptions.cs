namespace Pennaroc.Engine;

/// <summary>
/// The game's settings only the window can carry out, as the host sees them: fullscreen and the window size. The
/// game keeps them with its other options and raises the events when its settings screen changes them.
/// </summary>
public interface IWindowOptions
{
    bool Fullscreen { get; set; }
    (int Width, int Height) WindowSize { get; }
    event Action<bool>? FullscreenChanged;
    event Action<(int Width, int Height)>? WindowSizeChanged;
}
