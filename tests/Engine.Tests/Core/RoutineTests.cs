/*
 * Pins the exact frame on which timed routines resume, the order in which they run, and what is
 * left after one ends, is stopped or throws. Make builds a scene with one Host; a test starts
 * routines on it, steps the scene with Run, and compares the frame numbers that small iterators
 * such as WaitThen and EveryFrame have written to a list. Frame 0 is the time before the first
 * step, and at the default 1/60 s a wait of half a second is 30 frames. Many tests end by checking
 * that RunningCount is back to zero.
 */
using System.Collections;
using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>A behaviour to start routines on; it can also start one at a given frame of its own updates.</summary>
    sealed class Host : Behaviour
    {
        public Func<IEnumerator>? StartOnFrame;
        /// <summary>
        /// The update frame on which StartOnFrame is used. A start at frame 0 comes before any
        /// update, so tests make it directly on the host.
        /// </summary>
        public long Frame;

        protected internal override void OnUpdate()
        {
            // The test for equality makes this start one routine, as the frame count passes each
            // number once.
            if (StartOnFrame != null && Time.FrameCount == Frame) StartRoutine(StartOnFrame());
        }
    }

    /// <summary>
    /// The host sits on an entity in the scene, which StartRoutine needs: on a disabled or
    /// unattached behaviour it returns null. Pass a log to read what the scene reports.
    /// </summary>
    static (Scene scene, Host host) Make(MemoryLog? log = null)
    {
        var scene = new Scene(new SceneServices { Log = log ?? new MemoryLog() });
        var host = scene.CreateEntity("Host").AddBehaviour<Host>();
        return (scene, host);
    }

    /// <summary>
    /// Yields the given wait once and notes the frame in which it goes on. An empty list therefore
    /// means it was not resumed, and two entries would mean it ran on twice from two starts.
    /// </summary>
    static IEnumerator WaitThen(object wait, List<long> resumed, Scene scene)
    {
        yield return wait;
        resumed.Add(scene.Time.FrameCount);
    }

    // A wait of S seconds resumes in the first frame whose game time reaches start + S: started before the
    // first frame (time 0) that is frame S/dt; started during frame N it is frame N + S/dt.
    [Theory]
    [InlineData(1f / 60f, 2.5f, 0, 150)]
    [InlineData(1f / 60f, 2.5f, 1, 151)]
    [InlineData(1f / 60f, 2.5f, 37, 187)]
    [InlineData(1f / 50f, 2.5f, 0, 125)]
    [InlineData(1f / 50f, 100f, 0, 5000)]
    [InlineData(1f / 30f, 0.01f, 4, 5)]
    public void WaitForSecondsResumesOnTheFrameItsTimeIsReached(float dt, float seconds, int startFrame, int expected)
    {
        // The row that starts in frame 4 waits 0.01 s, less than one step of 1/30 s, and must
        // still wait until frame 5. The row of 5000 frames would show a rounding drift of a single
        // frame.
        var (scene, host) = Make();
        var resumed = new List<long>();
        if (startFrame == 0) host.StartRoutine(WaitThen(Wait.ForSeconds(seconds), resumed, scene));
        else { host.Frame = startFrame; host.StartOnFrame = () => WaitThen(Wait.ForSeconds(seconds), resumed, scene); }

        // Five frames more than needed, so a routine that resumes late is reported with its actual
        // frame instead of an empty list.
        scene.Run(expected + 5, dt);

        Assert.Equal(new long[] { expected }, resumed);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameWaitsButNotRealOnes()
    {
        var (scene, host) = Make();
        var game = new List<long>();
        var real = new List<long>();
        host.StartRoutine(WaitThen(Wait.ForSeconds(1f), game, scene));
        host.StartRoutine(WaitThen(Wait.ForRealSeconds(1f), real, scene));
        scene.Time.TimeScale = 0f;

        // At time scale 0 the real wait still counts 60 steps of 1/60 s, while 100 frames add
        // nothing to game time.
        scene.Run(100);
        Assert.Empty(game);
        Assert.Equal(new long[] { 60 }, real);
        Assert.Equal(0, scene.Time.Time);

        scene.Time.TimeScale = 1f;
        scene.Run(100);
        // Game time restarts from 0 at frame 101 and reaches 1 s sixty frames later.
        Assert.Equal(new long[] { 160 }, game);
    }

    [Fact]
    public void YieldNullWaitsExactlyOneFrame()
    {
        var (scene, host) = Make();
        var fromSetup = new List<long>();
        var fromUpdate = new List<long>();
        host.StartRoutine(EveryFrame(fromSetup, scene, 3));
        host.Frame = 5;
        host.StartOnFrame = () => EveryFrame(fromUpdate, scene, 2);
        scene.Run(10);

        // A routine runs to its first yield inside StartRoutine, hence the entry for frame 0
        // before any step.
        Assert.Equal(new long[] { 0, 1, 2, 3 }, fromSetup);
        // Started during the update of frame 5, it notes 5 at once and must not be moved on again
        // in that same frame.
        Assert.Equal(new long[] { 5, 6, 7 }, fromUpdate);
    }

    [Fact]
    public void WaitingForAnotherRoutineResumesInTheFrameItEnds()
    {
        var (scene, host) = Make();
        var log = new List<string>();
        Routine? inner = null;

        IEnumerator Inner(string name, int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
            log.Add($"{name} done @{scene.Time.FrameCount}");
        }

        IEnumerator Outer()
        {
            // Started after the outer one: it ticks later in the frame.
            inner = host.StartRoutine(Inner("started", 3));
            yield return inner;
            log.Add($"outer after started @{scene.Time.FrameCount}");
            // A bare iterator can be yielded as well: it begins in frame 3, waits two frames and
            // hands back in frame 5.
            yield return Inner("nested", 2);
            log.Add($"outer after nested @{scene.Time.FrameCount}");
            yield return inner; // already finished: no wait at all
            log.Add($"outer end @{scene.Time.FrameCount}");
        }

        var outer = host.StartRoutine(Outer())!;
        scene.Run(8);

        // The inner routine ticks after the outer one, yet the outer one must go on in frame 3,
        // not in frame 4. The last line shares frame 5 because waiting on a finished routine costs
        // no frame.
        Assert.Equal(new[]
        {
            "started done @3", "outer after started @3",
            "nested done @5", "outer after nested @5", "outer end @5",
        }, log);
        Assert.True(outer.IsDone);
        Assert.Equal(0, scene.Routines.RunningCount);
    }

    [Fact]
    public void WhatIsDueInOneFrameRunsInStartOrderWhateverItWaitsFor()
    {
        var (scene, host) = Make();
        var log = new List<string>();
        bool flag = false;
        Routine? target = null;
        void Write(string what) => log.Add($"{what}@{scene.Time.FrameCount}");
        IEnumerator Until(string name) { yield return new WaitUntil(() => flag); Write(name); }
        // Reads target when the routine starts, so it may only be started after target has been
        // assigned.
        IEnumerator For(string name) { yield return target; Write(name); }
        IEnumerator Seconds(string name, bool setsFlag) { yield return Wait.ForSeconds(0.5f); if (setsFlag) flag = true; Write(name); }
        IEnumerator Frames(string name) { while (scene.Time.FrameCount < 30) yield return null; Write(name); }
        // Starts while target is still null, so it idles frame by frame until the variable is set.
        // This is how an earlier routine comes to wait for one started later.
        IEnumerator Waiter(string name) { while (target == null) yield return null; yield return target; Write(name); }

        host.StartRoutine(Until("condition before the flag"));
        host.StartRoutine(Waiter("waiter before its target"));
        host.StartRoutine(Seconds("flag", setsFlag: true));
        host.StartRoutine(Until("condition after the flag"));
        host.StartRoutine(Frames("frames"));
        target = host.StartRoutine(Seconds("target", setsFlag: false));
        host.StartRoutine(For("waiter after its target"));
        host.Schedule(() => Write("call"), 0.5f);
        scene.Run(40);

        // Waits of 0.5 s fall due in frame 30. The first condition is checked before the flag is
        // set in that frame and gets its next check only in frame 31. The waiter that comes before
        // its target still resumes in frame 30, after the later waiter and ahead of the scheduled
        // call.
        Assert.Equal(new[]
        {
            "flag@30", "condition after the flag@30", "frames@30", "target@30", "waiter after its target@30",
            "waiter before its target@30", "call@30", "condition before the flag@31",
        }, log);
        Assert.Equal(0, scene.Routines.RunningCount);
    }

    [Fact]
    public void StoppingTheRoutineWaitedForLetsTheWaiterGoOn()
    {
        var (scene, host) = Make();
        var resumed = new List<long>();
        var forever = host.StartRoutine(Forever())!;
        host.StartRoutine(WaitThen(forever, resumed, scene));
        scene.Run(3);
        host.StopRoutine(forever);
        scene.Run(2);

        // The stop comes after frame 3, and the waiter goes on in the next step rather than inside
        // StopRoutine.
        Assert.Equal(new long[] { 4 }, resumed);
    }

    [Fact]
    public void StopRoutineAndStopAllRoutinesEndOnlyWhatTheyName()
    {
        var (scene, host) = Make();
        var other = scene.CreateEntity("Other").AddBehaviour<Host>();
        var a = new List<long>();
        var b = new List<long>();
        var c = new List<long>();
        var ra = host.StartRoutine(EveryFrame(a, scene, 100))!;
        host.StartRoutine(EveryFrame(b, scene, 100));
        other.StartRoutine(EveryFrame(c, scene, 100));
        scene.Run(2);

        host.StopRoutine(ra);
        // The extra routine belongs to host, so it keeps running here and is ended by
        // host.StopAllRoutines further down.
        other.StopRoutine(host.StartRoutine(Forever())); // not its own: ignored
        scene.Run(2);
        Assert.Equal(new long[] { 0, 1, 2 }, a);
        // Frames 0 to 4 give five entries; the count stays at five after StopAllRoutines, while
        // the other host's list grows to seven.
        Assert.Equal(5, b.Count);

        host.StopAllRoutines();
        scene.Run(2);
        Assert.Equal(5, b.Count);
        Assert.Equal(7, c.Count);
        Assert.True(ra.IsDone);
        // What remains is the other host's routine, which has most of its 100 frames still to go.
        Assert.Equal(1, scene.Routines.RunningCount);
    }

    [Fact]
    public void RoutineThatThrowsIsLoggedAndStoppedWhileTheSceneGoesOn()
    {
        var log = new MemoryLog();
        var (scene, host) = Make(log);
        var journal = new Journal();
        var watcher = scene.AddRecorded("Watcher", journal);
        var after = new List<long>();
        int steps = 0;

        IEnumerator Faulty()
        {
            while (true)
            {
                yield return null;
                // The first resume, in frame 1, makes steps 1; the second, in frame 2, makes it 2
                // and throws. A routine that was not stopped would raise it further.
                if (++steps == 2) throw new InvalidOperationException("bad step");
            }
        }

        var faulty = host.StartRoutine(Faulty())!;
        host.StartRoutine(EveryFrame(after, scene, 100));
        scene.Run(5);

        Assert.True(faulty.IsDone);
        Assert.Equal(2, steps);
        // Frames 0 to 5 without a gap: the routine started after the faulty one loses no turn in
        // the frame of the failure.
        Assert.Equal(6, after.Count);
        Assert.Equal(5, journal.Count("Watcher.Update"));
        Assert.True(log.Contains(LogLevel.Error, "a timed routine of Host on 'Host' failed: InvalidOperationException: bad step"));
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void WaitUntilChecksOncePerFrame()
    {
        var (scene, host) = Make();
        var resumed = new List<long>();
        int checks = 0;
        bool open = false;
        host.StartRoutine(WaitThen(new WaitUntil(() => { checks++; return open; }), resumed, scene));
        scene.Run(3);
        open = true;
        scene.Run(2);

        Assert.Equal(new long[] { 4 }, resumed);
        // Checks fall in frames 1, 2, 3 and 4. None is made at the yield itself, which would bring
        // the count to five.
        Assert.Equal(4, checks);
    }

    [Fact]
    public void RoutinesOnlyStartOnARunningBehaviour()
    {
        var (scene, host) = Make();
        host.Enabled = false;
        Assert.Null(host.StartRoutine(Forever()));
        // This host has no entity at all; the start is refused with null, not with an exception.
        Assert.Null(new Host().StartRoutine(Forever()));
        Assert.Equal(0, scene.Routines.RunningCount);
    }

    // A routine started with RunRoutine is taken back once it is done; one stopped while still waiting is only taken
    // back when its wait comes up, so a routine started after it never inherits that wait and runs once.
    [Theory]
    [InlineData("seconds")]
    [InlineData("real seconds")]
    [InlineData("next frame")]
    [InlineData("condition")]
    [InlineData("finished")]
    public void ARunRoutineStoppedWhileWaitingLeavesNothingBehindForTheNextOne(string waitingOn)
    {
        var (scene, host) = Make();
        var first = new List<long>();
        // "next frame" and "finished" both fall to null. For "next frame" that is the wait itself;
        // "finished" ignores it and uses EveryFrame with a count of 0, which notes one frame and
        // ends without yielding.
        object wait = waitingOn switch
        {
            "seconds" => Wait.ForSeconds(0.25f),
            "real seconds" => Wait.ForRealSeconds(0.25f),
            "condition" => new WaitUntil(() => true),
            _ => null!,
        };
        host.RunRoutine(waitingOn == "finished" ? EveryFrame(first, scene, 0) : WaitThen(wait, first, scene));
        // The two timed cases are stopped one frame into their wait, the others before any step.
        if (waitingOn.EndsWith("seconds")) scene.Run(1);
        host.StopAllRoutines();
        // The first wait of 0.25 s would come up about 15 frames in, well inside the 40 frames of
        // the first round, so a routine that inherited it would resume early. Further rounds
        // repeat the check once earlier routines have been taken back.
        for (int round = 0; round < 3; round++)
        {
            var resumed = new List<long>();
            long start = scene.Time.FrameCount;
            host.RunRoutine(WaitThen(Wait.ForSeconds(0.5f), resumed, scene));
            scene.Run(40);
            Assert.Equal(new[] { start + 30 }, resumed);
        }

        Assert.Equal(waitingOn == "finished" ? new long[] { 0 } : Array.Empty<long>(), first);
        Assert.Equal(0, scene.Routines.RunningCount);
    }

    [Fact]
    public void AKeptWaitSetBeforeEachYieldWaitsWhatItWasSetTo()
    {
        var (scene, _) = Make();
        var host = scene.CreateEntity("Kept").AddBehaviour<Host>();
        var resumed = new List<long>();
        host.RunRoutine(Waits(new[] { 0.5f, 0.25f, 1f }, resumed, scene));
        scene.Run(120);
        // The waits add up: 0.5 s is frame 30, 0.25 s more is 45, and 1 s more is 105.
        Assert.Equal(new long[] { 30, 45, 105 }, resumed);
    }

    /// <summary>A kept body: its wait, a frame noted, the next frame, a frame noted.</summary>
    sealed class Beats : RoutineSteps
    {
        readonly Scene scene;
        /// <summary>
        /// Read by step 0 of a run, so it must be set before the run starts.
        /// </summary>
        float seconds;
        public readonly List<long> Frames = new();

        public Beats(Scene scene) { this.scene = scene; }

        /// <summary>
        /// Stores the new wait, then rewinds through the base class, so the returned body can go
        /// straight to RunRoutine. Call it only when the previous run has ended or been stopped,
        /// since both runs would share the same step and wait.
        /// </summary>
        public RoutineSteps Restart(float seconds)
        {
            this.seconds = seconds;
            return Restart();
        }

        public override bool MoveNext()
        {
            // Step moves on before the case does its work, so the next call enters the following
            // case. Returning false ends the run.
            switch (Step++)
            {
                case 0: return WaitSeconds(seconds);
                case 1: Frames.Add(scene.Time.FrameCount); return Yield(null);
                default: Frames.Add(scene.Time.FrameCount); return false;
            }
        }
    }

    // A kept body started again once its run has ended or been stopped runs every step from the first, on the wait
    // of its new start; the stopped run's wait coming up later moves it no further.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKeptStepBodyStartedAgainRunsFromItsFirstStep(bool stoppedWhileWaiting)
    {
        var (scene, host) = Make();
        var body = new Beats(scene);
        host.RunRoutine(body.Restart(0.5f));
        scene.Run(stoppedWhileWaiting ? 10 : 40);
        if (stoppedWhileWaiting) host.StopAllRoutines();
        // The run left alone notes frame 30 after its wait and 31 after the yield; the one stopped
        // after 10 frames has noted nothing.
        Assert.Equal(stoppedWhileWaiting ? Array.Empty<long>() : new long[] { 30, 31 }, body.Frames);

        body.Frames.Clear();
        long start = scene.Time.FrameCount;
        host.RunRoutine(body.Restart(0.25f));
        scene.Run(40);
        // In the stopped case the new run starts at frame 10 and notes 25 and 26. The old wait
        // would come up at frame 30, still within the 40 steps, so a stray wake-up would be seen.
        Assert.Equal(new[] { start + 15, start + 16 }, body.Frames);
        Assert.Equal(0, scene.Routines.RunningCount);
    }

    // The stopped run's wait is still queued when the body starts again on a longer one: the new run keeps its own
    // wait, and a hundred bodies doing so at once (a blast's worth) all do.
    [Fact]
    public void AKeptBodyStoppedAndStartedAgainOnALongerWaitIsNotWokenByTheOldOne()
    {
        var (scene, host) = Make();
        var bodies = Enumerable.Range(0, 100).Select(_ => new Beats(scene)).ToList();
        foreach (var b in bodies) host.RunRoutine(b.Restart(0.25f));
        scene.Run(5);
        host.StopAllRoutines();
        long start = scene.Time.FrameCount;
        foreach (var b in bodies) host.RunRoutine(b.Restart(1f));
        scene.Run(90);
        // Stopped at frame 5, the old waits would fall due at 15 and the new ones at 65; 90 steps
        // cover both. A body woken by its old wait would note a frame far too early.
        Assert.All(bodies, b => Assert.Equal(new[] { start + 60, start + 61 }, b.Frames));
        Assert.Equal(0, scene.Routines.RunningCount);
    }

    static IEnumerator Waits(float[] seconds, List<long> resumed, Scene scene)
    {
        // One wait object serves the whole loop, and For gives it the next length before it is
        // yielded, so the zero given here is not waited on.
        var wait = Wait.ForSeconds(0f);
        foreach (float s in seconds)
        {
            yield return wait.For(s);
            resumed.Add(scene.Time.FrameCount);
        }
    }

    /// <summary>
    /// Notes count + 1 frames, the first at its start. The last note has no yield after it, so the
    /// routine ends in that same frame.
    /// </summary>
    static IEnumerator EveryFrame(List<long> frames, Scene scene, int count)
    {
        for (int i = 0; i <= count; i++)
        {
            frames.Add(scene.Time.FrameCount);
            if (i < count) yield return null;
        }
    }

    /// <summary>
    /// Does not end by itself; a test that starts it must stop it before expecting RunningCount to
    /// be zero.
    /// </summary>
    static IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
