using System.Text;
using System.Text.Json;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Packages;
using Pennaroc.Game.Services;
using Pennaroc.Game.Services.CrossPromotion;

namespace Pennaroc.Game.Tests.Services;

/// <summary>A web client that answers from a table at once, or holds chosen addresses until released.</summary>
internal sealed class FakeWeb : IWebClient
{
    private readonly Dictionary<string, byte[]> _answers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _errors = new(StringComparer.Ordinal);
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly List<WebRequest> _pending = new();

    public List<string> Requested { get; } = new();

    public void Serve(string url, byte[] body)
    {
        _answers[url] = body;
        _errors.Remove(url);
    }

    public void Serve(string url, string body) => Serve(url, Encoding.UTF8.GetBytes(body));
    public void Refuse(string url, string error) => _errors[url] = error;
    public void Hold(string url) => _held.Add(url);

    public void Release()
    {
        _held.Clear();
        foreach (var r in _pending) Answer(r);
        _pending.Clear();
    }

    public WebRequest Get(string url, TimeSpan timeout, long maxBytes, Func<byte[], string?>? check = null)
    {
        Requested.Add(url);
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile)
            return new OfflineWebClient().Get(url, timeout, maxBytes, check);
        var request = new WebRequest(url, check);
        if (_held.Contains(url)) _pending.Add(request);
        else Answer(request);
        return request;
    }

    private void Answer(WebRequest r)
    {
        if (_errors.TryGetValue(r.Url, out var error)) r.Fail(error);
        else if (_answers.TryGetValue(r.Url, out var body)) r.Complete(body);
        else r.Fail("HTTP 404");
    }
}

internal static class PromoArt
{
    /// <summary>A whole PNG of the given size; <paramref name="tag"/> tells copies apart.</summary>
    public static byte[] Png(string tag, int width = 600, int height = 150) => PngFiles.Make(width, height, tag);

    /// <summary>The tag a <see cref="Png"/> was made with.</summary>
    public static string TagOf(Texture? t) => t?.Encoded == null ? "(none)" : PngFiles.TagOf(t.Encoded) ?? "(untagged)";
}

/// <summary>Feed documents: slots given as (slotid, app name), with links and images on a test host.</summary>
internal static class Feeds
{
    public const string Host = "http://promo.test";
    public const string Url = Host + "/ad/1.json";

    public const string Prefix = "com.lumvaro.";

    public static string StoreLink(string app) => "https://store.test/details?id=" + Prefix + app;
    public static string Image(string app, int stamp = 1) => $"{Host}/img/{app}.png?{stamp}";

    public static string Of(params (string slotid, string app)[] slots) =>
        JsonSerializer.Serialize(new
        {
            slots = slots.Select(s => new { slotid = s.slotid, adurl = StoreLink(s.app), imgurl = Image(s.app) }),
        });

    /// <summary>Serves the feed and an image for every app in it.</summary>
    public static void ServeWithImages(FakeWeb web, params (string slotid, string app)[] slots)
    {
        web.Serve(Url, Of(slots));
        foreach (var (_, app) in slots) web.Serve(Image(app), PromoArt.Png(app));
    }
}

/// <summary>An engine with one scene that holds a cross-promotion manager, on a manual clock.</summary>
internal sealed class PromoScene : IDisposable
{
    public PromoScene(FakeWeb web, Action<IAS_Manager>? configure = null, Action<Scene>? more = null, SettingsStore? store = null,
        IInstalledPackageQuery? packages = null, string? cacheFolder = null, DateTime? now = null, IWebClient? client = null)
    {
        Web = web;
        Store = store ?? SettingsStore.InMemory();
        Log = new Log(echoToConsole: false);
        Clock = new FixedCalendarClock(now ?? new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local));
        Engine = new GameEngine(new EngineServices
        {
            Settings = Store,
            Log = Log,
            RandomSeed = 5,
            Web = client ?? web,
            Links = Links,
            Calendar = Clock,
            Input = GameInput.Catalog,
        });
        Engine.Scenes.Register(new SceneDefinition(0, "Promo", scene =>
        {
            var m = scene.Create("IAS_Manager").AddComponent<IAS_Manager>();
            m.IAS_AdURL = Feeds.Url;
            m.IAS_AdURL_Backscreen = Feeds.Url;
            m.Packages = packages;
            m.Cache = new BannerCache(cacheFolder);
            m.DiagnosticSink = Messages.Add;
            configure?.Invoke(m);
            Manager = m;
            more?.Invoke(scene);
        }));
        Engine.Scenes.LoadImmediately(0);
    }

    public FakeWeb Web { get; }
    public GameEngine Engine { get; }
    public SettingsStore Store { get; }
    public Log Log { get; }
    public FixedCalendarClock Clock { get; }
    public RecordingLinkOpener Links { get; } = new();
    public IAS_Manager Manager { get; private set; } = null!;
    public List<string> Messages { get; } = new();

    /// <summary>Every answer here comes at once, but each download still takes a frame: 12 are plenty.</summary>
    public void Frames(int n = 12)
    {
        for (int i = 0; i < n; i++) Engine.Step();
    }

    /// <summary>Asks for the next rotation and lets it finish.</summary>
    public void Rebuild()
    {
        Manager.ResetMainBanners();
        Frames();
    }

    /// <summary>Each main banner's app, read from its store link.</summary>
    public string MainApps() => string.Join(",", Manager.Main_BannerURLs.Select(App));
    public string BackscreenApps() => string.Join(",", Manager.Backscreen_BannerURLs.Select(App));

    private static string App(string link) => link.Length == 0 ? "-" : link[(link.LastIndexOf('.') + 1)..];

    public void Dispose()
    {
        Store.Dispose();
        Log.Dispose();
    }
}
