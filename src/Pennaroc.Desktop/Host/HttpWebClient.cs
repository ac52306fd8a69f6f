using Pennaroc.Engine;
using HttpStatusCode = System.Net.HttpStatusCode;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// Real HTTP with a whole-request timeout and a body size cap; completes on a worker thread, and so do file URLs.
/// Redirects are followed here rather than by the HTTP stack, so that only http and https targets are followed, at
/// most <see cref="MaxRedirects"/> of them, and a strange target fails the request instead of the stack's task.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public const int MaxRedirects = 5;

    private readonly HttpClient _http = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    public WebRequest Get(string url, TimeSpan timeout, long maxBytes, Func<byte[], string?>? check = null)
    {
        var request = new WebRequest(url, check);
        if (FileUrl.IsFileUrl(url))
        {
            // A file on a slow disk or a check of a large picture must not hold up a frame either.
            _ = Task.Run(() => FileUrl.TryRead(request, maxBytes));
            return request;
        }
        if (!LinkPolicy.TryParse(url, out var uri)) { request.Fail($"not an http, https or file URL: {url}"); return request; }
        _ = RunAsync(request, uri, timeout, maxBytes);
        return request;
    }

    private async Task RunAsync(WebRequest request, Uri uri, TimeSpan timeout, long maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        // However the stack behaves, the request is over when its time is: the first of the two answers counts.
        using var deadline = cts.Token.Register(() => request.Fail($"timed out after {timeout.TotalSeconds:0.#} s"));
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (IsRedirect(response.StatusCode))
                {
                    var location = response.Headers.Location;
                    if (location == null) { request.Fail($"HTTP {(int)response.StatusCode} without a Location"); return; }
                    if (!location.IsAbsoluteUri) location = new Uri(uri, location);
                    if (!LinkPolicy.TryParse(location.OriginalString, out var next))
                    {
                        request.Fail($"redirected to {Shorten(location.OriginalString)}, which is not an http or https address");
                        return;
                    }
                    if (redirects == MaxRedirects) { request.Fail($"more than {MaxRedirects} redirects"); return; }
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode) { request.Fail($"HTTP {(int)response.StatusCode}"); return; }
                if (response.Content.Headers.ContentLength > maxBytes) { request.Fail($"response larger than {maxBytes} bytes"); return; }
                await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                using var buffer = new MemoryStream();
                var chunk = new byte[16384];
                int read;
                while ((read = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
                {
                    if (buffer.Length + read > maxBytes) { request.Fail($"response larger than {maxBytes} bytes"); return; }
                    buffer.Write(chunk, 0, read);
                }
                request.Complete(buffer.ToArray());
                return;
            }
        }
        catch (OperationCanceledException) { request.Fail($"timed out after {timeout.TotalSeconds:0.#} s"); }
        catch (Exception ex)
        {
            // Whatever the network or a hostile server throws, the request ends with it: nothing waits forever.
            request.Fail(ex.Message);
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..77] + "...";

    public void Dispose() => _http.Dispose();
}
