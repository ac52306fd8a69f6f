using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Tests.Gameplay;

// Alone: other tests allocating at the same time set off collections that spoil the count.
[Collection("game")]
public class FrameAllocationTests
{
    [Fact]
    public void Driving_through_traffic_allocates_nothing_per_frame()
    {
        using var game = new GameHarness();
        game.Seconds(3);
        game.Engine.Input.SetAxis(GameAxis.Throttle, 0.6f);
        game.Frames(120); // warm every path once
        Assert.Equal(0, Allocations.InQuietWindow(() => game.Frames(600)) / 600);
    }

    [Fact]
    public void Onlookers_walking_at_a_fire_allocate_nothing_per_frame()
    {
        using var game = new GameHarness();
        game.InTown();
        // The site shown and its onlookers walking, with no mission running (its countdown text is not this test's).
        var site = game.Gm.mission_environment[0]!;
        site.SetActive(true);
        for (int child = 4; child <= 5; child++)
        {
            var figure = site.Transform.GetChild(child).GameObject;
            figure.GetComponent<Pennaroc.Game.Missions.Waypoints>()!.Enabled = true;
            figure.GetComponent<Pennaroc.Game.Missions.WalkAnimator>()!.Enabled = true;
        }
        game.Frames(120);
        Assert.True(site.Transform.GetChild(4).GameObject.GetComponent<Pennaroc.Game.Missions.WalkAnimator>()!.Amount > 0.5f,
            "the onlooker is not walking");
        Assert.Equal(0, Allocations.InQuietWindow(() => game.Frames(600)));
    }

    [Fact]
    public void The_menu_allocates_nothing_per_frame_once_the_town_is_built_behind_it()
    {
        using var game = new GameHarness(GameScenes.MainMenuScene);
        // Its first seconds build the town ahead, for the play button.
        game.Seconds(3);
        Assert.True(game.Engine.Scenes.StagedCount > 0, "the town was not built ahead");
        Assert.Equal(0, Allocations.InQuietWindow(() => game.Seconds(2)));
    }

    [Fact]
    public void A_mission_countdown_ticking_on_the_hud_allocates_nothing()
    {
        using var game = new GameHarness();
        game.InTown();
        game.AcceptMission(1);
        game.Seconds(3);
        var label = game.Gm.Timer_text_obj!.Transform.GetChild(0).GameObject.GetComponent<UiText>()!;
        string shown = label.Text;
        // Each window holds at least two of its once-a-second ticks.
        Assert.Equal(0, Allocations.InQuietWindow(() => game.Seconds(2.5)));
        Assert.NotEqual(shown, label.Text);
    }
}
