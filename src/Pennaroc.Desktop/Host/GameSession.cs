using Pennaroc.Engine;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// One run of the game: data folder, log, settings, services and the booted engine, plus the script if one
/// drives the run. Shared by the windowed and the headless loop.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const int ScriptedSeed = 12345;
    public const string LogFileName = "pennaroc.log";
    /// <summary>The log of the run before this one, kept so a crash can still be reported after a restart.</summary>
    public const string PreviousLogFileName = "pennaroc.previous.log";
    /// <summary>A script is lines typed by a person; a file beyond this (or a pipe, a device) is refused.</summary>
    public const long MaxScriptBytes = 4 * 1024 * 1024;

    private readonly IDisposable? _web;
    private InstanceLock? _folderLock;

    private GameSession(GameDescription game, Log log, SettingsStore settings, GameEngine engine, string dataFolder, int seed,
        IDisposable? web, IReadOnlyList<ScriptStep>? steps)
    {
        Game = game;
        Log = log;
        Settings = settings;
        Engine = engine;
        DataFolder = dataFolder;
        Seed = seed;
        _web = web;
        Steps = steps;
    }

    /// <summary>The game this session runs.</summary>
    public GameDescription Game { get; }
    public Log Log { get; }
    public SettingsStore Settings { get; }
    public GameEngine Engine { get; }
    public string DataFolder { get; }
    public int Seed { get; }
    /// <summary>The parsed --script, or null.</summary>
    public IReadOnlyList<ScriptStep>? Steps { get; }
    /// <summary>Started with --read-only: the data folder is read, never written (no log file either).</summary>
    public bool ReadOnly { get; private init; }

    /// <summary>Reads and checks the script file; a missing file or a bad line is a usage error.</summary>
    public static IReadOnlyList<ScriptStep>? LoadScript(string? path, InputCatalog actions)
    {
        if (path == null) return null;
        string text;
        try
        {
            text = LocalFile.ReadAllText(path, MaxScriptBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot read the script {path}: {ex.Message}");
        }
        try
        {
            return ScriptRunner.Parse(text, actions, Path.GetFileName(path));
        }
        catch (ScriptParseException ex)
        {
            throw new UsageException(ex.Message);
        }
    }

    /// <summary>The gallery's views as script steps, writing into a folder made for them.</summary>
    private static IReadOnlyList<ScriptStep> GalleryScript(GameDescription game, string folder)
    {
        if (game.Gallery == null) throw new UsageException("--screenshots: this game has no gallery of views");
        string full;
        try
        {
            full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--screenshots: cannot use the folder {folder}: {ex.Message}");
        }
        if (full.Any(char.IsWhiteSpace)) throw new UsageException($"--screenshots: the folder '{full}' may not contain spaces");
        try
        {
            return ScriptRunner.Parse(game.Gallery(full), game.Input, "gallery");
        }
        catch (ScriptParseException ex)
        {
            throw new UsageException(ex.Message);
        }
    }

    public static GameSession Open(GameDescription game, HostOptions options, IRealClock clock,
        IReadOnlyDictionary<string, string?> environment)
    {
        var steps = options.ScreenshotsDir != null ? GalleryScript(game, options.ScreenshotsDir)
            : LoadScript(options.ScriptPath, game.Input);
        string folder;
        try
        {
            folder = Host.DataFolder.Resolve(options.DataDir, game.DataFolderName, environment);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException
            or NotSupportedException)
        {
            throw new UsageException($"cannot use the data folder: {ex.Message}");
        }
        // The lock comes before the log: opening the log empties it, and it may be another game's.
        InstanceLock? folderLock = null;
        string? lockProblem = null;
        if (!options.ReadOnly && InstanceLock.TryTake(folder, out folderLock, out lockProblem) == InstanceLock.Outcome.InUse)
            throw new FolderInUseException($"the data folder {folder} is in use by another {game.Title} (it holds " +
                $"{InstanceLock.FileName}); " +
                "close that one first, or start with --read-only to play without saving");
        string? previousProblem = options.ReadOnly ? null : KeepPreviousLog(folder);
        var log = new Log(options.ReadOnly ? null : Path.Combine(folder, LogFileName), echoToConsole: true, echoInfo: options.Verbose);
        var calendar = new SystemCalendarClock();
        var now = calendar.LocalNow;
        log.Info(BuildInfo.Header(game.Title, now, TimeZoneInfo.Local.GetUtcOffset(now)));
        if (previousProblem != null) log.Error(previousProblem);
        if (lockProblem != null)
            log.Error($"cannot lock the data folder {folder}: {lockProblem}; a second game on it would not be stopped");
        SettingsStore settings;
        try
        {
            string file = Path.Combine(folder, SettingsStore.DefaultFileName);
            settings = options.ReadOnly ? SettingsStore.OpenReadOnly(file, log) : SettingsStore.Open(file, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Dispose();
            folderLock?.Dispose();
            throw new UsageException($"cannot use the data folder {folder}: {ex.Message}");
        }
        if (options.ReadOnly) log.Info($"read-only: progress is read from {folder} but nothing is written there");
        bool repeatable = options.Headless || steps != null || options.BenchSeconds != null;
        int seed = options.Seed ?? (repeatable ? ScriptedSeed : (int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF));
        HttpWebClient? web = options.Headless ? null : new HttpWebClient();
        var services = new EngineServices
        {
            Settings = settings,
            Log = log,
            RealClock = clock,
            Calendar = calendar,
            RandomSeed = seed,
            Device = new DesktopDeviceInfo(settings, options.Quality),
            Links = options.Headless ? new RecordingLinkOpener() : new SystemLinkOpener(log),
            // Scripted and headless runs keep their notifications to themselves.
            Notifier = repeatable ? new RecordingNotifier() : new NotifySendNotifier(log, game.Title),
            Web = web != null ? web : new OfflineWebClient(),
            // The game's own files (analytics, banner cache) go to a scratch folder when the real one is not ours.
            DataFolder = options.ReadOnly ? Directory.CreateTempSubdirectory("pennaroc-read-only-").FullName : folder,
            Input = game.Input,
            Flags = options.GameFlags,
            CacheFolder = Host.CacheFolder.Resolve(options.CacheDir, options.ReadOnly ? null : options.DataDir, game.DataFolderName,
                environment),
            Options = options.GameOptions,
            Environment = environment,
        };
        log.Info($"{game.Title}: {(options.Headless ? "headless" : $"window {options.WindowWidth}x{options.WindowHeight}")}, seed " +
            $"{seed}, data folder {folder}");
        GameEngine engine;
        try
        {
            engine = game.Boot(services);
            if (options.ScreenshotsDir != null) game.StartGallery(engine);
        }
        catch
        {
            settings.Dispose();
            log.Dispose();
            web?.Dispose();
            folderLock?.Dispose();
            throw;
        }
        return new GameSession(game, log, settings, engine, folder, seed, web,
            steps)
        { _folderLock = folderLock, ReadOnly = options.ReadOnly };
    }

    /// <summary>
    /// Renames the last run's log to <see cref="PreviousLogFileName"/>, replacing the one before it. A rename moves
    /// whatever stands at the name (a link itself, never what it points to). Null when done or nothing to keep;
    /// else why not, for the new log.
    /// </summary>
    internal static string? KeepPreviousLog(string folder)
    {
        string current = Path.Combine(folder, LogFileName);
        var info = new FileInfo(current);
        if (!info.Exists && info.LinkTarget == null) return null;
        string previous = Path.Combine(folder, PreviousLogFileName);
        try
        {
            File.Move(current, previous, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // On Windows a previous log held open elsewhere cannot be replaced. The last run's log is still kept,
            // under a numbered name, rather than emptied by the new one.
            for (int n = 2; n < 100; n++)
            {
                string aside = Path.Combine(folder, $"pennaroc.previous-{n}.log");
                if (File.Exists(aside) || Directory.Exists(aside)) continue;
                try
                {
                    File.Move(current, aside, overwrite: false);
                    return $"could not keep the last run's log as {PreviousLogFileName} ({ex.Message}); it is {Path.GetFileName(aside)} " +
                        "instead";
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    return $"could not keep the last run's log ({ex.Message}; {again.Message}); this run's log replaces it";
                }
            }
            return $"could not keep the last run's log as {PreviousLogFileName}: {ex.Message}";
        }
    }

    /// <summary>
    /// The runner for --script, else for a benchmark the game's route for the scenario (if it has one), else none.
    /// </summary>
    /// <param name="benchScenario">The scenario to play when this is a benchmark run, else null.</param>
    public ScriptRunner? CreateRunner(IScriptHost? host, string? benchScenario)
    {
        if (Steps != null) return new ScriptRunner(Engine, Steps, host);
        if (benchScenario == null) return null;
        var route = Game.StartBench(Engine, benchScenario);
        if (string.IsNullOrWhiteSpace(route)) return null;
        try
        {
            return new ScriptRunner(Engine, ScriptRunner.Parse(route, Game.Input, "bench route"), host);
        }
        catch (ScriptParseException ex)
        {
            throw new UsageException(ex.Message);
        }
    }

    public void Dispose()
    {
        Game.Shutdown(Engine);
        Settings.Dispose();
        Log.Dispose();
        _web?.Dispose();
        // Last: the folder is free once everything is written.
        _folderLock?.Dispose();
        if (ReadOnly)
        {
            try { Directory.Delete(Engine.DataFolder, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
