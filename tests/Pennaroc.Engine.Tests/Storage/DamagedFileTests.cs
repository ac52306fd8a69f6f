/*
 * Puts broken, missing or hand-edited settings files in place and checks what the store makes of
 * them when it opens. Damaged derives the broken variants from one good file, and the tests write
 * them as the main file or as its .bak. Real damage must be moved aside under a numbered .damaged
 * name and logged once, with values coming from the backup or the defaults. A wrong entry count or
 * Windows line ends must load without an error. Several tests write and reopen afterwards, because
 * recovery has to leave a store that still saves.
 */
using System.Text;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Engine.Tests.Storage;

public sealed class DamagedFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly RecordingLog _log = new();
    private string FilePath => _dir.File("settings.txt");
    private string BackupPath => FilePath + ".bak";

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Builds one kind of broken file from the good entries a = 1, level = 12 and money = 2500. The
    /// edits depend on the text layout of key, type letter and value parted by tabs, and on money
    /// being the last entry.
    /// </summary>
    private static byte[] Damaged(string kind)
    {
        byte[] good = StoreFiles.Good(("a", 1), ("level", 12), ("money", 2500));
        string text = Encoding.UTF8.GetString(good);
        // "cut mid-line" stops after "25", which would still read as a number, so the missing end
        // line has to give it away. "cut at a line end" keeps the entries a and level whole. "end
        // line cut" loses just the count after "# end". "int too big" writes 99999999999, above
        // the int limit of 2147483647. An unknown kind throws, so a misspelt case cannot pass
        // unnoticed.
        return kind switch
        {
            "empty" => Array.Empty<byte>(),
            "cut mid-line" => good[..(text.IndexOf("2500", StringComparison.Ordinal) + 2)],
            "cut at a line end" => Encoding.UTF8.GetBytes(text[..(text.IndexOf("money", StringComparison.Ordinal))]),
            "garbage bytes" => new byte[] { 0x1f, 0x8b, 0x08, 0xff, 0xfe, 0x00, 0x41, 0xc3, 0x28, 0x0a },
            "no end line" => Encoding.UTF8.GetBytes(text[..text.IndexOf("# end", StringComparison.Ordinal)]),
            "end line cut" => Encoding.UTF8.GetBytes(text.TrimEnd('\n')[..^1]),
            "bad header" => Encoding.UTF8.GetBytes(text.Replace("v1", "v9")),
            "bad int" => Encoding.UTF8.GetBytes(text.Replace("\t12\n", "\t12x\n")),
            "int too big" => Encoding.UTF8.GetBytes(text.Replace("\t12\n", "\t99999999999\n")),
            "bad escape" => Encoding.UTF8.GetBytes(text.Replace("level", "lev\\qel")),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    [Theory]
    [InlineData("empty", true)]
    [InlineData("empty", false)]
    [InlineData("cut mid-line", true)]
    [InlineData("cut mid-line", false)]
    [InlineData("cut at a line end", true)]
    [InlineData("garbage bytes", true)]
    [InlineData("garbage bytes", false)]
    [InlineData("no end line", true)]
    [InlineData("no end line", false)]
    [InlineData("end line cut", true)]
    [InlineData("bad header", true)]
    [InlineData("bad int", false)]
    [InlineData("int too big", true)]
    [InlineData("bad escape", true)]
    public void A_damaged_file_is_kept_aside_and_the_backup_or_defaults_are_used(string kind, bool withBackup)
    {
        byte[] damaged = Damaged(kind);
        File.WriteAllBytes(FilePath, damaged);
        // The backup holds a = 2 while the damaged file was made with a = 1, so the value read
        // later shows which of the two it came from.
        if (withBackup) File.WriteAllBytes(BackupPath, StoreFiles.Good(("a", 2)));

        using (var store = SettingsStore.Open(FilePath, _log))
        {
            Assert.Equal(withBackup ? 2 : -1, store.GetInt("a", -1));
            // Several of the damaged files still contain a whole money line, and the backup has
            // none. Getting -1 shows that nothing was salvaged from the damaged file.
            Assert.Equal(-1, store.GetInt("money", -1));
            var error = Assert.Single(_log.Errors);
            Assert.Contains(FilePath + ".damaged-1", error);
            Assert.Contains(withBackup ? BackupPath : "defaults", error);

            // Writing afterwards must neither touch the damaged copy nor trip over it.
            store.SetInt("b", 3);
            Assert.True(store.Save());
            // The second save meets a main file written by the first, so replacing an existing
            // file is covered as well as creating one.
            store.SetInt("b", 4);
            Assert.True(store.Save());
        }

        Assert.Equal(damaged, File.ReadAllBytes(FilePath + ".damaged-1"));
        using var reopened = SettingsStore.Open(FilePath, _log);
        // The log is shared by both openings, so a count still at one means the reopened file
        // raised no new error.
        Assert.Single(_log.Errors);
        Assert.Equal(4, reopened.GetInt("b", 0));
        Assert.Equal(withBackup ? 2 : -1, reopened.GetInt("a", -1));
    }

    [Fact]
    public void A_damaged_backup_is_kept_aside_too_and_defaults_are_used()
    {
        File.WriteAllBytes(FilePath, Damaged("cut mid-line"));
        File.WriteAllBytes(BackupPath, Damaged("garbage bytes"));

        using var store = SettingsStore.Open(FilePath, _log);

        // With both files unusable the store starts empty instead of refusing to open.
        Assert.Empty(store.Snapshot());
        // One error covers the whole recovery even though two files were damaged, and it must name
        // the copy kept from the backup.
        Assert.Contains(BackupPath + ".damaged-1", Assert.Single(_log.Errors));
        Assert.Equal(Damaged("cut mid-line"), File.ReadAllBytes(FilePath + ".damaged-1"));
        Assert.Equal(Damaged("garbage bytes"), File.ReadAllBytes(BackupPath + ".damaged-1"));
        // The bad backup is moved and not merely copied, so a later load cannot pick it up again.
        Assert.False(File.Exists(BackupPath));
    }

    [Fact]
    public void An_earlier_damaged_copy_is_never_overwritten()
    {
        File.WriteAllText(FilePath + ".damaged-1", "first damage");
        File.WriteAllText(FilePath + ".damaged-2", "second damage");
        File.WriteAllBytes(FilePath, Damaged("bad header"));

        // Opening is enough to move the file aside; no value is set here.
        using (SettingsStore.Open(FilePath, _log)) { }

        Assert.Equal("first damage", File.ReadAllText(FilePath + ".damaged-1"));
        Assert.Equal("second damage", File.ReadAllText(FilePath + ".damaged-2"));
        // Numbers 1 and 2 are taken, so the new copy gets the next free one, 3.
        Assert.Equal(Damaged("bad header"), File.ReadAllBytes(FilePath + ".damaged-3"));
        Assert.Contains(".damaged-3", Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup_and_a_stray_temp_file_is_ignored()
    {
        File.WriteAllBytes(BackupPath, StoreFiles.Good(("money", 900)));
        // The stray temp file holds a cut-off money entry. If it were read, the value below would
        // not be 900 or an error would be logged.
        File.WriteAllBytes(FilePath + ".tmp", Damaged("cut mid-line"));

        using (var store = SettingsStore.Open(FilePath, _log))
        {
            Assert.Equal(900, store.GetInt("money", 0));
            // There is no Save call, so Dispose has to bring this value to disk before the file is
            // read below.
            store.SetInt("money", 950);
        }

        Assert.Empty(_log.Errors);
        Assert.Equal(950, StoreFiles.Read(FilePath)!["money"]);
        // No main file existed to become the new backup, so the old backup keeps its 900.
        Assert.Equal(900, StoreFiles.Read(BackupPath)!["money"]);
    }

    [Theory]
    [InlineData("a line added", 4)]
    [InlineData("a line removed", 2)]
    [InlineData("a line added out of order", 4)]
    public void A_hand_edit_that_leaves_the_end_count_wrong_is_read_whole_and_the_next_save_writes_the_count_right(string edit, int keys)
    {
        string text = Encoding.UTF8.GetString(StoreFiles.Good(("a", 1), ("level", 12), ("money", 2500)));
        // The end line goes on saying 3 in these cases while the entries number 4 or 2. The last
        // case puts zz_feed between a and level, which breaks the sort order too.
        text = edit switch
        {
            "a line added" => text.Replace("# end", "zz_feed\ts\thttps://example.org/feed.json\n# end"),
            "a line removed" => text.Replace("level\ti\t12\n", ""),
            _ => text.Replace("a\ti\t1\n", "a\ti\t1\nzz_feed\ts\tx\n"),
        };
        File.WriteAllText(FilePath, text);

        using (var store = SettingsStore.Open(FilePath, _log))
        {
            Assert.Empty(_log.Errors);
            Assert.Contains(_log.Infos, l =>
                l.Contains($"holds {keys}", StringComparison.Ordinal) && l.Contains("edited by hand", StringComparison.Ordinal));
            // money comes after the edited spot, so reading it shows that loading did not stop at
            // the first surprise.
            Assert.Equal(2500, store.GetInt("money", 0));
            Assert.Equal(edit == "a line removed" ? -1 : 12, store.GetInt("level", -1));
            if (edit != "a line removed") Assert.NotEqual("", store.GetString("zz_feed", ""));
            // money is already present, so the number of entries stays as edited and the saved end
            // line must equal keys.
            store.SetInt("money", 2600);
            Assert.True(store.Save());
        }

        Assert.False(File.Exists(FilePath + ".damaged-1"));
        Assert.EndsWith($"# end {keys}\n", File.ReadAllText(FilePath));
        using var reopened = SettingsStore.Open(FilePath, _log);
        // Said once, at the first load: the saved file is right again.
        Assert.Single(_log.Infos, l => l.Contains("edited by hand", StringComparison.Ordinal));
        Assert.Equal(2600, reopened.GetInt("money", 0));
    }

    [Fact]
    public void A_file_saved_with_windows_line_ends_still_loads()
    {
        string text = Encoding.UTF8.GetString(StoreFiles.Good(("money", 7)));
        // The header, the value and the end line now each carry a carriage return before the line
        // feed, and none of them may be rejected for it.
        File.WriteAllText(FilePath, text.Replace("\n", "\r\n"));

        using var store = SettingsStore.Open(FilePath, _log);

        Assert.Equal(7, store.GetInt("money", 0));
        Assert.Empty(_log.Errors);
    }
}
