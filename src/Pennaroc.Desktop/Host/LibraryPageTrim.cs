using System.Globalization;
using System.Runtime.InteropServices;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// Hands back the pages of libraries and code that loading touched once. Compiling a scene's shaders on a software
/// renderer reads in tens of megabytes of its compiler's code, and the process keeps counting them as its own
/// until the system runs short. Only mappings whose bytes are the file's are dropped (see <see cref="Droppable"/>),
/// so nothing is lost: a page used again is read back from the page cache. Linux only; elsewhere it does nothing.
/// </summary>
internal static partial class LibraryPageTrim
{
    private const int MadvDontNeed = 4;

    public readonly record struct Range(ulong Start, ulong End);

    /// <summary>A picked mapping and the fields that name it in the maps listing: bounds, permissions, offset, device, inode.</summary>
    public readonly record struct Pick(Range Range, string Identity);

    /// <summary>Drops what <see cref="Droppable"/> picks in this process; returns how much resident memory went (bytes).</summary>
    public static long Trim()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        List<Range> ranges;
        long before;
        try
        {
            before = ProcessMemory.ResidentBytes();
            List<Pick> picks;
            using (var smaps = new StreamReader("/proc/self/smaps")) picks = Droppable(smaps);
            // Reading smaps takes milliseconds, and a library being opened meanwhile is briefly mapped whole, read
            // only, before its data is mapped and written over it. Only what the quick listing still shows unchanged
            // is dropped.
            using (var maps = new StreamReader("/proc/self/maps")) ranges = StillMapped(picks, maps);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return 0;
        }
        foreach (var r in ranges) madvise((nint)r.Start, (nuint)(r.End - r.Start), MadvDontNeed);
        return Math.Max(0, before - ProcessMemory.ResidentBytes());
    }

    /// <summary>
    /// Mappings safe to drop, read from the smaps format: not writable, of a real file, holding resident pages, and
    /// either shared (the page cache holds their bytes) or private with no anonymous page and either code or part
    /// of a shared object. A private page that was ever changed is anonymous; dropping one would turn relocated
    /// data back into the file's bytes, so such a mapping is kept whole. Managed images' read-only data stays too.
    /// </summary>
    public static List<Pick> Droppable(TextReader smaps)
    {
        var found = new List<Pick>();
        Range range = default;
        string identity = "";
        bool candidate = false, unchangedNeeded = true;
        long rss = 0, anonymous = -1;
        void Close()
        {
            if (candidate && rss > 0 && (anonymous == 0 || !unchangedNeeded)) found.Add(new Pick(range, identity));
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
                identity = Identity(parts);
                string path = parts.Length > 5 ? parts[5].Trim() : "";
                bool shared = perms.Length == 4 && perms[3] == 's';
                candidate = perms.Length == 4 && perms[1] != 'w' && IsPlainFile(path) &&
                    (shared || (perms[3] == 'p' && (perms[2] == 'x' || IsSharedObject(path))));
                unchangedNeeded = !shared;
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

    /// <summary>The picks whose mapping the maps listing shows exactly as smaps did.</summary>
    public static List<Range> StillMapped(List<Pick> picks, TextReader maps)
    {
        var now = new HashSet<string>(StringComparer.Ordinal);
        while (maps.ReadLine() is { } line)
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5) now.Add(Identity(parts));
        }
        var kept = new List<Range>(picks.Count);
        foreach (var p in picks)
            if (now.Contains(p.Identity)) kept.Add(p.Range);
        return kept;
    }

    private static string Identity(string[] header) => string.Join(' ', header, 0, 5);

    private static bool IsHeader(string line)
    {
        int dash = line.IndexOf('-');
        int space = line.IndexOf(' ');
        return dash > 0 && space > dash && Uri.IsHexDigit(line[0]) && !line.AsSpan(0, space).Contains(':');
    }

    /// <summary>A file on a disk: not shared memory (the JIT's double mapping, the X server's images), a device or a deleted file.</summary>
    private static bool IsPlainFile(string path) =>
        path.StartsWith('/') && !path.EndsWith("(deleted)", StringComparison.Ordinal) &&
        !path.StartsWith("/memfd:", StringComparison.Ordinal) && !path.StartsWith("/SYSV", StringComparison.Ordinal) &&
        !path.StartsWith("/dev/", StringComparison.Ordinal) && !path.StartsWith("/proc/", StringComparison.Ordinal);

    private static bool IsSharedObject(string path)
    {
        string name = Path.GetFileName(path);
        return name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal);
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : -1;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int madvise(nint address, nuint length, int advice);
}
