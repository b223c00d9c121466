using Engine.Core;
using Game.Battle;
using Game.Bombs;
using Game.Core;
using Game.Grid;
using Game.Props;

namespace Game.Cpu;

/// <summary>
/// The CPU players of a battle scene: the slots the match gives to the computer, each driven by a
/// <see cref="CpuBrain"/> of the chosen strength through its slot's input. It keeps their <see cref="CpuBoard"/> up
/// to date from what happens in the scene: bombs of the pools as they are placed, roll, blow or go (followed only
/// while in play), bricks as they break, power-ups as they appear and are taken, sudden death's blocks as they
/// fall, and the heroes once a frame. It stands with the scene's managers ahead of the director, so it writes the
/// input before the director (the power-ups' buttons) and the heroes read it in the same frame; the brains draw their chance from generators seeded from the scene's, so a match with
/// CPUs plays the same headless and in the window.
/// </summary>
public sealed class CpuPlayers : SceneInstance<CpuPlayers>
{
    BattleDirector? director;
    GameManager gm = null!;
    CpuBoard? board;
    CpuDriver? driver;
    readonly List<BombController> bombs = new(96);
    readonly List<int> bombCells = new(96);
    readonly List<bool> bombKnown = new(96), bombBlew = new(96), bombRolling = new(96);
    readonly List<BattlePickup> pickups = new(32);
    readonly List<int> pickupCells = new(32);
    readonly List<Item> leafItems = new(8);
    readonly List<int> leafItemCells = new(8);
    readonly List<PlatformLeafController> leaves = new(8);
    // Bricks of an arena whose bricks slide (a wandering ring): each with the cell the board has it on.
    readonly List<WallController> walls = new(64);
    // The arena's bolts, each with the cells it crosses and when it last went live.
    readonly List<LightningTrap> bolts = new(4);
    readonly List<(int C0, int R0, int C1, int R1)> boltEnds = new(4);
    readonly List<double> boltLiveSince = new(4);
    readonly List<int> wallCells = new(64);
    // The arena's crates, each with the cell the board has it on.
    readonly List<PushableObject> crates = new(16);
    readonly List<int> crateCells = new(16);
    readonly List<int> leafCells = new(8);
    Action<Entity, Entity>? instantiated;
    Action<Entity, Entity?>? wallBroken;
    int blocksSeen;
    // Slots handed to a CPU after the set-up (a peer that left an online match), with their strengths.
    readonly List<(int Slot, CpuStrength Strength)> handedOver = new(CpuBoard.MaxSlots);

    /// <summary>The brains at work (none before the round's first frame of play, or without CPU slots).</summary>
    public CpuDriver? Driver => driver;
    public CpuBoard? Board => board;

    /// <summary>
    /// From this frame on a CPU of <paramref name="strength"/> plays <paramref name="slot"/> (a slot whose person
    /// left): at once when the round is in play, else from the round's first frame of play. Asking again for a slot
    /// a CPU already plays changes nothing. Its chance is seeded from the scene's generator when it begins, so
    /// every peer that hands the slot over at the same frame plays the same CPU.
    /// </summary>
    public void TakeOver(int slot, CpuStrength strength)
    {
        if (slot < 1 || slot > CpuBoard.MaxSlots) throw new ArgumentOutOfRangeException(nameof(slot), slot, "a slot is 1 to 4");
        foreach (var h in handedOver) if (h.Slot == slot) return;
        handedOver.Add((slot, strength));
        Enabled = true;
        if (driver != null && driver.Of(slot) == null) driver.Add(slot, strength, Scene.Random);
    }

    /// <summary>Whether a CPU plays <paramref name="slot"/>, or will from the round's first frame of play.</summary>
    public bool Plays(int slot)
    {
        if (driver?.Of(slot) != null) return true;
        if (director != null && slot >= 1 && slot <= director.Session.Start.Players.Count && director.Session.Start.Players[slot - 1] == SlotKind.Cpu) return true;
        foreach (var h in handedOver) if (h.Slot == slot) return true;
        return false;
    }

    protected override void OnStart()
    {
        gm = Needs.InScene<GameManager>(this);
        director = BattleDirector.In(Scene)
            ?? throw new InvalidOperationException($"{nameof(CpuPlayers)} on '{Entity.Name}' needs a {nameof(BattleDirector)} in the scene.");
        instantiated ??= OnInstantiated;
        Scene.Instantiated += instantiated;
        wallBroken ??= OnWallBroken;
        GameEvents.Of(Scene).WallBroken += wallBroken;
    }

    protected override void OnDestroyed()
    {
        if (instantiated != null) Scene.Instantiated -= instantiated;
        if (wallBroken != null) GameEvents.Of(Scene).WallBroken -= wallBroken;
    }

    protected override void OnUpdate()
    {
        if (director == null || gm.State != GameState.Playing || director.Round is not { IsOver: false } round) return;
        if (board == null && !Begin(round)) return;
        board!.Now = round.Elapsed;
        Heroes(round);
        Bombs();
        Pickups();
        Leaves();
        Walls();
        Crates();
        Bolts();
        Blocks(round);
        driver!.Step(Scene.Input);
    }

    // The round's first frame of play: the board from the arena as it stands, a brain per CPU slot.
    bool Begin(BattleRound round)
    {
        var start = director!.Session.Start;
        driver = null;
        board = new CpuBoard(director.Map);
        board.SuddenDeath(round.SuddenDeath);
        var d = new CpuDriver(board);
        foreach (int slot in director.Session.Match.Slots)
            if (start.Players[slot - 1] == SlotKind.Cpu) d.Add(slot, start.StrengthOf(slot), Scene.Random);
        foreach (var (slot, strength) in handedOver)
            if (d.Of(slot) == null) d.Add(slot, strength, Scene.Random);
        if (d.Brains.Count == 0) { Enabled = false; board = null; return false; }
        driver = d;
        var found = new List<BombController>();
        Scene.FindBehaviours(found, includeInactive: true);
        foreach (var b in found) Follow(b);
        var lying = new List<BattlePickup>();
        Scene.FindBehaviours(lying);
        foreach (var p in lying) Show(p);
        var items = new List<Item>();
        Scene.FindBehaviours(items);
        foreach (var item in items)
            if (item.itemType == ItemType.Leaf && CellOf(item.Entity) is int cell and >= 0)
            {
                leafItems.Add(item);
                leafItemCells.Add(cell);
                board.LeafShown(cell % board.Columns, cell / board.Columns);
            }

        if (Scene.FindFirst<MovingWallManager>() is { allowMovingWall: true })
        {
            var found2 = new List<WallController>();
            Scene.FindBehaviours(found2);
            foreach (var w in found2)
                if (CellOf(w.Entity) is int at and >= 0 && board.Cell(at % board.Columns, at / board.Columns) == CpuCell.Brick) { walls.Add(w); wallCells.Add(at); }
        }

        var boxes = new List<PushableObject>();
        Scene.FindBehaviours(boxes);
        foreach (var box in boxes)
            if (CellOf(box.Entity) is int at and >= 0 && board.Cell(at % board.Columns, at / board.Columns) == CpuCell.Crate) { crates.Add(box); crateCells.Add(at); }

        var traps = new List<LightningTrap>();
        Scene.FindBehaviours(traps);
        foreach (var trap in traps)
        {
            if (trap.pointA == null || trap.pointB == null || CellOf(trap.pointA.Entity) is not (int a and >= 0) || CellOf(trap.pointB.Entity) is not (int e and >= 0)) continue;
            bolts.Add(trap);
            boltEnds.Add((a % board.Columns, a / board.Columns, e % board.Columns, e / board.Columns));
            boltLiveSince.Add(double.NegativeInfinity);
        }

        var laid = new List<PlatformLeafController>();
        Scene.FindBehaviours(laid, includeInactive: true);
        foreach (var leaf in laid) FollowLeaf(leaf);
        return true;
    }

    void OnInstantiated(Entity original, Entity copy)
    {
        if (board == null) return;
        if (copy.GetBehaviour<BombController>() is { } bomb) Follow(bomb);
        if (copy.GetBehaviour<BattlePickup>() is { } pickup) Show(pickup);
        if (copy.GetBehaviour<PlatformLeafController>() is { } leaf) FollowLeaf(leaf);
    }

    void FollowLeaf(PlatformLeafController leaf)
    {
        if (leaves.Contains(leaf)) return;
        leaves.Add(leaf);
        leafCells.Add(-1);
    }

    void Follow(BombController bomb)
    {
        if (bombs.Contains(bomb)) return;
        bombs.Add(bomb);
        bombCells.Add(-1);
        bombKnown.Add(false);
        bombBlew.Add(false);
        bombRolling.Add(false);
    }

    void Show(BattlePickup pickup)
    {
        int cell = CellOf(pickup.Entity);
        if (cell < 0) return;
        pickups.Add(pickup);
        pickupCells.Add(cell);
        board!.PickupShown(cell % board.Columns, cell / board.Columns, pickup.kind);
    }

    void OnWallBroken(Entity wall, Entity? by)
    {
        int cell = CellOf(wall);
        if (board != null && cell >= 0) board.BrickBroken(cell % board.Columns, cell / board.Columns);
    }

    int CellOf(Entity e)
    {
        var p = GridMath.Snap(e.Transform.Position);
        int c = (int)MathF.Round(p.X / GridMath.CellSize), r = (int)MathF.Round(p.Y / GridMath.CellSize);
        return board != null && board.Inside(c, r) ? r * board.Columns + c : -1;
    }

    void Heroes(BattleRound round)
    {
        for (int slot = 1; slot <= CpuBoard.MaxSlots; slot++)
        {
            ref var facts = ref board!.Heroes[slot];
            var pc = director!.HeroOf(slot);
            var h = round.Hero(slot);
            if (pc == null || h == null) { facts.InPlay = false; continue; }
            facts.InPlay = h.InPlay && pc.IsAlive;
            facts.X = pc.Transform.Position.X / GridMath.CellSize;
            facts.Y = pc.Transform.Position.Y / GridMath.CellSize;
            facts.Speed = h.Speed / GridMath.CellSize;
            int out_ = pc.playerBombManager?.ActiveBombCount ?? 0;
            facts.BombsLeft = Math.Max(0, h.BombsAllowed - out_);
            facts.Range = h.Range;
            facts.Kick = h.Kick;
            facts.Throw = h.Throw;
            facts.Remote = h.Remote;
            facts.Curse = h.Curse;
            facts.Leaves = pc.leafCollected;
        }
    }

    // The pools' bombs: placed when they come into play, moved when they change cells, blown when their blast
    // starts, gone when they leave play without one.
    void Bombs()
    {
        for (int i = 0; i < bombs.Count; i++)
        {
            var b = bombs[i];
            bool active = !b.Entity.IsDestroyed && b.Entity.ActiveInHierarchy;
            if (!bombKnown[i])
            {
                if (!active || b.IsBlowing) continue;
                int cell = CellOf(b.Entity);
                if (cell < 0) continue;
                bombKnown[i] = true;
                bombBlew[i] = false;
                bombCells[i] = cell;
                bool remote = b.bombType == BombType.Timer;
                int owner = b.Owner?.GetBehaviour<Player.PlayerController>()?.Slot ?? 0;
                board!.BombPlaced(i, cell % board.Columns, cell / board.Columns, remote ? double.PositiveInfinity : board.Now + b.timer, b.maxDistance, owner, remote);
                continue;
            }

            if (!active)
            {
                if (!bombBlew[i]) board!.BombGone(i);
                bombKnown[i] = false;
                continue;
            }

            if (bombBlew[i]) continue;
            if (b.IsBlowing)
            {
                bombBlew[i] = true;
                board!.BombBlew(i);
                continue;
            }

            int now = CellOf(b.Entity);
            bool rolling = b.GetBehaviour<MovingBallController>() is { IsWorking: true };
            int cols = board!.Columns;
            if (now >= 0 && now != bombCells[i])
            {
                int was = bombCells[i];
                bombCells[i] = now;
                bombRolling[i] = rolling;
                board.BombMoved(i, now % cols, now / cols, rolling ? Math.Sign(now % cols - was % cols) : 0, rolling ? Math.Sign(now / cols - was / cols) : 0);
            }
            else if (bombRolling[i] && !rolling)
            {
                bombRolling[i] = false;
                board.BombMoved(i, bombCells[i] % cols, bombCells[i] / cols, 0, 0);
            }
        }
    }

    void Pickups()
    {
        for (int i = pickups.Count - 1; i >= 0; i--)
        {
            var p = pickups[i];
            if (!p.Entity.IsDestroyed && p.Entity.ActiveInHierarchy) continue;
            int cell = pickupCells[i];
            board!.PickupGone(cell % board.Columns, cell / board.Columns);
            int last = pickups.Count - 1;
            pickups[i] = pickups[last];
            pickupCells[i] = pickupCells[last];
            pickups.RemoveAt(last);
            pickupCells.RemoveAt(last);
        }
    }

    // Leaves lying to be picked up, and leaves floating on the water (walkable until they sink: at the latest
    // their time to live after being laid, as the CPU counts it).
    void Leaves()
    {
        int cols = board!.Columns;
        for (int i = leafItems.Count - 1; i >= 0; i--)
        {
            if (!leafItems[i].Entity.IsDestroyed && leafItems[i].Entity.ActiveInHierarchy) continue;
            board.LeafTaken(leafItemCells[i] % cols, leafItemCells[i] / cols);
            leafItems.RemoveAt(i);
            leafItemCells.RemoveAt(i);
        }

        for (int i = 0; i < leaves.Count; i++)
        {
            var leaf = leaves[i];
            bool floating = !leaf.Entity.IsDestroyed && leaf.Entity.ActiveInHierarchy;
            int cell = floating ? CellOf(leaf.Entity) : -1;
            if (cell == leafCells[i]) continue;
            if (leafCells[i] >= 0) board.LeafSank(leafCells[i] % cols, leafCells[i] / cols);
            leafCells[i] = cell;
            if (cell >= 0) board.LeafLaid(cell % cols, cell / cols, board.Now + leaf.timeToLive);
        }
    }

    // A sliding brick is on the cell it is nearest; the cell it left is open ground again. One broken drops out.
    void Walls()
    {
        int cols = board!.Columns;
        for (int i = walls.Count - 1; i >= 0; i--)
        {
            var w = walls[i];
            if (w.Entity.IsDestroyed || !w.Entity.ActiveInHierarchy || w.IsBroken)
            {
                walls.RemoveAt(i);
                wallCells.RemoveAt(i);
                continue;
            }

            int cell = CellOf(w.Entity);
            if (cell < 0 || cell == wallCells[i]) continue;
            board.BrickMoved(wallCells[i] % cols, wallCells[i] / cols, cell % cols, cell / cols);
            wallCells[i] = cell;
        }
    }

    // A shoved crate is on the cell it is nearest as it slides; one gone (crushed by a falling block) drops out.
    void Crates()
    {
        int cols = board!.Columns;
        for (int i = crates.Count - 1; i >= 0; i--)
        {
            var box = crates[i];
            if (box.Entity.IsDestroyed || !box.Entity.ActiveInHierarchy)
            {
                crates.RemoveAt(i);
                crateCells.RemoveAt(i);
                continue;
            }

            int cell = CellOf(box.Entity);
            if (cell < 0 || cell == crateCells[i]) continue;
            board.CrateMoved(crateCells[i] % cols, crateCells[i] / cols, cell % cols, cell / cols);
            crateCells[i] = cell;
        }
    }

    // When each bolt is live now or next, on every cell between its posts.
    void Bolts()
    {
        for (int i = 0; i < bolts.Count; i++)
        {
            var trap = bolts[i];
            double now = board!.Now, from;
            if (trap.IsWorking)
            {
                if (boltLiveSince[i] == double.NegativeInfinity) boltLiveSince[i] = now;
                from = boltLiveSince[i];
            }
            else
            {
                boltLiveSince[i] = double.NegativeInfinity;
                from = now + trap.SecondsUntilLive;
            }

            var (c0, r0, c1, r1) = boltEnds[i];
            int dc = Math.Sign(c1 - c0), dr = Math.Sign(r1 - r0);
            for (int c = c0, r = r0; ; c += dc, r += dr)
            {
                board.BoltTimes(c, r, from, from + trap.timeOn);
                if (c == c1 && r == r1 || dc == 0 && dr == 0) break;
            }
        }
    }

    void Blocks(BattleRound round)
    {
        while (blocksSeen < round.BlocksFallen)
        {
            var (c, r) = round.SuddenDeath.Cell(blocksSeen++);
            board!.BlockFalls(c, r);
        }
    }
}
