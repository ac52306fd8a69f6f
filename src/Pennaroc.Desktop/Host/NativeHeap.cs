using System.Runtime.InteropServices;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// The C heap the software renderer, its shader compiler and the window library allocate from. Compiling shaders and
/// uploading a town free tens of megabytes again, but the C library keeps freed memory for later by default, so the
/// process would go on holding it as anonymous memory, so after a load what is free in the heap goes back to the
/// system. Between loads the heap keeps what it has: the renderer allocates and frees blocks of hundreds of kilobytes
/// every draw, and with low thresholds each of them became a fresh mapping (or a heap shrunk and grown again), its
/// pages faulted in anew every frame, about a quarter of the game thread's time. Linux only (glibc).
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// Before anything big is allocated: thresholds fixed high (32 MB, the most the C library takes, for mappings of
    /// their own; 64 MB of free top before it shrinks by itself), so per-frame blocks are reused rather than mapped;
    /// <see cref="Trim"/> returns the rest after loads.
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, 32 * 1024 * 1024);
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
