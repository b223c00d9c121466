using Engine.Storage;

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
    // Every key is declared here once, with its default and the values the game can use: a stored value of the
    // wrong kind or outside its range reads as the default (with one warning). A new key is one line.
    const int MaxStock = 99_999, MaxExtra = 99, MaxWorlds = 9999, MaxLevels = 999;
    static readonly IntKey coins = new("Coins", 200, 0, int.MaxValue);
    static readonly IntKey worldHighest = new("WorldHighest", 1, 1, MaxWorlds);
    static readonly IntKey storedShield = new("StoredShield", 0, 0, MaxStock);
    static readonly IntKey storedSquareBomb = new("StoredSquareBomb", 0, 0, MaxStock);
    static readonly IntKey storedTimerBomb = new("StoredTimerBomb", 0, 0, MaxStock);
    static readonly IntKey storedKickBomb = new("StoredKickBomb", 0, 0, MaxStock);
    static readonly IntKey storedKickBombOverWall = new("StoredKickBombOverWall", 0, 0, MaxStock);
    static readonly IntKey extraHearth = new("ExtraHearth", 0, 0, MaxExtra);
    static readonly IntKey extraDamage = new("ExtraDamage", 0, 0, MaxExtra);
    static readonly IntKey extraBomb = new("ExtraBomb", 0, 0, MaxExtra);
    static readonly IntKey extraSpeed = new("ExtraSpeed", 0, 0, MaxExtra);
    static readonly IntKey extraBombRange = new("ExtraBombRange", 0, 0, MaxExtra);
    // A flag is true only when exactly 1; any other whole number is kept as "not set" without a warning.
    static readonly IntKey ratedMe = new("isRatedMe", 0, int.MinValue, int.MaxValue);
    static IntKey WorldKey(int world) => world >= 0 && world < worldKeys.Length ? worldKeys[world] : NewWorldKey(world);
    static IntKey NewWorldKey(int world) => new("WORLD" + world, 1, 1, MaxLevels);
    static readonly IntKey[] tutorialKeys = Enum.GetValues<ITEM_TYPE>().Select(k => new IntKey("isTutorial" + k, 0, int.MinValue, int.MaxValue)).ToArray();
    static IntKey TutorialKey(ITEM_TYPE kind) => (int)kind >= 0 && (int)kind < tutorialKeys.Length ? tutorialKeys[(int)kind] : new("isTutorial" + kind, 0, int.MinValue, int.MaxValue);

    static readonly IntKey[] worldKeys = MakeWorldKeys(64);

    static IntKey[] MakeWorldKeys(int n)
    {
        var keys = new IntKey[n];
        for (int i = 0; i < n; i++) keys[i] = NewWorldKey(i);
        return keys;
    }

    /// <summary>Where warnings about unusable stored values go; the host sets it with the store.</summary>
    public static Engine.Services.ILog? Log { get; set; }

    static int Get(IntKey key) => key.Read(Store, Log);

    public static int SavedCoins { get => Get(coins); set => coins.Write(Store, value); }
    public static int WorldHighest { get => Get(worldHighest); set => worldHighest.Write(Store, value); }
    public static int StoredShield { get => Get(storedShield); set => storedShield.Write(Store, value); }
    public static int StoredSquareBomb { get => Get(storedSquareBomb); set => storedSquareBomb.Write(Store, value); }
    public static int StoredTimerBomb { get => Get(storedTimerBomb); set => storedTimerBomb.Write(Store, value); }
    public static int StoredKickBomb { get => Get(storedKickBomb); set => storedKickBomb.Write(Store, value); }
    public static int StoredKickBombOverWall { get => Get(storedKickBombOverWall); set => storedKickBombOverWall.Write(Store, value); }
    public static int ExtraHearth { get => Get(extraHearth); set => extraHearth.Write(Store, value); }
    public static int ExtraDamage { get => Get(extraDamage); set => extraDamage.Write(Store, value); }
    public static int ExtraBomb { get => Get(extraBomb); set => extraBomb.Write(Store, value); }
    public static int ExtraSpeed { get => Get(extraSpeed); set => extraSpeed.Write(Store, value); }
    public static int ExtraBombRange { get => Get(extraBombRange); set => extraBombRange.Write(Store, value); }
    public static bool isRatedMe { get => Get(ratedMe) == 1; set => ratedMe.Write(Store, value ? 1 : 0); }

    /// <summary>Highest level opened in the world (default 1).</summary>
    public static int WorldLevelHighest(int world) => Get(WorldKey(world));

    /// <summary>Stores the highest level opened in the world.</summary>
    public static void WorldLevelHighest(int world, int level) => WorldKey(world).Write(Store, level);

    /// <summary>The bought extras last one level scene.</summary>
    public static void ResetExtra()
    {
        ExtraHearth = 0;
        ExtraDamage = 0;
        ExtraBomb = 0;
        ExtraSpeed = 0;
        ExtraBombRange = 0;
    }

    /// <summary>The one-time tip flag of a pickup kind.</summary>
    public static bool IsTutorialShown(ITEM_TYPE kind) => Get(TutorialKey(kind)) == 1;
    public static void SetTutorialShown(ITEM_TYPE kind) => TutorialKey(kind).Write(Store, 1);
}
