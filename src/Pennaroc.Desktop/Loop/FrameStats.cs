using System.Globalization;

namespace Pennaroc.Desktop.Loop;

/// <summary>Frame times of a whole run and of each scene in it, for the benchmark report.</summary>
public sealed class BenchRecorder
{
    /// <summary>Frames after a scene change whose allocations are not counted (loading, first-use caches).</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Frames after a scene change searched for its loading hitch.</summary>
    public const int SwitchFrames = 5;

    private readonly List<(string scene, FrameStats stats)> _scenes = new(4);
    private readonly List<SceneArrival> _arrivals = new(8);
    private string? _lastScene;
    private int _framesInScene;
    private int _allocationWarmUpLeft = WarmUpFrames;
    private long _peakResident;
    private readonly List<(string scene, long resident, long anonymous)> _memoryByScene = new(4);

    public FrameStats Total { get; } = new();

    /// <param name="sinceStart">Seconds since the process started, at the end of this frame (for the start-up times).</param>
    /// <param name="cpu">CPU seconds the frame took, of the whole process and of the game's thread (zero when not measured).</param>
    public void Record(string scene, double frameSeconds, double simSeconds, double renderSeconds, int steps, long allocatedBytes = 0,
        double sinceStart = 0, FrameCpu cpu = default)
    {
        if (!ReferenceEquals(scene, _lastScene) && scene != _lastScene)
        {
            _lastScene = scene;
            _framesInScene = 0;
            _allocationWarmUpLeft = WarmUpFrames;
            _arrivals.Add(new SceneArrival(scene, sinceStart, 0));
        }
        if (_framesInScene < SwitchFrames && _arrivals.Count > 0)
        {
            // The frame that loads a scene (and the one or two after it) carry its build and first draw.
            var a = _arrivals[^1];
            _arrivals[^1] = a with { LongestFrameSeconds = Math.Max(a.LongestFrameSeconds, frameSeconds) };
        }
        bool warm = _framesInScene++ >= WarmUpFrames;
        long steady = -1;
        if (_allocationWarmUpLeft > 0) _allocationWarmUpLeft--;
        else steady = allocatedBytes;
        var steadyCpu = warm ? cpu : default;
        Total.Record(frameSeconds, simSeconds, renderSeconds, steps, steady, steadyCpu);
        For(scene).Record(frameSeconds, simSeconds, renderSeconds, steps, steady, steadyCpu);
    }

    /// <summary>
    /// The benchmark's set-up has just run (a mission taken, the truck placed): the scene's allocation count starts
    /// again a warm-up from here, leaving out that one-off building and the scene's own start (its loading cover
    /// lifting, the HUD's first showing). Frame and CPU figures are not affected.
    /// </summary>
    public void SetUpRan()
    {
        _allocationWarmUpLeft = WarmUpFrames;
        if (_lastScene != null) For(_lastScene).ForgetAllocations();
    }

    private FrameStats For(string scene)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (ReferenceEquals(_scenes[i].scene, scene) || _scenes[i].scene == scene) return _scenes[i].stats;
        var stats = new FrameStats();
        _scenes.Add((scene, stats));
        return stats;
    }

    /// <summary>Seconds since this process was started, by the operating system's account (runtime start-up included).</summary>
    public static double ProcessUptimeSeconds()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
    }

    /// <summary>
    /// Resident and anonymous memory now (bytes) while <paramref name="scene"/> is on; the report gives the largest seen
    /// of each, overall and per scene.
    /// </summary>
    public void SampleMemory(long resident, long anonymous, string scene)
    {
        _peakResident = Math.Max(_peakResident, resident);
        for (int i = 0; i < _memoryByScene.Count; i++)
        {
            var m = _memoryByScene[i];
            if (m.scene != scene) continue;
            _memoryByScene[i] = (scene, Math.Max(m.resident, resident), Math.Max(m.anonymous, anonymous));
            return;
        }
        _memoryByScene.Add((scene, resident, anonymous));
    }

    /// <summary>The whole run first, then one line per scene in the order they came, then start-up and memory.</summary>
    public List<string> Report()
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string> { "bench: " + Total.Summarise().Format() };
        foreach (var (scene, stats) in _scenes)
            lines.Add($"bench: scene {(scene.Length == 0 ? "(none)" : scene)}: " + stats.Summarise().Format());
        foreach (var a in _arrivals)
            lines.Add(string.Create(c,
                $"bench: scene {(a.Scene.Length == 0 ? "(none)" : a.Scene)} on screen {a.SinceStart:0.000} s after the process started; " +
                $"its longest early frame {a.LongestFrameSeconds * 1000:0} ms"));
        if (_peakResident > 0)
        {
            // What of it is the managed heap: live objects now, and what the collector holds from the system.
            var gc = GC.GetGCMemoryInfo();
            static string Mb(long bytes) => (bytes / (1024.0 * 1024)).ToString("0", CultureInfo.InvariantCulture);
            var byScene = string.Join(", ", _memoryByScene.Select(s =>
                $"{(s.scene.Length == 0 ? "(none)" : s.scene)} {Mb(s.resident)}"
                    + (s.anonymous > 0 ? $" (anonymous {Mb(s.anonymous)})" : "")));
            long hwm = Host.ProcessMemory.HighWaterMarkBytes();
            lines.Add($"bench: peak resident memory {Mb(_peakResident)} MB; by scene {byScene} MB" +
                (hwm > 0 ? $"; the process's high-water mark {Mb(hwm)} MB (loading frames too)" : "") +
                $"; managed heap {Mb(GC.GetTotalMemory(false))} MB in use, {Mb(gc.TotalCommittedBytes)} MB committed");
        }
        return lines;
    }
}

/// <summary>When a scene first reached the screen, and the longest of its first frames (its loading hitch).</summary>
public readonly record struct SceneArrival(string Scene, double SinceStart, double LongestFrameSeconds);

/// <summary>Frame, simulation and drawing times, for the benchmark report.</summary>
public sealed class FrameStats
{
    private float[] _frames = new float[1 << 14];
    private double _simTotal;
    private double _renderTotal;
    private long _steps;
    private long _allocated;
    private int _allocationFrames;
    private double _cpuTotal, _mainCpuTotal;
    private int _cpuFrames;

    public int Frames { get; private set; }
    public long Steps => _steps;

    /// <summary>Drops the allocations counted so far (what came before a benchmark's set-up).</summary>
    public void ForgetAllocations()
    {
        _allocated = 0;
        _allocationFrames = 0;
    }

    /// <summary>
    /// Records one drawn frame (seconds each; allocated bytes below 0 mean "not counted"); the buffer grows by
    /// doubling, so long runs rarely allocate.
    /// </summary>
    public void Record(double frameSeconds, double simSeconds, double renderSeconds, int steps, long allocatedBytes = 0,
        FrameCpu cpu = default)
    {
        if (cpu.ProcessSeconds > 0)
        {
            _cpuTotal += cpu.ProcessSeconds;
            _mainCpuTotal += cpu.MainThreadSeconds;
            _cpuFrames++;
        }
        if (allocatedBytes >= 0)
        {
            _allocated += allocatedBytes;
            _allocationFrames++;
        }
        if (Frames == _frames.Length) Array.Resize(ref _frames, _frames.Length * 2);
        _frames[Frames++] = (float)frameSeconds;
        _simTotal += simSeconds;
        _renderTotal += renderSeconds;
        _steps += steps;
    }

    public BenchSummary Summarise()
    {
        if (Frames == 0) return new BenchSummary(0, 0, 0, 0, 0, 0, 0, 0);
        double cpuMs = _cpuFrames > 0 ? _cpuTotal * 1000 / _cpuFrames : 0, mainMs = _cpuFrames > 0 ? _mainCpuTotal * 1000 / _cpuFrames : 0;
        var sorted = _frames.AsSpan(0, Frames).ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (var f in sorted) total += f;
        double mean = total / Frames;
        // Nearest-rank 99th percentile.
        int rank = (int)Math.Ceiling(0.99 * Frames) - 1;
        double p99 = sorted[Math.Clamp(rank, 0, Frames - 1)];
        return new BenchSummary(Frames, _steps, total, mean * 1000, p99 * 1000, _simTotal * 1000 / Frames, _renderTotal * 1000 / Frames,
            _allocationFrames > 0 ? (double)_allocated / _allocationFrames : 0, cpuMs, mainMs);
    }
}

public readonly record struct BenchSummary(int Frames, long Steps, double Seconds, double MeanFrameMs, double P99FrameMs,
    double SimulationMsPerFrame, double RenderMsPerFrame, double AllocatedBytesPerFrame, double CpuMsPerFrame = 0,
        double MainThreadCpuMsPerFrame = 0)
{
    public double Fps => Seconds > 0 ? Frames / Seconds : 0;

    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{Frames} frames ({Steps} simulation steps) in {Seconds:0.00} s = {Fps:0.0} fps; " +
            $"frame mean {MeanFrameMs:0.00} ms, p99 {P99FrameMs:0.00} ms; simulation {SimulationMsPerFrame:0.000} ms/frame, " +
            $"render {RenderMsPerFrame:0.000} ms/frame; {AllocatedBytesPerFrame:0} bytes allocated/frame after warm-up") +
            (CpuMsPerFrame > 0
                ? string.Create(c,
                    $"; CPU {CpuMsPerFrame:0.00} ms/frame (all threads), the game's thread {MainThreadCpuMsPerFrame:0.00} ms " +
                    $"({100 * MainThreadCpuMsPerFrame / CpuMsPerFrame:0} %)")
                : "");
    }
}

/// <summary>CPU seconds one frame took: the whole process's (the software renderer's threads too) and the game's own thread's.</summary>
public readonly record struct FrameCpu(double ProcessSeconds, double MainThreadSeconds);
