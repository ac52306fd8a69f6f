/*
 * Exercises BannerCache directly for file names and paths, and through PromoScene for the whole
 * route from feed to picture to disk. FakeWeb answers the requests and records them, so a test can
 * tell a download from a cache hit, and a second FakeWeb that serves only the feed forces pictures
 * to come from disk. Each test works in its own temporary folder, removed in Dispose. The sweep
 * tests give files a past write time relative to the fixed SweepNow and run a scene until the
 * sweep has happened.
 */
using System.Text;
using Pennaroc.Game.Services.CrossPromotion;

namespace Pennaroc.Game.Tests.Services;

/// <summary>Banner pictures on disk: names, reuse, damage, errors and the 30-day sweep.</summary>
public sealed class BannerCacheTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pennaroc-cache-test-").FullName;
    /// <summary>
    /// One level below the temporary root, so that anything written beside the cache folder would
    /// show up in a listing of the root.
    /// </summary>
    private string Folder => Path.Combine(_root, "cache");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static (string, string)[] OneApp(string app) => [("x1a", app)];

    /// <summary>Where the cache keeps the picture of one of the test feed's apps.</summary>
    private string Cached(string app, int stamp = 1) =>
        new BannerCache(Folder).PathFor(BannerCache.NameFor(PromoFeed.SplitStamp(Feeds.Image(app, stamp)).baseUrl, stamp))!;

    /// <summary>
    /// The stamp is the number after the question mark; a missing or non-numeric one such as v2
    /// counts as 0. Only the last dot starts the extension, so city.bus.jpeg keeps city.bus as its
    /// name.
    /// </summary>
    [Theory]
    [InlineData("http://h/img/promo.png?17", "promo_17_", ".png")]
    [InlineData("http://h/img/promo.png", "promo_0_", ".png")]
    [InlineData("http://h/img/promo.png?v2", "promo_0_", ".png")]
    [InlineData("http://h/img/city.bus.jpeg?3", "city.bus_3_", ".jpeg")]
    [InlineData("http://h/img/noext?5", "noext_5_", "")]
    public void A_cache_name_is_the_image_name_the_stamp_a_hash_of_the_address_and_the_extension(string url, string start, string end)
    {
        var (baseUrl, stamp) = PromoFeed.SplitStamp(url);
        var name = BannerCache.NameFor(baseUrl, stamp).FullFileName;
        Assert.StartsWith(start, name);
        Assert.EndsWith(end, name);
        // What remains between the known start and end must be exactly eight lowercase hex digits;
        // with an empty end the slice runs to the end of the name.
        Assert.Matches("^[0-9a-f]{8}$", name[start.Length..^end.Length]);
    }

    /// <summary>
    /// The pairs differ in the path, the host, the scheme, and an escaped character against an
    /// underscore. Name and stamp alone would not separate the first three, so the hash has to.
    /// </summary>
    [Theory]
    [InlineData("http://h/img/good?1", "http://h/alt/good?1")]
    [InlineData("http://h/img/good.png?1", "http://other/img/good.png?1")]
    [InlineData("http://h/img/good.png?1", "https://h/img/good.png?1")]
    [InlineData("http://h/img/a%20b.png?1", "http://h/img/a_b.png?1")]
    public void Two_addresses_that_end_alike_get_two_cache_names(string one, string other)
    {
        var (a, sa) = PromoFeed.SplitStamp(one);
        var (b, sb) = PromoFeed.SplitStamp(other);
        Assert.NotEqual(BannerCache.NameFor(a, sa).FullFileName, BannerCache.NameFor(b, sb).FullFileName);
        // The same address must give the same name each time, or a later run could not find the
        // file it stored.
        Assert.Equal(BannerCache.NameFor(a, sa), BannerCache.NameFor(a, sa));
    }

    [Fact]
    public void Two_games_whose_pictures_share_a_file_name_each_show_their_own()
    {
        var web = new FakeWeb();
        string first = Feeds.Host + "/img/good?1", second = Feeds.Host + "/alt/good?1";
        // Slot b2a is listed before b1a, while the expected order is "two,one": the slot id
        // decides the place, not the position in the feed.
        string feed = $$"""{"slots":[{"slotid":"b2a","adurl":"{{Feeds.StoreLink("one")}}","imgurl":"{{first}}"},""" +
            $$"""{"slotid":"b1a","adurl":"{{Feeds.StoreLink("two")}}","imgurl":"{{second}}"}]}""";
        web.Serve(Feeds.Url, feed);
        web.Serve(first, PromoArt.Png("one"));
        web.Serve(second, PromoArt.Png("two"));
        // The scene is disposed at the end of this statement, so the second one starts with
        // nothing but the files on disk.
        using (var p = new PromoScene(web, cacheFolder: Folder)) p.Frames();
        var offline = new FakeWeb();
        // Only the feed is served here, so both pictures must come from the cache. Had they shared
        // one file, both slots would show the same tag.
        offline.Serve(Feeds.Url, feed);
        using var again = new PromoScene(offline, cacheFolder: Folder);
        again.Frames();
        Assert.Equal("two,one", again.MainApps());
        Assert.Equal("two", PromoArt.TagOf(again.Manager.GetAdTexture(1, false)));
        Assert.Equal("one", PromoArt.TagOf(again.Manager.GetAdTexture(2, false)));
    }

    /// <summary>
    /// The rows cover parent steps in plain, escaped and backslash form, a file address, a leading
    /// dot, control characters, and addresses with no image name at all.
    /// </summary>
    [Theory]
    [InlineData("http://h/../../etc/passwd")]
    [InlineData("http://h/img/%2e%2e%2f%2e%2e%2fsettings.txt")]
    [InlineData("http://h/img/..%2F..%2Fpennaroc.log")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://h/img/..")]
    [InlineData("http://h/img/.hidden.png")]
    [InlineData("http://h/img/a\\..\\..\\b.png")]
    [InlineData("http://h/img/\u0001bell\nline\t.png")]
    [InlineData("http://h/img/")]
    [InlineData("")]
    public void Hostile_image_addresses_give_plain_names_inside_the_folder(string baseUrl)
    {
        var cache = new BannerCache(Folder);
        var name = BannerCache.NameFor(baseUrl, 1);
        var path = cache.PathFor(name);
        Assert.NotNull(path);
        // The parent must be the cache's own folder exactly, so a name that added a subfolder
        // would fail as well.
        Assert.Equal(Path.Combine(Folder, BannerCache.OwnFolderName), Path.GetDirectoryName(path));
        // No separator is allowed, and the first character may not be a dot, which rules out ".."
        // and hidden files.
        Assert.Matches("^[A-Za-z0-9_-][A-Za-z0-9._-]*$", name.FullFileName);
    }

    [Theory]
    [InlineData("http://h/img/promo.png?17")]
    [InlineData("http://h/"
        + "x%2e%2e/../....long-name-that-goes-on-and-on-and-on-and-on-and-on-and-on-and-on-and-on-and-on-and-on.jpeg?4294967")]
    [InlineData("http://h/img/noext?5")]
    public void Every_name_the_cache_writes_is_one_its_sweep_knows(string url)
    {
        var (baseUrl, stamp) = PromoFeed.SplitStamp(url);
        var name = BannerCache.NameFor(baseUrl, stamp).FullFileName;
        Assert.True(BannerCache.IsCacheFileName(name), name);
        // The sweep also has to recognise the .part form, or files of that kind would pile up.
        Assert.True(BannerCache.IsCacheFileName(name + ".part"), name);
    }

    [Fact]
    public void A_very_long_image_name_is_cut_to_a_name_the_file_system_takes()
    {
        // Both halves are oversized, 5000 characters of name and 300 of extension, so cutting only
        // one of them would not be enough.
        var name = BannerCache.NameFor("http://h/" + new string('a', 5000) + "." + new string('p', 300), 123);
        // Counted in bytes because file systems commonly limit a name by bytes; the write below
        // then proves the name on the real disk.
        Assert.True(Encoding.UTF8.GetByteCount(name.FullFileName) < 120);
        var path = new BannerCache(Folder).PathFor(name)!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [1]);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_downloaded_picture_is_kept_as_downloaded_and_the_next_run_takes_it_from_disk()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, OneApp("bus"));
        using (var first = new PromoScene(web, cacheFolder: Folder))
        {
            first.Frames();
            Assert.Contains("IAS Image (Main) WritingAllBytes!", first.Messages);
        }
        // Compares the raw bytes, so decoding and encoding the picture again before saving would
        // fail here.
        Assert.Equal(PromoArt.Png("bus"), File.ReadAllBytes(Cached("bus")));

        var offline = new FakeWeb();
        offline.Serve(Feeds.Url, Feeds.Of(OneApp("bus")));
        using var second = new PromoScene(offline, cacheFolder: Folder);
        second.Frames();
        Assert.Equal("bus", PromoArt.TagOf(second.Manager.GetAdTexture(1, false)));
        // The texture alone could have come from a download; the request log shows that none was
        // tried.
        Assert.DoesNotContain(Feeds.Image("bus"), offline.Requested);
        Assert.Contains("A local file was found and caching is enabled! (Main)", second.Messages);
        Assert.Contains("IAS Image (Main) SettingLastWriteTime!", second.Messages);
        // A cache hit sets the write time to the scene's clock. The sweep goes by that time, so
        // pictures in use stay young.
        Assert.Equal(second.Clock.LocalNow.ToUniversalTime(), File.GetLastWriteTimeUtc(Cached("bus")));
    }

    [Fact]
    public void A_rebuild_reuses_the_picture_in_memory_until_its_stamp_changes()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, OneApp("bus"));
        using var p = new PromoScene(web, cacheFolder: Folder);
        p.Frames();
        // Counted after the first load, so the two rebuilds are measured against whatever that
        // load needed.
        int downloads = web.Requested.Count(u => u == Feeds.Image("bus"));
        p.Rebuild();
        p.Rebuild();
        Assert.Equal(downloads, web.Requested.Count(u => u == Feeds.Image("bus")));

        // A new stamp is a new picture: downloaded once more, into a file of its own.
        var fresh = new FakeWeb();
        // Only the stamp in the image address changes. The folder already holds the picture for
        // stamp 1, but the new stamp gives another file name, so it is not found there.
        fresh.Serve(Feeds.Url, Feeds.Of(OneApp("bus")).Replace("bus.png?1", "bus.png?2"));
        fresh.Serve(Feeds.Image("bus", 2), PromoArt.Png("bus-v2"));
        using var next = new PromoScene(fresh, cacheFolder: Folder);
        next.Frames();
        Assert.Equal("bus-v2", PromoArt.TagOf(next.Manager.GetAdTexture(1, false)));
        Assert.True(File.Exists(Cached("bus", 2)));
    }

    [Fact]
    public void Both_lists_share_one_download_of_a_picture()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, OneApp("bus"));
        // Holding the reply keeps the download open while the lists load, the only time in which a
        // second request for the same picture could slip out.
        web.Hold(Feeds.Image("bus"));
        using var p = new PromoScene(web, cacheFolder: Folder);
        p.Frames(3);
        web.Release();
        p.Frames();
        Assert.Single(web.Requested, u => u == Feeds.Image("bus"));
        // The second argument selects the list, so these two lines check that the single download
        // reached both.
        Assert.Equal("bus", PromoArt.TagOf(p.Manager.GetAdTexture(1, false)));
        Assert.Equal("bus", PromoArt.TagOf(p.Manager.GetAdTexture(1, true)));
    }

    /// <summary>
    /// Each row gets further into a reader than a plain missing file would: no bytes, text, a bare
    /// PNG signature, a picture missing its last 20 bytes, and one whose pixel data is 64 MiB
    /// although 600 x 150 needs 360,000 bytes at four per pixel.
    /// </summary>
    public static TheoryData<string, byte[]> Damage()
    {
        var whole = PromoArt.Png("bus");
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "an error page", "<html>"u8.ToArray() },
            { "a signature only", [0x89, 0x50, 0x4E, 0x47] },
            { "a banner cut short", whole[..(whole.Length - 20)] },
            { "a decompression bomb", Pennaroc.Testing.PngFiles.Make(600, 150, "bus", rawBytes: 64L << 20) },
        };
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_file_is_deleted_and_fetched_again(string what, byte[] damage)
    {
        // The cache has to make its own folder before the damaged file goes in; a folder it did
        // not make is left unused, and the damage would never be read.
        Assert.True(new BannerCache(Folder).EnsureFolder(out _));
        File.WriteAllBytes(Cached("bus"), damage);
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, OneApp("bus"));
        using var p = new PromoScene(web, cacheFolder: Folder);
        p.Frames();
        // The row's name is passed as the message, so a failure tells which kind of damage went
        // unnoticed.
        Assert.True(p.Messages.Contains("IAS Image (Main) is corrupt and will be deleted!"), what);
        Assert.Equal("bus", PromoArt.TagOf(p.Manager.GetAdTexture(1, false)));
        // The file must hold the fresh download afterwards, so the next run does not meet the same
        // damage.
        Assert.Equal(PromoArt.Png("bus"), File.ReadAllBytes(Cached("bus")));
    }

    /// <summary>
    /// A null body stands for a refused request, "cut" for a picture missing its end, and other
    /// text is served as it is.
    /// </summary>
    [Theory]
    [InlineData(null, "IAS Image (Main) Error: HTTP 500")]
    [InlineData("<html>oops</html>", "IAS Image (Main) Error: " + Feeds.Host + "/img/bus.png?1 is no picture to show: not a PNG")]
    [InlineData("cut", "IAS Image (Main) Error: " + Feeds.Host + "/img/bus.png?1 is no picture to show: no end chunk")]
    public void A_failed_download_is_reported_and_never_written_to_disk(string? body, string message)
    {
        var web = new FakeWeb();
        web.Serve(Feeds.Url, Feeds.Of(OneApp("bus")));
        // The last 12 bytes of a PNG are its end chunk, so removing them gives a file that is
        // whole except for its ending.
        if (body == null) web.Refuse(Feeds.Image("bus"), "HTTP 500");
        else if (body == "cut") web.Serve(Feeds.Image("bus"), PromoArt.Png("bus")[..^12]); // the download broke off
        else web.Serve(Feeds.Image("bus"), body);
        using var p = new PromoScene(web, cacheFolder: Folder);
        p.Frames();
        // A failed picture does not hold up the list: it still becomes ready, with a null texture
        // in that place.
        Assert.True(p.Manager.Main_IASReady);
        Assert.Contains(p.Messages, m => m.StartsWith(message, StringComparison.Ordinal));
        Assert.Null(p.Manager.GetAdTexture(1, false));
        Assert.False(File.Exists(Cached("bus")));
        // Not remembered as a picture: the next rebuild tries again.
        web.Serve(Feeds.Image("bus"), PromoArt.Png("bus"));
        p.Rebuild();
        Assert.Equal("bus", PromoArt.TagOf(p.Manager.GetAdTexture(1, false)));
    }

    [Fact]
    public void Without_caching_the_picture_is_downloaded_even_when_a_file_exists()
    {
        Assert.True(new BannerCache(Folder).EnsureFolder(out _));
        File.WriteAllBytes(Cached("bus"), PromoArt.Png("old"));
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, OneApp("bus"));
        // Caching is switched off through the setup callback, while the cache folder stays the
        // same.
        using var p = new PromoScene(web, m => m.UseCaching = false, cacheFolder: Folder);
        p.Frames();
        Assert.Equal("bus", PromoArt.TagOf(p.Manager.GetAdTexture(1, false)));
        // The old file is replaced by the download even with caching off; the setting stops
        // reading from disk, not writing to it.
        Assert.Equal(PromoArt.Png("bus"), File.ReadAllBytes(Cached("bus")));
    }

    /// <summary>
    /// A fixed local time, converted to UTC wherever it is compared with file times, so ages do not
    /// depend on the day the tests run.
    /// </summary>
    private static readonly DateTime SweepNow = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    private static void Aged(string path, int days, byte[]? bytes = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes ?? PromoArt.Png(Path.GetFileName(path)));
        // Set after the write, since writing would move the time back to the present.
        File.SetLastWriteTimeUtc(path, SweepNow.ToUniversalTime().AddDays(-days));
    }

    /// <summary>One run with the bus feed that lasts until both lists are ready and the sweep has run.</summary>
    private void RunToTheSweep()
    {
        var web = new FakeWeb();
        Feeds.ServeWithImages(web, OneApp("bus"));
        using var p = new PromoScene(web, cacheFolder: Folder, now: SweepNow);
        p.Frames();
        // Without this check, a file that survived could simply mean that the sweep never ran.
        Assert.True(p.Manager.CacheCleanedThisSession);
    }

    [Fact]
    public void Once_both_lists_are_ready_the_caches_own_files_unused_for_30_days_are_swept()
    {
        var cache = new BannerCache(Folder);
        // Must come before Aged, which would otherwise create the folder itself, and the cache
        // does not sweep a folder it did not make.
        Assert.True(cache.EnsureFolder(out _));
        string Own(string app, int stamp) => cache.PathFor(BannerCache.NameFor($"{Feeds.Host}/img/{app}.png", stamp))!;
        // 31 and 29 days lie on either side of the 30-day limit.
        Aged(Own("old", 3), 31);
        Aged(Own("recent", 3), 29);
        Aged(Cached("bus"), 45); // old, but in use this run: refreshed before the sweep
        Aged(Own("cut", 2) + ".part", 40);
        // In its own folder too, only names the cache writes go.
        Aged(Path.Combine(cache.Pictures!, "notes_1.png"), 90);
        // The file name is one the cache could write and it is old enough, but it sits in a
        // subfolder, which the sweep does not enter.
        Aged(Path.Combine(cache.Pictures!, "keep", Path.GetFileName(Own("deep", 1))), 90);

        var web = new FakeWeb();
        web.Serve(Feeds.Url, Feeds.Of(OneApp("bus")));
        // Holding the feed keeps both lists from getting ready, so the check before the release
        // can show that the sweep waits for them.
        web.Hold(Feeds.Url);
        using var p = new PromoScene(web, cacheFolder: Folder, now: SweepNow);
        p.Frames();
        Assert.True(File.Exists(Own("old", 3))); // nothing is swept before the lists are ready
        web.Release();
        p.Frames();
        Assert.True(p.Manager.CacheCleanedThisSession);
        Assert.False(File.Exists(Own("old", 3)));
        Assert.False(File.Exists(Own("cut", 2) + ".part"));
        Assert.True(File.Exists(Own("recent", 3)));
        Assert.True(File.Exists(Cached("bus")));
        Assert.True(File.Exists(Path.Combine(cache.Pictures!, "notes_1.png")));
        Assert.True(File.Exists(Path.Combine(cache.Pictures!, "keep", Path.GetFileName(Own("deep", 1)))));
    }

    [Theory]
    [InlineData("IMG_20190101.jpg")]
    [InlineData("DSC_0001.JPG")]
    [InlineData("report_2023.pdf")]
    [InlineData("backup_2020.tar")]
    [InlineData("notes_1")]
    [InlineData("thesis_v2_3.docx")]
    [InlineData("data_2019.csv")]
    [InlineData("Screenshot_20240101_120000.png")]
    [InlineData("bus_1.png")] // a picture an older game cached here: left, never read or deleted
    [InlineData("settings.txt")]
    [InlineData("pennaroc.log")]
    public void A_cache_folder_pointed_at_a_shared_place_loses_none_of_its_files(string name)
    {
        string path = Path.Combine(Folder, name);
        // The file lies in the configured folder itself, not in the cache's own folder below it,
        // and 400 days is far past the limit, so age does not protect it.
        Aged(path, 400, [1, 2, 3]);
        RunToTheSweep();
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
    }

    [Fact]
    public void A_folder_of_the_caches_name_that_it_did_not_make_is_neither_used_nor_swept()
    {
        // The name is exactly the one this run would use for the bus picture, so both reading and
        // overwriting would be tempting; only the folder's origin speaks against it.
        string theirs = Path.Combine(Folder, BannerCache.OwnFolderName, Path.GetFileName(Cached("bus")));
        Aged(theirs, 90, [7]);
        RunToTheSweep();
        Assert.Equal([7], File.ReadAllBytes(theirs));
        // A single file means the run also stored nothing of its own there.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(theirs)!));
    }

    [Fact]
    public void A_hostile_feed_writes_nothing_outside_the_cache_folder()
    {
        var web = new FakeWeb();
        string[] names = ["..%2F..%2Fsettings.txt", "%2e%2e/%2e%2e/evil.png", "....//x.png", "a%00b.png"];
        var slots = names.Select((n, i) =>
            $$"""{"slotid":"b{{i + 1}}a","adurl":"{{Feeds.StoreLink("app" + i)}}","imgurl":"{{Feeds.Host}}/img/{{n}}?1"}""");
        web.Serve(Feeds.Url, "{\"slots\":[" + string.Join(",", slots) + "]}");
        // The pictures are registered under the address as Uri normalises it, which can differ
        // from the text in the feed when that contains escaped dots.
        foreach (var url in names.Select(n => new Uri(Feeds.Host + "/img/" + n + "?1").AbsoluteUri)) web.Serve(url, PromoArt.Png("evil"));
        // The limit is raised to the number of slots, so each of the four names is tried.
        using var p = new PromoScene(web, m => m.Backscreen_AdLimit = 4, cacheFolder: Folder);
        p.Frames();
        Assert.True(p.Manager.Backscreen_IASReady);
        // The whole root is listed, so a file that climbed out of the cache folder would appear
        // beside it.
        Assert.Equal(["cache"], Directory.GetFileSystemEntries(_root).Select(Path.GetFileName));
        Assert.Equal([BannerCache.OwnFolderName], Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName));
        var pictures = Path.Combine(Folder, BannerCache.OwnFolderName);
        // At least one picture must have been stored, or the empty listings above would prove
        // nothing.
        Assert.NotEmpty(Directory.GetFiles(pictures));
        Assert.Empty(Directory.GetDirectories(pictures));
    }
}
