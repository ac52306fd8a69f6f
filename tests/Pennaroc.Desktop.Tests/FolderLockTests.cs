/*
 * Checks what happens when a data folder is already in use, when a run is read-only and when
 * saving fails. The folder tests open real headless sessions on one temporary folder: a second
 * normal session must be refused until the first is disposed, while a read-only one may run beside
 * the lock and must leave the files as they were. The toast tests need no session; they drive a
 * settings store and the notice directly, passing in the time by hand.
 */
using Pennaroc.Desktop.Host;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.App;
using Xunit;

namespace Pennaroc.Desktop.Tests;

/// <summary>Two games on one data folder: these tests start a second session on purpose.</summary>
[Collection(WholeGames.Name)]
public sealed class FolderLockTests : WithTempFolder
{
    private GameSession Open(bool readOnly = false) =>
        GameSession.Open(GameApp.Description, new HostOptions { Headless = true, Frames = 1, DataDir = Dir, ReadOnly = readOnly },
            new ManualClock(), new Dictionary<string, string?>());

    // Everything in the folder but the lock, which nobody else can open while it is held.
    private Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(Dir).Where(f => Path.GetFileName(f) != InstanceLock.FileName).ToDictionary(f => f, File.ReadAllBytes);

    private string LogFile => Path.Combine(Dir, GameSession.LogFileName);

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_and_exits_with_five_leaving_the_first_ones_files_alone()
    {
        // The block's end disposes the first session, and that releases the folder. The reopening
        // further down depends on it.
        using (var first = Open())
        {
            first.Settings.SetInt("GameScore", 300_000);
            // The save puts 300,000 on disk, where the reopened session must find it after the
            // refused starts.
            Assert.True(first.Settings.Save());
            // Flushed before measuring, so the length covers what has been logged so far. With
            // lines still buffered, the comparison below could pass even if the log had been
            // emptied.
            first.Log.Flush();
            long logBefore = new FileInfo(LogFile).Length;

            var refused = Assert.Throws<FolderInUseException>(() => Open());
            Assert.Contains(Dir, refused.Message);
            Assert.Contains("--read-only", refused.Message);
            string script = Path.Combine(Dir, "second.txt");
            File.WriteAllText(script, "set GameScore 5\nwait 0.1\n");
            // The same refusal through the command line comes back as an exit code instead of an
            // exception. The script would set the score to 5 if the run ever got going, which the
            // score checks below would show.
            Assert.Equal(ExitCodes.FolderInUse, Launcher.Run(["--headless", "--script", script, "--data-dir", Dir]));

            // This reads the first session's own value in memory; the check after reopening reads
            // what reached the disk.
            Assert.Equal(300_000, first.Settings.GetInt("GameScore", 0));
            Assert.True(new FileInfo(LogFile).Length >= logBefore); // not emptied by the second start
            Assert.Contains("data folder", File.ReadAllText(LogFile));
        }
        // Free again once the first game has closed.
        using var again = Open();
        Assert.Equal(300_000, again.Settings.GetInt("GameScore", 0));
    }

    [Fact]
    public void Read_only_plays_beside_the_running_game_on_its_progress_and_writes_nothing_into_the_folder()
    {
        // The other game is another process in real life; here its lock and its saved file stand for it (two whole
        // games in one process would share the game's singletons).
        using (var log = new Log(Path.Combine(Dir, GameSession.LogFileName), echoToConsole: false))
        using (var store = SettingsStore.Open(Path.Combine(Dir, SettingsStore.DefaultFileName), log))
        {
            store.SetInt("GameScore", 4200);
            Assert.True(store.Save());
        }
        // Taken only after the store and log above are closed, so the folder holds a finished
        // save. The lock object is then held to the end of the test, through the viewer's whole
        // life.
        Assert.Equal(InstanceLock.Outcome.Taken, InstanceLock.TryTake(Dir, out var otherGame, out _));
        using var held = otherGame;
        // The snapshot comes after the lock is taken and before the viewer opens, so any
        // difference later is the viewer's doing.
        var before = Files();

        using (var viewer = Open(readOnly: true))
        {
            Assert.True(viewer.ReadOnly);
            Assert.False(viewer.Settings.CanSave);
            Assert.Equal(4200, viewer.Settings.GetInt("GameScore", 0));
            // A change in memory that must not reach the disk: the byte comparison below would
            // catch a 1 in place of 4200.
            viewer.Settings.SetInt("GameScore", 1);
            for (int i = 0; i < 120; i++) viewer.Engine.Step();
            // The engine is given some other folder, so what the game writes through it does not
            // land beside the running game's files.
            Assert.NotEqual(Dir, viewer.Engine.DataFolder);
        }

        var after = Files();
        // Comparing the names first catches added and removed files, and makes the lookup by name
        // in the loop below sure to succeed.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[file]), $"{file} changed");
    }

    [Fact]
    public void Read_only_leaves_a_damaged_file_in_place()
    {
        string settings = Path.Combine(Dir, SettingsStore.DefaultFileName);
        File.WriteAllText(settings, "not our file\n");
        // The damaged file yields no score, so the caller's default of 100 comes back.
        using (var viewer = Open(readOnly: true))
            Assert.Equal(100, viewer.Settings.GetInt("GameScore", 100));
        Assert.Equal("not our file\n", File.ReadAllText(settings));
        Assert.Empty(Directory.GetFiles(Dir, "*.damaged-*"));
    }
}

public sealed class SaveToastTests : WithTempFolder
{
    [Fact]
    public void Write_trouble_is_shown_once_for_a_while_and_again_only_when_it_comes_back()
    {
        using var log = new Log(null, echoToConsole: false);
        string file = Path.Combine(Dir, "settings.txt");
        using var store = SettingsStore.Open(file, log);
        var toast = new Pennaroc.Desktop.Ui.SaveToast();
        toast.Update(store, 0);
        Assert.Null(toast.Text);

        Directory.CreateDirectory(file + ".tmp"); // the writer cannot put its new file there
        store.SetInt("GameScore", 300);
        Assert.False(store.Save());
        toast.Update(store, 1);
        Assert.Equal("Progress cannot be saved: the data folder cannot be written", toast.Text);
        store.SetInt("GameScore", 500);
        Assert.False(store.Save()); // still failing: the store retries, the notice is not repeated
        // The first notice went up at 1, so this is the first moment it must be gone. The second
        // failed save in between must neither extend it nor start it anew.
        toast.Update(store, 1 + Pennaroc.Desktop.Ui.SaveToast.ShowSeconds);
        Assert.Null(toast.Text);

        Directory.Delete(file + ".tmp");
        // This good save ends the first spell of trouble. Without it the failure seen at 21 would
        // be more of the same, and no notice would be due.
        Assert.True(store.Save());
        toast.Update(store, 20);
        Assert.Null(toast.Text);
        Directory.CreateDirectory(file + ".tmp");
        store.SetInt("GameScore", 700);
        Assert.False(store.Save());
        toast.Update(store, 21);
        Assert.NotNull(toast.Text);
    }

    [Fact]
    public void A_run_that_cannot_save_at_all_says_so_at_the_start()
    {
        using var log = new Log(null, echoToConsole: false);
        using var store = SettingsStore.OpenReadOnly(Path.Combine(Dir, "settings.txt"), log);
        var toast = new Pennaroc.Desktop.Ui.SaveToast();
        toast.Update(store, 0);
        Assert.Equal("Read-only: progress is not saved in this run", toast.Text);
        toast.Update(store, 100);
        Assert.Null(toast.Text);
        // The store still cannot save, yet the notice stays away once its time has run out.
        toast.Update(store, 101);
        Assert.Null(toast.Text);
    }
}
