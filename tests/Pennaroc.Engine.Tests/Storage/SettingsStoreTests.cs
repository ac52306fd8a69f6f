/*
 * Covers the everyday contract of SettingsStore: typed reads with defaults, the text format, and
 * when changes reach the disk. Values set are readable from memory at once, while a writer in the
 * background saves them; Save and Dispose wait for that work. Many checks therefore read the file
 * itself through StoreFiles, or reopen it in a second store, instead of asking the store that
 * wrote it. Other tests cover failing writes, two threads sharing a store, allocation-free access
 * and use after Dispose.
 */
using Pennaroc.Engine.Storage;

namespace Pennaroc.Engine.Tests.Storage;

// Alone: it counts allocations, which other tests running beside it would spoil.
[Collection(Alone.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly RecordingLog _log = new();
    private string FilePath => _dir.File("settings.txt");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Absent_keys_and_keys_of_the_other_kind_give_the_callers_default()
    {
        using var memory = SettingsStore.InMemory();
        using var disk = SettingsStore.Open(FilePath, _log);
        // The same checks run on both stores, so the one without a file must follow the same rules
        // as the one on disk.
        foreach (var store in new[] { memory, disk })
        {
            Assert.Equal(7, store.GetInt("missing", 7));
            Assert.Equal("none", store.GetString("missing", "none"));
            store.SetInt("count", 3);
            store.SetString("name", "Ana");
            // The key exists but holds a text. A read of the other kind neither converts nor
            // throws; it acts as if the key were absent.
            Assert.Equal(-1, store.GetInt("name", -1));
            Assert.Equal("x", store.GetString("count", "x"));
            Assert.Equal(0, store.GetInt("Count", 0)); // keys are case sensitive
            Assert.Equal(3, store.GetInt("count", 0));
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Ints_and_awkward_texts_and_keys_survive_a_reopen()
    {
        // Each entry attacks the line format from another side: tabs and line ends are its
        // separators, the backslash its escape sign, and "# end 3" as a key resembles the closing
        // line. Half of a surrogate pair cannot be encoded in UTF-8, so it survives only if it is
        // escaped.
        var texts = new Dictionary<string, string>
        {
            ["plain"] = "hello",
            ["empty"] = "",
            ["tabs"] = "a\tb\t\t",
            ["lines"] = "one\ntwo\r\nthree\n",
            ["slashes"] = @"C:\temp\new \t not a tab \\",
            ["trailing slash"] = "ends with \\",
            ["escape lookalike"] = "\\u0041 \\n",
            ["unicode"] = "Pennaröc 🚒 消防车 — ½",
            ["controls"] = "\0\u0001\u001f\u007f",
            ["lone surrogate"] = "x\uD83Dy\uDC00",
            ["key\twith\ttabs\nand lines\\"] = "value",
            [""] = "empty key",
            ["# end 3"] = "looks like the end line",
            ["Case"] = "upper",
            ["case"] = "lower",
        };
        var ints = new Dictionary<string, int> { ["zero"] = 0, ["min"] = int.MinValue, ["max"] = int.MaxValue, ["neg"] = -42 };

        using (var store = SettingsStore.Open(FilePath, _log))
        {
            foreach (var (k, v) in texts) store.SetString(k, v);
            foreach (var (k, v) in ints) store.SetInt(k, v);
        }
        using (var reopened = SettingsStore.Open(FilePath, _log))
        {
            // The fallbacks "<absent>" and 12345 are not among the stored values, so a lost entry
            // cannot pass as a match.
            foreach (var (k, v) in texts) Assert.Equal(v, reopened.GetString(k, "<absent>"));
            foreach (var (k, v) in ints) Assert.Equal(v, reopened.GetInt(k, 12345));
            // The total catches keys that were merged or invented, such as "Case" and "case"
            // becoming one.
            Assert.Equal(texts.Count + ints.Count, reopened.Snapshot().Count);
        }
        Assert.Empty(_log.Errors);
        // One entry per line whatever the texts hold: header, entries, end line.
        Assert.Equal(texts.Count + ints.Count + 2, File.ReadAllText(FilePath).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void File_is_sorted_and_readable_and_the_previous_version_becomes_the_backup()
    {
        using var store = SettingsStore.Open(FilePath, _log);
        store.SetInt("b", 2);
        store.SetString("a", "first");
        store.SetInt("C", 3);
        Assert.True(store.Save());
        store.SetString("a", "second");
        Assert.True(store.Save());

        // Capital C comes before a and b because the order follows character codes, not the
        // alphabet of a language. The end line gives the number of entries, here 3.
        Assert.Equal("# pennaroc settings v1\nC\ti\t3\na\ts\tsecond\nb\ti\t2\n# end 3\n", File.ReadAllText(FilePath));
        Assert.Equal("first", StoreFiles.Read(FilePath + ".bak")!["a"]);
        // The temp file exists only while a write is under way, so none may remain after a
        // successful save.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_write_reaches_the_disk_without_Save_or_Dispose()
    {
        using var store = SettingsStore.Open(FilePath, _log);
        store.SetInt("rescues", 17);

        // Durability check, not a timing test: the writer is due within 50 ms, allow a generous margin.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // Keeps waiting while the file is missing or unreadable, the key is absent or the value
        // differs. The values come back as objects, hence Equals.
        while (StoreFiles.Read(FilePath) is not { } onDisk || !onDisk.TryGetValue("rescues", out var v) || !Equals(v, 17))
        {
            Assert.True(DateTime.UtcNow < deadline, "the value did not reach the disk");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Save_returns_only_once_the_changes_are_on_disk()
    {
        using var store = SettingsStore.Open(FilePath, _log);
        for (int round = 1; round <= 20; round++)
        {
            store.SetInt("round", round);
            store.SetString("note", "round " + round);
            Assert.True(store.Save());
            // The file is read straight after Save with no waiting, so a Save that returned early
            // would be caught in one of the 20 rounds.
            var onDisk = StoreFiles.Read(FilePath);
            Assert.NotNull(onDisk);
            Assert.Equal(round, onDisk["round"]);
            Assert.Equal("round " + round, onDisk["note"]);
        }
    }

    [Fact]
    public void Save_reports_a_failed_write_without_throwing_and_a_later_Save_succeeds()
    {
        using var store = SettingsStore.Open(FilePath, _log);
        Directory.CreateDirectory(FilePath + ".tmp"); // the writer cannot create its temp file
        store.SetInt("stars", 5);

        Assert.False(store.Save());
        // The second Save has no new change to write, yet must still return false because the
        // first one is not on disk.
        Assert.False(store.Save());
        Assert.Single(_log.Errors); // a failing disk is reported once, not on every retry
        Assert.Contains(FilePath, _log.Errors[0]);
        // A failed write does not lose the value in memory.
        Assert.Equal(5, store.GetInt("stars", 0));

        Directory.Delete(FilePath + ".tmp");
        // The pending value is written now although it was not set again.
        Assert.True(store.Save());
        Assert.Equal(5, StoreFiles.Read(FilePath)!["stars"]);
    }

    [Fact]
    public void Writes_and_Save_from_another_thread_while_this_thread_writes_too()
    {
        const int Rounds = 2000;
        // The result is carried to the test thread and asserted there, since an exception on the
        // other thread would end the test process. It is read after Join, when its final value is
        // visible.
        bool savedOnOtherThread = false;
        using (var store = SettingsStore.Open(FilePath, _log))
        {
            using var otherDone = new ManualResetEventSlim();
            var other = new Thread(() =>
            {
                for (int i = 0; i < Rounds; i++)
                {
                    store.SetInt("other." + (i % 20), i);
                    store.SetString("other.text", "t" + i);
                }
                savedOnOtherThread = store.Save();
                // Set comes after Save, so the main thread is still writing while the other one
                // waits in Save.
                otherDone.Set();
            });
            other.Start();
            int mine = 0;
            // At least one write of ours, even when the other thread is done before this one gets going.
            do
            {
                store.SetInt("mine." + (mine % 20), mine);
                // This key takes the values 0, 20 and so on up to 1980, or the default 0 before
                // its first write. A negative number would mean a corrupted read.
                Assert.True(store.GetInt("other.0", 0) >= 0);
                mine++;
            }
            while (!otherDone.IsSet);
            // Joined inside the using scope, so the other thread has finished with the event and
            // the store before they are disposed.
            other.Join();
            // Left without a Save, so Dispose has to write it.
            store.SetInt("mine.count", mine);
        }

        Assert.True(savedOnOtherThread, _log.ToString());
        using var reopened = SettingsStore.Open(FilePath, _log);
        // The last pass over the 20 slots writes 1980 to 1999, so slot 7, for example, must end at
        // 1987.
        for (int slot = 0; slot < 20; slot++) Assert.Equal(Rounds - 20 + slot, reopened.GetInt("other." + slot, -1));
        Assert.Equal("t" + (Rounds - 1), reopened.GetString("other.text", ""));
        int count = reopened.GetInt("mine.count", -1);
        Assert.True(count > 0);
        // The last value written was count - 1. With a count of 45, slot 4 must hold 44.
        Assert.Equal(count - 1, reopened.GetInt("mine." + ((count - 1) % 20), -1));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Reads_and_writes_of_existing_keys_allocate_nothing()
    {
        using var store = SettingsStore.Open(FilePath, _log);
        string[] keys = { "money", "xp", "level", "truck" };
        string textA = new('a', 10), textB = new('b', 10);
        // The keys are created and saved before measuring, because adding an entry may allocate
        // while overwriting one must not.
        foreach (var k in keys) store.SetInt(k, 0);
        store.SetString("name", textA);
        store.Save();

        long sum = 0;
        Assert.Equal(0, Allocations.InQuietWindow(() =>
        {
            for (int i = 0; i < 20000; i++)
            {
                string key = keys[i & 3];
                store.SetInt(key, i);
                sum += store.GetInt(key, 0);
                // The two texts alternate so that the value really changes on each pass. Both were
                // built beforehand, so the loop creates no strings of its own.
                store.SetString("name", (i & 1) == 0 ? textA : textB);
                sum += store.GetString("name", "").Length;
            }
        }));
        // Using the sum keeps the reads from being pointless work, and a positive total shows that
        // they returned stored values.
        Assert.True(sum > 0);
    }

    [Fact]
    public void Set_after_Dispose_throws_but_reads_still_work()
    {
        var store = SettingsStore.Open(FilePath, _log);
        store.SetInt("a", 1);
        store.Dispose();
        // A second Dispose must do nothing and not throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
        Assert.Equal(1, store.GetInt("a", 0));
        // Nothing is pending after Dispose, so Save reports success. The file keeps 1, because the
        // rejected 2 was not stored.
        Assert.True(store.Save());
        Assert.Equal(1, StoreFiles.Read(FilePath)!["a"]);
    }
}
