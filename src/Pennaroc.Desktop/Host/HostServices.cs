using System.Diagnostics;
using System.Net.NetworkInformation;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Host;

/// <summary>Real elapsed time for the host's frame loop (game logic reads the engine's fixed-step time).</summary>
public sealed class StopwatchClock : IRealClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>The machine's local date and time, for the daily reward.</summary>
public sealed class SystemCalendarClock : ICalendarClock
{
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>Memory and network facts of this machine, and the graphics quality level, kept in the settings store.</summary>
/// <param name="forcedLevel">A level given on the command line: used for this whole run, whatever is saved.</param>
public sealed class DesktopDeviceInfo(Pennaroc.Engine.Storage.SettingsStore settings, int? forcedLevel = null) : IDeviceInfo
{
    public const string QualityKey = "QualityLevel";

    public int SystemMemoryMegabytes { get; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public bool NetworkReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    public int QualityLevel
    {
        get => forcedLevel ?? Math.Clamp(settings.GetInt(QualityKey, 3), 1, 4);
        // A forced run still saves a choice made in it, for the runs after.
        set => settings.SetInt(QualityKey, Math.Clamp(value, 1, 4));
    }
}
