namespace Pennaroc.Engine;

/// <summary>
/// Everything a host needs to know about the game it runs, handed over in one piece: the host calls the game only
/// through this.
/// </summary>
public sealed class GameDescription
{
    /// <summary>The window title and the first word of the log.</summary>
    public required string Title { get; init; }
    /// <summary>The folder name under the user's data folder ($XDG_DATA_HOME/NAME).</summary>
    public required string DataFolderName { get; init; }
    /// <summary>The game's input actions and axes; scripts and help texts name them.</summary>
    public required InputCatalog Input { get; init; }
    /// <summary>The default keys, pad buttons and analogue controls of the game's actions and axes.</summary>
    public ControlDefaults Controls { get; init; } = ControlDefaults.None;
    /// <summary>The game's window settings in a booted engine, or null when it keeps none.</summary>
    public Func<GameEngine, IWindowOptions?> WindowOptions { get; init; } = _ => null;
    /// <summary>Command-line options of the game's own; the host checks and passes them in <see cref="EngineServices.Options"/>.</summary>
    public IReadOnlyList<GameOption> Options { get; init; } = [];
    /// <summary>Builds the engine from the host's services and loads the first scene.</summary>
    public required Func<EngineServices, GameEngine> Boot { get; init; }
    /// <summary>Flushes what the game still holds, at exit.</summary>
    public Action<GameEngine> Shutdown { get; init; } = _ => { };
    /// <summary>Whether the pointer should be captured for free looking right now.</summary>
    public Func<GameEngine, bool> WantsPointerCapture { get; init; } = _ => false;
    /// <summary>The scenarios a benchmark can play, the first being the default.</summary>
    public IReadOnlyList<BenchScenario> BenchScenarios { get; init; } = [];
    /// <summary>
    /// Readies a booted engine for a benchmark scenario and returns the script that plays it (the same steps a
    /// script file holds), or null to let the game run untouched.
    /// </summary>
    public Func<GameEngine, string, string?> StartBench { get; init; } = (_, _) => null;
    /// <summary>
    /// The script that renders the game's fixed review pictures into a folder (--screenshots), or null when the game
    /// has none.
    /// </summary>
    public Func<string, string>? Gallery { get; init; }
    /// <summary>Readies a booted engine for the gallery's run (whatever only that run needs in its scenes).</summary>
    public Action<GameEngine> StartGallery { get; init; } = _ => { };
    /// <summary>The game's own command-line switches; the host lists them in its help and passes on those given.</summary>
    public IReadOnlyList<GameFlag> Flags { get; init; } = [];
}

/// <summary>A command-line switch of the game's own ("--ad-fail"), with a line for the help text.</summary>
public readonly record struct GameFlag(string Name, string About);

/// <summary>A set-up the frame benchmark can play, with a line for the help text.</summary>
public readonly record struct BenchScenario(string Name, string About);

/// <summary>
/// A command-line option of the game's own ("--feed-url URL"): <see cref="Check"/> returns what is wrong with a
/// value, or null when the game can use it.
/// </summary>
public sealed record GameOption(string Name, string Arg, string Help, Func<string, string?> Check);
