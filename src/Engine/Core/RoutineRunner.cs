using System.Collections;
using Engine.Services;

namespace Engine.Core;

/// <summary>
/// Runs the timed routines and scheduled calls of a scene, in the order they were started. A routine that
/// waits for another resumes in the frame the other one ends (or is stopped). Both follow game
/// time, so a time scale of 0 freezes them (except waits for real seconds). A routine or call started while the
/// runner is ticking waits for the next frame.
/// <para>A wait of S seconds started at game time T resumes in the first frame whose game time is at least T + S.
/// Frame N of a scene stepped at a fixed dt has game time N × dt, so at 1/60 a 2.5 s wait started before the first
/// frame resumes in frame 150, and one started during frame N resumes in frame N + 150. Comparisons allow a
/// thousandth of a frame for float rounding of dt, so a wait never comes a frame late or early by rounding.</para>
/// </summary>
public sealed class RoutineRunner
{
    const double MinTolerance = 1e-6;
    static readonly Comparison<Routine> BySeq = (a, b) => a.Seq.CompareTo(b.Seq);
    static readonly Comparison<ScheduledCall> CallsBySeq = (a, b) => a.Seq.CompareTo(b.Seq);
    readonly Scene scene;
    // Each waiting routine sits in the one place its wait is kept: the next-frame list, a queue by game or real
    // due time, the condition list (asked every frame), or the chain of the routine it waits for. A frame only
    // touches what is due, then runs it in start order.
    List<Routine> nextFrame = new();
    List<Routine> nextFrameSpare = new();
    readonly PriorityQueue<Routine, double> byGameTime = new();
    readonly PriorityQueue<Routine, double> byRealTime = new();
    List<Routine> conditions = new();
    List<Routine> conditionsSpare = new();
    readonly List<Routine> released = new();
    readonly List<Routine> batch = new();
    List<Routine> again = new();
    List<Routine> againSpare = new();
    readonly PriorityQueue<Routine, long> laterInPass = new();
    readonly PriorityQueue<ScheduledCall, double> callsByDue = new();
    readonly List<ScheduledCall> dueCalls = new();
    readonly Stack<ScheduledCall> freeCalls = new();
    readonly Stack<Routine> freeRoutines = new();
    long nextSeq;
    long tickLimit = -1;    // while ticking: routines started from here on wait for the next frame
    long passAt = -1;       // while ticking: the start number of the routine being run

    internal RoutineRunner(Scene scene) { this.scene = scene; }

    public int RunningCount { get; private set; }

    /// <summary>Scheduled calls still to come.</summary>
    public int ScheduledCount { get; private set; }

    internal Routine Start(Behaviour owner, IEnumerator body, bool recycled = false)
    {
        Routine r;
        if (recycled && body is RoutineSteps { Record.Free: true } kept) r = kept.Record;
        else r = recycled && freeRoutines.Count > 0 ? freeRoutines.Pop() : new Routine();
        r.Free = false;
        r.Recycled = recycled;
        r.Reset(owner, body);
        r.Runner = this;
        r.Seq = nextSeq++;
        RunningCount++;
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        while (owner.FirstRoutine != null) owner.FirstRoutine.Stop();
    }

    /// <summary>A routine ended: the ones waiting for it resume in this pass when they come after it, in a
    /// further pass of this frame when they come before it, and next frame when the frame is not ticking.</summary>
    internal void Ended(Routine r)
    {
        RunningCount--;
        for (var w = r.FirstWaiter; w != null;)
        {
            var next = w.NextWaiter;
            w.NextWaiter = null;
            if (!w.IsDone && w.WaitingFor == r)
            {
                if (tickLimit < 0 || w.Seq >= tickLimit) released.Add(w);
                else if (w.Seq > passAt) laterInPass.Enqueue(w, w.Seq);
                else again.Add(w);
            }
            else if (w.IsDone) Drop(w);
            w = next;
        }
        r.FirstWaiter = null;
    }

    internal void Schedule(Behaviour owner, Action call, float delay, float interval)
    {
        var c = freeCalls.Count > 0 ? freeCalls.Pop() : new ScheduledCall();
        c.Runner = this;
        c.Owner = owner;
        c.Call = call;
        c.Due = scene.Time.Time + Math.Max(0f, delay);
        c.Interval = interval;
        c.Cancelled = false;
        c.Seq = nextSeq++;
        c.NextOfOwner = owner.FirstCall;
        if (c.NextOfOwner != null) c.NextOfOwner.PrevOfOwner = c;
        owner.FirstCall = c;
        ScheduledCount++;
        callsByDue.Enqueue(c, c.Due);
    }

    internal void CancelAll(Behaviour owner)
    {
        while (owner.FirstCall != null) owner.FirstCall.Cancel();
    }

    internal bool IsScheduled(Behaviour owner, Action call)
    {
        for (var c = owner.FirstCall; c != null; c = c.NextOfOwner)
            if (c.Call == call) return true;
        return false;
    }

    internal void Tick()
    {
        tickLimit = nextSeq;
        GatherDue();
        RunPass();
        while (again.Count > 0)
        {
            (again, againSpare) = (againSpare, again);
            batch.AddRange(againSpare);
            againSpare.Clear();
            batch.Sort(BySeq);
            RunPass();
        }
        passAt = -1;
        tickLimit = -1;
        RunDueCalls();
    }

    void GatherDue()
    {
        long frame = scene.Time.FrameCount;
        (nextFrame, nextFrameSpare) = (nextFrameSpare, nextFrame);
        for (int i = 0; i < nextFrameSpare.Count; i++)
        {
            var r = nextFrameSpare[i];
            if (r.IsDone) { Drop(r); continue; }
            if (frame >= r.ResumeFrame) batch.Add(r); else nextFrame.Add(r);
        }
        nextFrameSpare.Clear();
        double game = scene.Time.Time + GameTolerance;
        while (byGameTime.TryPeek(out var r, out double due) && due <= game)
        {
            byGameTime.Dequeue();
            if (!r.IsDone) batch.Add(r); else Drop(r);
        }
        double real = scene.Time.RealTimeSinceStartup + RealTolerance;
        while (byRealTime.TryPeek(out var r, out double due) && due <= real)
        {
            byRealTime.Dequeue();
            if (!r.IsDone) batch.Add(r); else Drop(r);
        }
        // Conditions are asked in start order with the rest, so one can see what an earlier routine just did.
        (conditions, conditionsSpare) = (conditionsSpare, conditions);
        for (int i = 0; i < conditionsSpare.Count; i++) if (!conditionsSpare[i].IsDone) batch.Add(conditionsSpare[i]); else Drop(conditionsSpare[i]);
        conditionsSpare.Clear();
        for (int i = 0; i < released.Count; i++) if (!released[i].IsDone) batch.Add(released[i]); else Drop(released[i]);
        released.Clear();
        batch.Sort(BySeq);
    }

    void RunPass()
    {
        int next = 0;
        while (true)
        {
            Routine r;
            if (laterInPass.TryPeek(out var early, out long seq) && (next >= batch.Count || seq < batch[next].Seq))
            {
                laterInPass.Dequeue();
                r = early;
            }
            else if (next < batch.Count) r = batch[next++];
            else break;
            if (r.IsDone) { Drop(r); continue; }
            passAt = r.Seq;
            if (r.WaitingFor != null)
            {
                if (r.WaitingFor.IsDone) Advance(r);
            }
            else if (r.WaitCondition != null)
            {
                bool ready;
                try { ready = r.WaitCondition(); }
                catch (Exception ex) { scene.ReportException(r.Owner!, "a routine's wait condition", ex); r.Stop(); Drop(r); continue; }
                if (ready) Advance(r);
                else if (!r.IsDone) conditions.Add(r);
                else Drop(r);
            }
            else Advance(r);
        }
        batch.Clear();
    }

    void RunDueCalls()
    {
        double now = scene.Time.Time + GameTolerance;
        while (callsByDue.TryPeek(out var c, out double due) && due <= now)
        {
            callsByDue.Dequeue();
            if (c.Cancelled) Free(c);
            else dueCalls.Add(c);
        }
        if (dueCalls.Count == 0) return;
        // Calls due together run in the order they were scheduled; one scheduled now waits for the next frame.
        dueCalls.Sort(CallsBySeq);
        for (int i = 0; i < dueCalls.Count; i++)
        {
            var c = dueCalls[i];
            if (c.Cancelled) continue;
            var owner = c.Owner!;
            var call = c.Call!;
            if (c.Interval > 0f)
            {
                c.Due += c.Interval;
                callsByDue.Enqueue(c, c.Due);
            }
            else c.Cancel();
            try { call(); }
            catch (Exception ex) { scene.ReportException(owner, "a scheduled call", ex); c.Cancel(); }
        }
        // Calls that ended here are in no queue any more; the others were queued again.
        for (int i = 0; i < dueCalls.Count; i++)
            if (dueCalls[i].Cancelled && dueCalls[i].Interval <= 0f) Free(dueCalls[i]);
        dueCalls.Clear();
    }

    void Free(ScheduledCall c)
    {
        c.Call = null;
        c.Owner = null;
        freeCalls.Push(c);
    }

    double GameTolerance => Math.Max(MinTolerance, scene.Time.DeltaTime * 1e-3);
    double RealTolerance => Math.Max(MinTolerance, scene.Time.UnscaledDeltaTime * 1e-3);

    /// <summary>A done routine leaves the runner's hands (it is in no queue or list any more): one started by
    /// <see cref="Behaviour.RunRoutine"/> goes back to the free list (or to its kept body). Nobody can wait for those, so no waiter
    /// still points at it.</summary>
    void Drop(Routine r)
    {
        if (!r.Recycled) return;
        r.Recycled = false;
        r.FirstWaiter = r.NextWaiter = null;
        if (r.Home != null) r.Free = true;
        else freeRoutines.Push(r);
    }

    void Advance(Routine r)
    {
        Step(r);
        if (r.IsDone) Drop(r);
    }

    void Step(Routine r)
    {
        r.WaitingFor = null;
        r.WaitCondition = null;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex) { scene.ReportException(r.Owner!, "a timed routine", ex); r.Stop(); return; }
            if (r.IsDone) return;
            if (!more) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case Wait { Seconds: > 0 } w when w.Real:
                    byRealTime.Enqueue(r, scene.Time.RealTimeSinceStartup + w.Seconds);
                    return;
                case Wait { Seconds: > 0 } w:
                    byGameTime.Enqueue(r, scene.Time.Time + w.Seconds);
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.WaitingFor = other;
                    r.NextWaiter = other.FirstWaiter;
                    other.FirstWaiter = r;
                    return;
                case WaitUntil until:
                    r.WaitCondition = until.Condition;
                    conditions.Add(r);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // null, a wait of no time, or anything else: the next frame.
                    r.ResumeFrame = scene.Time.FrameCount + 1;
                    nextFrame.Add(r);
                    return;
            }
        }
        r.Stop();
    }

    internal sealed class ScheduledCall
    {
        public RoutineRunner? Runner;
        public Behaviour? Owner;
        public Action? Call;
        public double Due;
        public float Interval;
        public bool Cancelled;
        public long Seq;
        // The owner's pending calls.
        public ScheduledCall? PrevOfOwner, NextOfOwner;

        /// <summary>Takes the call off its owner's list; the due queue drops it when it comes up.</summary>
        public void Cancel()
        {
            if (Cancelled) return;
            Cancelled = true;
            if (PrevOfOwner != null) PrevOfOwner.NextOfOwner = NextOfOwner;
            else if (Owner != null) Owner.FirstCall = NextOfOwner;
            if (NextOfOwner != null) NextOfOwner.PrevOfOwner = PrevOfOwner;
            PrevOfOwner = NextOfOwner = null;
            // The due queue keeps the call until its time comes up; it must not keep the behaviour alive.
            Owner = null;
            Call = null;
            if (Runner != null) Runner.ScheduledCount--;
        }
    }
}
