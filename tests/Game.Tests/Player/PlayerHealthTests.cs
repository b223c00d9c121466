/*
 * Follows the player's health from its starting values through hits, shield and death to the
 * continue. Damage goes in through TakeDamage or a bomb, and the outcome is read from
 * currentHealth, IsAlive and the level manager's State. A death in these single-player levels
 * moves the state to WaitingForSave, from where Continue brings the player back.
 */
using System.Numerics;
using Game.Core;
using Game.Player;
using Game.Tests.Fixtures;

namespace Game.Tests.Player;

public class PlayerHealthTests
{
    [Fact]
    public void The_player_copies_the_level_values_with_bought_extras_on_its_first_frame()
    {
        // Purchases must be in Progress before the level is built, since the player reads them on
        // its first frame.
        var level = new TestLevel("P", beforeBuild: s =>
        {
            Progress.Of(s).SetStored(Goods.RunSpeed, 2);
            Progress.Of(s).SetStored(Goods.AddBomb, 1);
        });
        level.Frames(1);
        // Each step of the speed extra is worth the same in the menu as in a level.
        Assert.Equal(1.6f + 2 * Game.Core.Goods.RunSpeedStep, level.Player!.speed, 4);
        // One bomb from the level plus one bought makes 2; no health was bought, so that stays at
        // 3.
        Assert.Equal(2, level.Player.GetBehaviour<PlayerBombManager>()!.bombAllowed);
        Assert.Equal(3, level.Player.currentHealth);
    }

    [Fact]
    public void A_shielded_player_ignores_hits_and_an_unshielded_one_dies_at_zero()
    {
        var level = new TestLevel(".P.");
        level.StartPlay();
        var player = level.Player!;
        // With one point left, a hit that got through the shield would kill at once.
        player.currentHealth = 1;
        var ability = player.GetBehaviour<PlayerAbility>()!;
        ability.soundBlock = new Engine.Audio.AudioClip("block", new short[4]);
        var heard = new List<string>();
        level.Scene.Services.Audio.Played += (clip, _) => heard.Add(clip.Name);
        // Switches the shield on directly, without going through the stock.
        ability.ActiveShield();
        player.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        Assert.Equal(1, player.currentHealth);
        Assert.True(player.IsAlive);
        Assert.Equal(new[] { "block" }, heard); // the hit is heard bouncing off

        // Just past the 5 s the shield lasts.
        level.Seconds(5.1);
        player.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        Assert.False(player.IsAlive);
        // Still a single block sound, so the deadly hit was not treated as blocked.
        Assert.Single(heard, "block");
        Assert.Equal(GameState.WaitingForSave, level.Manager.State);
    }

    [Fact]
    public void More_hits_after_death_do_not_count_as_a_second_death()
    {
        var level = new TestLevel(".P.");
        level.StartPlay();
        var player = level.Player!;
        player.currentHealth = 1;
        // The first hit takes the last point; the other three strike a dead player and must leave
        // the state as it is.
        for (int i = 0; i < 4; i++) player.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        Assert.Equal(GameState.WaitingForSave, level.Manager.State);
    }

    [Fact]
    public void After_a_continue_the_player_is_back_on_its_last_cell_with_full_health_and_a_shield()
    {
        var level = new TestLevel("""
            .....
            .P...
            .....
            """);
        level.StartPlay();
        level.Hold(1, 0);
        // Reaching a new cell matters: the return must be to (2, 1) and not to the starting cell
        // (1, 1).
        level.Seconds(0.36); // to the centre of cell 2
        level.Hold(0, 0);
        var player = level.Player!;
        level.Frames(1);
        player.TakeDamage(5, Vector2.Zero, Vector2.Zero, null);
        // With the body moved to (4, 2), a return to (2, 1) proves that the cell was remembered
        // and not worked out from the position.
        player.Transform.Position = TestLevel.At(4, 2); // the body is elsewhere now
        level.Manager.Continue();
        Assert.Equal(TestLevel.At(2, 1), player.Transform.Position);
        Assert.Equal(player.maxHealth, player.currentHealth);
        // The shield keeps the revived player from being hit again straight away.
        Assert.True(player.GetBehaviour<PlayerAbility>()!.isUsingShield);
        Assert.Equal(GameState.Playing, level.Manager.State);
    }

    [Fact]
    public void A_player_on_its_own_bomb_loses_health_once_per_line()
    {
        var level = new TestLevel("...\n.P.\n...");
        level.StartPlay();
        var player = level.Player!;
        player.currentHealth = 10;
        level.PlaceBomb(1, 1, length: 1);
        level.Seconds(2.6);
        Assert.Equal(6, player.currentHealth);
    }
}
