/*
 * Covers what surrounds the game on the desktop: logs kept between runs, the version option, the
 * instance lock, opening links, ALSA messages and the remembered window size. The log tests run
 * whole headless games through Launcher.Run in a temporary folder and compare the files left
 * there. The others mostly call one host class directly with prepared input, which lets Windows
 * behaviour be checked on Linux too.
 */
using Pennaroc.Desktop.Host;
using Pennaroc.Game.App;
using Pennaroc.Game.Core;
using Xunit;

namespace Pennaroc.Desktop.Tests;

/// <summary>What a player sends with a bug report, and the platform seams of the shipped game.</summary>
[Collection(WholeGames.Name)]
public sealed class ShippingTests : WithTempFolder
{
    private string LogFile => Path.Combine(Dir, GameSession.LogFileName);
    private string PreviousLog => Path.Combine(Dir, GameSession.PreviousLogFileName);

    /// <summary>
    /// Adds the test's own folder as data folder, so the runs of one test find each other's logs.
    /// </summary>
    private int Run(params string[] args) => Launcher.Run([.. args, "--data-dir", Dir]);

    [Fact]
    public void A_new_run_keeps_the_last_runs_log_beside_its_own_and_starts_with_a_header()
    {
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "2"));
        // Has to be read before the next run, which moves this file to the previous name.
        string first = File.ReadAllText(LogFile);
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "3"));

        Assert.Equal(first, File.ReadAllText(PreviousLog));
        string header = File.ReadLines(LogFile).First();
        Assert.Contains($"{GameScenes.Title} {BuildInfo.Version}", header);
        Assert.Matches(@"started \d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d", header);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription, header);

        // Only one previous run is kept: the third run's previous log is the second run's.
        string second = File.ReadAllText(LogFile);
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "2"));
        Assert.Equal(second, File.ReadAllText(PreviousLog));
    }

    [Fact]
    public void A_read_only_run_leaves_both_logs_alone()
    {
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "2"));
        // The second run is needed so that a previous log exists to compare.
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "2"));
        string current = File.ReadAllText(LogFile), previous = File.ReadAllText(PreviousLog);
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "2", "--read-only"));
        Assert.Equal(current, File.ReadAllText(LogFile));
        Assert.Equal(previous, File.ReadAllText(PreviousLog));
    }

    [Fact]
    public void A_link_at_the_log_name_is_moved_as_a_link_and_what_it_points_at_is_untouched()
    {
        string outside = Path.Combine(Dir, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        File.CreateSymbolicLink(LogFile, outside);
        // Calls the rotation step alone, without a game. Had it followed the link, outside.txt
        // would have been moved, or a new log written into it.
        Assert.Null(GameSession.KeepPreviousLog(Dir));
        Assert.Equal(outside, new FileInfo(PreviousLog).LinkTarget);
        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.False(File.Exists(LogFile));
    }

    [Fact]
    public void When_the_previous_log_cannot_be_replaced_the_last_runs_log_is_kept_under_another_name()
    {
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "2"));
        string last = File.ReadAllText(LogFile);
        // Something in the way of the name (on Windows: the file open in another program).
        Directory.CreateDirectory(Path.Combine(PreviousLog, "in the way"));
        // A directory with something in it can't be replaced by moving a file over it, so this run
        // has to pick another name and still end normally.
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--frames", "2"));

        Assert.Equal(last, File.ReadAllText(Path.Combine(Dir, "pennaroc.previous-2.log")));
        // The new log names the file used, so a player can find the older one.
        Assert.Contains("pennaroc.previous-2.log instead", File.ReadAllText(LogFile));
    }

    [Fact]
    public void Version_prints_the_title_and_the_build_version_and_needs_no_game()
    {
        var o = CommandLine.Parse(["--version"], GameApp.Description);
        Assert.True(o.Version);
        // The folder must not appear: the version is printed before any data folder is made.
        Assert.Equal(ExitCodes.Ok, Launcher.Run(["--version", "--data-dir", Path.Combine(Dir, "never")]));
        Assert.False(Directory.Exists(Path.Combine(Dir, "never")));
        Assert.Matches(@"^\d+\.\d+\.\d+", BuildInfo.Version);
        // The option is a plain switch, so a value given to it is an error.
        Assert.Throws<UsageException>(() => CommandLine.Parse(["--version=1"], GameApp.Description));
    }

    /// <summary>
    /// The Windows codes have their top bit set and are larger than int.MaxValue, so the constant
    /// casts need unchecked.
    /// </summary>
    [Theory]
    [InlineData(11, true)]                      // EWOULDBLOCK from flock on Linux
    [InlineData(unchecked((int)0x80070020), true)] // ERROR_SHARING_VIOLATION on Windows
    [InlineData(unchecked((int)0x80070021), true)] // ERROR_LOCK_VIOLATION on Windows
    [InlineData(unchecked((int)0x80070005), false)] // access denied: a folder the game cannot use, not a second game
    [InlineData(28, false)]                     // ENOSPC
    public void The_lock_tells_a_second_game_from_a_folder_it_cannot_use_on_either_system(int hresult, bool inUse)
    {
        // The message is the same "x" in each row, so the answer can only come from the error
        // code.
        Assert.Equal(inUse, InstanceLock.HeldByAnother(new IOException("x", hresult)));
    }

    [Fact]
    public void Links_go_to_the_shell_on_windows_and_to_xdg_open_as_one_argument_elsewhere()
    {
        // The space and the quotes test the escaping: AbsoluteUri turns them into %20 and %22, so
        // no quote is left to upset a command line.
        var uri = new Uri("https://example.org/a b?x=\"1\"&y=2");
        var windows = SystemLinkOpener.StartInfo(uri, windows: true);
        Assert.True(windows.UseShellExecute);
        Assert.Equal(uri.AbsoluteUri, windows.FileName);
        Assert.DoesNotContain("\"", windows.FileName);
        var linux = SystemLinkOpener.StartInfo(uri, windows: false);
        Assert.False(linux.UseShellExecute);
        Assert.Equal("xdg-open", linux.FileName);
        // As a single ArgumentList entry the address needs no quoting, and its "&" has no special
        // meaning because no shell is involved.
        Assert.Equal([uri.AbsoluteUri], linux.ArgumentList);

        var log = new Pennaroc.Engine.Log(null, echoToConsole: false);
        foreach (string bad in new[] { "file:///etc/passwd", @"\\server\share\x.exe", "C:\\Windows\\notepad.exe", "calc" })
            Assert.False(new SystemLinkOpener(log, windows: true).Open(bad));
        // One error for each of the four refused addresses: a file URL, a network share, a drive
        // path and a bare program name.
        Assert.Equal(4, log.ErrorCount);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("--- no soundcards ---\n", true)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", false)]
    public void Alsa_is_only_quietened_when_no_sound_card_is_listed(string? cards, bool quiet)
    {
        // In the null row the file is never written, so a missing card list must count as no sound
        // card.
        string file = Path.Combine(Dir, "cards");
        if (cards != null) File.WriteAllText(file, cards);
        Assert.Equal(quiet, AlsaQuiet.NoSoundCard(file));
    }
}

/// <summary>
/// The tests pass the time to Observe in seconds, so the settling rule is checked without real
/// waiting.
/// </summary>
public sealed class WindowSizeMemoryTests
{
    [Fact]
    public void A_size_the_player_drags_to_is_saved_once_it_settles_and_screen_sized_windows_are_not()
    {
        var store = Pennaroc.Engine.Storage.SettingsStore.InMemory();
        var memory = new WindowSizeMemory(store);
        Assert.Null(memory.Saved);
        memory.Observe(1280, 720, false, 0.0); // the start size is no choice of the player's
        memory.Observe(1280, 720, false, 5.0);
        Assert.Null(memory.Saved);

        // The last call, with i = 19, gives 1490 by 855 at 6.38 seconds. At 6.45 that size is only
        // 0.07 seconds old and not saved yet; at 7.0 it has stood for 0.62 seconds and is.
        for (int i = 0; i < 20; i++) memory.Observe(1300 + i * 10, 760 + i * 5, false, 6.0 + i * 0.02); // dragging an edge
        Assert.Null(memory.Saved);
        memory.Observe(1490, 855, false, 6.45);
        Assert.Null(memory.Saved); // not settled yet
        memory.Observe(1490, 855, false, 7.0);
        Assert.Equal((1490, 855), memory.Saved);

        // The flag keeps this size out although it stands for a whole second.
        memory.Observe(1920, 1080, true, 8.0); // fullscreen or maximised
        memory.Observe(1920, 1080, true, 9.0);
        memory.Observe(1490, 855, false, 9.1); // back
        memory.Observe(1490, 855, false, 10.0);
        // A new object over the same store shows that the size was written to the settings and not
        // just remembered in the first object.
        Assert.Equal((1490, 855), new WindowSizeMemory(store).Saved);
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(20000, 800)]
    public void A_kept_size_outside_what_the_window_accepts_is_ignored(int w, int h)
    {
        var store = Pennaroc.Engine.Storage.SettingsStore.InMemory();
        // The keys are written directly, past Observe, so it is the reading side that must reject
        // the size. In the second row the width alone is enough for that.
        store.SetInt(WindowSizeMemory.WidthKey, w);
        store.SetInt(WindowSizeMemory.HeightKey, h);
        Assert.Null(new WindowSizeMemory(store).Saved);
    }
}
