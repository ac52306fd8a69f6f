namespace Pennaroc.Engine;

/// <summary>Real elapsed time, for measuring frames; game logic reads <see cref="GameTime"/> instead.</summary>
public interface IRealClock
{
    /// <summary>Seconds since an arbitrary start, monotonic.</summary>
    double Seconds { get; }
}

/// <summary>A clock that only moves when told to; for tests and headless runs.</summary>
public sealed class ManualClock : IRealClock
{
    public double Seconds { get; private set; }
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Seconds += seconds;
    }
}

/// <summary>The local calendar clock (for the daily reward); injected so tests can set the date.</summary>
public interface ICalendarClock
{
    DateTime LocalNow { get; }
}

public sealed class FixedCalendarClock : ICalendarClock
{
    public FixedCalendarClock(DateTime now) => LocalNow = now;
    public DateTime LocalNow { get; set; }
}

/// <summary>
/// Game time is scaled and stops while the time scale is 0 (pause); unscaled time keeps running.
/// Both advance by the fixed simulation step, so a run is repeatable.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Seconds since the current scene became active, scaled.</summary>
    public double TimeSinceSceneLoad => Time - SceneStartTime;
    internal double SceneStartTime { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal void Advance(float realStep)
    {
        FrameCount++;
        UnscaledDeltaTime = realStep;
        UnscaledTime += realStep;
        DeltaTime = realStep * _timeScale;
        Time += DeltaTime;
    }
}
