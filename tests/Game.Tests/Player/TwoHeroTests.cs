/*
 * Tests the two-hero game on a small walled hall, and one failure path for a scene that lacks a
 * required manager. A test builds a TestLevel, optionally adding entities through the extra
 * callback, calls StartPlay, then drives the heroes through their input slots while the host
 * advances frames. Nothing moves between those frame runs, so input set before a run takes effect
 * within it. Asserts then read bomb counts, positions and the manager's state. The last class
 * works on a bare scene instead, where it collects the failure a behaviour raises at start.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Player;
using Game.Props;
using Game.Tests.Fixtures;

namespace Game.Tests.Player;

/// <summary>Two heroes on one level: hero 1 on the keyboard of slot 1, hero 2 driven through its slot's own input.</summary>
public class TwoHeroTests
{
    static readonly string BombButton = ActionBindings.Button(PlayerAction.PlaceBomb);

    /// <summary>
    /// Eleven columns by three rows: hero 1 starts at column 1, hero 2 at column 9, both in row 1.
    /// TestLevel.At(8, 1) is therefore the cell just left of hero 2.
    /// </summary>
    const string Hall = """
        ###########
        #P.......Q#
        ###########
        """;

    /// <summary>
    /// Holds the button down for one frame and up for the next. Without the released frame, a
    /// second Press on the same slot would look like one long hold.
    /// </summary>
    static void Press(TestLevel level, int slot, string button)
    {
        level.Scene.Input.Player(slot).SetButton(button, true);
        level.Frames(1);
        level.Scene.Input.Player(slot).SetButton(button, false);
        level.Frames(1);
    }

    /// <summary>Walks hero 2 one cell along x (−1 left, +1 right).</summary>
    static void StepHero2(TestLevel level, float x)
    {
        var hero = level.Player2!;
        // The target is fixed before the axis is set, because the hero's position changes as soon
        // as frames run.
        var target = hero.Transform.Position + new Vector2(x * Templates.Cell, 0);
        level.Scene.Input.Player(2).SetAxis(Axis.Horizontal, x);
        // Compares positions exactly, so the step ends when the hero stands precisely on the
        // neighbouring cell. A blocked hero runs into the limit of 120 and the method still
        // returns, leaving the caller's asserts to notice.
        level.Host.RunUntil(() => hero.Transform.Position == target, 120);
        // An axis keeps its value until it is set again, so leaving it would walk the hero on into
        // the next cell.
        level.Scene.Input.Player(2).SetAxis(Axis.Horizontal, 0);
        level.Frames(1);
    }

    [Fact]
    public void The_heroes_take_their_slots_and_each_places_bombs_against_its_own_stock()
    {
        var level = new TestLevel(Hall);
        level.StartPlay();
        var (one, two) = (level.Player!, level.Player2!);
        Assert.Equal(new[] { 1, 2 }, level.Heroes.All.Select(h => h.Slot));
        Assert.Same(two, level.Heroes.BySlot(2));

        Press(level, 2, BombButton);
        Assert.Equal((0, 1), (one.playerBombManager!.ActiveBombCount, two.playerBombManager!.ActiveBombCount));
        // Moves hero 2 off its own bomb first, so the second press comes from a free cell and its
        // refusal points to the stock.
        StepHero2(level, -1);
        Press(level, 2, BombButton); // hero 2 has one bomb and it lies in the level
        Assert.Equal(1, two.playerBombManager.ActiveBombCount);

        Press(level, 1, BombButton); // hero 1's stock is its own
        Assert.Equal((1, 1), (one.playerBombManager.ActiveBombCount, two.playerBombManager.ActiveBombCount));
        // Entities without a BombController yield null here, and inactive ones are dropped. Both
        // sides are sorted by name because hero 2 placed its bomb first, so scene order need not
        // follow slot order.
        var bombs = level.Scene.Entities.Select(e => e.GetBehaviour<Game.Bombs.BombController>())
            .Where(b => b != null && b.IsActiveAndEnabled).ToList();
        Assert.Equal(new[] { one.Entity, two.Entity }.OrderBy(e => e.Name), bombs.Select(b => b!.Owner!).OrderBy(e => e.Name));
    }

    [Fact]
    public void A_script_drives_hero_2_through_p2_lines_and_hero_1_through_its_keys()
    {
        var level = new TestLevel(Hall);
        level.StartPlay();
        var (one, two) = (level.Player!, level.Player2!);
        var start = two.Transform.Position;
        var errors = new Engine.Content.ContentErrorList();
        // Script times are points on the scene's clock, which StartPlay may already have advanced.
        // T adds the current time, so T(0.1) means a tenth of a second from now, and the invariant
        // culture keeps the decimal point a dot.
        double at = level.Scene.Time.RealTimeSinceStartup;
        string T(double s) => (at + s).ToString(System.Globalization.CultureInfo.InvariantCulture);
        level.Host.Script = ActionBindings.ParseScript(
            $"{T(0.1)} p2 press bomb\n{T(0.2)} p2 left\n{T(0.9)} p2 none\n{T(1.0)} press bomb\n", "two.input", errors);
        Assert.False(errors.HasErrors, errors.ToString());

        // Stops between the lines at 0.1 and 0.2: hero 2 has placed its bomb and has not been told
        // to walk.
        level.Host.RunSeconds(0.15);
        Assert.Equal((0, 1), (one.playerBombManager!.ActiveBombCount, two.playerBombManager!.ActiveBombCount));
        // Reaches 1.15 seconds in total, past the last line at 1.0, whose missing p2 prefix sends
        // the press to hero 1.
        level.Host.RunSeconds(1.0);
        Assert.True(two.Transform.Position.X < start.X, "hero 2 walked left");
        Assert.Equal((1, 1), (one.playerBombManager.ActiveBombCount, two.playerBombManager.ActiveBombCount));
    }

    [Fact]
    public void A_pickup_goes_to_the_hero_who_touched_it()
    {
        Item item = null!;
        var level = new TestLevel(Hall, extra: s =>
        {
            var e = new Engine.Core.Entity("Pickup") { Layer = Layers.Item };
            e.AddBehaviour<BoxCollider>().Size = new Vector2(0.4f);
            e.GetBehaviour<BoxCollider>()!.IsTrigger = true;
            item = e.AddBehaviour<Item>();
            item.itemType = ItemType.AddBomb;
            // Rebinds item to what Instantiate returns, so the asserts look at the pickup placed
            // next to hero 2.
            item = s.Instantiate(e, TestLevel.At(8, 1)).GetBehaviour<Item>()!;
        });
        level.StartPlay();
        StepHero2(level, -1);
        Assert.True(item.Entity.IsDestroyed || !item.Entity.ActiveInHierarchy);
        // Both heroes start with one bomb allowed; the pickup raises hero 2 from 1 to 2 and leaves
        // hero 1 at 1.
        Assert.Equal((1, 2), (level.Player!.playerBombManager!.bombAllowed, level.Player2!.playerBombManager!.bombAllowed));
    }

    [Fact]
    public void A_chaser_goes_after_the_nearer_hero()
    {
        EnemyController enemy = null!;
        var level = new TestLevel(Hall, extra: s =>
        {
            // The search grid has the hall's own size, 11 by 3, so the enemy can find a path to
            // either hero.
            PathSearchFixture.AddGrid(s, 11, 3);
            // A radius of 20 takes in both ends of the hall, which leaves distance to decide whom
            // the enemy chases.
            enemy = s.Instantiate(EnemyTemplates.Enemy((a, _) => { a.detectPlayerAction = DetectEnemyAct.ChasePlayer; a.detectRadius = 20f; }),
                TestLevel.At(6, 1)).GetBehaviour<EnemyController>()!;
        });
        level.StartPlay();
        level.Seconds(0.3);
        Assert.True(enemy.isChasingPlayer);
        // Hero 2 is three cells away, hero 1 five: the enemy walks right, and catches hero 2.
        Assert.True(level.Host.RunUntil(() => !level.Player2!.IsAlive || !level.Player!.IsAlive, 600));
        // The wait above ends on either death, so these two asserts tell which hero was caught.
        Assert.False(level.Player2!.IsAlive);
        Assert.True(level.Player!.IsAlive);
    }

    [Fact]
    public void A_hero_down_leaves_the_other_playing_and_the_level_is_lost_only_when_both_are()
    {
        var level = new TestLevel(Hall);
        level.StartPlay();
        Damage.Deal(level.Player!, 99, Vector2.Zero, Vector2.Zero, null);
        level.Frames(2);
        Assert.Equal(GameState.Playing, level.Manager.State);
        // Asked from hero 1's own position, where hero 1 would be at distance zero; getting hero 2
        // shows that a dead hero is passed over.
        Assert.Same(level.Player2, level.Heroes.Nearest(level.Player!.Transform.Position));
        StepHero2(level, -1); // the other still walks
        Assert.Equal(TestLevel.At(8, 1), level.Player2!.Transform.Position);

        Damage.Deal(level.Player2!, 99, Vector2.Zero, Vector2.Zero, null);
        // No frame runs after the damage, so the state has to change inside the Deal call that
        // kills the last hero.
        Assert.Equal(GameState.WaitingForSave, level.Manager.State);
        level.Manager.Continue(); // the continue brings both back
        Assert.True(level.Player.IsAlive && level.Player2.IsAlive);
        Assert.Equal(GameState.Playing, level.Manager.State);
    }

    [Fact]
    public void The_level_is_won_when_a_hero_reaches_the_exit()
    {
        var level = new TestLevel(Hall, extra: s =>
        {
            var exit = new Engine.Core.Entity("Exit") { Layer = Layers.Door };
            exit.AddBehaviour<BoxCollider>().Size = new Vector2(0.5f);
            exit.GetBehaviour<BoxCollider>()!.IsTrigger = true;
            exit.AddBehaviour<DoorFinishLevel>().openByKey = false;
            s.Instantiate(exit, TestLevel.At(8, 1));
        });
        level.StartPlay();
        // The axis stays held instead of using StepHero2, because the wait is for the win and not
        // for a position. The exit lies one cell to the left of hero 2.
        level.Scene.Input.Player(2).SetAxis(Axis.Horizontal, -1);
        Assert.True(level.Host.RunUntil(() => level.Manager.State == GameState.Success, 120));
        Assert.True(level.Player!.IsAlive);
    }
}

public class RequiredDependencyTests
{
    [Fact]
    public void A_behaviour_whose_required_manager_is_missing_fails_as_it_starts_naming_both()
    {
        var log = new Engine.Services.MemoryLog();
        // A bare scene with a log and silent audio but no GameManager, which TestLevel would have
        // supplied.
        var scene = new Engine.Core.Scene(new Engine.Core.SceneServices { Log = log, Audio = new Engine.Audio.AudioSystem(new Engine.Audio.SilentAudioBackend()) });
        var failures = new List<(Engine.Core.Behaviour who, Exception ex)>();
        // The scene reports a failing callback through this event instead of letting the exception
        // escape the host, so the test gathers it here.
        scene.CallbackFailed += (b, ex) => failures.Add((b, ex));
        scene.Instantiate(EnemyTemplates.Enemy(), Vector2.Zero);
        new Engine.Hosting.HeadlessHost(scene, TestLevel.Dt).RunFrames(1);

        // Exactly one entry is allowed: the enemy's other behaviours must start without failing,
        // and the controller must not fail again.
        var (who, ex) = Assert.Single(failures);
        Assert.IsType<EnemyController>(who);
        Assert.Equal("EnemyController needs a GameManager in its scene, and there is none.", ex.Message);
        Assert.Contains(log.Entries, e => e.Level == Engine.Services.LogLevel.Error && e.Message.Contains("needs a GameManager"));
    }
}
