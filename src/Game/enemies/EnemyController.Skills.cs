using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Bombs;
using Game.Core;
using Game.Player;

namespace Game.Enemies;

/// <summary>The phases of a boss skill, in the order one round of it runs through them.</summary>
public enum SkillPhase { Pause = 0, Reach = 1, Gate = 2, WindUp = 3, Act = 4, Recover = 5 }

/// <summary>The sound of one boss skill going off.</summary>
[Serializable]
public sealed class SkillSound
{
    public BossSkill skill;
    public AudioClip? clip;
    public float volume = 0.8f;
}

public partial class EnemyController
{
    static readonly string[] SkillNames = { "None", "SpreadBullet", "ThrowBomb", "Rocket", "SpawnMinion", "FireMissile", "FireBullet" };
    static readonly string[] PhaseNames = { "pause", "reach", "gate", "windup", "act", "recover" };
    static readonly Wait SkillAfterglow = Wait.ForSeconds(1f);

    /// <summary>Played when a skill winds up: the tell a player listens for.</summary>
    public AudioClip? soundSkillWindup;
    [FormerName("skillWindup_volume")] public float skillWindupVolume = 0.8f;
    /// <summary>What each skill sounds like when it goes off.</summary>
    public SkillSound[] skillSounds = Array.Empty<SkillSound>();
    /// <summary>A side-view kind: it turns to face the way it walks left or right (its bullets fly that way).</summary>
    public bool faceWalkingDirection;

    Wait? windUpWait;
    // One skill of a boss at a time: a second skill that comes due waits at its gate until the first is over.
    bool skillBusy;
    readonly SkillPhase[] skillPhases = new SkillPhase[7];

    /// <summary>The phase the routine of <paramref name="skill"/> is in (tests and the trace).</summary>
    public SkillPhase PhaseOf(BossSkill skill) => skillPhases[(int)skill];
    public bool IsBoss => enemyAbility != null && enemyAbility.bossSkill != BossSkill.None;

    /// <summary>Starts one endless routine per skill of the kind: its own skill and any extra ones.</summary>
    protected virtual void DoSkill()
    {
        if (enemyAbility == null) return;
        StartSkill(enemyAbility.bossSkill);
        var more = enemyAbility.extraBossSkills;
        for (int i = 0; i < more.Length; i++)
            if (more[i] != enemyAbility.bossSkill) StartSkill(more[i]);
    }

    void StartSkill(BossSkill skill)
    {
        if (skill == BossSkill.None) return;
        runningSkills |= 1 << (int)skill;
        EnsureSkillPooled(skill);
        StartRoutine(SkillCo(skill));
    }

    /// <summary>The pooled things a skill launches get their copies now, unless the level's pool already has them.</summary>
    void EnsureSkillPooled(BossSkill skill)
    {
        var a = enemyAbility!;
        switch (skill)
        {
            case BossSkill.SpreadBullet:
                Pool(a.ssbBullet, 4);
                var ring = a.ssbBullet?.GetBehaviour<SpreadBullet>();
                if (ring != null) Pool(ring.projectile, Math.Max(1, ring.numberBullet) * 4);
                break;
            case BossSkill.ThrowBomb: Pool(a.throwBomb, 4); break;
            case BossSkill.Rocket: Pool(a.rocket, 6); break;
            case BossSkill.FireBullet: Pool(a.bullet, 8); break;
        }
        if (SkillTemplate(skill) == null)
            Scene.Services.Log.Warning($"Boss '{Entity.Name}' has the skill {SkillNames[(int)skill]} but no template for it; the skill does nothing.");
    }

    Entity? SkillTemplate(BossSkill skill) => skill switch
    {
        BossSkill.SpreadBullet => enemyAbility!.ssbBullet,
        BossSkill.ThrowBomb => enemyAbility!.throwBomb,
        BossSkill.Rocket => enemyAbility!.rocket,
        BossSkill.SpawnMinion => enemyAbility!.minion,
        BossSkill.FireMissile => enemyAbility!.missileObj,
        BossSkill.FireBullet => enemyAbility!.bullet,
        _ => null,
    };

    void Pool(Entity? template, int copies)
    {
        // A boss in a scene without a pool (a bare test scene) makes no copies and fires nothing.
        var pool = SpawnSystemHelper.In(Scene);
        if (template == null || pool == null || pool.CopiesOf(template) != null) return;
        pool.AddObjectToPool(template, copies);
    }

    void Phase(BossSkill skill, SkillPhase phase, float seconds = 0f)
    {
        skillPhases[(int)skill] = phase;
        GameTrace.Begin(Scene, "boss_skill")?.Ent("boss", Entity).Str("skill", SkillNames[(int)skill]).Str("phase", PhaseNames[(int)phase])
            .Num("seconds", seconds).End();
    }

    void PlaySkillSound(BossSkill skill)
    {
        for (int i = 0; i < skillSounds.Length; i++)
            if (skillSounds[i].skill == skill) SoundManager.PlaySfx(Scene, skillSounds[i].clip, skillSounds[i].volume);
    }

    /// <summary>A random pause between two rounds of a skill, shorter in a boss's second phase.</summary>
    float SkillDelay() => Scene.Random.Range(enemyAbility!.skillDelayMin, enemyAbility.skillDelayMax) * skillDelayScale;

    bool CanAct()
    {
        var gm = Manager;
        return enemyState != EnemyState.Locked && gm.State == GameState.Playing;
    }

    /// <summary>Whether the skill may go: the player within reach (walls do not hide it) for the zone skills,
    /// room for one more minion, or the player straight ahead for the bullet.</summary>
    bool SkillReady(BossSkill skill) => skill switch
    {
        BossSkill.SpawnMinion => LivingMinions() < enemyAbility!.maxMinionOnScene,
        BossSkill.FireBullet => Scene.Physics.Raycast(Transform.Position, Facing, 10f, enemyAbility!.layerTarget).Hit,
        _ => Scene.Physics.CircleCast(Transform.Position, enemyAbility!.detectRadius, Vector2.Zero, 0f, enemyAbility.layerTarget).Hit,
    };

    /// <summary>
    /// One skill's endless routine, one round after another: a random pause; the reach check (waited for frame by
    /// frame); the gate (caged or out of play: a fresh pause and the gate again; another skill of this boss busy:
    /// the next frame); the wind-up (the boss stops, "attack" and its sound) — the bullet instead keeps walking to
    /// its cell and stops turning and looking; the act; a second's recovery. Every phase goes into the trace.
    /// Waits are counted here frame by frame, so a round allocates nothing.
    /// </summary>
    IEnumerator SkillCo(BossSkill skill)
    {
        var a = enemyAbility!;
        if (skill == BossSkill.SpawnMinion) spawnedMinionList ??= new List<Entity>(Math.Max(1, a.maxMinionOnScene));
        windUpWait ??= Wait.ForSeconds(a.skillOffsetTime);
        while (true)
        {
            float d = SkillDelay();
            Phase(skill, SkillPhase.Pause, d);
            double due = Time.Time + d;
            while (Time.Time + 1e-6 < due) yield return null;

            if (!SkillReady(skill))
            {
                Phase(skill, SkillPhase.Reach);
                while (!SkillReady(skill)) yield return null;
            }

            while (true)
            {
                if (!CanAct())
                {
                    d = SkillDelay();
                    Phase(skill, SkillPhase.Gate, d);
                    due = Time.Time + d;
                    while (Time.Time + 1e-6 < due) yield return null;
                    continue;
                }
                if (!skillBusy) break;
                yield return null;
            }

            skillBusy = true;
            bool bullet = skill == BossSkill.FireBullet;
            if (bullet)
            {
                allowCheckPlayerDistance = false;
                allowCheckNextPos = false;
                anim?.SetBool("attackFlame", true);
            }
            else
            {
                allowMoving = false;
                anim?.SetTrigger("attack");
                anim?.SetBool("skill", true);
                SoundManager.PlaySfx(Scene, soundSkillWindup, skillWindupVolume);
                Phase(skill, SkillPhase.WindUp, a.skillOffsetTime);
                yield return windUpWait;
            }

            Phase(skill, SkillPhase.Act);
            PlaySkillSound(skill);
            switch (skill)
            {
                case BossSkill.SpreadBullet: SpreadAttack(); break;
                case BossSkill.ThrowBomb: ThrowBomb(); break;
                case BossSkill.Rocket: FireRocket(); break;
                case BossSkill.FireMissile: FireMissiles(); break;
                case BossSkill.SpawnMinion: SpawnMinion(); break;
                case BossSkill.FireBullet: FireBullet(); break;
            }

            Phase(skill, SkillPhase.Recover, 1f);
            yield return SkillAfterglow;
            if (bullet)
            {
                anim?.SetBool("attackFlame", false);
                allowCheckNextPos = true;
                allowCheckPlayerDistance = true;
            }
            else
            {
                anim?.SetBool("skill", false);
                allowMoving = true;
            }
            skillBusy = false;
        }
    }

    void SpreadAttack()
    {
        var e = SpawnSystemHelper.GetNextObject(Scene, enemyAbility!.ssbBullet, false, Transform.Position);
        var ring = e?.GetBehaviour<SpreadBullet>();
        if (ring == null) return;
        ring.damagePerBullet = enemyAbility.skillDamage;
        e!.SetActive(true);
    }

    void ThrowBomb()
    {
        var player = Heroes.Of(Scene).Nearest(Transform.Position);
        if (player == null) return; // nobody standing to throw at
        var e = SpawnSystemHelper.GetNextObject(Scene, enemyAbility!.throwBomb, true, Transform.Position);
        var bomb = e?.GetBehaviour<BombController>();
        if (bomb == null) return;
        bomb.Init(enemyAbility.bombDamage, enemyAbility.bombExplosionStep, false);
        bomb.FlyBombToTarget(player.GetClosestPoint());
    }

    void FireRocket()
    {
        var e = SpawnSystemHelper.GetNextObject(Scene, enemyAbility!.rocket, false, Transform.Position);
        var rocket = e?.GetBehaviour<Rocket>();
        if (rocket == null) return;
        if (e!.ActiveSelf) e.SetActive(false); // a copy still flying starts over from here
        rocket.damage = enemyAbility.skillDamage;
        e.SetActive(true);
    }

    void FireMissiles()
    {
        var t = enemyAbility!.missileObj;
        if (t == null) return;
        for (int i = 0; i < enemyAbility.missileNumber; i++) Scene.Instantiate(t, t.Position);
    }

    /// <summary>Drops minions that are gone from the list and counts the rest: a dying minion still on screen counts.</summary>
    int LivingMinions()
    {
        var list = spawnedMinionList;
        if (list == null) return 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var m = list[i];
            if (m.IsDestroyed || !m.ActiveInHierarchy) list.RemoveAt(i);
        }
        return list.Count;
    }

    void SpawnMinion()
    {
        var t = enemyAbility!.minion;
        if (t == null) return;
        var m = Scene.Instantiate(t, GetClosestPoint());
        AddMinion(m);
        var order = m.GetBehaviour<SortingOrderLayer>();
        if (order != null) order.offsetOrder = 1;
        m.SetActive(true);
        GameTrace.Begin(Scene, "boss_minion")?.Ent("boss", Entity).Ent("minion", m).Int("minions", spawnedMinionList!.Count).End();
    }

    /// <summary>Right, or left when the boss is turned (yaw 180).</summary>
    Vector2 Facing => Transform.FacesLeft ? new Vector2(-1, 0) : new Vector2(1, 0);

    void FireBullet()
    {
        var e = SpawnSystemHelper.GetNextObject(Scene, enemyAbility!.bullet, false, Transform.Position);
        var shot = e?.GetBehaviour<Projectile>();
        if (shot == null) return;
        shot.Initialize(Entity, Facing, Vector2.Zero, enemyAbility.bulletDamage, enemyAbility.bulletSpeed);
        e!.SetActive(true);
    }

    void FaceWalkingDirection()
    {
        if (!faceWalkingDirection || !allowMoving) return;
        float dx = targetPoint.X - Transform.Position.X;
        if (dx > 0.001f) Transform.LocalYaw = 0f;
        else if (dx < -0.001f) Transform.LocalYaw = 180f;
    }
}
