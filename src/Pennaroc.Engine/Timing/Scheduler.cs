namespace Pennaroc.Engine;

/// <summary>
/// Delayed and repeating calls by operation name, in scaled game time: a pause (time scale 0) holds them all.
/// Two schedules of the same name are independent; cancelling by name removes both.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component Target = null!;
        public string Operation = "";
        public Action Callback = null!;
        public double Due;
        public float Interval;
        public long Order;
        public bool Cancelled;
    }

    private readonly GameTime _time;
    private readonly List<Entry> _entries = new(64);
    private readonly Stack<Entry> _pool = new();
    private long _order;

    internal Scheduler(GameTime time) => _time = time;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _entries.Count; i++) if (!_entries[i].Cancelled) n++;
            return n;
        }
    }

    internal void Schedule(Component target, string operation, Action callback, float delay, float interval)
    {
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Target = target;
        e.Operation = operation;
        e.Callback = callback;
        e.Due = _time.Time + (float.IsNaN(delay) ? 0f : Math.Max(0f, delay));
        // Calls run between steps anyway; a shorter interval would only add catch-up rounds, and one too small
        // to move the due time at all would never let the frame end.
        e.Interval = interval > 0f ? Math.Max(interval, GameEngine.FixedStep) : 0f;
        e.Order = _order++;
        e.Cancelled = false;
        _entries.Add(e);
    }

    internal void Cancel(Component target, string operation)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Target == target && string.Equals(e.Operation, operation, StringComparison.Ordinal)) e.Cancelled = true;
        }
    }

    internal void CancelAll(Component target)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Target == target) _entries[i].Cancelled = true;
    }

    internal bool IsScheduled(Component target, string operation)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled && e.Target == target && e.Operation == operation) return true;
        }
        return false;
    }

    /// <summary>
    /// Runs every call that is due, earliest first; a repeating call catches up if a frame was long.
    /// Calls scheduled while these run wait for the next frame, so a call that schedules itself with no delay
    /// runs once a frame instead of holding the frame forever.
    /// </summary>
    internal void RunDue()
    {
        double now = _time.Time;
        long scheduledBefore = _order;
        while (true)
        {
            Entry? next = null;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Cancelled || e.Due > now || e.Order >= scheduledBefore) continue;
                if (next == null || e.Due < next.Due || (e.Due == next.Due && e.Order < next.Order)) next = e;
            }
            if (next == null) break;
            if (next.Interval > 0f) next.Due += next.Interval;
            else next.Cancelled = true;
            next.Callback();
        }
        Sweep();
    }

    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Cancelled)
            {
                e.Target = null!;
                e.Callback = null!;
                _pool.Push(e);
                continue;
            }
            _entries[w++] = e;
        }
        if (w < _entries.Count) _entries.RemoveRange(w, _entries.Count - w);
    }

    internal void CancelForScene(Scene scene)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Target.GameObject.Scene == scene) _entries[i].Cancelled = true;
        Sweep();
    }
}
