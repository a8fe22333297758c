/*
 * Holds the state of one routine, which RoutineRunner advances; the wait fields record what must
 * happen before it resumes.
 */
using System.Collections;

namespace CardRunner.Platform;

/// <summary>A running timed routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Behaviour owner;
    /// <summary>
    /// The body lies at the bottom; a yielded enumerator goes on top and runs to its end before the
    /// one below continues.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal RoutineWait wait;
    internal double waitUntil;
    internal Func<bool>? condition;
    internal bool conditionValue;
    internal Routine? waitingOn;
    internal readonly List<Routine> waiters = new();
    internal int startedFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool IsRunning { get; internal set; } = true;
    public Behaviour Owner => owner;
}

internal enum RoutineWait { None, NextFrame, Scaled, Realtime, EndOfFrame, FixedStep, Routine, Condition }
