/*
 * Joins the scene's GameEvents while enabled and leaves when disabled, and turns each callback
 * into a name and a scene time appended to one list, so a test can check which events came, in
 * what order and when.
 */
using Engine.Core;
using Game.Core;

namespace Game.Tests.Fixtures;

/// <summary>Records the level events it receives while it runs.</summary>
public sealed class ListenerProbe : Behaviour, IListener
{
    protected override void OnEnabled() => GameEvents.Of(Scene).Join(this);
    protected override void OnDisabled() => GameEvents.Of(Scene).Leave(this);

    public readonly List<(string name, double time)> Events = new();
    void Add(string n) => Events.Add((n, Scene.Time.Time));
    public void IPlay() => Add("IPlay");
    public void ISuccess() => Add("ISuccess");
    public void IPause() => Add("IPause");
    public void IUnPause() => Add("IUnPause");
    public void IGameOver() => Add("IGameOver");
    public void IOnRespawn() => Add("IOnRespawn");
    public void IOnStopMovingOn() => Add("IOnStopMovingOn");
    public void IOnStopMovingOff() => Add("IOnStopMovingOff");
    public void IAllEnemyDefeat() => Add("IAllEnemyDefeat");
    /// <summary>
    /// Matches the whole method name, so two IPlay calls make Count("IPlay") 2, and a name not
    /// recorded gives 0.
    /// </summary>
    public int Count(string n) => Events.Count(e => e.name == n);
}
