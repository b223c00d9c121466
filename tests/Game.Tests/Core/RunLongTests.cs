/*
 * Checks that GameModeX and AdsManager outlive a scene change and that a second GameModeX does not
 * stay beside the first. Boot creates both, Next tries to add another GameModeX, and the test
 * compares the instances before and after.
 */
using Engine.Core;
using Engine.Scenes;
using Game.Core;
using Game.Shop;
using Game.UI;

namespace Game.Tests.Core;

public class RunLongTests
{
    [Fact]
    public void The_run_long_objects_survive_scene_changes_and_refuse_a_second_copy()
    {
        var scene = new Scene();
        scene.Scenes.Register(new SceneDefinition("Boot", s =>
        {
            s.CreateEntity("Settings").AddBehaviour<GameModeX>();
            s.CreateEntity("Ads").AddBehaviour<AdsManager>();
        }));
        scene.Scenes.Register(new SceneDefinition("Next", s => s.CreateEntity("Settings again").AddBehaviour<GameModeX>()));
        scene.Scenes.LoadNow("Boot");
        var first = GameModeX.In(scene)!;
        var ads = AdsManager.In(scene)!;

        scene.Scenes.Load("Next");
        // Unlike LoadNow above, Load is followed by steps, which give the change and the removal
        // of the second copy time to happen.
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);

        Assert.Same(first, GameModeX.In(scene));
        Assert.Same(ads, AdsManager.In(scene));
        Assert.False(first.Entity.IsDestroyed);
        Assert.Single(scene.Entities, e => e.GetBehaviour<GameModeX>() != null);
        Assert.Equal(60, scene.Time.TargetFrameRate);
    }
}
