using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Player;

namespace Game.Enemies;

/// <summary>
/// A homing rocket: turns toward the player while it chases, flies on straight once it came within
/// <see cref="stopRadius"/> and bursts <see cref="timeLiveAfterStopChasing"/> seconds later; it hurts by contact
/// like a damage zone. A blast bursts it, and so does <see cref="maxLifeTime"/>: a rocket that never gets close
/// does not fly for ever.
/// </summary>
public sealed class Rocket : DealDamageToTarget, ICanTakeDamage
{
    Transform? player;
    public float speedMin = 2f;
    public float speedMax = 3f;
    float speed;
    public float stopRadius = 1.5f;
    public float timeLiveAfterStopChasing = 2f;
    public float maxLifeTime = 8f;
    public Engine.Audio.AudioClip? soundBurst;
    [FormerName("burst_volume")] public float burstVolume = 0.8f;
    bool isChasingPlayer = true;
    float lifeLeft;
    Action? stop;

    public bool IsChasingPlayer => isChasingPlayer;

    protected override void OnEnabled()
    {
        isChasingPlayer = true;
        lifeLeft = maxLifeTime;
    }

    protected override void OnStart()
    {
        player = Heroes.Of(Scene).Nearest(Transform.Position)?.Transform;
        speed = Scene.Random.Range(speedMin, speedMax);
    }

    protected override void OnUpdate()
    {
        lifeLeft -= Time.DeltaTime;
        if (lifeLeft <= 0f) { Stop(); return; }
        player ??= Heroes.Of(Scene).Nearest(Transform.Position)?.Transform;
        if (isChasingPlayer && player != null)
        {
            var to = player.Position - Transform.Position;
            if (to != Vector2.Zero) Transform.LocalRotation = UltiHelper.Vector2ToAngle(to);
            if (to.Length() < stopRadius)
            {
                isChasingPlayer = false;
                Schedule(stop ??= Stop, timeLiveAfterStopChasing);
            }
        }
        Transform.Position += UltiHelper.AngleToVector2(Transform.LocalRotation) * speed * Time.DeltaTime;
    }

    /// <summary>Bursts where it is and goes back to the pool.</summary>
    public void Stop()
    {
        if (!Entity.ActiveSelf) return;
        if (destroyFX != null) SpawnSystemHelper.GetNextObject(Scene, destroyFX, true, Transform.Position);
        SoundManager.PlaySfx(Scene, soundBurst, burstVolume);
        GameTrace.Begin(Scene, "rocket_burst")?.Ent("rocket", Entity).Pos("at", Transform.Position).End();
        Entity.SetActive(false);
    }

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        if (IsActiveAndEnabled) Stop();
    }
}
