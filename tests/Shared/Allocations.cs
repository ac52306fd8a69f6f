namespace Pennaroc.Testing;

/// <summary>
/// Counts what a piece of steady-state work allocates on this thread. A collection started by another thread
/// can count the rest of this thread's allocation buffer (a few KB) as allocated, so only a window without one
/// is a measurement: the work is repeated until such a window comes, and a run that never finds one fails
/// plainly instead of reporting a count it did not take.
/// </summary>
internal static class Allocations
{
    public static long InQuietWindow(Action work, int attempts = 40)
    {
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) return bytes;
        }
        throw new InvalidOperationException($"every one of {attempts} windows saw a collection; nothing was measured");
    }
}
