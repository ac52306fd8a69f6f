namespace Pennaroc.Desktop.Host;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolder
{
    /// <summary>
    /// The override if one is given, else $XDG_DATA_HOME/<paramref name="appFolderName"/> when that is an absolute
    /// path (the XDG rules say to ignore a relative one), else $HOME/.local/share/<paramref name="appFolderName"/>.
    /// The folder is created. The environment comes in as a map so tests can pin it.
    /// </summary>
    /// <exception cref="InvalidOperationException">No override and no usable HOME.</exception>
    public static string Resolve(string? overrideDir, string appFolderName, IReadOnlyDictionary<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        string folder;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            folder = Path.GetFullPath(overrideDir);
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
            // Guessing a folder here could scatter progress over the current directory; better to say so.
            throw new InvalidOperationException("Cannot find a data folder: HOME is not set to an absolute path and no data folder was given.");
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
    /// own data folder stays inside it); else $XDG_CACHE_HOME/<paramref name="appFolderName"/> when that is
    /// absolute; else $HOME/.cache/<paramref name="appFolderName"/>; null when none of these is usable. The folder
    /// is not created here: the game creates it when it first writes.
    /// </summary>
    public static string? Resolve(string? overrideDir, string? dataDirOverride, string appFolderName, IReadOnlyDictionary<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (!string.IsNullOrWhiteSpace(dataDirOverride)) return Path.Combine(Path.GetFullPath(dataDirOverride), "cache");
        if (env.TryGetValue("XDG_CACHE_HOME", out var xdg) && !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, appFolderName);
        if (env.TryGetValue("HOME", out var home) && !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
            return Path.Combine(home, ".cache", appFolderName);
        return null;
    }
}
