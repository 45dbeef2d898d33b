/*
 * Holds one routine's enumerators and current wait, which CoroutineScheduler sets and reads as it
 * steps the routine.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>Handle of a running routine; yield it to wait until the routine ends.</summary>
public sealed class Coroutine
{
    internal readonly MonoBehaviour owner;
    /// <summary>
    /// The top enumerator is the one being run; those below wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind wait;
    /// <summary>
    /// Compared with scaled or real time, depending on wait.
    /// </summary>
    internal double deadline;
    internal int readyFrame;
    internal object? waitObject;
    internal bool finished;

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool IsRunning => !finished;

    internal enum WaitKind { None, NextFrame, ScaledSeconds, RealSeconds, EndOfFrame, Condition, Routine }
}
