using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Core;
using Game.Grid;
using Game.Props;

namespace Game.Editor;

/// <summary>
/// Checks the parts of a play level that only go wrong once played: stages nothing switches, stage doors that
/// lead nowhere or open at once, chasing enemies (also those a portal releases) without the path grid they find
/// their way on, portals with nothing to release, and bosses whose missiles would find no grid to fall on.
/// </summary>
public static class LevelStageCheck
{
    public static void Check(string file, Entity root, JNode? json, ContentErrorList errors)
    {
        JNode at = json?["grid"] ?? json ?? LevelKeyCheck.Fallback;
        JNode stagesAt = json?["stages"] ?? at;
        bool hasStages = false;
        for (int i = 0; i < root.Transform.ChildCount; i++) hasStages |= root.Transform.GetChild(i).Entity.CompareTag("Stage");
        if (hasStages && root.GetBehaviour<StageController>() == null)
            errors.Add(file, stagesAt.Line, stagesAt.Column, "the level has stages but no { \"type\": \"StageController\" } setting, so only the first is ever shown");

        var doors = new List<DoorNextStage>();
        root.GetBehavioursInChildren(doors, includeInactive: true);
        foreach (var door in doors)
        {
            var (col, row) = Engine.Content.Levels.LevelGrid.WorldToCell(door.Entity.Position);
            if (door.nextPlayerPosition == null)
                errors.Add(file, stagesAt.Line, stagesAt.Column, $"the stage door on cell ({col}, {row}) has no nextPlayerPosition: name where the player comes out (\"#Marker\")");
            if (door.enemyNeedKillToOpenDoor.Length == 0)
                errors.Add(file, stagesAt.Line, stagesAt.Column, $"the stage door on cell ({col}, {row}) lists no enemy in enemyNeedKillToOpenDoor, so it opens at once and the game logs an error");
        }

        bool hasGrid = root.GetBehaviourInChildren<GridMapLevel>(includeInactive: true) != null;
        var chasers = new List<SmartFindingTargetAI>();
        root.GetBehavioursInChildren(chasers, includeInactive: true);
        if (chasers.Count > 0 && !hasGrid)
            errors.Add(file, at.Line, at.Column, $"{chasers[0].Entity.Name} chases the player along the path grid, but the level has no {{ \"type\": \"GridMapLevel\", \"columns\": C, \"rows\": R }} setting");

        // A portal's enemies come later, so the chaser check above cannot see them.
        var portals = new List<Game.Enemies.PortalSpawnEnemy>();
        root.GetBehavioursInChildren(portals, includeInactive: true);
        foreach (var portal in portals)
        {
            var (col, row) = Engine.Content.Levels.LevelGrid.WorldToCell(portal.Entity.Position);
            var released = portal.enemyList.Where(e => e != null).ToList();
            if (portal.numberSpawn > 0 && released.Count == 0)
                errors.Add(file, stagesAt.Line, stagesAt.Column, $"the portal on cell ({col}, {row}) has nothing in enemyList to release, so it closes at once and the game logs an error");
            if (!hasGrid && released.FirstOrDefault(e => e.GetBehaviour<SmartFindingTargetAI>() != null) is { } chaser)
                errors.Add(file, stagesAt.Line, stagesAt.Column, $"the portal on cell ({col}, {row}) releases {chaser.Name}, which chases the player along the path grid, but the level has no {{ \"type\": \"GridMapLevel\", \"columns\": C, \"rows\": R }} setting");
        }

        // A missile falls on a random cell of the level grid; with no grid it stays where its template puts it,
        // so every missile would fall on the same corner.
        var abilities = new List<Game.Enemies.EnemyAbility>();
        root.GetBehavioursInChildren(abilities, includeInactive: true);
        var gunner = abilities.FirstOrDefault(a => a.bossSkill == Game.Enemies.BossSkill.FireMissile || a.extraBossSkills.Contains(Game.Enemies.BossSkill.FireMissile));
        if (gunner != null && root.GetBehaviourInChildren<GridMapLevel>(includeInactive: true) == null)
            errors.Add(file, at.Line, at.Column, $"{gunner.Entity.Name} calls down missiles on random cells of the level grid, but the level has no {{ \"type\": \"GridMapLevel\", \"columns\": C, \"rows\": R }} setting, so they would all fall on one corner");

        CheckSecondPhases(file, abilities, json, at, errors);
    }

    /// <summary>Whether the thing a skill launches is set, and the field that names it.</summary>
    static (bool Set, string Field) SkillTemplate(Game.Enemies.EnemyAbility a, Game.Enemies.BossSkill skill) => skill switch
    {
        Game.Enemies.BossSkill.SpreadBullet => (a.ssbBullet != null, "ssbBullet"),
        Game.Enemies.BossSkill.ThrowBomb => (a.throwBomb != null, "throwBomb"),
        Game.Enemies.BossSkill.Rocket => (a.rocket != null, "rocket"),
        Game.Enemies.BossSkill.SpawnMinion => (a.minion != null, "minion"),
        Game.Enemies.BossSkill.FireMissile => (a.missileObj != null, "missileObj"),
        Game.Enemies.BossSkill.FireBullet => (a.bullet != null, "bullet"),
        _ => (true, ""),
    };

    /// <summary>A boss's second phase adds skills, each needing what it launches, and grows things on named cells:
    /// each needs a template, and each cell must be a whole cell inside the level's grid.</summary>
    static void CheckSecondPhases(string file, List<Game.Enemies.EnemyAbility> abilities, JNode? json, JNode at, ContentErrorList errors)
    {
        int rows = 0, columns = 0;
        if (json?["grid"] is { } grid)
            foreach (var line in grid.Items)
            {
                rows++;
                if (line.IsString) columns = Math.Max(columns, line.Text.Length);
            }
        foreach (var a in abilities)
        {
            var phase = a.secondPhase;
            if (phase == null) continue;
            foreach (var skill in phase.addSkills)
                if (SkillTemplate(a, skill) is (false, var field))
                    errors.Add(file, at.Line, at.Column, $"{a.Entity.Name}'s second phase adds {skill}, but its {field} is not set, so the skill would do nothing");
            foreach (var change in phase.arenaChange)
            {
                if (change.template == null)
                {
                    errors.Add(file, at.Line, at.Column, $"{a.Entity.Name}'s second phase has an arena change with no template: name what rises (\"templates/...\")");
                    continue;
                }
                foreach (var cell in change.cells)
                {
                    bool whole = cell.X == MathF.Round(cell.X) && cell.Y == MathF.Round(cell.Y);
                    // A level given without its text has no grid to measure: only whole cells are checked then.
                    bool inside = rows == 0 || cell.X >= 0 && cell.Y >= 0 && cell.X < columns && cell.Y < rows;
                    if (!whole || !inside)
                        errors.Add(file, at.Line, at.Column, whole ? $"{a.Entity.Name}'s second phase puts {change.template.Name} on cell ({cell.X}, {cell.Y}), outside the {columns} x {rows} grid"
                            : $"{a.Entity.Name}'s second phase puts {change.template.Name} on ({cell.X}, {cell.Y}), not a whole cell");
                }
            }
        }
    }
}
