using System.Diagnostics;
using System.Globalization;
using Pennaroc.Desktop;
using Pennaroc.Desktop.Host;
using Pennaroc.Engine;

return Monkey.Run(args);

/// <summary>
/// Plays the game headless with random input: held driving keys, presses of every action, clicks on whatever buttons
/// are shown and on random points of the screen, across every scene the buttons lead to. A seed is one player on a
/// data folder of its own; when the game quits it is started again on the same folder. A run fails on an exception,
/// an error line in the log, resident memory leaking (judged over the first and last thirds of the run), or a data
/// folder over 5 MB.
/// </summary>
internal static class Monkey
{
    internal const long DataFolderLimit = 5L * 1024 * 1024;
    internal const double AllowedGrowth = 0.20;

    public static int Run(string[] args)
    {
        double minutes = 5;
        int[] seeds = [1, 2, 3];
        string? keep = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--minutes":
                        minutes = double.Parse(Next(), CultureInfo.InvariantCulture);
                        if (!(minutes > 0 && minutes <= 24 * 60))
                            throw new ArgumentException("--minutes takes a number above 0 and at most 1440");
                        break;
                    case "--seeds":
                        seeds = Next().Split(',', StringSplitOptions.RemoveEmptyEntries)
                            .Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                        if (seeds.Length == 0) throw new ArgumentException("--seeds takes a comma-separated list of whole numbers");
                        break;
                    case "--keep":
                        keep = Next();
                        break;
                    case "--help":
                        Console.WriteLine("pennaroc-monkey [--minutes M] [--seeds 1,2,3] [--keep DIR]\n" +
                            "  plays the game headless with random input for M minutes of real time in all, shared by the seeds;\n" +
                            "  --keep DIR keeps each seed's data folder (settings, log) under DIR");
                        return 0;
                    default:
                        throw new ArgumentException($"unknown option '{args[i]}' (try --help)");
                }
            }
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"pennaroc-monkey: {ex.Message}");
            return 2;
        }

        // The game's log echoes to the console; keep the monkey's own lines readable (errors still reach stderr).
        var report = Console.Out;
        Console.SetOut(TextWriter.Null);
        double perSeed = minutes * 60 / seeds.Length;
        int passed = 0, failed = 0;
        foreach (int seed in seeds)
        {
            string folder = keep != null ? Path.Combine(keep, $"seed-{seed}")
                : Directory.CreateTempSubdirectory("pennaroc-monkey-").FullName;
            Directory.CreateDirectory(folder);
            var result = new SeedRun(seed, folder).Run(perSeed);
            report.WriteLine(result.Summary);
            if (result.Problem == null) passed++;
            else { failed++; report.WriteLine($"monkey: seed {seed} FAILED: {result.Problem}"); }
            report.Flush();
            if (keep == null)
            {
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        report.WriteLine($"monkey: {passed} passed, {failed} failed");
        report.Flush();
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Resident memory once the garbage collector has given back what it can, so samples compare.</summary>
    internal static long SettledResidentBytes()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return ResidentBytes();
    }

    internal static long ResidentBytes()
    {
        // VmRSS is what the kernel charges the process; the managed heap alone misses native buffers.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return Environment.WorkingSet;
    }

    internal static long FolderBytes(string folder) =>
        new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
}

internal sealed record SeedResult(string Summary, string? Problem);

/// <summary>One seed's run: a player who keeps pressing things until the time is up.</summary>
internal sealed class SeedRun(int seed, string folder)
{
    private readonly Random _random = new(seed);
    private readonly HashSet<string> _scenes = new(StringComparer.Ordinal);
    private long _steps, _clicks, _presses, _launches;
    private int _heldAction = -1, _heldSteps;

    public SeedResult Run(double seconds)
    {
        var game = Pennaroc.Game.App.GameApp.Description;
        var watch = Stopwatch.StartNew();
        long peak = 0;
        double warmUp = Math.Min(30, seconds * 0.2);
        // Settled samples after warm-up, every few seconds. One sample depends on the scene it falls in (the town
        // weighs more than the menu), so a leak is judged over windows: memory leaks when even the least the last
        // third of the run needs is more than a fifth above the most the first third needed.
        var samples = new List<(double at, long bytes)>();
        double nextSample = warmUp;
        string? problem = null;
        double gameSeconds = 0;

        while (problem == null && watch.Elapsed.TotalSeconds < seconds)
        {
            GameSession session;
            try
            {
                var options = CommandLine.Parse(["--headless", "--data-dir", folder, "--seed",
                    (seed * 1000 + _launches).ToString(CultureInfo.InvariantCulture)], game);
                session = GameSession.Open(game, options, new StopwatchClock(), new Dictionary<string, string?>());
            }
            catch (Exception ex)
            {
                problem = $"the game did not start (launch {_launches + 1}): {ex.Message}";
                break;
            }
            _launches++;
            try
            {
                var engine = session.Engine;
                engine.Ui.SetScreenSize(1280, 720);
                int errorsBefore = session.Log.ErrorCount;
                int mark = session.Log.Count;
                while (watch.Elapsed.TotalSeconds < seconds && !engine.QuitRequested)
                {
                    Poke(engine);
                    try
                    {
                        engine.Step();
                    }
                    catch (Exception ex)
                    {
                        problem = $"exception at {engine.Time.Time:0.00} s of game time in '{engine.Scenes.ActiveSceneName}': {ex}";
                        break;
                    }
                    _steps++;
                    if (engine.Scenes.ActiveSceneName is { } name) _scenes.Add(name);
                    if (session.Log.ErrorCount != errorsBefore)
                    {
                        var errors = session.Log.Since(mark).Where(l => l.Level == LogLevel.Error).Select(l => l.Text).Take(3);
                        problem = $"error logged in '{engine.Scenes.ActiveSceneName}': {string.Join(" | ", errors)}";
                        break;
                    }
                    if ((_steps & 1023) == 0)
                    {
                        long rss = Monkey.ResidentBytes();
                        peak = Math.Max(peak, rss);
                        if (watch.Elapsed.TotalSeconds >= nextSample)
                        {
                            samples.Add((watch.Elapsed.TotalSeconds, Monkey.SettledResidentBytes()));
                            nextSample = watch.Elapsed.TotalSeconds + 5;
                        }
                    }
                }
                gameSeconds += engine.Time.UnscaledTime;
            }
            finally
            {
                session.Dispose();
            }
        }

        samples.Add((watch.Elapsed.TotalSeconds, Monkey.SettledResidentBytes()));
        double third = (watch.Elapsed.TotalSeconds - warmUp) / 3;
        long early = samples.Where(x => x.at <= warmUp + third).Select(x => x.bytes).DefaultIfEmpty(0).Max();
        long late = samples.Where(x => x.at >= watch.Elapsed.TotalSeconds - third).Select(x => x.bytes).DefaultIfEmpty(0).Min();
        long data = Monkey.FolderBytes(folder);
        if (problem == null && early > 0 && late > early * (1 + Monkey.AllowedGrowth))
            problem = $"resident memory grew: the last third of the run never needed less than {Mb(late)}, the first third at most " +
                $"{Mb(early)}";
        if (problem == null && data > Monkey.DataFolderLimit)
            problem = $"the data folder holds {Mb(data)} (more than 5 MB)";
        string summary = string.Create(CultureInfo.InvariantCulture,
            $"monkey: seed {seed}: {watch.Elapsed.TotalMinutes:0.0} min, {_steps} steps ({gameSeconds / 60:0.0} min of game time), " +
            $"{_launches} launches, {_clicks} button clicks, {_presses} presses, scenes {string.Join("/", _scenes.Order())}; " +
            $"settled resident at most {Mb(early)} in the first third, at least {Mb(late)} in the last, {Mb(peak)} peak; data folder " +
                $"{data / 1024} KB");
        return new SeedResult(summary, problem);
    }

    private static string Mb(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024):0} MB");

    /// <summary>About four things a second of game time: hold a key a while, press one, click a button or the screen.</summary>
    private void Poke(GameEngine engine)
    {
        var input = engine.Input;
        if (_heldAction >= 0 && --_heldSteps <= 0)
        {
            input.Hold(_heldAction, false);
            _heldAction = -1;
        }
        if (_random.Next(15) != 0) return;
        // Most of the time the player thinks better of quitting, so play sessions last long enough to matter.
        if (engine.Find("Quit_panel") is { ActiveInHierarchy: true } && _random.Next(8) != 0)
        {
            if (engine.Find("QuitNo")?.GetComponent<UiButton>() is { } stay && stay.Click()) _clicks++;
            return;
        }
        int actions = input.Catalog.Actions.Count;
        switch (_random.Next(10))
        {
            case < 3 when actions > 0:
                if (_heldAction >= 0) input.Hold(_heldAction, false);
                _heldAction = _random.Next(actions);
                _heldSteps = _random.Next(20, 300);
                input.Hold(_heldAction, true);
                break;
            case < 6 when actions > 0:
                input.Press(_random.Next(actions));
                _presses++;
                break;
            case < 9:
                var shown = engine.FindObjectsOfType<UiButton>().Where(b => b.Interactable && b.IsShown).ToList();
                if (shown.Count > 0 && shown[_random.Next(shown.Count)].Click()) _clicks++;
                break;
            default:
                input.AddClick(new System.Numerics.Vector2(_random.Next(1280), _random.Next(720)));
                break;
        }
    }
}
