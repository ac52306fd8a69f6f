namespace Pennaroc.Game.Platform.Packages;

/// <summary>
/// Installed desktop applications, found the way desktop menus find them: the <c>.desktop</c> files under
/// <c>applications/</c> in each XDG data folder. An application's id is its file's path below that folder with
/// '/' turned into '-' and without ".desktop" (so <c>applications/com.lumvaro.Bus.desktop</c> is
/// "com.lumvaro.Bus"). Entries marked <c>Hidden=true</c> count as removed.
/// </summary>
public sealed class DesktopApplications : IInstalledPackageQuery
{
    private const int MaxDepth = 4;
    private readonly IReadOnlyList<string> _applicationFolders;

    public DesktopApplications(IReadOnlyList<string> applicationFolders) => _applicationFolders = applicationFolders;

    public IReadOnlyList<string> ApplicationFolders => _applicationFolders;

    /// <summary>
    /// $XDG_DATA_HOME (else ~/.local/share) then each of $XDG_DATA_DIRS (else /usr/local/share and /usr/share),
    /// each with "applications" appended; relative entries are ignored, as the XDG rules say.
    /// </summary>
    public static DesktopApplications FromEnvironment(IReadOnlyDictionary<string, string?> env)
    {
        var folders = new List<string>();
        void AddBase(string? dir)
        {
            if (string.IsNullOrEmpty(dir) || !Path.IsPathFullyQualified(dir)) return;
            var apps = Path.Combine(dir, "applications");
            if (!folders.Contains(apps)) folders.Add(apps);
        }
        if (env.TryGetValue("XDG_DATA_HOME", out var home) && !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home)) AddBase(home);
        else if (env.TryGetValue("HOME", out var h) && !string.IsNullOrEmpty(h)) AddBase(Path.Combine(h, ".local", "share"));
        env.TryGetValue("XDG_DATA_DIRS", out var dirs);
        if (string.IsNullOrWhiteSpace(dirs)) dirs = "/usr/local/share:/usr/share";
        foreach (var d in dirs.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) AddBase(d);
        return new DesktopApplications(folders);
    }

    public string? GetPackageList(string prefix)
    {
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in _applicationFolders) Scan(folder, folder, prefix, seen, found, 0);
        if (found.Count == 0) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var id in found) sb.Append(id).Append(',');
        return sb.ToString();
    }

    private static void Scan(string root, string folder, string prefix, HashSet<string> seen, List<string> found, int depth)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder, "*.desktop"))
            {
                var relative = Path.GetRelativePath(root, file);
                var id = relative[..^".desktop".Length].Replace(Path.DirectorySeparatorChar, '-');
                // Ids never hold a comma: it separates them in the answer.
                if (!id.StartsWith(prefix, StringComparison.Ordinal) || id.Contains(',')) continue;
                // The first folder that has an id wins, so a user's own hidden copy masks the system one.
                if (!seen.Add(id) || IsHidden(file)) continue;
                found.Add(id);
            }
            if (depth >= MaxDepth) return;
            foreach (var sub in Directory.EnumerateDirectories(folder)) Scan(root, sub, prefix, seen, found, depth + 1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsHidden(string file)
    {
        try
        {
            bool inMainGroup = false;
            foreach (var raw in File.ReadLines(file).Take(400))
            {
                var line = raw.Trim();
                if (line.StartsWith('[')) { inMainGroup = line == "[Desktop Entry]"; continue; }
                if (inMainGroup && line.Replace(" ", "") == "Hidden=true") return true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return false;
    }
}
