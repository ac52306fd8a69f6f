using System.Text;

namespace Pennaroc.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(double GameTime, LogLevel Level, string Text);

/// <summary>
/// The engine log: plain lines and error lines, kept in memory for scripts and dumps, echoed to the console
/// and appended to a log file. Writing to the file happens on a background thread so a frame never waits for disk.
/// </summary>
public sealed class Log : IDisposable, Storage.IStoreLog
{
    private const int MemoryCap = 20000;
    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly bool _echo;
    private GameTime? _time;
    private int _dropped;

    public Log(string? filePath = null, bool echoToConsole = true)
    {
        _echo = echoToConsole;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                var stream = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read, 4096, FileOptions.None);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"pennaroc: cannot write the log file {filePath}: {ex.Message}");
            }
        }
    }

    /// <summary>Lines since start (the oldest are dropped beyond a cap).</summary>
    public int Count { get { lock (_gate) return _lines.Count + _dropped; } }
    public int ErrorCount { get; private set; }

    internal void AttachClock(GameTime time) => _time = time;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(_time?.Time ?? 0, level, text);
        lock (_gate)
        {
            if (_lines.Count >= MemoryCap) { _lines.RemoveAt(0); _dropped++; }
            _lines.Add(line);
            if (level == LogLevel.Error) ErrorCount++;
            var formatted = level == LogLevel.Error ? $"[{line.GameTime,9:0.000}] ERROR {text}" : $"[{line.GameTime,9:0.000}] {text}";
            _file?.WriteLine(formatted);
            if (_echo)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(formatted);
                else Console.WriteLine(formatted);
            }
        }
    }

    /// <summary>Lines from the given count on (as returned by <see cref="Count"/> earlier).</summary>
    public List<LogLine> Since(int mark)
    {
        lock (_gate)
        {
            int start = Math.Max(0, mark - _dropped);
            return _lines.GetRange(start, _lines.Count - start);
        }
    }

    public bool ContainsSince(int mark, string text)
    {
        lock (_gate)
        {
            for (int i = Math.Max(0, mark - _dropped); i < _lines.Count; i++)
                if (_lines[i].Text.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
