using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Grid;
using Game.Player;

namespace Game.Enemies;

/// <summary>A boss's second phase: once, at the hit that brings it down to its phase's share of health, it roars,
/// its name card comes back with the phase's line, it adds its new skills, walks and acts faster, and its arena
/// grows what the phase names on the cells that are free.</summary>
public partial class EnemyController
{
    bool inSecondPhase;
    float skillDelayScale = 1f;

    /// <summary>True once the boss has entered its second phase (it never goes back).</summary>
    public bool InSecondPhase => inSecondPhase;

    /// <summary>The health at or below which the second phase starts; 0 when the kind has none.</summary>
    public int SecondPhaseHealth
    {
        get
        {
            var p = enemyAbility?.secondPhase;
            return p == null ? 0 : Math.Max(1, (int)MathF.Floor(maxHealth * p.atHealthFraction + 1e-3f));
        }
    }

    /// <summary>Called after a hit the boss survived: the change comes the first time its health is at or below
    /// the phase's share. A killing blow never gets here, so a boss that skips past the share just dies.</summary>
    void CheckSecondPhase()
    {
        if (inSecondPhase || isDead) return;
        var p = enemyAbility?.secondPhase;
        if (p == null || currentHealth > SecondPhaseHealth) return;
        inSecondPhase = true;
        speed *= p.moveSpeedScale;
        skillDelayScale = p.skillDelayScale;
        freezeCounting = MathF.Max(freezeCounting, p.roarSeconds);
        anim?.SetTrigger("attack");
        SoundManager.PlaySfx(Scene, p.sound, p.volume);
        int filled = RaiseArena(p);
        int added = 0;
        for (int i = 0; i < p.addSkills.Length; i++)
        {
            var s = p.addSkills[i];
            if (s == BossSkill.None || HasSkill(s)) continue;
            runningSkills |= 1 << (int)s;
            StartSkill(s);
            added++;
        }
        GameTrace.Begin(Scene, "boss_phase")?.Ent("boss", Entity).Int("phase", 2).Int("health", currentHealth).Int("skills", added)
            .Int("cells", filled).Num("speed", speed).End();
        GameEvents.Of(Scene).RaiseBossPhase(Entity, p.text);
    }

    // The skills whose routines run, one bit per skill.
    int runningSkills;

    bool HasSkill(BossSkill s) => (runningSkills & (1 << (int)s)) != 0;

    readonly Collider[] cellHits = new Collider[8];

    /// <summary>Puts each arena change's template on its cells that are free: nothing stands, lies or walks there,
    /// no hero is on or stepping into it, and no enemy is on its way in. Gives how many cells were filled.</summary>
    int RaiseArena(BossSecondPhase p)
    {
        int filled = 0;
        List<Vector2>? taken = null;
        for (int i = 0; i < p.arenaChange.Length; i++)
        {
            var change = p.arenaChange[i];
            if (change.template == null) continue;
            for (int j = 0; j < change.cells.Length; j++)
            {
                var cell = change.cells[j];
                var at = Engine.Content.Levels.LevelGrid.CellToWorld((int)MathF.Round(cell.X), (int)MathF.Round(cell.Y));
                if (taken != null && taken.Contains(at)) continue;
                if (!CellIsFree(at)) continue;
                Scene.Instantiate(change.template, at);
                (taken ??= new List<Vector2>()).Add(at);
                filled++;
                GameTrace.Begin(Scene, "boss_arena")?.Ent("boss", Entity).Str("thing", change.template.Name).Pos("at", at).End();
            }
        }
        return filled;
    }

    bool CellIsFree(Vector2 at)
    {
        const float Near = GridMath.CellSize * 0.999f;
        var heroes = Heroes.Of(Scene).All;
        for (int i = 0; i < heroes.Count; i++)
        {
            var h = heroes[i].Transform.Position;
            if (heroes[i].targetPoint == at || (MathF.Abs(h.X - at.X) < Near && MathF.Abs(h.Y - at.Y) < Near)) return false;
        }
        var enemies = Manager.listEnemyAlive;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i].GetBehaviour<EnemyController>();
            if (e == null) continue;
            var q = e.Transform.Position;
            if (e.targetPoint == at || (MathF.Abs(q.X - at.X) < Near && MathF.Abs(q.Y - at.Y) < Near)) return false;
        }
        var size = new Vector2(GridMath.CellSize * 0.9f);
        return Scene.Physics.OverlapBoxAll(at, size, cellHits) == 0;
    }
}
