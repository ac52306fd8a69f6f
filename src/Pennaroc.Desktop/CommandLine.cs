/*
 * Turns the program's arguments into an immutable HostOptions record and builds the --help text.
 * CommandLine.Parse starts from the record's defaults and swaps in a changed copy for each option
 * it accepts, asking the GameDescription about the flags, options and benchmark scenarios that
 * belong to the game. Input it refuses ends in a UsageException whose message is meant for the
 * player. Parse only records what was asked, --help and --version included; acting on it is the
 * caller's part. HelpText draws on the same Options table that Parse uses to word its
 * missing-value message.
 */
using System.Globalization;
using System.Text;
using Pennaroc.Desktop.Input;
using Pennaroc.Engine;

namespace Pennaroc.Desktop;

/// <summary>Process exit codes, as documented in --help.</summary>
public static class ExitCodes
{
    /// <summary>
    /// These numbers are written out again by hand in the last line of HelpText, so a change or a
    /// new code has to be made in both places.
    /// </summary>
    public const int Ok = 0;
    public const int ScriptFailed = 1;
    public const int Usage = 2;
    public const int NoDisplay = 3;
    public const int Crashed = 4;
    /// <summary>Another game is running on the same data folder.</summary>
    public const int FolderInUse = 5;
}

/// <summary>Another game holds the data folder; the message names it and the way out.</summary>
public sealed class FolderInUseException(string message) : Exception(message);

/// <summary>A command line or script the game cannot run; the message says what to fix.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>How this run was asked to go.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Parse sets this and reads on, so a bad argument elsewhere on the line still throws instead
    /// of giving the help.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>--version: print the title and version and exit.</summary>
    public bool Version { get; init; }
    /// <summary>--verbose: echo every log line to the terminal, not only the errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>
    /// May be combined with a script or a benchmark, but Parse refuses it together with
    /// ScreenshotsDir.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>
    /// Null when no script was asked for; Parse lets neither an empty nor a blank path through.
    /// </summary>
    public string? ScriptPath { get; init; }
    public string? DataDir { get; init; }
    public string? CacheDir { get; init; }
    /// <summary>The game's own options, checked by the game.</summary>
    public IReadOnlyDictionary<string, string> GameOptions { get; init; } = new Dictionary<string, string>();
    /// <summary>
    /// Null means no seed was given, which is different from a seed of 0; negative seeds are
    /// allowed.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// Null means no limit was asked for; a value set by Parse is 1 or more.
    /// </summary>
    public long? Frames { get; init; }
    /// <summary>
    /// Null means no benchmark was asked for; a value set by Parse is above 0 and at most 3600.
    /// </summary>
    public double? BenchSeconds { get; init; }
    /// <summary>The benchmark scenario asked for, or null for the game's first.</summary>
    public string? BenchScenario { get; init; }
    /// <summary>
    /// Parse replaces width and height together, within 320x240 to 16384x16384. These defaults are
    /// also what a run without --window carries, so WindowSizeGiven is needed to tell the two
    /// apart.
    /// </summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Play without writing the data folder (progress is read but not saved); works beside another game.</summary>
    public bool ReadOnly { get; init; }
    /// <summary>The game's own switches given (see <see cref="GameDescription.Flags"/>).</summary>
    public IReadOnlySet<string> GameFlags { get; init; } = new HashSet<string>();

    /// <summary>The scenario a benchmark plays: the one asked for, else the game's first (none if it has none).</summary>
    public string BenchScenarioFor(GameDescription game) =>
        BenchScenario ?? (game.BenchScenarios.Count > 0 ? game.BenchScenarios[0].Name : "");
    /// <summary>--window was given: it wins over the window size kept in the settings.</summary>
    public bool WindowSizeGiven { get; init; }
    /// <summary>--screenshots: the folder the look gallery is written to.</summary>
    public string? ScreenshotsDir { get; init; }
    /// <summary>--quality: the graphics level (1 low, 2 medium, 3 high) for this run only.</summary>
    public int? Quality { get; init; }
}

public static class CommandLine
{
    /// <summary>
    /// Feeds the help text and the missing-value message only: Parse does not look options up here,
    /// so a new option needs a row in this table and a case in its switch. A null arg marks an
    /// option without a value. HelpText fills in {folder} and {Folder}, which differ only in case.
    /// </summary>
    private static readonly (string name, string? arg, string help)[] Options =
    [
        ("--help", null, "show this text and exit"),
        ("--version", null, "print the game's version and exit"),
        ("--verbose", null, "show every log line in the terminal, not only errors (the log file always has them all)"),
        ("--headless", null,
            "run the game loop with no window, no sound and no network, fixed steps as fast as possible; ends at 'quit', at the end of " +
            "the script or after --frames"),
        ("--script", "FILE", "run the steps in FILE (see the steps below)"),
        ("--data-dir", "DIR",
            "keep settings.txt and pennaroc.log in DIR instead of $XDG_DATA_HOME/{folder} or ~/.local/share/{folder} (Windows: " +
            "%APPDATA%\\{Folder})"),
        ("--cache-dir", "DIR",
            "keep downloaded pictures in DIR instead of $XDG_CACHE_HOME/{folder} or ~/.cache/{folder} (Windows: " +
            "%LOCALAPPDATA%\\{Folder}\\cache; DIR/cache with --data-dir)"),
        ("--seed", "N",
            "seed the game's random numbers (default: 12345 when headless, scripted or benchmarking, else from the clock; the log names " +
            "it)"),
        ("--frames", "N", "stop after N simulation steps (60 a second)"),
        ("--bench", "SECONDS", "play for SECONDS of real time, then print frames, mean and p99 frame time, simulation and render ms/frame"),
        ("--bench-scenario", "NAME", "what the benchmark plays (the scenarios are listed below; the first is the default)"),
        ("--window", "WxH", "window size in pixels (default 1280x720; headless: the size the UI lays out for)"),
        ("--fullscreen", null, "start fullscreen (F11 or Alt+Enter toggles)"),
        ("--read-only", null, "read the saved progress but write nothing to the data folder (also beside a game already using it)"),
        ("--quality", "LEVEL",
            "graphics preset for this run: low, medium or high (default: the saved one, chosen from the machine's memory on the first " +
            "run)"),
        ("--screenshots", "DIR",
            "render the look gallery (each truck, the station, streets, the river, every mission site burning, the jet) as PNGs into " +
            "DIR, then exit"),
    ];

    /// <summary>
    /// Reads the arguments from left to right and throws UsageException at the first one it cannot
    /// take. When a single-value option is repeated, the last one wins, since each replaces the
    /// field in a new copy of the record.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args, GameDescription game)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string raw = args[i];
            string name = raw;
            string? inline = null;
            // Splits at the first '=' only, so "--data-dir=a=b" gives the name "--data-dir" and
            // the value "a=b". An index above 2 means at least one character follows the dashes;
            // "--=x" stays whole and is refused below as unknown.
            int eq = raw.IndexOf('=');
            if (raw.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = raw[..eq];
                inline = raw[(eq + 1)..];
            }
            // Gives the current option's value, from after its '=' or from the next argument. In
            // the second form it moves the loop's own i, so a case must call it just once or it
            // would swallow a further argument.
            string Value()
            {
                // Text after '=' is taken as it stands, even when empty or starting with dashes,
                // so "--script=--odd" works where "--script --odd" does not.
                if (inline != null) return inline;
                // A following "--name" is taken for the next option, so "--script --headless"
                // reports a missing value instead of opening a file called "--headless". A single
                // dash passes, which lets "--seed -5" work, and so does a bare "--".
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new UsageException($"{name} needs a value: {name} " +
                        $"{game.Options.FirstOrDefault(g => g.Name == name)?.Arg ?? Describe(name)}");
                return args[++i];
            }
            void NoValue()
            {
                // Tests for null, not for empty text, so "--headless=" is refused just like
                // "--headless=1".
                if (inline != null) throw new UsageException($"{name} takes no value");
            }
            switch (name)
            {
                case "--help": case "-h": case "-?": NoValue(); o = o with { Help = true }; break;
                case "--version": NoValue(); o = o with { Version = true }; break;
                case "--verbose": NoValue(); o = o with { Verbose = true }; break;
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--fullscreen": NoValue(); o = o with { Fullscreen = true }; break;
                case "--read-only": NoValue(); o = o with { ReadOnly = true }; break;
                case "--script": o = o with { ScriptPath = NonEmpty(name, Value()) }; break;
                case "--data-dir": o = o with { DataDir = NonEmpty(name, Value()) }; break;
                case "--cache-dir": o = o with { CacheDir = NonEmpty(name, Value()) }; break;
                case "--seed":
                    {
                        var v = Value();
                        // Parsed with the invariant culture so that the same command line means
                        // the same on every machine. The Integer style accepts a leading sign,
                        // which negative seeds need.
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                            throw new UsageException($"--seed: '{v}' is not a whole number from {int.MinValue} to {int.MaxValue}");
                        o = o with { Seed = seed };
                        break;
                    }
                case "--frames":
                    {
                        var v = Value();
                        // The None style takes digits only, so "+5", "-5" and "1,000" fail to
                        // parse; the second test then catches 0.
                        if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long frames) || frames < 1)
                            throw new UsageException($"--frames: '{v}' is not a whole number of 1 or more");
                        o = o with { Frames = frames };
                        break;
                    }
                case "--bench":
                    {
                        var v = Value();
                        // Written as !(s > 0) because a NaN fails every comparison: s <= 0 would
                        // let it through. Infinity is stopped by the upper limit. The Float style
                        // also takes forms such as "0.5" and "1e3".
                        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || s > 3600)
                            throw new UsageException($"--bench: '{v}' is not a number of seconds above 0 and at most 3600");
                        o = o with { BenchSeconds = s };
                        break;
                    }
                case "--bench-scenario":
                    {
                        var v = Value();
                        // The match is exact, case included. A game that lists no scenarios
                        // therefore refuses every name.
                        if (!game.BenchScenarios.Any(b => b.Name == v))
                            throw new UsageException($"--bench-scenario: '{v}' is not one of " +
                                $"{string.Join(", ", game.BenchScenarios.Select(b => b.Name))}");
                        o = o with { BenchScenario = v };
                        break;
                    }
                case "--quality":
                    {
                        var v = Value();
                        // 0 is no level but the mark for an unknown word, turned into an error on
                        // the next line. The words are matched in lower case only.
                        int level = v switch { "low" => 1, "medium" => 2, "high" => 3, _ => 0 };
                        if (level == 0) throw new UsageException($"--quality: '{v}' is not one of low, medium, high");
                        o = o with { Quality = level };
                        break;
                    }
                case "--screenshots":
                    {
                        var v = NonEmpty(name, Value());
                        // Script steps are split at spaces, so the gallery's paths may not hold any.
                        if (v.Any(char.IsWhiteSpace)) throw new UsageException($"--screenshots: the folder '{v}' may not contain spaces");
                        o = o with { ScreenshotsDir = v };
                        break;
                    }
                case "--window":
                    {
                        var (w, h) = ParseSize(Value());
                        // WindowSizeGiven is set even when the size equals the default, so an
                        // explicit "--window 1280x720" still wins over the saved size.
                        o = o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
                        break;
                    }
                default:
                    {
                        // The game's names are tried only after the cases above, so a flag or
                        // option that shares a built-in name is never reached here. Flags come
                        // before options for the same reason.
                        if (game.Flags.Any(f => f.Name == name))
                        {
                            NoValue();
                            // Copies the set before adding, because the record exposes it as
                            // read-only; flags given earlier are carried over, and giving one
                            // twice changes nothing.
                            o = o with { GameFlags = new HashSet<string>(o.GameFlags) { name } };
                            break;
                        }
                        var own = game.Options.FirstOrDefault(g => g.Name == name);
                        if (own != null)
                        {
                            var v = Value();
                            // The game judges its own value: null means accepted, and other text
                            // is the reason shown after the option's name.
                            var problem = own.Check(v);
                            if (problem != null) throw new UsageException($"{name}: {problem}");
                            o = o with { GameOptions = new Dictionary<string, string>(o.GameOptions) { [name] = v } };
                            break;
                        }
                        // Uses raw, not name, so the message shows the argument as typed,
                        // including any "=value".
                        if (raw.StartsWith('-')) throw new UsageException($"unknown option '{raw}' (try --help)");
                        throw new UsageException($"unexpected argument '{raw}' (options start with --; try --help)");
                    }
            }
        }
        // Checked after the loop so that the order of the options does not matter: "--headless
        // --screenshots out" and "--screenshots out --headless" are both refused.
        if (o.ScreenshotsDir != null && (o.Headless || o.ScriptPath != null || o.BenchSeconds != null))
            throw new UsageException("--screenshots draws its own views in a window: it goes with neither --headless, --script nor " +
                "--bench");
        return o;
    }

    /// <summary>
    /// Returns the value untouched, without trimming. It catches an empty inline value such as
    /// "--data-dir=", which Value hands on as it is.
    /// </summary>
    private static string NonEmpty(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new UsageException($"{name} needs a non-empty value");
        return value;
    }

    /// <summary>
    /// Finds the placeholder for a built-in option's value, such as FILE for --script, to finish
    /// the "needs a value" message.
    /// </summary>
    private static string Describe(string name)
    {
        foreach (var (n, arg, _) in Options) if (n == name) return arg ?? "";
        return "";
    }

    /// <summary>
    /// Takes two plain whole numbers joined by x, X or ×, with no spaces or signs. The limits are
    /// inclusive, so 320x240 passes and 319x240 is refused.
    /// </summary>
    public static (int width, int height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X', '×');
        // A number too large for an int fails here too, so "99999999999x720" is reported as not
        // being a size, while "20000x720" parses and is reported as outside the limits.
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            if (w < 320 || h < 240 || w > 16384 || h > 16384)
                throw new UsageException($"--window: {w}x{h} is outside 320x240 .. 16384x16384");
            return (w, h);
        }
        throw new UsageException($"--window: '{text}' is not a size like 1280x720");
    }

    public static string HelpText(GameDescription game)
    {
        var sb = new StringBuilder();
        sb.AppendLine(game.Title);
        sb.AppendLine();
        sb.AppendLine("usage: pennaroc [options]");
        sb.AppendLine();
        sb.AppendLine("options:");
        // The help column starts two spaces after the longest option, so no option runs into its text.
        var all = Options.Concat(game.Options.Select(g => (name: g.Name, arg: (string?)g.Arg, help: g.Help))).ToList();
        // Measures name, one space and placeholder, then adds the gap. "--bench-scenario NAME" is
        // 16 + 1 + 4 = 21 characters, so the column is 23 unless one of the game's options is
        // longer.
        int column = all.Max(o => o.name.Length + (o.arg != null ? o.arg.Length + 1 : 0)) + 2;
        foreach (var (name, arg, help) in all)
            sb.Append("  ").Append((name + (arg != null ? " " + arg : "")).PadRight(column))
                .AppendLine(help.Replace("{folder}", game.DataFolderName)
                .Replace("{Folder}", Host.FolderConvention.WindowsName(game.DataFolderName)));
        foreach (var flag in game.Flags) sb.Append("  ").Append(flag.Name.PadRight(column)).AppendLine(flag.About);
        sb.AppendLine();
        sb.AppendLine("script steps (one a line, '#' starts a comment):");
        // The step descriptions come from the script runner's own table, so a verb added there
        // shows up here without a change.
        foreach (var kv in ScriptRunner.Verbs) sb.Append("  ").AppendLine(kv.Value);
        sb.AppendLine();
        sb.AppendLine("actions (for press and hold):");
        AppendWrapped(sb, string.Join(", ", game.Input.Actions), "  ", 100);
        sb.AppendLine();
        sb.AppendLine("benchmark scenarios (for --bench-scenario; the first is the default):");
        foreach (var b in game.BenchScenarios) sb.Append("  ").Append(b.Name).Append(": ").AppendLine(b.About);
        sb.AppendLine();
        sb.AppendLine("controls:");
        foreach (var line in InputBindings.Describe(game.Controls, game.Input)) sb.Append("  ").AppendLine(line);
        sb.AppendLine("  F11 or Alt+Enter: fullscreen on/off; F3: frame-time overlay");
        sb.AppendLine();
        sb.AppendLine("exit codes: 0 done, 1 a script step failed, 2 bad option or script line, 3 no display, 4 the game crashed, 5 " +
            "another game is using the data folder");
        return sb.ToString();
    }

    /// <summary>
    /// Writes the words in lines of at most width characters, indent included, breaking only at
    /// spaces. A word too long for a line is not split but stands on a line of its own.
    /// </summary>
    private static void AppendWrapped(StringBuilder sb, string text, string indent, int width)
    {
        int col = 0;
        foreach (var word in text.Split(' '))
        {
            // The 1 counts the space that would go before the word. With width 100 and col 94, a
            // five-letter word fills the line exactly (94 + 5 + 1 = 100) and a six-letter one
            // starts a new line. Setting col to 0 makes the next test write the indent.
            if (col > 0 && col + word.Length + 1 > width) { sb.AppendLine(); col = 0; }
            if (col == 0) { sb.Append(indent); col = indent.Length; }
            else { sb.Append(' '); col++; }
            sb.Append(word);
            col += word.Length;
        }
        sb.AppendLine();
    }
}
