/*
 * Checks how a battle's set-up choices behave on their own, without running a scene. One group
 * builds a set-up in memory and reads back what its setters kept. Another writes a set-up to a
 * memory store, reads it back, then damages two stored values and reads again with a log. The last
 * asks why a match may not begin, where null means it may.
 */
using Engine.Services;
using Engine.Storage;
using Game.Battle;

namespace Game.Tests.Battle;

/// <summary>The set-up choices: their defaults, their ranges, and the trip through the store.</summary>
public class BattleSetupTests
{
    [Fact]
    public void A_fresh_store_gives_two_keyboard_players_three_rounds_two_minutes_normal_power_ups_one_heart()
    {
        // An empty store and a null log are enough for a read: each choice missing from the store
        // takes its default.
        var setup = BattleSetup.Read(new MemoryStore(), null);
        Assert.Equal(new SlotChoice(SlotKind.Human, SlotDevice.Keyboard1, CpuStrength.Normal), setup.Slot(1));
        Assert.Equal(new SlotChoice(SlotKind.Human, SlotDevice.Keyboard2, CpuStrength.Normal), setup.Slot(2));
        Assert.Equal(SlotKind.Off, setup.Slot(3).Kind);
        Assert.Equal(SlotKind.Off, setup.Slot(4).Kind);
        Assert.Equal((3, 120, "2:00", PowerUpAmount.Normal, 1, 0), (setup.RoundsToWin, setup.RoundSeconds, setup.RoundTimeText, setup.PowerUps, setup.Hearts, setup.Arena));
        Assert.Equal(new[] { 1, 2 }, setup.PlayingSlots());
        Assert.Null(setup.CannotStart());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(10, 9)]
    [InlineData(5, 5)]
    public void Rounds_to_win_stay_from_one_to_nine(int asked, int kept)
    {
        // The setter clamps, so the property reads back the nearest allowed number: 0 becomes 1,
        // 10 becomes 9 and 5 stays.
        Assert.Equal(kept, new BattleSetup { RoundsToWin = asked }.RoundsToWin);
    }

    [Fact]
    public void Round_time_hearts_and_power_ups_stay_in_range()
    {
        var setup = new BattleSetup { RoundSeconds = 30, Hearts = 7, PowerUps = (PowerUpAmount)9 };
        // The numbers are clamped to the nearer end, 30 up to 60 and 7 down to 3, but an undefined
        // enum value has no nearer end and falls back to Normal.
        Assert.Equal((60, 3, PowerUpAmount.Normal), (setup.RoundSeconds, setup.Hearts, setup.PowerUps));
        // One second past the top is cut to 300, which the text shows as 5:00.
        setup.RoundSeconds = 301;
        Assert.Equal("5:00", setup.RoundTimeText);
        setup.RoundSeconds = 90;
        Assert.Equal("1:30", setup.RoundTimeText);
        Assert.Throws<ArgumentOutOfRangeException>(() => setup.Slot(5));
    }

    [Fact]
    public void The_choices_survive_the_store_and_values_out_of_range_are_clamped()
    {
        var store = new MemoryStore();
        var setup = new BattleSetup { RoundsToWin = 5, RoundSeconds = 180, Hearts = 2, PowerUps = PowerUpAmount.Many, Arena = 4 };
        setup.SetSlot(2, new SlotChoice(SlotKind.Cpu, SlotDevice.Keyboard2, CpuStrength.Hard));
        setup.SetSlot(3, new SlotChoice(SlotKind.Human, SlotDevice.Pad1, CpuStrength.Easy));
        setup.Write(store);

        var back = BattleSetup.Read(store, null);
        Assert.Equal((5, 180, 2, PowerUpAmount.Many, 4), (back.RoundsToWin, back.RoundSeconds, back.Hearts, back.PowerUps, back.Arena));
        for (int slot = 1; slot <= 4; slot++) Assert.Equal(setup.Slot(slot), back.Slot(slot));
        Assert.Equal(new[] { 1, 2, 3 }, back.PlayingSlots());
        // The stored arena is kept as it is; the number of arenas at hand decides whether it can
        // be used. Index 4 exists among six but not among three.
        Assert.Equal(4, back.ArenaIndex(6));
        Assert.Equal(0, back.ArenaIndex(3)); // that arena is gone: the first one
        Assert.Equal(new BattleRules { RoundsToWin = 5, RoundSeconds = 180, Hearts = 2, PowerUps = PowerUpAmount.Many }, back.Rules());
        Assert.All(BattleSetup.StoreKeys(), k => Assert.StartsWith("Battle.", k));

        store.SetInt("Battle.RoundsToWin", 12);
        // A fraction where a whole slot kind belongs cannot be clamped, so slot 1 falls back to
        // its default, Human.
        store.SetFloat("Battle.Slot1.Kind", 1.5f);
        var log = new MemoryLog();
        var damaged = BattleSetup.Read(store, log);
        Assert.Equal(9, damaged.RoundsToWin); // past the most rounds: the most, not the default
        Assert.Equal(SlotKind.Human, damaged.Slot(1).Kind);
        // Two damaged values, two warnings: clamping is reported just as falling back is.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_match_cannot_start_with_one_player_or_two_humans_on_one_device()
    {
        var setup = new BattleSetup();
        setup.SetSlot(2, new SlotChoice(SlotKind.Off, SlotDevice.Keyboard2, CpuStrength.Normal));
        Assert.Equal("a battle needs at least two players", setup.CannotStart());
        // P1 keeps its default Keyboard1, so a second human on it clashes; slot 2 is still off.
        setup.SetSlot(4, new SlotChoice(SlotKind.Human, SlotDevice.Keyboard1, CpuStrength.Normal));
        Assert.Equal("P1 and P4 both play with Keyboard1", setup.CannotStart());
        // The device stays the same and just the kind changes: a computer player's device takes no
        // part in the clash check.
        setup.SetSlot(4, new SlotChoice(SlotKind.Cpu, SlotDevice.Keyboard1, CpuStrength.Hard));
        Assert.Null(setup.CannotStart());
    }
}
