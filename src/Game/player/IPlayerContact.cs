namespace Game.Player;

/// <summary>Something that acts when a hero walks into it (enemies hurt, shells get kicked).</summary>
public interface IPlayerContact
{
    void TouchedBy(PlayerController player);
}
