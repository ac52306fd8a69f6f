using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Scenes;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// One run of the game: data folder, log, settings, services and the booted engine, plus the script if one
/// drives the run. Shared by the windowed and the headless loop.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const int ScriptedSeed = 12345;
    public const string LogFileName = "pennaroc.log";

    private readonly IDisposable? _web;

    private GameSession(Log log, SettingsStore settings, GameEngine engine, string dataFolder, int seed, IDisposable? web, IReadOnlyList<ScriptStep>? steps)
    {
        Log = log;
        Settings = settings;
        Engine = engine;
        DataFolder = dataFolder;
        Seed = seed;
        _web = web;
        Steps = steps;
    }

    public Log Log { get; }
    public SettingsStore Settings { get; }
    public GameEngine Engine { get; }
    public string DataFolder { get; }
    public int Seed { get; }
    /// <summary>The parsed --script, or null.</summary>
    public IReadOnlyList<ScriptStep>? Steps { get; }

    /// <summary>Reads and checks the script file; a missing file or a bad line is a usage error.</summary>
    public static IReadOnlyList<ScriptStep>? LoadScript(string? path)
    {
        if (path == null) return null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot read the script {path}: {ex.Message}");
        }
        try
        {
            return ScriptRunner.Parse(text, Path.GetFileName(path));
        }
        catch (ScriptParseException ex)
        {
            throw new UsageException(ex.Message);
        }
    }

    /// <param name="boot">Builds the engine from the services; the game's own boot unless a tool brings another.</param>
    public static GameSession Open(HostOptions options, IRealClock clock, IReadOnlyDictionary<string, string?> environment,
        Func<EngineServices, GameEngine>? boot = null)
    {
        var steps = LoadScript(options.ScriptPath);
        string folder;
        try
        {
            folder = global::Pennaroc.Engine.Storage.DataFolder.Resolve(options.DataDir, environment);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot use the data folder: {ex.Message}");
        }
        var log = new Log(Path.Combine(folder, LogFileName), echoToConsole: true);
        SettingsStore settings;
        try
        {
            settings = SettingsStore.Open(Path.Combine(folder, SettingsStore.DefaultFileName), log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Dispose();
            throw new UsageException($"cannot use the data folder {folder}: {ex.Message}");
        }
        bool repeatable = options.Headless || steps != null || options.BenchSeconds != null;
        int seed = options.Seed ?? (repeatable ? ScriptedSeed : (int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF));
        HttpWebClient? web = options.Headless ? null : new HttpWebClient();
        var services = new EngineServices
        {
            Settings = settings,
            Log = log,
            RealClock = clock,
            Calendar = new SystemCalendarClock(),
            RandomSeed = seed,
            Device = new DesktopDeviceInfo(settings),
            Links = options.Headless ? new RecordingLinkOpener() : new SystemLinkOpener(log),
            Web = web != null ? web : new OfflineWebClient(),
            DataFolder = folder,
        };
        log.Info($"{GameApp.Title}: {(options.Headless ? "headless" : $"window {options.WindowWidth}x{options.WindowHeight}")}, seed {seed}, data folder {folder}");
        GameEngine engine;
        try
        {
            engine = (boot ?? GameApp.Boot)(services);
        }
        catch
        {
            settings.Dispose();
            log.Dispose();
            web?.Dispose();
            throw;
        }
        return new GameSession(log, settings, engine, folder, seed, web, steps);
    }

    /// <summary>The runner for --script, else for a benchmark the game's route (if it has one), else none.</summary>
    public ScriptRunner? CreateRunner(IScriptHost? host, bool bench)
    {
        if (Steps != null) return new ScriptRunner(Engine, Steps, host);
        if (!bench) return null;
        var route = DesktopHooks.BenchRoute?.Invoke(Engine);
        if (string.IsNullOrWhiteSpace(route)) return null;
        try
        {
            return new ScriptRunner(Engine, ScriptRunner.Parse(route, "bench route"), host);
        }
        catch (ScriptParseException ex)
        {
            throw new UsageException(ex.Message);
        }
    }

    public void Dispose()
    {
        Pennaroc.Game.Scenes.GameApp.Shutdown(Engine);
        Settings.Dispose();
        Log.Dispose();
        _web?.Dispose();
    }
}
