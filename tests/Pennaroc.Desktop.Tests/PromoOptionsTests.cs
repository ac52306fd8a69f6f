/*
 * Checks how --feed-url and --cache-dir are parsed and how the cache folder is chosen. Good values
 * land in GameOptions or CacheDir, bad ones raise a UsageException whose message names the option.
 * CacheFolder.Resolve gets its environment as a dictionary, so the real variables of the machine
 * play no part.
 */
using Pennaroc.Desktop.Host;
using Pennaroc.Engine;
using Pennaroc.Game.App;
using Xunit;

namespace Pennaroc.Desktop.Tests;

/// <summary>Where banners come from and where their pictures go, as the command line and environment say.</summary>
public class PromoOptionsTests
{
    private static readonly GameDescription Game = GameApp.Description;

    [Theory]
    [InlineData("https://promo.example/ad/1.json")]
    [InlineData("http://127.0.0.1:8080/ad/1.json")]
    [InlineData("file:///opt/pennaroc/feed.json")]
    public void A_feed_url_and_a_cache_folder_reach_the_game(string url)
    {
        // Uses both spellings: the value as the next argument and the value after "=".
        var o = CommandLine.Parse(["--feed-url", url, "--cache-dir=/tmp/banners"], Game);
        Assert.Equal(url, o.GameOptions["--feed-url"]);
        Assert.Equal("/tmp/banners", o.CacheDir);
        Assert.Contains("--feed-url URL", CommandLine.HelpText(Game));
        Assert.Contains("--cache-dir DIR", CommandLine.HelpText(Game));
    }

    /// <summary>
    /// The last row shows that a following option is not taken as the value: --headless after
    /// --cache-dir still leaves the folder missing.
    /// </summary>
    [Theory]
    [InlineData("--feed-url: 'ftp://promo.example/ad/1.json' is not an http, https or file URL", "--feed-url",
        "ftp://promo.example/ad/1.json")]
    [InlineData("--feed-url: 'ad/1.json' is not an http, https or file URL", "--feed-url=ad/1.json")]
    [InlineData("--feed-url: 'javascript:alert(1)' is not an http, https or file URL", "--feed-url", "javascript:alert(1)")]
    [InlineData("--feed-url needs a value: --feed-url URL", "--feed-url")]
    [InlineData("--cache-dir needs a value", "--cache-dir", "--headless")]
    public void A_bad_feed_url_or_cache_folder_is_a_usage_error(string expected, params string[] args)
    {
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args, Game));
        Assert.Contains(expected, ex.Message);
    }

    // "-" means not set.
    [Theory]
    [InlineData("/x/cache", "-", "/xdg", "/home/p", "/x/cache")]
    [InlineData("-", "/runs/one", "/xdg", "/home/p", "/runs/one/cache")]
    [InlineData("-", "-", "/xdg", "/home/p", "/xdg/pennaroc")]
    [InlineData("-", "-", "relative", "/home/p", "/home/p/.cache/pennaroc")]
    [InlineData("-", "-", "-", "/home/p", "/home/p/.cache/pennaroc")]
    [InlineData("-", "-", "-", "-", null)]
    public void The_cache_folder_is_never_the_data_folder(string cacheDir, string dataDir, string xdg, string home, string? expected)
    {
        var env = new Dictionary<string, string?>();
        if (xdg != "-") env["XDG_CACHE_HOME"] = xdg;
        if (home != "-") env["HOME"] = home;
        // The rows go down the order of choice: the given cache folder, "cache" inside the given
        // data folder, XDG_CACHE_HOME, then .cache under HOME, and null when nothing is set. A
        // relative XDG_CACHE_HOME is passed over, so "relative" ends in /home/p/.cache/pennaroc.
        var folder = CacheFolder.Resolve(cacheDir == "-" ? null : cacheDir, dataDir == "-" ? null : dataDir, "pennaroc", env);
        Assert.Equal(expected, folder);
        // With no data folder given, the comparison uses the usual place under HOME.
        if (folder != null) Assert.NotEqual(Path.GetFullPath(dataDir == "-" ? "/home/p/.local/share/pennaroc" : dataDir), folder);
    }
}
