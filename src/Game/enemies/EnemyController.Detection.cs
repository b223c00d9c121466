using System.Collections;
using System.Numerics;
using Engine.Core;
using Game.Bombs;
using Game.Core;
using Game.Grid;

namespace Game.Enemies;

public partial class EnemyController
{
    static readonly Vector2[] LookOrder = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) }; // up, down, left, right
    static readonly Wait FlameAfterglow = Wait.ForSeconds(1f);
    Wait? healWait;

    /// <summary>
    /// The grid direction in which the player stands in a free straight line (up, down, left, right tried in
    /// that order, at most <c>detectDistance</c> cells from the neighbour cell), or zero.
    /// </summary>
    public Vector2 CheckPlayerInRange()
    {
        if (enemyAbility == null) return Vector2.Zero;
        var gm = Manager;
        int walls = gm.layerAsWall;
        float s = GridMath.CellSize;
        for (int i = 0; i < LookOrder.Length; i++)
        {
            var d = LookOrder[i];
            var o = Transform.Position + d * s;
            var hit = Scene.Physics.Raycast(o, d, s * enemyAbility.detectDistance, enemyAbility.layerTarget);
            if (!hit.Hit) continue;
            if (!Scene.Physics.Linecast(o, hit.Point, walls).Hit) return d;
        }
        return Vector2.Zero;
    }

    /// <summary>The player is within <c>detectRadius</c> of the enemy; walls do not hide it.</summary>
    public bool CheckPlayerInZone()
        => enemyAbility != null && Scene.Physics.CircleCast(Transform.Position, enemyAbility.detectRadius, Vector2.Zero, 0f, enemyAbility.layerTarget).Hit;

    void StartAttackFlame(Vector2 direction)
    {
        // Without a flame to breathe there is no attack: the enemy goes on walking.
        if (enemyAbility?.explosionObj == null) return;
        // The attack runs over a body the enemy keeps (one still busy, say after a stop, is left to itself).
        if (flameSteps == null || flameSteps.Busy) flameSteps = new FlameSteps(this);
        RunRoutine(flameSteps.Restart(direction));
    }

    FlameSteps? flameSteps;

    /// <summary>The flame attack: stand still, wind up, send a one-direction flame along the line the player was seen in.</summary>
    sealed class FlameSteps : RoutineSteps
    {
        readonly EnemyController enemy;
        Vector2 direction;

        public FlameSteps(EnemyController enemy) { this.enemy = enemy; }

        /// <summary>From a start until the attack's last step: a run stopped midway leaves it busy.</summary>
        public bool Busy { get; private set; }

        public RoutineSteps Restart(Vector2 detectDirection)
        {
            direction = detectDirection;
            Busy = true;
            return Restart();
        }

        public override bool MoveNext()
        {
            var e = enemy;
            switch (Step++)
            {
                case 0:
                    e.allowCheckPlayerDistance = false;
                    e.allowCheckNextPos = false;
                    e.anim?.SetBool("attackFlame", true);
                    SoundManager.PlaySfx(e.Scene, e.soundFlameWindup, e.flameWindupVolume);
                    GameTrace.Begin(e.Scene, "enemy_flame_windup")?.Ent("enemy", e.Entity).Pos("dir", direction).End();
                    return WaitSeconds(e.enemyAbility!.flameDelayAttack);
                case 1:
                    if (!e.isDead && e.enemyAbility!.explosionObj != null)
                    {
                        var flame = ExplosionObj.Create(e.Scene, e.enemyAbility.explosionObj, e.GetClosestPoint());
                        flame?.Init(direction, e.enemyAbility.bombDamage, 0f, -1f);
                        GameTrace.Begin(e.Scene, "enemy_flame")?.Ent("enemy", e.Entity).Pos("at", e.GetClosestPoint()).Pos("dir", direction).End();
                    }
                    return Yield(FlameAfterglow);
                case 2:
                    e.anim?.SetBool("attackFlame", false);
                    e.allowCheckNextPos = true;
                    e.allowCheckPlayerDistance = true;
                    Busy = false;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>Self-healing: every <c>wwRate</c> seconds of play, <c>wwRecover</c> health back, never above the maximum.</summary>
    public IEnumerator WerewolfCo()
    {
        healWait ??= Wait.ForSeconds(enemyAbility!.wwRate);
        yield return healWait;
        while (true)
        {
            var gm = Manager;
            if (gm.State == GameState.Playing && !isDead && currentHealth < maxHealth)
            {
                currentHealth = Math.Min(currentHealth + enemyAbility!.wwRecover, maxHealth);
                GameTrace.Begin(Scene, "enemy_healed")?.Ent("enemy", Entity).Int("health", currentHealth).End();
            }
            yield return healWait;
        }
    }
}
