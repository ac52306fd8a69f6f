using System.Runtime.InteropServices;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// CPU time used so far, by the whole process (every thread, the software renderer's too) and by the calling thread,
/// in seconds. On a shared machine wall-clock frame rates swing with the load; CPU time per frame holds. Cheap enough
/// to read every frame, and allocates nothing.
/// </summary>
internal static partial class CpuClock
{
    private const int ProcessClock = 2, ThreadClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double ProcessSeconds() => OperatingSystem.IsLinux() ? Read(ProcessClock) : Environment.CpuUsage.TotalTime.TotalSeconds;

    /// <summary>This thread's CPU time; 0 where the system does not say.</summary>
    public static double ThreadSeconds() => OperatingSystem.IsLinux() ? Read(ThreadClock) : 0;

    private static double Read(int clock)
    {
        try
        {
            return ClockGetTime(clock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
