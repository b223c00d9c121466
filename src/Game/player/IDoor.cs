namespace Game.Player;

/// <summary>A door a hero can step into: it acts when a hero reaches its cell, and only while it is open.</summary>
public interface IDoor
{
    void Action();
}
