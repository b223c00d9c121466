using System.Globalization;
using Engine.Storage;

namespace Game.Core;

/// <summary>What a won level earned: the three stars, the time and what the store now holds for the level.</summary>
public readonly record struct LevelResult(float Seconds, float Par, int Hits, bool UnderPar, bool Unhurt, int BestStars, float BestSeconds, bool NewBest)
{
    /// <summary>This run's stars: one for the win, one under par, one without a hit.</summary>
    public int Stars => 1 + (UnderPar ? 1 : 0) + (Unhurt ? 1 : 0);
}

/// <summary>
/// The stars and best time of every level, kept in the progress store. A level's stars are the ones it ever earned
/// (a run under par and another without a hit make three together); its best time is in hundredths of a second,
/// 0 before the first win.
/// </summary>
public static class LevelRecords
{
    public const int WinStar = 1, ParStar = 2, UnhurtStar = 4;
    const int MostCentiseconds = 360_000_00;

    static IntKey StarsKey(int world, int level) => new("Stars_" + world + "_" + level, 0, 0, WinStar | ParStar | UnhurtStar);
    static IntKey BestKey(int world, int level) => new("Best_" + world + "_" + level, 0, 0, MostCentiseconds);

    /// <summary>The stars the level earned so far, 0 to 3.</summary>
    public static int Stars(Progress progress, int world, int level) => Count(progress.Read(StarsKey(world, level)));

    /// <summary>The level's best winning time in seconds, or 0 before its first win.</summary>
    public static float BestSeconds(Progress progress, int world, int level) => progress.Read(BestKey(world, level)) / 100f;

    /// <summary>The stars of a world's levels 1 to <paramref name="levels"/> together.</summary>
    public static int WorldStars(Progress progress, int world, int levels)
    {
        int n = 0;
        for (int l = 1; l <= levels; l++) n += Stars(progress, world, l);
        return n;
    }

    /// <summary>Works out a win's stars and keeps the better of old and new (stars joined, the shorter time) in one save.</summary>
    public static LevelResult RecordWin(Progress progress, int world, int level, float seconds, float par, int hits)
    {
        bool underPar = par > 0 && seconds < par;
        bool unhurt = hits == 0;
        int earned = WinStar | (underPar ? ParStar : 0) | (unhurt ? UnhurtStar : 0);
        var starsKey = StarsKey(world, level);
        var bestKey = BestKey(world, level);
        int had = progress.Read(starsKey), best = progress.Read(bestKey);
        int now = (int)Math.Clamp(MathF.Round(seconds * 100f), 1, MostCentiseconds);
        bool newBest = best == 0 || now < best;
        int keep = newBest ? now : best;
        progress.Store.SetInts([(starsKey.Name, had | earned), (bestKey.Name, keep)]);
        return new LevelResult(seconds, par, hits, underPar, unhurt, Count(had | earned), keep / 100f, newBest);
    }

    /// <summary>"1:05.40": minutes, seconds and hundredths.</summary>
    public static string Clock(float seconds)
    {
        int cs = (int)MathF.Round(Math.Max(0f, seconds) * 100f);
        return (cs / 6000).ToString(CultureInfo.InvariantCulture) + ":" + (cs / 100 % 60).ToString("00", CultureInfo.InvariantCulture)
            + "." + (cs % 100).ToString("00", CultureInfo.InvariantCulture);
    }

    static int Count(int bits) => (bits & 1) + (bits >> 1 & 1) + (bits >> 2 & 1);
}
