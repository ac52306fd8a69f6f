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

/// <summary>Memory and network facts of this machine.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public int SystemMemoryMegabytes { get; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public bool NetworkReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    public int QualityLevel { get; set; } = 3;
}
