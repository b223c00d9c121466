using Engine.Core;

namespace Game.Enemies;

/// <summary>
/// A boss's name as the player meets it: the entrance card shows <see cref="title"/> ("the Cinder Toad") while
/// the arena's start count runs. Pure data: it does nothing in play.
/// </summary>
public sealed class BossTitle : Behaviour
{
    public string title = "";
}
