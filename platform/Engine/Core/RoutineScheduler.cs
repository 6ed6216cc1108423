using System.Collections;

namespace FourSides.Engine;

/// <summary>Resumes routines at the points of the frame their waits name.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<RoutineHandle> _running = new();
    // Owners whose routines are being stopped all at once (nested when a finally tears down another object).
    private readonly List<Component> _stoppingAll = new();
    private bool _dirty;

    internal RoutineScheduler(World world) { _world = world; }

    public int Count => _running.Count;

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var h = new RoutineHandle(owner);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _world.Services.Log.Warning($"Routine not started: '{owner.Name}' is inactive or destroyed.");
            h.IsDone = true;
            return h;
        }
        if (_stoppingAll.Contains(owner))
        {
            // A finally run by StopAll would otherwise leave a routine on the owner it is emptying.
            _world.Services.Log.Warning($"Routine not started: '{owner.Name}' is stopping all its routines.");
            h.IsDone = true;
            return h;
        }
        h.Stack.Push(routine);
        _running.Add(h);
        Advance(h);
        return h;
    }

    /// <summary>Stops a routine. Its iterators are disposed, so their <c>finally</c> blocks release what they hold.</summary>
    public void Stop(RoutineHandle h)
    {
        if (h.IsDone) return;
        h.IsDone = true;
        Release(h);
        _dirty = true;
    }

    /// <summary>
    /// Stops every routine of <paramref name="owner"/>. Their <c>finally</c> blocks may start routines: those of
    /// other owners run on, those of this owner are refused.
    /// </summary>
    public void StopAll(Component owner)
    {
        _stoppingAll.Add(owner);
        try
        {
            // Releasing runs user code that may start routines, which join the end of the list: walk by index
            // up to the routines present when the call began (the sweep that removes entries runs only later).
            int n = _running.Count;
            for (int i = 0; i < n; i++)
            {
                var h = _running[i];
                if (h.Owner == owner && !h.IsDone) { h.IsDone = true; Release(h); _dirty = true; }
            }
        }
        finally { _stoppingAll.RemoveAt(_stoppingAll.Count - 1); }
    }

    /// <summary>Disposes the iterators of a finished or stopped routine, innermost first; waits while its own code runs.</summary>
    private void Release(RoutineHandle h)
    {
        if (h.Running) return;
        while (h.Stack.Count > 0)
        {
            var e = h.Stack.Pop();
            if (e is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception ex) { _world.LogException(h.Owner, ex); }
            }
        }
    }

    /// <summary>Runs the routine until it yields a wait that is not already over, or ends.</summary>
    private void Advance(RoutineHandle h)
    {
        while (!h.IsDone)
        {
            if (h.Stack.Count == 0) { Finish(h); return; }
            var top = h.Stack.Peek();
            bool moved;
            h.Running = true;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                h.Running = false;
                _world.LogException(h.Owner, e);
                Finish(h);
                return;
            }
            h.Running = false;
            if (h.IsDone) { Release(h); return; } // stopped from inside
            if (!moved) { h.Stack.Pop(); if (h.Stack.Count == 0) { Finish(h); return; } continue; }
            if (SetWait(h, top.Current)) return;
        }
    }

    private void Finish(RoutineHandle h)
    {
        h.IsDone = true;
        Release(h);
        _dirty = true;
    }

    /// <summary>Records the wait; returns false when the routine should keep running now (a nested routine was pushed).</summary>
    private bool SetWait(RoutineHandle h, object? y)
    {
        var t = _world.Time;
        switch (y)
        {
            case null:
                h.WaitKind = RoutineHandle.Kind.Frame; h.ResumeFrame = t.FrameCount + 1; return true;
            case WaitSeconds s:
                h.WaitKind = RoutineHandle.Kind.Seconds; h.ResumeAt = t.Time + s.Seconds; h.ResumeFrame = t.FrameCount + 1; return true;
            case WaitRealSeconds r:
                h.WaitKind = RoutineHandle.Kind.RealSeconds; h.ResumeAt = t.RealtimeSinceStartup + r.Seconds; h.ResumeFrame = t.FrameCount + 1; return true;
            case WaitEndOfFrame:
                h.WaitKind = RoutineHandle.Kind.EndOfFrame; return true;
            case WaitFixedStep:
                h.WaitKind = RoutineHandle.Kind.Fixed; return true;
            case RoutineHandle other:
                if (other.IsDone) { h.WaitKind = RoutineHandle.Kind.Frame; h.ResumeFrame = t.FrameCount + 1; return true; }
                h.WaitKind = RoutineHandle.Kind.Routine; h.WaitingFor = other; return true;
            case IEnumerator nested:
                h.Stack.Push(nested); return false;
            case ICustomWait custom:
                h.WaitKind = RoutineHandle.Kind.Custom; h.Custom = custom; return true;
            default:
                // Any other value waits one frame.
                h.WaitKind = RoutineHandle.Kind.Frame; h.ResumeFrame = t.FrameCount + 1; return true;
        }
    }

    internal void ResumeFixed() => ResumeWhere(RoutineHandle.Kind.Fixed);
    internal void ResumeEndOfFrame() => ResumeWhere(RoutineHandle.Kind.EndOfFrame);

    internal void ResumeFrame()
    {
        var t = _world.Time;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = _running[i];
            if (h.IsDone) continue;
            bool go = h.WaitKind switch
            {
                RoutineHandle.Kind.Frame => t.FrameCount >= h.ResumeFrame,
                // A timed wait lasts at least until the next frame, however short: Seconds(0) yielded in an Update
                // must not resume in the routines' pass of that same frame.
                RoutineHandle.Kind.Seconds => t.FrameCount >= h.ResumeFrame && t.Time >= h.ResumeAt - 1e-9,
                RoutineHandle.Kind.RealSeconds => t.FrameCount >= h.ResumeFrame && t.RealtimeSinceStartup >= h.ResumeAt - 1e-9,
                RoutineHandle.Kind.Routine => h.WaitingFor == null || h.WaitingFor.IsDone,
                RoutineHandle.Kind.Custom => !SafeKeepWaiting(h),
                _ => false,
            };
            if (go) { h.WaitingFor = null; h.Custom = null; Advance(h); }
        }
        Sweep();
    }

    private bool SafeKeepWaiting(RoutineHandle h)
    {
        try { return h.Custom?.KeepWaiting ?? false; }
        catch (Exception e) { _world.LogException(h.Owner, e); Finish(h); return true; }
    }

    private void ResumeWhere(RoutineHandle.Kind kind)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = _running[i];
            if (!h.IsDone && h.WaitKind == kind) Advance(h);
        }
        Sweep();
    }

    internal void Sweep()
    {
        if (!_dirty) return;
        _running.RemoveAll(static h => h.IsDone);
        _dirty = false;
    }
}
