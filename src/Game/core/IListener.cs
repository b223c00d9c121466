namespace Game.Core;

/// <summary>The nine level events the game manager sends, in slot order.</summary>
public interface IListener
{
    void IPlay();
    void ISuccess();
    void IPause();
    void IUnPause();
    void IGameOver();
    void IOnRespawn();
    void IOnStopMovingOn();
    void IOnStopMovingOff();
    void IAllEnemyDefeat();
}
