using Engine.Core;
using Game.Core;
using Game.Enemies;
using Game.Player;

namespace Game.Props;

/// <summary>
/// A stage door: closed while its listed enemies live; it opens the moment the last of them dies, and a hero
/// stepping on it open carries the heroes on to the next stage.
/// </summary>
public sealed class DoorNextStage : Behaviour, IDoor
{
    public Entity? nextPlayerPosition;
    public Entity[] enemyNeedKillToOpenDoor = Array.Empty<Entity>();
    [NotData] public bool isOpening;
    public Entity? doorOpen;
    public Entity? doorClose;
    public Entity? lockIcon;
    /// <summary>Played when the last guard is gone and the door opens (not when it stands open from the start).</summary>
    public Engine.Audio.AudioClip? soundOpen;

    StageController stages = null!;
    GameEvents? events;
    Action<Entity>? enemyGone;
    Scene? listening;

    protected override void OnStart()
    {
        stages = Needs.InScene<StageController>(this);
        bool guarded = AnyGuardAlive(null);
        doorOpen?.SetActive(!guarded);
        doorClose?.SetActive(guarded);
        lockIcon?.SetActive(guarded);
        isOpening = !guarded;
        if (!guarded) return;
        // A guard is gone when it dies (it stays a second for its death) or when it is removed.
        events = GameEvents.Of(Scene);
        listening = Scene;
        enemyGone ??= GuardGone;
        events.EnemyGone += enemyGone;
        listening.EntityDestroyed += enemyGone;
    }

    protected override void OnDestroyed() => StopListening();

    void StopListening()
    {
        if (events != null) events.EnemyGone -= enemyGone;
        if (listening != null) listening.EntityDestroyed -= enemyGone;
        events = null;
        listening = null;
    }

    public void Action()
    {
        if (isOpening) stages.GoThrough(this);
    }

    /// <summary>True while a listed guard other than <paramref name="gone"/> lives (a guard that just died is
    /// still in the scene for its death animation, so it is named here).</summary>
    public bool AnyGuardAlive(Entity? gone)
    {
        if (enemyNeedKillToOpenDoor.Length == 0)
        {
            Scene.Services.Log.Info("Enemy list is empty! Door is opening! Consider place enemy in the next door: " + Entity.Name);
            return false;
        }
        foreach (var e in enemyNeedKillToOpenDoor)
            if (e != null && e != gone && !e.IsDestroyed && e.ActiveInHierarchy && !IsDead(e)) return true;
        return false;
    }

    // A guard that died earlier but is still fading out counts as gone.
    static bool IsDead(Entity e) => e.GetBehaviour<EnemyController>() is { IsDead: true };

    void GuardGone(Entity enemy)
    {
        if (isOpening || Array.IndexOf(enemyNeedKillToOpenDoor, enemy) < 0 || AnyGuardAlive(enemy)) return;
        Open();
        isOpening = true;
        SoundManager.PlaySfx(Scene, soundOpen);
        StopListening();
    }

    public void Open() => DoorPictures.ShowOpen(Entity, doorOpen, doorClose, lockIcon);
}
