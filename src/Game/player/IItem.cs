namespace Game.Player;

/// <summary>A pickup applies itself to the hero that touched it.</summary>
public interface IItem
{
    void Collect(PlayerController player);
}
