/*
 * Runs IAS_Handler banners in a PromoScene against a FakeWeb and checks what a player would see
 * and what a tap opens. Each test serves a feed, hands the scene a Place action that builds the
 * banners, and lets frames pass. It then reads the picture's tint and tag, the log and the opened
 * links. Place fills the Banners list when its action runs, so a test looks a banner up only after
 * the first frames. Hold and Release on the fake web decide when a feed or picture arrives, which
 * makes the waiting states observable.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Services;

namespace Pennaroc.Game.Tests.Services;

// Alone: it counts allocations, which other tests running beside it would spoil.
/// <summary>The banners on screen: hidden until their picture is there, swapped on rebuilds, opening store pages.</summary>
[Collection("game")]
public class BannerDisplayTests
{
    /// <summary>
    /// Each pair is a slot id and its app: "x2a" is screen 2's slot a. With no saved position a
    /// screen shows its slot a first and slot b after a rotation, so screen 1 goes from a1 to b1.
    /// </summary>
    private static readonly (string, string)[] TwoScreens = [("x2a", "a2"), ("x2b", "b2"), ("x1a", "a1"), ("x1b", "b1")];

    private sealed class Banners
    {
        public readonly List<IAS_Handler> All = new();
        public IAS_Handler this[int i] => All[i];
    }

    /// <summary>
    /// Returns the action instead of running it, because the scene exists only inside PromoScene.
    /// Handlers are added in argument order, so banners[0] is the first pair given. The press is
    /// wired by hand here, and without that listener a click would never reach the handler.
    /// </summary>
    private static Action<Scene> Place(Banners into, params (int id, bool backscreen)[] banners) => scene =>
    {
        foreach (var (id, backscreen) in banners)
        {
            var go = scene.Create($"Banner{(backscreen ? "B" : "M")}{id}");
            go.AddComponent(new UiRect());
            go.AddComponent(new UiRawImage());
            var button = go.AddComponent(new UiButton());
            var handler = go.AddComponent(new IAS_Handler { bannerID = id, backscreen_ad = backscreen });
            button.AddListener(handler.FncBtnPress);
            into.All.Add(handler);
        }
    };

    /// <summary>
    /// 0 is a hidden banner and 255 a fully shown one. The handler must already hold its image, or
    /// the read throws.
    /// </summary>
    private static byte Alpha(IAS_Handler h) => h.TextureIas!.Tint.A;
    private static string Shows(IAS_Handler h) => PromoArt.TagOf(h.TextureIas!.Texture);

    [Fact]
    public void Before_the_feed_arrives_a_banner_is_invisible_and_a_click_opens_nothing()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        // Only the feed is held back, so the scene runs its frames with nothing to show until
        // Release.
        web.Hold(Feeds.Url);
        var banners = new Banners();
        using var p = new PromoScene(web, more: Place(banners, (1, false)));
        p.Frames();
        var b = banners[0];
        Assert.Equal(0, Alpha(b));
        var button = b.GetComponent<UiButton>()!;
        Assert.False(button.Visible);
        // The tap still reaches the banner (its log line is the design's), and opens nothing yet.
        Assert.True(button.Click());
        Assert.Contains(p.Log.Since(0), l => l.Text == "BannerM1: I am clicked.");
        Assert.Empty(p.Links.Opened);

        web.Release();
        p.Frames();
        Assert.Equal(255, Alpha(b));
        Assert.True(button.Visible);
    }

    [Fact]
    public void The_banner_of_screen_2_shows_that_screens_picture_and_opens_its_store_page()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        var banners = new Banners();
        using var p = new PromoScene(web, more: Place(banners, (2, false)));
        p.Frames();
        Assert.Equal("a2", Shows(banners[0]));
        Assert.Equal(255, Alpha(banners[0]));
        Assert.True(banners[0].GetComponent<UiButton>()!.Click());
        Assert.Equal([Feeds.StoreLink("a2")], p.Links.Opened);
    }

    /// <summary>
    /// Needs isAd1, since a screen that doesn't save its position would pick a1 again and no swap
    /// would be seen. With it the position moves on and the reset picks b1, whose picture is held
    /// so that the wait lasts several frames.
    /// </summary>
    [Fact]
    public void On_a_rebuild_the_old_picture_stays_until_the_new_one_is_ready()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        var banners = new Banners();
        // No back-screen list: its shuffled picks could fetch b1's picture first.
        using var p = new PromoScene(web, m => { m.isAd1 = true; m.IAS_AdURL_Backscreen = Feeds.Url + "?none"; },
            more: Place(banners, (1, false)));
        p.Frames();
        Assert.Equal("a1", Shows(banners[0]));
        web.Hold(Feeds.Image("b1"));
        p.Manager.ResetMainBanners();
        for (int i = 0; i < 5; i++)
        {
            p.Frames(1);
            Assert.Equal("a1", Shows(banners[0]));
            Assert.Equal(255, Alpha(banners[0]));
        }
        web.Release();
        // Checked frame by frame, because a banner hidden for a single frame during the swap would
        // be missed by a check at the end.
        for (int i = 0; i < 4; i++)
        {
            p.Frames(1);
            Assert.Equal(255, Alpha(banners[0])); // never a hidden frame
        }
        Assert.Equal("b1", Shows(banners[0]));
        banners[0].FncBtnPress();
        Assert.Equal([Feeds.StoreLink("b1")], p.Links.Opened);
    }

    /// <summary>
    /// With the time scale at 0 the swap must still happen within three frames. The log lines for
    /// texture requests are then counted, and sixty more paused frames must add none, so a finished
    /// swap has to be remembered without help from game time.
    /// </summary>
    [Fact]
    public void A_rebuild_while_the_game_is_paused_swaps_the_picture_once_not_every_frame()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        var banners = new Banners();
        using var p = new PromoScene(web, m => m.isAd1 = true, more: Place(banners, (1, false)));
        p.Frames();
        p.Engine.Time.TimeScale = 0f;
        p.Manager.ResetMainBanners();
        p.Frames(3);
        Assert.Equal("b1", Shows(banners[0]));
        int asked = p.Log.Since(0).Count(l => l.Text.StartsWith("GetAdTexture requested!", StringComparison.Ordinal));
        p.Frames(60);
        Assert.Equal(asked, p.Log.Since(0).Count(l => l.Text.StartsWith("GetAdTexture requested!", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Four apps compete for three banners. Banner ids count from 1 while the lists count from 0,
    /// so banner 3 opens the link at index 2.
    /// </summary>
    [Fact]
    public void Three_backscreen_banners_show_three_different_apps()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, ("b1a", "bus"), ("b1b", "ferry"), ("b1c", "tow"), ("b1d", "heli"));
        var banners = new Banners();
        using var p = new PromoScene(web, more: Place(banners, (1, true), (2, true), (3, true)));
        p.Frames();
        var shown = banners.All.Select(Shows).ToList();
        Assert.Equal(3, shown.Distinct().Count());
        Assert.Equal(p.BackscreenApps().Split(',').Take(3), shown);
        banners[2].FncBtnPress();
        Assert.Equal([p.Manager.Backscreen_BannerURLs[2]], p.Links.Opened);
    }

    /// <summary>
    /// Time stops before the rebuild, so the rebuild itself happens while paused. The closing alpha
    /// check shows that the measured frames belonged to visible banners, as hidden ones could be
    /// cheap for the wrong reason.
    /// </summary>
    [Fact]
    public void Shown_banners_allocate_nothing_per_frame_even_while_paused_after_a_rebuild()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        var banners = new Banners();
        using var p = new PromoScene(web, more: Place(banners, (1, false), (2, false), (1, true)));
        p.Frames();
        p.Engine.Time.TimeScale = 0f;
        p.Rebuild();
        Assert.Equal(0, Allocations.InQuietWindow(() => p.Frames(300)) / 300);
        Assert.All(banners.All, b => Assert.Equal(255, Alpha(b)));
    }

    /// <summary>
    /// The feed has two screens, so main banner 5 has no entry. Only the first three back-screen
    /// entries get pictures, so back-screen banner 4 has none to show.
    /// </summary>
    [Fact]
    public void A_banner_beyond_the_list_stays_hidden()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, TwoScreens);
        var banners = new Banners();
        using var p = new PromoScene(web, more: Place(banners, (5, false), (4, true)));
        p.Frames();
        Assert.All(banners.All, b => Assert.Equal(0, Alpha(b)));
        banners[0].FncBtnPress();
        Assert.Empty(p.Links.Opened);
    }
}
