using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// Script screenshots in a window. A script asks between steps, so the host draws a frame of the world as it is
/// at that moment (the following steps may change it before the loop's own drawing) and reads it back just before
/// it goes on screen.
/// </summary>
internal sealed class ScreenshotHost(Log log) : IScriptHost
{
    private readonly List<string> _pending = new(2);

    public bool CanScreenshot => true;
    public bool HasPending => _pending.Count > 0;

    /// <summary>Draws a whole frame, calling <see cref="Capture"/> before presenting it.</summary>
    public Action? DrawNow { get; set; }

    public void Screenshot(string path)
    {
        _pending.Add(path);
        DrawNow?.Invoke();
    }

    /// <summary>Writes the pending screenshots from the frame now in the back buffer.</summary>
    public void Capture()
    {
        if (_pending.Count == 0) return;
        // 2D drawing waits in raylib's batch until the frame ends; push it out so the picture has the UI.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in _pending)
            {
                try
                {
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    // ExportImage keeps the folder part of the path (TakeScreenshot would drop it).
                    if (Raylib.ExportImage(image, path)) log.Info($"screenshot {path}");
                    else log.Error($"could not write the screenshot {path}");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    log.Error($"could not write the screenshot {path}: {ex.Message}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _pending.Clear();
        }
    }
}
