/*
 * Covers how a scene switches from one registered definition to another: when the switch happens
 * within a frame, which entities survive it, how failed requests are reported and how an
 * asynchronous load advances. Each test builds a `World`, which starts in \"Menu\" with a kept
 * entity and its child, already stepped once and with an empty journal. Tests then request
 * \"Level\", step the scene, and compare the journal, the entity names and the active scene.
 * `Messy` and `Ticker` supply behaviours that act while their scene is ending.
 */
using System.Collections;
using Engine.Core;
using Engine.Scenes;
using Engine.Services;
using Engine.Tests.Core;

namespace Engine.Tests.Scenes;

public sealed class SceneChangeTests
{
    sealed class World
    {
        public readonly MemoryLog Log = new();
        public readonly Journal Journal = new();
        public readonly Scene Scene;
        public readonly List<string> Loaded = new();
        public Recorder Keeper = null!;

        public World()
        {
            Scene = new Scene(new SceneServices { Log = Log });
            // Registration order sets the build index, so \"Menu\" is 0 and \"Level\" is 1; the
            // tests that load by index depend on this order.
            Scene.Scenes.Register(new SceneDefinition("Menu", s => s.AddRecorded("MenuItem", Journal)));
            Scene.Scenes.Register(new SceneDefinition("Level", s =>
            {
                s.AddRecorded("Enemy", Journal);
                s.AddRecorded("Wall", Journal);
            }));
            // Subscribed before the first load, so `Loaded` starts with \"Menu\".
            Scene.Scenes.Loaded += Loaded.Add;
            Scene.Scenes.LoadNow("Menu");
            Keeper = Scene.AddRecorded("Keeper", Journal);
            Keeper.Entity.KeepAcrossScenes();
            // Only the parent is marked as kept. The child is there to show that it survives
            // through its parent.
            Scene.AddRecorded("KeeperChild", Journal, Keeper.Transform);
            // Uses up frame 1 and the first Start calls, so that after the clear a test's journal
            // begins with a plain frame.
            Scene.Step(Frames.Dt);
            Journal.Clear();
        }

        public List<string> Names()
        {
            var names = new List<string>();
            foreach (var e in Scene.Entities) names.Add(e.Name);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    [Theory]
    [InlineData("name")]
    [InlineData("index")]
    public void LoadSwitchesAtTheEndOfTheFrameKeepingOnlyKeptEntities(string by)
    {
        var w = new World();
        w.Keeper.WhenUpdated = k =>
        {
            // The world's constructor ran frame 1, so the test's first step is frame 2. The guard
            // keeps the load from being requested again in the next step.
            if (k.Time.FrameCount != 2) return;
            bool ok = by == "name" ? k.Scene.Scenes.Load("Level") : k.Scene.Scenes.Load(1);
            Assert.True(ok);
        };

        w.Scene.Step(Frames.Dt);

        // The frame ran to its end first; then the old content ended, then the new one was built.
        Assert.Equal(new[]
        {
            "MenuItem.Update", "Keeper.Update", "KeeperChild.Update",
            "MenuItem.LateUpdate", "Keeper.LateUpdate", "KeeperChild.LateUpdate",
            "MenuItem.Disabled", "MenuItem.Destroyed",
            "Enemy.Created", "Enemy.Enabled", "Wall.Created", "Wall.Enabled",
        }, w.Journal.Lines);
        Assert.Equal(new[] { "Enemy", "Keeper", "KeeperChild", "Wall" }, w.Names());
        Assert.Equal(("Level", 1), (w.Scene.Scenes.ActiveName, w.Scene.Scenes.ActiveBuildIndex));
        Assert.Equal(new[] { "Menu", "Level" }, w.Loaded);
        Assert.True(w.Keeper.IsActiveAndEnabled);

        w.Journal.Clear();
        w.Scene.Step(Frames.Dt);
        // Start waits for the new entities' first frame: the switch itself logged only Created and
        // Enabled for them. The kept entities are not started a second time.
        Assert.Equal(new[] { "Enemy.Start", "Wall.Start" }, w.Journal.Of("").FindAll(l => l.EndsWith("Start")));
    }

    [Fact]
    public void UnknownScenesAreLoggedAndChangeNothing()
    {
        var w = new World();
        Assert.False(w.Scene.Scenes.Load("Nope"));
        Assert.False(w.Scene.Scenes.Load(5));
        Assert.Null(w.Scene.Scenes.LoadAsync("Nope"));
        Assert.Null(w.Scene.Scenes.LoadAsync(-1));
        Assert.Throws<InvalidOperationException>(() => w.Scene.Scenes.LoadNow("Nope"));
        Assert.Throws<InvalidOperationException>(() => w.Scene.Scenes.Register(new SceneDefinition("Menu", _ => { })));
        w.Scene.Step(Frames.Dt);

        // One error for each of the two Load and two LoadAsync calls; LoadNow and the duplicate
        // Register throw instead and log nothing.
        Assert.Equal(4, w.Log.Count(LogLevel.Error));
        Assert.Equal("Menu", w.Scene.Scenes.ActiveName);
        Assert.Contains("MenuItem", w.Names());
    }

    [Fact]
    public void LoadAsyncReportsProgressAndWaitsForActivation()
    {
        var w = new World();
        var op = w.Scene.Scenes.LoadAsync("Level")!;
        op.AllowSceneActivation = false;
        var progress = new List<float> { op.Progress };

        for (int i = 0; i < 6; i++)
        {
            w.Scene.Step(Frames.Dt);
            progress.Add(MathF.Round(op.Progress, 3));
        }
        // The first value is read before any step. Loading then adds 0.3 a frame and holds at 0.9
        // for as long as activation is not allowed; 1 is reached only with the switch.
        Assert.Equal(new[] { 0f, 0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f }, progress);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", w.Scene.Scenes.ActiveName);

        // Allowed during a frame: that frame still runs in the old scene, the switch comes at its end.
        w.Keeper.WhenUpdated = k =>
        {
            // Set from inside Update to show that permission given in mid-frame takes effect in
            // that same step, not one frame later.
            op.AllowSceneActivation = true;
            Assert.Contains("MenuItem", w.Names());
        };
        w.Scene.Step(Frames.Dt);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", w.Scene.Scenes.ActiveName);
        Assert.DoesNotContain("MenuItem", w.Names());
    }

    sealed class Messy : Behaviour
    {
        public Entity? Friend;
        /// <summary>
        /// Does two awkward things during teardown: it creates an entity in a scene that is going
        /// away, and destroys one that was meant to survive.
        /// </summary>
        protected internal override void OnDestroyed()
        {
            Scene.CreateEntity("Debris");
            Scene.Destroy(Friend);
        }
    }

    sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected internal override void OnEnabled() => StartRoutine(Tick());
        /// <summary>
        /// The count rises only after a resume, so it equals the number of frames in which the
        /// scene ran the routine: two after Run(2).
        /// </summary>
        IEnumerator Tick() { while (true) { yield return null; Ticks++; } }
    }

    [Fact]
    public void WhatEndingEntitiesDoOnTheWayOutDoesNotLeakIntoTheNextScene()
    {
        var w = new World();
        var messy = w.Scene.CreateEntity("Messy").AddBehaviour(new Messy { Friend = w.Keeper.Entity }) as Messy;
        var ticker = w.Scene.CreateEntity("Ticker").AddBehaviour<Ticker>();
        w.Scene.Run(2);
        Assert.Equal(2, ticker.Ticks);

        w.Scene.Scenes.Load("Level");
        w.Scene.Step(Frames.Dt);

        // Debris made while the old scene ended went with it; the destroy it asked of a kept entity happened.
        Assert.Equal(new[] { "Enemy", "Wall" }, w.Names());
        Assert.Equal(1, w.Journal.Count("Keeper.Destroyed"));
        Assert.Equal(0, w.Scene.Routines.RunningCount);
        w.Scene.Run(2);
        // The frame that did the switch still resumed the routine once, from 2 to 3. The two
        // frames after it add nothing, so the routine ended with its entity.
        Assert.Equal(3, ticker.Ticks);
        Assert.True(messy!.Entity.IsDestroyed);
    }
}
