using System.Numerics;

namespace Game.Player;

/// <summary>Something a hero pushes one cell along by walking into it (a block).</summary>
public interface IPushable
{
    void Move(Vector2 dirPush);
}
