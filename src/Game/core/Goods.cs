using Engine.Storage;

namespace Game.Core;

/// <summary>What a step of an extra adds to the player: to the base values of the next level, or to the live
/// player when bought during one.</summary>
public readonly record struct ExtraEffect(int Health = 0, int Damage = 0, int Range = 0, int Bombs = 0, float Speed = 0f);

/// <summary>
/// One kind of goods the coin shop sells: an extra for the next level (capped) or a stock of boosters (uncapped).
/// The store key, default price, cap, picture and effect of a kind live here and nowhere else.
/// </summary>
/// <param name="Cap">Most steps of an extra one level may carry; 0 for boosters, which have no cap.</param>
/// <param name="Pickup">The pickup that adds to this booster's stock.</param>
/// <param name="PickupAddsUnits">Whether that pickup adds its <c>addUnit</c> (otherwise exactly one).</param>
/// <param name="Action">The player's action button that uses this booster.</param>
public sealed record GoodsKind(
    int Index,
    string Name,
    string StoreKey,
    int Price,
    int Cap,
    string Icon,
    string Help,
    ExtraItem? Extra = null,
    BoosterItem? Booster = null,
    ExtraEffect Effect = default,
    ItemType? Pickup = null,
    bool PickupAddsUnits = false,
    PlayerAction? Action = null)
{
    /// <summary>Most steps of an extra a stored value may hold (well above any cap), and most boosters in a stock.</summary>
    public const int MaxStoredSteps = 99, MaxStoredStock = 99_999;

    // The store key with the values the game can use; anything else reads as 0 with one warning.
    readonly IntKey key = new(StoreKey, 0, 0, Extra != null ? MaxStoredSteps : MaxStoredStock);

    public bool IsExtra => Extra != null;

    /// <summary>The store key of the level or stock, with its range.</summary>
    internal IntKey Key => key;

    /// <summary>Most a stored value of this kind holds: a booster stock at it is full.</summary>
    public int MostStored => key.Max;
}

/// <summary>The table of goods, in shop order: five extras, then five boosters.</summary>
public static class Goods
{
    /// <summary>Run speed one step of the speed extra adds, world units per second, whether bought in the menu or in a level.</summary>
    public const float RunSpeedStep = 0.2f;
    public const int ExtraCap = 5;

    public static readonly GoodsKind Damage = new(0, "BOMB POWER", "ExtraDamage", 15, ExtraCap, "icon_damage", "Bombs hit\none harder", Extra: ExtraItem.Damage, Effect: new(Damage: 1));
    public static readonly GoodsKind Hearth = new(1, "EXTRA HEART", "ExtraHearth", 15, ExtraCap, "icon_heart", "Take one\nmore hit", Extra: ExtraItem.Hearth, Effect: new(Health: 1));
    public static readonly GoodsKind BombRange = new(2, "BLAST RANGE", "ExtraBombRange", 20, ExtraCap, "icon_fire", "Blasts reach\none cell further", Extra: ExtraItem.BombRange, Effect: new(Range: 1));
    public static readonly GoodsKind AddBomb = new(3, "EXTRA BOMB", "ExtraBomb", 15, ExtraCap, "icon_bomb", "One more bomb\nat a time", Extra: ExtraItem.AddBomb, Effect: new(Bombs: 1));
    public static readonly GoodsKind RunSpeed = new(4, "RUN SPEED", "ExtraSpeed", 20, ExtraCap, "icon_speed", "Run a little\nfaster", Extra: ExtraItem.RunSpeed, Effect: new(Speed: RunSpeedStep));

    public static readonly GoodsKind Shield = new(5, "SHIELD", "StoredShield", 50, 0, "pickup_shield", "Nothing hurts you\nfor five seconds", Booster: BoosterItem.Shield, Pickup: ItemType.Shield, Action: PlayerAction.Shield);
    public static readonly GoodsKind SquareBomb = new(6, "SQUARE BOMB", "StoredSquareBomb", 10, 0, "pickup_square_bomb", "A bomb that blasts\na whole square", Booster: BoosterItem.SquareBomb, Pickup: ItemType.SquareBomb, Action: PlayerAction.SquareBomb);
    public static readonly GoodsKind TimerBomb = new(7, "TIMER BOMB", "StoredTimerBomb", 10, 0, "pickup_timer_bomb", "A bomb that waits\nuntil you set it off", Booster: BoosterItem.TimerBomb, Pickup: ItemType.Timer, Action: PlayerAction.TimerBomb);
    public static readonly GoodsKind KickBomb = new(8, "KICK", "StoredKickBomb", 15, 0, "pickup_kick_bomb", "Kick the bomb in\nfront of you away", Booster: BoosterItem.KickBomb, Pickup: ItemType.KickBomb, PickupAddsUnits: true, Action: PlayerAction.KickBomb);
    public static readonly GoodsKind KickBombOverWall = new(9, "KICK OVER WALLS", "StoredKickBombOverWall", 15, 0, "pickup_kick_over_wall", "Kick a bomb\nover the walls", Booster: BoosterItem.KickBombOverWall, Pickup: ItemType.KickBombOverWall, PickupAddsUnits: true, Action: PlayerAction.KickBombOverWall);

    public static readonly GoodsKind[] All = { Damage, Hearth, BombRange, AddBomb, RunSpeed, Shield, SquareBomb, TimerBomb, KickBomb, KickBombOverWall };
    public static readonly GoodsKind[] Extras = { Damage, Hearth, BombRange, AddBomb, RunSpeed };
    public static readonly GoodsKind[] Boosters = { Shield, SquareBomb, TimerBomb, KickBomb, KickBombOverWall };

    public static GoodsKind Of(ExtraItem extra) => extra switch
    {
        ExtraItem.Damage => Damage,
        ExtraItem.Hearth => Hearth,
        ExtraItem.BombRange => BombRange,
        ExtraItem.AddBomb => AddBomb,
        ExtraItem.RunSpeed => RunSpeed,
        _ => throw new ArgumentOutOfRangeException(nameof(extra), extra, "not an extra of the shop"),
    };

    public static GoodsKind Of(BoosterItem booster) => (uint)booster < (uint)Boosters.Length && Boosters[(int)booster].Booster == booster
        ? Boosters[(int)booster] : throw new ArgumentOutOfRangeException(nameof(booster), booster, "not a booster of the shop");

    /// <summary>The booster a pickup kind adds to, or null for pickups that are no goods.</summary>
    public static GoodsKind? ForPickup(ItemType pickup)
    {
        foreach (var k in Boosters) if (k.Pickup == pickup) return k;
        return null;
    }

    /// <summary>The sum of the stored extras' effects, added to the player's base values when a level is built.</summary>
    public static ExtraEffect StoredExtras(Progress progress)
    {
        int health = 0, damage = 0, range = 0, bombs = 0;
        float speed = 0f;
        foreach (var k in Extras)
        {
            int n = progress.Stored(k);
            health += n * k.Effect.Health;
            damage += n * k.Effect.Damage;
            range += n * k.Effect.Range;
            bombs += n * k.Effect.Bombs;
            speed += n * k.Effect.Speed;
        }
        return new ExtraEffect(health, damage, range, bombs, speed);
    }
}
