/*
 * Runs iterator methods as routines spread over many frames, each tied to an owning component.
 * Start steps a routine to its first yield, and Step records what it yielded; later Resume calls
 * ask that wait whether it is over and step again. Resume(false) serves ordinary waits and
 * Resume(true) those that yielded the end-of-frame marker. Stopping, finishing and failing only
 * set IsDone, and Sweep later drops such routines from the running list.
 */
using System.Collections;

namespace Pennaroc.Engine;

/// <summary>Something a routine waits on; asked once per frame whether to keep waiting.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting(GameEngine engine);
}

/// <summary>Waits that routines yield.</summary>
public static class Wait
{
    public static IYieldInstruction Seconds(float seconds) => new WaitSeconds(seconds);
    public static IYieldInstruction RealSeconds(float seconds) => new WaitRealSeconds(seconds);
    public static IYieldInstruction Until(Func<bool> condition) => new WaitUntil(condition);
    /// <summary>Resumes after this frame's updates, before the frame ends.</summary>
    public static readonly IYieldInstruction EndOfFrame = new EndOfFrameMarker();

    private sealed class WaitSeconds(float seconds) : IYieldInstruction
    {
        /// <summary>
        /// NaN means not yet armed; the first KeepWaiting call fixes the deadline. With Time at
        /// 10.0 and 0.5 seconds, routines resume in the first pass where Time reaches 10.5. The
        /// deadline is never reset, so each yield needs a new instance.
        /// </summary>
        private double _until = double.NaN;
        public bool KeepWaiting(GameEngine engine)
        {
            if (double.IsNaN(_until)) _until = engine.Time.Time + seconds;
            return engine.Time.Time < _until;
        }
    }

    private sealed class WaitRealSeconds(float seconds) : IYieldInstruction
    {
        private double _until = double.NaN;
        public bool KeepWaiting(GameEngine engine)
        {
            // Unscaled time advances even at time scale 0, so this wait also ends during a pause.
            if (double.IsNaN(_until)) _until = engine.Time.UnscaledTime + seconds;
            return engine.Time.UnscaledTime < _until;
        }
    }

    private sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
    {
        public bool KeepWaiting(GameEngine engine) => !condition();
    }

    internal sealed class EndOfFrameMarker : IYieldInstruction
    {
        /// <summary>
        /// Never asks to wait: Step recognises the type and sets AtEndOfFrame, which alone holds
        /// the routine back until Resume(true).
        /// </summary>
        public bool KeepWaiting(GameEngine engine) => false;
    }
}

public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal IYieldInstruction? Waiting { get; set; }
    internal bool AtEndOfFrame { get; set; }
    public bool IsDone { get; internal set; }
}

/// <summary>Resumable timed routines: each runs until its next yield, then waits on what it yielded.</summary>
public sealed class Coroutines
{
    private readonly GameEngine _engine;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _batch = new();

    internal Coroutines(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Includes routines already done but not yet swept.
    /// </summary>
    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        _running.Add(co);
        Step(co); // runs to its first yield at once, as callers expect
        return co;
    }

    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsDone = true;
    }

    internal void StopForScene(Scene scene)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner.GameObject.Scene == scene) _running[i].IsDone = true;
        Sweep();
    }

    internal void Resume(bool endOfFrame)
    {
        _batch.Clear();
        // Iterating over a copy lets a step start routines or sweep the running list; routines
        // started during this pass are first considered in the next one.
        _batch.AddRange(_running);
        for (int i = 0; i < _batch.Count; i++)
        {
            var co = _batch[i];
            if (co.IsDone || co.AtEndOfFrame != endOfFrame) continue;
            // An inactive owner ends the routine for good; reactivating the object does not
            // continue it.
            if (co.Owner.GameObject.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy) { co.IsDone = true; continue; }
            if (co.Waiting != null && co.Waiting.KeepWaiting(_engine)) continue;
            Step(co);
        }
        _batch.Clear();
        Sweep();
    }

    private void Step(Coroutine co)
    {
        try
        {
            if (!co.Routine.MoveNext()) { co.IsDone = true; return; }
        }
        catch (Exception ex)
        {
            co.IsDone = true;
            _engine.Log.Error($"routine of {co.Owner.GetType().Name} on '{co.Owner.Name}' failed: {ex.Message}");
            return;
        }
        var current = co.Routine.Current;
        co.AtEndOfFrame = current is Wait.EndOfFrameMarker;
        // Null or any value that is not a wait instruction leaves this null, so the routine
        // resumes at the next Resume(false).
        co.Waiting = current as IYieldInstruction;
        // The answer is ignored, so even a condition already true resumes only in a later pass.
        if (co.Waiting != null && !co.AtEndOfFrame) co.Waiting.KeepWaiting(_engine); // arms timers from now
    }

    private void Sweep() => _running.RemoveAll(static c => c.IsDone);
}
