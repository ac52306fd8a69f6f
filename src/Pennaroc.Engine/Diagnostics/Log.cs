using System.Globalization;
using System.Text;

namespace Pennaroc.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(double GameTime, LogLevel Level, string Text);

/// <summary>
/// The engine log: plain lines and error lines, kept in memory for scripts and dumps, echoed to the console
/// and appended to a log file. A background thread does the console and file writing, so a frame never waits
/// for the disk and a disk problem never reaches the game: a full disk drops file lines (with one warning) until
/// writing works again. A line repeated many times in a row is written once, followed by a
/// "… repeated N more times" line, and the file is rotated to "name.1" at <see cref="RotateBytes"/> (when that
/// name is blocked, the file grows on with one warning).
/// </summary>
public sealed class Log : IDisposable, Storage.IStoreLog
{
    public const long RotateBytes = 1024 * 1024;
    /// <summary>Longer texts are cut (a stack trace fits; a runaway message does not fill the disk).</summary>
    public const int LongestText = 8 * 1024;
    /// <summary>A run of one repeated line gets its count written at least this often (unscaled seconds).</summary>
    public const double RepeatReportSeconds = 60;

    private const int MemoryCap = 20000;
    /// <summary>Lines waiting for the writer beyond this are dropped rather than held: the writer is stuck.</summary>
    private const int PendingCap = 20000;

    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();
    private readonly bool _echo;
    private readonly bool _echoInfo;
    private readonly string? _path;
    private GameTime? _time;
    private int _dropped;

    // Guarded by _gate: what the writer has still to do, and the run of repeats being counted.
    private readonly Queue<Pending> _pending = new();
    private bool _closing;
    private bool _writerBusy;
    private string? _lastText;
    private LogLevel _lastLevel;
    private long _repeats;
    private double _repeatsReportedAt;
    private double _lastRepeatTime;
    private long _droppedPending;

    // Writer thread only.
    private readonly Thread? _writer;
    private FileStream? _file;
    private bool _hasFile;
    private readonly StringBuilder _format = new(256);
    private byte[] _bytes = new byte[1024];
    private long _fileBytes;
    private long _rotateAt = RotateBytes;
    private bool _rotationBlocked;
    private long _fileDropped;
    private bool _fileFailing;

    private readonly record struct Pending(double GameTime, LogLevel Level, string Text, long Repeats);

    /// <param name="echoInfo">Echo plain lines too; when false the console gets error lines only (the file gets all).</param>
    public Log(string? filePath = null, bool echoToConsole = true, bool echoInfo = true)
    {
        _echo = echoToConsole;
        _echoInfo = echoInfo;
        if (filePath != null)
        {
            _path = Path.GetFullPath(filePath);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                _file = OpenFresh(_path);
                _hasFile = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Console.Error.WriteLine($"pennaroc: cannot write the log file {_path}: {ex.Message}");
            }
        }
        if (_file != null || _echo)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "log writer" };
            _writer.Start();
        }
    }

    /// <summary>Lines since start (the oldest are dropped beyond a cap).</summary>
    public int Count { get { lock (_gate) return _lines.Count + _dropped; } }
    public int ErrorCount { get; private set; }

    /// <summary>The log file, or null when there is none.</summary>
    public string? FilePath => _path;

    internal void AttachClock(GameTime time) => _time = time;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    private void Write(LogLevel level, string text)
    {
        if (text.Length > LongestText)
            text = string.Concat(text.AsSpan(0, LongestText), $" … ({text.Length - LongestText:N0} more characters)");
        double now = _time?.Time ?? 0;
        // Unscaled, so a line repeated on the pause panel is counted out too.
        double clock = _time?.UnscaledTime ?? 0;
        var line = new LogLine(now, level, text);
        lock (_gate)
        {
            if (_lines.Count >= MemoryCap) { _lines.RemoveAt(0); _dropped++; }
            _lines.Add(line);
            if (level == LogLevel.Error) ErrorCount++;
            if (_writer == null || _closing) return;

            if (level == _lastLevel && string.Equals(text, _lastText, StringComparison.Ordinal))
            {
                // The same line every frame: count it instead of writing it.
                _repeats++;
                _lastRepeatTime = now;
                if (clock - _repeatsReportedAt >= RepeatReportSeconds) { ReportRepeats(now); _repeatsReportedAt = clock; }
                return;
            }
            if (_repeats > 0) ReportRepeats(_lastRepeatTime);
            _lastText = text;
            _lastLevel = level;
            _repeatsReportedAt = clock;
            Enqueue(new Pending(now, level, text, 0));
        }
    }

    // Under _gate.
    private void ReportRepeats(double at)
    {
        Enqueue(new Pending(at, _lastLevel, _lastText!, _repeats));
        _repeats = 0;
    }

    // Under _gate.
    private void Enqueue(in Pending item)
    {
        if (_pending.Count >= PendingCap) { _droppedPending++; return; }
        bool wake = _pending.Count == 0 && !_writerBusy;
        _pending.Enqueue(item);
        if (wake) Monitor.PulseAll(_gate); // all: a Flush may be waiting on the same gate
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

    /// <summary>Blocks until every line logged so far has been handed to the console and the file.</summary>
    public void Flush()
    {
        if (_writer == null) return;
        lock (_gate)
        {
            if (_repeats > 0) ReportRepeats(_lastRepeatTime);
            while ((_pending.Count > 0 || _writerBusy) && _writer.IsAlive)
            {
                Monitor.PulseAll(_gate);
                Monitor.Wait(_gate, 100);
            }
        }
    }

    /// <summary>Writes what is pending (the last repeat count too) and closes the file.</summary>
    public void Dispose()
    {
        if (_writer == null) return;
        lock (_gate)
        {
            if (_closing) return;
            if (_repeats > 0) ReportRepeats(_lastRepeatTime);
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        // The writer never blocks for long on a local file; a console piped to a stuck reader must not hang exit.
        _writer.Join(TimeSpan.FromSeconds(5));
    }

    // ---- writer thread ----

    private void WriterLoop()
    {
        var batch = new List<Pending>(64);
        while (true)
        {
            long droppedPending;
            bool closing;
            lock (_gate)
            {
                _writerBusy = false;
                Monitor.PulseAll(_gate); // a Flush waiting for the previous batch
                while (_pending.Count == 0 && !_closing) Monitor.Wait(_gate);
                while (_pending.Count > 0) batch.Add(_pending.Dequeue());
                droppedPending = _droppedPending;
                _droppedPending = 0;
                closing = _closing;
                _writerBusy = batch.Count > 0;
            }
            if (droppedPending > 0)
                WriteOne(new Pending(batch.Count > 0 ? batch[0].GameTime : 0, LogLevel.Error,
                $"log: {droppedPending:N0} lines were dropped because the log writer fell behind", 0));
            foreach (var item in batch) WriteOne(item);
            batch.Clear();
            if (closing)
            {
                lock (_gate)
                {
                    if (_pending.Count > 0) continue;
                    _writerBusy = false;
                    Monitor.PulseAll(_gate);
                }
                CloseFile();
                return;
            }
        }
    }

    private void WriteOne(in Pending item)
    {
        _format.Clear();
        _format.Append('[').Append(item.GameTime.ToString("0.000", CultureInfo.InvariantCulture).PadLeft(9)).Append("] ");
        if (item.Level == LogLevel.Error) _format.Append("ERROR ");
        if (item.Repeats > 0)
            _format.Append("… repeated ").Append(item.Repeats.ToString("N0", CultureInfo.InvariantCulture)).Append(" more times: ");
        _format.Append(item.Text);
        if (_echo && (_echoInfo || item.Level == LogLevel.Error)) Echo(item.Level);
        _format.Append('\n');
        WriteToFile();
    }

    private void Echo(LogLevel level)
    {
        try
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(_format);
            else Console.Out.WriteLine(_format);
        }
        catch (IOException)
        {
            // A closed console (the reader went away) is no reason to stop the game.
        }
    }

    private void WriteToFile()
    {
        if (!_hasFile) return;
        int count = Encoding.UTF8.GetMaxByteCount(_format.Length);
        if (_bytes.Length < count) _bytes = new byte[Math.Max(count, _bytes.Length * 2)];
        int length = Encoding.UTF8.GetBytes(_format.ToString(), 0, _format.Length, _bytes, 0);
        try
        {
            if (_file == null)
            {
                // Lost in a rotation that could not open the new file; carry on where the old one left off.
                _file = Open(_path!, FileMode.Append);
                _fileBytes = _file.Length;
            }
            if (_fileBytes + length > _rotateAt && _fileBytes > 0) Rotate();
            if (_fileFailing && _fileDropped > 0)
            {
                // Say what is missing before going on, so the gap in the file is explained.
                byte[] note = Encoding.UTF8.GetBytes($"[{"",9}] ERROR log: {_fileDropped:N0} lines could not be written here and are " +
                    "missing\n");
                _file!.Write(note);
                _fileBytes += note.Length;
            }
            _file!.Write(_bytes, 0, length);
            _fileBytes += length;
            if (_fileFailing) { _fileFailing = false; _fileDropped = 0; }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _fileDropped++;
            if (_fileFailing) return;
            _fileFailing = true;
            Problem($"cannot write the log file {_path}: {ex.Message}; log lines are dropped until it can be written again");
        }
    }

    private void Rotate()
    {
        _file!.Dispose();
        _file = null;
        try
        {
            File.Move(_path!, _path + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Whatever blocks the old name (a folder, say), the lines so far stay: the file grows on, and the next
            // try comes another full rotation later.
            _file = Open(_path!, FileMode.Append);
            _fileBytes = _file.Length;
            _rotateAt = _fileBytes + RotateBytes;
            if (!_rotationBlocked) Problem($"cannot rotate the log file to {_path}.1 ({ex.Message}); the log grows on in {_path}");
            _rotationBlocked = true;
            return;
        }
        _file = OpenFresh(_path!);
        _fileBytes = 0;
        _rotateAt = RotateBytes;
    }

    // Writer thread: a problem with the file is told on the console and kept among the lines (the file may not take it).
    private void Problem(string warning)
    {
        try { Console.Error.WriteLine("pennaroc: " + warning); } catch (IOException) { }
        lock (_gate)
        {
            if (_lines.Count >= MemoryCap) { _lines.RemoveAt(0); _dropped++; }
            _lines.Add(new LogLine(_time?.Time ?? 0, LogLevel.Error, "log: " + warning));
            ErrorCount++;
        }
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _file = null;
    }

    private static FileStream OpenFresh(string path) => Open(path, FileMode.Create);

    // Unbuffered: each line goes to the file as it is written, so a crash keeps everything before it, and a
    // failed write leaves no half-full buffer behind to fail again. A link at the name is replaced, never
    // written through.
    private static FileStream Open(string path, FileMode mode) => Storage.LocalFile.OpenForWriting(path, mode);
}
