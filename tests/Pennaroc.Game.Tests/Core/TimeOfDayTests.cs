/*
 * Checks which daylight each mission number gets, and that accepting a mission puts that light on
 * the scene and its cameras. The first test reads the tables alone; the second runs the game
 * harness.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Core;

[Collection("game")]
public class TimeOfDayTests
{
    [Fact]
    public void Missions_take_the_times_of_day_in_turn_and_the_first_is_at_noon()
    {
        // Four times of day take turns, so mission 5 is at noon again.
        Assert.Equal(
            [TimeOfDay.Noon, TimeOfDay.Dusk, TimeOfDay.Night, TimeOfDay.Morning, TimeOfDay.Noon],
            Enumerable.Range(1, 5).Select(n => Daylights.ForMission(n).Time));
        // Noon is the light a town is built with, so free roam and the first mission look alike.
        var built = new SceneLighting();
        Assert.Equal(built.SunColor, Daylights.Noon.Sun);
        Assert.Equal(built.SunDirection, Daylights.Noon.SunDirection);
        Assert.Equal(new Camera().Background, Daylights.Noon.Sky);
    }

    [Fact]
    public void Taking_a_night_mission_darkens_the_town_and_its_sky()
    {
        using var game = new GameHarness();
        game.Seconds(2.1);
        game.AcceptMission(3);
        var light = game.Engine.FindObjectOfType<SceneLighting>()!;
        Assert.Equal(1f, light.Night);
        Assert.Equal(Daylights.ForMission(3).Ambient, light.Ambient);
        // Only cameras with a real fog range are checked. NotEmpty comes first because Assert.All
        // passes on an empty list.
        var view = game.Engine.FindObjectsOfType<Camera>(includeInactive: true).Where(c => c.FogEnd > c.FogStart).ToList();
        Assert.NotEmpty(view);
        Assert.All(view, c => Assert.Equal(Daylights.ForMission(3).Sky, c.Background));
        Assert.Empty(game.Errors());
    }
}
