using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Physics;
using Game.Enemies;
using Game.Player;
using Game.Props;

namespace Game.Editor;

/// <summary>
/// Checks a level's layout on its built template: every exit can be walked to from a start, and no cell holds
/// things that cannot share it (two solid blocks, the player inside a block, an enemy inside a solid wall; an enemy
/// may wait inside a brick until a blast frees it).
/// <para>The walk is generous: bricks, hard bricks, crates, jam and water count as open (a blast, a push or a leaf
/// gets through them), and a stage door leads to where it puts the player. Only solid walls and the grid's edge close
/// the way, so a level it refuses cannot be won.</para>
/// </summary>
public static class LevelLayoutCheck
{
    public static void Check(string file, Entity root, JNode? json, int columns, int rows, ContentErrorList errors)
    {
        JNode at = json?["grid"] ?? json ?? LevelKeyCheck.Fallback;
        if (columns <= 0 || rows <= 0) return;

        // What stands on each cell: the level's own copies, and each stage's on top of them.
        var own = new Dictionary<(int, int), List<Entity>>();
        var stages = new List<Dictionary<(int, int), List<Entity>>>();
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i).Entity;
            if (child.CompareTag("Stage"))
            {
                var stage = new Dictionary<(int, int), List<Entity>>();
                for (int k = 0; k < child.Transform.ChildCount; k++) Add(stage, child.Transform.GetChild(k).Entity);
                stages.Add(stage);
            }
            else Add(own, child);
        }

        Overlaps(file, at, own, null, errors);
        foreach (var stage in stages) Overlaps(file, at, own, stage, errors);
        Reach(file, at, root, own, stages, columns, rows, errors);
    }

    static void Add(Dictionary<(int, int), List<Entity>> cells, Entity e)
    {
        var cell = LevelGrid.WorldToCell(e.Transform.LocalPosition);
        if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<Entity>();
        list.Add(e);
    }

    /// <summary>A wall, brick, crate or pot: something with a solid collider that stops the player.</summary>
    static bool IsBlock(Entity e) =>
        (e.CompareTag("Wall") || e.CompareTag("Brick")) && e.GetBehaviour<Collider>() is { IsTrigger: false };

    static bool IsActor(Entity e) => e.GetBehaviour<PlayerController>() != null || e.GetBehaviour<EnemyController>() != null;

    static bool IsSolidWall(Entity e) => e.CompareTag("Wall") && e.GetBehaviour<Collider>() is { IsTrigger: false } && e.GetBehaviour<PushableObject>() == null;

    static void Overlaps(string file, JNode at, Dictionary<(int, int), List<Entity>> own, Dictionary<(int, int), List<Entity>>? stage,
        ContentErrorList errors)
    {
        var keys = stage?.Keys ?? (IEnumerable<(int, int)>)own.Keys;
        foreach (var cell in keys.OrderBy(k => k.Item2).ThenBy(k => k.Item1))
        {
            var here = new List<Entity>();
            if (own.TryGetValue(cell, out var o)) here.AddRange(o);
            if (stage != null) here.AddRange(stage[cell]);
            var blocks = here.Where(e => IsBlock(e) && e.ActiveSelf).ToList();
            var actors = here.Where(e => IsActor(e) && e.ActiveSelf).ToList();
            // A stage's own cell is reported by that stage; the level's cells once, without stages.
            if (stage == null && blocks.Count + actors.Count == 0) continue;
            if (blocks.Count >= 2)
                errors.Add(file, at.Line, at.Column, $"cell {Cell(cell)} holds {Names(blocks)}: two solid blocks cannot share a cell");
            else if (blocks.Count == 1 && actors.Find(a => IsSolidWall(blocks[0]) || a.GetBehaviour<PlayerController>() != null) is { } stuck)
                errors.Add(file, at.Line, at.Column, $"cell {Cell(cell)} puts {stuck.Name} inside {blocks[0].Name}: it would be stuck");
        }
    }

    static void Reach(string file, JNode at, Entity root, Dictionary<(int, int), List<Entity>> own,
        List<Dictionary<(int, int), List<Entity>>> stages, int columns, int rows, ContentErrorList errors)
    {
        var blocked = new bool[columns, rows];
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
                blocked[c, r] = own.TryGetValue((c, r), out var list) && list.Exists(IsSolidWall);

        var players = new List<PlayerController>();
        root.GetBehavioursInChildren(players, includeInactive: true);
        var exits = new List<DoorFinishLevel>();
        root.GetBehavioursInChildren(exits, includeInactive: true);
        if (players.Count == 0 || exits.Count == 0) return; // the required tags report a missing start or exit

        var doors = new List<DoorNextStage>();
        root.GetBehavioursInChildren(doors, includeInactive: true);
        var leads = new Dictionary<(int, int), (int, int)>();
        foreach (var door in doors)
            if (door.nextPlayerPosition != null)
                leads[LevelGrid.WorldToCell(door.Entity.Position)] = LevelGrid.WorldToCell(door.nextPlayerPosition.Position);

        var seen = new bool[columns, rows];
        var queue = new Queue<(int C, int R)>();
        foreach (var p in players) Visit(LevelGrid.WorldToCell(p.Entity.Position));
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            if (leads.TryGetValue((c, r), out var to)) Visit(to);
            Step(c + 1, r); Step(c - 1, r); Step(c, r + 1); Step(c, r - 1);
        }

        foreach (var exit in exits)
        {
            var (c, r) = LevelGrid.WorldToCell(exit.Entity.Position);
            if (c < 0 || r < 0 || c >= columns || r >= rows || !seen[c, r])
            {
                var (pc, pr) = LevelGrid.WorldToCell(players[0].Entity.Position);
                errors.Add(file, at.Line, at.Column,
                    $"the exit on cell ({c}, {r}) cannot be reached from the start on cell ({pc}, {pr}): solid walls close it off");
            }
        }

        void Step(int c, int r)
        {
            if (c < 0 || r < 0 || c >= columns || r >= rows || blocked[c, r]) return;
            Visit((c, r));
        }

        void Visit((int C, int R) cell)
        {
            var (c, r) = cell;
            if (c < 0 || r < 0 || c >= columns || r >= rows || seen[c, r]) return;
            seen[c, r] = true;
            queue.Enqueue(cell);
        }
    }

    static string Cell((int C, int R) cell) => $"({cell.C}, {cell.R})";

    static string Names(List<Entity> list) => string.Join(" and ", list.Select(e => e.Name));
}
