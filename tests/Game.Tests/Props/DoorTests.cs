/*
 * Tests exit doors, stage doors and the StageController that switches the stages of a level. A
 * test assembles its entities in the TestLevel extra callback, keeps the placed behaviour in a
 * local, then runs frames or seconds and reads the door, the stages or the manager's state. An
 * exit door opens on collected keys or from the start, and a stage door opens when its listed
 * enemies are gone. Action is then called directly, or the player walks onto the door, to trigger
 * what lies behind it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Player;
using Game.Props;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.Props;

public class DoorTests
{
    /// <summary>
    /// Builds an exit with a trigger box and three children for its open, closed and lock looks.
    /// The children are parented before the caller instantiates the entity, so they enter the scene
    /// together with it.
    /// </summary>
    static Entity ExitDoor(bool openByKey)
    {
        var e = new Entity("Exit") { Layer = Layers.Door };
        var c = e.AddBehaviour<BoxCollider>();
        c.Size = new Vector2(0.5f);
        c.IsTrigger = true;
        e.AddBehaviour<DoorFinishLevel>().openByKey = openByKey;
        var open = new Entity("Open");
        open.Transform.SetParent(e.Transform, false);
        var closed = new Entity("Closed");
        closed.Transform.SetParent(e.Transform, false);
        var lockIcon = new Entity("Lock");
        lockIcon.Transform.SetParent(e.Transform, false);
        var door = e.GetBehaviour<DoorFinishLevel>()!;
        door.doorOpen = open;
        door.doorClose = closed;
        door.lockIcon = lockIcon;
        return e;
    }

    [Fact]
    public void The_exit_opens_as_the_last_key_is_taken_and_only_then_wins()
    {
        DoorFinishLevel door = null!;
        var level = new TestLevel("P.", extra: s =>
        {
            // Three keys are needed, so the test can stop at two and see the door still shut.
            s.CreateEntity("Mission").AddBehaviour<LevelMissionManager>().keyNeedCollect = 3;
            door = s.Instantiate(ExitDoor(true), TestLevel.At(1, 0)).GetBehaviour<DoorFinishLevel>()!;
        });
        level.StartPlay();
        Assert.False(door.isOpening);
        Assert.True(door.lockIcon!.ActiveSelf);
        // Using the locked exit must leave the game unwon.
        door.Action();
        Assert.NotEqual(GameState.Success, level.Manager.State);

        var mission = LevelMissionManager.In(level.Scene)!;
        mission.AddKey();
        mission.AddKey();
        // Gives the door a full second with two of three keys, which would expose one that opens
        // early on a later update.
        level.Seconds(1);
        Assert.False(door.isOpening);
        mission.AddKey();
        // No frame has run since the third key, so the door opens within the AddKey call itself.
        Assert.True(door.isOpening);
        Assert.True(door.doorOpen!.ActiveSelf);
        Assert.False(door.doorClose!.ActiveSelf);
        Assert.False(door.lockIcon.ActiveSelf);

        level.Hold(1, 0); // walking onto the open exit and pushing on wins
        level.Seconds(0.5);
        Assert.Equal(GameState.Success, level.Manager.State);
    }

    [Fact]
    public void An_exit_not_opened_by_keys_is_open_from_the_first_frame()
    {
        DoorFinishLevel door = null!;
        var level = new TestLevel("P.", extra: s =>
        {
            s.CreateEntity("Mission").AddBehaviour<LevelMissionManager>();
            door = s.Instantiate(ExitDoor(false), TestLevel.At(1, 0)).GetBehaviour<DoorFinishLevel>()!;
        });
        // One frame is enough, and play has not been started: the door opens as it starts, not in
        // answer to a key.
        level.Frames(1);
        Assert.True(door.isOpening);
        Assert.True(door.doorOpen!.ActiveSelf);
    }

    [Fact]
    public void Stages_show_one_at_a_time()
    {
        StageController stages = null!;
        var level = new TestLevel("P", extra: s =>
        {
            var root = new Entity("Stages");
            // The stages are parented before the controller is added and before the root enters
            // the scene, so they are in place when it gathers its list.
            for (int i = 0; i < 3; i++) new Entity("Stage" + i).Transform.SetParent(root.Transform, false);
            root.AddBehaviour<StageController>();
            s.AddToScene(root);
            stages = root.GetBehaviour<StageController>()!;
        });
        Assert.Equal(new[] { true, false, false }, stages.listObjects.Select(e => e.ActiveSelf));
        // Switches one stage off and the next one on in the same call, with no frame needed in
        // between.
        stages.NextStage();
        Assert.Equal(new[] { false, true, false }, stages.listObjects.Select(e => e.ActiveSelf));
        stages.NextStage();
        stages.NextStage(); // past the last stage: stays, with a warning
        Assert.Equal(new[] { false, false, true }, stages.listObjects.Select(e => e.ActiveSelf));
    }

    [Fact]
    public void On_a_level_only_the_stages_are_switched_and_the_rest_stays()
    {
        StageController stages = null!;
        Entity wall = null!;
        var level = new TestLevel("P", extra: s =>
        {
            // The tags make the difference from the plain root above. There all children were
            // listed, while here the controller lists those tagged Stage and leaves the wall out.
            var root = new Entity("W1L7") { Tag = "Level" };
            wall = new Entity("Wall");
            wall.Transform.SetParent(root.Transform, false);
            for (int i = 0; i < 2; i++) new Entity("Stage " + (i + 1)) { Tag = "Stage" }.Transform.SetParent(root.Transform, false);
            root.AddBehaviour<StageController>();
            s.AddToScene(root);
            stages = root.GetBehaviour<StageController>()!;
        });
        Assert.Equal(new[] { "Stage 1", "Stage 2" }, stages.listObjects.Select(e => e.Name));
        stages.NextStage();
        Assert.Equal(new[] { false, true }, stages.listObjects.Select(e => e.ActiveSelf));
        // The wall hangs under the same root, so it would vanish here if the controller switched
        // all children.
        Assert.True(wall.ActiveSelf);
    }

    [Fact]
    public void Pickups_released_in_a_stage_go_with_it_and_the_next_stages_stay()
    {
        StageController stages = null!;
        var level = new TestLevel("P.........", extra: s =>
        {
            var root = new Entity("W1L7") { Tag = "Level" };
            for (int i = 0; i < 2; i++)
            {
                var stage = new Entity("Stage " + (i + 1)) { Tag = "Stage" };
                stage.Transform.SetParent(root.Transform, false);
                // Stage i gets bricks at columns 5i+1 and 5i+3, so 1 and 3 for the first stage and
                // 6 and 8 for the second. They mark out the room that a loose pickup is matched
                // against.
                foreach (int c in new[] { 5 * i + 1, 5 * i + 3 }) // what stands in the room: cells 1-3, then 6-8
                {
                    var brick = new Entity("Brick");
                    brick.Transform.SetParent(stage.Transform, false);
                    brick.Transform.LocalPosition = TestLevel.At(c, 0);
                }
            }
            root.AddBehaviour<StageController>();
            s.AddToScene(root);
            stages = root.GetBehaviour<StageController>()!;
        });
        // Released by a brick or an enemy: loose in the scene, not under any stage.
        var coin = new Entity("Coin");
        coin.AddBehaviour<Item>().itemType = ItemType.Coin;
        // Column 2 lies between the first stage's bricks and column 7 between the second's.
        // Neither coin has a stage as parent, so position is what ties it to a room.
        var released = level.Scene.Instantiate(coin, TestLevel.At(2, 0));
        var ahead = level.Scene.Instantiate(coin, TestLevel.At(7, 0));
        level.Frames(1);
        stages.NextStage();
        level.Frames(1);
        // The coin of the stage left behind is switched off, while the one waiting in the next
        // room remains to be collected.
        Assert.False(released.ActiveSelf);
        Assert.True(ahead.ActiveSelf);
    }

    [Fact]
    public void A_stage_door_whose_enemies_are_gone_opens_on_its_first_frame()
    {
        DoorNextStage door = null!;
        var level = new TestLevel("P", extra: s =>
        {
            var enemy = s.CreateEntity("Enemy");
            // A switched-off enemy counts as gone, just like a destroyed one in the next test.
            enemy.SetActive(false);
            s.CreateEntity("Stages").AddBehaviour<StageController>();
            door = s.CreateEntity("Door").AddBehaviour<DoorNextStage>();
            // Set right after the behaviour is added and before a frame runs, so the door's first
            // check already sees the list.
            door.enemyNeedKillToOpenDoor = new[] { enemy };
        });
        level.Frames(1);
        Assert.True(door.isOpening);
    }

    [Fact]
    public void A_stage_door_opens_once_its_last_enemy_is_destroyed()
    {
        DoorNextStage door = null!;
        Entity enemy = null!;
        var level = new TestLevel("P", extra: s =>
        {
            enemy = s.CreateEntity("Enemy");
            s.CreateEntity("Stages").AddBehaviour<StageController>();
            door = s.CreateEntity("Door").AddBehaviour<DoorNextStage>();
            door.enemyNeedKillToOpenDoor = new[] { enemy };
            door.soundOpen = new Engine.Audio.AudioClip("door_open", new short[100]);
        });
        var played = new List<string>();
        // Subscribed before any time is run, so a sound played while the enemy still lives would
        // be caught too.
        level.Scene.Services.Audio.Played += (clip, _) => played.Add(clip.Name);
        level.Seconds(1);
        Assert.False(door.isOpening);
        Assert.DoesNotContain("door_open", played);
        level.Scene.Destroy(enemy);
        // Leaves the door a quarter of a second to notice, since it need not react in the very
        // frame of the destruction.
        level.Seconds(0.25);
        Assert.True(door.isOpening);
        Assert.Single(played, "door_open"); // once, as it opens
    }

    [Fact]
    public void The_stage_move_keeps_the_camera_height_and_puts_the_player_at_the_next_position()
    {
        DoorNextStage door = null!;
        CameraFollow cam = null!;
        var level = new TestLevel("P", extra: s =>
        {
            var camera = s.CreateEntity("Camera");
            // Height 2 differs from the player's row, so a camera that followed the player
            // vertically would fail the asserts below.
            camera.Transform.Position = new Vector2(0, 2f);
            cam = camera.AddBehaviour<CameraFollow>();
            var next = s.CreateEntity("Next");
            next.Transform.Position = TestLevel.At(12, 3);
            s.CreateEntity("Stages").AddBehaviour<StageController>();
            door = s.CreateEntity("Door").AddBehaviour<DoorNextStage>();
            door.nextPlayerPosition = next;
            // With an empty list there is nobody to defeat, so the door is ready once the frames
            // after StartPlay have run.
            door.enemyNeedKillToOpenDoor = Array.Empty<Entity>();
        });
        level.StartPlay();
        level.Frames(2);
        door.Action();
        Assert.Equal(GameState.MovingToNextStage, level.Manager.State);
        level.Seconds(1.2);
        // In mid-move the camera is under manual control, which keeps it from following the player
        // until play resumes.
        Assert.True(cam.manualControl);
        Assert.Equal(2f, cam.Transform.Position.Y);
        level.Host.RunUntil(() => level.Manager.State == GameState.Playing, 1200);
        Assert.Equal(TestLevel.At(12, 3), level.Player!.Transform.Position);
        // The spawn point moves along with the player; left behind, it would still point into the
        // old stage.
        Assert.Equal(TestLevel.At(12, 3), level.Player.spawnPoint);
        Assert.False(cam.manualControl);
        Assert.Equal(2f, cam.Transform.Position.Y);
    }

    [Fact]
    public void A_stage_door_at_the_camera_x_ends_the_move_right_after_the_wait()
    {
        DoorNextStage door = null!;
        var level = new TestLevel("P", extra: s =>
        {
            var camera = s.CreateEntity("Camera");
            var cf = camera.AddBehaviour<CameraFollow>();
            // Stops the camera from following the player sideways, so it stays in line with the
            // next position at x 0.
            cf.followX = false;
            var next = s.CreateEntity("Next");
            next.Transform.Position = new Vector2(0, 0.64f);
            s.CreateEntity("Stages").AddBehaviour<StageController>();
            door = s.CreateEntity("Door").AddBehaviour<DoorNextStage>();
            door.nextPlayerPosition = next;
        });
        level.StartPlay();
        level.Frames(1);
        door.Action();
        // The wait takes about one second, and the extra 0.02 leaves almost no time for travel. A
        // move with no distance to cover must therefore end at once instead of running on.
        level.Seconds(1.02);
        Assert.Equal(GameState.Playing, level.Manager.State);
    }
}
