using System.Globalization;
using System.Text;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Input;

/// <summary>
/// Extra gamepad mappings in SDL's format, for pads raylib's built-in list does not know: the data folder's
/// gamecontrollerdb.txt, then the SDL_GAMECONTROLLERCONFIG variable, as SDL games read them. Each line is checked
/// before raylib sees it: a bad line is logged with where it is and why, and left out; the good ones still count.
/// </summary>
public static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";
    public const string EnvironmentVariable = "SDL_GAMECONTROLLERCONFIG";
    /// <summary>A mappings file bigger than this is not a mappings file (SDL's whole community list is under 1 MB).</summary>
    public const long LargestFile = 4 * 1024 * 1024;

    /// <summary>The good lines of both sources, one a line, or "" when there are none.</summary>
    public static string Gather(string? dataFolder, IReadOnlyDictionary<string, string?> env, Log log)
    {
        var good = new StringBuilder();
        int count = 0;
        if (dataFolder != null)
        {
            string path = Path.Combine(dataFolder, FileName);
            string? text = ReadFile(path, log);
            if (text != null) count += Check(text, path, good, log);
        }
        if (env.TryGetValue(EnvironmentVariable, out var fromEnv) && !string.IsNullOrWhiteSpace(fromEnv))
            count += Check(fromEnv, EnvironmentVariable, good, log);
        if (count > 0) log.Info($"gamepads: {count} extra mapping{(count == 1 ? "" : "s")} added to the built-in list");
        return good.ToString();
    }

    private static string? ReadFile(string path, Log log)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > LargestFile)
            {
                log.Error($"gamepads: {path} is {info.Length / (1024 * 1024)} MB, too big for a mappings file; not read");
                return null;
            }
            // Read through a stream with a cap, so a special file at that name cannot feed us forever.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[LargestFile + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > LargestFile)
            {
                log.Error($"gamepads: {path} is too big for a mappings file; not read");
                return null;
            }
            return Encoding.UTF8.GetString(buffer, 0, total);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"gamepads: cannot read {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Appends the good lines of <paramref name="text"/> to <paramref name="good"/>; returns how many.</summary>
    internal static int Check(string text, string source, StringBuilder good, Log log)
    {
        int count = 0, number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string? problem = Problem(line);
            if (problem != null)
            {
                log.Error($"gamepads: {source} line {number}: {problem}; the line is left out");
                continue;
            }
            good.Append(line).Append('\n');
            count++;
        }
        return count;
    }

    /// <summary>Null for a well-formed SDL mapping line ("GUID,name,key:value,…"); else what is wrong with it.</summary>
    internal static string? Problem(string line)
    {
        string[] fields = line.Split(',');
        if (fields.Length < 3) return "expected a GUID, a name and mappings separated by commas";
        string guid = fields[0];
        if (guid.Length != 32 || !guid.All(Uri.IsHexDigit)) return $"'{Cut(guid)}' is not a 32-digit hexadecimal pad GUID";
        if (fields[1].Trim().Length == 0) return "the pad has no name";
        int mapped = 0;
        for (int i = 2; i < fields.Length; i++)
        {
            string field = fields[i].Trim();
            if (field.Length == 0) continue; // SDL's lines end with a comma
            int colon = field.IndexOf(':');
            if (colon <= 0 || colon == field.Length - 1) return $"'{Cut(field)}' is not a name:binding pair";
            string key = field[..colon], value = field[(colon + 1)..];
            if (key == "platform") continue;
            if (!IsBinding(value)) return $"'{Cut(field)}' does not bind to a button (b0), an axis (a0, +a0, -a0, a0~) or a hat (h0.1)";
            mapped++;
        }
        return mapped == 0 ? "no button or axis is mapped" : null;
    }

    private static bool IsBinding(string v)
    {
        if (v.Length > 0 && (v[0] == '+' || v[0] == '-')) v = v[1..];
        if (v.EndsWith('~')) v = v[..^1];
        if (v.Length < 2) return false;
        if (v[0] == 'b' || v[0] == 'a') return uint.TryParse(v.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out _);
        if (v[0] != 'h') return false;
        int dot = v.IndexOf('.');
        return dot > 1 && uint.TryParse(v.AsSpan(1, dot - 1), NumberStyles.None, CultureInfo.InvariantCulture, out _)
            && uint.TryParse(v.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    private static string Cut(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
