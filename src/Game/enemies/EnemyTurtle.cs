using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Grid;
using Game.Player;

namespace Game.Enemies;

/// <summary>
/// A turtle: a hit does not hurt it but flips it on its back, harmless, until it gets up
/// <see cref="timeBackToLive"/> seconds later. A player who walks into the flipped turtle kicks the shell: it
/// slides along the grid, breaks the walls in its way, bounces off everything else, flips or hurts the enemies
/// it touches and hurts the player too; the next hit on the sliding shell kills it.
/// </summary>
public sealed class EnemyTurtle : EnemyController
{
    public bool isHited;
    public float hitedMovingSpeed = 3f;
    bool allowHitedMoving;
    bool canKill;
    public int timeBackToLive = 10;
    public Engine.Audio.AudioClip? soundKick;
    [FormerName("kick_volume")] public float kickVolume = 0.8f;
    public Engine.Audio.AudioClip? soundBack;
    [FormerName("back_volume")] public float backVolume = 0.8f;
    Action? backToLive;

    public bool IsSliding => allowHitedMoving;

    protected override void EnemyUpdate()
    {
        if (isDead) return;
        if (!isHited)
        {
            base.EnemyUpdate();
            return;
        }
        if (!allowHitedMoving)
        {
            Slide();
            return;
        }
        var gm = Manager;
        if (enemyState == EnemyState.TimerStopMoving || gm.State != GameState.Playing) return;
        Slide();
        // One next-target step at a time: while one waits out its pause the shell keeps still.
        if (allowMoving && Transform.Position == targetPoint) CheckNextTarget(ChangeDirectionType.Reverse, true);
    }

    void Slide() => Transform.Position = GridMath.MoveTowards(Transform.Position, targetPoint, hitedMovingSpeed * Time.DeltaTime);

    public override void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        if (isDead) return;
        if (canKill)
        {
            GameTrace.Begin(Scene, "turtle_killed")?.Ent("turtle", Entity).Ent("source", instigator).End();
            if (anim != null) anim.Enabled = true;
            SoundManager.PlaySfx(Scene, soundDie, dieVolume);
            Die();
            return;
        }
        if (isHited) return;
        isHited = true;
        allowMoving = false;
        anim?.SetTrigger("turtleHurt");
        canDamagePlayer = false;
        SoundManager.PlaySfx(Scene, soundHurt, hurtVolume);
        Schedule(backToLive ??= BackToLive, timeBackToLive);
        GameTrace.Begin(Scene, "turtle_flipped")?.Ent("turtle", Entity).Pos("at", Transform.Position).End();
    }

    public void BackToLive()
    {
        isHited = false;
        allowMoving = true;
        anim?.SetTrigger("turtleBack");
        canDamagePlayer = true;
        SoundManager.PlaySfx(Scene, soundBack, backVolume);
        GameTrace.Begin(Scene, "turtle_up")?.Ent("turtle", Entity).End();
    }

    /// <summary>Sends the shell sliding. The direction is made a grid direction (its stronger axis); none keeps it where it is.</summary>
    public void Kick(Vector2 direction)
    {
        CancelScheduled();
        if (anim != null) anim.Enabled = false;
        var d = GridDirection(direction);
        movingDirection = d;
        allowHitedMoving = true;
        allowMoving = true;
        canDamagePlayer = true;
        canKill = true;
        SoundManager.PlaySfx(Scene, soundKick, kickVolume);
        GameTrace.Begin(Scene, "turtle_kicked")?.Ent("turtle", Entity).Pos("dir", d).End();
    }

    static Vector2 GridDirection(Vector2 v)
    {
        if (MathF.Abs(v.X) < 0.3f && MathF.Abs(v.Y) < 0.3f) return Vector2.Zero;
        return MathF.Abs(v.X) >= MathF.Abs(v.Y) ? new Vector2(MathF.Sign(v.X), 0) : new Vector2(0, MathF.Sign(v.Y));
    }

    /// <summary>Walking into a flipped turtle kicks it the way the player pushes (or faces, standing still).</summary>
    public override void TouchedBy(PlayerController player)
    {
        if (canDamagePlayer || !isHited)
        {
            base.TouchedBy(player);
            return;
        }
        var dir = GridDirection(player.Input);
        Kick(dir == Vector2.Zero ? player.FacingVector : dir);
    }

    protected override void OnContactEnter(Engine.Physics.Collider other)
    {
        if (!allowHitedMoving || isDead || other.Entity == Entity) return;
        var enemy = other.Entity.GetBehaviour<EnemyController>();
        if (enemy == null || enemy.IsDead) return;
        Damage.Deal(enemy, 1, Vector2.Zero, Vector2.Zero, Entity);
    }
}
