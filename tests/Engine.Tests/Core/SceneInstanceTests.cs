/*
 * Tests how a scene keeps its instances, through two kinds of lookup. SceneInstance and
 * RunInstance behaviours register when they are created and are asked for with In(scene); plain
 * objects are kept by type in scene.Instances and reached with Run, FindRun and SetRun. A scene
 * change empties the first kind but leaves RunInstance behaviours and plain run objects in place.
 * Each Scene answers only for itself, whichever thread asks.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class SceneInstanceTests
{
    sealed class Manager : SceneInstance<Manager>
    {
        public Manager? SeenAtCreation;
        /// <summary>
        /// Asks for the instance from inside the creation call, so a test can prove that the lookup
        /// already answers with this behaviour at that moment.
        /// </summary>
        protected internal override void OnCreated() => SeenAtCreation = In(Scene);
    }

    sealed class Settings : RunInstance<Settings> { }

    sealed class Counter { public int Value; }

    /// <summary>
    /// Loads "First" before returning, so its builder has already run when the caller gets the
    /// scene. The second builder waits until the test loads "Second".
    /// </summary>
    static Scene TwoScenes(Action<Scene> first, Action<Scene> second)
    {
        var scene = new Scene();
        scene.Scenes.Register(new SceneDefinition("First", first));
        scene.Scenes.Register(new SceneDefinition("Second", second));
        scene.Scenes.LoadNow("First");
        return scene;
    }

    [Fact]
    public void An_instance_is_there_from_its_creation_until_its_entity_ends()
    {
        var scene = new Scene();
        var hidden = new Entity("Hidden");
        hidden.SetActive(false);
        var m = hidden.AddBehaviour<Manager>();
        scene.AddToScene(hidden);
        Assert.Null(Manager.In(scene)); // not created while its entity is inactive

        hidden.SetActive(true);
        Assert.Same(m, Manager.In(scene));
        Assert.Same(m, m.SeenAtCreation);

        var later = scene.CreateEntity("Later").AddBehaviour<Manager>();
        Assert.Same(later, Manager.In(scene)); // the latest one created wins
        scene.Destroy(later.Entity);
        scene.Step(Frames.Dt);
        // The earlier m is not put back, although its entity is still active in the scene: the end
        // of the latest instance leaves the place empty.
        Assert.Null(Manager.In(scene));
        Assert.Equal(0, scene.Instances.Count);
    }

    [Fact]
    public void A_scene_change_empties_the_scene_instances_and_keeps_the_run_long_one()
    {
        Settings? firstSettings = null;
        var scene = TwoScenes(
            s =>
            {
                s.CreateEntity("Manager").AddBehaviour<Manager>();
                // Kept outside the builder so that the test can compare this very object after the
                // change.
                firstSettings = s.CreateEntity("Settings").AddBehaviour<Settings>();
            },
            s => s.CreateEntity("Settings again").AddBehaviour<Settings>());
        Assert.NotNull(Manager.In(scene));

        scene.Scenes.LoadNow("Second");
        scene.Step(Frames.Dt);

        // The second builder makes no Manager, so anything found here would be left over from the
        // first scene.
        Assert.Null(Manager.In(scene));
        Assert.Same(firstSettings, Settings.In(scene));
        Assert.Single(scene.Entities); // the second copy removed itself
        Assert.False(firstSettings!.Entity.IsDestroyed);
    }

    [Fact]
    public void Run_objects_live_with_the_scene_object_and_each_scene_has_its_own()
    {
        // Run makes the object when there is none yet, so the builder can write to it at once. The
        // second builder does nothing, so the 3 read later can only have survived the change.
        var scene = TwoScenes(s => s.Instances.Run<Counter>().Value = 3, _ => { });
        scene.Scenes.LoadNow("Second");
        Assert.Equal(3, scene.Instances.Run<Counter>().Value);
        Assert.Equal(0, new Scene().Instances.Run<Counter>().Value);
    }

    class Note { public string Text = ""; }
    /// <summary>
    /// Derives from Note so that a lookup that also matched base or derived types would give the
    /// wrong object below.
    /// </summary>
    sealed class LongNote : Note { }

    [Fact]
    public void Run_objects_are_kept_by_their_exact_type_and_one_set_to_null_is_gone()
    {
        var scene = new Scene();
        Assert.Null(scene.Instances.FindRun<Note>());
        scene.Instances.SetRun(new Note { Text = "short" });
        // FindRun only looks and creates nothing; the stored Note does not answer for its derived
        // type.
        Assert.Null(scene.Instances.FindRun<LongNote>());
        scene.Instances.Run<LongNote>().Text = "long";
        Assert.Equal("short", scene.Instances.FindRun<Note>()!.Text);
        Assert.Equal("long", scene.Instances.Run<LongNote>().Text);
        // The type argument must be written out, because a bare null gives the compiler nothing to
        // infer it from.
        scene.Instances.SetRun<Note>(null);
        Assert.Null(scene.Instances.FindRun<Note>());
        Assert.Equal("", scene.Instances.Run<Note>().Text);
        Assert.Equal("long", scene.Instances.FindRun<LongNote>()!.Text);
        Assert.Null(new Scene().Instances.FindRun<LongNote>());
    }

    [Fact]
    public void Each_scene_answers_with_its_own_instances_whichever_was_made_or_stepped_last()
    {
        var first = new Scene();
        var mine = first.CreateEntity("Manager").AddBehaviour<Manager>();
        var second = new Scene(); // made after the first, on the same thread
        Assert.Null(Manager.In(second));
        var theirs = second.CreateEntity("Manager").AddBehaviour<Manager>();
        second.Step(Frames.Dt);

        Assert.Same(mine, Manager.In(first));
        Assert.Same(theirs, Manager.In(second));
        Assert.Same(theirs, theirs.SeenAtCreation);

        // Written by the other thread and read only after Join, which makes its writes visible
        // here and keeps the assertions on the test's own thread.
        Manager? madeElsewhere = null, firstSeenElsewhere = null;
        var other = new Thread(() =>
        {
            var s = new Scene();
            madeElsewhere = s.CreateEntity("Manager").AddBehaviour<Manager>();
            s.Step(Frames.Dt);
            firstSeenElsewhere = Manager.In(first); // a scene handed over answers the same on any thread
        });
        other.Start();
        other.Join();

        Assert.Same(mine, firstSeenElsewhere);
        Assert.NotSame(mine, madeElsewhere);
        // Steps the first scene after two others have been stepped, to show that its answer does
        // not depend on which ran last.
        first.Step(Frames.Dt);
        Assert.Same(mine, Manager.In(first));
    }
}
