using System.Runtime.InteropServices;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// The C heap the software renderer, its shader compiler and the window library allocate from. Compiling shaders and
/// uploading a town free tens of megabytes again, but the C library keeps freed memory for later by default, so the
/// process would go on holding it as anonymous memory. Big blocks are given their own mappings (handed back the
/// moment they are freed), and after a load what is free in the heap goes back to the system. The heap's top is not
/// shrunk between loads: the renderer frees and takes back blocks every draw, and a low shrink threshold handed
/// them back and faulted them in anew every frame (a fifth of the game thread's time). Linux only (glibc).
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// Before anything big is allocated: fixed thresholds (blocks from 256 KB mapped on their own; the top shrunk only
    /// past 64 MB free), so the heap neither grows its own to keep freed blocks nor churns its top every frame;
    /// <see cref="Trim"/> returns the rest after loads.
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, 256 * 1024);
            MallOpt(TrimThreshold, 64 * 1024 * 1024);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Hands free heap pages back to the system (a few milliseconds on a loading frame).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
