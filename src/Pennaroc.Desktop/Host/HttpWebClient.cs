/*
 * Fetches a URL into a request object that the caller gets back before the download ends. Get
 * settles file and unusable URLs itself; RunAsync does the rest and reports bad statuses, timeouts
 * and network errors through Fail on that object.
 */
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Host;

/// <summary>Real HTTP with a whole-request timeout and a body size cap; completes on a worker thread.</summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    /// <summary>
    /// The client's own limit is off because each call brings its own timeout.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = Timeout.InfiniteTimeSpan };

    public WebRequest Get(string url, TimeSpan timeout, long maxBytes)
    {
        var request = new WebRequest(url);
        if (FileUrl.TryRead(request, maxBytes)) return request;
        if (!LinkPolicy.TryParse(url, out var uri)) { request.Fail($"not an http, https or file URL: {url}"); return request; }
        // Not awaited: the outcome reaches the caller only through request.
        _ = RunAsync(request, uri, timeout, maxBytes);
        return request;
    }

    private async Task RunAsync(WebRequest request, Uri uri, TimeSpan timeout, long maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            // Returning at the headers lets an oversized body be refused before it is read.
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) { request.Fail($"HTTP {(int)response.StatusCode}"); return; }
            // A missing length compares false and passes, leaving the cap to the loop.
            if (response.Content.Headers.ContentLength > maxBytes) { request.Fail($"response larger than {maxBytes} bytes"); return; }
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int read;
            while ((read = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                // Checked before writing: with a cap of 20000, reads of 16384 and 4000 fail at
                // 20384; exactly 20000 passes.
                if (buffer.Length + read > maxBytes) { request.Fail($"response larger than {maxBytes} bytes"); return; }
                buffer.Write(chunk, 0, read);
            }
            request.Complete(buffer.ToArray());
        }
        catch (OperationCanceledException) { request.Fail($"timed out after {timeout.TotalSeconds:0.#} s"); }
        catch (HttpRequestException ex) { request.Fail(ex.Message); }
        catch (IOException ex) { request.Fail(ex.Message); }
    }

    public void Dispose() => _http.Dispose();
}
