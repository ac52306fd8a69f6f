using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pennaroc.Guided;

return Bench.Run(args);

/// <summary>
/// The guided-driver benchmark: every mission asked for, from the station and from random lanes on each seed, played
/// by a driver that follows the guidance with the player's keys. Prints a table (win rate per mission and start, time
/// used against the countdown, stuck events, resets) and, with --expect, fails when a listed run is not won.
/// </summary>
internal static class Bench
{
    public static int Run(string[] args)
    {
        var missions = Enumerable.Range(1, 41).ToList();
        int[] seeds = [1, 2, 3];
        int lanes = 3;
        bool station = true;
        int jobs = Math.Max(1, Environment.ProcessorCount / 2);
        string? report = null, expect = null, writeWins = null;
        bool trace = false;
        // A player gets the driving help by default; --driving-help off measures the guidance and the missions alone.
        bool help = true;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--missions": missions = Ranges(Next()); break;
                    case "--seeds":
                        seeds = Next().Split(',', StringSplitOptions.RemoveEmptyEntries)
                            .Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                        break;
                    case "--lanes": lanes = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--no-station": station = false; break;
                    case "--jobs": jobs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                    case "--report": report = Next(); break;
                    case "--expect": expect = Next(); break;
                    case "--write-wins": writeWins = Next(); break;
                    case "--trace": trace = true; break;
                    case "--driving-help":
                        help = Next() switch
                        {
                            "on" => true,
                            "off" => false,
                            var v => throw new ArgumentException($"--driving-help takes on or off, not '{v}'"),
                        };
                        break;
                    case "--record-call":
                        string file = Next(), shots = Next();
                        return CallRecorder.Record(file, shots, 12345);
                    case "--help":
                        Console.WriteLine("pennaroc-guided [--missions 1-41] [--seeds 1,2,3] [--lanes 3] [--no-station] [--jobs N]\n" +
                            "                [--report FILE.md] [--trace] [--driving-help on|off]\n" +
                            "                [--expect FILE] [--write-wins FILE]\n" +
                            "  plays each mission from the station (once) and from LANES random lanes on each seed;\n" +
                            "  --expect FILE: lines 'MISSION START' (start: station, lane1, ...) that must be won, else exit 1;\n" +
                            "  --write-wins FILE: writes the runs won in that form");
                        return 0;
                    default: throw new ArgumentException($"unknown option '{args[i]}' (try --help)");
                }
            }
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"pennaroc-guided: {ex.Message}");
            return 2;
        }

        HashSet<(int, string)>? expected = null;
        if (expect != null)
        {
            expected = new();
            foreach (var raw in File.ReadAllLines(expect))
            {
                var line = raw.Split('#')[0].Trim();
                if (line.Length == 0) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int m))
                {
                    Console.Error.WriteLine($"pennaroc-guided: {expect}: '{raw}' is not 'MISSION START'");
                    return 2;
                }
                expected.Add((m, parts[1]));
            }
            missions = expected.Select(e => e.Item1).Distinct().Order().ToList();
        }

        var work = new List<(int Mission, Start Start, int Seed)>();
        foreach (int m in missions)
        {
            if (station && (expected == null || expected.Contains((m, "station")))) work.Add((m, Start.Station, seeds[0]));
            foreach (int seed in seeds)
                foreach (var s in MissionRun.RandomStarts(seed, lanes))
                {
                    string name = $"{s.Name}-s{seed}";
                    if (expected == null || expected.Contains((m, name))) work.Add((m, s with { Name = name }, seed));
                }
        }
        var results = new RunResult[work.Count];
        var clock = Stopwatch.StartNew();
        var quiet = Console.Out;
        Console.SetOut(TextWriter.Null);
        int done = 0;
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (m, s, seed) = work[i];
            RunResult r;
            try { r = MissionRun.Play(m, s, seed, help, trace ? Trace : null); }
            catch (Exception ex)
            {
                r = new RunResult(m, s.Name, seed, false, 0, 0, 0, 0, 0, false, "crash: " + ex.GetType().Name + ": " + ex.Message);
            }
            results[i] = r;
            int n = Interlocked.Increment(ref done);
            lock (quiet) quiet.WriteLine($"[{n}/{work.Count}] mission {r.Mission} from {r.Start}: {r.Ending}" +
                (r.Won ? $" {r.Stars}*" : "") + $" in {r.SecondsUsed}/{r.Countdown} s, stuck {r.StuckEvents}, resets {r.Resets}");
        });
        Console.SetOut(quiet);
        string table = Table(results, clock.Elapsed);
        Console.WriteLine(table);
        if (report != null) File.WriteAllText(report, table);
        if (writeWins != null)
            File.WriteAllLines(writeWins, results.Where(r => r.Won).Select(r => $"{r.Mission} {r.Start}"));
        int failed = results.Count(r => !r.Won);
        if (expected != null)
        {
            Console.WriteLine($"guided: {results.Length - failed} passed, {failed} failed");
            return failed == 0 ? 0 : 1;
        }
        return 0;
    }

    /// <summary>Frames between trace lines (PENNAROC_TRACE_EVERY, 30 unless given).</summary>
    private static readonly int TraceEvery =
        int.TryParse(Environment.GetEnvironmentVariable("PENNAROC_TRACE_EVERY"), out int n) && n > 0 ? n : 30;

    /// <summary>Every half second of one run: where the truck is, how fast, what the driver holds.</summary>
    private static void Trace(Pennaroc.Engine.GameEngine engine, Pennaroc.Game.Gameplay.GameManager gm, GuidedDriver driver)
    {
        if (engine.Time.FrameCount % TraceEvery != 0) return;
        var p = gm.Player.Transform.Position;
        var marker = engine.Find("GoalMarker");
        var goal = marker?.Transform.Position ?? default;
        var input = engine.Input;
        string keys = string.Concat(new[] { "A", "B", "L", "R", "H" }.Zip(new[] { 0, 1, 2, 3, 4 },
            (k, a) => input.IsDown(a) ? k : "."));
        float d = System.Numerics.Vector2.Distance(new(p.X, p.Z), new(goal.X, goal.Z));
        // A chase's car: where it is, how fast, how far along its path.
        var car = engine.Find("opponent")?.GetComponent<Pennaroc.Game.Platform.PathMovement.PathMover>();
        string chase = car == null || !car.GameObject.ActiveInHierarchy ? "" : string.Format(CultureInfo.InvariantCulture,
            " car=({0,7:0.0},{1,7:0.0}) v={2:0.0} along={3:0}{4}", car.Transform.Position.X, car.Transform.Position.Z,
            car.CurrentSpeed, car.Travelled, car.Enabled ? "" : " waiting");
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "t={0,6:0.0} truck=({1,7:0.0},{2,7:0.0}) goal=({3,7:0.0},{4,7:0.0}) d={5,6:0} keys={6} stuck={7} {8}{9}",
            engine.Time.Time, p.X, p.Z, goal.X, goal.Z, d, keys, driver.StuckEvents, driver.Why, chase)
            + (gm.PlayerController is { } pc ? string.Format(CultureInfo.InvariantCulture, " truck-in=({0:0.00},{1:0.00})",
                pc.LastInput.Throttle, pc.LastInput.Steer) : ""));
    }

    private static List<int> Ranges(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            int a = int.Parse(ends[0], CultureInfo.InvariantCulture);
            int b = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : a;
            if (a < 1 || b > 41 || a > b) throw new ArgumentException($"missions '{part}' are not within 1-41");
            for (int m = a; m <= b; m++) list.Add(m);
        }
        return list;
    }

    private static string Table(RunResult[] results, TimeSpan took)
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.AppendLine("| mission | station | random lanes won | time used / countdown (s, wins) | stuck events | resets | left stuck "
            + "| not won |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var g in results.GroupBy(r => r.Mission).OrderBy(g => g.Key))
        {
            var st = g.FirstOrDefault(r => r.Start == "station");
            var lanes = g.Where(r => r.Start != "station").ToList();
            var wins = g.Where(r => r.Won).ToList();
            // The countdown includes what a start far from the station added to it.
            string timeUsed = wins.Count == 0 ? "-"
                : string.Format(c, "{0:0} / {1:0}", wins.Average(r => r.SecondsUsed), wins.Average(r => r.Countdown));
            string lost = string.Join(", ", g.Where(r => !r.Won).Select(r => $"{r.Start}: {r.Ending}"));
            sb.AppendLine(string.Format(c, "| {0} | {1} | {2}/{3} | {4} | {5} | {6} | {7} | {8} |", g.Key,
                st == null ? "-" : st.Won ? $"won {st.Stars}*" : "LOST", lanes.Count(r => r.Won), lanes.Count, timeUsed,
                g.Sum(r => r.StuckEvents), g.Sum(r => r.Resets), g.Count(r => r.StuckAtEnd), lost));
        }
        var stations = results.Where(r => r.Start == "station").ToList();
        var randoms = results.Where(r => r.Start != "station").ToList();
        sb.AppendLine();
        sb.AppendLine(string.Format(c, "From the station: {0}/{1} won ({2:0.0} %). From random lanes: {3}/{4} won ({5:0.0} %). " +
            "Stuck events {6}, resets {7}, runs left stuck {8}. {9} runs in {10:0} s.",
            stations.Count(r => r.Won), stations.Count, Percent(stations), randoms.Count(r => r.Won), randoms.Count, Percent(randoms),
            results.Sum(r => r.StuckEvents), results.Sum(r => r.Resets), results.Count(r => r.StuckAtEnd), results.Length,
            took.TotalSeconds));
        return sb.ToString();
    }

    private static double Percent(List<RunResult> runs) => runs.Count == 0 ? 100 : 100.0 * runs.Count(r => r.Won) / runs.Count;
}
