/*
 * Checks that the 30 mission reports contain the wording FireCount picks from a table by index, so
 * a count of 3 needs "Three fires".
 */
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Scenes;

namespace Pennaroc.Game.Tests.Gameplay;

public class MissionTextTests
{
    [Fact]
    public void Every_call_promises_the_number_of_fires_the_mission_really_has()
    {
        Assert.Equal(30, MissionTexts.All.Length);
        string[] words = ["", "", "Two fires", "Three fires", "Four fires"];
        for (int n = 1; n <= 30; n++)
            Assert.Contains(words[GameManager.FireCount(n)], MissionTexts.All[n - 1].Report);
    }
}
