/*
 * Checks that the benchmark entry point turns a scenario name into a route script that can play
 * the game unaided from the splash scene. The harness boots the game, the script runner plays the
 * route, and the engine is then searched for what the benchmark brought in.
 */
using Pennaroc.Game.App;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.Tests.Gameplay;

public class BenchRouteTests
{
    [Fact]
    public void The_drive_benchmark_brings_its_own_director_and_puts_the_truck_on_autopilot()
    {
        using var game = new GameHarness(GameScenes.SplashScene);
        string route = GameApp.Description.StartBench(game.Engine, "drive")!;
        // The 20 second cap means Finished also proves that the route ended by itself.
        var runner = Scripts.Run(game.Engine, route, GameInput.Catalog, 20, "bench route");
        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.True(runner.Finished);
        Assert.NotNull(game.Engine.Find("BenchDirector"));
        Assert.NotNull(game.Gm.GameObject.GetComponent<Autopilot>());
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void A_game_run_without_a_benchmark_has_no_director_and_unknown_scenarios_are_refused()
    {
        using var game = new GameHarness();
        Assert.Null(game.Engine.Find("BenchDirector", includeInactive: true));
        Assert.Throws<ArgumentException>(() => GameApp.Description.StartBench(game.Engine, "race"));
    }
}
