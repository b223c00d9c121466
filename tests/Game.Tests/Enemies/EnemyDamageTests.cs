/*
 * Checks what damage does to an enemy and what its death sets off: the list of living enemies, the
 * split into copies, the death explosion, the dropped item, the minions and the stage door. Each
 * test builds its own small level from a text grid whose bottom line is row 0, spawns its enemies
 * while the scene is set up, and starts play. It then deals damage and advances simulated time at
 * 60 frames a second, so the waits are chosen against the freeze, fuse and removal times they must
 * outlast or stay within.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Bombs;
using Game.Core;
using Game.Enemies;
using Game.Props;
using Game.Tests.Fixtures;

namespace Game.Tests.Enemies;

public class EnemyDamageTests
{
    const string Corridor = """
        #########
        #.......#
        #########
        """;

    /// <summary>
    /// The enemy is assigned inside the scene callback, so the result is valid because that
    /// callback has run by the time StartPlay returns. The caller's extra runs after the enemy
    /// exists. A long freeze pins the enemy to its cell for tests that depend on where it stands.
    /// </summary>
    static (TestLevel level, EnemyController enemy) Level(string grid, int c, int r, Action<EnemyAbility, EnemyController>? configure = null, float freeze = 0f, Action<Scene>? extra = null)
    {
        EnemyController enemy = null!;
        var level = new TestLevel(grid, extra: s =>
        {
            enemy = s.Instantiate(EnemyTemplates.Enemy(configure, freeze), TestLevel.At(c, r)).GetBehaviour<EnemyController>()!;
            extra?.Invoke(s);
        });
        level.StartPlay();
        return (level, enemy);
    }

    static void Hit(EnemyController e, int damage = 1) => Damage.Deal(e, damage, Vector2.Zero, Vector2.Zero, null);

    /// <summary>
    /// Counts the manager's list, not the scene's entities: a killed enemy leaves the list at once,
    /// while its entity stays in the scene for about a second more.
    /// </summary>
    static int Living(TestLevel level) => level.Manager.listEnemyAlive.Count;

    [Fact]
    public void Every_hit_stops_the_enemy_again_and_flashes_it_until_the_last_one_kills_it()
    {
        var (level, e) = Level(Corridor, 1, 1, (a, c) => { a.maxHealth = 3; c.freezeOnHitDelay = 0.3f; });
        level.Seconds(0.5); // past the freeze of its appearance, walking
        // The second hit lands 0.2 s into a 0.3 s freeze. Without a restart the enemy would walk
        // again at 0.3 s; with one it stands until 0.5 s. The checks at 0.45 s and 0.55 s after
        // this first hit lie on either side of that end.
        Hit(e);
        var stoppedAt = e.Transform.Position;
        Assert.Equal(2, e.currentHealth);
        Assert.True(e.anim!.GetBool("hurt"));
        level.Seconds(0.2);
        Hit(e); // during the freeze: it starts again
        level.Seconds(0.25);
        Assert.Equal(stoppedAt, e.Transform.Position);
        level.Seconds(0.1);
        Assert.NotEqual(stoppedAt, e.Transform.Position);

        Hit(e);
        Assert.True(e.IsDead);
        Assert.Equal(EnemyState.Dead, e.State);
        Assert.Equal(0, Living(level));
        // A hit on a body must change nothing: health stays at 0 and does not drop to -1.
        Hit(e);
        Assert.Equal(0, e.currentHealth);
        level.Seconds(1.05);
        Assert.True(e.Entity.IsDestroyed, "removed a second after dying");
    }

    [Fact]
    public void Hits_are_ignored_while_caged_and_while_the_game_is_not_played()
    {
        // Two health points let the one accepted hit at the end leave a living enemy at 1, which
        // shows that the earlier hits were refused by the lock and the pause and not by something
        // lasting.
        var (level, e) = Level(Corridor, 1, 1, (a, _) => a.maxHealth = 2);
        e.SetLock(true);
        Hit(e);
        Assert.Equal(2, e.currentHealth);
        e.SetLock(false);
        level.Manager.SetState(GameState.Pause);
        Hit(e);
        Assert.Equal(2, e.currentHealth);
        level.Manager.SetState(GameState.Playing);
        Hit(e);
        Assert.Equal(1, e.currentHealth);
    }

    [Fact]
    public void A_bomb_blast_reaches_enemies_and_the_registry_follows_their_deaths()
    {
        // The freeze holds the enemy two cells right of the bomb, exactly the edge of a blast of
        // length 2. The 2.7 s wait has to cover the bomb's fuse.
        var (level, e) = Level(Corridor, 5, 1, freeze: 10f);
        Assert.Equal(1, Living(level));
        level.PlaceBomb(3, 1, length: 2);
        level.Seconds(2.7);
        Assert.True(e.IsDead);
        Assert.Empty(level.Manager.listEnemyAlive);
    }

    [Fact]
    public void Touching_an_enemy_hurts_the_player_unless_the_enemy_is_harmless_or_dead()
    {
        var (level, e) = Level(Corridor, 1, 1, (_, c) => c.dealDamage = 1);
        var player = level.Scene.Instantiate(Templates.Player(level.NormalBomb, level.TimerBomb, level.SquareBomb), TestLevel.At(3, 1)).GetBehaviour<Game.Player.PlayerController>()!;
        level.Frames(2);
        int before = player.currentHealth;
        // The enemy starts two cells to the left and walks a cell in half a second, so it reaches
        // the player within this second. The loss must be exactly one point, so lasting contact
        // may not hurt again in that time.
        level.Seconds(1);
        Assert.Equal(before - 1, player.currentHealth);

        var (calm, harmless) = Level(Corridor, 1, 1, (_, c) => c.canDamagePlayer = false);
        var p2 = calm.Scene.Instantiate(Templates.Player(calm.NormalBomb, calm.TimerBomb, calm.SquareBomb), TestLevel.At(3, 1)).GetBehaviour<Game.Player.PlayerController>()!;
        calm.Frames(2);
        before = p2.currentHealth;
        calm.Seconds(1);
        Assert.Equal(before, p2.currentHealth);
    }

    [Fact]
    public void A_splitting_enemy_leaves_two_copies_on_its_cell_that_do_not_split_again()
    {
        Entity small = EnemyTemplates.Enemy((a, _) => { a.allowSpawnOtherEnemy = true; a.spawnNumber = 2; }, freeze: 5f, name: "Small");
        var (level, e) = Level(Corridor, 3, 1, (a, _) => { a.allowSpawnOtherEnemy = true; a.spawnEnemyList = new[] { small }; a.spawnNumber = 2; }, freeze: 5f);
        // The small enemy lists itself, so the copies carry all they need to split again and the
        // test fails if they do. The list is filled in here because the template cannot name
        // itself while it is being built; it still counts, since the copies are made when the
        // parent dies.
        small.GetBehaviour<EnemyAbility>()!.spawnEnemyList = new[] { small };
        Hit(e);
        level.Frames(2);
        var copies = new List<EnemyController>();
        level.Scene.FindBehaviours(copies);
        // The dead parent is still in the scene at this point and would be counted as a third
        // enemy.
        copies.Remove(e);
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.Equal(TestLevel.At(3, 1), c.Transform.Position));
        Assert.Equal(2, Living(level));

        foreach (var c in copies) Hit(c);
        level.Frames(2);
        var after = new List<EnemyController>();
        level.Scene.FindBehaviours(after);
        Assert.All(after, c => Assert.True(c.IsDead));
        Assert.Equal(0, Living(level));
    }

    [Fact]
    public void A_bursting_enemy_sets_off_its_death_explosion_where_it_fell()
    {
        var kit = new EnemyKit();
        var burst = EnemyTemplates.Explosion(Game.Bombs.ExplosionObj.ExplosionType.FourDirection, kit.Piece, rate: 0.05f);
        var (level, e) = Level("""
            #######
            #.....#
            #.#.#.#
            #.....#
            #######
            """, 3, 1, (a, _) => a.squareExplosionObj = burst, freeze: 5f, extra: s => kit.Preload(s));
        // Two cells to the right of the burst: the first ring of flames at (4, 1) misses the
        // target, and the flame has to hop on, at 0.05 s a cell, to hit it.
        var target = level.Scene.Instantiate(Templates.Target(), TestLevel.At(5, 1)).GetBehaviour<HitRecorder>()!;
        Hit(e);
        level.Frames(1);
        Assert.Equal(new HashSet<(int, int)> { (3, 2), (2, 1), (4, 1) }, EnemyKit.ActiveCells(level.Scene, kit.Piece)); // down is a wall
        level.Seconds(0.3);
        Assert.NotEmpty(target.Hits);
        var left = new List<Game.Bombs.ExplosionObj>();
        // Inactive objects are searched too, so an explosion that was merely switched off would
        // still fail the test.
        level.Scene.FindBehaviours(left, includeInactive: true);
        Assert.Empty(left);
    }

    [Fact]
    public void A_splitting_enemy_with_nothing_to_split_into_reports_the_content_fault()
    {
        var (level, e) = Level(Corridor, 3, 1, (a, _) => a.allowSpawnOtherEnemy = true);
        Hit(e);
        Assert.Contains(level.Log.Entries, l => l.Level == Engine.Services.LogLevel.Error && l.Message.Contains("spawnEnemyList is empty"));
        // No frame has run since the hit, so the single enemy found is the dying one itself and
        // nothing was spawned beside it.
        var all = new List<EnemyController>();
        level.Scene.FindBehaviours(all);
        Assert.Single(all);
    }

    [Fact]
    public void A_dying_enemy_drops_its_item_and_kills_its_minions()
    {
        var drop = Templates.Key();
        EnemyController minion = null!;
        var (level, boss) = Level(Corridor, 3, 1, (_, c) => c.dropItemWhenDie = drop, freeze: 5f,
            extra: s => minion = s.Instantiate(EnemyTemplates.Enemy(freeze: 5f), TestLevel.At(6, 1)).GetBehaviour<EnemyController>()!);
        boss.AddMinion(minion.Entity);
        Assert.Equal(1, boss.ActiveMinionCount());
        Hit(boss);
        // Checked before any frame runs: the minion dies within the same call that kills its boss.
        // The dropped key is looked up a frame later.
        Assert.True(minion.IsDead);
        level.Frames(1);
        Assert.NotNull(level.Scene.FindWithTag("Key"));
        level.Seconds(1.1);
        Assert.True(boss.Entity.IsDestroyed);
    }

    [Fact]
    public void A_dead_enemy_stops_what_it_was_doing()
    {
        // Mid-pause: the next step never comes, so the body stays where it fell.
        var (level, e) = Level(Corridor, 1, 1, (_, c) => c.delayPerStepMove = 0.5f);
        level.Frames(5);
        Hit(e);
        // 0.9 s runs past the end of the 0.5 s step pause, when a living enemy would have set off,
        // yet stops short of the removal one second after death.
        level.Seconds(0.9);
        Assert.Equal(TestLevel.At(1, 1), e.Transform.Position);
    }

    [Fact]
    public void The_stage_door_opens_once_the_enemies_of_its_stage_are_gone()
    {
        DoorNextStage door = null!;
        EnemyController a = null!, b = null!;
        var level = new TestLevel(Corridor, extra: s =>
        {
            a = s.Instantiate(EnemyTemplates.Enemy(freeze: 9f), TestLevel.At(2, 1)).GetBehaviour<EnemyController>()!;
            b = s.Instantiate(EnemyTemplates.Enemy(freeze: 9f), TestLevel.At(5, 1)).GetBehaviour<EnemyController>()!;
            s.CreateEntity("Stages").AddBehaviour<StageController>();
            var d = new Entity("StageDoor");
            var dd = d.AddBehaviour<DoorNextStage>();
            // The door has to watch the two enemies placed in the scene, so they are created
            // before it. The door itself is taken from the instance below, not from this template.
            dd.enemyNeedKillToOpenDoor = new[] { a.Entity, b.Entity };
            door = s.Instantiate(d, TestLevel.At(7, 1)).GetBehaviour<DoorNextStage>()!;
        });
        level.StartPlay();
        Hit(a);
        // Longer than the second a body remains, so the door has seen the first enemy both die and
        // vanish and must still wait for the other.
        level.Seconds(1.5);
        Assert.False(door.isOpening);
        Hit(b);
        level.Seconds(1.5);
        Assert.True(door.isOpening);
    }
}
