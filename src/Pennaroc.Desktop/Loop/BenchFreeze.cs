using System.Globalization;

namespace Pennaroc.Desktop.Loop;

/// <summary>
/// Prices a change to the picture on a busy machine: with PENNAROC_BENCH_FREEZE=STEPS in the environment, a bench run
/// stops game time that many simulation steps into its last scene, so every frame after it draws the same picture,
/// and reports the game thread's CPU time of those frames. With the raster on the game's thread (LP_NUM_THREADS=0) the
/// fastest of them is the frame's own cost, which other programs on the machine only ever add to.
/// </summary>
public sealed class BenchFreeze
{
    public const string Variable = "PENNAROC_BENCH_FREEZE";

    /// <summary>Frames left out after the freeze: the last moving frame's work can still be in flight.</summary>
    public const int SettleFrames = 30;

    private readonly long _at;
    private string? _scene;
    private long _steps, _frames;
    private readonly List<double> _milliseconds = new(4096);

    public BenchFreeze(long stepsIn) => _at = Math.Max(0, stepsIn);

    /// <summary>From the environment; 0 (off) when unset, with a message when it is not a whole number of steps.</summary>
    public static BenchFreeze FromEnvironment(Action<string> warn)
    {
        var text = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(text)) return new BenchFreeze(0);
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var steps) && steps > 0) return new BenchFreeze(steps);
        warn($"{Variable}={text}: not a number of steps; frames are not frozen");
        return new BenchFreeze(0);
    }

    public bool On => _at > 0;

    /// <summary>After each simulation step in <paramref name="scene"/>: true on the step game time should stop at.</summary>
    public bool Stepped(string scene)
    {
        if (!On) return false;
        if (scene != _scene)
        {
            _scene = scene;
            _steps = _frames = 0;
            _milliseconds.Clear();
        }
        return ++_steps == _at;
    }

    /// <summary>After each drawn frame: the game thread's CPU seconds it took.</summary>
    public void Drawn(double threadSeconds)
    {
        if (!On || _steps < _at) return;
        if (++_frames > SettleFrames) _milliseconds.Add(threadSeconds * 1000);
    }

    /// <summary>The report line, or null when nothing was frozen long enough to say.</summary>
    public string? Report()
    {
        if (_milliseconds.Count < 10) return null;
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        return string.Create(CultureInfo.InvariantCulture,
            $"bench: {sorted.Length} frozen frames of scene {_scene}: the game's thread {sorted[0]:0.00} ms at fastest, " +
            $"{sorted[sorted.Length / 10]:0.00} at the 10th percentile, {sorted[sorted.Length / 2]:0.00} at the median");
    }
}
