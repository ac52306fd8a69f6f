using System.Globalization;

namespace Pennaroc.Desktop.Host;

/// <summary>This process's memory as the system counts it (Linux's /proc/self/status; 0 elsewhere or when unreadable).</summary>
internal static class ProcessMemory
{
    /// <summary>Resident now, bytes.</summary>
    public static long ResidentBytes() => StatusBytes("VmRSS:");

    /// <summary>The most ever resident, bytes: loading frames too, which periodic samples miss.</summary>
    public static long HighWaterMarkBytes() => StatusBytes("VmHWM:");

    /// <summary>
    /// Anonymous (private) memory now, bytes: what the process really holds, unlike the resident figure, which also
    /// counts library code the system drops by itself when short. The status file's counter, not smaps_rollup's walk
    /// of every mapping (milliseconds, which would show in the frames it measures).
    /// </summary>
    public static long AnonymousBytes() => StatusBytes("RssAnon:");

    private static long StatusBytes(string key) => ReadBytes("/proc/self/status", key);

    private static long ReadBytes(string path, string key)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
                var value = line.AsSpan(key.Length).Trim();
                if (value.EndsWith("kB", StringComparison.Ordinal)) value = value[..^2].TrimEnd();
                return long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb * 1024 : 0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return 0;
    }
}
