using System.Collections;

namespace Engine.Core;

/// <summary>A running timed routine. Yield <c>null</c> to wait one frame, a <see cref="Wait"/> for game or real
/// seconds, another <see cref="Routine"/> or an <see cref="IEnumerator"/> to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Behaviour? Owner;
    internal RoutineRunner? Runner;
    internal long Seq;                  // start order
    internal Routine? WaitingFor;
    internal Func<bool>? WaitCondition;
    internal long ResumeFrame;
    // Started by RunRoutine: nobody holds it, so the runner takes it back once it is done and in no queue.
    internal bool Recycled;
    // A kept body's own record (see RoutineSteps): free while the runner does not hold it.
    internal RoutineSteps? Home;
    internal bool Free = true;
    // Routines waiting for this one, linked through NextWaiter.
    internal Routine? FirstWaiter, NextWaiter;
    // The owner's running routines, linked through the routines themselves (stopping them all walks only these).
    internal Routine? PrevOfOwner, NextOfOwner;

    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
        if (Owner != null)
        {
            Owner.ActiveRoutines--;
            if (PrevOfOwner != null) PrevOfOwner.NextOfOwner = NextOfOwner;
            else Owner.FirstRoutine = NextOfOwner;
            if (NextOfOwner != null) NextOfOwner.PrevOfOwner = PrevOfOwner;
            PrevOfOwner = NextOfOwner = null;
            // A queue may still hold the routine until its wait comes up; it must not hold the behaviour too.
            Owner = null;
        }
        WaitingFor = null;
        WaitCondition = null;
        Runner?.Ended(this);
    }

    internal void Reset(Behaviour owner, IEnumerator body)
    {
        IsDone = false;
        Owner = owner;
        Stack.Clear();
        Stack.Push(body);
        WaitingFor = null;
        WaitCondition = null;
        owner.ActiveRoutines++;
        NextOfOwner = owner.FirstRoutine;
        if (NextOfOwner != null) NextOfOwner.PrevOfOwner = this;
        owner.FirstRoutine = this;
    }
}

/// <summary>What a routine may yield to wait. Reuse a cached instance where a routine waits in a loop; a routine
/// whose wait varies keeps its own and sets it before each yield (<c>yield return wait.For(delay)</c>): the wait is
/// read the moment it is yielded.</summary>
public sealed class Wait
{
    public float Seconds { get; private set; }
    public readonly bool Real;

    Wait(float seconds, bool real) { Seconds = seconds; Real = real; }

    /// <summary>Waits this many seconds of game time (frozen while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(seconds, false);
    /// <summary>Waits this many seconds of real time, ignoring the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(seconds, true);

    /// <summary>This wait, set to <paramref name="seconds"/>. Only for a wait one routine keeps for itself: it is
    /// read when yielded, so setting a shared one would not break another routine's wait, but would confuse.</summary>
    public Wait For(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}
