/*
 * Checks how Log behaves with awkward input: a full disk, a line repeated each frame, more text
 * than one file may hold, and a huge message. Log keeps entries in memory, read through Since and
 * Count, and also writes them to a file, and the tests compare the two. Files are read after the
 * log is disposed, so that pending lines and repeat counts have been written.
 */
using Pennaroc.Engine.Storage;
using Pennaroc.Engine.Tests.Storage;

namespace Pennaroc.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_full_disk_drops_file_lines_with_one_warning_and_throws_into_no_caller()
    {
        // /dev/full fails every write with "No space left on device", like a full data folder.
        using var log = new Log("/dev/full", echoToConsole: false);
        using var store = SettingsStore.Open(_dir.File("settings.txt"), log);
        for (int i = 0; i < 500; i++)
        {
            log.Info($"line {i}");
            store.SetInt("coins", i);
        }
        // The settings file lies in the temporary folder, so saving succeeds although the log it
        // reports to cannot write.
        Assert.True(store.Save()); // the store's own writer logs through the same log
        log.Flush();

        var warnings = log.Since(0).FindAll(l => l.Text.Contains("cannot write the log file", StringComparison.Ordinal));
        // 500 lines met the full disk, yet the failure is reported once.
        Assert.Single(warnings);
        Assert.Equal(LogLevel.Error, warnings[0].Level);
        Assert.Contains("No space left on device", warnings[0].Text);
        Assert.True(log.ContainsSince(0, "line 499")); // memory keeps everything for scripts and dumps
    }

    [Fact]
    public void A_line_repeated_every_frame_is_written_once_with_its_count()
    {
        string file = _dir.File("pennaroc.log");
        var engine = new GameEngine(new EngineServices { Settings = SettingsStore.InMemory(), Log = new Log(file, echoToConsole: false) });
        // 130 s of frames: counts are written at least once a minute so a long run of one line still shows.
        for (int frame = 0; frame < 130 * 60; frame++)
        {
            engine.Log.Info("yes call it plz for run");
            engine.Step();
        }
        engine.Log.Info("continue");
        engine.Log.Info("continue");
        engine.Log.Dispose();

        string[] lines = File.ReadAllLines(file);
        // The 7,800 equal lines become one full line and counts of 3,600, 3,600 and 599, which add
        // up to 7,800. The last count is written when a different line arrives. The second
        // "continue" becomes a count when the log is disposed, making six lines.
        Assert.Equal(6, lines.Length);
        Assert.EndsWith("] yes call it plz for run", lines[0]);
        Assert.Contains("] … repeated 3,600 more times: yes call it plz for run", lines[1]);
        Assert.Contains("] … repeated 3,600 more times: yes call it plz for run", lines[2]);
        Assert.Contains("] … repeated 599 more times: yes call it plz for run", lines[3]);
        Assert.EndsWith("] continue", lines[4]);
        Assert.EndsWith("] … repeated 1 more times: continue", lines[5]);
        Assert.Equal(130 * 60 + 2, engine.Log.Count); // memory still holds every line
    }

    [Fact]
    public void The_file_is_rotated_at_a_megabyte_and_nothing_is_lost_across_the_two()
    {
        string file = _dir.File("pennaroc.log");
        string filler = new('x', 200);
        const int Lines = 8000; // about 1.7 MB
        using (var log = new Log(file, echoToConsole: false))
        {
            // The padded number makes each line distinct, so none is folded into a repeat count,
            // and shows which lines come first and last.
            for (int i = 0; i < Lines; i++) log.Info($"{i:D5} {filler}");
        }
        Assert.True(new FileInfo(file + ".1").Length <= Log.RotateBytes);
        Assert.True(new FileInfo(file).Length <= Log.RotateBytes);
        // The rotated file holds the older lines, so it is read first to restore the order.
        var all = File.ReadAllLines(file + ".1").Concat(File.ReadAllLines(file)).ToArray();
        Assert.Equal(Lines, all.Length);
        Assert.Contains("] 00000 x", all[0]);
        Assert.Contains($"] {Lines - 1:D5} x", all[^1]);
    }

    [Fact]
    public void An_enormous_message_is_cut_in_memory_and_in_the_file()
    {
        string file = _dir.File("pennaroc.log");
        using (var log = new Log(file, echoToConsole: false))
        {
            log.Error(new string('y', 5_000_000));
            // The extra 100 characters leave room for the note that tells how much was cut.
            Assert.True(log.Since(0)[0].Text.Length < Log.LongestText + 100);
        }
        // The file gets a wider margin than memory, since its line also carries a prefix and a
        // line end.
        Assert.True(new FileInfo(file).Length < Log.LongestText + 200);
        Assert.Contains("more characters)", File.ReadAllText(file));
    }
}
