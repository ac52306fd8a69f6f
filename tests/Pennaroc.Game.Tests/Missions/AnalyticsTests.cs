/*
 * Checks analytics events at two levels. The first class sends events through a running game and
 * reads them back from the in-memory Recent list; the second drives AnalyticsSdk directly on a
 * temporary folder and reads the JSON lines it wrote. That SDK takes its folder and clock as
 * arguments, so the file tests pass a fixed time. Each read of the file comes after Flush or
 * disposal, because a separate writer takes events off a queue.
 */
using System.Text.Json;
using Pennaroc.Game.Platform.Analytics;
using Pennaroc.Game.Services;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Missions;

public class AnalyticsEventTests
{
    [Fact]
    public void Two_parameter_events_reach_the_sdk_with_exactly_those_two_in_order()
    {
        using var game = new GameHarness();
        game.Seconds(0.5);
        // Counted after half a second of play, so events logged while the game starts do not
        // disturb the check for exactly one more.
        int before = game.Analytics.Recent.Count;
        AdmobManager.instance!.TwoParamAnalyticsFunc("GarageVisit", "Zeta", "1", "Alpha", "two words");
        var recent = game.Analytics.Recent;
        Assert.Equal(before + 1, recent.Count);
        var ev = recent[^1];
        Assert.Equal("GarageVisit", ev.Name);
        // Zeta stands before Alpha on purpose: parameters sorted by name would fail here.
        Assert.Equal([new AnalyticsParameter("Zeta", "1"), new AnalyticsParameter("Alpha", "two words")], ev.Parameters);
        // No frame runs between the call and this check, so the game clock has not moved and exact
        // equality holds.
        Assert.Equal(game.Engine.Time.Time, ev.GameTime);
    }

    [Fact]
    public void The_siren_button_event_names_the_screen_and_the_button()
    {
        using var game = new GameHarness();
        game.Frames(1);
        game.Gm.FireBaseEvenetClick("Siren");
        var ev = game.Analytics.Recent[^1];
        Assert.Equal("ButtonPressedHalvenrook", ev.Name);
        Assert.Equal([new AnalyticsParameter("ScreenName", "GamePlay"), new AnalyticsParameter("ButtonClicked", "Siren")], ev.Parameters);
    }
}

/// <summary>The SDK's file on its own; no game, no statics.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case writes to a folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pennaroc-analytics-").FullName;

    private string Log => Path.Combine(_folder, "analytics.jsonl");

    /// <summary>
    /// The SDK is a using local, so it is disposed when the test method ends, before xUnit calls
    /// this and the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static AnalyticsParameter[] Params(params string[] pairs)
    {
        // Takes names and values in turn: "Mode", "WinPanel", "LevelNo", "4" gives two parameters,
        // from indexes 0 and 1, then 2 and 3. An unpaired last string is dropped by the integer
        // division.
        var list = new AnalyticsParameter[pairs.Length / 2];
        for (int i = 0; i < list.Length; i++) list[i] = new(pairs[2 * i], pairs[2 * i + 1]);
        return list;
    }

    [Fact]
    public void Each_event_is_one_json_line_with_its_params_in_order_and_the_time()
    {
        using var sdk = new AnalyticsSdk(_folder, () => Noon);
        Assert.Equal(Log, sdk.FilePath);
        sdk.LogEvent("Opened", [], 0.5);
        sdk.LogEvent("MissionCompletd", Params("Mode", "WinPanel", "LevelNo", "4"), 12.25);
        // The line break must be escaped, or this event would spread over two lines and the count
        // of three below would fail.
        sdk.LogEvent("Odd", Params("b", "line\nbreak \"quoted\"", "a", "é"), 1);
        sdk.Flush();
        var lines = File.ReadAllLines(Log);
        Assert.Equal(3, lines.Length);
        string[] names = ["Opened", "MissionCompletd", "Odd"];
        string[][] expected = [[], ["Mode", "WinPanel", "LevelNo", "4"], ["b", "line\nbreak \"quoted\"", "a", "é"]];
        for (int i = 0; i < 3; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var root = doc.RootElement;
            Assert.Equal(names[i], root.GetProperty("event").GetString());
            // Flattened to the same name, value, name, value shape as the expected arrays, so one
            // comparison covers count, order and content.
            var got = new List<string>();
            foreach (var p in root.GetProperty("params").EnumerateArray())
            {
                got.Add(p.GetProperty("name").GetString()!);
                got.Add(p.GetProperty("value").GetString()!);
            }
            Assert.Equal(expected[i], got);
            Assert.Equal(Noon, root.GetProperty("time").GetDateTime().ToUniversalTime());
        }
    }

    [Theory]
    [InlineData('x', 20_000)] // about 1.6 MB in all
    [InlineData('é', 4_000)] // not plain ASCII: the limit still holds in bytes
    public void Beyond_a_megabyte_the_file_moves_to_dot_1_and_no_line_is_lost_or_torn(char pad, int padLength)
    {
        var filler = new string(pad, padLength);
        const int count = 80;
        // Disposing waits for the writer itself, so this reads the whole run whatever Flush does.
        using (var sdk = new AnalyticsSdk(_folder, () => Noon))
        {
            for (int i = 0; i < count; i++) sdk.LogEvent("Fill", Params("n", i.ToString(), "pad", filler), i);
            sdk.Flush();
        }
        var rotated = Log + ".1";
        Assert.True(File.Exists(rotated));
        // The rotated file holds the older lines, so it is read first and the combined list should
        // be in logging order.
        var all = new List<string>(File.ReadAllLines(rotated));
        all.AddRange(File.ReadAllLines(Log));
        Assert.Equal(count, all.Count);
        // Full up to the last line that fitted, and never past the limit.
        long line = System.Text.Encoding.UTF8.GetByteCount(all[0]) + 1;
        Assert.InRange(new FileInfo(rotated).Length, AnalyticsSdk.RotateBytes - line, AnalyticsSdk.RotateBytes);
        Assert.InRange(new FileInfo(Log).Length, 1, AnalyticsSdk.RotateBytes);
        for (int i = 0; i < count; i++)
        {
            // Parsing throws on a torn line, and comparing n with the index catches a lost,
            // repeated or swapped one.
            using var doc = JsonDocument.Parse(all[i]);
            Assert.Equal(i.ToString(), doc.RootElement.GetProperty("params")[0].GetProperty("value").GetString());
        }
    }

    [Fact]
    public void Flush_returns_only_once_the_last_event_is_on_disk()
    {
        // One big line keeps the writer busy for a while after it has taken the line off the queue.
        const int size = 20_000_000;
        using var sdk = new AnalyticsSdk(_folder, () => Noon);
        sdk.LogEvent("Big", Params("pad", new string('y', size)), 1);
        sdk.Flush();
        Assert.True(File.Exists(Log), "nothing on disk after Flush");
        // The padding alone is 20,000,000 bytes, so a file caught halfway through the write is too
        // short to pass.
        Assert.True(new FileInfo(Log).Length > size, $"only {new FileInfo(Log).Length} bytes on disk after Flush");
    }

    [Fact]
    public void Without_a_folder_events_stay_in_memory_only()
    {
        using var sdk = new AnalyticsSdk(null, () => Noon);
        sdk.LogEvent("Opened", [], 0);
        sdk.Flush();
        Assert.Null(sdk.FilePath);
        Assert.Single(sdk.Recent);
    }
}
