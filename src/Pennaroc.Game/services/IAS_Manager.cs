using System.Collections;
using System.Globalization;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Packages;
using Pennaroc.Game.Services.CrossPromotion;

namespace Pennaroc.Game.Services;

/// <summary>One promotion screen while the main banner list is built.</summary>
public sealed class IAS_Grouping
{
    public int ScreenID;
    public List<string> SlotIDs = new();
    /// <summary>The slots behind <see cref="SlotIDs"/>, same order.</summary>
    internal readonly List<PromoSlot> Slots = new();
}

/// <summary>
/// The cross-promotion manager: fetches the feed of the publisher's other games, leaves out the ones already
/// installed and builds two banner lists: the main list (one banner per promotion screen, rotating through that
/// screen's apps at every rebuild) and the backscreen list (a few distinct apps in random order). Images are cached
/// on disk under names that carry their version stamp and swept after 30 days without use. Callers check
/// <see cref="Instance"/> first: scenes without the feed simply have none.
/// </summary>
public sealed class IAS_Manager : Component
{
    [ThreadStatic] public static IAS_Manager? Instance;

    private const string RerunNote = "(This is a re-run to include apps already installed)";
    private static readonly string[] PromotedPrefixes = ["com.lumvaro.", "com.kavrin."];

    public string BundleID = "com.Lumvaro.Pennaroc";
    public string IAS_AdURL = "";
    public string IAS_AdURL_Backscreen = "";
    /// <summary>Screens whose main-list images are loaded; empty means all.</summary>
    public List<int> includedScreenIDs = new();
    public bool isAd1, isAd2, isAd3, isAd4, isAd5;
    public int Backscreen_AdLimit = 3;
    public bool UseCaching = true;

    /// <summary>Limits on what comes over the network; a slow or endless answer fails instead of stalling a list.</summary>
    public float FeedTimeoutSeconds = 10f;
    public float ImageTimeoutSeconds = 15f;
    public long FeedMaxBytes = 256 * 1024;
    public long ImageMaxBytes = 2 * 1024 * 1024;

    /// <summary>Handed in by the scene: the installed-app query (none: nothing counts as installed).</summary>
    public IInstalledPackageQuery? Packages;
    /// <summary>Handed in by the scene: the image cache (none: every image is downloaded).</summary>
    public BannerCache Cache = new(null);
    /// <summary>Receives the progress messages; they are dropped when nobody listens.</summary>
    public Action<string>? DiagnosticSink;

    private bool _Main_IASReady, _Backscreen_IASReady;
    private float _MainLastUpdated, _BackscreenLastUpdated;
    private List<string> _InstalledApps = new();

    public List<string> Main_BannerURLs = new();
    public List<string> Main_BannerImageURLs = new();
    public List<Texture?> Main_BannerTextures = new();
    public List<string> Backscreen_BannerURLs = new();
    public List<string> Backscreen_BannerImageURLs = new();
    public List<Texture?> Backscreen_BannerTextures = new();

    public PromoFeed? MainRootNode, BackscreenRootNode;
    public Dictionary<string, int> CachedURLs = new(StringComparer.Ordinal);
    public Dictionary<string, Texture> CachedTextures = new(StringComparer.Ordinal);
    public bool CacheCleanedThisSession;
    /// <summary>Image addresses being downloaded right now, so both lists share one download of a picture.</summary>
    private readonly HashSet<string> _downloading = new(StringComparer.Ordinal);

    public bool Main_IASReady => _Main_IASReady;
    public bool Backscreen_IASReady => _Backscreen_IASReady;
    public float MainLastUpdated => _MainLastUpdated;
    public float BackscreenLastUpdated => _BackscreenLastUpdated;
    /// <summary>How many times each list has become ready; banners reload once per rebuild.</summary>
    public int MainBuilds { get; private set; }
    public int BackscreenBuilds { get; private set; }

    public List<string> InstalledApps
    {
        get => _InstalledApps;
        set => _InstalledApps = value ?? new List<string>();
    }

    // The shuffle's own random numbers from the run's seed: its draws come when the network answers, and on the
    // shared stream they would change everything drawn after them (the traffic, the mission call) from run to run.
    private SeededRandom? _shuffle;

    protected override void Awake()
    {
        Instance = this;
        _shuffle = new SeededRandom(unchecked(Engine.Services.RandomSeed * 747796405 + 0x1A5));
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        UpdateInstalledPackages();
        if (Cache.Folder != null && !Cache.EnsureFolder(out var problem))
        {
            Log.Info($"cross-promotion: cannot use the banner cache folder {Cache.Folder} ({problem}); images are downloaded each time");
            Cache = new BannerCache(null);
        }
        StartCoroutine(MainRoutine(null));
        StartCoroutine(BackscreenRoutine(false));
    }

    protected override void Update()
    {
        if (Engine.Input.WasPressed(GameAction.NextBanners)) ResetMainBanners();
    }

    public void FncStartBody() { }

    public void DebugLog(string Message) => DiagnosticSink?.Invoke(Message);

    private bool IsAd(int screen) => screen switch
    {
        1 => isAd1,
        2 => isAd2,
        3 => isAd3,
        4 => isAd4,
        5 => isAd5,
        _ => false,
    };

    // Installed apps.

    public void UpdateInstalledPackages()
    {
        _InstalledApps.Clear();
        var answers = new string?[PromotedPrefixes.Length];
        for (int i = 0; i < PromotedPrefixes.Length; i++) answers[i] = Packages?.GetPackageList(PromotedPrefixes[i]);
        if (answers.All(string.IsNullOrEmpty)) return;
        foreach (var answer in answers)
        {
            if (string.IsNullOrEmpty(answer)) continue;
            var trimmed = answer.Trim();
            if (trimmed.Length == 0) continue;
            var pieces = trimmed[..^1].Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length == 0) Log.Info("Installed package array length was 0");
            foreach (var piece in pieces)
            {
                // A blank piece would be "contained" in every link and hide every app.
                var id = piece.Trim();
                if (id.Length > 0) _InstalledApps.Add(id);
            }
        }
    }

    private bool IsInstalled(string adurl)
    {
        for (int i = 0; i < _InstalledApps.Count; i++)
            if (adurl.Contains(_InstalledApps[i], StringComparison.Ordinal)) return true;
        return false;
    }

    // The two lists.

    public string GetAdURL(int bannerIndex, bool isBackscreen)
    {
        var urls = isBackscreen ? Backscreen_BannerURLs : Main_BannerURLs;
        return bannerIndex >= 1 && bannerIndex <= urls.Count ? urls[bannerIndex - 1] : "";
    }

    public Texture? GetAdTexture(int bannerIndex, bool isBackscreen)
    {
        Log.Info("GetAdTexture requested! bannerIndex:" + bannerIndex.ToString(CultureInfo.InvariantCulture) + ", isBackscreen:"
            + (isBackscreen ? "True" : "False"));
        var textures = isBackscreen ? Backscreen_BannerTextures : Main_BannerTextures;
        return bannerIndex >= 1 && bannerIndex <= textures.Count ? textures[bannerIndex - 1] : null;
    }

    public void ResetMainBanners()
    {
        if (!_Main_IASReady) return;
        _Main_IASReady = false;
        Main_BannerURLs.Clear();
        Main_BannerImageURLs.Clear();
        Main_BannerTextures.Clear();
        StartCoroutine(MainRoutine(null));
    }

    public void ResetBackscreenBanners()
    {
        if (!_Backscreen_IASReady) return;
        _Backscreen_IASReady = false;
        Backscreen_BannerURLs.Clear();
        Backscreen_BannerImageURLs.Clear();
        Backscreen_BannerTextures.Clear();
        StartCoroutine(BackscreenRoutine(false));
    }

    /// <summary>Sends a GET for a feed, with the feed's limits.</summary>
    public WebRequest ProcessRequest(string URL) => Engine.Web.Get(URL, TimeSpan.FromSeconds(FeedTimeoutSeconds), FeedMaxBytes);

    private PromoFeed? ReadFeed(WebRequest request, string which)
    {
        if (!request.Succeeded)
        {
            Log.Info($"cross-promotion: the {which} feed {request.Url} could not be fetched: {request.Error}");
            return null;
        }
        var feed = PromoFeed.Parse(request.Text, request.Url, out var problem);
        if (feed == null)
        {
            Log.Info($"cross-promotion: the {which} feed {request.Url} is not usable: {problem}");
            return null;
        }
        if (feed.Skipped.Count > 0)
            Log.Info($"cross-promotion: the {which} feed {request.Url} has {feed.Skipped.Count} unusable slot(s), left out: " +
                $"{string.Join("; ", feed.Skipped.Take(5))}");
        return feed;
    }

    /// <summary>
    /// After reversal the main list must show screens 1, 2, 3, … in order, each in one run, since banner i is
    /// screen i+1; otherwise there is no telling which banner belongs to which screen.
    /// </summary>
    private static string? CheckScreenOrder(PromoFeed reversed)
    {
        int current = 0;
        foreach (var slot in reversed.Slots)
        {
            if (slot.Screen == current) continue;
            if (slot.Screen != current + 1)
                return $"its screens must run 1, 2, 3, … from the end of the file (highest screen first), but screen {slot.Screen} " +
                    $"follows screen {current}";
            current = slot.Screen;
        }
        return null;
    }

    private IEnumerator MainRoutine(List<bool>? rerunFlags)
    {
        var flags = rerunFlags ?? new List<bool>();
        bool rerun = flags.Count > 0;
        DebugLog(rerun ? "Fetching main banners.." + RerunNote : "Fetching main banners..");
        if (MainRootNode == null)
        {
            var request = ProcessRequest(IAS_AdURL);
            yield return request;
            var feed = ReadFeed(request, "main");
            if (feed == null) yield break;
            var reversed = feed.Reversed();
            var orderProblem = CheckScreenOrder(reversed);
            if (orderProblem != null)
            {
                Log.Info($"cross-promotion: the main feed {IAS_AdURL} is not usable: {orderProblem}");
                yield break;
            }
            MainRootNode = reversed;
        }

        // Grouping: the eligible apps of each screen.
        var groups = new List<IAS_Grouping>();
        int current = 0;
        foreach (var slot in MainRootNode.Slots)
        {
            if (slot.Screen != current)
            {
                groups.Add(new IAS_Grouping { ScreenID = slot.Screen });
                current = slot.Screen;
            }
            if (!IsEligible(slot, flags)) continue;
            groups[^1].SlotIDs.Add(slot.Letter);
            groups[^1].Slots.Add(slot);
        }

        bool anyFlagged = false;
        foreach (var group in groups)
        {
            bool empty = group.SlotIDs.Count == 0;
            flags.Add(empty);
            if (!empty) continue;
            anyFlagged = true;
            DebugLog("All games in slot installed (Main) Screen ID: " + group.ScreenID.ToString(CultureInfo.InvariantCulture));
        }
        // One re-run shows installed apps too; a screen still empty after it holds only this game and gets no banner.
        if (anyFlagged && !rerun)
        {
            StartCoroutine(MainRoutine(flags));
            yield break;
        }

        // Selection: each screen's stored position moves on by one and picks that screen's banner.
        var store = Engine.Settings;
        foreach (var group in groups)
        {
            int count = group.Slots.Count;
            if (count == 0)
            {
                Main_BannerURLs.Add("");
                Main_BannerImageURLs.Add("");
                continue;
            }
            var key = SavedKeys.IAS_ADSlot(group.ScreenID);
            int stored = store.Get(key);
            int position = stored + 1 < count ? stored + 1 : 0;
            if (position < 0) position = 0; // a damaged store must not pick outside the screen
            if (group.ScreenID <= 5 && IsAd(group.ScreenID)) store.Set(key, position);
            Main_BannerURLs.Add(group.Slots[position].adurl);
            Main_BannerImageURLs.Add(group.Slots[position].imgurl);
        }

        var image = new LoadedImage();
        for (int i = 0; i < Main_BannerURLs.Count; i++)
        {
            Main_BannerTextures.Add(Texture.Blank(100, 100));
            if (includedScreenIDs.Count > 0 && !includedScreenIDs.Contains(i + 1)) continue;
            if (Main_BannerImageURLs[i].Length == 0)
            {
                Main_BannerTextures[i] = null;
                continue;
            }
            var load = ObtainImage(Main_BannerImageURLs[i], backscreen: false, image);
            while (load.MoveNext()) yield return load.Current;
            Main_BannerTextures[i] = image.Texture;
        }

        yield return Wait.EndOfFrame;
        _Main_IASReady = true;
        _MainLastUpdated = (float)Time.Time;
        MainBuilds++;
        DebugLog("Main IAS marked as ready!");
        Completed();
    }

    private bool IsEligible(PromoSlot slot, List<bool> flags)
    {
        if (slot.adurl.Contains(BundleID, StringComparison.Ordinal)) return false;
        bool showInstalled = flags.Count >= slot.Screen && flags[slot.Screen - 1];
        return showInstalled || !IsInstalled(slot.adurl);
    }

    private IEnumerator BackscreenRoutine(bool rerun)
    {
        DebugLog(rerun ? "Fetching backscreen banners.." + RerunNote : "Fetching backscreen banners..");
        if (BackscreenRootNode == null)
        {
            var request = ProcessRequest(IAS_AdURL_Backscreen);
            yield return request;
            var feed = ReadFeed(request, "backscreen");
            if (feed == null) yield break;
            BackscreenRootNode = feed;
        }

        foreach (var slot in BackscreenRootNode.Slots)
        {
            if (!rerun && IsInstalled(slot.adurl)) continue;
            if (AlreadyListed(slot.adurl)) continue;
            Backscreen_BannerURLs.Add(slot.adurl);
            Backscreen_BannerImageURLs.Add(slot.imgurl);
        }

        if (!rerun && Backscreen_BannerURLs.Count < Backscreen_AdLimit)
        {
            DebugLog("Less than " + Backscreen_AdLimit.ToString(CultureInfo.InvariantCulture) + " games in slot installed (Backscreen)");
            StartCoroutine(BackscreenRoutine(true));
            yield break;
        }

        int n = Backscreen_BannerURLs.Count;
        for (int k = 0; k < n; k++)
        {
            int r = _shuffle!.Range(k, n);
            (Backscreen_BannerURLs[k], Backscreen_BannerURLs[r]) = (Backscreen_BannerURLs[r], Backscreen_BannerURLs[k]);
            (Backscreen_BannerImageURLs[k], Backscreen_BannerImageURLs[r]) = (Backscreen_BannerImageURLs[r], Backscreen_BannerImageURLs[k]);
        }

        var image = new LoadedImage();
        int withImages = Math.Min(Backscreen_AdLimit, n);
        for (int i = 0; i < withImages; i++)
        {
            var load = ObtainImage(Backscreen_BannerImageURLs[i], backscreen: true, image);
            while (load.MoveNext()) yield return load.Current;
            Backscreen_BannerTextures.Add(image.Texture);
        }

        yield return Wait.EndOfFrame;
        _Backscreen_IASReady = true;
        _BackscreenLastUpdated = (float)Time.Time;
        BackscreenBuilds++;
        DebugLog("Backscreen IAS marked as ready!");
        Completed();
    }

    /// <summary>
    /// One app is listed once: a link is left out when it repeats a listed link, or holds a listed link's app key
    /// (the text between its first "=" and the next "=" or the end; links without "=" or with an empty key have none).
    /// </summary>
    private bool AlreadyListed(string adurl)
    {
        foreach (var listed in Backscreen_BannerURLs)
        {
            if (listed == adurl) return true;
            int eq = listed.IndexOf('=');
            if (eq < 0) continue;
            int end = listed.IndexOf('=', eq + 1);
            var key = end < 0 ? listed[(eq + 1)..] : listed[(eq + 1)..end];
            if (key.Length > 0 && adurl.Contains(key, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private sealed class LoadedImage
    {
        public Texture? Texture;
    }

    private DateTime NowUtc => Engine.Calendar.LocalNow.ToUniversalTime();

    /// <summary>
    /// One banner image: from the in-memory cache when it holds this stamp, else from the cache file, else from the
    /// network (and then written to the cache file). Every picture's whole stream is checked where it arrives, off
    /// the game thread (<see cref="Texture.Verify"/>): a cache file that fails is deleted and the image fetched
    /// again, and only a download that passes is written to disk.
    /// </summary>
    private IEnumerator ObtainImage(string imageUrl, bool backscreen, LoadedImage result)
    {
        result.Texture = null;
        var (baseUrl, stamp) = PromoFeed.SplitStamp(imageUrl);
        if (CachedURLs.TryGetValue(baseUrl, out int held) && held == stamp && CachedTextures.TryGetValue(baseUrl, out var kept))
        {
            result.Texture = kept;
            yield break;
        }
        string list = backscreen ? "Backscreen" : "Main";
        DebugLog((backscreen ? "Re-downloading (backscreen) " : "Re-downloading (main) ") + baseUrl);
        var name = BannerCache.NameFor(baseUrl, stamp);
        var local = Cache.PathFor(name);
        if (backscreen)
        {
            Log.Info("Filename: " + name.FileName);
            Log.Info("Filetype: " + name.FileType);
            Log.Info("FullFilename: " + name.FullFileName);
            Log.Info("LocalName: " + (local ?? "(no cache folder)"));
        }

        bool fromFile = local != null && UseCaching && File.Exists(local);
        WebRequest request;
        if (fromFile)
        {
            DebugLog(backscreen ? "A local file was found and caching is enabled!"
                : "A local file was found and caching is enabled! (Main)");
            request = Engine.Web.Get(new Uri(local!).AbsoluteUri, TimeSpan.FromSeconds(ImageTimeoutSeconds), ImageMaxBytes, Texture.Verify);
            yield return request;
            var texture = request.Succeeded ? Texture.Decode(request.Data) : null;
            if (texture != null)
            {
                try
                {
                    File.SetLastWriteTimeUtc(local!, NowUtc);
                    DebugLog($"IAS Image ({list}) SettingLastWriteTime!");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    DebugLog($"IAS Image ({list}) File IO Exception with set last write time: " + ex.Message);
                }
                Keep(baseUrl, stamp, texture, result);
                yield break;
            }
            DebugLog($"IAS Image ({list}) Error: " + (request.Error ?? "the file is not a PNG or JPEG picture"));
            DebugLog($"IAS Image ({list}) is corrupt and will be deleted!");
            try
            {
                File.Delete(local!);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Info($"cross-promotion: cannot delete the damaged cache file {local}: {ex.Message}");
            }
        }

        if (_downloading.Contains(imageUrl))
        {
            // The other list is fetching this very picture: wait for that download instead of making a second one.
            yield return Wait.Until(() => !_downloading.Contains(imageUrl));
            if (CachedURLs.TryGetValue(baseUrl, out int got) && got == stamp && CachedTextures.TryGetValue(baseUrl, out var shared))
                result.Texture = shared;
            yield break;
        }
        DebugLog((backscreen ? "Re-downloading banner from URL: " : "Re-downloading (main) banner from URL: ") + imageUrl);
        request = Engine.Web.Get(imageUrl, TimeSpan.FromSeconds(ImageTimeoutSeconds), ImageMaxBytes,
            bytes => Texture.Verify(bytes) is { } why ? $"{imageUrl} is no picture to show: {why}" : null);
        _downloading.Add(imageUrl);
        yield return request;
        _downloading.Remove(imageUrl);
        var downloaded = request.Succeeded ? Texture.Decode(request.Data) : null;
        if (!request.Succeeded) DebugLog($"IAS Image ({list}) Error: " + request.Error);
        if (downloaded == null)
        {
            Log.Info($"cross-promotion: no banner image from {imageUrl}: {request.Error ?? "not a picture"}");
            yield break;
        }
        if (local != null)
        {
            try
            {
                Cache.Write(local, request.Data, NowUtc);
                DebugLog($"IAS Image ({list}) WritingAllBytes!");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Info($"cross-promotion: cannot write the cache file {local}: {ex.Message}");
            }
        }
        Keep(baseUrl, stamp, downloaded, result);
    }

    private void Keep(string baseUrl, int stamp, Texture texture, LoadedImage result)
    {
        CachedTextures[baseUrl] = texture;
        CachedURLs[baseUrl] = stamp;
        result.Texture = texture;
    }

    /// <summary>After either list becomes ready: look at installed apps again; once both are, sweep old files.</summary>
    private void Completed()
    {
        DebugLog("A set of IAS ads has completed loading!");
        UpdateInstalledPackages();
        if (_Main_IASReady && _Backscreen_IASReady && !CacheCleanedThisSession) SweepCache();
    }

    private void SweepCache()
    {
        CacheCleanedThisSession = true;
        if (Cache.Folder == null) return;
        var deleted = Cache.Sweep(NowUtc);
        if (deleted.Count > 0) Log.Info($"cross-promotion: removed {deleted.Count} banner image(s) unused for 30 days");
    }
}
