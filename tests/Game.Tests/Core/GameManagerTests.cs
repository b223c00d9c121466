/*
 * Drives a GameManager through the life of a small test level: the delayed start, freezes, deaths
 * and continues, victory, leaving the scene and the development keys. TestLevel builds the level
 * from a short map string, and its extra callback adds entities before play begins. ListenerProbe
 * records the events it hears with their times, so a test can count them after stepping frames or
 * seconds. Progress, the store, the log and analytics show what the manager changed outside the
 * level itself.
 */
using System.Numerics;
using Engine.Input;
using Engine.Services;
using Game.Core;
using Game.Tests.Fixtures;

namespace Game.Tests.Core;

public class GameManagerTests
{
    [Fact]
    public void Play_starts_after_the_delay_and_every_listener_hears_IPlay_once()
    {
        ListenerProbe probe = null!;
        // The probe is assigned inside the callback while the level is built, so it is there to
        // hear the very first events.
        var level = new TestLevel("P", beginGameAfter: 3, extra: s => probe = s.CreateEntity("Probe").AddBehaviour<ListenerProbe>());
        // Stops just short of the 3 second delay; the next step goes to 3.03 and so crosses it.
        level.Seconds(2.98);
        Assert.Equal(GameState.Menu, level.Manager.State);
        level.Seconds(0.05);
        Assert.Equal(GameState.Playing, level.Manager.State);
        // A further second of play would expose a start event sent more than once.
        level.Seconds(1);
        Assert.Equal(1, probe.Count("IPlay"));
    }

    [Fact]
    public void Listeners_join_and_leave_while_the_level_runs()
    {
        ListenerProbe early = null!;
        var level = new TestLevel("P", extra: s => early = s.CreateEntity("Early").AddBehaviour<ListenerProbe>());
        level.StartPlay();
        var late = level.Scene.CreateEntity("Late").AddBehaviour<ListenerProbe>();
        // A frame after each change lets the new listener join, and then the destroyed one leave,
        // before the next events go out.
        level.Frames(1);
        level.Scene.Destroy(early.Entity);
        level.Frames(1);
        level.Manager.TimerStopEnemy(5);
        level.Manager.Victory();
        // The one made after play started hears what comes after it, the destroyed one nothing more.
        Assert.Equal((0, 1, 1), (late.Count("IPlay"), late.Count("IOnStopMovingOn"), late.Count("ISuccess")));
        Assert.Equal((1, 0, 0), (early.Count("IPlay"), early.Count("IOnStopMovingOn"), early.Count("ISuccess")));
        Assert.DoesNotContain(early, level.Manager.Events.Listeners);
    }

    [Fact]
    public void Overlapping_freezes_each_release_on_their_own_clock()
    {
        ListenerProbe probe = null!;
        var level = new TestLevel("P", extra: s => probe = s.CreateEntity("Probe").AddBehaviour<ListenerProbe>());
        level.StartPlay();
        double t0 = level.Scene.Time.Time;
        level.Manager.TimerStopEnemy(5);
        level.Seconds(2);
        level.Manager.TimerStopEnemy(5);
        level.Seconds(6);
        // The freezes begin at 0 and 2 seconds and last 5 each, so releases are due at 5 and 7,
        // inside the 8 seconds played. If the second freeze replaced the first, only one release
        // would be heard. The small ranges leave room for whole frames.
        var offs = probe.Events.Where(e => e.name == "IOnStopMovingOff").Select(e => e.time - t0).ToList();
        Assert.Equal(2, offs.Count);
        Assert.InRange(offs[0], 4.99, 5.02);
        Assert.InRange(offs[1], 6.99, 7.04);
    }

    [Fact]
    public void Dying_continuing_and_dying_again_ends_the_level_without_a_second_offer()
    {
        ListenerProbe probe = null!;
        var level = new TestLevel(".P.", extra: s => probe = s.CreateEntity("Probe").AddBehaviour<ListenerProbe>());
        level.StartPlay();
        var gm = level.Manager;
        gm.GameOver();
        Assert.Equal(GameState.WaitingForSave, gm.State);
        Assert.True(gm.isShowAskForLife);
        // Called with no frame in between: this level has no menu, so after a frame or two the
        // offer would have turned into game over.
        gm.Continue();
        Assert.Equal(GameState.Playing, gm.State);
        gm.GameOver();
        // The continue has been used, so the second death skips the offer.
        Assert.Equal(GameState.GameOver, gm.State);
        Assert.Equal(1, probe.Count("IGameOver"));
        // A call after the end must be ignored, so the listeners' count stays at 1.
        gm.GameOver();
        Assert.Equal(1, probe.Count("IGameOver"));
    }

    [Fact]
    public void Without_a_menu_the_first_death_goes_on_to_game_over_one_frame_later()
    {
        var level = new TestLevel(".P.");
        level.StartPlay();
        level.Manager.GameOver();
        Assert.Equal(GameState.WaitingForSave, level.Manager.State);
        level.Frames(2);
        Assert.Equal(GameState.GameOver, level.Manager.State);
    }

    /// <summary>
    /// Rows 1 and 2 win the same level, first as the highest reached (3 becomes 4, and it is
    /// recorded) and then as a replay (4 stays, nothing recorded). Rows 3 and 4 do the same for a
    /// last level, which also opens world 2 and moves play to level 0 of it. In row 5 world 3 is
    /// already open, yet the win is recorded because the highest level of world 2 rises from 5 to
    /// 6.
    /// </summary>
    public static TheoryData<int, int, bool, int, int, int, int, int, int, string?> UnlockCases => new()
    {
        // world, level, last of world?, highest level before, worlds before -> highest after, worlds after, worldPlaying, levelPlaying, analytics text
        { 1, 3, false, 3, 1, 4, 1, 1, 3, "WORLD_1_3" },
        { 1, 3, false, 4, 1, 4, 1, 1, 3, null },
        { 1, 5, true, 5, 1, 6, 2, 2, 0, "WORLD_1_5" },
        { 1, 5, true, 6, 2, 6, 2, 2, 0, null },
        { 2, 5, true, 5, 3, 6, 3, 3, 0, "WORLD_2_5" },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void Winning_unlocks_the_next_level_or_world(int w, int l, bool last, int highestBefore, int worldsBefore,
        int highestAfter, int worldsAfter, int worldPlaying, int levelPlaying, string? analytics)
    {
        var level = new TestLevel("P");
        var recorded = new List<string>();
        level.Scene.Services.Analytics.Recorded += (name, param, value) => recorded.Add($"{name}|{param}|{value}");
        Progress.Of(level.Scene).worldPlaying = w;
        Progress.Of(level.Scene).levelPlaying = l;
        Progress.Of(level.Scene).isPlayingFinishLevelWorld = last;
        // With a second argument WorldLevelHighest stores the value; with the world alone, as in
        // the assertions, it reads it.
        Progress.Of(level.Scene).WorldLevelHighest(w, highestBefore);
        Progress.Of(level.Scene).WorldHighest = worldsBefore;
        level.StartPlay();

        level.Manager.Victory();

        Assert.Equal(highestAfter, Progress.Of(level.Scene).WorldLevelHighest(w));
        Assert.Equal(worldsAfter, Progress.Of(level.Scene).WorldHighest);
        Assert.Equal(worldPlaying, Progress.Of(level.Scene).worldPlaying);
        Assert.Equal(levelPlaying, Progress.Of(level.Scene).levelPlaying);
        if (analytics == null) Assert.Empty(recorded);
        else Assert.Equal($"Player_Reach_To_Level|World_Level|{analytics}", Assert.Single(recorded));
        // Unlocking is routine: said at information level, never as a warning or an error.
        Assert.DoesNotContain(level.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_second_victory_changes_nothing()
    {
        var level = new TestLevel("P");
        level.StartPlay();
        level.Manager.Victory();
        // Read after the first victory, so the comparison is with the unlocked value and shows
        // that the second call adds no further step.
        int stored = Progress.Of(level.Scene).WorldLevelHighest(1);
        level.Manager.Victory();
        Assert.Equal(stored, Progress.Of(level.Scene).WorldLevelHighest(1));
    }

    [Fact]
    public void Leaving_the_level_scene_clears_the_bought_extras_only()
    {
        var level = new TestLevel("P");
        Progress.Of(level.Scene).SetStored(Goods.AddBomb, 2);
        Progress.Of(level.Scene).SetStored(Goods.RunSpeed, 1);
        Progress.Of(level.Scene).SavedCoins = 321;
        Progress.Of(level.Scene).SetStored(Goods.Shield, 4);
        // Reloading the same scene counts as leaving it. The load is carried out during the next
        // frame, so the extras are only checked after it.
        level.Scene.Scenes.Load("Playing");
        level.Frames(1);
        Assert.Equal(0, Progress.Of(level.Scene).Stored(Goods.AddBomb));
        Assert.Equal(0, Progress.Of(level.Scene).Stored(Goods.RunSpeed));
        Assert.Equal(321, Progress.Of(level.Scene).SavedCoins);
        Assert.Equal(4, Progress.Of(level.Scene).Stored(Goods.Shield));
        Assert.Contains(level.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "The extras bought for this level are used up");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Development_keys_only_work_in_development_mode(bool devMode)
    {
        var level = new TestLevel("P", devMode: devMode);
        // An empty scene, registered so that a load of "First" has something to go to.
        level.Scene.Scenes.Register(new Engine.Scenes.SceneDefinition("First", _ => { }));
        level.StartPlay();
        Progress.Of(level.Scene).SavedCoins = 999;
        Progress.Of(level.Scene).WorldLevelHighest(1, 5);
        // Kept as an object, because a reload would destroy this player even if the active scene
        // had the same name afterwards.
        var playerBefore = level.Player;

        level.Scene.Input.SetKey(Key.LeftControl, true);
        level.Scene.Input.SetKey(Key.R, true);
        level.Frames(1);
        // R is released and a frame has passed before U goes down, so the two shortcuts act one
        // after the other while Control stays held.
        level.Scene.Input.SetKey(Key.R, false);
        level.Scene.Input.SetKey(Key.U, true);
        level.Frames(1);

        if (devMode)
        {
            Assert.Equal(200, Progress.Of(level.Scene).SavedCoins);
            // Only world 1 was given a value above, so a 999 read back for world 999 can come only
            // from the shortcut.
            Assert.Equal(999, Progress.Of(level.Scene).WorldLevelHighest(999));
        }
        else
        {
            Assert.Equal(999, Progress.Of(level.Scene).SavedCoins);
            Assert.Equal(5, Progress.Of(level.Scene).WorldLevelHighest(1));
            Assert.Equal("Playing", level.Scene.Scenes.ActiveName);
            Assert.False(playerBefore!.Entity.IsDestroyed);
        }
    }

    [Fact]
    public void One_press_of_the_development_reset_clears_the_store_once()
    {
        // Adds a GameModeX beside the manager, so the count below covers whatever either of them
        // does with the same key press.
        var level = new TestLevel("P", devMode: true, extra: s => s.CreateEntity("Settings").AddBehaviour<Game.Core.GameModeX>());
        level.Scene.Scenes.Register(new Engine.Scenes.SceneDefinition("First", _ => { }));
        level.StartPlay();
        int clears = 0, loads = 0;
        // Both counters are attached after play has started, so the load of the level itself is
        // not counted.
        level.Store.Cleared += () => clears++;
        level.Scene.Scenes.Loaded += _ => loads++;

        level.Scene.Input.SetKey(Key.LeftControl, true);
        level.Scene.Input.SetKey(Key.R, true);
        level.Frames(3); // held: a press is one frame

        Assert.Equal((1, 1), (clears, loads));
    }
}
