/*
 * Walks a built level's entity tree and adds what it finds to the caller's error list, leaving the
 * level itself unchanged. The entities decide whether something is wrong; the JSON only supplies
 * the line and column to report. The passes over stages, doors and chasers don't depend on each
 * other, so one call can report from all three.
 */
using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Core;
using Game.Grid;
using Game.Props;

namespace Game.Desktop.Validate;

/// <summary>
/// Checks the parts of a play level that only go wrong once played: stages nothing switches, stage doors that
/// lead nowhere or open at once, and chasing enemies without the path grid they find their way on.
/// </summary>
public static class LevelStageCheck
{
    public static void Check(string file, Entity root, JNode? json, ContentErrorList errors)
    {
        // With null JSON both positions end at the fallback node, so the checks still run.
        JNode at = json?["grid"] ?? json ?? LevelKeyCheck.Fallback;
        JNode stagesAt = json?["stages"] ?? at;
        bool hasStages = false;
        // Looks at direct children of the root only; a tagged entity nested deeper doesn't count
        // as a stage.
        for (int i = 0; i < root.Transform.ChildCount; i++) hasStages |= root.Transform.GetChild(i).Entity.CompareTag("Stage");
        if (hasStages && root.GetBehaviour<StageController>() == null)
            errors.Add(file, stagesAt.Line, stagesAt.Column, "the level has stages but no { \"type\": \"StageController\" } setting, so only the first is ever shown");

        var doors = new List<DoorNextStage>();
        // Inactive entities are included so that doors in stages not yet switched on are checked
        // too.
        root.GetBehavioursInChildren(doors, includeInactive: true);
        foreach (var door in doors)
        {
            var (col, row) = Engine.Content.Levels.LevelGrid.WorldToCell(door.Entity.Position);
            if (door.nextPlayerPosition == null)
                errors.Add(file, stagesAt.Line, stagesAt.Column, $"the stage door on cell ({col}, {row}) has no nextPlayerPosition: name where the player comes out (\"#Marker\")");
            // Not an else: a door failing both tests gets two errors.
            if (door.enemyNeedKillToOpenDoor.Length == 0)
                errors.Add(file, stagesAt.Line, stagesAt.Column, $"the stage door on cell ({col}, {row}) lists no enemy in enemyNeedKillToOpenDoor, so it opens at once and the game logs an error");
        }

        var chasers = new List<SmartFindingTargetAI>();
        root.GetBehavioursInChildren(chasers, includeInactive: true);
        // Reported once per level, naming the first chaser found, however many there are.
        if (chasers.Count > 0 && root.GetBehaviourInChildren<GridMapLevel>(includeInactive: true) == null)
            errors.Add(file, at.Line, at.Column, $"{chasers[0].Entity.Name} chases the player along the path grid, but the level has no {{ \"type\": \"GridMapLevel\", \"columns\": C, \"rows\": R }} setting");
    }
}
