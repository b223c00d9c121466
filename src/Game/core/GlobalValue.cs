using Engine.Storage;
using Game.Shop;

namespace Game.Core;

/// <summary>
/// Progress and run-time values. Persistent values go straight to the store on every write and are read from
/// it on every access (the store keeps an in-memory mirror, so a read costs a lookup). Booleans are stored as
/// 1 or 0 and read as true only when the stored integer is exactly 1.
/// </summary>
public static class GlobalValue
{
    /// <summary>The run's store; the host sets it at start-up, tests give each run a fresh one.</summary>
    public static IKeyValueStore Store { get; set; } = new MemoryStore();

    // ---- run-time values (never stored) ----
    public static float defaultPixel = 0.64f;
    public static int worldPlaying = -1;
    public static int levelPlaying = 1;
    public static bool isPlayingFinishLevelWorld;
    public static float lastTimeWatch = -999f;
    public static bool isSound = true;
    public static bool isMusic = true;
    public static string rateURL = "https://gridblast.example/rate";

    /// <summary>Back to the values of a fresh program start (tests, and the host's first scene).</summary>
    public static void ResetRunTimeValues()
    {
        defaultPixel = 0.64f;
        worldPlaying = -1;
        levelPlaying = 1;
        isPlayingFinishLevelWorld = false;
        lastTimeWatch = -999f;
        isSound = true;
        isMusic = true;
    }

    // ---- persistent values ----
    public static int SavedCoins { get => Store.GetInt("Coins", 200); set => Store.SetInt("Coins", value); }
    public static int WorldHighest { get => Store.GetInt("WorldHighest", 1); set => Store.SetInt("WorldHighest", value); }
    public static int StoredShield { get => Goods.Shield.Stored; set => Goods.Shield.Stored = value; }
    public static int StoredSquareBomb { get => Goods.SquareBomb.Stored; set => Goods.SquareBomb.Stored = value; }
    public static int StoredTimerBomb { get => Goods.TimerBomb.Stored; set => Goods.TimerBomb.Stored = value; }
    public static int StoredKickBomb { get => Goods.KickBomb.Stored; set => Goods.KickBomb.Stored = value; }
    public static int StoredKickBombOverWall { get => Goods.KickBombOverWall.Stored; set => Goods.KickBombOverWall.Stored = value; }
    public static int ExtraHearth { get => Goods.Hearth.Stored; set => Goods.Hearth.Stored = value; }
    public static int ExtraDamage { get => Goods.Damage.Stored; set => Goods.Damage.Stored = value; }
    public static int ExtraBomb { get => Goods.AddBomb.Stored; set => Goods.AddBomb.Stored = value; }
    public static int ExtraSpeed { get => Goods.RunSpeed.Stored; set => Goods.RunSpeed.Stored = value; }
    public static int ExtraBombRange { get => Goods.BombRange.Stored; set => Goods.BombRange.Stored = value; }
    public static bool isRatedMe { get => Store.GetInt("isRatedMe", 0) == 1; set => Store.SetInt("isRatedMe", value ? 1 : 0); }

    static readonly string[] worldKeys = MakeWorldKeys(64);

    static string[] MakeWorldKeys(int n)
    {
        var keys = new string[n];
        for (int i = 0; i < n; i++) keys[i] = "WORLD" + i;
        return keys;
    }

    static string WorldKey(int world) => world >= 0 && world < worldKeys.Length ? worldKeys[world] : "WORLD" + world;

    /// <summary>Highest level opened in the world (default 1).</summary>
    public static int WorldLevelHighest(int world) => Store.GetInt(WorldKey(world), 1);

    /// <summary>Stores the highest level opened in the world.</summary>
    public static void WorldLevelHighest(int world, int level) => Store.SetInt(WorldKey(world), level);

    /// <summary>The bought extras last one level scene.</summary>
    public static void ResetExtra()
    {
        foreach (var k in ExtrasInResetOrder) k.Stored = 0;
    }

    static readonly GoodsKind[] ExtrasInResetOrder = { Goods.Hearth, Goods.Damage, Goods.AddBomb, Goods.RunSpeed, Goods.BombRange };

    /// <summary>The one-time tip flag of a pickup kind.</summary>
    public static bool IsTutorialShown(ITEM_TYPE kind) => Store.GetInt("isTutorial" + kind, 0) == 1;
    public static void SetTutorialShown(ITEM_TYPE kind) => Store.SetInt("isTutorial" + kind, 1);
}
