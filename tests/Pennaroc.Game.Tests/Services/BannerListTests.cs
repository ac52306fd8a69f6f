/*
 * Drives the manager through a PromoScene and checks the two lists it makes from one feed. The
 * main list holds one app for each screen, picked by a position that moves on with each rebuild
 * and is stored only for screens whose isAd flag is set. The back-screen list is shuffled, names
 * an app once and gets pictures for its first three entries. Both leave out installed apps at
 * first and take them back when too few remain. The tests read the results through MainApps and
 * BackscreenApps, the store, the messages and the requests FakeWeb recorded.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Packages;

namespace Pennaroc.Game.Tests.Services;

/// <summary>How the manager builds and rotates its two banner lists from the feed.</summary>
public class BannerListTests
{
    // Screen 2's slots come first in the file, screen 1's last: read backwards they are 1c, 1b, 1a, 2b, 2a.
    private static readonly (string, string)[] TwoScreens = [("x2a", "a2"), ("x2b", "b2"), ("x1a", "a1"), ("x1b", "b1"), ("x1c", "c1")];

    /// <summary>
    /// Reads the position from the scene's own store. It is 0 for a screen that has never saved
    /// one.
    /// </summary>
    private static int Slot(PromoScene p, int screen) => p.Store.Get(SavedKeys.IAS_ADSlot(screen));

    /// <summary>
    /// A position indexes the screen's slots read backwards, so for screen 1 it means 0 = c1, 1 =
    /// b1, 2 = a1. It steps before the app is shown, so a fresh start at 0 shows b1 and saves 1,
    /// then a1 with 2, then wraps to c1 with 0. Screen 2 has two slots and alternates between a2 at
    /// 1 and b2 at 0.
    /// </summary>
    [Fact]
    public void Each_rebuild_shows_the_next_app_of_every_screen_and_saves_the_positions()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        using var p = new PromoScene(web, m => { m.isAd1 = true; m.isAd2 = true; });
        p.Frames();
        Assert.True(p.Manager.Main_IASReady);
        Assert.Equal("b1,a2", p.MainApps());
        Assert.Equal((1, 1), (Slot(p, 1), Slot(p, 2)));
        p.Rebuild();
        Assert.Equal("a1,b2", p.MainApps());
        Assert.Equal((2, 0), (Slot(p, 1), Slot(p, 2)));
        p.Rebuild();
        Assert.Equal("c1,a2", p.MainApps());
        Assert.Equal((0, 1), (Slot(p, 1), Slot(p, 2)));
        // Each banner's picture is its own app's.
        Assert.Equal(["c1", "a2"], p.Manager.Main_BannerTextures.Select(PromoArt.TagOf));
        // The feed came once for each list; rotations reuse it.
        Assert.Equal(2, web.Requested.Count(u => u == Feeds.Url));
    }

    /// <summary>
    /// Only isAd2 is set. Screen 1 starts from the stored 0 at each rebuild and steps to 1, which
    /// is b1 again, while screen 2 carries on from where it was.
    /// </summary>
    [Fact]
    public void A_screen_that_does_not_save_its_position_shows_its_second_app_every_time()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        using var p = new PromoScene(web, m => m.isAd2 = true);
        var seen = new List<string>();
        p.Frames();
        for (int i = 0; i < 3; i++)
        {
            // Read before the rebuild, so the three entries are the first build and the two
            // rebuilds after it. The last rebuild is not recorded.
            seen.Add(p.MainApps());
            p.Rebuild();
        }
        Assert.Equal(["b1,a2", "b1,b2", "b1,a2"], seen);
        Assert.Equal(0, Slot(p, 1));
    }

    /// <summary>
    /// Only screen 1 saves its position, so the key press moves it from b1 to a1 while screen 2
    /// picks a2 again.
    /// </summary>
    [Fact]
    public void The_G_key_rotates_the_main_list()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        using var p = new PromoScene(web, m => m.isAd1 = true);
        p.Frames();
        p.Engine.Input.Press(GameAction.NextBanners);
        p.Frames();
        Assert.Equal("a1,a2", p.MainApps());
    }

    [Fact]
    public void A_screen_whose_apps_are_all_installed_shows_them_in_rotation_after_a_rerun()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        // All three of screen 1's apps are installed but only one of screen 2's two, so just
        // screen 1 runs out and causes the rerun.
        var installed = new FixedPackageQuery(Feeds.Prefix + "a1", Feeds.Prefix + "b1", Feeds.Prefix + "c1", Feeds.Prefix + "a2");
        using var p = new PromoScene(web, m => { m.isAd1 = true; m.isAd2 = true; }, packages: installed);
        p.Frames();
        Assert.Contains("All games in slot installed (Main) Screen ID: 1", p.Messages);
        Assert.Contains("Fetching main banners..(This is a re-run to include apps already installed)", p.Messages);
        // Screen 1 rotates through its installed apps; screen 2 keeps to the one app not installed.
        Assert.Equal("b1,b2", p.MainApps());
        p.Rebuild();
        Assert.Equal("a1,b2", p.MainApps());
        Assert.Equal(4, p.Manager.InstalledApps.Count);
    }

    /// <summary>
    /// Screen 2 offers nothing but this game, so even the rerun that lets installed apps back in
    /// finds no app for it. It keeps its place in the list as an empty entry, shown as "-", and
    /// asking for its link or picture gives an empty string and null instead of failing.
    /// </summary>
    [Fact]
    public void This_game_is_never_promoted_on_the_main_list_and_a_screen_of_only_this_game_gets_no_banner()
    {
        var web = new FakeWeb();
        const string self = "https://store.test/details?id=com.Lumvaro.Pennaroc";
        // In a raw string opened with two dollar signs only doubled braces insert a value, so the
        // single braces stay part of the JSON.
        web.Serve(Feeds.Url, $$"""
            {"slots":[
              {"slotid":"x2a","adurl":"{{self}}","imgurl":"{{Feeds.Image("self")}}"},
              {"slotid":"x1a","adurl":"{{self}}","imgurl":"{{Feeds.Image("self")}}"},
              {"slotid":"x1b","adurl":"{{Feeds.StoreLink("bus")}}","imgurl":"{{Feeds.Image("bus")}}"}]}
            """);
        web.Serve(Feeds.Image("self"), PromoArt.Png("self"));
        web.Serve(Feeds.Image("bus"), PromoArt.Png("bus"));
        using var p = new PromoScene(web);
        p.Frames(10);
        Assert.True(p.Manager.Main_IASReady);
        Assert.Equal("bus,-", p.MainApps());
        Assert.Equal("", p.Manager.GetAdURL(2, false));
        Assert.Null(p.Manager.GetAdTexture(2, false));
        // One rerun, then it settles instead of starting itself again forever.
        Assert.Equal(1, p.Messages.Count(m => m.Contains("re-run") && m.StartsWith("Fetching main", StringComparison.Ordinal)));
        // A rerun still waiting or looping would show up here as a running coroutine.
        Assert.Equal(0, p.Engine.Coroutines.Count);
        // The backscreen list does list this game.
        Assert.Contains(self, p.Manager.Backscreen_BannerURLs);
    }

    [Theory]
    // Same key after "=": the second is the same app.
    [InlineData("https://store.test/details?id=com.lumvaro.bus", "https://mirror.test/app?id=com.lumvaro.bus", 1)]
    // The key runs to the next "=": "com.lumvaro.bus&ref" is not in the second link.
    [InlineData("https://store.test/details?id=com.lumvaro.bus&ref=promo", "https://mirror.test/app?id=com.lumvaro.bus", 2)]
    // Links without "=" have no key; only an identical link repeats.
    [InlineData("https://store.test/bus", "https://store.test/bus/more", 2)]
    [InlineData("https://store.test/bus", "https://store.test/bus", 1)]
    // An empty key would match everything.
    [InlineData("https://store.test/details?id=", "https://store.test/details?id=com.lumvaro.ferry", 2)]
    public void The_backscreen_list_names_each_app_once(string first, string second, int listed)
    {
        var web = new FakeWeb();
        // The two slots have different pictures, so only their links can make them count as the
        // same app.
        web.Serve(Feeds.Url, $$"""
            {"slots":[{"slotid":"b1a","adurl":"{{first}}","imgurl":"{{Feeds.Image("one")}}"},
                      {"slotid":"b1b","adurl":"{{second}}","imgurl":"{{Feeds.Image("two")}}"}]}
            """);
        using var p = new PromoScene(web);
        p.Frames();
        // Neither picture is served in this test, so the list has to become ready without them.
        Assert.True(p.Manager.Backscreen_IASReady);
        Assert.Equal(listed, p.Manager.Backscreen_BannerURLs.Count);
    }

    [Fact]
    public void Five_backscreen_apps_are_listed_in_random_order_and_the_first_three_get_pictures()
    {
        var web = new FakeWeb();
        var apps = new[] { "bus", "ferry", "tow", "heli", "police" };
        // Gives each app a slot on a screen of its own, from b1a for bus to b5a for police.
        Feeds.ServeWithImages(web, apps.Select((a, i) => ($"b{i + 1}a", a)).ToArray());
        using var p = new PromoScene(web);
        p.Frames();
        var m = p.Manager;
        Assert.True(m.Backscreen_IASReady);
        // Both sides are sorted, so this checks that no app was lost or doubled by the shuffle,
        // whatever its order.
        Assert.Equal(apps.Order(), p.BackscreenApps().Split(',').Order());
        Assert.NotEqual(string.Join(",", apps), p.BackscreenApps()); // seed 5 shuffles this feed
        Assert.Equal(3, m.Backscreen_BannerTextures.Count);
        Assert.Equal(p.BackscreenApps().Split(',').Take(3), m.Backscreen_BannerTextures.Select(PromoArt.TagOf));
        // Link and picture stayed paired through the shuffle.
        for (int i = 0; i < 5; i++) Assert.EndsWith(p.BackscreenApps().Split(',')[i] + ".png?1", m.Backscreen_BannerImageURLs[i]);
        // The shuffle, timed by the network, took nothing from the run's shared random numbers (the traffic's).
        Assert.Equal(new SeededRandom(5).Range(0, 1_000_000), p.Engine.Random.Range(0, 1_000_000));
    }

    /// <summary>
    /// Leaving out the installed ferry gives two apps, fewer than the three banners need, so the
    /// list is made again with all three.
    /// </summary>
    [Fact]
    public void Too_few_uninstalled_backscreen_apps_bring_in_the_installed_ones()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, ("b1a", "bus"), ("b1b", "ferry"), ("b1c", "tow"));
        using var p = new PromoScene(web, packages: new FixedPackageQuery(Feeds.Prefix + "ferry"));
        p.Frames();
        Assert.Contains("Less than 3 games in slot installed (Backscreen)", p.Messages);
        Assert.Equal(["bus", "ferry", "tow"], p.BackscreenApps().Split(',').Order());
    }

    /// <summary>
    /// A refused feed leaves both lists unready. The resets must then return without fetching,
    /// which keeps the count at the first two requests.
    /// </summary>
    [Fact]
    public void Resets_of_a_list_that_is_not_ready_do_nothing_and_a_failed_feed_stays_failed()
    {
        var web = new FakeWeb();
        web.Refuse(Feeds.Url, "HTTP 503");
        using var p = new PromoScene(web);
        p.Frames();
        p.Manager.ResetMainBanners();
        p.Manager.ResetBackscreenBanners();
        p.Frames();
        Assert.False(p.Manager.Main_IASReady);
        Assert.False(p.Manager.Backscreen_IASReady);
        Assert.Equal(2, web.Requested.Count(u => u == Feeds.Url)); // once per list, never again
        Assert.Contains(p.Log.Since(0), l => l.Text.Contains("could not be fetched: HTTP 503"));
    }

    /// <summary>
    /// One value lies below the range and one far above it, where adding one to int.MaxValue would
    /// wrap to a negative number. Both are replaced by 0 and shown as such, so the screen gives c1,
    /// not the b1 of a fresh start, which steps from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void A_damaged_stored_position_starts_the_screen_over(int stored)
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        var store = Pennaroc.Engine.Storage.SettingsStore.InMemory();
        // Must be stored before the scene is made, because the first build already reads it.
        store.Set(SavedKeys.IAS_ADSlot(1), stored);
        using var p = new PromoScene(web, m => m.isAd1 = true, store: store);
        p.Frames();
        Assert.True(p.Manager.Main_IASReady);
        Assert.Equal(0, Slot(p, 1));
        Assert.Equal("c1,a2", p.MainApps());
    }

    [Fact]
    public void Only_the_included_screens_get_their_pictures()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        using var p = new PromoScene(web, m => m.includedScreenIDs.Add(2));
        p.Frames();
        var textures = p.Manager.Main_BannerTextures;
        // A screen left out keeps its entry, with a blank 100 by 100 texture that has no encoded
        // picture. Index 1 therefore still belongs to screen 2. Tests that leave includedScreenIDs
        // alone get pictures for both screens.
        Assert.Null(textures[0]!.Encoded);
        Assert.Equal((100, 100), (textures[0]!.Width, textures[0]!.Height));
        Assert.Equal("a2", PromoArt.TagOf(textures[1]));
        // Screen 1's picture is fetched only if the back-screen list, shuffled, shows it.
        int forBackscreen = p.Manager.Backscreen_BannerImageURLs.Take(p.Manager.Backscreen_AdLimit).Count(u => u == Feeds.Image("b1"));
        Assert.Equal(forBackscreen, web.Requested.Count(u => u == Feeds.Image("b1")));
    }
}
