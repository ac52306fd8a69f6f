using System.Runtime.InteropServices;
using System.Text;

namespace Pennaroc.Engine.Storage;

/// <summary>Why saved progress is not reaching the disk.</summary>
public enum SaveTrouble { None, DiskFull, CannotWrite }

/// <summary>
/// All saved progress: a map from case-sensitive keys to a 32-bit int or a text. Reads and writes touch memory
/// only; a writer thread puts changes on disk shortly after they happen, so a crash loses at most the last few
/// tens of milliseconds. Safe to use from any thread.
/// </summary>
/// <remarks>
/// A key is meant to be used with one kind. Reading a key as the other kind gives the default; writing it as
/// the other kind replaces the value. Nothing is ever deleted.
/// </remarks>
public sealed class SettingsStore : IDisposable
{
    public const string DefaultFileName = "settings.txt";
    /// <summary>Saved progress is a few kilobytes; a file far beyond this (or a pipe, a device) is not read.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>How long the writer lets further changes gather before writing (a burst becomes one write).</summary>
    private const int GatherMilliseconds = 10;
    private const int FirstRetryMilliseconds = 250;
    private const int LongestRetryMilliseconds = 4000;

    private readonly object _gate = new();
    private readonly Dictionary<string, StoredValue> _map;
    private readonly string? _path;
    private readonly IStoreLog? _log;
    private readonly Thread? _writer;
    private readonly EventHandler? _onProcessExit;
    private byte[]? _onDisk; // writer thread only: what the main file holds now, the next backup
    private bool _backupFailing; // writer thread only

    // All below guarded by _gate.
    private long _changeVersion;     // bumped by every change
    private long _writtenVersion;    // the change version now on disk
    private long _lastAttemptVersion;
    private long _attemptsStarted;   // numbers each write attempt as the writer takes its copy
    private long _lastFinishedAttempt;
    private bool _lastAttemptFailed;
    private int _saveWaiters;
    private bool _writerIdle;
    private bool _disposed;
    private int _transactionDepth;
    // What the open transaction overwrote, first value per key, so a throwing transaction can be undone.
    private readonly List<(string Key, bool Existed, StoredValue Old)> _undo = new();

    private SettingsStore(Dictionary<string, StoredValue> map, string? path, IStoreLog? log, bool canWrite, byte[]? onDisk)
    {
        _map = map;
        _onDisk = onDisk;
        _path = path;
        _log = log;
        if (path != null && canWrite)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "settings writer" };
            _writer.Start();
            // A host that forgets to dispose still gets its last changes written on a normal exit.
            _onProcessExit = (_, _) => Save();
            AppDomain.CurrentDomain.ProcessExit += _onProcessExit;
        }
    }

    /// <summary>A store that lives in memory only; for tests and tools.</summary>
    public static SettingsStore InMemory() => new(new Dictionary<string, StoredValue>(StringComparer.Ordinal), null, null, false, null);

    /// <summary>
    /// Loads the file (creating its folder if needed) and starts the writer. A damaged file is moved aside to
    /// "name.damaged-N" and the backup "name.bak" is used instead, or defaults if that is no good either; every
    /// such step is logged as an error. Never throws for a bad file.
    /// </summary>
    public static SettingsStore Open(string filePath, IStoreLog log) => Open(filePath, log, readOnly: false);

    /// <summary>
    /// Loads the file (or its backup, as <see cref="Open(string, IStoreLog)"/> does) but never writes: damaged files
    /// stay where they are and changes live in memory only. For a game beside another one using the folder.
    /// </summary>
    public static SettingsStore OpenReadOnly(string filePath, IStoreLog log) => Open(filePath, log, readOnly: true);

    private static SettingsStore Open(string filePath, IStoreLog log, bool readOnly)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.GetFullPath(filePath);
        if (!readOnly) Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var map = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        bool canWrite = Load(path, map, log, readOnly, out byte[]? mainBytes) && !readOnly;
        return new SettingsStore(map, path, log, canWrite, mainBytes);
    }

    /// <summary>False when changes only live in memory: opened read-only, or a damaged file could not be moved aside.</summary>
    public bool CanSave => _writer != null;

    /// <summary>
    /// Why changes are not reaching the disk right now (the writer keeps retrying), or None. A host shows this
    /// to the player; <see cref="TroubleStarts"/> counts how often trouble began, so it can show each onset once.
    /// </summary>
    public SaveTrouble WriteTrouble { get { lock (_gate) return _writeTrouble; } private set => _writeTrouble = value; }
    private SaveTrouble _writeTrouble;

    /// <summary>How many times <see cref="WriteTrouble"/> turned to a new kind of trouble.</summary>
    public int TroubleStarts { get { lock (_gate) return _troubleStarts; } private set => _troubleStarts = value; }
    private int _troubleStarts;

    /// <summary>The file this store persists to; null for an in-memory store.</summary>
    public string? FilePath => _path;
    public string? BackupPath => _path == null ? null : _path + ".bak";

    public int GetInt(string key, int defaultValue)
    {
        lock (_gate)
        {
            return _map.TryGetValue(key, out var v) && !v.IsText ? v.Int : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue)
    {
        lock (_gate)
        {
            return _map.TryGetValue(key, out var v) && v.Text is { } text ? text : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_map, key, out bool existed);
            // Writing the same value every frame must not keep the disk busy.
            if (existed && !slot.IsText && slot.Int == value) return;
            if (_transactionDepth > 0) RememberForUndo(key, existed, slot);
            slot = new StoredValue(value);
            MarkChanged();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_map, key, out bool existed);
            if (existed && string.Equals(slot.Text, value, StringComparison.Ordinal)) return;
            if (_transactionDepth > 0) RememberForUndo(key, existed, slot);
            slot = new StoredValue(value);
            MarkChanged();
        }
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one change: the file on disk holds either all of its writes or none of
    /// them, so a crash cannot keep one of two related writes without the other (a reward's coins and its flag,
    /// a chest claim and its time, a purchase and its unlock). Meanwhile no other thread reads or writes the
    /// store, so a read-modify-write inside (coins = coins + 200) is safe against the ads thread too. Reads
    /// inside see the writes made so far. If <paramref name="writes"/> throws, its writes are undone and the
    /// exception passes on. Transactions nest (the outermost one decides). Keep the body short and free of
    /// waiting: <see cref="Save"/> inside throws; call it after the transaction if the caller needs to wait.
    /// </summary>
    /// <example><code>
    /// store.Transaction(s =&gt;
    /// {
    ///     s.SetInt("GameScore", s.GetInt("GameScore", 100) + 200);
    ///     s.SetInt("AdForCoin", 0);
    /// });
    /// </code></example>
    public void Transaction(Action<SettingsStore> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // The writer copies the map only while it holds the gate, so holding it here keeps the copy whole.
            _transactionDepth++;
            bool completed = false;
            try
            {
                writes(this);
                completed = true;
            }
            finally
            {
                _transactionDepth--;
                if (_transactionDepth == 0)
                {
                    if (!completed) Undo();
                    _undo.Clear();
                }
            }
        }
    }

    private void RememberForUndo(string key, bool existed, StoredValue old)
    {
        foreach (var entry in _undo) if (string.Equals(entry.Key, key, StringComparison.Ordinal)) return;
        _undo.Add((key, existed, old));
    }

    private void Undo()
    {
        for (int i = _undo.Count - 1; i >= 0; i--)
        {
            var (key, existed, old) = _undo[i];
            if (existed) _map[key] = old;
            else _map.Remove(key);
        }
        if (_undo.Count > 0) MarkChanged();
    }

    /// <summary>
    /// Blocks until every change made before the call is on disk. Returns false (after logging why) when the
    /// write failed (or the store cannot write at all); never throws for I/O trouble. The writer keeps retrying
    /// a failed write by itself. After Dispose it only reports whether everything reached the disk.
    /// </summary>
    public bool Save()
    {
        // Waiting would let the writer in halfway through the transaction.
        if (Monitor.IsEntered(_gate) && _transactionDepth > 0)
            throw new InvalidOperationException("Save cannot be called inside a settings transaction; call it after the transaction.");
        if (_writer == null) return _path == null;
        lock (_gate)
        {
            long target = _changeVersion;
            if (_writtenVersion >= target) return true;
            // Only an attempt begun after this call counts: one already under way may predate a fix on disk.
            long startedBefore = _attemptsStarted;
            _saveWaiters++;
            Monitor.PulseAll(_gate);
            try
            {
                while (_writtenVersion < target)
                {
                    bool triedAndFailed = _lastFinishedAttempt > startedBefore && _lastAttemptFailed && _lastAttemptVersion >= target;
                    if (triedAndFailed || !_writer.IsAlive) return false;
                    Monitor.Wait(_gate);
                }
                return true;
            }
            finally
            {
                _saveWaiters--;
            }
        }
    }

    /// <summary>Every entry sorted by key, ints boxed as int and texts as string; for debug dumps.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var list = new List<KeyValuePair<string, object>>();
        lock (_gate)
        {
            foreach (var (key, value) in _map)
                list.Add(new KeyValuePair<string, object>(key, value.Text is { } text ? text : value.Int));
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Writes what is pending and stops the writer. Later Set* calls throw; Get* still read memory.</summary>
    public void Dispose()
    {
        if (Monitor.IsEntered(_gate)) throw new InvalidOperationException("Dispose cannot be called inside a settings transaction.");
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
        _writer?.Join();
        if (_onProcessExit != null) AppDomain.CurrentDomain.ProcessExit -= _onProcessExit;
    }

    private void MarkChanged()
    {
        _changeVersion++;
        // Only the first change after the writer went idle pulses; PulseAll so a Save waiter cannot take the wake-up.
        if (_writerIdle) { _writerIdle = false; Monitor.PulseAll(_gate); }
    }

    // ---- writer thread ----

    private void WriterLoop()
    {
        var buffer = new KeyValuePair<string, StoredValue>[16];
        var text = new StringBuilder(4096);
        int retryDelay = FirstRetryMilliseconds;
        int failuresInARow = 0;
        while (true)
        {
            long version;
            long attempt;
            int count;
            lock (_gate)
            {
                while (_changeVersion == _writtenVersion && !_disposed)
                {
                    _writerIdle = true;
                    Monitor.Wait(_gate);
                }
                _writerIdle = false;
                if (_changeVersion == _writtenVersion) return; // disposed with nothing pending

                if (!_disposed && _saveWaiters == 0)
                {
                    // Woken early by Save or Dispose, not by further Set calls.
                    Monitor.Wait(_gate, failuresInARow > 0 ? retryDelay : GatherMilliseconds);
                }

                version = _changeVersion;
                attempt = ++_attemptsStarted;
                count = _map.Count;
                if (buffer.Length < count) buffer = new KeyValuePair<string, StoredValue>[Math.Max(count, buffer.Length * 2)];
                int i = 0;
                foreach (var entry in _map) buffer[i++] = entry;
            }

            var failure = TryWrite(buffer, count, text);
            string? error = failure?.Message;
            Array.Clear(buffer, 0, count); // do not keep old texts alive

            // The outcome is logged before a waiting Save is woken, so whoever called Save finds it in the log.
            if (error == null)
            {
                if (failuresInARow > 0) _log!.Info($"settings: written to {_path} again after {failuresInARow} failed attempts");
                failuresInARow = 0;
                retryDelay = FirstRetryMilliseconds;
            }
            else
            {
                // Log the first failure of a run in full; a failing disk would otherwise flood the log.
                if (failuresInARow == 0) _log!.Error($"settings: cannot write {_path}: {error}; will keep retrying");
                failuresInARow++;
                retryDelay = Math.Min(retryDelay * 2, LongestRetryMilliseconds);
            }

            bool stop;
            lock (_gate)
            {
                if (failure == null) WriteTrouble = SaveTrouble.None;
                else
                {
                    var trouble = failure.Value.DiskFull ? SaveTrouble.DiskFull : SaveTrouble.CannotWrite;
                    if (trouble != WriteTrouble) TroubleStarts++;
                    WriteTrouble = trouble;
                }
                _lastFinishedAttempt = attempt;
                _lastAttemptVersion = version;
                _lastAttemptFailed = error != null;
                if (error == null) _writtenVersion = version;
                stop = _disposed && (error != null || _changeVersion == _writtenVersion);
                if (stop && error != null) _log!.Error($"settings: closing with changes that could not be written to {_path}");
                Monitor.PulseAll(_gate);
            }
            if (stop) return;
        }
    }

    /// <summary>Null when the file was written; else why not (and whether the disk is full).</summary>
    private (string Message, bool DiskFull)? TryWrite(KeyValuePair<string, StoredValue>[] buffer, int count, StringBuilder text)
    {
        string path = _path!;
        try
        {
            Array.Sort(buffer, 0, count, KeyOrder.Instance);
            text.Clear();
            SettingsFileFormat.Write(text, buffer.AsSpan(0, count));
            byte[] bytes = SettingsFileFormat.Encode(text);
            // The main file first: on a nearly full disk the space goes to the progress, not to its backup.
            ReplaceDurably(path, bytes);
            // The backup is the previous good file, written from memory, so the main file is never missing. It is
            // a convenience: when it cannot be written the main file is saved all the same.
            if (_onDisk != null) TryUpdateBackup(_onDisk);
            _onDisk = bytes;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return (ex.Message, IsDiskFull(ex));
        }
    }

    private void TryUpdateBackup(byte[] previous)
    {
        string backup = _path + ".bak";
        try
        {
            ReplaceDurably(backup, previous);
            if (_backupFailing) _log!.Info($"settings: the backup {backup} is written again");
            _backupFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_backupFailing) _log!.Error($"settings: cannot update the backup {backup}: {ex.Message}; saving goes on without it");
            _backupFailing = true;
        }
    }

    /// <summary>
    /// Writes a fresh "file.tmp" and renames it over <paramref name="file"/>. Whatever stands at either name is
    /// replaced, never written through: a symbolic link there cannot send settings text into another file.
    /// </summary>
    private static void ReplaceDurably(string file, byte[] bytes)
    {
        string temp = file + ".tmp";
        // Deletes a link itself, not what it points to; CreateNew (O_EXCL) then refuses anything that reappears.
        File.Delete(temp);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch
        {
            // A half-written temp file only takes space a full disk needs for the next attempt.
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// ENOSPC or EDQUOT on Linux, where the HResult of an I/O error is the errno; ERROR_DISK_FULL or
    /// ERROR_HANDLE_DISK_FULL on Windows, where it is the Win32 error as an HResult.
    /// </summary>
    internal static bool IsDiskFull(Exception ex) =>
        ex is IOException { HResult: 28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027) };

    private sealed class KeyOrder : IComparer<KeyValuePair<string, StoredValue>>
    {
        public static readonly KeyOrder Instance = new();
        public int Compare(KeyValuePair<string, StoredValue> a, KeyValuePair<string, StoredValue> b) => string.CompareOrdinal(a.Key, b.Key);
    }

    // ---- loading ----

    /// <summary>Fills <paramref name="map"/> from the file or its backup; false when writing must stay off to protect a file.</summary>
    private static bool Load(string path, Dictionary<string, StoredValue> map, IStoreLog log, bool readOnly, out byte[]? mainBytes)
    {
        string backup = path + ".bak";
        mainBytes = null;
        if (!File.Exists(path))
        {
            if (!File.Exists(backup))
            {
                log.Info($"settings: no file at {path} yet, starting from defaults");
                return true;
            }
            // The writer never removes the main file, so someone else did; the backup is the best there is.
            if (TryLoad(backup, map, out string backupProblem, out _))
            {
                log.Info($"settings: {path} is missing, loaded {map.Count} keys from the backup {backup}");
                return true;
            }
            return SetAsideBackup(backup, backupProblem, $"settings: {path} is missing", log, readOnly);
        }

        if (TryLoad(path, map, out string problem, out mainBytes, out string note))
        {
            log.Info(note.Length == 0 ? $"settings: loaded {map.Count} keys from {path}"
                : $"settings: loaded {map.Count} keys from {path}: {note}; the next save writes the count right");
            return true;
        }

        string? aside = readOnly ? null : MoveAside(path);
        string damaged = aside != null ? $"settings: {path} is damaged ({problem}), moved it to {aside}"
            : readOnly ? $"settings: {path} is damaged ({problem}), left in place (read-only)"
            : $"settings: {path} is damaged ({problem}) and could not be moved aside; changes will not be saved so it is not overwritten";
        bool canWrite = aside != null;

        if (!File.Exists(backup))
        {
            log.Error($"{damaged}; no backup, starting from defaults");
            return canWrite;
        }
        if (TryLoad(backup, map, out string bakProblem, out _))
        {
            log.Error($"{damaged}; using the backup {backup} ({map.Count} keys)");
            return canWrite;
        }
        return SetAsideBackup(backup, bakProblem, damaged, log, readOnly) && canWrite;
    }

    private static bool SetAsideBackup(string backup, string problem, string prefix, IStoreLog log, bool readOnly)
    {
        // The next write would replace the backup, so a damaged one is kept aside like the main file.
        string? aside = readOnly ? null : MoveAside(backup);
        if (aside == null)
        {
            log.Error($"{prefix}; the backup {backup} is damaged too ({problem}) and could not be moved aside; starting from defaults, " +
                "changes will not be saved");
            return false;
        }
        log.Error($"{prefix}; the backup {backup} is damaged too ({problem}), moved it to {aside}; starting from defaults");
        return true;
    }

    private static bool TryLoad(string file, Dictionary<string, StoredValue> map, out string problem, out byte[]? bytes) =>
        TryLoad(file, map, out problem, out bytes, out _);

    private static bool TryLoad(string file, Dictionary<string, StoredValue> map, out string problem, out byte[]? bytes, out string note)
    {
        note = "";
        map.Clear();
        try { bytes = LocalFile.ReadAllBytes(file, MaxFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read it: {ex.Message}";
            bytes = null;
            return false;
        }
        if (SettingsFileFormat.TryParse(bytes, map, out problem, out note)) return true;
        map.Clear();
        bytes = null;
        return false;
    }

    /// <summary>Renames a file to the first free "file.damaged-N"; null if that fails.</summary>
    private static string? MoveAside(string file)
    {
        for (int n = 1; n < 100_000; n++)
        {
            string candidate = $"{file}.damaged-{n}";
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(file, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Taken between the check and the move; try the next number.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}
