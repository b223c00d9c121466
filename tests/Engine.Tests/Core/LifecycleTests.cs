/*
 * Checks the order and timing of behaviour callbacks: creation, enabling, start, updates, timed
 * work, trigger contact and the end. Recorders and small helper behaviours write to a Journal, and
 * the tests step the scene by fixed frames and compare the lines. Created, Enabled and Disabled
 * appear as soon as the state changes, whereas Start and the updates need a step. Several tests
 * therefore compare the journal both before and after stepping.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>Runs a routine and a scheduled call so their place in the frame shows in the journal.</summary>
    sealed class Timed : Behaviour
    {
        public Journal Journal = null!;

        /// <summary>
        /// The routine starts on enabling and the call is scheduled on start, so both are pending
        /// in the first frame and their order can be compared there.
        /// </summary>
        protected internal override void OnEnabled() => StartRoutine(EveryFrame());

        protected internal override void OnStart() => Schedule(() => Journal.Add("A.Scheduled"), 0f);

        IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Journal.Add("A.Routine");
            }
        }
    }

    [Fact]
    public void CallbacksComeInTheDocumentedOrder()
    {
        var scene = new Scene();
        var journal = new Journal();
        var a = new Entity("A");
        a.AddBehaviour(new Recorder { Label = "A", Journal = journal });
        a.AddBehaviour(new Timed { Journal = journal });
        a.AddBehaviour(new BoxCollider { IsTrigger = true });
        // The entity is filled before it joins the scene, so its callbacks come from this one
        // call.
        scene.AddToScene(a);
        var wall = scene.CreateEntity("Wall");
        wall.AddBehaviour<BoxCollider>();

        Assert.Equal(new[] { "A.Created", "A.Enabled" }, journal.Lines);

        journal.Clear();
        scene.Step(Frames.Dt);
        // Neither entity is given a position, so the two boxes overlap from the start. The contact
        // is reported last, after LateUpdate.
        Assert.Equal(new[] { "A.Start", "A.Routine", "A.Scheduled", "A.Update", "A.LateUpdate", "A.Enter(Wall)" }, journal.Lines);

        journal.Clear();
        scene.Step(Frames.Dt);
        // Start, the scheduled call and the contact do not repeat while the boxes stay together;
        // the routine resumes each frame.
        Assert.Equal(new[] { "A.Routine", "A.Update", "A.LateUpdate" }, journal.Lines);

        journal.Clear();
        // Disabled is written here, and the destruction that follows must not write it again. The
        // entity gets no updates in its last step.
        a.SetActive(false);
        scene.Destroy(a);
        scene.Step(Frames.Dt);
        Assert.Equal(new[] { "A.Disabled", "A.Destroyed" }, journal.Lines);
    }

    public enum SpawnPoint { Update, LateUpdate, Routine, ScheduledCall, Start }

    /// <summary>
    /// Makes one new recorder at the chosen point of a frame. Where must be set before the
    /// behaviour is added, because OnEnabled already reads it.
    /// </summary>
    sealed class Spawner : Behaviour
    {
        public SpawnPoint Where;
        public Journal Journal = null!;
        public int OnFrame = 3;

        protected internal override void OnEnabled()
        {
            if (Where == SpawnPoint.Routine) StartRoutine(SpawnLater());
            // The half frame keeps the due time away from a frame boundary: 2.5 frames falls
            // between frames 2 and 3, so the call runs in frame 3 whatever the float rounding.
            if (Where == SpawnPoint.ScheduledCall) Schedule(Spawn, (OnFrame - 0.5f) * Frames.Dt);
        }

        /// <summary>
        /// Start comes only once, in the first frame, so OnFrame plays no part here and the test
        /// row expects frame 1.
        /// </summary>
        protected internal override void OnStart() { if (Where == SpawnPoint.Start) Spawn(); }
        protected internal override void OnUpdate() { if (Where == SpawnPoint.Update && Time.FrameCount == OnFrame) Spawn(); }
        protected internal override void OnLateUpdate() { if (Where == SpawnPoint.LateUpdate && Time.FrameCount == OnFrame) Spawn(); }

        IEnumerator SpawnLater()
        {
            while (Time.FrameCount < OnFrame) yield return null;
            Spawn();
        }

        /// <summary>
        /// WithFrame is set after the recorder has joined the scene, so its Created and Enabled
        /// lines carry no frame number while later ones do.
        /// </summary>
        void Spawn() => Scene.AddRecorded("New", Journal).WithFrame = true;
    }

    [Theory]
    [InlineData(SpawnPoint.Update, 3)]
    [InlineData(SpawnPoint.LateUpdate, 3)]
    [InlineData(SpawnPoint.Routine, 3)]
    [InlineData(SpawnPoint.ScheduledCall, 3)]
    [InlineData(SpawnPoint.Start, 1)]
    public void BehaviourMadeDuringAFrameStartsAndUpdatesOnTheNextOne(SpawnPoint where, int spawnFrame)
    {
        var scene = new Scene();
        var journal = new Journal();
        scene.CreateEntity("Spawner").AddBehaviour(new Spawner { Where = where, Journal = journal });

        // Leaves two frames after the spawn. For frame 3 that is five frames in total, giving
        // Start@4, Update@4 and Update@5.
        scene.Run(spawnFrame + 2);

        int next = spawnFrame + 1;
        var seen = journal.Of("New.").FindAll(l => l.StartsWith("New.Start") || l.StartsWith("New.Update"));
        Assert.Equal(new[] { $"New.Start@{next}", $"New.Update@{next}", $"New.Update@{next + 1}" }, seen);
        Assert.Equal(new[] { "New.Created", "New.Enabled" }, journal.Of("New.").GetRange(0, 2));
    }

    [Fact]
    public void DeactivatingDisablesBehavioursBelowAndEndsTheirTimedWork()
    {
        var scene = new Scene();
        var journal = new Journal();
        var parent = scene.AddRecorded("P", journal);
        var child = scene.AddRecorded("C", journal, parent.Transform);
        int ticks = 0, calls = 0;
        child.StartRoutine(Count(() => ticks++));
        // No delay and an interval of one frame give one call per step, so the count keeps pace
        // with the routine's ticks.
        child.ScheduleRepeating(() => calls++, 0f, Frames.Dt);
        scene.Run(3);
        Assert.Equal((3, 3), (ticks, calls));

        journal.Clear();
        parent.Entity.SetActive(false);
        // The parent is disabled before its child, the reverse of the order in which a destroyed
        // hierarchy ends.
        Assert.Equal(new[] { "P.Disabled", "C.Disabled" }, journal.Lines);
        Assert.False(child.IsActiveAndEnabled);
        // The routine is gone as soon as the entity is switched off, before another step runs.
        Assert.Equal(0, scene.Routines.RunningCount);
        scene.Run(3);
        Assert.Equal((3, 3), (ticks, calls));
        Assert.Empty(journal.Of("C.Update"));

        journal.Clear();
        parent.Entity.SetActive(true);
        scene.Run(2);
        // No Start line appears: both recorders started before the pause, and enabling again does
        // not start them a second time.
        Assert.Equal(new[] { "P.Enabled", "C.Enabled", "P.Update", "C.Update", "P.Update", "C.Update" },
            journal.Lines.FindAll(l => !l.EndsWith("LateUpdate")));
        // The routine and the repeating call ended with the disable; enabling again does not bring them back.
        Assert.Equal((3, 3), (ticks, calls));
    }

    [Fact]
    public void DisablingOneBehaviourLeavesTheRestOfTheEntityRunning()
    {
        var scene = new Scene();
        var journal = new Journal();
        var a = scene.AddRecorded("A", journal);
        var b = new Recorder { Label = "B", Journal = journal };
        a.Entity.AddBehaviour(b);
        scene.Step(Frames.Dt);

        journal.Clear();
        b.Enabled = false;
        // Setting the same value again must do nothing, so only one B.Disabled is expected.
        b.Enabled = false;
        scene.Step(Frames.Dt);
        b.Enabled = true;
        scene.Step(Frames.Dt);

        Assert.Equal(new[] { "B.Disabled", "A.Update", "B.Enabled", "A.Update", "B.Update" },
            journal.Lines.FindAll(l => !l.EndsWith("LateUpdate")));
    }

    [Fact]
    public void BehaviourDisabledBeforeItsFirstFrameStartsWhenFirstEnabled()
    {
        var scene = new Scene();
        var journal = new Journal();
        var r = scene.AddRecorded("R", journal);
        r.WithFrame = true;
        r.Enabled = false;
        // Two frames pass while the recorder is disabled, so its Start has to wait for frame 3.
        scene.Run(2);
        Assert.Empty(journal.Of("R.Start"));

        r.Enabled = true;
        scene.Run(1);
        // Switching off and on after Start must not bring a second one in frame 4.
        r.Enabled = false;
        r.Enabled = true;
        scene.Run(1);
        Assert.Equal(new[] { "R.Start@3" }, journal.Of("R.Start"));
    }

    [Fact]
    public void CallbackThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        var log = new Engine.Services.MemoryLog();
        var scene = new Scene(new SceneServices { Log = log });
        var journal = new Journal();
        var bad = scene.AddRecorded("Bad", journal);
        // Bad was added first, so it throws before Good has its turn in each frame.
        bad.WhenUpdated = _ => throw new InvalidOperationException("boom");
        scene.AddRecorded("Good", journal);
        var failures = new List<string>();
        scene.CallbackFailed += (b, ex) => failures.Add(ex.Message);

        scene.Run(2);

        Assert.Equal(2, journal.Count("Good.Update"));
        // The failing recorder is not switched off: it still gets LateUpdate, and its update is
        // tried again in the next frame, which gives two failures.
        Assert.Equal(2, journal.Count("Bad.LateUpdate"));
        Assert.Equal(new[] { "boom", "boom" }, failures);
        Assert.True(log.Contains(Engine.Services.LogLevel.Error, "OnUpdate of Recorder on 'Bad' failed: InvalidOperationException: boom"));
    }

    /// <summary>
    /// Endless on purpose, so only the disabling can end it. Yielding first means each tick belongs
    /// to a resumed frame: three steps give three ticks.
    /// </summary>
    static IEnumerator Count(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }
}
