namespace Pennaroc.Engine;

/// <summary>A web request in flight; routines yield it and resume once it is done.</summary>
public sealed class WebRequest : IYieldInstruction
{
    private volatile bool _done;

    public WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;
    public bool Succeeded { get; private set; }
    public string? Error { get; private set; }
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    public string Text => System.Text.Encoding.UTF8.GetString(Data);

    public void Complete(byte[] data)
    {
        Data = data;
        Succeeded = true;
        _done = true;
    }

    public void Fail(string error)
    {
        Error = error;
        Succeeded = false;
        _done = true;
    }

    bool IYieldInstruction.KeepWaiting(GameEngine engine) => !_done;
}

public interface IWebClient
{
    /// <summary>Starts a GET of an http, https or file URL; the body is capped at <paramref name="maxBytes"/>.</summary>
    WebRequest Get(string url, TimeSpan timeout, long maxBytes);
}

internal static class FileUrl
{
    public static bool TryRead(WebRequest request, long maxBytes)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || !uri.IsFile) return false;
        try
        {
            var info = new FileInfo(uri.LocalPath);
            if (!info.Exists) { request.Fail($"no file at {uri.LocalPath}"); return true; }
            if (info.Length > maxBytes) { request.Fail($"{uri.LocalPath} is larger than {maxBytes} bytes"); return true; }
            request.Complete(File.ReadAllBytes(uri.LocalPath));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            request.Fail(ex.Message);
        }
        return true;
    }
}

/// <summary>No network: http requests fail at once; file URLs still work.</summary>
public sealed class OfflineWebClient : IWebClient
{
    public WebRequest Get(string url, TimeSpan timeout, long maxBytes)
    {
        var request = new WebRequest(url);
        if (!FileUrl.TryRead(request, maxBytes)) request.Fail("network unreachable");
        return request;
    }
}

/// <summary>Real HTTP with a whole-request timeout and a body size cap; completes on a worker thread.</summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient _http = new() { Timeout = Timeout.InfiniteTimeSpan };

    public WebRequest Get(string url, TimeSpan timeout, long maxBytes)
    {
        var request = new WebRequest(url);
        if (FileUrl.TryRead(request, maxBytes)) return request;
        if (!LinkPolicy.TryParse(url, out var uri)) { request.Fail($"not an http, https or file URL: {url}"); return request; }
        _ = RunAsync(request, uri, timeout, maxBytes);
        return request;
    }

    private async Task RunAsync(WebRequest request, Uri uri, TimeSpan timeout, long maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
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
        }
        catch (OperationCanceledException) { request.Fail($"timed out after {timeout.TotalSeconds:0.#} s"); }
        catch (HttpRequestException ex) { request.Fail(ex.Message); }
        catch (IOException ex) { request.Fail(ex.Message); }
    }

    public void Dispose() => _http.Dispose();
}
