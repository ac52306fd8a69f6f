namespace Pennaroc.Desktop.Host;

/// <summary>
/// How this machine names per-user folders: on Windows the shell's known folders (roaming application data for
/// progress, local application data for the cache); elsewhere the XDG variables and HOME. Tests pin both.
/// </summary>
/// <param name="Windows">Use the known folders and never look at HOME or XDG_*.</param>
/// <param name="KnownFolder">The known folder's path, or "" when the system has none.</param>
public sealed record FolderConvention(bool Windows, Func<Environment.SpecialFolder, string> KnownFolder)
{
    public static FolderConvention ThisMachine { get; } = new(OperatingSystem.IsWindows(),
        f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>Windows folders carry the game's name capitalised, as Windows programs name theirs ("Pennaroc").</summary>
    public static string WindowsName(string appFolderName) =>
        appFolderName.Length == 0 ? appFolderName
            : string.Concat(char.ToUpperInvariant(appFolderName[0]).ToString(), appFolderName.AsSpan(1));

    /// <summary>The known folder's path when it is absolute; else null.</summary>
    internal string? Known(Environment.SpecialFolder folder)
    {
        string path = KnownFolder(folder);
        return !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;
    }
}

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolder
{
    /// <summary>
    /// The override if one is given. On Windows, %APPDATA%\Pennaroc (the roaming application data folder the shell
    /// names). Elsewhere $XDG_DATA_HOME/<paramref name="appFolderName"/> when that is an absolute path (the XDG
    /// rules say to ignore a relative one), else $HOME/.local/share/<paramref name="appFolderName"/>. The folder is
    /// created. The environment comes in as a map so tests can pin it.
    /// </summary>
    /// <exception cref="InvalidOperationException">No override and no usable folder of the system's.</exception>
    public static string Resolve(string? overrideDir, string appFolderName, IReadOnlyDictionary<string, string?> env,
        FolderConvention? os = null)
    {
        ArgumentNullException.ThrowIfNull(env);
        os ??= FolderConvention.ThisMachine;
        string folder;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            folder = Path.GetFullPath(overrideDir);
        }
        else if (os.Windows)
        {
            // Guessing a folder here could scatter progress over the current directory; better to say so.
            string root = os.Known(Environment.SpecialFolder.ApplicationData)
                ?? throw new InvalidOperationException("Cannot find a data folder: Windows names no application data folder (%APPDATA%) " +
                    "for this user; start with --data-dir DIR.");
            folder = Path.Combine(root, FolderConvention.WindowsName(appFolderName));
        }
        else if (env.TryGetValue("XDG_DATA_HOME", out var xdg) && !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            folder = Path.Combine(xdg, appFolderName);
        }
        else if (env.TryGetValue("HOME", out var home) && !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
        {
            folder = Path.Combine(home, ".local", "share", appFolderName);
        }
        else
        {
            throw new InvalidOperationException("Cannot find a data folder: HOME is not set to an absolute path and no data folder was " +
                "given.");
        }
        Directory.CreateDirectory(folder);
        return folder;
    }
}

/// <summary>Where the game keeps files it can fetch again (downloaded pictures): never the data folder itself.</summary>
public static class CacheFolder
{
    /// <summary>
    /// The override if one is given; else, with a data folder override, its "cache" subfolder (so a run with its
    /// own data folder stays inside it); on Windows %LOCALAPPDATA%\Pennaroc\cache (local: a cache has no business
    /// roaming with the profile); elsewhere $XDG_CACHE_HOME/<paramref name="appFolderName"/> when that is absolute,
    /// else $HOME/.cache/<paramref name="appFolderName"/>; null when none of these is usable. The folder is not
    /// created here: the game creates it when it first writes.
    /// </summary>
    public static string? Resolve(string? overrideDir, string? dataDirOverride, string appFolderName,
        IReadOnlyDictionary<string, string?> env,
        FolderConvention? os = null)
    {
        ArgumentNullException.ThrowIfNull(env);
        os ??= FolderConvention.ThisMachine;
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (!string.IsNullOrWhiteSpace(dataDirOverride)) return Path.Combine(Path.GetFullPath(dataDirOverride), "cache");
        if (os.Windows)
        {
            string? local = os.Known(Environment.SpecialFolder.LocalApplicationData);
            return local != null ? Path.Combine(local, FolderConvention.WindowsName(appFolderName), "cache") : null;
        }
        if (env.TryGetValue("XDG_CACHE_HOME", out var xdg) && !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, appFolderName);
        if (env.TryGetValue("HOME", out var home) && !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
            return Path.Combine(home, ".cache", appFolderName);
        return null;
    }
}
