using Engine.Core;
using Game.Core;

namespace Game.Props;

/// <summary>The exit: closed until the level's keys are held (or open from the start); stepping on it open wins.</summary>
public sealed class DoorFinishLevel : Behaviour
{
    public bool openByKey = true;
    [NotData] public bool isOpening;
    public Entity? doorOpen;
    public Entity? doorClose;
    public Entity? lockIcon;
    /// <summary>Played when the keys open the door (nothing when it is open from the start).</summary>
    public Engine.Audio.AudioClip? soundOpen;
    Action? check;

    protected override void OnStart()
    {
        doorOpen?.SetActive(!openByKey);
        doorClose?.SetActive(openByKey);
        lockIcon?.SetActive(openByKey);
        isOpening = !openByKey;
        check ??= CheckGetKey;
        ScheduleRepeating(check, 0f, 0.2f);
    }

    public void Action()
    {
        if (isOpening) GameManager.Instance?.Victory();
    }

    public void CheckGetKey()
    {
        if (isOpening) { CancelScheduled(); return; }
        if (LevelMissionManager.Instance != null && LevelMissionManager.Instance.isEnoughKey())
        {
            Open();
            isOpening = true;
            SoundManager.PlaySfx(soundOpen);
        }
    }

    public void Open() => DoorPictures.ShowOpen(Entity, doorOpen, doorClose, lockIcon);
}
