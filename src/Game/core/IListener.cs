namespace Game.Core;

/// <summary>
/// The nine level events the game manager sends, in slot order. Each does nothing unless the listener overrides it,
/// so a listener implements only the events it reacts to.
/// </summary>
public interface IListener
{
    void IPlay() { }
    void ISuccess() { }
    void IPause() { }
    void IUnPause() { }
    void IGameOver() { }
    void IOnRespawn() { }
    void IOnStopMovingOn() { }
    void IOnStopMovingOff() { }
    void IAllEnemyDefeat() { }
}
