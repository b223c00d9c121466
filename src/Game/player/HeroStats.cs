using Engine.Core;
using Game.Bombs;

namespace Game.Player;

/// <summary>
/// What one hero did in the level, for the victory panel: bricks its bombs broke, enemies its bombs finished,
/// coins it picked up and hits that cost it a heart.
/// </summary>
public sealed class HeroStats
{
    public int Bricks { get; private set; }
    public int Enemies { get; private set; }
    public int Coins { get; private set; }
    public int HitsTaken { get; private set; }

    internal void AddCoins(int count) => Coins += count;
    internal void AddHit() => HitsTaken++;

    /// <summary>The hero whose bomb dealt a hit, or null when no hero's bomb did (an enemy's, the level's, a flame).</summary>
    public static PlayerController? BombOwner(Entity? instigator)
        => instigator?.GetBehaviour<BombController>()?.Owner?.GetBehaviour<PlayerController>();

    /// <summary>A brick broke: the hero whose bomb broke it counts it.</summary>
    public static void BrickBroken(Entity? instigator)
    {
        if (BombOwner(instigator) is { } hero) hero.Stats.Bricks++;
    }

    /// <summary>An enemy died: the hero whose bomb finished it counts it.</summary>
    public static void EnemyFinished(Entity? instigator)
    {
        if (BombOwner(instigator) is { } hero) hero.Stats.Enemies++;
    }
}
