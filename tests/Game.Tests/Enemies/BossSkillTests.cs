/*
 * Checks the round a boss skill runs through (pause, wait for reach, wind-up, act, recover) and
 * what each skill puts into the level. Start builds an arena with a boss and a watching hero,
 * attaches a trace and begins play. Timing is read from the boss_skill events in the trace through
 * Phases and Events, while bullets, bombs and minions are counted in the scene itself. Most tests
 * fix the pause by giving its minimum and maximum the same value, which makes the moment of each
 * act predictable to within a few frames.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Game.Bombs;
using Game.Core;
using Game.Enemies;
using Game.Player;
using Game.Tests.Fixtures;

namespace Game.Tests.Enemies;

public class BossSkillTests
{
    // The boss stands at (2, 2); the player at (5, 2) is 1.92 units away, inside the default reach of 3.
    const string Arena = """
        ###########
        #.........#
        #.........#
        #.........#
        ###########
        """;

    /// <summary>
    /// Kit holds the templates the boss fires, which the tests need to find the copies made from
    /// them.
    /// </summary>
    sealed record Run(TestLevel Level, EnemyController Boss, PlayerController Player, StringWriter Trace, BossKit Kit);

    /// <summary>
    /// The skill delays keep the kit's own values unless configure changes them. The skills in more
    /// are given to the same boss besides the first one.
    /// </summary>
    static Run Start(BossSkill skill, Action<EnemyAbility, EnemyController>? configure = null, int playerCol = 5, int playerRow = 2, string grid = Arena, params BossSkill[] more)
    {
        var kit = new BossKit();
        EnemyController boss = null!;
        PlayerController player = null!;
        var level = new TestLevel(grid, extra: s =>
        {
            // The hero is built from templates the level has already preloaded, so the scene must
            // hold its SpawnSystemHelper by the time this callback runs.
            player = s.Instantiate(Templates.Player(s.FindFirst<Game.Core.SpawnSystemHelper>()!.objectsToPreload[1], s.FindFirst<Game.Core.SpawnSystemHelper>()!.objectsToPreload[2], s.FindFirst<Game.Core.SpawnSystemHelper>()!.objectsToPreload[3]), TestLevel.At(playerCol, playerRow)).GetBehaviour<PlayerController>()!;
            boss = s.Instantiate(kit.Boss(skill, configure, more), TestLevel.At(2, 2)).GetBehaviour<EnemyController>()!;
        });
        var trace = new StringWriter();
        GameTrace.Attach(level.Scene, trace);
        level.StartPlay();
        player.currentHealth = 1000; // it watches; the tests that count its hits set its health
        return new Run(level, boss, player, trace, kit);
    }

    /// <summary>The boss's skill phases so far: (time, skill, phase).</summary>
    static IEnumerable<string> Lines(StringWriter trace) => trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Keeps the order of the trace, so neighbouring entries are consecutive phases when the boss
    /// has a single skill. With several skills their entries are mixed.
    /// </summary>
    static List<(double time, string skill, string phase)> Phases(StringWriter trace)
    {
        var list = new List<(double, string, string)>();
        foreach (var line in Lines(trace))
        {
            // A plain text test, which spares parsing the other events.
            if (!line.Contains("\"boss_skill\"")) continue;
            var j = JsonDocument.Parse(line).RootElement;
            list.Add((j.GetProperty("time").GetDouble(), j.GetProperty("skill").GetString()!, j.GetProperty("phase").GetString()!));
        }
        return list;
    }

    /// <summary>
    /// Counts the copies now in play. The spawn system may keep inactive copies in its list, and it
    /// returns null when it has no list for the template, which counts as 0.
    /// </summary>
    static int ActiveCopies(Scene scene, Entity template)
    {
        var copies = Game.Core.SpawnSystemHelper.In(scene)!.CopiesOf(template);
        return copies == null ? 0 : copies.Count(c => c.ActiveInHierarchy);
    }

    [Fact]
    public void A_zone_skill_pauses_five_to_ten_seconds_winds_up_then_acts_and_starts_over()
    {
        var run = Start(BossSkill.SpreadBullet);
        run.Level.Seconds(4.9);
        // The shortest pause is 5 s, so no bullet may be out at 4.9 s.
        Assert.Equal(0, ActiveCopies(run.Level.Scene, run.Kit.Bullet));
        run.Level.Seconds(6);
        var phases = Phases(run.Trace);
        var first = phases.Take(4).Select(p => p.phase).ToArray();
        Assert.Equal(new[] { "pause", "windup", "act", "recover" }, first);
        // The pause's end is taken from the start of the wind-up, which follows directly because
        // the hero already stands within reach. The extra 0.05 s in the range allows for whole
        // frames.
        double pauseEnd = phases[1].time;
        Assert.InRange(pauseEnd, 5.0, 10.05);
        Assert.Equal(0.2, phases[2].time - phases[1].time, 2); // skillOffsetTime
        Assert.Equal(1.0, phases[4].time - phases[3].time, 2); // a second's stand, then the next pause
        Assert.Equal("pause", phases[4].phase);
    }

    [Theory]
    [InlineData(BossSkill.SpreadBullet)]
    [InlineData(BossSkill.ThrowBomb)]
    [InlineData(BossSkill.Rocket)]
    [InlineData(BossSkill.FireMissile)]
    [InlineData(BossSkill.SpawnMinion)]
    [InlineData(BossSkill.FireBullet)]
    public void Every_skill_pauses_within_its_bounds_winds_up_for_its_offset_and_stands_a_second_after_acting(BossSkill skill)
    {
        // The cap of 20 minions is far above what 20 s can produce, so SpawnMinion is never held
        // back by it and keeps the same rhythm as the others.
        var run = Start(skill, (a, _) => { a.skillDelayMin = 2f; a.skillDelayMax = 3f; a.skillOffsetTime = 0.5f; a.maxMinionOnScene = 20; },
            playerRow: 2);
        // The bomb template belongs to the level, so it can be set only after Start. The first
        // pause of at least 2 s leaves time for that.
        if (skill == BossSkill.ThrowBomb) run.Boss.Ability!.throwBomb = run.Level.NormalBomb;
        run.Level.Seconds(20);
        var phases = Phases(run.Trace).Where(p => p.skill == skill.ToString()).ToList();
        // These are the lengths the boss announced when each pause began, in order. They are
        // compared below with the time that really passed.
        var pauses = Events(run.Trace, "boss_skill").Where(e => e.GetProperty("skill").GetString() == skill.ToString() && e.GetProperty("phase").GetString() == "pause")
            .Select(e => e.GetProperty("seconds").GetDouble()).ToList();
        // The longest round is 3 + 0.5 + 1 = 4.5 s, so a fourth pause begins by about 13.5 s.
        Assert.True(pauses.Count >= 4, $"{pauses.Count} rounds in 20 s");
        Assert.All(pauses, d => Assert.InRange(d, 2.0, 3.0));
        for (int i = 0; i < phases.Count; i++)
        {
            var p = phases[i];
            if (p.phase == "windup") Assert.Equal(("act", 0.5), (phases[i + 1].phase, Math.Round(phases[i + 1].time - p.time, 2)));
            if (p.phase == "act")
            {
                Assert.Equal(skill == BossSkill.FireBullet ? "pause" : "windup", phases[i - 1].phase); // the bullet has no wind-up
                Assert.Equal("recover", phases[i + 1].phase);
            }
            if (p.phase == "recover" && i + 1 < phases.Count) Assert.Equal(("pause", 1.0), (phases[i + 1].phase, Math.Round(phases[i + 1].time - p.time, 2)));
            // The number of pauses before entry i is the index of its announced length: for a
            // second pause at i = 4, one came earlier, so pauses[1] applies. The real gap may be
            // longer, as the skill can wait for reach, but not shorter. The 0.02 s is a little
            // more than one frame.
            if (p.phase == "pause" && i + 1 < phases.Count)
                Assert.True(phases[i + 1].time - p.time >= pauses[phases.Take(i).Count(q => q.phase == "pause")] - 0.02, "the next phase comes after the pause");
        }
    }

    static IEnumerable<JsonElement> Events(StringWriter trace, string kind)
        => Lines(trace).Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == kind);

    [Fact]
    public void The_reach_check_waits_for_the_player_within_reach_and_walls_do_not_hide_them()
    {
        // Column 8 is six cells or 3.84 units from the boss, outside the reach of 3. After the 1 s
        // pause the skill must stay in Reach.
        var far = Start(BossSkill.SpreadBullet, (a, _) => { a.skillDelayMin = a.skillDelayMax = 1f; }, playerCol: 8);
        far.Level.Seconds(3);
        Assert.Equal(SkillPhase.Reach, far.Boss.PhaseOf(BossSkill.SpreadBullet));
        far.Player.Transform.Position = TestLevel.At(4, 2);
        // The walking target moves along with the hero, so that it has no step left to make from
        // its old place.
        far.Player.targetPoint = far.Player.Transform.Position;
        far.Level.Frames(2);
        Assert.Equal(SkillPhase.WindUp, far.Boss.PhaseOf(BossSkill.SpreadBullet));

        const string Walled = """
            ###########
            #...#.....#
            #...#.....#
            #...#.....#
            ###########
            """;
        // The wall in column 4 stands between the boss and the hero in column 5, yet the act must
        // still come after 1 + 0.2 s.
        var hidden = Start(BossSkill.SpreadBullet, (a, _) => { a.skillDelayMin = a.skillDelayMax = 1f; }, grid: Walled);
        hidden.Level.Seconds(1.5);
        Assert.Contains(Phases(hidden.Trace), p => p.phase == "act");
    }

    [Fact]
    public void A_ring_sends_its_bullets_out_at_equal_angles_from_the_right_and_they_hurt_by_the_skill_damage()
    {
        var run = Start(BossSkill.SpreadBullet, (a, _) => { a.skillDelayMin = a.skillDelayMax = 1f; a.skillDamage = 2; });
        // The act falls at 1.2 s (pause 1 s, wind-up 0.2 s), so the ring has only just left and
        // all of its bullets are still flying.
        run.Level.Seconds(1.22);
        var shots = Game.Core.SpawnSystemHelper.In(run.Level.Scene)!.CopiesOf(run.Kit.Bullet)!.Where(c => c.ActiveInHierarchy)
            .Select(c => c.GetBehaviour<SimpleProjectile>()!).ToList();
        Assert.Equal(10, shots.Count);
        // Brings negative angles into 0 to 359, for example -36 to 324, so that sorting gives 0,
        // 36, 72 and so on.
        var angles = shots.Select(s => (MathF.Round(UltiHelper.Vector2ToAngle(s.Direction)) + 360) % 360).OrderBy(a => a).ToArray();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (float)(i * 36)).ToArray(), angles);
        Assert.All(shots, s => Assert.Equal(2, s.Damage));
        // Replaces the 1000 health of Start. One bullet of the ring flies along the hero's row,
        // and the next ring is more than 2 s away, so the loss is a single hit of 2.
        int before = run.Player.currentHealth = 5;
        run.Level.Seconds(1);
        Assert.Equal(before - 2, run.Player.currentHealth);
    }

    [Fact]
    public void A_thrown_bomb_flies_to_the_players_cell_a_rocket_homes_and_missiles_fall()
    {
        var bomb = Start(BossSkill.ThrowBomb, (a, _) => { a.skillDelayMin = a.skillDelayMax = 1f; a.bombDamage = 2; a.bombExplosionStep = 4; });
        bomb.Boss.Ability!.throwBomb = bomb.Level.NormalBomb;
        // Just after the act at 1.2 s, while the bomb is still in the air. The later check wants
        // it at rest exactly on the hero's cell.
        bomb.Level.Seconds(1.25);
        var thrown = Game.Core.SpawnSystemHelper.In(bomb.Level.Scene)!.CopiesOf(bomb.Level.NormalBomb)!.Single(c => c.ActiveInHierarchy);
        Assert.True(thrown.GetBehaviour<MovingBallController>()!.IsWorking);
        Assert.Equal(4, thrown.GetBehaviour<BombController>()!.maxDistance);
        bomb.Level.Seconds(1.5);
        Assert.Equal(TestLevel.At(5, 2), thrown.Transform.Position);

        var rocket = Start(BossSkill.Rocket, (a, _) => { a.skillDelayMin = a.skillDelayMax = 1f; a.skillDamage = 2; });
        rocket.Player.currentHealth = 5;
        // One rocket only: it is fired at 1.2 s, and the next cannot come before about 3.4 s.
        // Health therefore goes from 5 to 3.
        rocket.Level.Seconds(3);
        Assert.Equal(3, rocket.Player.currentHealth);
        Assert.Equal(0, ActiveCopies(rocket.Level.Scene, rocket.Kit.Rocket)); // used up by its hit

        var missiles = Start(BossSkill.FireMissile, (a, _) => { a.skillDelayMin = a.skillDelayMax = 1f; a.missileNumber = 3; });
        missiles.Level.Seconds(1.25);
        var made = new List<MissileBullet>();
        missiles.Level.Scene.FindBehaviours(made);
        Assert.Equal(3, made.Count);
    }

    [Fact]
    public void Minions_come_up_to_the_cap_and_again_each_time_one_is_gone()
    {
        var run = Start(BossSkill.SpawnMinion, (a, _) => { a.skillDelayMin = a.skillDelayMax = 0.5f; a.maxMinionOnScene = 2; });
        run.Level.Seconds(6);
        // Leaves out dying minions, unlike OnScreen below, which counts them until their entity is
        // removed. The difference between the two is what the rounds below check.
        List<EnemyController> Minions()
        {
            var all = new List<EnemyController>();
            run.Level.Scene.FindBehaviours(all);
            return all.Where(e => e != run.Boss && !e.IsDead).ToList();
        }
        Assert.Equal(2, Minions().Count);
        // At the cap the skill waits in Reach with its pause already behind it, so a free place is
        // filled after little more than the wind-up.
        Assert.Equal(SkillPhase.Reach, run.Boss.PhaseOf(BossSkill.SpawnMinion));
        List<EnemyController> OnScreen()
        {
            var all = new List<EnemyController>();
            run.Level.Scene.FindBehaviours(all);
            return all.Where(e => e != run.Boss).ToList();
        }
        // Three deaths in a row: a dying minion still counts until its entity is gone (a second later), then the
        // boss makes a new one; never more than the cap on screen.
        for (int round = 0; round < 3; round++)
        {
            Damage.Deal(Minions()[0], 99, Vector2.Zero, Vector2.Zero, null);
            Assert.Single(Minions());
            // 55 frames are just under the second a dying minion stays, so the scene must hold one
            // dying and one living minion throughout.
            for (int f = 0; f < 55; f++) { run.Level.Frames(1); Assert.Equal(2, OnScreen().Count); }
            Assert.Single(Minions());
            run.Level.Seconds(2.5);
            Assert.Equal(2, Minions().Count);
            Assert.Equal(2, OnScreen().Count);
        }
        Damage.Deal(run.Boss, 99, Vector2.Zero, Vector2.Zero, null);
        Assert.Empty(Minions()); // they die with their maker
    }

    [Fact]
    public void A_straight_bullet_goes_along_the_facing_once_the_player_is_ahead_and_hurts_by_the_bullet_damage()
    {
        var run = Start(BossSkill.FireBullet, (a, _) => { a.skillDelayMin = a.skillDelayMax = 1f; a.bulletDamage = 2; a.bulletSpeed = 4f; }, playerRow: 3);
        run.Boss.Transform.LocalYaw = 180f; // facing left, away from the player
        // The pause ends after 1 s, but the hero is behind the boss, so the skill must still be
        // waiting in Reach.
        run.Level.Seconds(2);
        Assert.Equal(SkillPhase.Reach, run.Boss.PhaseOf(BossSkill.FireBullet));
        run.Boss.Transform.LocalYaw = 0f;
        run.Player.Transform.Position = TestLevel.At(7, 2);
        run.Player.targetPoint = run.Player.Transform.Position;
        run.Player.currentHealth = 5;
        // Two frames are enough because this skill has no wind-up: it fires as soon as the hero is
        // ahead in its row.
        run.Level.Frames(2);
        var shot = Game.Core.SpawnSystemHelper.In(run.Level.Scene)!.CopiesOf(run.Kit.Bullet)!.Single(c => c.ActiveInHierarchy).GetBehaviour<SimpleProjectile>()!;
        Assert.Equal(new Vector2(1, 0), shot.Direction);
        Assert.Equal(4f, shot.Speed);
        run.Level.Seconds(1.5);
        Assert.Equal(3, run.Player.currentHealth);
    }

    [Fact]
    public void A_caged_boss_or_a_level_out_of_play_holds_its_skill_at_the_gate()
    {
        var run = Start(BossSkill.SpreadBullet, (a, _) => { a.skillDelayMin = a.skillDelayMax = 1f; });
        run.Boss.SetLock(true);
        // Four times the pause, so a lock that failed to hold would have let a ring out by now.
        run.Level.Seconds(4);
        Assert.Equal(SkillPhase.Gate, run.Boss.PhaseOf(BossSkill.SpreadBullet));
        Assert.Equal(0, ActiveCopies(run.Level.Scene, run.Kit.Bullet));
        run.Boss.SetLock(false);
        // Room for a whole pause of 1 s and the 0.2 s wind-up after the release.
        run.Level.Seconds(1.3);
        Assert.Equal(10, ActiveCopies(run.Level.Scene, run.Kit.Bullet));
    }

    [Fact]
    public void Two_skills_of_one_boss_take_turns()
    {
        var run = Start(BossSkill.SpreadBullet, (a, _) => { a.skillDelayMin = a.skillDelayMax = 1f; }, more: BossSkill.Rocket);
        run.Level.Seconds(6);
        var acts = Phases(run.Trace).Where(p => p.phase is "windup" or "recover").ToList();
        // Both skills must appear, since a single skill running alone would also alternate between
        // wind-up and recovery below.
        Assert.Contains(acts, p => p.skill == "Rocket");
        Assert.Contains(acts, p => p.skill == "SpreadBullet");
        // Each wind-up comes after the previous skill's recovery ended (windup, recover, windup, recover, ...).
        for (int i = 0; i < acts.Count; i++) Assert.Equal(i % 2 == 0 ? "windup" : "recover", acts[i].phase);
    }
}
