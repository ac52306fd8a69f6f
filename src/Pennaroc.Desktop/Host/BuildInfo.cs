using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Pennaroc.Desktop.Host;

/// <summary>What a bug report needs to know about this build and this machine.</summary>
public static class BuildInfo
{
    /// <summary>The game's version, from the one Version property of the build.</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>
    /// The log's first line: title, version, the local date and time with its offset (from the host's calendar
    /// clock, never read in game logic), the operating system, the .NET runtime and the processor kind.
    /// </summary>
    public static string Header(string title, DateTime localNow, TimeSpan utcOffset)
    {
        string offset = (utcOffset < TimeSpan.Zero ? "-" : "+") + utcOffset.Duration().ToString("hh\\:mm", CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture,
            $"{title} {Version}, started {localNow:yyyy-MM-dd HH:mm:ss} {offset}; {RuntimeInformation.OSDescription} " +
            $"({RuntimeInformation.OSArchitecture}); {RuntimeInformation.FrameworkDescription}");
    }
}
