namespace Pennaroc.Testing;

/// <summary>
/// Counts what a piece of steady-state work allocates on this thread. A collection started by another thread
/// can count the rest of this thread's allocation buffer (a few KB) as allocated, so only a window without one
/// is a measurement: the work is repeated until such a window comes, and a run that never finds one fails
/// plainly instead of reporting a count it did not take. The least of a few quiet windows is the figure: work
/// that allocates every frame shows in each of them, while a one-off that a busy machine happens to push into
/// one window (a runtime tier-up finishing late, say) does not make a steady path look as if it allocated.
/// </summary>
internal static class Allocations
{
    public static long InQuietWindow(Action work, int attempts = 40, int windows = 3)
    {
        long least = long.MaxValue;
        int measured = 0;
        for (int attempt = 0; attempt < attempts && measured < windows; attempt++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) != collections) continue;
            measured++;
            least = Math.Min(least, bytes);
            if (least == 0) break;
        }
        if (measured == 0)
            throw new InvalidOperationException($"every one of {attempts} windows saw a collection; nothing was measured");
        return least;
    }
}
