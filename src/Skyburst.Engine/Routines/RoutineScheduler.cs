/*
 * Runs iterator routines and delayed calls against the world's clock. Starting a routine runs it
 * at once to its first wait; if it is still running it goes into a staging list, and the next Tick
 * merges it into the main one. Tick resumes the routines whose waits are over, drops finished
 * ones, then merges and runs due timed calls. Stopping or cancelling only clears a flag, and the
 * entry itself is removed during a later Tick.
 */
using System.Collections;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Routines;

/// <summary>Runs routines and timed calls; both are resumed once per frame after the frame calls.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();
    private readonly List<TimedCall> _calls = new();
    private readonly List<TimedCall> _addedCalls = new();

    // Frame times are summed from float durations: a wait of five 0.02 s frames must end on the fifth, not the sixth.
    private const double TimeTolerance = 1e-5;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count + _added.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine not started: '{owner.Owner.Name}' is inactive.");
            r.Finish();
            return r;
        }
        // Runs before the routine is listed, so a body that ends without waiting never enters the
        // lists.
        Advance(r);
        if (r.IsRunning)
        {
            _added.Add(r);
            (owner.RoutineList ??= new List<Routine>()).Add(r);
        }
        return r;
    }

    internal TimedCall Schedule(Component? owner, Action action, float delay)
    {
        var t = _world.Time;
        // A negative delay counts as zero, and even a zero delay waits for the next frame.
        var call = new TimedCall(owner, action, t.TimeAsDouble + Math.Max(0f, delay), t.FrameCount + 1);
        _addedCalls.Add(call);
        return call;
    }

    internal void StopAll(Component owner)
    {
        var list = owner.RoutineList;
        if (list is null) return;
        // Stop leaves the list unchanged, so indexing stays valid; RemoveFinished takes the
        // entries out.
        for (int i = 0; i < list.Count; i++) list[i].Stop();
    }

    internal void StopAllOfObject(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++) StopAll(components[i]);
    }

    /// <summary>Resumes every routine whose wait is over, then runs due timed calls.</summary>
    internal void Tick()
    {
        _routines.AddRange(_added);
        _added.Clear();
        var time = _world.Time;
        int frame = time.FrameCount;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            var owner = r.Owner;
            // OwnerRef is tested first because Owner throws when it is null. An inactive object
            // ends the routine for good, while a merely disabled component does not.
            if (owner.IsDestroyed || owner.OwnerRef is null || !owner.Owner.ActiveInHierarchy) { r.Stop(); continue; }
            if (frame < r.ResumeFrame) continue;
            if (time.TimeAsDouble + TimeTolerance < r.ResumeGameTime) continue;
            if (time.RealTimeAsDouble + TimeTolerance < r.ResumeRealTime) continue;
            // If the awaited routine sits earlier in the list and ends in this pass, the waiter
            // resumes this frame, otherwise on a later Tick.
            if (r.WaitingFor is { IsRunning: true }) continue;
            Advance(r);
        }
        RemoveFinished();

        _calls.AddRange(_addedCalls);
        _addedCalls.Clear();
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.IsPending) continue;
            if (c.Owner is not null && (c.Owner.IsDestroyed || c.Owner.OwnerRef is null || c.Owner.Owner.IsDestroyed)) { c.Cancel(); continue; }
            if (frame < c.EarliestFrame || time.TimeAsDouble + TimeTolerance < c.Due) continue;
            // Marked done before the action runs, so a call whose exception is rethrown cannot run
            // again next frame.
            c.Done();
            try { c.Action(); }
            catch (Exception e) when (!_world.RethrowExceptions) { _world.Log.Error($"Exception in timed call: {e.Message}"); }
        }
        _calls.RemoveAll(static c => !c.IsPending);
    }

    /// <summary>
    /// Compacts in place, keeping order: with A, stopped B, C, C moves to index 1, keep ends at 2
    /// and one entry is cut.
    /// </summary>
    private void RemoveFinished()
    {
        int keep = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) _routines[keep++] = r;
            else r.Owner.RoutineList?.Remove(r);
        }
        _routines.RemoveRange(keep, _routines.Count - keep);
    }

    private void Advance(Routine r)
    {
        var time = _world.Time;
        // Every wait lasts at least one frame; the time limits below are only extra conditions.
        r.ResumeFrame = time.FrameCount + 1;
        r.ResumeGameTime = double.NegativeInfinity;
        r.ResumeRealTime = double.NegativeInfinity;
        r.WaitingFor = null;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var it = r.Stack.Peek();
            bool more;
            try { more = it.MoveNext(); }
            catch (Exception e) when (!_world.RethrowExceptions)
            {
                _world.Log.Error($"Exception in routine of {r.Owner.GetType().Name} on '{r.Owner.OwnerRef?.Name}': {e.Message}");
                r.Finish();
                return;
            }
            // A finished nested iterator hands back to its parent within the same call, losing no
            // frame.
            if (!more) { r.Stack.Pop(); continue; }
            switch (it.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    // Counted from this frame's time, so overshoot of an earlier wait is not made
                    // up.
                    r.ResumeGameTime = time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForRealSeconds w:
                    r.ResumeRealTime = time.RealTimeAsDouble + w.Seconds;
                    return;
                case Routine other:
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        if (r.Stack.Count == 0) r.Finish();
    }
}
