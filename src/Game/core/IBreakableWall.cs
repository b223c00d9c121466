namespace Game.Core;

/// <summary>A wall that blows can break: an enemy that digs its way asks, after its blow, whether the wall gave.</summary>
public interface IBreakableWall : ICanTakeDamage
{
    bool IsBroken { get; }
}
