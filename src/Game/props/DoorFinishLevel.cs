using Engine.Core;
using Game.Core;
using Game.Player;

namespace Game.Props;

/// <summary>
/// The exit: closed until the level's keys are held (or open from the start); it opens the moment the last key
/// is taken, and a hero stepping on it open wins the level.
/// </summary>
public sealed class DoorFinishLevel : Behaviour, IDoor
{
    public bool openByKey = true;
    [NotData] public bool isOpening;
    public Entity? doorOpen;
    public Entity? doorClose;
    public Entity? lockIcon;
    /// <summary>Played when the keys open the door (nothing when it is open from the start).</summary>
    public Engine.Audio.AudioClip? soundOpen;

    GameManager gm = null!;
    LevelMissionManager? mission;
    Action<int>? keyCollected;

    protected override void OnStart()
    {
        gm = Needs.InScene<GameManager>(this);
        doorOpen?.SetActive(!openByKey);
        doorClose?.SetActive(openByKey);
        lockIcon?.SetActive(openByKey);
        isOpening = !openByKey;
        if (isOpening) return;
        mission = Needs.InScene<LevelMissionManager>(this);
        mission.KeyCollected += keyCollected ??= _ => CheckGetKey();
        CheckGetKey(); // a level that needs no key opens at once
    }

    protected override void OnDestroyed()
    {
        if (mission != null) mission.KeyCollected -= keyCollected;
    }

    public void Action()
    {
        if (isOpening) gm.Victory();
    }

    public void CheckGetKey()
    {
        if (isOpening || mission == null || !mission.IsEnoughKey()) return;
        Open();
        isOpening = true;
        SoundManager.PlaySfx(Scene, soundOpen);
        mission.KeyCollected -= keyCollected;
    }

    public void Open() => DoorPictures.ShowOpen(Entity, doorOpen, doorClose, lockIcon);
}
