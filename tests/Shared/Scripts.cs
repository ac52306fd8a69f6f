using Pennaroc.Engine;

namespace Pennaroc.Testing;

/// <summary>Plays automation scripts on an engine the way the headless host does: the runner, then a step, each frame.</summary>
public static class Scripts
{
    /// <summary>The steps of a script file in the repository's scripts/ folder.</summary>
    public static IReadOnlyList<ScriptStep> Load(string file, InputCatalog input) =>
        ScriptRunner.Parse(File.ReadAllText(Path.Combine(Repo.Scripts, file)), input, file);

    /// <summary>
    /// Runs the steps until they finish, fail or quit the game, or the time runs out; returns the runner, whose
    /// Failed and FailureMessage tell how it went.
    /// </summary>
    public static ScriptRunner Run(GameEngine engine, IReadOnlyList<ScriptStep> steps, double maxSeconds, IScriptHost? host = null)
    {
        var runner = new ScriptRunner(engine, steps, host);
        int frames = (int)Math.Round(60 * maxSeconds);
        for (int frame = 0; frame < frames && !runner.Finished && !runner.Failed && !engine.QuitRequested; frame++)
        {
            runner.BeforeFrame();
            engine.Step();
        }
        return runner;
    }

    public static ScriptRunner Run(GameEngine engine, string text, InputCatalog input, double maxSeconds, string name = "script") =>
        Run(engine, ScriptRunner.Parse(text, input, name), maxSeconds);
}
