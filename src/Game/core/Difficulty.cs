namespace Game.Core;

/// <summary>How hard the campaign plays, chosen in SETTINGS and stored with the settings.</summary>
public enum Difficulty { Easy, Normal, Hard }

/// <summary>What each difficulty changes: EASY one more heart and slower enemies; NORMAL as designed; HARD one
/// heart fewer (never below one), faster enemies and no continue offer.</summary>
public static class DifficultyRules
{
    public static int Hearts(Difficulty d, int normal) => d switch
    {
        Difficulty.Easy => normal + 1,
        Difficulty.Hard => Math.Max(1, normal - 1),
        _ => normal,
    };

    /// <summary>The factor on an enemy's walking speed.</summary>
    public static float EnemySpeed(Difficulty d) => d switch { Difficulty.Easy => 0.8f, Difficulty.Hard => 1.2f, _ => 1f };

    public static bool OffersContinue(Difficulty d) => d != Difficulty.Hard;

    public static string Name(Difficulty d) => d switch { Difficulty.Easy => "EASY", Difficulty.Hard => "HARD", _ => "NORMAL" };
}
