using Engine.Core;
using Engine.Storage;

namespace Game.Core;

/// <summary>
/// The run's progress and run-time values, owned by the run's scene: a behaviour takes them with
/// <c>Progress.Of(Scene)</c> when it starts. Persistent values go straight to the scene's store on every write and
/// are read from it on every access (the store keeps an in-memory mirror, so a read costs a lookup). Booleans are
/// stored as 1 or 0 and read as true only when the stored integer is exactly 1. The run-time values live as long as
/// the scene object, that is for the whole run.
/// </summary>
public sealed class Progress
{
    readonly Scene scene;

    Progress(Scene scene) { this.scene = scene; }

    /// <summary>The progress of the run <paramref name="scene"/> belongs to.</summary>
    public static Progress Of(Scene scene)
    {
        var p = scene.Instances.FindRun<Progress>();
        if (p != null) return p;
        p = new Progress(scene);
        scene.Instances.SetRun(p);
        return p;
    }

    /// <summary>The run's store (the scene's progress store), or the trial's while a trial runs.</summary>
    public IKeyValueStore Store => trial ?? scene.Services.Store;

    OverlayStore? trial;

    /// <summary>Whether a trial runs: writes to the store are kept apart and dropped when it ends.</summary>
    public bool InTrial => trial != null;

    /// <summary>
    /// From now on coins, stocks, extras and flags are read from the real store but written to a copy in memory
    /// (a level played from the editor earns and spends nothing for good). A trial already running goes on.
    /// </summary>
    public void BeginTrial() => trial ??= new OverlayStore(scene.Services.Store, IsSetting);

    // A volume or key changed while trying a level is the player's choice, not the trial's: it is kept.
    static bool IsSetting(string key) => key.StartsWith("Settings.", StringComparison.Ordinal);

    /// <summary>Drops what the trial wrote: the real store is as it was when the trial began.</summary>
    public void EndTrial() => trial = null;

    // ---- run-time values (never stored) ----
    public int worldPlaying = -1;
    public int levelPlaying = 1;
    public bool isPlayingFinishLevelWorld;
    public float lastTimeWatch = -999f;
    public bool isSound = true;
    public bool isMusic = true;
    long lastResetFrame = -1;

    // ---- persistent values ----
    // Every key is declared once, with its default and the values the game can use: a stored value of the wrong
    // kind or outside its range reads as the default (with one warning). A new key is one line (an IntKey, or a
    // FloatKey for a setting such as a volume). The extras and booster stocks are declared with the goods (Goods).
    const int MaxWorlds = 9999;
    static readonly IntKey coins = new("Coins", 200, 0, int.MaxValue);
    static readonly IntKey worldHighest = new("WorldHighest", 1, 1, MaxWorlds);
    // A flag is true only when exactly 1; any other whole number is kept as "not set" without a warning.
    static readonly IntKey ratedMe = new("isRatedMe", 0, int.MinValue, int.MaxValue);
    static readonly IntKey[] tutorialKeys = Enum.GetValues<ItemType>().Select(TutorialKeyOf).ToArray();
    static readonly IntKey[] worldKeys = Enumerable.Range(0, 64).Select(WorldKeyOf).ToArray();

    // A world's highest opened level: its key and its most levels come from the worlds table.
    static IntKey WorldKeyOf(int world) => new(WorldsTable.StoreKey(world), 1, 1, WorldsTable.MaxLevelsPerWorld);
    static IntKey WorldKey(int world) => world >= 0 && world < worldKeys.Length ? worldKeys[world] : WorldKeyOf(world);
    static IntKey TutorialKeyOf(ItemType kind) => new("isTutorial" + kind, 0, int.MinValue, int.MaxValue);
    static IntKey TutorialKey(ItemType kind) => (int)kind >= 0 && (int)kind < tutorialKeys.Length ? tutorialKeys[(int)kind] : TutorialKeyOf(kind);

    /// <summary>The key's value in the run's store, warning through the run's log about an unusable one.</summary>
    internal int Read(IntKey key) => key.Read(Store, scene.Services.Log);
    internal float Read(FloatKey key) => key.Read(Store, scene.Services.Log);

    public int SavedCoins { get => Read(coins); set => coins.Write(Store, value); }

    /// <summary>Most coins a balance holds; a reward past it stops there.</summary>
    public static int CoinCap => coins.Max;

    /// <summary>Adds coins (a pickup, a reward), saturating at <see cref="CoinCap"/>; false when the balance was
    /// already full or became full, so part of the amount was not kept.</summary>
    public bool AddCoins(int amount)
    {
        int after = coins.After(Store, scene.Services.Log, amount, out bool saturated);
        coins.Write(Store, after);
        return !saturated;
    }

    /// <summary>Adds to a stored count (a booster stock from a pickup, or one spent), saturating at its range.</summary>
    internal int AddTo(IntKey key, int change) => key.Add(Store, scene.Services.Log, change);

    /// <summary>
    /// Pays <paramref name="price"/> coins for <paramref name="units"/> more of <paramref name="goods"/> in one save:
    /// after a crash the store holds both or neither. Nothing changes, and false comes back, when the coins are too
    /// few or the goods' stock cannot take the units.
    /// </summary>
    internal bool Trade(int price, IntKey goods, int units)
    {
        int balance = SavedCoins, stock = Read(goods);
        if (price < 0 || balance < price || (long)stock + units > goods.Max) return false;
        Store.SetInts([(coins.Name, balance - price), (goods.Name, stock + units)]);
        return true;
    }

    /// <summary>Pays coins for something that is not stored (a continue); false when they are too few.</summary>
    public bool SpendCoins(int price)
    {
        int balance = SavedCoins;
        if (price < 0 || balance < price) return false;
        coins.Write(Store, balance - price);
        return true;
    }

    /// <summary>The rating reward: the coins and the flag that it was paid in one save, so it is paid once.</summary>
    public void PayRatingReward(int reward)
    {
        int after = coins.After(Store, scene.Services.Log, reward, out _);
        Store.SetInts([(coins.Name, after), (ratedMe.Name, 1)]);
    }

    public int WorldHighest { get => Read(worldHighest); set => worldHighest.Write(Store, value); }
    public bool IsRatedMe { get => Read(ratedMe) == 1; set => ratedMe.Write(Store, value ? 1 : 0); }

    /// <summary>The stored level (extras) or stock (boosters) of a kind of goods.</summary>
    public int Stored(GoodsKind kind) => Read(kind.Key);

    public void SetStored(GoodsKind kind, int value) => kind.Key.Write(Store, value);

    /// <summary>Highest level opened in the world (default 1).</summary>
    public int WorldLevelHighest(int world) => Read(WorldKey(world));

    /// <summary>Stores the highest level opened in the world.</summary>
    public void WorldLevelHighest(int world, int level) => WorldKey(world).Write(Store, level);

    // ---- the unlock rule, applied in this order when the level being played is won ----

    /// <summary>Winning the highest opened level of a world opens the next one; returns whether it did.</summary>
    public bool OpenNextLevelAfterWin()
    {
        int w = worldPlaying, l = levelPlaying;
        if (l != WorldLevelHighest(w)) return false;
        WorldLevelHighest(w, l + 1);
        return true;
    }

    /// <summary>After a world's last level: the next world opens when this one was the highest, and the run
    /// moves on to it (level 0, so the next-level button starts it at level 1).</summary>
    public void MoveOnAfterLastLevel()
    {
        if (!isPlayingFinishLevelWorld) return;
        if (worldPlaying == WorldHighest) WorldHighest++;
        worldPlaying++;
        levelPlaying = 0;
    }

    /// <summary>
    /// The development reset (Left Control + R, development mode only): erases the whole store and loads the
    /// first scene. The run-long settings and the level's manager both watch the key, so it runs at most once
    /// a frame; returns whether it ran.
    /// </summary>
    public bool EraseProgressAndRestart()
    {
        if (lastResetFrame == scene.Time.FrameCount) return false;
        lastResetFrame = scene.Time.FrameCount;
        Store.DeleteAll();
        scene.Scenes.Load(0);
        return true;
    }

    /// <summary>The bought extras last one level scene.</summary>
    public void ResetExtra()
    {
        foreach (var k in ExtrasInResetOrder) SetStored(k, 0);
    }

    static readonly GoodsKind[] ExtrasInResetOrder = { Goods.Hearth, Goods.Damage, Goods.AddBomb, Goods.RunSpeed, Goods.BombRange };

    /// <summary>The one-time tip flag of a pickup kind.</summary>
    public bool IsTutorialShown(ItemType kind) => Read(TutorialKey(kind)) == 1;
    public void SetTutorialShown(ItemType kind) => TutorialKey(kind).Write(Store, 1);
}
