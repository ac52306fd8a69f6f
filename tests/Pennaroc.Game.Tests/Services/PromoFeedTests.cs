/*
 * Checks how promotion feed text becomes slots, and what a running scene does with a good or
 * broken feed. Most tests pass literal JSON through the Parse helper and read one of three
 * results: null with a problem for an unusable document, Slots for the entries kept, Skipped for
 * the reasons entries were left out. Image addresses are tested directly through ResolveImage. The
 * last two tests put a document into a FakeWeb, build a PromoScene on it, step the engine so the
 * downloads finish, and then read the manager's flags and the log.
 */
using Pennaroc.Game.Services.CrossPromotion;

namespace Pennaroc.Game.Tests.Services;

/// <summary>The feed comes from outside: whatever arrives, the game reads what it can and says what it left out.</summary>
public class PromoFeedTests
{
    /// <summary>
    /// Passes each slot check, so a test can place it beside a doubtful slot and recognise the
    /// survivor by its id, x1a.
    /// </summary>
    private const string Good = """{"slotid":"x1a","adurl":"https://store.test/a","imgurl":"https://img.test/a.png"}""";

    private static PromoFeed? Parse(string json, out string? problem, string feedUrl = Feeds.Url) =>
        PromoFeed.Parse(json, feedUrl, out problem);

    /// <summary>
    /// The cases fail at three successive stages: text that cannot be read, a root that is not an
    /// object, and an object whose "slots" is missing or is not an array.
    /// </summary>
    [Theory]
    [InlineData("", "not readable JSON")]
    [InlineData("{\"slots\":[", "not readable JSON")]
    [InlineData("[1,2,3]", "not a JSON object")]
    [InlineData("\"slots\"", "not a JSON object")]
    [InlineData("{}", "no \"slots\" array")]
    [InlineData("{\"slots\":{\"slotid\":\"x1a\"}}", "no \"slots\" array")]
    [InlineData("{\"slots\":\"x1a\"}", "no \"slots\" array")]
    public void A_document_that_is_not_a_feed_is_refused_with_a_reason(string json, string reason)
    {
        Assert.Null(Parse(json, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void Deep_nesting_is_refused_before_it_costs_anything()
    {
        // The brackets balance, so depth is the only thing wrong with this text.
        var deep = "{\"slots\":[" + new string('[', 5000) + new string(']', 5000) + "]}";
        Assert.Null(Parse(deep, out var problem));
        Assert.Contains("not readable JSON", problem);
        // Ten arrays inside an object, the slots array and the root make 13 levels, which must
        // still be read. That second entry has no slotid, so only the good slot is left.
        var justDeepEnough = "{\"slots\":[" + Good + ",{\"x\":" + new string('[', 10) + new string(']', 10) + "}]}";
        Assert.Single(Parse(justDeepEnough, out _)!.Slots);
    }

    /// <summary>
    /// The "x٣b" case holds a digit outside ASCII that char.IsDigit accepts, so the screen check
    /// has to compare with 1-9 itself. Zero is refused too.
    /// </summary>
    [Theory]
    [InlineData("42", "not an object")]
    [InlineData("null", "not an object")]
    [InlineData("""{"adurl":"https://s.test/b","imgurl":"https://i.test/b.png"}""", "no \"slotid\"")]
    [InlineData("""{"slotid":12,"adurl":"https://s.test/b","imgurl":"https://i.test/b.png"}""", "\"slotid\" is number, not text")]
    [InlineData("""{"slotid":"x1b","adurl":["https://s.test/b"],"imgurl":"https://i.test/b.png"}""", "\"adurl\" is array, not text")]
    [InlineData("""{"slotid":"x1b","adurl":"https://s.test/b","imgurl":null}""", "\"imgurl\" is null, not text")]
    [InlineData("""{"slotid":"b","adurl":"https://s.test/b","imgurl":"https://i.test/b.png"}""",
        "shorter than a screen digit and a letter")]
    [InlineData("""{"slotid":"","adurl":"https://s.test/b","imgurl":"https://i.test/b.png"}""", "shorter than a screen digit and a letter")]
    [InlineData("""{"slotid":"xab","adurl":"https://s.test/b","imgurl":"https://i.test/b.png"}""", "no screen digit 1-9")]
    [InlineData("""{"slotid":"x0b","adurl":"https://s.test/b","imgurl":"https://i.test/b.png"}""", "no screen digit 1-9")]
    [InlineData("""{"slotid":"x٣b","adurl":"https://s.test/b","imgurl":"https://i.test/b.png"}""", "no screen digit 1-9")]
    public void A_bad_slot_is_left_out_and_the_rest_of_the_feed_still_counts(string slot, string reason)
    {
        var feed = Parse("{\"slots\":[" + Good + "," + slot + "]}", out _)!;
        Assert.Equal("x1a", Assert.Single(feed.Slots).slotid);
        Assert.Contains(reason, Assert.Single(feed.Skipped));
    }

    [Fact]
    public void Only_the_last_two_characters_of_a_slot_id_count()
    {
        // The id ends in 37z, yet the screen is 7, not 37, because a screen is a single digit. The
        // unknown "extra" object must not cost the slot its place.
        var feed = Parse("""
            {"slots":[{"slotid":"lumvaro-main-37z","adurl":"https://s.test/a","imgurl":"https://i.test/a.png","extra":{"x":1}}]}
            """, out _)!;
        var slot = Assert.Single(feed.Slots);
        Assert.Equal((7, "z"), (slot.Screen, slot.Letter));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@test")]
    [InlineData("market://details?id=com.lumvaro.bus")]
    [InlineData("/relative/page")]
    [InlineData("https://")]
    public void A_store_link_must_be_a_web_page(string adurl)
    {
        var feed = Parse($$"""{"slots":[{"slotid":"x1a","adurl":"{{adurl}}","imgurl":"https://i.test/a.png"}]}""", out _)!;
        Assert.Empty(feed.Slots);
        Assert.Contains("is not an http or https link", Assert.Single(feed.Skipped));
    }

    /// <summary>
    /// A relative name replaces the last segment of the feed's address, so "1.json" gives way to
    /// "img/a.png?3" and the query is kept. Null means the image is refused.
    /// </summary>
    [Theory]
    [InlineData("http://promo.test/ad/1.json", "img/a.png?3", "http://promo.test/ad/img/a.png?3")]
    [InlineData("http://promo.test/ad/1.json", "https://cdn.test/a.png", "https://cdn.test/a.png")]
    [InlineData("http://promo.test/ad/1.json", "file:///home/me/.ssh/id_rsa", null)]
    [InlineData("http://promo.test/ad/1.json", "ftp://promo.test/a.png", null)]
    [InlineData("file:///opt/pennaroc/promo/feed.json", "bus.png?2", "file:///opt/pennaroc/promo/bus.png?2")]
    [InlineData("file:///opt/pennaroc/promo/feed.json", "https://cdn.test/a.png", "https://cdn.test/a.png")]
    public void Images_resolve_against_the_feed_and_a_network_feed_cannot_reach_local_files(string feedUrl, string imgurl, string? expected)
    {
        Assert.Equal(expected, PromoFeed.ResolveImage(imgurl, new Uri(feedUrl)));
    }

    [Fact]
    public void A_feed_with_screens_out_of_order_gives_no_main_list_but_still_a_backscreen_list()
    {
        // Read backwards this is 1a, 3a: screen 2 is missing, so banner 2 could not be screen 2's.
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, ("x3a", "heli"), ("x1a", "bus"), ("x1b", "ferry"));
        using var p = new PromoScene(web);
        p.Frames();
        Assert.False(p.Manager.Main_IASReady);
        // PromoScene gives both lists the same feed address, so the missing screen stops the main
        // list alone.
        Assert.True(p.Manager.Backscreen_IASReady);
        Assert.Contains(p.Log.Since(0), l => l.Text.Contains("screen 3 follows screen 1"));
    }

    [Fact]
    public void A_broken_feed_leaves_both_lists_empty_and_says_why()
    {
        var web = new FakeWeb();
        web.Serve(Feeds.Url, "{\"slots\": [ {\"slotid\": \"x1a\", ");
        using var p = new PromoScene(web);
        p.Frames();
        Assert.False(p.Manager.Main_IASReady);
        Assert.False(p.Manager.Backscreen_IASReady);
        // One message for each list, since both read this same address.
        Assert.Equal(2, p.Log.Since(0).Count(l => l.Text.Contains("is not usable: not readable JSON")));
        Assert.Equal(0, p.Log.ErrorCount);
    }
}
