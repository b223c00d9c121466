using Engine.Content.Levels;
using Engine.Core;
using Engine.Storage;

namespace Game.Core;

/// <summary>
/// The <see cref="Progress"/> of the scene running on this thread (<see cref="Scene.Current"/>), for code that
/// holds no scene: tests and tools set up a run's values with it. Game behaviours take their scene's progress with
/// <c>Progress.Of(Scene)</c> instead; the values, keys and rules are all <see cref="Progress"/>'s.
/// </summary>
public static class GlobalValue
{
    static Progress P => Progress.Of(Scene.Current
        ?? throw new InvalidOperationException("Progress and run values are read through a running scene; none was made on this thread."));

    /// <summary>The run's store (the scene's progress store).</summary>
    public static IKeyValueStore Store => P.Store;

    // ---- run-time values (never stored) ----
    /// <summary>The grid's cell size (the engine's <see cref="LevelGrid.CellSize"/>).</summary>
    public static float defaultPixel => LevelGrid.CellSize;
    public static int worldPlaying { get => P.worldPlaying; set => P.worldPlaying = value; }
    public static int levelPlaying { get => P.levelPlaying; set => P.levelPlaying = value; }
    public static bool isPlayingFinishLevelWorld { get => P.isPlayingFinishLevelWorld; set => P.isPlayingFinishLevelWorld = value; }
    public static float lastTimeWatch { get => P.lastTimeWatch; set => P.lastTimeWatch = value; }
    public static bool isSound { get => P.isSound; set => P.isSound = value; }
    public static bool isMusic { get => P.isMusic; set => P.isMusic = value; }
    public const string rateURL = "https://gridblast.example/rate";

    // ---- persistent values ----
    internal static int Read(IntKey key) => P.Read(key);
    internal static float Read(FloatKey key) => P.Read(key);

    public static int SavedCoins { get => P.SavedCoins; set => P.SavedCoins = value; }
    public static int CoinCap => Progress.CoinCap;
    public static bool AddCoins(int amount) => P.AddCoins(amount);
    internal static int AddTo(IntKey key, int change) => P.AddTo(key, change);
    public static bool SpendCoins(int price) => P.SpendCoins(price);
    public static void PayRatingReward(int reward) => P.PayRatingReward(reward);
    public static int WorldHighest { get => P.WorldHighest; set => P.WorldHighest = value; }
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
    public static bool isRatedMe { get => P.isRatedMe; set => P.isRatedMe = value; }
    public static int WorldLevelHighest(int world) => P.WorldLevelHighest(world);
    public static void WorldLevelHighest(int world, int level) => P.WorldLevelHighest(world, level);
    public static bool OpenNextLevelAfterWin() => P.OpenNextLevelAfterWin();
    public static void MoveOnAfterLastLevel() => P.MoveOnAfterLastLevel();
    public static void ResetExtra() => P.ResetExtra();
    public static bool IsTutorialShown(ITEM_TYPE kind) => P.IsTutorialShown(kind);
    public static void SetTutorialShown(ITEM_TYPE kind) => P.SetTutorialShown(kind);
}
