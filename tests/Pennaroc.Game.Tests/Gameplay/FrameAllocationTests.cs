using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Tests.Gameplay;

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
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(600);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.Equal(0, perFrame);
    }
}
