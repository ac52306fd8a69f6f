/*
 * Tests returning unused memory: that a trim leaves live data intact, and when trims fall due. The
 * schedule has no clock of its own; on each frame it is given the number of loads so far and the
 * current time, and answers with the kind of trim due.
 */
using Pennaroc.Desktop.Host;
using Pennaroc.Desktop.Loop;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class HeapTrimTests
{
    [Fact]
    public void Trimming_the_heap_loses_nothing_in_use()
    {
        NativeHeap.Configure();
        // 4 << 20 bytes is 4 MiB, filled with a known value so that any damage shows.
        var kept = new byte[4 << 20];
        kept.AsSpan().Fill(7);
        NativeHeap.Trim();
        Assert.All(kept, b => Assert.Equal(7, b));
    }

    [Fact]
    public void The_window_trims_on_each_loading_frame_and_twice_more_as_the_scene_settles()
    {
        var schedule = new TrimSchedule();
        var due = new List<(double, TrimSchedule.Kind)>();
        int loads = 0;
        // 100 frames a second; scenes load at 0.05 s and 40 s.
        for (int frame = 0; frame < 8000; frame++)
        {
            double now = frame / 100.0;
            if (frame == 5 || frame == 4000) loads++;
            var kind = schedule.Due(loads, now);
            if (kind != TrimSchedule.Kind.None) due.Add((Math.Round(now, 2), kind));
        }
        const TrimSchedule.Kind load = TrimSchedule.Kind.AtLoad, later = TrimSchedule.Kind.Later;
        // Each load gives three trims: at once, 3 seconds later and 30 seconds later.
        Assert.Equal([(0.05, load), (3.05, later), (30.05, later), (40, load), (43, later), (70, later)], due);
    }

    [Fact]
    public void A_load_before_the_later_trims_starts_them_again_and_none_come_without_one()
    {
        var schedule = new TrimSchedule();
        Assert.Equal(TrimSchedule.Kind.None, schedule.Due(0, 100));
        Assert.Equal(TrimSchedule.Kind.AtLoad, schedule.Due(1, 101));
        Assert.Equal(TrimSchedule.Kind.AtLoad, schedule.Due(2, 102));
        // 3.5 seconds after the first load but only 2.5 after the second: the newer load has
        // restarted the wait, which ends at 105.
        Assert.Equal(TrimSchedule.Kind.None, schedule.Due(2, 104.5));
        Assert.Equal(TrimSchedule.Kind.Later, schedule.Due(2, 105));
        // The last comes on the first frame 30 s after the load, however late; then none until the next load.
        Assert.Equal(TrimSchedule.Kind.Later, schedule.Due(2, 200));
        Assert.Equal(TrimSchedule.Kind.None, schedule.Due(2, 300));
    }
}
