using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Game.Platform.Analytics;

public readonly record struct AnalyticsParameter(string Name, string Value);

public enum DependencyStatus { Available, UnavailablePermission, UnavailableOther }

/// <summary>The back end's application object: what a successful dependency check hands out.</summary>
public sealed record AnalyticsApp(string? FilePath);

public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, double GameTime);

/// <summary>
/// The analytics back end: each event becomes one JSON line (name, ordered parameters, timestamp) in
/// analytics.jsonl in the data folder, rotated at 1 MB (when the old name is blocked, the file grows on). A worker
/// thread does the writing, so logging an event
/// never waits for the disk.
/// </summary>
public sealed class AnalyticsSdk : IDisposable
{
    public const long RotateBytes = 1024 * 1024;

    private readonly string? _path;
    private readonly Func<DateTime> _now;
    private readonly Action<string>? _warn;
    private readonly BlockingCollection<string> _queue = new(new ConcurrentQueue<string>(), 4096);
    private readonly Thread? _writer;
    private readonly List<AnalyticsEvent> _recent = new();
    private readonly object _gate = new();
    private int _unwritten;

    /// <param name="folder">where analytics.jsonl goes; null keeps events in memory only</param>
    /// <param name="now">the wall clock for timestamps (injected so tests can fix it)</param>
    /// <param name="warn">told once when rotation is blocked</param>
    public AnalyticsSdk(string? folder, Func<DateTime> now, Action<string>? warn = null)
    {
        _now = now;
        _warn = warn;
        if (folder == null) return;
        _path = Path.Combine(folder, "analytics.jsonl");
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
        _writer.Start();
    }

    public bool Initialized { get; set; } = true;

    /// <summary>Whether events are collected; turned on by the game's start-up once the dependency check has run.</summary>
    public bool CollectionEnabled { get; set; }

    /// <summary>The application object the check hands out when everything it needs is there.</summary>
    public AnalyticsApp? DefaultInstance { get; private set; }

    /// <summary>
    /// Checks, on a worker thread, what the back end needs: a data folder it can create and write to. Where it can,
    /// it fixes the problem (it creates the folder). Memory-only back ends need nothing.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        if (_path == null) return Ready();
        try
        {
            var folder = Path.GetDirectoryName(_path)!;
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder,
                ".analytics-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Like the events' file: a link at the name is replaced, never written through.
            using (LocalFile.OpenForWriting(probe, FileMode.Create)) { }
            File.Delete(probe);
            return Ready();
        }
        catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
        catch (IOException) { return DependencyStatus.UnavailableOther; }
    });

    private DependencyStatus Ready()
    {
        DefaultInstance ??= new AnalyticsApp(_path);
        return DependencyStatus.Available;
    }
    public string? FilePath => _path;

    /// <summary>Events logged so far in this run (the latest 500), oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters, double gameTime)
    {
        var ev = new AnalyticsEvent(name, parameters, gameTime);
        lock (_gate)
        {
            if (_recent.Count >= 500) _recent.RemoveAt(0);
            _recent.Add(ev);
        }
        if (_path == null) return;
        var line = Serialize(ev, _now());
        // A full queue drops the event rather than stall the game: analytics are fire-and-forget.
        Interlocked.Increment(ref _unwritten);
        if (!_queue.TryAdd(line)) Interlocked.Decrement(ref _unwritten);
    }

    internal static string Serialize(AnalyticsEvent ev, DateTime timestamp)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("event", ev.Name);
            w.WriteStartArray("params");
            foreach (var p in ev.Parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteString("value", p.Value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString("time", timestamp.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("gameTime", Math.Round(ev.GameTime, 3));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private void WriteLoop()
    {
        long rotateAt = RotateBytes;
        bool rotationBlocked = false;
        foreach (var line in _queue.GetConsumingEnumerable())
        {
            try
            {
                var info = new FileInfo(_path!);
                if (info.Exists && info.Length + line.Length > rotateAt)
                {
                    try
                    {
                        File.Move(_path!, _path + ".1", overwrite: true);
                        rotateAt = RotateBytes;
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        // The events stay: the file grows on and rotation is tried again a megabyte later.
                        rotateAt = info.Length + RotateBytes;
                        if (!rotationBlocked)
                            _warn?.Invoke($"analytics: cannot rotate {_path} to {_path}.1 ({ex.Message}); the file grows on");
                        rotationBlocked = true;
                    }
                }
                // A link at the name is replaced, never written through.
                using var file = LocalFile.OpenForWriting(_path!, FileMode.Append);
                file.Write(Encoding.UTF8.GetBytes(line + "\n"));
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            finally { Interlocked.Decrement(ref _unwritten); }
        }
    }

    /// <summary>Waits until every queued event is on disk (tests, shutdown).</summary>
    public void Flush()
    {
        // A line leaves the queue before it is written, so wait for the writes, not the queue.
        for (int i = 0; i < 2000 && Volatile.Read(ref _unwritten) > 0; i++) Thread.Sleep(5);
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _writer?.Join(2000);
    }
}
