using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pennaroc.Desktop.Host;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Services;
using Pennaroc.Game.Services.CrossPromotion;
using Xunit;

namespace Pennaroc.Desktop.Tests;

/// <summary>
/// A feed server on the loopback interface only, for one test: it answers a fixed set of paths, never more than
/// a bounded number of requests, and stops by itself after a while even if a test forgets it.
/// </summary>
internal sealed class LoopbackFeedServer : IDisposable
{
    private const int MaxRequests = 64;
    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(30);

    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, Func<HttpListenerResponse, CancellationToken, Task>> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new(Lifetime);
    private readonly Task _loop;

    public LoopbackFeedServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                _listener.Start();
                Root = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _loop = Task.Run(Serve);
    }

    public string Root { get; } = "";

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Body(string path, byte[] body, string type = "application/octet-stream") => _routes[path] = async (r, ct) =>
    {
        r.ContentType = type;
        r.ContentLength64 = body.Length;
        await r.OutputStream.WriteAsync(body, ct);
    };

    /// <summary>Answers only after a long pause (longer than any client here waits).</summary>
    public void Slow(string path, TimeSpan pause) => _routes[path] = async (r, ct) =>
    {
        await Task.Delay(pause, ct);
        await r.OutputStream.WriteAsync("{\"slots\":[]}"u8.ToArray(), ct);
    };

    /// <summary>Streams <paramref name="megabytes"/> of JSON-looking text without announcing its length.</summary>
    public void Huge(string path, int megabytes) => _routes[path] = async (r, ct) =>
    {
        r.SendChunked = true;
        var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        await r.OutputStream.WriteAsync("{\"slots\":["u8.ToArray(), ct);
        for (int i = 0; i < megabytes * 16; i++) await r.OutputStream.WriteAsync(chunk, ct);
    };

    private async Task Serve()
    {
        int served = 0;
        using var stopListening = _stop.Token.Register(() => { try { _listener.Stop(); } catch (ObjectDisposedException) { } });
        while (!_stop.IsCancellationRequested && served++ < MaxRequests)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                var response = context.Response;
                try
                {
                    var path = context.Request.Url?.AbsolutePath ?? "";
                    if (_routes.TryGetValue(path, out var answer)) await answer(response, _stop.Token);
                    else response.StatusCode = 404;
                    response.Close();
                }
                catch (Exception ex) when (ex is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
                {
                    response.Abort();
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _listener.Close();
        _stop.Dispose();
    }
}

/// <summary>The banner manager against a real HTTP server: good, slow, huge and broken feeds.</summary>
[Collection("promo-http")]
public sealed class PromoFeedServerTests : IDisposable
{
    private readonly LoopbackFeedServer _server = new();
    private readonly HttpWebClient _http = new();
    private readonly SettingsStore _store = SettingsStore.InMemory();
    private readonly Log _log = new(null, echoToConsole: false);
    private readonly string _cache = Directory.CreateTempSubdirectory("pennaroc-http-cache-").FullName;

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
        _store.Dispose();
        _log.Dispose();
        Directory.Delete(_cache, recursive: true);
    }

    private static byte[] Png(string tag) => Pennaroc.Testing.PngFiles.Make(600, 150, tag);

    private (GameEngine engine, IAS_Manager manager, List<string> messages) Run(string feedPath, float feedTimeout = 5f)
    {
        var messages = new List<string>();
        IAS_Manager? made = null;
        var engine = new GameEngine(new EngineServices { Settings = _store, Log = _log, Web = _http, Input = GameInput.Catalog });
        engine.Scenes.Register(new SceneDefinition(0, "Promo", scene =>
        {
            made = scene.Create("IAS_Manager").AddComponent<IAS_Manager>();
            made.IAS_AdURL = made.IAS_AdURL_Backscreen = _server.Root + feedPath;
            made.FeedTimeoutSeconds = feedTimeout;
            made.Cache = new BannerCache(_cache);
            made.DiagnosticSink = messages.Add;
        }));
        engine.Scenes.LoadImmediately(0);
        return (engine, made!, messages);
    }

    /// <summary>
    /// Steps frames until the condition holds, pausing a little between them for the network; gives up after a
    /// generous guard. Returns the number of frames stepped.
    /// </summary>
    private static int StepUntil(GameEngine engine, Func<bool> done)
    {
        var guard = Stopwatch.StartNew();
        int frames = 0;
        while (!done() && guard.Elapsed < TimeSpan.FromSeconds(20))
        {
            engine.Step();
            frames++;
            Thread.Sleep(2);
        }
        return frames;
    }

    private bool Logged(string text) => _log.Since(0).Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_good_feed_over_http_fills_both_lists_and_the_cache()
    {
        _server.Body("/ad/1.json", Encoding.UTF8.GetBytes("""
            {"slots":[
              {"slotid":"x2a","adurl":"https://store.test/details?id=com.lumvaro.ferry","imgurl":"/img/ferry.png?4"},
              {"slotid":"x1a","adurl":"https://store.test/details?id=com.lumvaro.bus","imgurl":"/img/bus.png?4"},
              {"slotid":"x1b","adurl":"https://store.test/details?id=com.lumvaro.tow","imgurl":"/img/tow.png?4"}]}
            """), "application/json");
        foreach (var app in new[] { "ferry", "bus", "tow" }) _server.Body($"/img/{app}.png", Png(app), "image/png");
        var (engine, m, _) = Run("/ad/1.json");
        StepUntil(engine, () => m.Main_IASReady && m.Backscreen_IASReady);
        Assert.True(m.Main_IASReady && m.Backscreen_IASReady);
        Assert.Equal(2, m.Main_BannerTextures.Count(t => t?.Encoded != null));
        Assert.Equal(3, m.Backscreen_BannerTextures.Count(t => t?.Encoded != null));
        Assert.Equal(["bus_4.png", "ferry_4.png", "tow_4.png"], Directory.GetFiles(_cache).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_slow_feed_times_out_while_frames_keep_coming()
    {
        _server.Slow("/ad/1.json", TimeSpan.FromSeconds(10));
        var (engine, m, _) = Run("/ad/1.json", feedTimeout: 0.5f);
        int frames = StepUntil(engine, () => Logged("timed out"));
        Assert.True(Logged("could not be fetched: timed out after 0.5 s"));
        // The game went on stepping while it waited: the wait cost frames, not a frozen one.
        Assert.True(frames > 20, $"only {frames} frames stepped while the feed was pending");
        Assert.False(m.Main_IASReady);
    }

    [Fact]
    public void A_ten_megabyte_feed_is_cut_off_at_the_cap()
    {
        _server.Huge("/ad/1.json", megabytes: 10);
        var (engine, m, _) = Run("/ad/1.json");
        StepUntil(engine, () => Logged("larger than"));
        Assert.True(Logged($"could not be fetched: response larger than {m.FeedMaxBytes} bytes"));
        Assert.False(m.Main_IASReady);
    }

    [Theory]
    [InlineData("{\"slots\": [ {\"slotid\": ", "not readable JSON")]
    [InlineData("<html><body>502 Bad Gateway</body></html>", "not readable JSON")]
    [InlineData("{\"slots\": 7}", "it has no \"slots\" array")]
    public void A_broken_feed_is_refused_with_a_reason(string body, string reason)
    {
        _server.Body("/ad/1.json", Encoding.UTF8.GetBytes(body));
        var (engine, m, _) = Run("/ad/1.json");
        StepUntil(engine, () => Logged("is not usable"));
        Assert.True(Logged("is not usable: " + reason));
        Assert.False(m.Main_IASReady || m.Backscreen_IASReady);
    }

    [Fact]
    public void A_missing_feed_and_a_broken_image_leave_nothing_behind()
    {
        _server.Body("/ad/1.json", Encoding.UTF8.GetBytes("""{"slots":[{"slotid":"x1a","adurl":"https://store.test/a","imgurl":"/img/missing.png?1"}]}"""));
        var (engine, m, messages) = Run("/ad/1.json");
        StepUntil(engine, () => m.Main_IASReady && m.Backscreen_IASReady);
        Assert.Contains(messages, s => s.StartsWith("IAS Image (Main) Error: HTTP 404", StringComparison.Ordinal));
        Assert.Null(m.GetAdTexture(1, false));
        Assert.Empty(Directory.GetFiles(_cache));

        var (engine2, m2, _) = Run("/ad/none.json");
        StepUntil(engine2, () => Logged("HTTP 404"));
        Assert.False(m2.Main_IASReady);
    }
}

[CollectionDefinition("promo-http", DisableParallelization = true)]
public sealed class PromoHttpCollection;
