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
        // A collection started by another test can count the rest of this thread's allocation buffer (up to a
        // few KB) as allocated: only a window without one is a measurement.
        long? perFrame = null;
        for (int attempt = 0; attempt < 5 && perFrame == null; attempt++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Frames(600);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) perFrame = bytes / 600;
        }
        Assert.Equal(0, perFrame);
    }
}
