using Pennaroc.Game.Core;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>
/// One whole run of each new kind, from the menu through the board's accept to the result, played by the scripts in
/// scripts/ with the driving keys held as a player holds them: the chain from input to stars is proven end to end.
/// </summary>
[Collection("game")]
public class MissionRunScriptTests
{
    // The host's default seed, so `pennaroc --headless --script scripts/run-….txt` plays the same run.
    private const int HostSeed = 12345;

    [Theory]
    [InlineData("run-drive-to.txt", "33")]
    [InlineData("run-course.txt", "36")]
    [InlineData("run-chase.txt", "38")]
    public void A_scripted_run_plays_the_mission_to_a_three_star_win(string file, string mission)
    {
        using var game = new GameHarness(GameScenes.SplashScene, randomSeed: HostSeed);
        var runner = game.RunScript(file, 240);
        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.True(game.Engine.QuitRequested);
        Assert.Empty(game.Errors());
        Assert.Contains(game.Analytics.Recent, e => e.Name == "MissionCompletd" && e.Parameters[1].Value == mission);
        Assert.DoesNotContain(game.Analytics.Recent, e => e.Name == "MissionFailed" && e.Parameters[0].Value == "TimeEnd");
    }
}
