namespace Pennaroc.Desktop.Loop;

/// <summary>
/// When the window hands back library pages (see Host.LibraryPageTrim): on the frame a scene has been loaded,
/// and once more when its first frames have compiled the shaders they needed.
/// </summary>
public sealed class TrimSchedule
{
    /// <summary>Frames after a load for the second trim: about two seconds at 60 fps.</summary>
    public const int SettleFrames = 120;

    private int _loadSeen;
    private long _secondAt = -1;

    /// <summary>Whether to trim after drawing <paramref name="frame"/>; <paramref name="loads"/> grows with every scene loaded.</summary>
    public bool Due(int loads, long frame)
    {
        if (loads != _loadSeen)
        {
            _loadSeen = loads;
            _secondAt = frame + SettleFrames;
            return true;
        }
        if (frame != _secondAt) return false;
        _secondAt = -1;
        return true;
    }
}
