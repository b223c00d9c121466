using Game.Player;

namespace Game.Core;

/// <summary>Something that acts when the player walks into it (enemies hurt, shells get kicked).</summary>
public interface IPlayerContact
{
    void TouchedBy(PlayerController player);
}
