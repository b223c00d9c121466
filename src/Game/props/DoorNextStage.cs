using Engine.Core;
using Game.Core;

namespace Game.Props;

/// <summary>A stage door: closed while its listed enemies live; stepping on it open carries the player on.</summary>
public sealed class DoorNextStage : Behaviour
{
    public Entity? nextPlayerPosition;
    public Entity[] enemyNeedKillToOpenDoor = Array.Empty<Entity>();
    [NotData] public bool isOpening;
    public Entity? doorOpen;
    public Entity? doorClose;
    public Entity? lockIcon;
    /// <summary>Played when the last guard is gone and the door opens (not when it stands open from the start).</summary>
    public Engine.Audio.AudioClip? soundOpen;
    Action? check;

    protected override void OnStart()
    {
        doorOpen?.SetActive(!checkEnemyAlive());
        doorClose?.SetActive(checkEnemyAlive());
        lockIcon?.SetActive(checkEnemyAlive());
        isOpening = !checkEnemyAlive();
        if (checkEnemyAlive())
        {
            check ??= CheckEnemyAlive;
            ScheduleRepeating(check, 0f, 0.2f);
        }
    }

    public void Action()
    {
        if (isOpening) GameManager.Instance?.GoToNextStage(this);
    }

    public bool checkEnemyAlive()
    {
        if (enemyNeedKillToOpenDoor.Length == 0)
        {
            Scene.Services.Log.Info("Enemy list is empty! Door is opening! Consider place enemy in the next door: " + Entity.Name);
            return false;
        }
        foreach (var e in enemyNeedKillToOpenDoor)
            if (e != null && !e.IsDestroyed && e.ActiveInHierarchy) return true;
        return false;
    }

    public void CheckEnemyAlive()
    {
        if (isOpening) { CancelScheduled(); return; }
        if (!checkEnemyAlive())
        {
            Open();
            isOpening = true;
            SoundManager.PlaySfx(soundOpen);
        }
    }

    public void Open() => DoorPictures.ShowOpen(Entity, doorOpen, doorClose, lockIcon);
}
