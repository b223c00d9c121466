/*
 * Drives whole battles without a window and checks what the director, the round and the match
 * record afterwards. A test builds a game through Match, sets heroes up by calling the round
 * directly (PickUp, Curse) or by putting bombs down with BombOn, lets simulated time run, then
 * reads the outcome. Two lifetimes matter: the BattleSession and its match carry on from round to
 * round, while the director, its round and its heroes belong to one scene. That is why Director is
 * asked again after a round change instead of being kept. Numbers such as 3 seconds for a bomb to
 * blow are waits, so they depend on the game's own timings.
 */
using System.Numerics;
using Engine.Core;
using Game.Battle;
using Game.Bombs;
using Game.Core;
using Game.Grid;
using Game.Player;
using Game.Run;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Battle;

/// <summary>The battle scene with the real content: heroes on the shipped arenas, their bombs, the power-ups the
/// bricks hide, sudden death's blocks, rounds and the match, played headless at 1/60 s.</summary>
public class BattleSceneTests
{
    static readonly SlotKind[] Four = { SlotKind.Human, SlotKind.Human, SlotKind.Human, SlotKind.Human };

    /// <summary>
    /// Starts a battle with the shortest rules that still decide something: one win ends the match
    /// and one heart means one unshielded hit knocks out. A test names only the rule it depends on.
    /// Players are given by position, so index 0 is P1, and an array shorter than four leaves the
    /// last slots out.
    /// </summary>
    static RealGame Match(string arena = "classic", SlotKind[]? players = null, int rounds = 1, int seconds = 120, int hearts = 1, PowerUpAmount powerUps = PowerUpAmount.Normal)
        => new RealGame().Battle(new BattleStart
        {
            Arena = arena,
            Players = players ?? Four,
            Rules = new BattleRules { RoundsToWin = rounds, RoundSeconds = seconds, Hearts = hearts, PowerUps = powerUps },
        });

    /// <summary>
    /// Looks the director up in whatever scene is active now, so a call after a round change gives
    /// the new round's director and heroes.
    /// </summary>
    static BattleDirector Director(RealGame game) => BattleDirector.In(game.Scene)!;
    /// <summary>
    /// Cell centres lie on whole multiples of the cell size, with no half-cell offset: cell (13, 1)
    /// is at 13 and 1 cell sizes. CellOf depends on this.
    /// </summary>
    static Vector2 Centre(int c, int r) => new(c * GridMath.CellSize, r * GridMath.CellSize);

    /// <summary>
    /// The inverse of Centre, by rounding to the nearest centre: a hero at 2.4 cell sizes counts as
    /// in column 2. Truncating instead would put something at 2.9 in column 2 as well.
    /// </summary>
    static (int, int) CellOf(Vector2 p) => ((int)MathF.Round(p.X / GridMath.CellSize), (int)MathF.Round(p.Y / GridMath.CellSize));

    /// <summary>A bomb of <paramref name="owner"/>'s stock set down on the cell of <paramref name="target"/>.</summary>
    static void BombOn(RealGame game, int owner, int target)
    {
        // The stock belongs to the owner and only the place comes from the target, so knock-outs
        // are credited to the owner wherever that hero stands. The assert makes a refused bomb
        // fail here, not later as a puzzling round result.
        var stock = Director(game).HeroOf(owner)!.playerBombManager!;
        Assert.True(stock.SpawnBomb(Director(game).HeroOf(target)!.GetClosestPoint(), BombType.Normal));
    }

    [Fact]
    public void Every_round_plays_the_battle_score_whatever_world_was_played_last()
    {
        // The clip is compared by reference below, so it has to come from the same shared content
        // the games load from.
        var battleScore = RealGame.Content.Content.Load<Engine.Audio.AudioClip>("music/battle_play");
        Assert.NotNull(battleScore);
        // Saved progress names world 2 before the battle starts, so a score chosen from the
        // campaign's state would show up here. Two wins are needed because the test has to see a
        // second round begin.
        var game = new RealGame(s => Progress.Of(s).worldPlaying = 2).Battle(new BattleStart
        {
            Arena = "classic",
            Players = Four,
            Rules = new BattleRules { RoundsToWin = 2 },
        });
        Assert.Same(battleScore, SoundManager.In(game.Scene)!.MusicChannel.Clip);

        // P1 takes the first round; the next round's fresh scene starts the same score.
        Director(game).HeroOf(1)!.playerBombManager!.bombAllowed = 3;
        // Three bombs are out at once while a hero starts with an allowance of one, hence the
        // raise just before.
        BombOn(game, 1, 2);
        BombOn(game, 1, 3);
        BombOn(game, 1, 4);
        // Three seconds for the bombs, then the time the result shows, then one second of margin
        // to be inside the second round.
        game.Seconds(3 + Director(game).resultSeconds + 1);
        Assert.Equal(2, BattleSession.Of(game.Scene)!.RoundNumber);
        Assert.Same(battleScore, SoundManager.In(game.Scene)!.MusicChannel.Clip);
        Assert.True(SoundManager.In(game.Scene)!.MusicChannel.IsPlaying);
    }

    [Fact]
    public void A_round_ends_when_one_hero_stands_and_the_blast_is_told_to_its_owner()
    {
        // With two wins needed, the first win leaves the match open and the session moves on to
        // round two.
        var game = Match(rounds: 2);
        var session = BattleSession.Of(game.Scene)!;
        // P1's bomb under P2, and P3 and P4 their own: only P1 stands when they blow.
        BombOn(game, 1, 2);
        // These two blow themselves up, so they count as SelfKnockOuts and P1 is credited with P2
        // alone: one knock-out, not three.
        BombOn(game, 3, 3);
        BombOn(game, 4, 4);
        game.Seconds(3);

        var round = Director(game).Round;
        Assert.Equal(new RoundResult(RoundOutcome.Won, 1), round.Result);
        Assert.Equal(1, session.Match.Trophies(1));
        Assert.Equal(1, session.Match.Stats(1)!.KnockOuts);
        Assert.Equal(1, session.Match.Stats(3)!.SelfKnockOuts);
        Assert.Equal((1, 0), (session.Match.Stats(1)!.BombsPlaced, session.Match.Stats(2)!.BombsPlaced)); // the bomb under P2 is P1's
        Assert.False(Director(game).HeroOf(2)!.IsAlive);
        Assert.True(Director(game).HeroOf(1)!.IsAlive);
        Assert.Equal(GameState.Success, GameManager.In(game.Scene)!.State); // nobody walks on after the end

        // The result shows, then the next round: a fresh arena and every hero back on its start.
        game.Seconds(Director(game).resultSeconds + 0.5);
        Assert.Equal(GameScenes.Battle, game.Scene.Scenes.ActiveName);
        // The session was fetched in round one and is still the live one after the scene was
        // loaded again.
        Assert.Equal(2, session.RoundNumber);
        Assert.True(Director(game).Round.Hero(2)!.InPlay);
        game.Seconds(3.5);
        Assert.Equal(Centre(13, 1), Director(game).HeroOf(2)!.Transform.Position);

        // A second win ends the match on the result screen.
        Director(game).HeroOf(1)!.playerBombManager!.bombAllowed = 3;
        BombOn(game, 1, 2);
        BombOn(game, 1, 3);
        BombOn(game, 1, 4);
        // P1 now has its second trophy of two, so after the result time the game goes to the
        // result screen and not to a third round.
        game.Seconds(3 + Director(game).resultSeconds + 0.5);
        Assert.True(session.Match.IsOver);
        Assert.Equal(1, session.Match.Winner);
        Assert.Equal(GameScenes.BattleResult, game.Scene.Scenes.ActiveName);
        // Warnings and errors are added up over both rounds and the scene changes between them, so
        // a single one logged anywhere on the way fails the test.
        Assert.Equal(0, game.Log.Count(Engine.Services.LogLevel.Warning) + game.Log.Count(Engine.Services.LogLevel.Error));
    }

    [Fact]
    public void Heroes_out_in_the_same_blast_draw_and_nobody_loses_a_level()
    {
        var game = Match(players: new[] { SlotKind.Human, SlotKind.Off, SlotKind.Human });
        // A slot that is off leaves a gap: the third player stays number 3 and is not moved up to
        // 2. Trophies and heroes are looked up by these numbers.
        Assert.Equal(new[] { 1, 3 }, BattleSession.Of(game.Scene)!.Match.Slots);
        // Both bombs go down in the same frame, so they blow together. Set down apart, the first
        // knock-out would leave one hero standing and the round would be won.
        BombOn(game, 1, 1);
        BombOn(game, 3, 3);
        game.Seconds(3);
        Assert.Equal(RoundOutcome.DrawKnockedOutTogether, Director(game).Round.Result.Outcome);
        Assert.Equal(0, BattleSession.Of(game.Scene)!.Match.Trophies(1) + BattleSession.Of(game.Scene)!.Match.Trophies(3));
        // The campaign's continue offer and game over have no part in a battle.
        Assert.NotEqual(GameState.WaitingForSave, GameManager.In(game.Scene)!.State);
        Assert.NotEqual(GameState.GameOver, GameManager.In(game.Scene)!.State);
    }

    [Fact]
    public void Hearts_and_a_shield_turn_blasts_away_before_the_knock_out()
    {
        // Three blasts are needed: the shield takes the first and hearts stay at 2, the second
        // brings them to 1, the third knocks P2 out.
        var game = Match(players: new[] { SlotKind.Human, SlotKind.Human }, hearts: 2);
        Director(game).Round.PickUp(2, PowerUpKind.Shield);
        // P2 bombs itself, so P1 stays at its start, out of the blast, and is the winner at the
        // end.
        BombOn(game, 2, 2);
        game.Seconds(3);
        var h = Director(game).Round.Hero(2)!;
        Assert.True(h.InPlay);
        Assert.Equal((false, 2), (h.Shield, h.Hearts));
        game.Seconds(1.6); // past the grace after a hit
        BombOn(game, 2, 2);
        game.Seconds(3);
        Assert.Equal((true, 1), (h.InPlay, h.Hearts));
        game.Seconds(1.6);
        BombOn(game, 2, 2);
        game.Seconds(3);
        Assert.False(h.InPlay);
        Assert.Equal(new RoundResult(RoundOutcome.Won, 1), Director(game).Round.Result);
    }

    [Fact]
    public void Sudden_death_drops_walls_in_a_spiral_crushing_heroes_bombs_and_bricks_until_one_stands()
    {
        // In a 60 second round the blocks begin about halfway: none after 29 seconds, sudden death
        // on by 30.5.
        var game = Match(seconds: 60);
        var round = Director(game).Round;
        // P3 leaves a waiting bomb under itself, in the spiral's first ring.
        round.PickUp(3, PowerUpKind.Remote);
        // The pick-up needs a frame to reach the hero before it places a bomb.
        game.Frames(1);
        // Placed through the hero and not with BombOn, which asks for a normal bomb that would
        // blow long before the blocks fall.
        Assert.True(Director(game).HeroOf(3)!.TryPlaceBomb());
        game.Seconds(29);
        Assert.False(round.InSuddenDeath);
        Assert.Equal(0, round.BlocksFallen);
        game.Seconds(1.5);
        Assert.True(round.InSuddenDeath);

        game.Seconds(8); // the round is over; its result still shows
        Assert.True(round.IsOver);
        Assert.Equal(GameScenes.Battle, game.Scene.Scenes.ActiveName);
        // The spiral starts at the top-left inside the walls: P1 there first, then P3 top right, P2, and P4 last standing.
        Assert.Equal(new RoundResult(RoundOutcome.Won, 4), round.Result);
        Assert.True(round.HasFallen(13, 9));
        // Cell(i) gives the i-th cell in falling order. Each cell reached must hold a dropped
        // block, told from the arena's own walls by its name, and no brick, bomb or item.
        for (int i = 0; i < round.BlocksFallen; i++)
        {
            var (c, r) = round.SuddenDeath.Cell(i);
            var hit = GridMath.Probe(game.Scene, Centre(c, r), game.Scene.Layers.Mask("Wall"));
            Assert.True(hit.Hit && hit.Collider!.Entity.Name.StartsWith("FallBlock"), $"no block at ({c}, {r}): {hit.Collider?.Entity.Name}");
            Assert.False(GridMath.Probe(game.Scene, Centre(c, r), game.Scene.Layers.Mask("Brick", "Bomb", "Item")).Hit, $"something lies under the block at ({c}, {r})");
        }
    }

    [Fact]
    public void A_knocked_out_heros_power_ups_land_on_free_floor_cells_of_the_arena()
    {
        // No power-ups under the bricks: whatever lies about afterwards was scattered.
        // Three play, so the round goes on after P2 is out.
        var game = Match(players: new[] { SlotKind.Human, SlotKind.Human, SlotKind.Human }, powerUps: PowerUpAmount.None);
        var round = Director(game).Round;
        var carried = new[] { PowerUpKind.BombUp, PowerUpKind.BombUp, PowerUpKind.RangeUp, PowerUpKind.SpeedUp, PowerUpKind.Kick, PowerUpKind.Throw, PowerUpKind.Remote };
        foreach (var kind in carried) round.PickUp(2, kind);
        // Taken before the blast, because this cell is also barred to the scattered power-ups.
        var blastAt = CellOf(Director(game).HeroOf(2)!.GetClosestPoint());
        BombOn(game, 1, 2);
        game.Host.RunUntil(() => !round.Hero(2)!.InPlay, 300);

        var pickups = new List<BattlePickup>();
        game.Scene.FindBehaviours(pickups);
        // Both lists are sorted because the landing order does not matter. Duplicates still count:
        // BombUp is carried twice and must be found twice.
        Assert.Equal(carried.OrderBy(k => k), pickups.Select(p => p.kind).OrderBy(k => k));
        var cells = pickups.Select(p => CellOf(p.Transform.Position)).ToList();
        Assert.Equal(cells.Count, cells.Distinct().Count());
        var map = Director(game).Map;
        var heroes = new[] { CellOf(Director(game).HeroOf(1)!.Transform.Position), CellOf(Director(game).HeroOf(3)!.Transform.Position), blastAt };
        foreach (var (c, r) in cells)
        {
            Assert.True(map.IsOpenFloor(c, r), $"a power-up on ({c}, {r}), which is {map[c, r]}");
            Assert.False(GridMath.Probe(game.Scene, Centre(c, r), game.Scene.Layers.Mask("Wall", "Brick", "Bomb")).Hit, $"a power-up on a taken cell ({c}, {r})");
            Assert.DoesNotContain((c, r), heroes);
            Assert.False(Director(game).IsFree(c, r)); // taken now, by the power-up
        }

        // They are there to be taken: P1 walks over one and holds it.
        var first = pickups[0];
        first.Collect(Director(game).HeroOf(1)!);
        Assert.Equal(1, BattleSession.Of(game.Scene)!.Match.Stats(1)!.PowerUpsTaken);
    }

    [Fact]
    public void A_scatter_lands_only_on_the_cells_nothing_lies_on()
    {
        // Blocks stand on every open floor cell of the grid but a few, away from the blast and the heroes: the
        // seven power-ups P2 carries can go only to those few, and each to its own.
        var game = Match(players: new[] { SlotKind.Human, SlotKind.Human, SlotKind.Human }, powerUps: PowerUpAmount.None);
        var round = Director(game).Round;
        var map = Director(game).Map;
        var carried = new[] { PowerUpKind.BombUp, PowerUpKind.BombUp, PowerUpKind.RangeUp, PowerUpKind.SpeedUp, PowerUpKind.Kick, PowerUpKind.Throw, PowerUpKind.Remote };
        foreach (var kind in carried) round.PickUp(2, kind);
        var target = CellOf(Director(game).HeroOf(2)!.Transform.Position);
        var heroes = new[] { CellOf(Director(game).HeroOf(1)!.Transform.Position), target, CellOf(Director(game).HeroOf(3)!.Transform.Position) };
        // The bomb is P1's, so its reach is P1's range and not that of P2, who stands on it.
        var blast = ArenaCheck.BlastCells(map, target.Item1, target.Item2, round.Hero(1)!.Range);
        var free = new HashSet<(int, int)>();
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
            {
                if (!map.IsOpenFloor(c, r) || heroes.Contains((c, r))) continue;
                // The first seven suitable cells in row order stay open; every other open cell
                // gets a block, those in the blast included. Hero cells were skipped above, so
                // they are neither blocked nor expected.
                if (free.Count < carried.Length && !blast.Contains((c, r))) free.Add((c, r));
                else game.Scene.Instantiate(Director(game).blockTemplate!, Centre(c, r));
            }

        // Guards the set-up: with fewer than seven free cells the exact match at the end could not
        // hold.
        Assert.Equal(carried.Length, free.Count);
        BombOn(game, 1, 2);
        game.Host.RunUntil(() => !round.Hero(2)!.InPlay, 300);
        game.Frames(1);

        var pickups = new List<BattlePickup>();
        game.Scene.FindBehaviours(pickups);
        Assert.Equal(carried.OrderBy(k => k), pickups.Select(p => p.kind).OrderBy(k => k));
        // Seven power-ups on exactly these seven cells also proves that no two share one.
        Assert.Equal(free.OrderBy(c => c), pickups.Select(p => CellOf(p.Transform.Position)).OrderBy(c => c));
    }

    [Theory]
    [InlineData(CurseKind.AutoBomb)]
    [InlineData(CurseKind.Reversed)]
    [InlineData(CurseKind.MinRange)]
    [InlineData(CurseKind.Slow)]
    [InlineData(CurseKind.NoBombs)]
    public void A_curse_passes_by_touch_with_its_time_left_and_ends_ten_seconds_after_it_was_taken(CurseKind curse)
    {
        // Both heroes hold waiting bombs, so the restless hands' bombs lie still and nobody is hurt.
        var game = Match(players: new[] { SlotKind.Human, SlotKind.Human });
        var round = Director(game).Round;
        var p1 = Director(game).HeroOf(1)!;
        var p2 = Director(game).HeroOf(2)!;
        round.PickUp(1, PowerUpKind.Remote);
        round.PickUp(2, PowerUpKind.Remote);
        game.Frames(1);
        (bool reversed, int bombs, int range, float speed) plain = (false, 1, 2, BattleTuning.BaseSpeed);
        (bool, int, int, float) cursed = curse switch
        {
            CurseKind.Reversed => (true, 1, 2, BattleTuning.BaseSpeed),
            CurseKind.NoBombs => (false, 0, 2, BattleTuning.BaseSpeed),
            CurseKind.MinRange => (false, 1, 1, BattleTuning.BaseSpeed),
            CurseKind.Slow => (false, 1, 2, BattleTuning.CursedSpeed),
            _ => plain,
        };
        (bool, int, int, float) Plays(PlayerController pc) => (pc.reversedControls, pc.playerBombManager!.bombAllowed, pc.playerBombManager!.longExplosionStep, pc.speed);
        int Bombs(PlayerController pc) => pc.playerBombManager!.ActiveBombCount;

        round.Curse(1, curse);
        double takenAt = round.Elapsed;
        game.Frames(2);
        Assert.Equal((cursed, plain), (Plays(p1), Plays(p2)));
        // The automatic bomb shows only in this count, as that curse leaves controls, allowance,
        // range and speed plain. The allowance of one keeps it at a single bomb.
        Assert.Equal(curse == CurseKind.AutoBomb ? 1 : 0, Bombs(p1));

        game.Seconds(4);
        Assert.Equal(curse, round.Hero(1)!.Curse);
        var home = p2.Transform.Position;
        p2.SetStartPos(p1.Transform.Position + new Vector2(0.2f, 0));
        game.Frames(1);
        Assert.Null(round.Hero(1)!.Curse);
        Assert.Equal(curse, round.Hero(2)!.Curse);
        // The curse moves with its clock: passed on after about 4 seconds, it has about 6 left on
        // P2, not a new ten.
        Assert.Equal(BattleTuning.CurseSeconds - (round.Elapsed - takenAt), round.Hero(2)!.CurseLeft, 2);
        game.Frames(2);
        Assert.Equal((plain, cursed), (Plays(p1), Plays(p2)));
        p2.SetStartPos(home); // back where its hands find a free cell
        game.Frames(2);
        Assert.Equal(curse == CurseKind.AutoBomb ? 1 : 0, Bombs(p2));

        // Ten seconds after P1 took it the curse is gone from P2 too, and both play as before.
        game.Host.RunUntil(() => round.Hero(2)!.Curse == null, 900);
        Assert.Equal(BattleTuning.CurseSeconds, round.Elapsed - takenAt, 1);
        game.Frames(2);
        Assert.Equal((plain, plain), (Plays(p1), Plays(p2)));
        int lying = Bombs(p1) + Bombs(p2);
        p2.SetStartPos(home + new Vector2(0, GridMath.CellSize));
        game.Seconds(2);
        Assert.Equal(lying, Bombs(p1) + Bombs(p2)); // no bomb drops by itself any more
        Assert.True(round.Hero(1)!.InPlay && round.Hero(2)!.InPlay);
    }

    [Fact]
    public void Every_start_of_every_arena_leaves_its_hero_a_way_to_walk_and_a_cell_beside_its_first_bomb()
    {
        foreach (string arena in BattleSetupUi.ArenaNames(new RealGame().Scene.Services.Assets))
        {
            var info = new RealGame();
            // The arena is loaded as content, apart from any match, to learn which player counts
            // it supports and where each slot starts.
            var section = ((Engine.Content.ContentCatalogue)info.Scene.Services.Assets!).Load<Entity>(BattleStart.ArenaFolder + arena)!.GetBehaviour<BattleArena>()!;
            foreach (int count in section.slotCounts)
            {
                var players = Enumerable.Repeat(SlotKind.Human, count).ToArray();
                var game = Match(arena, players);
                // Water and traps count as blocked, since a hero could not use them to get away.
                // Other heroes are not in the mask.
                int blockers = game.Scene.Layers.Mask("Wall", "Brick", "Water", "Bomb", "Trap");
                for (int slot = 1; slot <= count; slot++)
                {
                    var hero = Director(game).HeroOf(slot)!;
                    var start = section.StartOf(slot)!.Value;
                    Assert.Equal(Centre(start.column, start.row), hero.Transform.Position);
                    int free = 0;
                    foreach (var d in new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) })
                        if (!GridMath.Probe(game.Scene, hero.Transform.Position + d * GridMath.CellSize, blockers).Hit) free++;
                    Assert.True(free >= 1, $"{arena} with {count} players: P{slot} at ({start.column}, {start.row}) is walled in");
                    Assert.True(hero.IsAlive);
                }
            }
        }
    }

    [Fact]
    public void A_curse_passes_to_the_hero_touched_and_plays_on_that_hero()
    {
        var game = Match(players: new[] { SlotKind.Human, SlotKind.Human });
        var round = Director(game).Round;
        round.PickUp(1, PowerUpKind.Curse);
        // The pick-up settles which curse it is, so the test reads it back and works out what to
        // expect for that kind.
        var curse = round.Hero(1)!.Curse!.Value;
        game.Frames(1);
        // P2 comes up against P1 (put there, as a long walk through bricks would).
        var p1 = Director(game).HeroOf(1)!;
        var p2 = Director(game).HeroOf(2)!;
        var home = p2.Transform.Position;
        p2.SetStartPos(p1.Transform.Position + new Vector2(0.2f, 0));
        game.Frames(1);
        Assert.Null(round.Hero(1)!.Curse);
        Assert.Equal(curse, round.Hero(2)!.Curse);
        var stock = p2.playerBombManager!;
        (bool reversed, int bombs, int range) expected = curse switch
        {
            CurseKind.Reversed => (true, 1, 2),
            CurseKind.NoBombs => (false, 0, 2),
            CurseKind.MinRange => (false, 1, 1),
            _ => (false, 1, 2),
        };
        Assert.Equal(expected, (p2.reversedControls, stock.bombAllowed, stock.longExplosionStep));
        // Speed is checked apart from the other three values because only the slow curse changes
        // it.
        Assert.Equal(curse == CurseKind.Slow ? BattleTuning.CursedSpeed : BattleTuning.BaseSpeed, p2.speed);
        Assert.Equal((false, 1, 2), (p1.reversedControls, p1.playerBombManager!.bombAllowed, p1.playerBombManager!.longExplosionStep));

        // Staying in touch does not pass it back (a touch counts when it begins).
        game.Seconds(1);
        Assert.Equal(curse, round.Hero(2)!.Curse);
        Assert.Null(round.Hero(1)!.Curse);
    }
}
