/*
 * Checks which resident memory pages of mapped libraries may be dropped, and when a drop is due.
 * The choosing tests feed text in the format of /proc/self/smaps to LibraryPageTrim.Droppable; its
 * picks then go to StillMapped with a later maps listing, which keeps the ranges that are still
 * mapped as they were. One test runs the real Trim on the test process. The TrimSchedule tests use
 * no clock: they pass a running count of scene loads and a time in seconds to Due and check the
 * kind it returns.
 */
using Pennaroc.Desktop.Host;
using Pennaroc.Desktop.Loop;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class LibraryPageTrimTests
{
    /// <summary>
    /// Each mapping differs from a droppable one in some respect or stands for a droppable kind.
    /// The second LLVM block, for instance, is read-only, but its 8292 kB resident are all
    /// anonymous, so the pages no longer match the file. libX11 has the right permissions and path
    /// but nothing resident. The raw string strips the indentation, so lines start at column zero
    /// as in the real listing.
    /// </summary>
    private const string Smaps = """
        7f097ce00000-7f098357c000 r-xp 00000000 fe:00 331793                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Size:             108016 kB
        Rss:               46908 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me sd
        7f098357d000-7f0983d9b000 r--p 0677c000 fe:00 331793                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:                8292 kB
        Anonymous:          8292 kB
        7f0983d9b000-7f0983de1000 rw-p 06f9a000 fe:00 331793                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:                  64 kB
        Anonymous:            52 kB
        7f1597270000-7f1597dbc000 r-xp 00000000 fe:00 350922                     /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll
        Rss:                7344 kB
        Anonymous:             0 kB
        7f1597dbc000-7f1597ebc000 r--p 00b4c000 fe:00 350922                     /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll
        Rss:                 512 kB
        Anonymous:             0 kB
        7f1600000000-7f1600500000 r--s 014ad000 fe:00 77                         /opt/pennaroc/pennaroc
        Rss:                3116 kB
        Anonymous:             0 kB
        7f1700000000-7f1700001000 r--s 00000000 00:05 9                          /SYSV00000000 (deleted)
        Rss:                   4 kB
        Anonymous:             0 kB
        7f2000000000-7f2000100000 r-xs 00000000 00:01 12                         /memfd:doublemapper (deleted)
        Rss:                1024 kB
        Anonymous:             0 kB
        55d000000000-55d004000000 rw-p 00000000 00:00 0                          [heap]
        Rss:               66284 kB
        Anonymous:         66284 kB
        7f3000000000-7f3000010000 r--p 00000000 fe:00 44                         /usr/lib/x86_64-linux-gnu/libX11.so.6.4.0
        Rss:                   0 kB
        Anonymous:             0 kB
        7f3100000000-7f3100020000 r--p 00000000 fe:00 45                         /usr/lib/x86_64-linux-gnu/libXext.so.6.4.0
        Rss:                  84 kB
        Anonymous:             0 kB
        7f3200000000-7f3200020000 r-xp 00000000 fe:00 46                         /tmp/libold.so (deleted)
        Rss:                  16 kB
        Anonymous:             0 kB
        7f3300000000-7f3300001000 r-xp 00000000 00:00 0
        Rss:                   4 kB
        Anonymous:             0 kB
        """;

    [Fact]
    public void Only_unchanged_read_only_code_and_library_pages_are_picked()
    {
        // A pick carries more than its addresses, so only the ranges are compared. The comparison
        // is ordered: picks must come in the order of the listing.
        var picked = LibraryPageTrim.Droppable(new StringReader(Smaps)).ConvertAll(p => p.Range);
        // The shader compiler's code, a managed image's code, a read-only part of another library and a shared
        // read-only view of a file. Not relocated or writable data, a managed image's other parts, shared memory,
        // the heap, empty or deleted files, nameless code.
        Assert.Equal(
            [new LibraryPageTrim.Range(0x7f097ce00000, 0x7f098357c000), new LibraryPageTrim.Range(0x7f1597270000, 0x7f1597dbc000),
                new LibraryPageTrim.Range(0x7f1600000000, 0x7f1600500000), new LibraryPageTrim.Range(0x7f3100000000, 0x7f3100020000)],
            picked);
    }

    [Fact]
    public void A_mapping_without_an_anonymous_count_is_kept()
    {
        // Older kernels or a cut-off read: not knowing is not "nothing changed".
        const string cut = "7f097ce00000-7f098357c000 r-xp 00000000 fe:00 331793  /usr/lib/libLLVM-15.so.1\nRss: 46908 kB\n";
        // Permissions and resident size equal those of the first mapping in Smaps, which is
        // picked, so the missing Anonymous line is what rules this one out. The text ends inside
        // the mapping, so the end of input must not count as approval either.
        Assert.Empty(LibraryPageTrim.Droppable(new StringReader(cut)));
    }

    [Fact]
    public void A_mapping_that_changed_since_smaps_was_read_is_left_alone()
    {
        // This gives the four ranges of the first test; the listing below then disagrees with two
        // of them.
        var picks = LibraryPageTrim.Droppable(new StringReader(Smaps));
        // Meanwhile a library was opened over the first, and the second one's protection changed.
        const string maps = """
            7f097ce00000-7f097d000000 r-xp 00000000 fe:00 331793                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
            7f1597270000-7f1597dbc000 rwxp 00000000 fe:00 350922                     /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll
            7f1600000000-7f1600500000 r--s 014ad000 fe:00 77                         /opt/pennaroc/pennaroc
            7f3100000000-7f3100020000 r--p 00000000 fe:00 45                         /usr/lib/x86_64-linux-gnu/libXext.so.6.4.0
            """;
        // The first range keeps its start but now ends at 7f097d000000 instead of 7f098357c000,
        // and the second keeps both ends but is rwxp instead of r-xp. Matching by start address,
        // or by range alone, would wrongly let one of them through.
        Assert.Equal([new LibraryPageTrim.Range(0x7f1600000000, 0x7f1600500000), new LibraryPageTrim.Range(0x7f3100000000, 0x7f3100020000)],
            LibraryPageTrim.StillMapped(picks, new StringReader(maps)));
    }

    [Fact]
    public void Trimming_this_process_drops_library_pages_and_it_carries_on()
    {
        // Other systems have no /proc/self/smaps, so there the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        using (var smaps = new StreamReader("/proc/self/smaps"))
        {
            var picks = LibraryPageTrim.Droppable(smaps);
            Assert.NotEmpty(picks);
            using var maps = new StreamReader("/proc/self/maps");
            // Picks from smaps are matched with a maps listing of the same live process, so this
            // fails if the two readers disagree about the line format.
            Assert.NotEmpty(LibraryPageTrim.StillMapped(picks, maps));
        }
        Assert.True(LibraryPageTrim.Trim() >= 0);
        // Code that ran before runs again from pages read back in.
        Assert.Equal("3.5", (7.0 / 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The second run meets a process whose pages were already dropped once and partly read
        // back.
        Assert.True(LibraryPageTrim.Trim() >= 0);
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
            // Time is computed from the frame number, not summed up, so rounding errors do not
            // build up over the 8000 frames (0 to 79.99 s).
            double now = frame / 100.0;
            // Due gets the total number of loads so far, not a flag; a changed total is what marks
            // a new load.
            if (frame == 5 || frame == 4000) loads++;
            var kind = schedule.Due(loads, now);
            if (kind != TrimSchedule.Kind.None) due.Add((Math.Round(now, 2), kind));
        }
        const TrimSchedule.Kind load = TrimSchedule.Kind.AtLoad, later = TrimSchedule.Kind.Later;
        // Each load gives a trim at once, then one 3 s and one 30 s later: 0.05, 3.05 and 30.05,
        // then 40, 43 and 70. The second load falls after both later trims of the first, so
        // neither sequence cuts into the other.
        Assert.Equal([(0.05, load), (3.05, later), (30.05, later), (40, load), (43, later), (70, later)], due);
    }

    [Fact]
    public void A_load_before_the_later_trims_starts_them_again_and_none_come_without_one()
    {
        var schedule = new TrimSchedule();
        // With no load counted yet, the passing of time alone makes nothing due, even at 100 s.
        Assert.Equal(TrimSchedule.Kind.None, schedule.Due(0, 100));
        Assert.Equal(TrimSchedule.Kind.AtLoad, schedule.Due(1, 101));
        Assert.Equal(TrimSchedule.Kind.AtLoad, schedule.Due(2, 102));
        // The load at 101 s would have had its first later trim at 104 s. The load at 102 s moved
        // that to 105 s, so 104.5 s is still too early.
        Assert.Equal(TrimSchedule.Kind.None, schedule.Due(2, 104.5));
        Assert.Equal(TrimSchedule.Kind.Later, schedule.Due(2, 105));
        // The last comes on the first frame 30 s after the load, however late; then none until the next load.
        Assert.Equal(TrimSchedule.Kind.Later, schedule.Due(2, 200));
        // Both later trims of this load are used up, so an unchanged count gives nothing more.
        Assert.Equal(TrimSchedule.Kind.None, schedule.Due(2, 300));
    }
}
