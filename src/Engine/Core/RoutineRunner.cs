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
    readonly Scene scene;
    readonly List<Routine> routines = new();
    readonly List<ScheduledCall> calls = new();
    readonly Stack<ScheduledCall> freeCalls = new();

    internal RoutineRunner(Scene scene) { this.scene = scene; }

    public int RunningCount
    {
        get { int n = 0; foreach (var r in routines) if (!r.IsDone) n++; return n; }
    }

    /// <summary>Scheduled calls still to come.</summary>
    public int ScheduledCount
    {
        get { int n = 0; foreach (var c in calls) if (!c.Cancelled) n++; return n; }
    }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine();
        r.Reset(owner, body);
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        while (owner.FirstRoutine != null) owner.FirstRoutine.Stop();
    }

    internal void Schedule(Behaviour owner, Action call, float delay, float interval)
    {
        var c = freeCalls.Count > 0 ? freeCalls.Pop() : new ScheduledCall();
        c.Owner = owner;
        c.Call = call;
        c.Due = scene.Time.Time + Math.Max(0f, delay);
        c.Interval = interval;
        c.Cancelled = false;
        c.NextOfOwner = owner.FirstCall;
        if (c.NextOfOwner != null) c.NextOfOwner.PrevOfOwner = c;
        owner.FirstCall = c;
        calls.Add(c);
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
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone || !Ready(r)) continue;
            Advance(r);
        }
        // A routine waiting for one that ended later in this pass resumes in the same frame, as it would had
        // it come after it in the list.
        for (bool again = true; again;)
        {
            again = false;
            for (int i = 0; i < count; i++)
            {
                var r = routines[i];
                if (r.IsDone || r.WaitingFor == null || !r.WaitingFor.IsDone) continue;
                Advance(r);
                again = true;
            }
        }

        count = calls.Count;
        double now = scene.Time.Time + GameTolerance;
        for (int i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || now < c.Due) continue;
            var owner = c.Owner!;
            var call = c.Call!;
            if (c.Interval > 0f) c.Due += c.Interval;
            else c.Cancel();
            try { call(); }
            catch (Exception ex) { scene.ReportException(owner, "a scheduled call", ex); c.Cancel(); }
        }

        Compact();
    }

    bool Ready(Routine r)
    {
        if (r.WaitingFor != null) return r.WaitingFor.IsDone;
        if (r.WaitCondition != null)
        {
            try { return r.WaitCondition(); }
            catch (Exception ex) { scene.ReportException(r.Owner!, "a routine's wait condition", ex); r.Stop(); return false; }
        }
        if (scene.Time.FrameCount < r.ResumeFrame) return false;
        if (r.WaitUntilGame > 0 && scene.Time.Time + GameTolerance < r.WaitUntilGame) return false;
        if (r.WaitUntilReal > 0 && scene.Time.RealTimeSinceStartup + RealTolerance < r.WaitUntilReal) return false;
        return true;
    }

    double GameTolerance => Math.Max(MinTolerance, scene.Time.DeltaTime * 1e-3);
    double RealTolerance => Math.Max(MinTolerance, scene.Time.UnscaledDeltaTime * 1e-3);

    void Advance(Routine r)
    {
        r.WaitingFor = null;
        r.WaitCondition = null;
        r.WaitUntilGame = 0;
        r.WaitUntilReal = 0;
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
                case null:
                    r.ResumeFrame = scene.Time.FrameCount + 1;
                    return;
                case Wait w when w.Real:
                    r.WaitUntilReal = scene.Time.RealTimeSinceStartup + Math.Max(0f, w.Seconds);
                    r.ResumeFrame = w.Seconds > 0 ? 0 : scene.Time.FrameCount + 1;
                    return;
                case Wait w:
                    r.WaitUntilGame = scene.Time.Time + Math.Max(0f, w.Seconds);
                    r.ResumeFrame = w.Seconds > 0 ? 0 : scene.Time.FrameCount + 1;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.WaitingFor = other;
                    return;
                case WaitUntil until:
                    r.WaitCondition = until.Condition;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.ResumeFrame = scene.Time.FrameCount + 1;
                    return;
            }
        }
        r.Stop();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
            if (!routines[i].IsDone) routines[w++] = routines[i];
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);

        w = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.Cancelled) calls[w++] = c;
            else { c.Call = null; c.Owner = null; freeCalls.Push(c); }
        }
        if (w < calls.Count) calls.RemoveRange(w, calls.Count - w);
    }

    internal void Clear()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
        foreach (var c in calls) { c.Cancel(); c.Call = null; c.Owner = null; freeCalls.Push(c); }
        calls.Clear();
    }

    internal sealed class ScheduledCall
    {
        public Behaviour? Owner;
        public Action? Call;
        public double Due;
        public float Interval;
        public bool Cancelled;
        // The owner's pending calls.
        public ScheduledCall? PrevOfOwner, NextOfOwner;

        public void Cancel()
        {
            if (Cancelled) return;
            Cancelled = true;
            if (PrevOfOwner != null) PrevOfOwner.NextOfOwner = NextOfOwner;
            else if (Owner != null) Owner.FirstCall = NextOfOwner;
            if (NextOfOwner != null) NextOfOwner.PrevOfOwner = PrevOfOwner;
            PrevOfOwner = NextOfOwner = null;
        }
    }
}
