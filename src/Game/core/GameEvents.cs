using Engine.Core;

namespace Game.Core;

/// <summary>
/// The level's announcements, kept for the run so that run-long behaviours (advertisements) subscribe once and
/// level behaviours (menus, doors, heroes) join while they run. The game manager raises the outcome events; the
/// listeners of the nine <see cref="IListener"/> events join when they start running and leave when they stop,
/// so a behaviour created mid-level hears what comes after it, and a destroyed one hears nothing more.
/// </summary>
public sealed class GameEvents
{
    /// <summary>The events of the scene's run.</summary>
    public static GameEvents Of(Scene scene) => scene.Instances.Run<GameEvents>();

    /// <summary>The state the game manager moved to.</summary>
    public event Action<GameState>? StateChanged;
    /// <summary>A hero reached the exit: the level is won (raised before the listeners hear <see cref="IListener.ISuccess"/>).</summary>
    public event Action? Won;
    /// <summary>Every hero is down and the continue was spent or refused (raised before <see cref="IListener.IGameOver"/>).</summary>
    public event Action? Lost;
    /// <summary>Every hero is down for the first time: whoever can offer a continue shows it.</summary>
    public event Action? ContinueOffered;
    /// <summary>The continue was taken: the downed heroes come back before play resumes.</summary>
    public event Action? Continued;
    /// <summary>Play started after the countdown (raised after the listeners heard <see cref="IListener.IPlay"/>).</summary>
    public event Action? PlayStarted;
    /// <summary>An enemy left the living (died, or was removed).</summary>
    public event Action<Entity>? EnemyGone;

    /// <summary>A hero picked up an item of this kind (the tips and the booster bar answer).</summary>
    public event Action<ItemType>? PickupCollected;

    /// <summary>A breakable wall gave way; the second value is what hit it last (a bomb, a flame), when known.</summary>
    public event Action<Entity, Entity?>? WallBroken;

    /// <summary>A boss entered its second phase; the text is the line its name card shows.</summary>
    public event Action<Entity, string>? BossPhase;

    /// <summary>True when something in the scene can offer a continue.</summary>
    public bool CanOfferContinue => ContinueOffered != null;

    internal void RaiseState(GameState state) => StateChanged?.Invoke(state);
    internal void RaiseWon() => Won?.Invoke();
    internal void RaiseLost() => Lost?.Invoke();
    internal void RaiseContinueOffered() => ContinueOffered?.Invoke();
    internal void RaiseContinued() => Continued?.Invoke();
    internal void RaisePlayStarted() => PlayStarted?.Invoke();
    internal void RaiseEnemyGone(Entity enemy) => EnemyGone?.Invoke(enemy);
    internal void RaisePickupCollected(ItemType kind) => PickupCollected?.Invoke(kind);
    internal void RaiseBossPhase(Entity boss, string text) => BossPhase?.Invoke(boss, text);
    internal void RaiseWallBroken(Entity wall, Entity? by) => WallBroken?.Invoke(wall, by);

    readonly List<IListener> listeners = new();

    /// <summary>The listeners that hear the next broadcast, in the order they joined.</summary>
    public IReadOnlyList<IListener> Listeners => listeners;

    /// <summary>A listener joins (twice joining counts once).</summary>
    public void Join(IListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void Leave(IListener listener) => listeners.Remove(listener);

    internal void CopyListeners(List<IListener> to)
    {
        to.Clear();
        to.AddRange(listeners);
    }
}
