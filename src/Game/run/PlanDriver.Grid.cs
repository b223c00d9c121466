using Engine.Content.Levels;
using Engine.Core;
using Game.Bombs;
using Game.Core;
using Game.Props;

namespace Game.Run;

/// <summary>What the route plan driver reads off the level: free cells and ways, bricks, blast lines, enemies.</summary>
public sealed partial class PlanDriver
{
    static WallController? BrickAt(Scene scene, (int C, int R) cell)
    {
        var hits = new Engine.Physics.Collider[8];
        int n = scene.Physics.OverlapCircleAll(LevelGrid.CellToWorld(cell.C, cell.R), Grid.GridMath.ProbeRadius, hits);
        for (int i = 0; i < n; i++) if (hits[i].Entity.GetBehaviour<WallController>() is { } w) return w;
        return null;
    }

    /// <summary>Free cells reachable from <paramref name="from"/>, nearest first.</summary>
    static (List<(int, int)> Order, HashSet<(int, int)> Set) Reachable(Scene scene, (int, int) from, Entity player)
    {
        var order = new List<(int, int)> { from };
        var set = new HashSet<(int, int)> { from };
        for (int i = 0; i < order.Count && order.Count < 20000; i++)
            foreach (var (dc, dr) in Dirs)
            {
                var n = (order[i].Item1 + dc, order[i].Item2 + dr);
                if (!set.Contains(n) && !Blocked(scene, n, player)) { set.Add(n); order.Add(n); }
            }
        return (order, set);
    }

    /// <summary>Whether a bomb on <paramref name="c"/> reaches <paramref name="target"/> along a clear line.</summary>
    static bool InLine(Scene scene, (int C, int R) c, (int C, int R) target, int range)
    {
        if (c.C != target.C && c.R != target.R) return false;
        int dist = Math.Abs(c.C - target.C) + Math.Abs(c.R - target.R);
        if (dist == 0 || dist > range) return false;
        int dc = Math.Sign(target.C - c.C), dr = Math.Sign(target.R - c.R);
        int wallMask = GameManager.In(scene) is { } gm ? gm.layerAsWall : 0;
        for (int i = 1; i < dist; i++)
            if (Grid.GridMath.Probe(scene, LevelGrid.CellToWorld(c.C + dc * i, c.R + dr * i), wallMask).Hit) return false;
        return true;
    }

    /// <summary>Whether a player who bombs <paramref name="spot"/> can walk out of the blast in time.</summary>
    static bool CanEscape(Scene scene, (int C, int R) spot, int range, Entity player)
    {
        int wallMask = GameManager.In(scene) is { } gm ? gm.layerAsWall : 0;
        var danger = new HashSet<(int, int)> { spot };
        foreach (var (dc, dr) in Dirs)
            for (int i = 1; i <= range; i++)
            {
                var p = (spot.C + dc * i, spot.R + dr * i);
                if (Grid.GridMath.Probe(scene, LevelGrid.CellToWorld(p.Item1, p.Item2), wallMask).Hit) break;
                danger.Add(p);
            }
        var order = new List<((int, int) Cell, int Steps)> { (spot, 0) };
        var seen = new HashSet<(int, int)> { spot };
        for (int i = 0; i < order.Count; i++)
        {
            var (c, steps) = order[i];
            if (!danger.Contains(c)) return true;
            if (steps >= 5) continue; // about as far as a player walks before the bomb blows
            foreach (var (dc, dr) in Dirs)
            {
                var n = (c.Item1 + dc, c.Item2 + dr);
                if (seen.Add(n) && !Blocked(scene, n, player)) order.Add((n, steps + 1));
            }
        }
        return false;
    }

    /// <summary>The first brick on the cheapest way from <paramref name="from"/> to <paramref name="to"/>, where
    /// a brick costs as much as ten free cells and solid walls cannot be crossed.</summary>
    static (int, int)? FirstBrickOnWay(Scene scene, (int C, int R) from, (int C, int R) to, Entity player)
    {
        var cost = new Dictionary<(int, int), int> { [from] = 0 };
        var came = new Dictionary<(int, int), (int, int)>();
        var open = new PriorityQueue<(int, int), int>();
        open.Enqueue(from, 0);
        while (open.TryDequeue(out var c, out int d) && cost.Count < 20000)
        {
            if (d > cost[c]) continue;
            if (c == to) break;
            foreach (var (dc, dr) in Dirs)
            {
                var n = (c.Item1 + dc, c.Item2 + dr);
                int step = n == to ? 10 : !Blocked(scene, n, player) ? 1 : BrickAt(scene, n) != null ? 10 : -1;
                if (step < 0 || (cost.TryGetValue(n, out int old) && old <= d + step)) continue;
                cost[n] = d + step;
                came[n] = c;
                open.Enqueue(n, d + step);
            }
        }
        if (!came.ContainsKey(to)) return null;
        var path = new List<(int, int)>();
        for (var c = to; c != from; c = came[c]) path.Add(c);
        path.Reverse();
        foreach (var c in path) if (BrickAt(scene, c) != null) return c;
        return null;
    }

    /// <summary>Whether a bomb is counting down or blowing (a waiting bomb placed in the level only blows when hit).</summary>
    static bool AnyBomb(Scene scene)
    {
        var bombs = new List<BombController>();
        scene.FindBehaviours(bombs);
        return bombs.Exists(Live);
    }

    /// <summary>Whether a hero stands, centred, on a cell the other hero's bombs threaten.</summary>
    static bool InTheirLines(Scene scene, Player.PlayerController hero)
    {
        var pos = hero.Entity.Position;
        var cell = LevelGrid.WorldToCell(pos);
        return pos == LevelGrid.CellToWorld(cell.Column, cell.Row) && Danger(scene, hero.Entity).Contains(cell);
    }

    static bool Live(BombController b) => b.bombType != BombType.Timer || b.IsBlowing;

    static bool BombAt(Scene scene, (int, int) cell)
    {
        var bombs = new List<BombController>();
        scene.FindBehaviours(bombs);
        return bombs.Exists(b => LevelGrid.WorldToCell(b.Entity.Position) == cell);
    }

    static (int, int)? StageDoorCell(Scene scene, (int C, int R) from)
    {
        var doors = new List<DoorNextStage>();
        scene.FindBehaviours(doors);
        var open = doors.Where(d => d.isOpening).Select(d => LevelGrid.WorldToCell(d.Entity.Position)).ToList();
        return open.Count == 0 ? null : open.MinBy(c => Math.Abs(c.Column - from.C) + Math.Abs(c.Row - from.R));
    }

    static (int, int)? NearestEnemy(Scene scene, (int C, int R) from)
    {
        var enemies = new List<Enemies.EnemyController>();
        scene.FindBehaviours(enemies);
        var cells = enemies.Where(Huntable).Select(e => LevelGrid.WorldToCell(e.Entity.Position)).ToList();
        return cells.Count == 0 ? null : cells.MinBy(c => Math.Abs(c.Column - from.C) + Math.Abs(c.Row - from.R));
    }

    /// <summary>Whether bombing an enemy gets anywhere: a turtle only flips (a blast never kills it unless it has
    /// been kicked), so hunting skips turtles and a flipped one is not bombed again.</summary>
    static bool Huntable(Enemies.EnemyController e) => !e.IsDead && e is not Enemies.EnemyTurtle;
    static bool WorthABomb(Enemies.EnemyController e) => !e.IsDead && e is not Enemies.EnemyTurtle { isHited: true };

    static (int, int)? ExitCell(Scene scene)
    {
        var exits = new List<DoorFinishLevel>();
        scene.FindBehaviours(exits);
        return exits.Count == 0 ? null : LevelGrid.WorldToCell(exits[0].Entity.Position);
    }

    static bool Blocked(Scene scene, (int C, int R) cell, Entity player)
    {
        int mask = player.GetBehaviour<Grid.Check8Direction>()?.obstacleLayer ?? 0;
        var at = LevelGrid.CellToWorld(cell.C, cell.R);
        return Grid.GridMath.Probe(scene, at, mask).Hit || HurtsUnderfoot(scene, at);
    }

    /// <summary>Whether spikes a switch holds up, or a patch of thorns, stand on the cell; spikes on their own
    /// timer come and go, and a walk is not planned round them.</summary>
    static bool HurtsUnderfoot(Scene scene, System.Numerics.Vector2 at)
    {
        var hits = new Engine.Physics.Collider[8];
        int n = scene.Physics.OverlapCircleAll(at, Grid.GridMath.ProbeRadius, hits, scene.Layers.Mask("Trap"));
        for (int i = 0; i < n; i++)
        {
            var e = hits[i].Entity;
            if (e.GetBehaviourInParent<SpikedController>() is { } spikes)
            {
                if (spikes is { controlType: SpikedController.ControlType.BySwitch, state: true }) return true;
            }
            else if (e.GetBehaviour<Core.DealDamageToTarget>() != null) return true;
        }
        return false;
    }

    static PushableObject? CrateAt(Scene scene, (int C, int R) cell)
    {
        var hits = new Engine.Physics.Collider[8];
        int n = scene.Physics.OverlapCircleAll(LevelGrid.CellToWorld(cell.C, cell.R), Grid.GridMath.ProbeRadius, hits);
        for (int i = 0; i < n; i++) if (hits[i].Entity.GetBehaviour<PushableObject>() is { } p) return p;
        return null;
    }

    static bool WaterAt(Scene scene, (int C, int R) cell) =>
        Grid.GridMath.Probe(scene, LevelGrid.CellToWorld(cell.C, cell.R), scene.Layers.Mask("Water")).Hit;

    /// <summary>The cells under each lightning trap's bolt, from post to post; with <paramref name="liveOnly"/>
    /// only those of bolts that are live or strike within the time it takes to walk across a cell and off it.</summary>
    static HashSet<(int, int)> BoltCells(Scene scene, bool liveOnly)
    {
        const float CrossingTime = 1.2f; // stepping across a bolt cell takes about 0.6 s at the base speed: twice that
        var cells = new HashSet<(int, int)>();
        var traps = new List<LightningTrap>();
        scene.FindBehaviours(traps);
        foreach (var trap in traps)
        {
            if (trap.pointA == null || trap.pointB == null || !trap.IsActiveAndEnabled) continue;
            if (liveOnly && trap.SecondsUntilLive > CrossingTime) continue;
            var (ac, ar) = LevelGrid.WorldToCell(trap.pointA.Position);
            var (bc, br) = LevelGrid.WorldToCell(trap.pointB.Position);
            for (int c = Math.Min(ac, bc); c <= Math.Max(ac, bc); c++)
                for (int r = Math.Min(ar, br); r <= Math.Max(ar, br); r++)
                    cells.Add((c, r));
        }
        return cells;
    }

    static readonly (int, int)[] Dirs = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    /// <summary>The first cell of a shortest free way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static (int, int)? NextCell(Scene scene, (int C, int R) from, (int C, int R) to, Entity player, HashSet<(int, int)>? avoid = null)
    {
        var came = new Dictionary<(int, int), (int, int)>();
        var queue = new Queue<(int C, int R)>();
        queue.Enqueue(from);
        came[from] = from;
        while (queue.Count > 0 && came.Count < 20000)
        {
            var c = queue.Dequeue();
            if (c == to)
            {
                while (came[c] != from) c = came[c];
                return c;
            }
            foreach (var (dc, dr) in Dirs)
            {
                var n = (c.C + dc, c.R + dr);
                if (came.ContainsKey(n) || Blocked(scene, n, player) || (avoid != null && n != to && avoid.Contains(n))) continue;
                came[n] = c;
                queue.Enqueue(n);
            }
        }
        return null;
    }

    /// <summary>The cells the living enemies stand on (both cells while one walks between them) and, with
    /// <paramref name="reach"/> 1, the cells next to those.</summary>
    static HashSet<(int, int)> EnemyCells(Scene scene, int reach)
    {
        var cells = new HashSet<(int, int)>();
        var enemies = new List<Enemies.EnemyController>();
        scene.FindBehaviours(enemies);
        float s = LevelGrid.CellSize;
        foreach (var e in enemies)
        {
            if (e.IsDead) continue;
            var p = e.Entity.Position / s;
            foreach (int c in new[] { (int)MathF.Floor(p.X + 0.05f), (int)MathF.Ceiling(p.X - 0.05f) })
                foreach (int r in new[] { (int)MathF.Floor(p.Y + 0.05f), (int)MathF.Ceiling(p.Y - 0.05f) })
                {
                    cells.Add((c, r));
                    if (reach > 0) foreach (var (dc, dr) in Dirs) cells.Add((c + dc, r + dr));
                }
        }
        return cells;
    }

    /// <summary>The next cell toward <paramref name="to"/>, keeping clear of enemies where a way allows; null
    /// when there is no way at all, and the player's own cell when the only way leads through an enemy now.</summary>
    static (int, int)? NextCellAvoiding(Scene scene, (int C, int R) from, (int C, int R) to, Entity player)
    {
        var bolts = BoltCells(scene, true);
        var near = EnemyCells(scene, 1);
        near.UnionWith(bolts);
        if (near.Count == 0) return NextCell(scene, from, to, player);
        var close = EnemyCells(scene, 0);
        close.UnionWith(bolts);
        var step = NextCell(scene, from, to, player, near) ?? NextCell(scene, from, to, player, close);
        if (step != null) return step;
        return NextCell(scene, from, to, player) is { } any ? from : null;
    }

    /// <summary>Whether a bomb on <paramref name="cell"/> would reach a living enemy and leave the player a way out.</summary>
    static bool EnemyInReach(Scene scene, (int C, int R) cell, Player.PlayerController player)
    {
        int range = player.playerBombManager?.longExplosionStep ?? 1;
        var enemies = new List<Enemies.EnemyController>();
        scene.FindBehaviours(enemies);
        foreach (var e in enemies)
        {
            if (!WorthABomb(e)) continue;
            var at = LevelGrid.WorldToCell(e.Entity.Position);
            if (at != cell && InLine(scene, cell, at, range) && CanEscape(scene, cell, range, player.Entity)) return true;
        }
        return false;
    }

    /// <summary>A free neighbour cell away from enemies and blasts when an enemy is next to <paramref name="cell"/>,
    /// or off the line of a lightning trap when the player waits on one.</summary>
    static (int, int)? Retreat(Scene scene, (int C, int R) cell, Entity player)
    {
        var near = EnemyCells(scene, 1);
        var bolts = BoltCells(scene, false);
        if (!near.Contains(cell) && !bolts.Contains(cell)) return null;
        var danger = Danger(scene);
        danger.UnionWith(bolts);
        foreach (var (dc, dr) in Dirs)
        {
            var n = (cell.C + dc, cell.R + dr);
            if (!near.Contains(n) && !danger.Contains(n) && !Blocked(scene, n, player)) return n;
        }
        return null;
    }

    /// <summary>The lines of every live bomb, and of every waiting bomb those lines will set off, and so on.</summary>
    /// <param name="notOf">leaves out the live bombs this hero placed (what the other hero's bombs threaten)</param>
    static HashSet<(int, int)> Danger(Scene scene, Entity? notOf = null)
    {
        var bombs = new List<BombController>();
        scene.FindBehaviours(bombs);
        var danger = new HashSet<(int, int)>();
        int wallMask = GameManager.In(scene) is { } gm ? gm.layerAsWall : 0;
        var lit = new HashSet<BombController>(bombs.Where(b => Live(b) && (notOf == null || b.Owner != notOf)));
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var b in lit.ToList())
            {
                var (bc, br) = LevelGrid.WorldToCell(b.Entity.Position);
                danger.Add((bc, br));
                foreach (var (dc, dr) in Dirs)
                    for (int i = 1; i <= b.maxDistance; i++)
                    {
                        var p = (bc + dc * i, br + dr * i);
                        if (Grid.GridMath.Probe(scene, LevelGrid.CellToWorld(p.Item1, p.Item2), wallMask).Hit && !b.throughWall) break;
                        danger.Add(p);
                        if (bombs.Find(o => !lit.Contains(o) && LevelGrid.WorldToCell(o.Entity.Position) == p) is { } next) { lit.Add(next); grew = true; break; }
                    }
            }
        }
        return danger;
    }

    /// <summary>The nearest reachable cell that no blast will reach, away from enemies if one such is there.</summary>
    static (int, int)? SafeCell(Scene scene, (int C, int R) from, Entity player)
    {
        var danger = Danger(scene);
        danger.UnionWith(BoltCells(scene, false));
        var near = EnemyCells(scene, 1);
        (int, int)? fallback = null, farthest = from;
        var seen = new HashSet<(int, int)> { from };
        var queue = new Queue<(int C, int R)>();
        queue.Enqueue(from);
        while (queue.Count > 0 && seen.Count < 20000)
        {
            var c = queue.Dequeue();
            farthest = c;
            if (!danger.Contains(c))
            {
                if (!near.Contains(c)) return c;
                fallback ??= c;
            }
            foreach (var (dc, dr) in Dirs)
            {
                var n = (c.C + dc, c.R + dr);
                if (!seen.Add(n) || Blocked(scene, n, player)) continue;
                queue.Enqueue(n);
            }
        }
        // Nowhere out of reach: the far end of what can be reached is the best there is.
        return fallback ?? farthest;
    }
}
