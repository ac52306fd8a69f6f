namespace Pennaroc.Desktop.Loop;

/// <summary>
/// When the window hands the freed C heap back (see Host.NativeHeap): on the frame a scene has been loaded,
/// then twice more as its first seconds compile the shaders its sights need, by real time since the load; the later
/// two also run a compacting collection (about 20 ms), for what those seconds left behind.
/// </summary>
public sealed class TrimSchedule
{
    /// <summary>Seconds after a load for the later trims.</summary>
    public static readonly double[] After = [3, 30];

    private int _loadSeen;
    private double _loadedAt;
    private int _next = After.Length;

    public enum Kind { None, AtLoad, Later }

    /// <summary>Whether to trim now; <paramref name="loads"/> grows with every scene loaded, <paramref name="now"/> is real
    /// seconds.</summary>
    public Kind Due(int loads, double now)
    {
        if (loads != _loadSeen)
        {
            _loadSeen = loads;
            _loadedAt = now;
            _next = 0;
            return Kind.AtLoad;
        }
        if (_next >= After.Length || now - _loadedAt < After[_next]) return Kind.None;
        _next++;
        return Kind.Later;
    }
}
