using System.Numerics;

namespace Game.Player;

/// <summary>
/// How far apart the heroes may walk: the camera sets the widest gap its view can hold (along x, and along y when
/// it follows y) and a hero does not step to a cell that would open the gap to another standing hero beyond it.
/// A step that keeps or closes the gap is always allowed, so a hero held at the screen's edge walks back freely.
/// </summary>
public sealed class HeroLeash
{
    readonly Heroes heroes;

    public HeroLeash(Heroes heroes) { this.heroes = heroes; }

    /// <summary>The widest gap along x; infinity holds nothing.</summary>
    public float MaxGapX { get; set; } = float.PositiveInfinity;
    /// <summary>The widest gap along y; infinity holds nothing.</summary>
    public float MaxGapY { get; set; } = float.PositiveInfinity;

    public bool Allows(PlayerController hero, Vector2 target)
    {
        var all = heroes.All;
        var from = hero.Transform.Position;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (other == hero || !other.IsAlive) continue;
            var at = other.Transform.Position;
            if (!Within(target.X, from.X, at.X, MaxGapX) || !Within(target.Y, from.Y, at.Y, MaxGapY)) return false;
        }
        return true;
    }

    static bool Within(float to, float from, float other, float max)
    {
        float gap = MathF.Abs(to - other);
        return gap <= max || gap <= MathF.Abs(from - other);
    }
}
