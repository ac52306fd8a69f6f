namespace Pennaroc.Desktop.Loop;

/// <summary>
/// Turns real elapsed time into a number of fixed simulation steps. Time that would need more than
/// <see cref="MaxStepsPerFrame"/> steps is dropped, so a slow frame slows the game down instead of making every
/// following frame slower still.
/// </summary>
public sealed class FixedStepper
{
    private double _accumulated;

    public FixedStepper(double step, int maxStepsPerFrame)
    {
        if (!(step > 0)) throw new ArgumentOutOfRangeException(nameof(step));
        if (maxStepsPerFrame < 1) throw new ArgumentOutOfRangeException(nameof(maxStepsPerFrame));
        Step = step;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public double Step { get; }
    public int MaxStepsPerFrame { get; }
    /// <summary>Real time not yet simulated, less than one step after each call.</summary>
    public double Pending => _accumulated;
    /// <summary>Seconds of real time thrown away because frames fell too far behind.</summary>
    public double Dropped { get; private set; }

    /// <summary>Adds real elapsed seconds and returns how many steps to run now.</summary>
    public int Advance(double elapsedSeconds)
    {
        // A clock that jumps back or reports nonsense must not make the game run backwards or freeze.
        if (double.IsNaN(elapsedSeconds) || elapsedSeconds < 0) elapsedSeconds = 0;
        _accumulated += elapsedSeconds;
        // A hair of tolerance so 1/60 s of real time counts as one step despite rounding.
        int steps = (int)Math.Floor(_accumulated / Step + 1e-9);
        if (steps > MaxStepsPerFrame)
        {
            Dropped += _accumulated - MaxStepsPerFrame * Step;
            _accumulated = 0;
            return MaxStepsPerFrame;
        }
        _accumulated = Math.Max(0, _accumulated - steps * Step);
        return steps;
    }
}
