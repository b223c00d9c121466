using Engine.Core;

namespace Game.Player;

/// <summary>
/// A mode with rules of its own for heroes (a battle round: hearts per round, a shield power-up, a knock-out that
/// does not lose a level). While the scene's <see cref="Heroes.Rules"/> is set, a hit on a hero goes to it instead
/// of the hero's own health, and the last hero going down does not end the level.
/// </summary>
public interface IHeroRules
{
    /// <summary>Something harmful reached the hero; <paramref name="instigator"/> is what hit it (a bomb, a flame).</summary>
    void HeroHit(PlayerController hero, Entity? instigator);
}
