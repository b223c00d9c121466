using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Player;

namespace Game.Battle;

/// <summary>A battle power-up lying on the floor: the hero who touches it takes it (the round's rules say what it
/// does); a blast burns it.</summary>
public sealed class BattlePickup : Behaviour, IItem, ICanTakeDamage
{
    public PowerUpKind kind = PowerUpKind.BombUp;
    public AudioClip? soundCollect;
    [FormerName("collect_volume")] public float collectVolume = 0.8f;

    bool gone;

    public void Collect(PlayerController player)
    {
        if (gone) return; // touched by two heroes in one frame: the first has it
        var director = BattleDirector.In(Scene);
        if (director == null || !director.Take(player, kind)) return;
        gone = true;
        SoundManager.PlaySfx(Scene, soundCollect, collectVolume);
        Scene.Destroy(Entity);
    }

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        if (gone) return;
        gone = true;
        GameTrace.Begin(Scene, "powerup_burnt")?.Str("kind", kind).Pos("at", Transform.Position).End();
        Scene.Destroy(Entity);
    }
}
