namespace Game.Tests.Fixtures;

/// <summary>Layer indices used by the fixtures (the same as the game content's).</summary>
public static class Layers
{
    public const int Default = 0, Player = 8, Wall = 9, Brick = 10, Bomb = 11, Enemy = 12, Item = 13, Door = 14, Water = 15, Trap = 16, Explosion = 17, Projectile = 18, Leaf = 21;
    /// <summary>The markers of the reference path search (tests and benchmarks only).</summary>
    public const int Point = 20;
    public static int Mask(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }
}
