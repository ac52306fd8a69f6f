using Pennaroc.Desktop.Host;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Loop;

/// <summary>
/// The game loop with no window, no sound and no devices: fixed steps back to back, as fast as they run.
/// Ends at the game's or the script's quit, at the end of the script, after --frames, or when a bench run's time is up.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(GameSession session, HostOptions options, IRealClock clock)
    {
        var engine = session.Engine;
        engine.Ui.SetScreenSize(options.WindowWidth, options.WindowHeight);
        var script = session.CreateRunner(host: null, options.BenchSeconds != null ? options.BenchScenarioFor(session.Game) : null);
        if (script == null && options.Frames == null && options.BenchSeconds == null)
            session.Log.Info("headless: running until the game quits (give --frames N or a script to stop sooner)");
        var stats = options.BenchSeconds != null ? new BenchRecorder() : null;
        double start = clock.Seconds;
        double last = start;
        long frames = 0;
        bool setUp = false;
        while (true)
        {
            if (script != null)
            {
                script.BeforeFrame();
                if (script.Failed) return Fail(script);
                if (script.Finished && !engine.QuitRequested && options.BenchSeconds == null) break;
                if (script.Finished && !setUp) { setUp = true; stats?.SetUpRan(); }
            }
            if (engine.QuitRequested) break;
            long allocatedBefore = stats != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            engine.Step();
            frames++;
            if (stats != null)
            {
                double now = clock.Seconds;
                stats.Record(engine.Scenes.ActiveSceneName, now - last, now - last, 0, 1,
                    GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
                last = now;
                if (now - start >= options.BenchSeconds) break;
            }
            if (options.Frames is long limit && frames >= limit) break;
        }
        if (stats != null) Report(stats);
        session.Log.Info($"headless run ended after {frames} steps ({engine.Time.Time:0.00} s of game time)");
        return ExitCodes.Ok;
    }

    internal static int Fail(ScriptRunner script)
    {
        Console.Error.WriteLine($"pennaroc: {script.FailureMessage}");
        return ExitCodes.ScriptFailed;
    }

    internal static void Report(BenchRecorder stats)
    {
        // Plain on stdout, so a tool can read it without the log's time stamps.
        foreach (var line in stats.Report()) Console.WriteLine(line);
    }
}
