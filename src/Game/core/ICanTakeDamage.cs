using System.Numerics;
using Engine.Core;

namespace Game.Core;

/// <summary>Anything a blast, a flame, an enemy or a trap can hit; each target decides what the amount means.</summary>
public interface ICanTakeDamage
{
    void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator);
}
