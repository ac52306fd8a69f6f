/*
 * Checks how the store copes with odd things in its data folder and with writes that fail. The
 * tests prepare a hazard at the main path or at its .bak, .tmp or .bak.tmp neighbour, save through
 * a SettingsStore and then inspect the files, the log and WriteTrouble. A folder standing at a
 * file's name is the usual way to force a failure, and deleting it lets the store recover. The
 * last tests call IsDiskFull and IsLinkAt directly, without opening a store.
 */
using Pennaroc.Engine.Storage;

namespace Pennaroc.Engine.Tests.Storage;

/// <summary>What a player's data folder can hold besides our own files: a BOM, links, a stuck backup, a full disk.</summary>
public sealed class FileHazardTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly RecordingLog _log = new();
    private string FilePath => _dir.File("settings.txt");
    private string BackupPath => FilePath + ".bak";

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_loads_as_it_is_and_is_written_back_without_one()
    {
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. StoreFiles.Good(("GameScore", 4200))]);
        using var store = SettingsStore.Open(FilePath, _log);
        Assert.Empty(_log.Errors);
        // The default of 100 differs from the stored 4200, so a first key lost to the mark would
        // show up here.
        Assert.Equal(4200, store.GetInt("GameScore", 100));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));

        store.SetInt("GameScore", 4400);
        Assert.True(store.Save());
        Assert.Equal(0x23, File.ReadAllBytes(FilePath)[0]); // '#': the header, no mark
        Assert.Equal(4200, StoreFiles.Read(BackupPath)!["GameScore"]);
    }

    [Fact]
    public void A_backup_that_cannot_be_written_does_not_stop_the_main_file_being_saved()
    {
        File.WriteAllBytes(FilePath, StoreFiles.Good(("GameScore", 100)));
        Directory.CreateDirectory(BackupPath); // cannot be replaced by a file, whoever runs the test
        using var store = SettingsStore.Open(FilePath, _log);
        // Four saves, of 300, 500, 700 and 900, run into the stuck backup. Each must still reach
        // the main file.
        for (int coins = 300; coins <= 900; coins += 200)
        {
            store.SetInt("GameScore", coins);
            Assert.True(store.Save());
            Assert.Equal(coins, StoreFiles.Read(FilePath)!["GameScore"]);
        }
        Assert.Single(_log.Errors); // said once, not at every write
        Assert.Contains("cannot update the backup", _log.Errors[0]);
        // WriteTrouble concerns the main file, which was saved, so a failing backup leaves it at
        // None.
        Assert.Equal(SaveTrouble.None, store.WriteTrouble);

        Directory.Delete(BackupPath);
        store.SetInt("GameScore", 1100);
        Assert.True(store.Save());
        // With the folder gone the backup works again and receives the previous main file, the one
        // holding 900.
        Assert.Equal(900, StoreFiles.Read(BackupPath)!["GameScore"]);
    }

    [Theory]
    [InlineData(".bak")]
    [InlineData(".tmp")]
    [InlineData(".bak.tmp")]
    public void A_link_in_place_of_our_own_file_is_replaced_and_its_target_left_alone(string suffix)
    {
        string victim = _dir.File("someone-elses-file.txt");
        File.WriteAllText(victim, "precious");
        File.WriteAllBytes(FilePath, StoreFiles.Good(("GameScore", 100)));
        File.CreateSymbolicLink(FilePath + suffix, victim);

        // Two saves make the backup go from 100 to 300, so the names next to the main file are
        // written while the link is in place. Writing through the link would change the victim's
        // text.
        using (var store = SettingsStore.Open(FilePath, _log))
        {
            store.SetInt("GameScore", 300);
            Assert.True(store.Save());
            store.SetInt("GameScore", 500);
            Assert.True(store.Save());
        }
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(500, StoreFiles.Read(FilePath)!["GameScore"]);
        Assert.Equal(300, StoreFiles.Read(BackupPath)!["GameScore"]);
        // A null LinkTarget shows that a regular file now stands at the backup's name.
        Assert.Null(new FileInfo(BackupPath).LinkTarget);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_failing_write_is_reported_as_trouble_once_until_a_write_succeeds()
    {
        using var store = SettingsStore.Open(FilePath, _log);
        Directory.CreateDirectory(FilePath + ".tmp");
        store.SetInt("a", 1);
        Assert.False(store.Save());
        store.SetInt("a", 2);
        Assert.False(store.Save());
        Assert.Equal(SaveTrouble.CannotWrite, store.WriteTrouble);
        // Two saves failed, but TroubleStarts counts the change from working to failing and so
        // stays at 1.
        Assert.Equal(1, store.TroubleStarts);

        Directory.Delete(FilePath + ".tmp");
        // No value was set since the failure, so this Save has to retry the pending a = 2.
        Assert.True(store.Save());
        Assert.Equal(SaveTrouble.None, store.WriteTrouble);
        Assert.Equal(2, StoreFiles.Read(FilePath)!["a"]);
    }

    [Fact]
    public void No_space_on_the_device_is_told_apart_from_other_write_errors()
    {
        var full = Assert.Throws<IOException>(() =>
        {
            // A Linux device that refuses writes for lack of space. The buffer size of 0 sends the
            // bytes straight to it, so the exception comes from Write and not from a later flush.
            using var stream = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 0);
            stream.Write(new byte[16]);
        });
        Assert.True(SettingsStore.IsDiskFull(full));
        // ThrowsAny accepts subclasses, which is needed because a missing folder raises
        // DirectoryNotFoundException. Throws would demand IOException itself.
        var missing = Assert.ThrowsAny<IOException>(() => File.ReadAllBytes(_dir.File("no/such/file")));
        Assert.False(SettingsStore.IsDiskFull(missing));
    }

    [Fact]
    public void Only_a_link_itself_counts_as_a_link_at_a_name_not_a_plain_file_a_folder_or_nothing()
    {
        string plain = _dir.File("plain.log"), link = _dir.File("link.log"), dangling = _dir.File("dangling.log");
        File.WriteAllText(plain, "x");
        File.CreateSymbolicLink(link, plain);
        // The target does not exist, so the link has to be recognised from its own entry and not
        // from what it points to.
        File.CreateSymbolicLink(dangling, _dir.File("gone"));
        Assert.False(LocalFile.IsLinkAt(plain));
        Assert.True(LocalFile.IsLinkAt(link));
        Assert.True(LocalFile.IsLinkAt(dangling));
        Assert.False(LocalFile.IsLinkAt(_dir.File("missing")));
        Assert.False(LocalFile.IsLinkAt(_dir.File("no/such/folder/file")));
    }

    /// <summary>
    /// The code is handed to the exception directly, so the Windows cases run on any platform.
    /// These literals exceed int.MaxValue, hence the unchecked casts.
    /// </summary>
    [Theory]
    [InlineData(unchecked((int)0x80070070), true)]  // ERROR_DISK_FULL
    [InlineData(unchecked((int)0x80070027), true)]  // ERROR_HANDLE_DISK_FULL
    [InlineData(unchecked((int)0x80070020), false)] // a sharing violation: another program holds the file, not a full disk
    public void Windows_disk_full_errors_count_as_a_full_disk_too(int hresult, bool full)
    {
        Assert.Equal(full, SettingsStore.IsDiskFull(new IOException("x", hresult)));
    }
}
