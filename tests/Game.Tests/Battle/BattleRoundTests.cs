/*
 * Drives a BattleRound by hand: a test reports hits, moves, touches and pick-ups, then calls Tick
 * to let time pass. Recorder plays the scene's part, taking the round's events and answering which
 * cells are free, and the tests compare what it wrote down. Whether the round is over is settled
 * in Tick, so hits reported between two ticks count as the same frame. The last two tests run a
 * BattleMatch, which starts rounds and keeps the score, and deal power-ups under bricks. Slots
 * count from 1, and 0 stands for nobody.
 */
using Engine.Core;
using Game.Battle;

namespace Game.Tests.Battle;

/// <summary>The round and match rules, driven by events as the scene will send them, one Tick per frame.</summary>
public class BattleRoundTests
{
    const float Dt = 1f / 60f;

    // An open 4-player yard with pillars; starts in the corners.
    static readonly string[] Yard =
    {
        "#######",
        "#1...3#",
        "#.#.#.#",
        "#.....#",
        "#.#.#.#",
        "#4...2#",
        "#######",
    };

    /// <summary>Records what the round tells the scene, in order.</summary>
    sealed class Recorder : IBattleEvents, IArenaCells
    {
        public readonly List<string> Lines = new();
        public readonly List<(int C, int R)> Shadows = new(), Falls = new();
        public readonly List<(PowerUpKind Kind, int C, int R)> Drops = new();
        public readonly HashSet<(int, int)> Taken = new();
        /// <summary>
        /// Knows only the cells a test has marked as taken; keeping off walls, bricks and heroes is
        /// the round's own work.
        /// </summary>
        public bool IsFree(int column, int row) => !Taken.Contains((column, row));
        public void FallWarning(int column, int row) => Shadows.Add((column, row));
        public void BlockFalls(int column, int row) => Falls.Add((column, row));
        public void KnockedOut(int slot, int bySlot, KnockOutCause cause) => Lines.Add($"out {slot} by {bySlot} {cause}");
        public void Scattered(int slot, PowerUpKind kind, int column, int row) => Drops.Add((kind, column, row));
        public void Cursed(int slot, CurseKind curse, int fromSlot) => Lines.Add($"cursed {slot} from {fromSlot}");
        public void CurseEnded(int slot) => Lines.Add($"cured {slot}");
        public void RoundOver(RoundResult result) => Lines.Add($"over {result.Outcome} {result.Winner}");
    }

    static (BattleRound Round, Recorder Events, ArenaMap Map) Round(int players = 4, int roundSeconds = 120, int hearts = 1, string[]? rows = null, int seed = 1)
    {
        var map = ArenaMap.Parse(rows ?? Yard, out var starts);
        var arena = new BattleArena { starts = starts, slotCounts = new[] { players } };
        var events = new Recorder();
        var slots = Enumerable.Range(1, players).ToArray();
        // The one Recorder is passed twice, as listener and as the answer to which cells are free.
        // All four drawn starts go in even for two players; slots decides who plays.
        var round = new BattleRound(new BattleRules { RoundSeconds = roundSeconds, Hearts = hearts }, map, arena, slots, new GameRandom(seed), events, events);
        return (round, events, map);
    }

    static void RunSeconds(BattleRound round, double seconds)
    {
        // Rounds to whole ticks: 59.9 seconds are 3594 ticks. Callers stop about 0.05 seconds or
        // more to either side of a limit, so that the error of summed float steps does not decide
        // the outcome.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) round.Tick(Dt);
    }

    [Fact]
    public void The_last_hero_standing_wins_the_round()
    {
        var (round, events, _) = Round();
        round.Hit(2, 1);
        round.Tick(Dt);
        round.Hit(3, 3); // its own bomb
        round.Tick(Dt);
        Assert.False(round.IsOver);
        round.Hit(4, 1);
        round.Tick(Dt);

        Assert.Equal(new RoundResult(RoundOutcome.Won, 1), round.Result);
        Assert.Equal(new[] { "out 2 by 1 Blast", "out 3 by 3 Blast", "out 4 by 1 Blast", "over Won 1" }, events.Lines);
        // Nothing after the end changes it.
        round.Hit(1, 2);
        round.Tick(Dt);
        Assert.True(round.Hero(1)!.InPlay);
        Assert.Single(events.Lines, l => l.StartsWith("over"));
    }

    [Fact]
    public void The_last_heroes_knocked_out_in_the_same_frame_draw()
    {
        var (round, events, _) = Round(players: 3);
        round.Hit(3, 1);
        round.Tick(Dt);
        // Both hits land before the same Tick, so neither hero outlives the other. Slot 3 went out
        // a frame earlier and has no part in the draw.
        round.Hit(1, 2);
        round.Hit(2, 1);
        round.Tick(Dt);

        Assert.Equal(new RoundResult(RoundOutcome.DrawKnockedOutTogether, 0), round.Result);
        Assert.True(round.Result.IsDraw);
    }

    [Fact]
    public void Time_running_out_with_several_standing_is_a_draw()
    {
        var (round, events, _) = Round(players: 4, roundSeconds: 60);
        round.KnockOut(4, 0, KnockOutCause.Other);
        // Keep the three others out of the falling blocks' way: sudden death ends on the middle cell, pretend they
        // stand off the grid's open cells by never reporting a move onto a falling block... so stand them on pillars.
        round.HeroMoved(1, 2, 2);
        round.HeroMoved(2, 4, 2);
        round.HeroMoved(3, 2, 4);
        // All three cells are pillars, where no block falls, so the heroes live to the end. After
        // 3594 ticks the round is still running, and 12 more carry it past 60 seconds.
        RunSeconds(round, 59.9);
        Assert.False(round.IsOver);
        RunSeconds(round, 0.2);

        Assert.Equal(new RoundResult(RoundOutcome.DrawTimeUp, 0), round.Result);
        Assert.Equal(3, round.HeroesInPlay);
    }

    [Fact]
    public void Sudden_death_falls_in_a_spiral_from_the_edge_inward_with_a_shadow_first_and_ends_before_the_clock()
    {
        var (round, events, map) = Round(players: 2, roundSeconds: 60);
        var sd = round.SuddenDeath;
        // Every open cell of the yard, none of its walls or pillars.
        int open = 0;
        // The yard has 5 x 5 = 25 inner cells less 4 pillars, so 21 blocks fall; the start cells
        // count as floor.
        for (int r = 0; r < map.Rows; r++) for (int c = 0; c < map.Columns; c++) if (map[c, r] == ArenaCell.Floor) open++;
        Assert.Equal(open, sd.Count);
        // The outer ring clockwise from the top-left corner, then inward.
        Assert.Equal(new[] { (1, 5), (2, 5), (3, 5), (4, 5), (5, 5), (5, 4), (5, 3), (5, 2), (5, 1), (4, 1), (3, 1), (2, 1), (1, 1), (1, 2), (1, 3), (1, 4), (3, 4), (4, 3), (3, 2), (2, 3), (3, 3) },
            Enumerable.Range(0, sd.Count).Select(sd.Cell).ToArray());

        // Keep both heroes off the first block's cell so the round runs into sudden death.
        round.HeroMoved(1, 3, 3);
        round.HeroMoved(2, 3, 3);
        // In a 60 second round the first shadow comes at about 30 seconds and its block lands
        // about a second later, so the checks are made at 29.95, 30.05 and 31.05.
        RunSeconds(round, 30 - 0.05);
        Assert.Empty(events.Shadows);
        Assert.False(round.InSuddenDeath);
        RunSeconds(round, 0.1);
        Assert.True(round.InSuddenDeath);
        Assert.Equal(new[] { (1, 5) }, events.Shadows);
        Assert.Empty(events.Falls);
        RunSeconds(round, 1.0);
        Assert.Equal((1, 5), events.Falls[0]);
        Assert.True(round.HasFallen(1, 5));

        // The centre falls last, before the clock runs out, and crushes both heroes standing there: a draw.
        RunSeconds(round, sd.FallTime(sd.Count - 1) - round.Elapsed - 0.05);
        // FallTime is on the same clock as Elapsed, so the run has stopped just short of the last
        // block, and the next 0.1 seconds bring it down.
        Assert.Equal(sd.Count - 1, events.Falls.Count);
        Assert.False(round.IsOver);
        RunSeconds(round, 0.1);
        Assert.Equal(Enumerable.Range(0, sd.Count).Select(sd.Cell), events.Falls);
        // Each block had its shadow, once and in the same order.
        Assert.Equal(events.Falls, events.Shadows);
        Assert.Contains("out 1 by 0 Crushed", events.Lines);
        Assert.Contains("out 2 by 0 Crushed", events.Lines);
        Assert.Equal(RoundOutcome.DrawKnockedOutTogether, round.Result.Outcome);
        Assert.True(round.Elapsed < 60);
    }

    [Fact]
    public void A_block_crushes_only_the_hero_under_it_and_the_other_wins()
    {
        var (round, events, _) = Round(players: 2, roundSeconds: 60);
        round.HeroMoved(2, 3, 3); // the centre, last to fall; hero 1 stays in its corner, the first
        // Runs just past the first landing at about 31 seconds. Hero 1 was never reported as
        // moving, so the round has it on its start (1, 5), the first cell of the spiral.
        RunSeconds(round, 31.1);
        Assert.Equal(new[] { "out 1 by 0 Crushed", "over Won 2" }, events.Lines);
    }

    [Fact]
    public void A_curse_passes_on_by_touch_with_the_time_it_has_left_and_ends_after_ten_seconds()
    {
        var (round, events, _) = Round(players: 3);
        round.PickUp(1, PowerUpKind.Curse);
        // Which curse comes up depends on the seed, so the test only follows whichever was drawn.
        var curse = round.Hero(1)!.Curse;
        Assert.NotNull(curse);
        RunSeconds(round, 4);

        // The cursed hero is named second here, yet the curse goes from it to hero 2.
        round.Touch(2, 1);
        Assert.Null(round.Hero(1)!.Curse);
        Assert.Equal(curse, round.Hero(2)!.Curse);
        // An uncursed pair passes nothing.
        round.Touch(1, 3);
        Assert.Null(round.Hero(3)!.Curse);

        // That makes 4 + 5.9 = 9.9 seconds since the pick-up, so the curse is still on, and 0.2
        // more end it. A clock restarted by the touch would run to 14 seconds.
        RunSeconds(round, 5.9);
        Assert.NotNull(round.Hero(2)!.Curse);
        RunSeconds(round, 0.2);
        Assert.Null(round.Hero(2)!.Curse);
        Assert.Equal(new[] { "cursed 1 from 0", "cured 1", "cursed 2 from 1", "cured 2" }, events.Lines);
    }

    [Theory]
    [InlineData(CurseKind.AutoBomb)]
    [InlineData(CurseKind.Reversed)]
    [InlineData(CurseKind.MinRange)]
    [InlineData(CurseKind.Slow)]
    [InlineData(CurseKind.NoBombs)]
    public void Each_curse_changes_what_its_hero_plays_with_until_it_ends(CurseKind kind)
    {
        // Find a seed that draws this curse: the draw comes from the round's seeded generator.
        for (int seed = 1; seed < 200; seed++)
        {
            var (round, _, _) = Round(players: 2, seed: seed);
            // The two upgrades come first so that NoBombs and MinRange have something to override:
            // 2 bombs become 0 and range 3 becomes 1.
            round.PickUp(1, PowerUpKind.RangeUp);
            round.PickUp(1, PowerUpKind.BombUp);
            round.PickUp(1, PowerUpKind.Curse);
            var hero = round.Hero(1)!;
            if (hero.Curse != kind) continue;

            Assert.Equal(kind == CurseKind.NoBombs ? 0 : 2, hero.BombsAllowed);
            Assert.Equal(kind == CurseKind.MinRange ? 1 : 3, hero.Range);
            Assert.Equal(kind == CurseKind.Slow ? BattleTuning.CursedSpeed : BattleTuning.BaseSpeed, hero.Speed);
            Assert.Equal(kind == CurseKind.Reversed, hero.ControlsReversed);
            Assert.Equal(kind == CurseKind.AutoBomb, hero.PlacesBombsByItself);
            // Once the ten seconds are over both upgrades have to be back: a curse hides them and
            // does not take them away.
            RunSeconds(round, 10.1);
            Assert.Equal((2, 3, BattleTuning.BaseSpeed, false, false), (hero.BombsAllowed, hero.Range, hero.Speed, hero.ControlsReversed, hero.PlacesBombsByItself));
            return;
        }

        // Reached when no seed draws the curse, so the test cannot pass without having checked it.
        Assert.Fail($"no seed below 200 draws {kind}");
    }

    [Fact]
    public void A_knocked_out_heros_power_ups_scatter_onto_free_cells_only()
    {
        string[] rows =
        {
            "#######",
            "#1.b.3#",
            "#.#b#.#",
            "#b.~..#",
            "#.#.#b#",
            "#4.^.2#",
            "#######",
        };
        for (int seed = 1; seed <= 50; seed++)
        {
            var (round, events, map) = Round(players: 4, rows: rows, seed: seed);
            // The rows hold 15 cells drawn as floor or start. Two are taken and heroes 2 and 3
            // stand on two more, which leaves room enough for 8 power-ups. Landing cells are drawn
            // at random, hence the 50 seeds.
            events.Taken.Add((2, 5)); events.Taken.Add((4, 3)); // a bomb and a pickup lie there
            round.HeroMoved(3, 5, 4);
            // Hero 4 goes out first, with nothing to drop, while heroes 2 and 3 stay in, so the
            // round is still running when hero 1 drops its things.
            round.KnockOut(4, 0, KnockOutCause.Other);
            foreach (var k in new[] { PowerUpKind.BombUp, PowerUpKind.BombUp, PowerUpKind.RangeUp, PowerUpKind.SpeedUp, PowerUpKind.Kick, PowerUpKind.Throw, PowerUpKind.Remote, PowerUpKind.Shield })
                round.PickUp(1, k);
            round.Tick(Dt);
            round.KnockOut(1, 2, KnockOutCause.Blast);

            // The drops are reported inside KnockOut, without waiting for a Tick, and each
            // power-up picked up comes back as one drop.
            Assert.Equal(8, events.Drops.Count);
            Assert.Equal(events.Drops.Count, events.Drops.Select(d => (d.C, d.R)).Distinct().Count());
            foreach (var (kind, c, r) in events.Drops)
            {
                Assert.True(map[c, r] == ArenaCell.Floor, $"seed {seed}: {kind} landed on {map[c, r]} at ({c}, {r})");
                Assert.DoesNotContain((c, r), events.Taken);
                Assert.NotEqual((5, 4), (c, r)); // hero 3 stands there
                Assert.NotEqual((5, 1), (c, r)); // and hero 2 at its start
            }
        }
    }

    [Fact]
    public void The_scatter_is_the_same_for_the_same_seed_and_lost_when_no_cell_is_free()
    {
        List<(PowerUpKind, int, int)> Drops(int seed, bool crowded)
        {
            var (round, events, map) = Round(players: 2, seed: seed);
            // Marking the whole grid leaves no free cell, and then no drop is reported at all.
            if (crowded)
                for (int r = 0; r < map.Rows; r++) for (int c = 0; c < map.Columns; c++) events.Taken.Add((c, r));
            round.PickUp(1, PowerUpKind.BombUp);
            round.PickUp(1, PowerUpKind.Kick);
            round.KnockOut(1, 1, KnockOutCause.Blast);
            return events.Drops;
        }

        Assert.Equal(Drops(5, false), Drops(5, false));
        Assert.Empty(Drops(5, true));
    }

    [Fact]
    public void Hearts_and_the_shield_take_hits_with_a_moment_of_grace_between()
    {
        var (round, _, _) = Round(players: 2, hearts: 2);
        round.PickUp(1, PowerUpKind.Shield);
        round.Hit(1, 2);
        // The shield takes the hit before any heart does, which is why both hearts are left.
        Assert.Equal((2, false), (round.Hero(1)!.Hearts, round.Hero(1)!.Shield));
        round.Hit(1, 2); // the same blast's next frame
        round.Tick(Dt);
        Assert.Equal(2, round.Hero(1)!.Hearts);
        // Waits out the grace so that the next hit counts. The same wait comes before the final
        // hit, which takes the last heart.
        RunSeconds(round, BattleTuning.HitGraceSeconds + 0.05);
        round.Hit(1, 2);
        Assert.Equal(1, round.Hero(1)!.Hearts);
        RunSeconds(round, BattleTuning.HitGraceSeconds + 0.05);
        round.Hit(1, 2);
        round.Tick(Dt);
        Assert.Equal(new RoundResult(RoundOutcome.Won, 2), round.Result);
    }

    [Fact]
    public void The_first_to_the_chosen_trophies_wins_the_match_and_draws_score_nothing()
    {
        var map = ArenaMap.Parse(Yard, out var starts);
        var arena = new BattleArena { starts = starts };
        var match = new BattleMatch(new BattleRules { RoundsToWin = 2 }, new[] { 1, 2, 3 });
        var events = new Recorder();

        // Hits the slots in turn with bombs of slot 3, all before a single Tick, so listing 3 as
        // well makes a draw.
        void Play(params int[] outInOrder)
        {
            var round = match.StartRound(map, arena, new GameRandom(1), events, events);
            foreach (int slot in outInOrder) { round.BombPlaced(3); round.Hit(slot, 3); }
            round.Tick(Dt);
            Assert.True(round.IsOver);
        }

        Play(1, 2);     // 3 wins
        Play(1, 2, 3);  // all out together: a draw
        Assert.False(match.IsOver);
        Play(2, 1);     // 3 again
        Assert.Equal(3, match.Winner);
        Assert.Equal((0, 0, 2), (match.Trophies(1), match.Trophies(2), match.Trophies(3)));
        // Slots 1 and 2 are level with no trophies, and slot 1 is listed first.
        Assert.Equal(new[] { 3, 1, 2 }, match.Placings());
        // Bombs are 2 + 3 + 2 = 7, one for each hit. Six hits took out others, and the one on slot
        // 3 itself is counted apart as a self knock-out.
        Assert.Equal((7, 6, 1, 2), (match.Stats(3)!.BombsPlaced, match.Stats(3)!.KnockOuts, match.Stats(3)!.SelfKnockOuts, match.Stats(3)!.RoundsWon));
        // A match that has a winner refuses to start a further round.
        Assert.Throws<InvalidOperationException>(() => match.StartRound(map, arena, new GameRandom(1), events, events));
    }

    [Fact]
    public void The_power_up_table_is_dealt_under_distinct_bricks_by_amount()
    {
        var map = ArenaMap.Parse(new[] { "#######", "#1bbb2#", "#b#b#b#", "#######" }, out var starts);
        var arena = new BattleArena { starts = starts, powerUps = new[] { new PowerUpShare(PowerUpKind.BombUp, 2, 4), new PowerUpShare(PowerUpKind.Curse, 1, 4) } };
        var dealt = new List<(int Column, int Row, PowerUpKind Kind)>();
        // Deal returns how many power-ups found no brick. Normal asks for 2 + 1 = 3 and the grid
        // has 6 bricks, so none is left over; Many asks for 4 + 4 = 8, which leaves 2.
        Assert.Equal(0, PowerUpDeal.Deal(map, arena, PowerUpAmount.Normal, new GameRandom(3), dealt));
        Assert.Equal(new[] { PowerUpKind.BombUp, PowerUpKind.BombUp, PowerUpKind.Curse }, dealt.Select(d => d.Kind));
        Assert.All(dealt, d => Assert.Equal(ArenaCell.Brick, map[d.Column, d.Row]));
        Assert.Equal(3, dealt.Select(d => (d.Column, d.Row)).Distinct().Count());

        dealt.Clear();
        Assert.Equal(2, PowerUpDeal.Deal(map, arena, PowerUpAmount.Many, new GameRandom(3), dealt)); // 8 asked, 6 bricks
        dealt.Clear();
        Assert.Equal(0, PowerUpDeal.Deal(map, arena, PowerUpAmount.None, new GameRandom(3), dealt));
        Assert.Empty(dealt);
    }
}
