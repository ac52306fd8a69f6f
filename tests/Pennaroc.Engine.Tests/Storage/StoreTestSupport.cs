/*
 * Shared helpers for the storage tests: a throw-away folder, a log that remembers its lines, and
 * functions that read and make settings files. The file functions use the engine's own format
 * code, so they follow the format without repeating it, and a test of the exact text has to spell
 * it out itself.
 */
using System.Text;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Engine.Tests.Storage;

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The full names are needed because this class has its own Path and File members, which
        // hide the ones in System.IO.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pennaroc-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that cannot be removed is left behind rather than failing a test whose checks
        // have passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Locks each list, so lines may arrive from another thread while a test reads. Errors and Infos
/// return a new array per call, which later lines do not change.
/// </summary>
internal sealed class RecordingLog : IStoreLog
{
    private readonly List<string> _infos = new();
    private readonly List<string> _errors = new();

    public void Info(string line) { lock (_infos) _infos.Add(line); }
    public void Error(string line) { lock (_errors) _errors.Add(line); }

    public string[] Errors { get { lock (_errors) return _errors.ToArray(); } }
    public string[] Infos { get { lock (_infos) return _infos.ToArray(); } }
    public override string ToString() => "infos: " + string.Join(" | ", Infos) + "; errors: " + string.Join(" | ", Errors);
}

internal static class StoreFiles
{
    /// <summary>Parses a settings file as the store would; null when it does not parse.</summary>
    public static Dictionary<string, object>? Read(string path)
    {
        if (!File.Exists(path)) return null;
        var map = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (!SettingsFileFormat.TryParse(File.ReadAllBytes(path), map, out _)) return null;
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        // A non-null Text marks a text entry, so an empty string stays a text; otherwise the int
        // is boxed.
        foreach (var (k, v) in map) result[k] = v.Text is { } t ? t : v.Int;
        return result;
    }

    /// <summary>The bytes of a valid settings file holding these ints, produced by the store itself.</summary>
    public static byte[] Good(params (string Key, int Value)[] entries)
    {
        var sb = new StringBuilder();
        var sorted = new List<KeyValuePair<string, StoredValue>>();
        foreach (var (k, v) in entries) sorted.Add(new(k, new StoredValue(v)));
        // Entries are put in ordinal order whatever order the caller gave: level, a becomes a,
        // level.
        sorted.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        SettingsFileFormat.Write(sb, sorted.ToArray());
        return SettingsFileFormat.Encode(sb);
    }
}
