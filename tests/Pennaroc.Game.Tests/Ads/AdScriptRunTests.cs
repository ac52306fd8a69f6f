using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Ads;

/// <summary>The two ad runs kept in scripts/, played from the splash as the game plays them.</summary>
[Collection("game")]
public class AdScriptRunTests
{
    [Theory]
    [InlineData("garage-videos.txt", 120)]
    [InlineData("no-video.txt", 60)]
    public void Scripted_ad_run_passes_every_check(string file, int maxSeconds)
    {
        using var game = new GameHarness(GameScenes.SplashScene, device: new FixedDeviceInfo { NetworkReachable = true });
        var runner = game.RunScript(file, maxSeconds);
        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.True(game.Engine.QuitRequested, "the script did not reach its end");
        Assert.Empty(game.Errors());
    }
}
