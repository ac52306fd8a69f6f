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

/// <summary>Reads file URLs for any web client: local files need no network.</summary>
public static class FileUrl
{
    /// <summary>Completes or fails the request if its URL is a file URL; false for any other URL.</summary>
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
