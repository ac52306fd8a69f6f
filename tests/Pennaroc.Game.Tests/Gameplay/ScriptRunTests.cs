/*
 * Plays stored script files from the scripts folder through the game, starting at the splash
 * scene. ScriptRunner.Parse turns the text into steps, and the runner acts before each engine step
 * until it finishes, fails, the game asks to quit or the frame limit is reached. Each test then
 * checks that the quit came and that no errors were logged.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Scenes;

namespace Pennaroc.Game.Tests.Gameplay;

public class ScriptRunTests
{
    /// <summary>
    /// The compiler fills in this source file's path. Three levels up from its Gameplay folder is
    /// the repository root, so the tests don't depend on the working directory.
    /// </summary>
    private static string Repo([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    internal static ScriptRunner RunScript(GameHarness game, string file, int maxSeconds)
    {
        var steps = ScriptRunner.Parse(File.ReadAllText(Path.Combine(Repo(), "scripts", file)), GameInput.Catalog, file);
        var runner = new ScriptRunner(game.Engine, steps);
        // The limit counts 60 frames to a second, so 60 seconds allow 3600 frames. Running out of
        // frames is not reported as a failure, which is why callers also check QuitRequested.
        for (int frame = 0; frame < 60 * maxSeconds && !runner.Finished && !runner.Failed && !game.Engine.QuitRequested; frame++)
        {
            runner.BeforeFrame();
            game.Engine.Step();
        }
        return runner;
    }

    [Fact]
    public void Scripted_run_through_the_garage_drives_the_truck_that_2000_coins_opened()
    {
        using var game = new GameHarness(GameApp.SplashScene);
        var runner = RunScript(game, "garage-truck.txt", 60);
        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.True(game.Engine.QuitRequested);
        Assert.Equal("FireTruck1", game.Gm.Player.Name);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void Scripted_run_from_play_through_an_accepted_call_to_its_timeout_logs_no_error()
    {
        using var game = new GameHarness(GameApp.SplashScene);
        var steps = ScriptRunner.Parse(File.ReadAllText(Path.Combine(Repo(), "scripts", "mission-timeout.txt")), GameInput.Catalog, "mission-timeout.txt");
        var runner = new ScriptRunner(game.Engine, steps);
        for (int frame = 0; frame < 60 * 600 && !runner.Finished && !runner.Failed && !game.Engine.QuitRequested; frame++)
        {
            runner.BeforeFrame();
            game.Engine.Step();
        }
        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.True(game.Engine.QuitRequested);
        Assert.Empty(game.Errors());
        // The name is tested first, so the parameter is read only from MissionFailed events.
        Assert.Contains(game.Analytics.Recent, e => e.Name == "MissionFailed" && e.Parameters[0].Value == "TimeEnd");
    }
}
