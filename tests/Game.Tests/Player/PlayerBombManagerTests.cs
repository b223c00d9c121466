/*
 * Tests the bomb stock of a player: how many bombs may lie at once, where one may be placed, how
 * pickups raise the limits and how waiting timer bombs are set off. Some tests call the
 * PlayerBombManager directly and others press Space, which also runs the player's own handling
 * such as the place sound. Level gives a small open map and a chosen limit, and time is advanced
 * when a bomb has to blow and free its place.
 */
using Engine.Input;
using Game.Core;
using Game.Player;
using Game.Tests.Fixtures;

namespace Game.Tests.Player;

public class PlayerBombManagerTests
{
    /// <summary>
    /// The limit is written after StartPlay because the player copies the level's values on its
    /// first frame, which would overwrite an earlier one.
    /// </summary>
    static (TestLevel, PlayerBombManager) Level(int allowed)
    {
        var level = new TestLevel(".....\n.P...\n.....");
        level.StartPlay();
        var stock = level.Player!.GetBehaviour<PlayerBombManager>()!;
        stock.bombAllowed = allowed;
        return (level, stock);
    }

    [Fact]
    public void Normal_timer_and_square_bombs_share_one_limit()
    {
        var (level, stock) = Level(2);
        Assert.True(stock.SpawnBomb(TestLevel.At(0, 0), BombType.Timer));
        Assert.True(stock.SpawnBomb(TestLevel.At(1, 0), BombType.Normal));
        // The cell is empty, so the shared limit of 2 is what refuses the third bomb.
        Assert.False(stock.SpawnBomb(TestLevel.At(2, 0), BombType.SquareExplosion));

        level.Seconds(2.8); // the normal bomb has blown and is back in the pool
        Assert.True(stock.SpawnBomb(TestLevel.At(3, 0), BombType.Normal));
    }

    [Fact]
    public void The_place_button_plays_its_sound_even_when_the_stock_refuses()
    {
        var (level, stock) = Level(1);
        int placeSounds = 0;
        level.Player!.soundPlaceBomb = new Engine.Audio.AudioClip("place", new short[10]);
        // The sound is counted by clip name as it is played; the samples are just silence.
        level.Scene.Services.Audio.Played += (clip, _) => { if (clip.Name == "place") placeSounds++; };

        level.Scene.Input.SetKey(Key.Space, true);
        level.Frames(1);
        level.Scene.Input.SetKey(Key.Space, false);
        level.Frames(1);
        // Steps off the first bomb's cell, so that the second press meets the limit of 1 and not
        // the rule against two bombs on a cell.
        level.Hold(1, 0);
        level.Seconds(0.4);
        level.Hold(0, 0);
        level.Scene.Input.SetKey(Key.Space, true);
        level.Frames(1);

        Assert.Equal(1, stock.ActiveBombCount);
        Assert.Equal(2, placeSounds);
    }

    [Fact]
    public void A_second_bomb_on_the_same_cell_is_ignored()
    {
        // A limit of 3 leaves room for the second bomb, so the occupied cell must be the reason it
        // is ignored.
        var (level, stock) = Level(3);
        for (int i = 0; i < 2; i++)
        {
            level.Scene.Input.SetKey(Key.Space, true);
            level.Frames(1);
            level.Scene.Input.SetKey(Key.Space, false);
            level.Frames(1);
        }
        Assert.Equal(1, stock.ActiveBombCount);
    }

    /// <summary>
    /// 10 + 1 stays at the maximum of 10, 1 - 3 stays at the minimum of 1, and 4 + 2 gives 6
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 10)]
    [InlineData(1, -3, 1)]
    [InlineData(4, 2, 6)]
    public void Extra_bomb_pickups_are_clamped_to_the_stock_limits(int allowed, int add, int expected)
    {
        var (_, stock) = Level(allowed);
        stock.AddBomb(add);
        Assert.Equal(expected, stock.bombAllowed);
    }

    [Fact]
    public void Long_blast_pickups_stop_at_the_maximum()
    {
        var (_, stock) = Level(1);
        stock.longExplosionStep = 9;
        stock.SetLongExplosionStep(3);
        // 9 + 3 would be 12 and is cut to 10.
        Assert.Equal(10, stock.longExplosionStep);
    }

    [Fact]
    public void The_timer_button_sets_off_every_waiting_bomb_and_empties_the_list()
    {
        var (level, stock) = Level(3);
        stock.SpawnBomb(TestLevel.At(0, 0), BombType.Timer);
        stock.SpawnBomb(TestLevel.At(2, 0), BombType.Timer);
        stock.SpawnBomb(TestLevel.At(4, 0), BombType.Timer);
        Assert.True(stock.HasTimerBomb());
        stock.ActiveAllTimerBomb();
        // The list empties at once, though the bombs blow a moment later; half a second covers
        // that delay and their return.
        Assert.False(stock.HasTimerBomb());
        level.Seconds(0.5);
        Assert.Equal(0, stock.ActiveBombCount);
    }
}
