/*
 * Checks how long the static Instance of a behaviour type lasts and which scene and thread it
 * belongs to. Manager shows the kind that goes with its scene, Settings the kind that outlives a
 * scene change, and Counter a plain object held by the scene's Instances. Instance is read without
 * naming a scene, so the tests create the scene on the thread that reads it.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class SceneInstanceTests
{
    sealed class Manager : SceneInstance<Manager>
    {
        /// <summary>
        /// Keeps what Instance gave inside OnCreated, to show that it is already set by then.
        /// </summary>
        public Manager? SeenAtCreation;
        protected internal override void OnCreated() => SeenAtCreation = Instance;
    }

    sealed class Settings : RunInstance<Settings> { }

    sealed class Counter { public int Value; }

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
        Assert.Null(Manager.Instance); // not created while its entity is inactive

        hidden.SetActive(true);
        Assert.Same(m, Manager.Instance);
        Assert.Same(m, m.SeenAtCreation);

        var later = scene.CreateEntity("Later").AddBehaviour<Manager>();
        Assert.Same(later, Manager.Instance); // the latest one created wins
        scene.Destroy(later.Entity);
        scene.Step(Frames.Dt);
        // Null although m is still in the scene: ending the latest instance doesn't bring back the
        // earlier one.
        Assert.Null(Manager.Instance);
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
                firstSettings = s.CreateEntity("Settings").AddBehaviour<Settings>();
            },
            s => s.CreateEntity("Settings again").AddBehaviour<Settings>());
        Assert.NotNull(Manager.Instance);

        scene.Scenes.LoadNow("Second");
        scene.Step(Frames.Dt);

        Assert.Null(Manager.Instance);
        Assert.Same(firstSettings, Settings.Instance);
        Assert.Single(scene.Entities); // the second copy removed itself
        Assert.False(firstSettings!.Entity.IsDestroyed);
    }

    [Fact]
    public void Run_objects_live_with_the_scene_object_and_each_scene_has_its_own()
    {
        // The second scene leaves the counter alone, so the 3 read after the change is what the
        // first one wrote, while a new Scene object starts with 0.
        var scene = TwoScenes(s => s.Instances.Run<Counter>().Value = 3, _ => { });
        scene.Scenes.LoadNow("Second");
        Assert.Equal(3, scene.Instances.Run<Counter>().Value);
        Assert.Equal(0, new Scene().Instances.Run<Counter>().Value);
    }

    [Fact]
    public void Scenes_on_other_threads_never_see_each_others_instances()
    {
        var scene = new Scene();
        var mine = scene.CreateEntity("Manager").AddBehaviour<Manager>();
        // Begins as mine so that the null checked below can only come from the read on the other
        // thread.
        Manager? seenElsewhere = mine, madeElsewhere = null;
        var other = new Thread(() =>
        {
            seenElsewhere = Manager.Instance; // no scene on this thread yet
            var s = new Scene();
            madeElsewhere = s.CreateEntity("Manager").AddBehaviour<Manager>();
            s.Step(Frames.Dt);
        });
        other.Start();
        // Join ends the thread before the asserts read the two variables it writes.
        other.Join();

        Assert.Null(seenElsewhere);
        Assert.NotSame(mine, madeElsewhere);
        scene.Step(Frames.Dt);
        // The other thread's scene has made and stepped its own Manager by now, and this thread
        // still gets its own.
        Assert.Same(mine, Manager.Instance);
    }
}
