namespace Pennaroc.Desktop.Loop;

/// <summary>
/// Holds play to a frame-rate cap by sleeping the game's thread until the next frame is due. Raylib's own cap spins
/// through the last part of each wait; at a 30 fps cap that cost the game's thread about 1 ms a frame, with no
/// steadier frames for it.
/// </summary>
public sealed class FramePacer
{
    private readonly double _period;
    private double _due = double.NaN;

    /// <param name="framesPerSecond">The cap; 0 or less leaves frames uncapped.</param>
    public FramePacer(int framesPerSecond) => _period = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;

    /// <summary>
    /// Seconds to wait, at <paramref name="now"/>, before the next frame. Frames are due a period apart, so a short
    /// sleep one frame is made up the next; a frame later than a whole period starts the count again from itself
    /// rather than letting the frames after it run back to back.
    /// </summary>
    public double WaitAfterFrame(double now)
    {
        if (_period <= 0) return 0;
        if (double.IsNaN(_due) || now - _due > _period || _due - now > _period) _due = now;
        _due += _period;
        return Math.Max(0, _due - now);
    }

    public void Wait(double now)
    {
        double seconds = WaitAfterFrame(now);
        if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }
}
