namespace Engine.Core;

/// <summary>
/// The one seeded random generator of a run. Integer draws are in [min, max); float draws in [min, max],
/// both ends included, so the same seed and the same inputs replay the same run.
/// </summary>
public sealed class GameRandom
{
    Random random;

    public GameRandom(int seed) { Seed = seed; random = new Random(seed); }

    public int Seed { get; private set; }

    /// <summary>Numbers drawn since the seed was set: with the seed, the generator's whole state (online peers compare it).</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed) { Seed = seed; random = new Random(seed); Draws = 0; }

    /// <summary>An index in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        return random.Next(min, max);
    }

    /// <summary>A number in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        Draws++;
        // NextDouble is in [0, 1); scale by the next representable step so max itself can come out.
        double t = random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (t > 1.0) t = 1.0;
        return (float)(min + (max - min) * t);
    }

    public float Value() => Range(0f, 1f);
}
