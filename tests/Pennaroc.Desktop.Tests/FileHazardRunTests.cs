/*
 * Plants links, pipes, device links, oversized files and blocking folders at the names the game
 * uses, then runs the game's real readers and writers against them. The Writers and Readers tables
 * map a short name to an action, and the theories draw their cases from those tables, so a new
 * entry in Readers also needs a file name in ReaderFileNames. Each test works in its own temp
 * folder, and a fixed Now keeps times the same on every run.
 */
using System.Diagnostics;
using Pennaroc.Desktop.Host;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Platform.Analytics;
using Pennaroc.Game.Platform.Notifications;
using Pennaroc.Game.Services.CrossPromotion;
using Xunit;

namespace Pennaroc.Desktop.Tests;

/// <summary>
/// What stands at the names of the game's own files: a link is replaced, never written through; a pipe, a device or
/// a giant file is refused at once with a message instead of hanging the game or filling its memory.
/// </summary>
public sealed class FileHazardRunTests : WithTempFolder
{
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Each of the game's writers, writing the file named in the data folder <c>Dir</c>.</summary>
    private static readonly Dictionary<string, (string Name, Action<string> Write)> Writers = new(StringComparer.Ordinal)
    {
        ["log"] = (GameSession.LogFileName, WriteLog),
        ["lock"] = (InstanceLock.FileName, TakeLock),
        ["notification"] = (LocalNotifications.FileName + ".tmp", KeepNotification),
        ["analytics"] = ("analytics.jsonl", LogEvent),
        ["banner"] = ("bus_1.png.part", CacheBanner),
        ["settings"] = (SettingsStore.DefaultFileName + ".tmp", SaveSettings),
    };

    private static void WriteLog(string dir)
    {
        using var log = new Log(Path.Combine(dir, GameSession.LogFileName), echoToConsole: false);
        log.Info("a line");
    }

    private static void TakeLock(string dir)
    {
        // Taking the lock must succeed even with a link at its name; disposing then releases it.
        Assert.Equal(InstanceLock.Outcome.Taken, InstanceLock.TryTake(dir, out var held, out _));
        held!.Dispose();
    }

    private static void KeepNotification(string dir)
    {
        var n = new LocalNotifications(dir, new FixedCalendarClock(Now), new RecordingNotifier(), new Log(null, echoToConsole: false));
        n.RegisterChannel(new NotificationChannel("c", "c", "c"));
        // The fire time lies a day after the fixed clock, so the notification is still pending
        // when it is sent.
        n.Send(new LocalNotification { Title = "t", Text = "x", FireTime = Now.AddDays(1) }, "c");
    }

    private static void LogEvent(string dir)
    {
        using var sdk = new AnalyticsSdk(dir, () => Now);
        sdk.LogEvent("start", [], 0);
        sdk.Flush();
    }

    private static void CacheBanner(string dir) => new BannerCache(dir).Write(Path.Combine(dir, "bus_1.png"), [1, 2, 3], Now);

    private static void SaveSettings(string dir)
    {
        using var log = new Log(null, echoToConsole: false);
        using var store = SettingsStore.Open(Path.Combine(dir, SettingsStore.DefaultFileName), log);
        store.SetInt("coins", 5);
        // Asserted so that a save that was refused cannot pass for one that spared the link's
        // target.
        Assert.True(store.Save());
    }

    public static TheoryData<string> WriterNames => new(Writers.Keys);

    [Theory]
    [MemberData(nameof(WriterNames))]
    public void A_link_at_one_of_our_file_names_is_replaced_and_its_target_left_alone(string writer)
    {
        var (name, write) = Writers[writer];
        string victim = Path.Combine(Dir, "someone-elses.txt");
        File.WriteAllText(victim, "precious");
        // For names ending in .tmp or .part the link stands where the writer puts its temporary
        // file, before the rename to the final name.
        string at = Path.Combine(Dir, name);
        File.CreateSymbolicLink(at, victim);

        write(Dir);

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Null(new FileInfo(at).LinkTarget); // a plain file, or gone after a rename
    }

    /// <summary>Each of the reads a hostile or damaged file reaches, pointed at a path; it must come back quickly.</summary>
    private static readonly Dictionary<string, Action<string>> Readers = new(StringComparer.Ordinal)
    {
        ["feed"] = path =>
        {
            // The Uri turns the absolute path into a file address. The limit is 262,144 bytes, far
            // below the giant file, and the request must already be done when Get returns.
            var request = new OfflineWebClient().Get(new Uri(path).AbsoluteUri, TimeSpan.FromSeconds(5), 256 * 1024);
            Assert.True(request.IsDone);
            Assert.False(request.Succeeded);
            Assert.Contains(path, request.Error);
        },
        ["settings"] = path =>
        {
            using var log = new Log(null, echoToConsole: false);
            // The inner using closes the store before the log is searched, so messages from
            // opening, setting and closing all count. Either text will do, since the hazards
            // differ in kind.
            using (var store = SettingsStore.Open(path, log)) store.SetInt("coins", 5);
            bool told = log.ContainsSince(0, "not a regular file") || log.ContainsSince(0, "is larger than");
            Assert.True(told, string.Join("\n", log.Since(0)));
        },
        ["lock"] = path =>
        {
            // TryTake wants the folder, not the file, and adds the lock's name itself.
            Assert.Equal(InstanceLock.Outcome.Unavailable, InstanceLock.TryTake(Path.GetDirectoryName(path)!, out _, out var problem));
            Assert.Contains("not a regular file", problem);
        },
        ["notification"] = path =>
        {
            var log = new Log(null, echoToConsole: false);
            var n = new LocalNotifications(Path.GetDirectoryName(path)!, new FixedCalendarClock(Now), new RecordingNotifier(), log);
            // An unreadable file must leave nothing pending and a line in the log, not an
            // exception out of the constructor.
            Assert.Null(n.PendingNotification);
            Assert.True(log.ContainsSince(0, "could not be read"), string.Join("\n", log.Since(0)));
        },
        ["script"] = path =>
        {
            var refused = Assert.Throws<UsageException>(() => GameSession.LoadScript(path, Game.Core.GameInput.Catalog));
            Assert.Contains("cannot read the script", refused.Message);
        },
    };

    private static readonly Dictionary<string, string> ReaderFileNames = new(StringComparer.Ordinal)
    {
        ["feed"] = "feed.json",
        ["settings"] = SettingsStore.DefaultFileName,
        ["lock"] = InstanceLock.FileName,
        ["notification"] = LocalNotifications.FileName,
        ["script"] = "run.txt",
    };

    /// <summary>
    /// Five readers with three hazards each, less the two the lock leaves out, make 13 cases.
    /// </summary>
    public static TheoryData<string, string> ReadersAndHazards()
    {
        var data = new TheoryData<string, string>();
        foreach (var reader in Readers.Keys)
            foreach (var hazard in new[] { "pipe", "link to /dev/zero", "huge file" })
                // The lock never reads its file, and a link at its name is replaced like any writer's (above).
                if (reader != "lock" || hazard == "pipe") data.Add(reader, hazard);
        return data;
    }

    [Theory]
    [MemberData(nameof(ReadersAndHazards))]
    public async Task A_pipe_a_device_or_a_giant_file_is_refused_at_once_with_a_message(string reader, string hazard)
    {
        string path = Path.Combine(Dir, ReaderFileNames[reader]);
        switch (hazard)
        {
            case "pipe":
                // Needs the mkfifo command on the path; a non-zero exit code fails the test before
                // any reader runs.
                Assert.Equal(0, Process.Start("mkfifo", [path])!.WaitForExitAndCode());
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                using (var f = File.Create(path)) f.SetLength(400L * 1024 * 1024); // sparse: no disk taken
                break;
        }
        // A read that hangs (a pipe nobody writes) or reads on and on (a device) never finishes: that is the fault.
        var ct = TestContext.Current.CancellationToken;
        // Runs on a pool thread so that a blocked read cannot block the test itself.
        var done = Task.Run(() => Readers[reader](path), ct);
        // WhenAny returns whichever task ends first. If the 30-second delay wins, it is not the
        // same task and the assertion fails.
        Assert.Same(done, await Task.WhenAny(done, Task.Delay(TimeSpan.FromSeconds(30), ct)));
        // Awaiting the finished task rethrows any assertion that failed inside the reader, which
        // would otherwise go unnoticed.
        await done;
    }

    [Theory]
    [InlineData("log")]
    [InlineData("analytics")]
    public void A_rotation_that_cannot_rename_keeps_every_line_and_warns_once(string which)
    {
        var warnings = new List<string>();
        string file;
        const int Lines = 1500; // about 1.6 MB: past the rotation size
        string filler = new('x', 1000);
        if (which == "log")
        {
            file = Path.Combine(Dir, GameSession.LogFileName);
            // A folder standing at the rotated file's name makes the rename fail.
            Directory.CreateDirectory(file + ".1");
            using var log = new Log(file, echoToConsole: false);
            for (int i = 0; i < Lines; i++) log.Info($"line {i:D5} {filler}");
            log.Flush();
            // The log keeps its lines in memory, so its warnings are picked out there; the
            // analytics below hands them to a callback.
            warnings.AddRange(log.Since(0).Where(l => l.Text.Contains("cannot rotate", StringComparison.Ordinal)).Select(l => l.Text));
        }
        else
        {
            file = Path.Combine(Dir, "analytics.jsonl");
            Directory.CreateDirectory(file + ".1");
            using var sdk = new AnalyticsSdk(Dir, () => Now, warnings.Add);
            for (int i = 0; i < Lines; i++)
            {
                sdk.LogEvent("line", [new AnalyticsParameter("n", $"{i:D5} {filler}")], 0);
                // Flushes at 0, 500 and 1000, so no more than 500 events ever wait in the queue.
                if (i % 500 == 0) sdk.Flush(); // the queue drops what it cannot hold
            }
            sdk.Flush();
        }
        var lines = File.ReadAllLines(file);
        // An exact count: no line may be lost, and nothing extra, such as the rotation warning,
        // may land in the file. The writer was disposed at the end of its block, so the file is
        // complete by now.
        Assert.Equal(Lines, lines.Length);
        Assert.Contains("00000 x", lines[0]);
        // D5 pads the number to five digits, so the last line holds "01499 x", the x being the
        // first letter of the filler.
        Assert.Contains($"{Lines - 1:D5} x", lines[^1]);
        // The file stays past the rotation size for many more lines, yet the failure may be
        // reported only once.
        Assert.Single(warnings);
    }
}

internal static class ProcessExtensions
{
    /// <summary>
    /// Waits first because ExitCode throws while the process is still running.
    /// </summary>
    public static int WaitForExitAndCode(this Process p)
    {
        p.WaitForExit();
        return p.ExitCode;
    }
}
