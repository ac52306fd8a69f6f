using Pennaroc.Engine;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// Places where the game plugs into the desktop host without the host knowing the game's insides. Set them
/// before the run starts (Program does).
/// </summary>
public static class DesktopHooks
{
    /// <summary>
    /// Script text that drives a --bench run when no --script is given (the same steps a script file holds),
    /// or null to let the game run untouched. Called once the engine has booted.
    /// </summary>
    public static Func<GameEngine, string?>? BenchRoute { get; set; } = PlaceholderBenchRoute;

    /// <summary>Whether the pointer should be captured for free looking right now (on foot); null: never captured.</summary>
    public static Func<GameEngine, bool>? PointerCapture { get; set; }

    /// <summary>Until the game brings a real route: past the splash, into the game, and idle there.</summary>
    public static string? PlaceholderBenchRoute(GameEngine engine) => "wait 3\nclick PlayButton\n";
}
