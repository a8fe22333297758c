/*
 * Runs each routine as a stack of enumerators, stepping it until it yields something to wait for.
 * Start takes the first steps at once; later ones come from the three Tick methods, which World
 * calls after each fixed step's physics, after Update and after drawing. SetWait records the wait
 * on the routine, and Tick checks it against the phase and the clock. A routine waiting for
 * another is not polled: End resumes it directly.
 */
using System.Collections;

namespace CardRunner.Platform;

/// <summary>Runs timed routines cooperatively on the main thread, in the phases of <see cref="World.Frame"/>.</summary>
public sealed class RoutineRunner
{
    readonly World _world;
    readonly List<Routine> _routines = new();
    /// <summary>
    /// Tick's snapshot, shared by the phases, so a routine step must not call a Tick method.
    /// </summary>
    readonly List<Routine> _buffer = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { startedFrame = _world.Time.frameCount };
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            _world.Log.Error($"Routine could not be started because the object '{owner.name}' is inactive");
            // The caller still gets a routine object, and yielding it goes on at once because it
            // is not running.
            r.IsRunning = false;
            return r;
        }
        _routines.Add(r);
        // Runs up to the first wait before returning, so the routine may already be over when the
        // caller gets it.
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        End(r);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (i < _routines.Count && _routines[i].owner == owner) End(_routines[i]);
    }

    /// <summary>Stops every routine owned by a behaviour on this object (hidden or destroyed).</summary>
    internal void StopAllOn(GameObject go)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (i < _routines.Count && _routines[i].owner.RawGameObject == go) End(_routines[i]);
    }

    void End(Routine r)
    {
        r.IsRunning = false;
        _routines.Remove(r);
        // Leaves the waiter list of the routine it waited for, which would otherwise keep a
        // finished entry.
        if (r.waitingOn != null) { r.waitingOn.waiters.Remove(r); r.waitingOn = null; }
        if (r.waiters.Count == 0) return;
        // Waiters resume right after the routine they wait for ends.
        var waiters = r.waiters.ToArray();
        r.waiters.Clear();
        foreach (var w in waiters)
        {
            // A waiter resumed earlier in this loop may have stopped this one.
            if (!w.IsRunning) continue;
            w.waitingOn = null;
            w.wait = RoutineWait.None;
            Advance(w);
        }
    }

    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failure in a nested enumerator ends the whole routine; the outer ones do not
                // get to catch it.
                _world.Log.Error($"Routine of {r.owner} failed: {e}");
                End(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { End(r); return; }
                // The outer enumerator goes on in the same call, so finishing a nested one costs
                // no frame.
                continue;
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it can go on at once.</summary>
    bool SetWait(Routine r, object? current)
    {
        var t = _world.Time;
        // Stamped at each wait: a null yielded in frame 10 fails 10 > 10 in that frame's tick and
        // resumes in frame 11.
        r.startedFrame = t.frameCount;
        switch (current)
        {
            case null:
                r.wait = RoutineWait.NextFrame; return true;
            case WaitForSeconds s:
                r.wait = RoutineWait.Scaled; r.waitUntil = ScaledNow + s.Seconds; return true;
            case WaitForSecondsRealtime s:
                r.wait = RoutineWait.Realtime; r.waitUntil = t.unscaledTime + s.Seconds; return true;
            case WaitForEndOfFrame:
                r.wait = RoutineWait.EndOfFrame; return true;
            case WaitForFixedUpdate:
                r.wait = RoutineWait.FixedStep; return true;
            case WaitUntil u:
                r.wait = RoutineWait.Condition; r.condition = u.Condition; r.conditionValue = true; return true;
            case WaitWhile w:
                r.wait = RoutineWait.Condition; r.condition = w.Condition; r.conditionValue = false; return true;
            case Routine other:
                // A finished routine will not call End again, and waiting for itself would never
                // end, so both go on at once.
                if (!other.IsRunning || other == r) return false;
                r.wait = RoutineWait.Routine; r.waitingOn = other; other.waiters.Add(r); return true;
            case IEnumerator nested:
                // Returning false makes Advance run the nested enumerator's first step
                // immediately.
                r.stack.Push(nested); return false;
            default:
                r.wait = RoutineWait.NextFrame; return true;
        }
    }

    /// <summary>
    /// A wait begun in a fixed step counts from fixed time, though TickFrame checks it against the
    /// frame's time: 0.5 seconds from step 1.04 is due at 1.54, even if the frame stands at 1.05.
    /// </summary>
    double ScaledNow => _world.Time.inFixedStep ? _world.Time.fixedTime : _world.Time.time;

    internal void TickFixed() => Tick(RoutineWait.FixedStep);
    internal void TickFrame() => Tick(RoutineWait.None);
    internal void TickEndOfFrame() => Tick(RoutineWait.EndOfFrame);

    void Tick(RoutineWait phase)
    {
        if (_routines.Count == 0) return;
        _buffer.Clear();
        // Routines started during this pass are not in the copy; Start has already run their first
        // steps.
        _buffer.AddRange(_routines);
        var t = _world.Time;
        foreach (var r in _buffer)
        {
            if (!r.IsRunning) continue;
            bool due = phase switch
            {
                RoutineWait.FixedStep => r.wait == RoutineWait.FixedStep,
                RoutineWait.EndOfFrame => r.wait == RoutineWait.EndOfFrame,
                _ => r.wait switch
                {
                    RoutineWait.NextFrame => t.frameCount > r.startedFrame,
                    RoutineWait.Scaled => t.time >= r.waitUntil - 1e-9,
                    RoutineWait.Realtime => t.unscaledTime >= r.waitUntil - 1e-9,
                    RoutineWait.Condition => SafeCondition(r) == r.conditionValue,
                    _ => false,
                },
            };
            if (!due) continue;
            r.wait = RoutineWait.None;
            r.condition = null;
            Advance(r);
        }
        _buffer.Clear();
    }

    bool SafeCondition(Routine r)
    {
        // On an exception the routine is ended and the opposite of the awaited value returned, so
        // Tick does not advance it.
        try { return r.condition!(); }
        catch (Exception e) { _world.Log.Error($"Routine condition of {r.owner} failed: {e}"); End(r); return !r.conditionValue; }
    }
}
