/*
 * Checks which folder DataFolder.Resolve and CacheFolder.Resolve choose from an override, the
 * environment and the platform's convention. The environment is passed as a dictionary and the
 * Windows folders as a lookup function, so the process's own settings stay untouched and the
 * Windows rules can be tested on another system. Paths lie under a temp folder that each test
 * creates and deletes.
 */
using Pennaroc.Desktop.Host;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no case sees folders another one
    /// created.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pennaroc-folder-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Paths are relative to the temp folder when they start with "@"; "-" means not set.
    [Theory]
    [InlineData("@custom", "@xdg", "@home", "@custom")]
    [InlineData("-", "@xdg", "@home", "@xdg/pennaroc")]
    [InlineData("-", "@xdg", "@home", "@xdg/other", "other")]
    [InlineData("-", "relative/xdg", "@home", "@home/.local/share/pennaroc")]
    [InlineData("-", "", "@home", "@home/.local/share/pennaroc")]
    [InlineData("-", "-", "@home", "@home/.local/share/pennaroc")]
    [InlineData("", "-", "@home", "@home/.local/share/pennaroc")]
    public void Picks_the_override_then_XDG_DATA_HOME_then_HOME_and_creates_the_folder(string overrideDir, string xdg, string home,
        string expected, string app = "pennaroc")
    {
        // A "-" leaves the key out altogether, while "" stores an empty value; both must fall
        // through to the next choice.
        var env = new Dictionary<string, string?>();
        if (xdg != "-") env["XDG_DATA_HOME"] = At(xdg);
        if (home != "-") env["HOME"] = At(home);

        string folder = DataFolder.Resolve(overrideDir == "-" ? null : At(overrideDir), app, env);

        Assert.Equal(Path.GetFullPath(At(expected)), Path.GetFullPath(folder));
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void Without_an_override_or_a_home_it_refuses_to_guess()
    {
        // The relative XDG path does not count and HOME is null, so no candidate is left and
        // Resolve must throw.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "relative", ["HOME"] = null };
        Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, "pennaroc", env));
    }

    [Fact]
    public void On_windows_progress_goes_to_the_roaming_and_the_cache_to_the_local_known_folder_whatever_HOME_says()
    {
        var known = new Dictionary<Environment.SpecialFolder, string>
        {
            [Environment.SpecialFolder.ApplicationData] = At("@Roaming"),
            [Environment.SpecialFolder.LocalApplicationData] = At("@Local"),
        };
        // Passing true selects the Windows rules; a folder missing from the table comes back as
        // "", the value used below for a system that knows none.
        var windows = new FolderConvention(true, f => known.GetValueOrDefault(f, ""));
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = At("@home"),
            ["XDG_DATA_HOME"] = At("@xdg"),
            ["XDG_CACHE_HOME"] = At("@xdgc"),
        };

        string data = DataFolder.Resolve(null, "pennaroc", env, windows);
        Assert.Equal(Path.Combine(_dir, "Roaming", "Pennaroc"), data);
        Assert.True(Directory.Exists(data));
        Assert.Equal(Path.Combine(_dir, "Local", "Pennaroc", "cache"), CacheFolder.Resolve(null, null, "pennaroc", env, windows));
        // An override still wins, and a data folder override keeps the cache inside it, as elsewhere.
        Assert.Equal(Path.Combine(_dir, "own", "cache"), CacheFolder.Resolve(null, At("@own"), "pennaroc", env, windows));
        // Nothing may appear under HOME, which shows that the Unix fallback was not used along the
        // way.
        Assert.False(Directory.Exists(At("@home/.local")));
    }

    [Fact]
    public void On_windows_without_known_folders_it_refuses_to_guess_even_with_a_HOME()
    {
        var windows = new FolderConvention(true, _ => "");
        var env = new Dictionary<string, string?> { ["HOME"] = At("@home") };
        var ex = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, "pennaroc", env, windows));
        Assert.Contains("%APPDATA%", ex.Message);
        // With no place to go the cache resolves to null, where the data folder throws.
        Assert.Null(CacheFolder.Resolve(null, null, "pennaroc", env, windows));
    }

    private string At(string value) => value.StartsWith('@') ? Path.Combine(_dir, value[1..]) : value;
}
