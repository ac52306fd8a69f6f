/*
 * Checks how a run settles on its feed and that the shipped feed is usable. FeedSource.Choose
 * takes the options, the stored setting and a log, and returns an address. FeedSource.Check
 * returns null for an address it accepts and something else for one it refuses. The last test
 * loads the shipped feed through a PromoScene to see both banner lists filled.
 */
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Services.CrossPromotion;

namespace Pennaroc.Game.Tests.Services;

/// <summary>The feed of a run: the option, else the setting, else the one shipped with the game.</summary>
[Collection("game")]
public class FeedSourceTests
{
    /// <summary>
    /// The word "shipped" in a case stands for FeedSource.ShippedFeedUrl. A file address that names
    /// a server is refused just like text that is no address.
    /// </summary>
    [Theory]
    [InlineData("https://opt.example/ad/1.json", "https://set.example/ad/1.json", "https://opt.example/ad/1.json")]
    [InlineData(null, "https://set.example/ad/1.json", "https://set.example/ad/1.json")]
    [InlineData(null, "", "shipped")]
    [InlineData(null, "not a url", "shipped")]
    [InlineData(null, "file://server/share/feed.json", "shipped")]
    public void The_option_wins_then_the_setting_then_the_shipped_feed(string? option, string setting, string expected)
    {
        using var store = SettingsStore.InMemory();
        using var log = new Log(echoToConsole: false);
        store.Set(SavedKeys.IAS_FeedURL, setting);
        // A null option means the key is missing from the options, not present with a null value.
        var options = option == null ? new Dictionary<string, string>()
            : new Dictionary<string, string> { [FeedSource.OptionName] = option };
        var chosen = FeedSource.Choose(options, store, log);
        Assert.Equal(expected == "shipped" ? FeedSource.ShippedFeedUrl : expected, chosen);
        // Only a refused setting is reported in the log. An empty one falls through to the shipped
        // feed without a word.
        bool complained = log.Since(0).Any(l => l.Text.Contains("IAS_FeedURL"));
        Assert.Equal(setting == "not a url" || setting.StartsWith("file://server", StringComparison.Ordinal), complained);
    }

    [Fact]
    public void A_feed_file_may_be_given_by_its_path()
    {
        using var store = SettingsStore.InMemory();
        using var log = new Log(echoToConsole: false);
        var dir = Directory.CreateTempSubdirectory("pennaroc-feed-path-").FullName;
        try
        {
            // The space in the name matters: the chosen address must be the absolute, escaped
            // form, ending in "my%20feed.json", although a relative path was given.
            var file = Path.Combine(dir, "my feed.json");
            File.WriteAllText(file, "{\"slots\":[]}");
            var relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), file);
            Assert.Null(FeedSource.Check(relative));
            Assert.Equal(new Uri(file).AbsoluteUri,
                FeedSource.Choose(new Dictionary<string, string> { [FeedSource.OptionName] = relative }, store, log));
            Assert.NotNull(FeedSource.Check("no-such-feed.json"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_feed_gives_every_screen_a_banner_with_a_picture()
    {
        var web = new FakeWeb();
        // Both lists read the same shipped feed, and the test serves no answers of its own.
        using var p = new PromoScene(web, m => m.IAS_AdURL = m.IAS_AdURL_Backscreen = FeedSource.ShippedFeedUrl);
        p.Frames(40);
        var m = p.Manager;
        Assert.True(m.Main_IASReady && m.Backscreen_IASReady);
        Assert.Equal(4, m.Main_BannerURLs.Count);
        // The pattern also fails for a null texture, so this proves that each of the four screens
        // has a picture.
        Assert.All(m.Main_BannerTextures, t => Assert.True(t is { Width: 640, Height: 160 }));
        Assert.Equal(3, m.Backscreen_BannerTextures.Count(t => t?.Encoded != null));
        Assert.Equal(6, m.Backscreen_BannerURLs.Count); // six games, each listed once however many screens show it
        Assert.DoesNotContain(p.Log.Since(0), l => l.Text.Contains("unusable slot"));
        Assert.All(m.Main_BannerURLs, u => Assert.StartsWith("https://", u));
    }
}
