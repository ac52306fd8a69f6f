/*
 * Runs two scripts from the splash scene through the game harness; a run passes when the runner
 * reports no failure, the script has made the game ask to quit, and no error was logged.
 */
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Tests.Gameplay;

public class ScriptRunTests
{
    [Fact]
    public void Scripted_run_through_the_garage_drives_the_truck_that_2000_coins_opened()
    {
        using var game = new GameHarness(GameScenes.SplashScene);
        var runner = game.RunScript("garage-truck.txt", 60);
        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.True(game.Engine.QuitRequested);
        Assert.Equal("FireTruck1", game.Gm.Player.Name);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void Scripted_run_from_play_through_an_accepted_call_to_its_timeout_logs_no_error()
    {
        using var game = new GameHarness(GameScenes.SplashScene);
        var runner = game.RunScript("mission-timeout.txt", 600);
        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.True(game.Engine.QuitRequested);
        Assert.Empty(game.Errors());
        // The first parameter carries the reason for the loss, so a mission failed for another
        // cause does not satisfy this.
        Assert.Contains(game.Analytics.Recent, e => e.Name == "MissionFailed" && e.Parameters[0].Value == "TimeEnd");
    }
}
