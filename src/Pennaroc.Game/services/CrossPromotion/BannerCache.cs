using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Game.Services.CrossPromotion;

/// <summary>
/// A cache file's name: the image's name, "_", the version stamp, "_", a short hash of the address, the image's extension.
/// </summary>
public readonly record struct CacheName(string FileName, string FileType, string FullFileName);

/// <summary>
/// The banner images on disk, one file per image address and version stamp. They live in a folder the cache makes
/// for itself inside the cache folder and marks as its own, and the 30-day sweep deletes only there and only names
/// it writes: a cache folder pointed at a shared place (--cache-dir ~/Pictures) never loses anyone's files. File
/// names come from image addresses in the feed, so they are cut down to plain characters and checked to land inside
/// the folder.
/// </summary>
public sealed class BannerCache
{
    public static readonly TimeSpan UnusedLifetime = TimeSpan.FromDays(30);
    /// <summary>The folder the cache owns inside the cache folder, and the file that marks it as the cache's.</summary>
    public const string OwnFolderName = "pennaroc-banners";
    public const string MarkerName = ".pennaroc-banner-cache";
    private const int MaxNameLength = 80;
    private const int MaxTypeLength = 8;
    private const int HashLength = 8;

    /// <param name="folder">The cache folder, or null for no disk cache.</param>
    public BannerCache(string? folder)
    {
        Folder = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(folder);
        Pictures = Folder == null ? null : Path.Combine(Folder, OwnFolderName);
    }

    /// <summary>The cache folder as given.</summary>
    public string? Folder { get; }
    /// <summary>Where the pictures go: the cache's own folder inside <see cref="Folder"/>.</summary>
    public string? Pictures { get; }

    /// <summary>
    /// The cache name for an image address without its "?" part: promo.png with stamp 17 is promo_17_HASH.png, HASH
    /// telling apart addresses that end in the same name. Anything but letters, digits, '-', '_' and '.' becomes '_'
    /// (so "%2e%2e" cannot turn into ".."), leading dots go, and long names are cut.
    /// </summary>
    public static CacheName NameFor(string baseUrl, int stamp)
    {
        var last = baseUrl;
        int cut = last.IndexOfAny(['#']);
        if (cut >= 0) last = last[..cut];
        int slash = Math.Max(last.LastIndexOf('/'), last.LastIndexOf('\\'));
        if (slash >= 0) last = last[(slash + 1)..];
        int dot = last.LastIndexOf('.');
        string name = dot > 0 ? last[..dot] : last;
        string type = dot > 0 ? last[dot..] : "";
        name = Clean(name, allowDots: true).TrimStart('.');
        if (name.Length > MaxNameLength) name = name[..MaxNameLength];
        if (name.Length == 0) name = "banner";
        type = Clean(type.TrimStart('.'), allowDots: false);
        if (type.Length > MaxTypeLength) type = type[..MaxTypeLength];
        if (type.Length > 0) type = "." + type;
        var full = name + "_" + stamp.ToString(CultureInfo.InvariantCulture) + "_" + AddressHash(baseUrl) + type;
        return new CacheName(name, type, full);
    }

    private static string AddressHash(string baseUrl) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(baseUrl)))[..HashLength];

    private static string Clean(string s, bool allowDots)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            bool plain = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_';
            if (plain || (allowDots && c == '.')) sb.Append(c);
            else if (allowDots) sb.Append('_');
        }
        return sb.ToString();
    }

    /// <summary>The full path of a cache file, or null without a cache folder or if the name would leave it.</summary>
    public string? PathFor(CacheName name)
    {
        if (Pictures == null) return null;
        var path = Path.GetFullPath(Path.Combine(Pictures, name.FullFileName));
        return IsInside(Pictures, path) ? path : null;
    }

    /// <summary>True when <paramref name="path"/> is a file directly in <paramref name="folder"/>.</summary>
    public static bool IsInside(string folder, string path)
    {
        var relative = Path.GetRelativePath(folder, path);
        return relative != "." && relative != ".." && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) &&
               !Path.IsPathRooted(relative) && relative.IndexOf(Path.DirectorySeparatorChar) < 0 && relative.IndexOf('/') < 0;
    }

    /// <summary>
    /// Creates the cache's own folder if it is missing and marks it; false (and why) if it cannot, or if a folder of
    /// that name already holds files without the mark (someone else's: it is left alone).
    /// </summary>
    public bool EnsureFolder(out string? problem)
    {
        problem = null;
        if (Pictures == null) return false;
        try
        {
            Directory.CreateDirectory(Pictures);
            if (Owned) return true;
            if (Directory.EnumerateFileSystemEntries(Pictures).Any())
            {
                problem = $"{Pictures} holds files the game did not put there";
                return false;
            }
            using (var marker = LocalFile.OpenForWriting(Path.Combine(Pictures, MarkerName), FileMode.CreateNew))
                marker.Write("Banner pictures cached by Pennaroc Fire Rescue; the game deletes those unused for 30 days.\n"u8);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private bool Owned => Pictures != null && File.Exists(Path.Combine(Pictures, MarkerName));

    /// <summary>Writes the file through a temporary one, so a reader never meets half a picture.</summary>
    public void Write(string path, byte[] bytes, DateTime nowUtc)
    {
        var temp = path + ".part";
        // A link at the temporary name is replaced, never written through.
        using (var stream = LocalFile.OpenForWriting(temp, FileMode.Create)) stream.Write(bytes);
        File.Move(temp, path, overwrite: true);
        File.SetLastWriteTimeUtc(path, nowUtc);
    }

    /// <summary>
    /// A name this cache writes: a cleaned name, "_", a stamp, "_", the address hash, maybe an extension, maybe
    /// ".part" (a write cut short). The sweep deletes nothing else, even in its own folder.
    /// </summary>
    public static bool IsCacheFileName(string name) => CacheFilePattern.IsMatch(name);

    private static readonly System.Text.RegularExpressions.Regex CacheFilePattern =
        new(@"^[A-Za-z0-9_-][A-Za-z0-9._-]{0,79}_[0-9]{1,10}_[0-9a-f]{8}(\.[A-Za-z0-9]{1,8})?(\.part)?$",
            System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// Deletes the cache's files in its own marked folder whose last write is 30 days or more before now; a folder
    /// without the mark is not swept at all. Files an older game left directly in the cache folder stay.
    /// </summary>
    /// <returns>The names deleted.</returns>
    public List<string> Sweep(DateTime nowUtc)
    {
        var deleted = new List<string>();
        if (Pictures == null || !Owned) return deleted;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(Pictures).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return deleted;
        }
        foreach (var file in files)
        {
            if (!IsCacheFileName(Path.GetFileName(file))) continue;
            try
            {
                if (nowUtc < File.GetLastWriteTimeUtc(file) + UnusedLifetime) continue;
                File.Delete(file);
                deleted.Add(Path.GetFileName(file));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return deleted;
    }
}
