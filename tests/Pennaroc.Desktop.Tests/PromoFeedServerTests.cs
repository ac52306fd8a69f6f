/*
 * Tests the banner manager and the web client over real loopback connections. LoopbackFeedServer
 * maps paths to answer functions and serves them from a background loop. A test registers its
 * routes before the request that needs them, then either steps an engine holding an IAS_Manager
 * until a condition or log line appears, or waits on a WebRequest directly. The failures are told
 * apart by their log or error text.
 */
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
    /// <summary>
    /// Longer than the 20 seconds that one call of StepUntil or Finished may wait, so the server
    /// does not run out in the middle of a single wait.
    /// </summary>
    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(30);

    private readonly HttpListener _listener = new();
    /// <summary>
    /// Looked up by the request's path without its query, in exact case: a request for
    /// /img/ferry.png?4 finds the route /img/ferry.png.
    /// </summary>
    private readonly Dictionary<string, Func<HttpListenerResponse, CancellationToken, Task>> _routes = new(StringComparer.Ordinal);
    /// <summary>
    /// Cancels itself when the lifetime is over, or earlier through Dispose. The accept loop and
    /// the pauses inside the answers both end by it.
    /// </summary>
    private readonly CancellationTokenSource _stop = new(Lifetime);
    private readonly Task _loop;

    public LoopbackFeedServer()
    {
        // The probed port is free again before the listener takes it, so another process may get
        // there first. Failures at attempts 0 to 4 try a new port; the sixth one is thrown to the
        // test.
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
        // Port 0 lets the system choose, and the chosen number can only be read after Start.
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
        // The token ends the pause when the server stops, so no handler sleeps on after its test.
        await Task.Delay(pause, ct);
        await r.OutputStream.WriteAsync("{\"slots\":[]}"u8.ToArray(), ct);
    };

    public void Redirect(string path, string location, int status = 302) => _routes[path] = (r, ct) =>
    {
        // The location goes out as the test wrote it, which allows relative paths and addresses
        // that are not http at all.
        r.StatusCode = status;
        r.RedirectLocation = location;
        return Task.CompletedTask;
    };

    /// <summary>Sends the headers and a little of the body, then nothing more for a long while.</summary>
    public void Stalled(string path) => _routes[path] = async (r, ct) =>
    {
        // Announces 1000 bytes but sends only 8, so the client has a valid start and keeps waiting
        // for the other 992. The flush makes sure those 8 really leave before the pause.
        r.ContentLength64 = 1000;
        await r.OutputStream.WriteAsync("{\"slots\""u8.ToArray(), ct);
        await r.OutputStream.FlushAsync(ct);
        await Task.Delay(TimeSpan.FromSeconds(20), ct);
    };

    /// <summary>Streams <paramref name="megabytes"/> of JSON-looking text without announcing its length.</summary>
    public void Huge(string path, int megabytes) => _routes[path] = async (r, ct) =>
    {
        // Without an announced length the client can't refuse the body by its headers; it has to
        // count what it reads.
        r.SendChunked = true;
        var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        await r.OutputStream.WriteAsync("{\"slots\":["u8.ToArray(), ct);
        // Sixteen chunks of 64 KiB make one MiB, so 10 megabytes are 160 writes. If the client
        // hangs up on the way, a write fails and the handler in Serve aborts the response.
        for (int i = 0; i < megabytes * 16; i++) await r.OutputStream.WriteAsync(chunk, ct);
    };

    private async Task Serve()
    {
        int served = 0;
        // GetContextAsync takes no token, so stopping the listener is what wakes a loop that is
        // waiting for a request.
        using var stopListening = _stop.Token.Register(() => { try { _listener.Stop(); } catch (ObjectDisposedException) { } });
        // The count is compared before it goes up, so exactly 64 requests are accepted.
        while (!_stop.IsCancellationRequested && served++ < MaxRequests)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // A stopped or closed listener makes the pending wait throw; here that is the
                // normal end of the loop.
                return;
            }
            // Each request gets its own task, so a slow or stalled answer doesn't keep the loop
            // from accepting the next one.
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
                catch (Exception ex) when (ex is HttpListenerException or IOException or OperationCanceledException
                    or ObjectDisposedException)
                {
                    // The client has gone or the server is stopping: drop the connection, as the
                    // response can't be completed any more.
                    response.Abort();
                }
            });
        }
    }

    public void Dispose()
    {
        // The order matters: cancelling stops the listener through the callback in Serve, which
        // ends the loop, and the listener and token source are released only after waiting for it.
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
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so log, settings and cache folder
    /// start empty and Logged can't find another test's lines.
    /// </summary>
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

    /// <summary>
    /// Builds an engine whose only scene holds the manager. The scene callback runs during
    /// LoadImmediately, so addresses, timeout and cache folder are set before the first Step. The
    /// list collects what the manager sends to its diagnostic sink.
    /// </summary>
    private (GameEngine engine, IAS_Manager manager, List<string> messages) Run(string feedPath, float feedTimeout = 5f)
    {
        var messages = new List<string>();
        IAS_Manager? made = null;
        var engine = new GameEngine(new EngineServices { Settings = _store, Log = _log, Web = _http, Input = GameInput.Catalog });
        engine.Scenes.Register(new SceneDefinition(0, "Promo", scene =>
        {
            made = scene.Create("IAS_Manager").AddComponent<IAS_Manager>();
            // Both lists read the same feed, so a test needs only one feed route.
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
        // Running out of time is not reported here: the method returns either way, so callers must
        // assert the condition again afterwards.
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
        // The same three slots give two pictures in the main list and three in the backscreen
        // list.
        Assert.Equal(2, m.Main_BannerTextures.Count(t => t?.Encoded != null));
        Assert.Equal(3, m.Backscreen_BannerTextures.Count(t => t?.Encoded != null));
        var pictures = Directory.GetFiles(Path.Combine(_cache, BannerCache.OwnFolderName)).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(3, pictures.Count(n => n!.EndsWith(".png", StringComparison.Ordinal)));
        // The folder holds a marker file besides the three pictures. It sorts first, so index 1 is
        // the bus picture, whose name carries the 4 from the "?4" of its address.
        Assert.Matches("^bus_4_[0-9a-f]{8}\\.png$", pictures[1]);
    }

    [Fact]
    public void A_slow_feed_times_out_while_frames_keep_coming()
    {
        // The server pauses for 10 seconds and the manager waits 0.5, so the timeout must come
        // first.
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
        // The cap is read from the manager, so the test follows a changed value as long as it
        // stays below the 10 MiB sent.
        Assert.True(Logged($"could not be fetched: response larger than {m.FeedMaxBytes} bytes"));
        Assert.False(m.Main_IASReady);
    }

    /// <summary>
    /// Three ways to be broken: JSON cut off in the middle, a page of HTML, and valid JSON whose
    /// "slots" is a number. The first two fail in parsing, the third only when its shape is
    /// checked.
    /// </summary>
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
        // The feed itself is good, but its picture has no route, so the server answers 404 for it.
        // Both lists must still become ready, with no texture in that slot.
        _server.Body("/ad/1.json",
            Encoding.UTF8.GetBytes("""{"slots":[{"slotid":"x1a","adurl":"https://store.test/a","imgurl":"/img/missing.png?1"}]}"""));
        var (engine, m, messages) = Run("/ad/1.json");
        StepUntil(engine, () => m.Main_IASReady && m.Backscreen_IASReady);
        Assert.Contains(messages, s => s.StartsWith("IAS Image (Main) Error: HTTP 404", StringComparison.Ordinal));
        Assert.Null(m.GetAdTexture(1, false));
        var kept = Directory.GetFiles(Path.Combine(_cache, BannerCache.OwnFolderName)).Select(Path.GetFileName);
        // Only the marker file remains: a failed download leaves no picture and no partial file in
        // the cache.
        Assert.Equal([BannerCache.MarkerName], kept);

        var (engine2, m2, _) = Run("/ad/none.json");
        StepUntil(engine2, () => Logged("HTTP 404"));
        Assert.False(m2.Main_IASReady);
    }
}

/// <summary>The web client itself: where redirects may lead, and that every request ends by its timeout.</summary>
[Collection("promo-http")]
public sealed class WebClientTests : IDisposable
{
    private readonly LoopbackFeedServer _server = new();
    private readonly HttpWebClient _http = new();

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// Waits about 20 seconds at most (1000 times 20 ms) and hands back the same request, so a test
    /// can wrap it around Get.
    /// </summary>
    private static async Task<Pennaroc.Engine.WebRequest> Finished(Pennaroc.Engine.WebRequest request)
    {
        // Far beyond any timeout used here: a request still open then has hung.
        for (int i = 0; i < 1000 && !request.IsDone; i++) await Task.Delay(20, TestContext.Current.CancellationToken);
        Assert.True(request.IsDone, $"{request.Url} never finished");
        return request;
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1:21/banner.png")]
    [InlineData("gopher://127.0.0.1:70/banner")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("javascript:alert(1)")]
    public async Task A_redirect_off_the_web_fails_the_request_at_once(string target)
    {
        _server.Redirect("/img/bus.png", target);
        var request = await Finished(_http.Get(_server.Root + "/img/bus.png", TimeSpan.FromSeconds(10), 1 << 20));
        Assert.False(request.Succeeded);
        // The error text, not the time taken, shows that the redirect was refused and did not
        // simply run into the 10 second timeout.
        Assert.Contains("not an http or https address", request.Error);
    }

    [Fact]
    public async Task Redirects_are_followed_within_the_web_and_only_so_far()
    {
        _server.Body("/img/bus.png", "picture"u8.ToArray());
        _server.Redirect("/moved", "/img/bus.png", 301);
        _server.Redirect("/again", _server.Root + "/moved", 307);
        // Two redirects lead to the picture: /again names /moved by its full address, and /moved
        // names /img/bus.png by path only. Both forms have to be resolved.
        var good = await Finished(_http.Get(_server.Root + "/again", TimeSpan.FromSeconds(10), 1 << 20));
        Assert.True(good.Succeeded, good.Error);
        Assert.Equal("picture", good.Text);

        // The path points to itself, so only the client's own redirect count can end this before
        // the timeout.
        _server.Redirect("/loop", "/loop");
        var loop = await Finished(_http.Get(_server.Root + "/loop", TimeSpan.FromSeconds(10), 1 << 20));
        Assert.Equal($"more than {HttpWebClient.MaxRedirects} redirects", loop.Error);
    }

    [Fact]
    public async Task A_body_that_stalls_fails_the_request_by_its_timeout()
    {
        _server.Stalled("/ad/1.json");
        // Headers and a first piece of the body arrive at once, so the timeout must also cover
        // reading the rest, not just waiting for the response to begin.
        var request = await Finished(_http.Get(_server.Root + "/ad/1.json", TimeSpan.FromSeconds(0.5), 1 << 20));
        Assert.Equal("timed out after 0.5 s", request.Error);
    }

    [Fact]
    public async Task A_file_and_its_check_are_read_off_the_calling_thread()
    {
        string file = Path.Combine(Path.GetTempPath(), "pennaroc-check-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(file, [1, 2, 3]);
        try
        {
            // The check waits for the test: were it run inside Get, Get would only return once the wait gave up.
            using var gate = new ManualResetEventSlim();
            bool released = false;
            // The text the check returns becomes the request's error; null accepts the bytes.
            // Three bytes are within the limit of 100, so only the check can fail this request.
            var request = _http.Get(new Uri(file).AbsoluteUri, TimeSpan.FromSeconds(10), 100, bytes =>
            {
                // The wait has a limit so that a check run on the calling thread gives false here
                // instead of blocking the test forever.
                released = gate.Wait(TimeSpan.FromSeconds(5));
                return bytes.Length == 3 ? "three bytes are no picture" : null;
            });
            // Certain while the gate is shut, because the request can't finish before its check
            // does.
            Assert.False(request.IsDone);
            gate.Set();
            await Finished(request);
            Assert.True(released);
            Assert.Equal("three bytes are no picture", request.Error);
        }
        finally
        {
            File.Delete(file);
        }
    }
}

/// <summary>
/// Both test classes share this collection, so they run one after the other and not beside other
/// collections. Their short timeouts and the frame count are sensitive to a busy machine.
/// </summary>
[CollectionDefinition("promo-http", DisableParallelization = true)]
public sealed class PromoHttpCollection;
