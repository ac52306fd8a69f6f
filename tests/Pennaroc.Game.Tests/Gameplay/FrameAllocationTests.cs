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
}
