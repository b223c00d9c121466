/*
 * Drives a biting enemy on two clocks that share the last ray hit. The per-frame update casts
 * short rays once its countdown has run out, stores the result and sets the animator from it. A
 * separate repeating check, started in OnStart, reads that stored hit and deals damage around the
 * worm, so a bite rests on the latest look, not on a fresh ray.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Player;

namespace Game.Enemies;

/// <summary>
/// A worm: looks up, down, left and right a short way; when it sees the player it turns its bite toward them and,
/// every half second while it still sees them, bites whoever stands within <see cref="radiusDamage"/>.
/// </summary>
public sealed class EnemyWorm : EnemyController
{
    static readonly Vector2[] WatchOrder = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) };

    public float distanceDetect = 1.2f;
    public float radiusDamage = 1f;
    /// <summary>
    /// Result of the latest look. After a hit it stays until the next look, about rate seconds
    /// later, even if the player has left the ray by then.
    /// </summary>
    RaycastHit isDetectedPlayer;
    public bool attackDirection = true;
    public float rate = 1f;
    float counter;
    public Engine.Audio.AudioClip? soundBite;
    [FormerName("bite_volume")] public float biteVolume = 0.8f;
    Action? checkDamage;

    public bool SeesPlayer => isDetectedPlayer.Hit;

    protected override void OnStart()
    {
        base.OnStart();
        ScheduleRepeating(checkDamage ??= CheckDamagePlayer, 0.5f, 0.5f);
        counter = rate;
    }

    protected override void EnemyUpdate()
    {
        base.EnemyUpdate();
        CheckEnemyInArea();
        anim?.SetBool("attackDirection", attackDirection);
        counter -= Time.DeltaTime;
    }

    void CheckEnemyInArea()
    {
        // A hit restarts the countdown, but a miss leaves it at or below zero, so the worm then
        // looks again every frame.
        if (counter > 0f || enemyAbility == null || isDead) return;
        RaycastHit hit = default;
        for (int i = 0; i < WatchOrder.Length && !hit.Hit; i++)
            hit = Scene.Physics.Raycast(Transform.Position, WatchOrder[i], distanceDetect, enemyAbility.layerTarget);
        isDetectedPlayer = hit;
        if (hit.Hit)
        {
            var d = hit.Collider!.Transform.Position - Transform.Position;
            if (d.X > 0.1f) anim?.SetInteger("attack_X", 1);
            else if (d.X < -0.1f) anim?.SetInteger("attack_X", -1);
            if (d.Y > 0.1f) anim?.SetInteger("attack_Y", 1);
            else if (d.Y < -0.1f) anim?.SetInteger("attack_Y", -1);
            counter = rate;
        }
        else
        {
            anim?.SetInteger("attack_X", 0);
            anim?.SetInteger("attack_Y", 0);
        }
        anim?.SetBool("attackFlame", hit.Hit);
    }

    void CheckDamagePlayer()
    {
        var gm = Manager;
        // Looking stops at death with the last hit still stored, hence the separate isDead test.
        if (!isDetectedPlayer.Hit || isDead || enemyAbility == null || gm.State != GameState.Playing) return;
        // Zero distance makes the cast an overlap test around the worm, so the bite reaches all
        // sides, whichever ray saw the player.
        var touched = Scene.Physics.CircleCast(Transform.Position, radiusDamage, Vector2.Zero, 0f, enemyAbility.layerTarget);
        // The bite goes to the hero in reach.
        var player = touched.Hit ? touched.Collider!.Entity.GetBehaviour<PlayerController>() : null;
        if (player == null) return;
        GameTrace.Begin(Scene, "worm_bite")?.Ent("worm", Entity).Int("damage", enemyAbility.contactDamagePlayer).End();
        SoundManager.PlaySfx(Scene, soundBite, biteVolume);
        Damage.Deal(player, enemyAbility.contactDamagePlayer, Vector2.Zero, Vector2.Zero, Entity);
    }
}
