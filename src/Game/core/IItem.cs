using Game.Player;

namespace Game.Core;

/// <summary>A pickup applies itself to the player that touched it.</summary>
public interface IItem
{
    void Collect(PlayerController player);
}
