namespace Pennaroc.Engine;

/// <summary>A web request in flight; routines yield it and resume once it is done.</summary>
/// <remarks>
/// The first of <see cref="Complete"/> and <see cref="Fail"/> decides; later calls (a timeout after the answer) do nothing.
/// </remarks>
public sealed class WebRequest : IYieldInstruction
{
    private volatile bool _done;
    private int _finishing;

    /// <param name="check">Looks at a body before it completes the request (see <see cref="IWebClient.Get"/>).</param>
    public WebRequest(string url, Func<byte[], string?>? check = null)
    {
        Url = url;
        Check = check;
    }

    public string Url { get; }
    public Func<byte[], string?>? Check { get; }
    public bool IsDone => _done;
    public bool Succeeded { get; private set; }
    public string? Error { get; private set; }
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    public string Text => System.Text.Encoding.UTF8.GetString(Data);

    /// <summary>Completes with the body, or fails with the check's reason when the body does not pass it.</summary>
    public void Complete(byte[] data)
    {
        if (_done) return;
        string? problem;
        try
        {
            problem = Check?.Invoke(data);
        }
        catch (Exception ex)
        {
            // A check that breaks must still end the request: a routine is waiting on it.
            problem = $"the body could not be checked ({ex.GetType().Name}: {ex.Message})";
        }
        if (problem != null) { Fail(problem); return; }
        if (Interlocked.Exchange(ref _finishing, 1) != 0) return;
        Data = data;
        Succeeded = true;
        _done = true;
    }

    public void Fail(string error)
    {
        if (Interlocked.Exchange(ref _finishing, 1) != 0) return;
        Error = error;
        Succeeded = false;
        _done = true;
    }

    bool IYieldInstruction.KeepWaiting(GameEngine engine) => !_done;
}

public interface IWebClient
{
    /// <summary>
    /// Starts a GET of an http, https or file URL; the body is capped at <paramref name="maxBytes"/>, and the
    /// request fails within <paramref name="timeout"/> whatever happens. A <paramref name="check"/> looks at the body
    /// where it arrives (off the game thread for a real client); a reason it returns fails the request.
    /// </summary>
    WebRequest Get(string url, TimeSpan timeout, long maxBytes, Func<byte[], string?>? check = null);
}

/// <summary>Reads file URLs for any web client: local files need no network.</summary>
public static class FileUrl
{
    public static bool IsFileUrl(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile;

    /// <summary>Completes or fails the request if its URL is a file URL; false for any other URL.</summary>
    public static bool TryRead(WebRequest request, long maxBytes)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || !uri.IsFile) return false;
        try
        {
            if (!File.Exists(uri.LocalPath)) { request.Fail($"no file at {uri.LocalPath}"); return true; }
            // Regular files only: a pipe or a device named as a feed is refused at once.
            request.Complete(Storage.LocalFile.ReadAllBytes(uri.LocalPath, maxBytes));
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
    public WebRequest Get(string url, TimeSpan timeout, long maxBytes, Func<byte[], string?>? check = null)
    {
        var request = new WebRequest(url, check);
        if (!FileUrl.TryRead(request, maxBytes)) request.Fail("network unreachable");
        return request;
    }
}
