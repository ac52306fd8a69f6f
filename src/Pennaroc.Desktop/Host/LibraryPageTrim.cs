using System.Globalization;
using System.Runtime.InteropServices;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// Hands back the pages of shared libraries that loading touched once. Compiling a scene's shaders on a software
/// renderer reads in tens of megabytes of its compiler's code, and the process keeps counting them as its own
/// until the system runs short. Only plain copies of a file are dropped — private, read-only mappings of a
/// shared object with no page changed — so nothing is lost: a page used again is read back from the page cache.
/// Linux only; elsewhere it does nothing.
/// </summary>
internal static partial class LibraryPageTrim
{
    private const int MadvDontNeed = 4;

    public readonly record struct Range(ulong Start, ulong End);

    /// <summary>Drops what <see cref="Droppable"/> picks in this process; returns how much resident memory went (bytes).</summary>
    public static long Trim()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        List<Range> ranges;
        long before;
        try
        {
            before = ResidentBytes();
            using (var smaps = new StreamReader("/proc/self/smaps")) ranges = Droppable(smaps);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return 0;
        }
        foreach (var r in ranges) madvise((nint)r.Start, (nuint)(r.End - r.Start), MadvDontNeed);
        return Math.Max(0, before - ResidentBytes());
    }

    /// <summary>
    /// Mappings safe to drop, read from the smaps format: a file whose name is a shared object's, mapped private
    /// and not writable, holding resident pages and no anonymous ones. The last rules out relocated read-only
    /// data, which dropping would turn back into the file's unrelocated bytes.
    /// </summary>
    public static List<Range> Droppable(TextReader smaps)
    {
        var found = new List<Range>();
        Range range = default;
        bool candidate = false;
        long rss = 0, anonymous = -1;
        void Close()
        {
            if (candidate && rss > 0 && anonymous == 0) found.Add(range);
            candidate = false;
        }
        while (smaps.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            if (IsHeader(line))
            {
                Close();
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                var bounds = parts[0].Split('-');
                range = new Range(ulong.Parse(bounds[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    ulong.Parse(bounds[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                string perms = parts[1];
                string path = parts.Length > 5 ? parts[5].Trim() : "";
                candidate = perms.Length == 4 && perms[1] != 'w' && perms[3] == 'p' && IsSharedObject(path);
                rss = 0;
                anonymous = -1;
            }
            else if (candidate)
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kilobytes(line);
                else if (line.StartsWith("Anonymous:", StringComparison.Ordinal)) anonymous = Kilobytes(line);
            }
        }
        Close();
        return found;
    }

    private static bool IsHeader(string line)
    {
        int dash = line.IndexOf('-');
        int space = line.IndexOf(' ');
        return dash > 0 && space > dash && Uri.IsHexDigit(line[0]) && !line.AsSpan(0, space).Contains(':');
    }

    private static bool IsSharedObject(string path)
    {
        if (!path.StartsWith('/') || path.EndsWith("(deleted)", StringComparison.Ordinal)) return false;
        string name = Path.GetFileName(path);
        return name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal);
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : -1;
    }

    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return Kilobytes(line) * 1024;
        return 0;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int madvise(nint address, nuint length, int advice);
}
