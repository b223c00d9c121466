using System.Collections;

namespace Engine.Core;

/// <summary>
/// A routine body a behaviour keeps and starts again and again (<c>RunRoutine(body.Restart())</c>), written by hand
/// as numbered steps so that a start allocates nothing, where an iterator method makes a new body on every call.
/// <see cref="MoveNext"/> runs the step in <see cref="Step"/>, sets the next one and ends with
/// <c>return Yield(what)</c> (<c>null</c>: the next frame; anything a routine may yield),
/// <c>return WaitSeconds(s)</c> (game time, on the body's own kept wait) or <c>return false</c> when the run is over.
/// A body with arguments keeps them in fields and offers a <c>Restart(args)</c> that sets them and calls
/// <see cref="Restart()"/>.
/// <para>Reuse: restart a body only once its previous run has ended or been stopped. A run moves through the body
/// itself, so two runs at once would share one step counter. A stopped routine lets go of its body at once (the
/// runner keeps only the emptied bookkeeping until its wait comes up, then reuses it), so a body may be restarted
/// right after a stop. A routine started with <see cref="Behaviour.RunRoutine"/> has no handle: it ends, or it is
/// stopped with all of its owner's routines (<see cref="Behaviour.StopAllRoutines"/>, the owner disabled or
/// destroyed). A body that cannot tell whether its last run is over keeps a flag of its own.</para>
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    readonly Wait wait = Wait.ForSeconds(0f);
    // The runner's record of a run, made with the body: a body started by RunRoutine runs on it whenever the
    // runner no longer holds it, so starting a kept body allocates nothing, even in a frame where hundreds start.
    internal readonly Routine Record;

    protected RoutineSteps() { Record = new Routine { Home = this }; }

    /// <summary>The step <see cref="MoveNext"/> runs next; 0 after <see cref="Restart()"/>.</summary>
    protected int Step;

    /// <summary>What the last step waits for.</summary>
    public object? Current { get; private set; }

    /// <summary>Runs the next step: true when the run goes on after <see cref="Current"/>, false when it is over.</summary>
    public abstract bool MoveNext();

    /// <summary>This body, back at its first step for a new run.</summary>
    public RoutineSteps Restart()
    {
        Step = 0;
        Current = null;
        return this;
    }

    /// <summary>Ends the step waiting for <paramref name="what"/>.</summary>
    protected bool Yield(object? what)
    {
        Current = what;
        return true;
    }

    /// <summary>Ends the step waiting <paramref name="seconds"/> of game time.</summary>
    protected bool WaitSeconds(float seconds) => Yield(wait.For(seconds));

    /// <summary>Starts over with the arguments of the last start.</summary>
    void IEnumerator.Reset() => Restart();
}
