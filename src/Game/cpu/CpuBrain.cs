using Engine.Core;
using Engine.Input;
using Game.Battle;
using Game.Core;
using Game.Player;

namespace Game.Cpu;

/// <summary>
/// One CPU player: each frame it reads the <see cref="CpuBoard"/> and writes its slot's input, the same axes and
/// buttons a human's keys give. It looks at the board afresh every <see cref="CpuSettings.ThinkSeconds"/>, and
/// <see cref="CpuSettings.ReactionSeconds"/> after anything changes. A look starts with danger: on a cell a blast
/// will reach, it walks the fastest safe way out (a search over cells and arrival times, waiting allowed). Out of
/// danger, it scores every cell it can reach safely (bricks its bomb would break, power-ups, rivals in its blast
/// line and how shut in they would be, bombs to kick at rivals, rivals to hand a curse to) and walks to the best;
/// a bomb is placed only once a way out of it (and of every bomb it sets off) is proven at the hero's own speed.
/// All its chance draws come from its own generator, seeded from the round's, so a match plays the same again.
/// </summary>
public sealed class CpuBrain
{
    const int MaxSteps = 24, MaxGoalSteps = 30, Candidates = 6;
    const float SafeHorizon = 2.5f;
    const float WarySlack = 0.25f;
    // How long a cell must stay clear to be safe: longer once sudden death has begun, for a CPU that looks further.
    float horizon = SafeHorizon;
    static readonly int[] Dc = { 0, 0, -1, 1 }, Dr = { 1, -1, 0, 0 };
    static readonly string BombButton = ActionBindings.Button(PlayerAction.PlaceBomb);
    static readonly string DetonateButton = ActionBindings.Button(PlayerAction.Detonate);
    static readonly string KickButton = ActionBindings.Button(PlayerAction.KickBomb);
    static readonly string ThrowButton = ActionBindings.Button(PlayerAction.KickBombOverWall);
    // A thrown bomb flies this many cells, then hops on a cell at a time until it lands on a free one.
    public const int ThrowCells = 3;
    static readonly string LeafButton = ActionBindings.Button(PlayerAction.Leaf);

    readonly GameRandom random;
    CpuBoard? board;
    DangerMap scratch = null!, wary = null!, threat = null!, view = null!;
    int cells, columns;

    // Search buffers, made on the first look at the board.
    int[] queue = null!, parent = null!, dist = null!, stateParent = null!, roomSeen = null!, roomDist = null!, roomQueue = null!;
    int roomStamp, crossStamp, trapStamp, banStamp;
    int[] banned = null!;
    int[] crossCells = null!, trapSeen = null!, trapDist = null!, trapQueue = null!;
    bool[] seen = null!;
    readonly int[] candCell = new int[Candidates], candKind = new int[Candidates];
    readonly float[] candScore = new float[Candidates];

    // The plan: cells to pass (a cell twice is a wait), each with the round time the hero should be there by.
    readonly int[] path = new int[MaxSteps + MaxGoalSteps + 2], escape = new int[MaxSteps + 2];
    readonly double[] pathTime = new double[MaxSteps + MaxGoalSteps + 2], escapeTime = new double[MaxSteps + 2];
    readonly int[] rivalCells = new int[MaxSteps + 2];
    readonly double[] rivalTimes = new double[MaxSteps + 2];
    int pathLen, pathAt;
    Goal goal;
    int goalCell, kickDir, throwPhase, throwCell;
    double nextLook, noticeAt = double.PositiveInfinity, lastRemote;
    int seenVersion = -1;
    bool replan, pressedBomb, pressedDetonate, pressedLeaf, facedWater;

    enum Goal { None, Walk, Bomb, Kick, Leaf, Throw }

    public CpuBrain(int slot, CpuSettings settings, int seed)
    {
        if (slot < 1 || slot > CpuBoard.MaxSlots) throw new ArgumentOutOfRangeException(nameof(slot), $"slot {slot} is not 1..{CpuBoard.MaxSlots}");
        Slot = slot;
        Settings = settings;
        random = new GameRandom(seed);
    }

    public int Slot { get; }
    public CpuSettings Settings { get; }
    public CpuActivity Activity { get; private set; }
    /// <summary>Bombs the CPU placed, and looks it took at the board (for the benches).</summary>
    public int BombsPlaced { get; private set; }
    public int Looks { get; private set; }

    /// <summary>Reads the board and writes this frame's input for the slot.</summary>
    public void Think(CpuBoard b, PlayerInput input)
    {
        if (board != b) Attach(b);
        // A button is pressed for one frame: let it go so the next press is an edge again.
        if (pressedBomb) { input.SetButton(BombButton, false); pressedBomb = false; }
        if (pressedDetonate) { input.SetButton(DetonateButton, false); pressedDetonate = false; }
        input.SetButton(KickButton, false);
        input.SetButton(ThrowButton, false);
        if (pressedLeaf) { input.SetButton(LeafButton, false); pressedLeaf = false; }

        ref readonly var me = ref b.Heroes[Slot];
        if (!me.InPlay)
        {
            input.SetAxis(Axis.Horizontal, 0f);
            input.SetAxis(Axis.Vertical, 0f);
            Activity = CpuActivity.Idle;
            return;
        }

        double now = b.Now;
        View(b);
        if (b.Version != seenVersion)
        {
            seenVersion = b.Version;
            if (noticeAt == double.PositiveInfinity) noticeAt = now + Settings.ReactionSeconds;
        }

        // A throw under way (the bomb placed, the hero turning to throw it) is finished before the next look.
        bool throwing = goal == Goal.Throw && throwPhase > 0;
        if (!throwing && (replan || now >= nextLook || now >= noticeAt - 1e-9))
        {
            replan = false;
            if (now >= noticeAt - 1e-9) noticeAt = double.PositiveInfinity;
            nextLook = now + Settings.ThinkSeconds;
            Look(b, me, now, input);
        }

        Steer(b, me, now, input);
    }

    /// <summary>The cells still to walk, as "(c,r)" from the next one on (for traces and tests).</summary>
    public string PlanText()
    {
        var text = new System.Text.StringBuilder();
        for (int i = pathAt; i < pathLen; i++) text.Append('(').Append(path[i] % columns).Append(',').Append(path[i] / columns).Append(") ");
        return text.ToString();
    }

    /// <summary>How many steps the fastest safe way from where the hero stands takes (0: it is safe there; -1: no
    /// way out within the look-ahead).</summary>
    public int StepsToSafety(CpuBoard b)
    {
        if (board != b) Attach(b);
        ref readonly var me = ref b.Heroes[Slot];
        View(b);
        return Escape(b, view, me.Column, me.Row, b.Now, StepTime(me), Settings.SafetyMargin, escape, escapeTime);
    }

    void Attach(CpuBoard b)
    {
        board = b;
        columns = b.Columns;
        cells = b.Columns * b.Rows;
        scratch = b.Danger.Scratch();
        wary = b.Danger.Scratch();
        threat = b.Danger.Scratch();
        view = b.Danger;
        int states = cells * (MaxSteps + 1);
        queue = new int[Math.Max(states, cells)];
        stateParent = new int[states];
        seen = new bool[states];
        parent = new int[cells];
        dist = new int[cells];
        roomSeen = new int[cells];
        roomDist = new int[cells];
        roomQueue = new int[cells];
        crossCells = new int[cells];
        banned = new int[cells];
        banStamp = 1;
        trapSeen = new int[cells];
        trapDist = new int[cells];
        trapQueue = new int[cells];
        crossStamp = trapStamp = 0;
        seenVersion = -1;
        pathLen = pathAt = 0;
        goal = Goal.None;
    }

    // The danger as the CPU sees it this frame, and how long a cell must stay clear to be safe.
    void View(CpuBoard b)
    {
        view = b.Danger;
        horizon = b.Now >= b.SuddenDeathStart ? Settings.SuddenDeathHorizon : SafeHorizon;
    }

    float StepTime(in CpuHero me) => 1f / MathF.Max(me.Speed, 0.5f);

    // ---- one look at the board -------------------------------------------------------------------

    void Look(CpuBoard b, in CpuHero me, double now, PlayerInput input)
    {
        Looks++;
        var danger = view;
        int mc = me.Column, mr = me.Row;
        float margin = Settings.SafetyMargin, step = StepTime(me);

        // A hero holding the remote has bombs that wait for its button: a CPU that knows the remote sets them off
        // when a rival stands in their blast (or after a while, for the bricks); one that does not, as soon as it is
        // out of their reach, as a fuse would.
        if (me.Remote && b.Danger.RemoteBombsOf(Slot) > 0 && !b.Danger.RemoteReaches(mc, mr, Slot)
            && (Settings.UsesRemote ? RivalInRemoteBlast(b) || now - lastRemote > 3.0 : now - lastRemote > b.Fuse))
        {
            input.SetButton(DetonateButton, true);
            pressedDetonate = true;
        }

        if (!danger.SafeFrom(mc, mr, now, margin, horizon))
        {
            Activity = CpuActivity.Escaping;
            goal = Goal.None;
            // Rather a way out that still holds should a rival near drop a bomb where it stands now, but only one with
            // time to spare: a tight one swapped in midway (turning back on the way out) is how a hero runs out of it.
            int n = Settings.ExpectsRivalBombs && RivalThreats(b, danger, mc, mr, now)
                ? WaryEscape(b, threat, mc, mr, now, step, margin + WarySlack, escape, escapeTime) : -1;
            if (n < 0) n = WaryEscape(b, danger, mc, mr, now, step, margin, escape, escapeTime);
            if (n < 0) n = Escape(b, danger, mc, mr, now, step, 0f, escape, escapeTime, Settings.MakesLastStand);
            if (n >= 0) UsePlan(escape, escapeTime, n);
            else pathLen = pathAt = 0; // nowhere is safe: stand and hope the blast misses
            return;
        }

        Choose(b, me, now, step, margin);
    }

    void UsePlan(int[] cellsToPass, double[] times, int n)
    {
        Array.Copy(cellsToPass, path, n);
        Array.Copy(times, pathTime, n);
        pathLen = n;
        pathAt = 0;
    }

    // Scores every safely reachable cell and takes the best goal a bomb may be placed at (if it is a bomb goal).
    void Choose(CpuBoard b, in CpuHero me, double now, float step, float margin)
    {
        var danger = view;
        int start = me.Row * columns + me.Column;
        int reached = Reach(b, danger, start, now, step, margin);
        for (int k = 0; k < Candidates; k++) { candCell[k] = -1; candScore[k] = float.NegativeInfinity; }

        bool rivalReachable = false;
        for (int s = 1; s <= CpuBoard.MaxSlots; s++)
        {
            ref readonly var h = ref b.Heroes[s];
            if (s != Slot && h.InPlay && b.Inside(h.Column, h.Row) && dist[h.Row * columns + h.Column] >= 0) rivalReachable = true;
        }

        bool refuge = Settings.ShelterLead > 0f && b.SuddenDeathStart - now < Settings.ShelterLead;
        // Over the water to a rival out of reach, or (near sudden death) to ground its blocks fill later.
        bool cross = Settings.LaysLeaves && me.Leaves > 0 && (refuge || !rivalReachable && !(Settings.SavesLeaves && b.SuddenDeathStart < double.PositiveInfinity));
        bool wander = Settings.WanderChance > 0f && random.Value() < Settings.WanderChance;
        int wanderPick = wander ? random.Range(0, Math.Max(1, reached)) : -1;
        for (int q = 0; q < reached; q++)
        {
            int cell = queue[q];
            int c = cell % columns, r = cell / columns, d = dist[cell];
            double arrive = now + d * step;
            if (!danger.SafeFrom(c, r, arrive, margin, horizon)) continue;
            float cost = Settings.DistanceCost * d;
            // Sudden death near: the later a cell's block lands, the more any goal on it is worth (the hero crushed
            // last wins).
            if (refuge) cost -= 0.3f * (float)Math.Min(danger.FallTime(c, r) - now, 60.0);
            if (q == wanderPick) Offer(cell, (int)CpuActivity.Wandering, 0.5f - cost * 0.1f + 10f);

            if (b.Pickup(c, r) is { } kind)
            {
                float w = PickupWorth(kind, me) * Settings.PickupWeight;
                if (w > 0f) Offer(cell, (int)CpuActivity.Collecting, w - cost);
            }

            if (b.LeafPickup(c, r)) Offer(cell, (int)CpuActivity.Collecting, Settings.PickupWeight - cost);
            if (cross && CrossingFrom(b, c, r) is int way and >= 0)
            {
                float worth = Settings.AttackWeight;
                if (refuge)
                {
                    int fc = c + 2 * Dc[way], fr = r + 2 * Dr[way];
                    worth = 2.5f + 0.3f * (float)Math.Min(danger.FallTime(fc, fr) - now, 60.0);
                }

                Offer(cell, (int)CpuActivity.Crossing, worth - cost);
            }

            if (me.Curse != null && Settings.MindsCurses && RivalOn(b, c, r))
                Offer(cell, (int)CpuActivity.PassingCurse, 4f - cost);
            if (Settings.MindsCurses && NextToCursedRival(b, me, c, r)) continue;

            if (me.BombsLeft > 0 && !danger.HasBomb(c, r) && me.Curse != CurseKind.NoBombs)
            {
                int bricks = 0, rivals = 0;
                double latestBrick = double.NegativeInfinity;
                Lines(b, c, r, me.Range, ref bricks, ref rivals, ref latestBrick);
                float w = bricks * Settings.BrickWeight + rivals * Settings.AttackWeight;
                // Bricks between the hero and a rival are the way to it.
                if (bricks > 0) w += Closeness(b, c, r) * Settings.HuntWeight * (rivalReachable ? 0.5f : 1.2f);
                // Near a rival, what the bomb leaves it: no way out at all (a trap), or only a long one (the first
                // bomb of a trap), counting its speed and every blast already coming.
                if (Settings.SqueezeWeight > 0f && NearRival(b, c, r, me.Range + 2))
                {
                    float squeeze = Squeeze(b, c, r, me.Range, arrive);
                    if (squeeze > 0f) { w += squeeze; rivals = Math.Max(rivals, 1); }
                }
                // Near sudden death, bricks in the way of the cells filled last are worth breaking as those cells are.
                if (refuge && bricks > 0) w += 0.3f * (float)Math.Min(latestBrick - now, 60.0);
                if (w > 0f) Offer(cell, rivals > 0 ? (int)CpuActivity.Attacking : (int)CpuActivity.Breaking, w - cost);
            }

            if (Settings.UsesThrow && me.Throw && me.BombsLeft > 0 && !danger.HasBomb(c, r) && me.Curse != CurseKind.NoBombs
                && NearRival(b, c, r, ThrowCells + me.Range + 1) && ThrowAt(b, c, r, me.Range, out _) >= 0)
                Offer(cell, (int)CpuActivity.Throwing, Settings.AttackWeight * 1.2f - cost);

            if (Settings.UsesKick && me.Kick && KickLine(b, c, r) >= 0)
                Offer(cell, (int)CpuActivity.Kicking, Settings.AttackWeight * 0.8f - cost);

            if (refuge) Offer(cell, (int)CpuActivity.Sheltering, 2f - cost);

            float hunt = HuntWorth(b, c, r, rivalReachable);
            if (hunt > 0f) Offer(cell, (int)CpuActivity.Hunting, hunt - cost);
        }

        // The best candidate that holds up: a bomb goal only with a way out of it, and worth more when the rival
        // it reaches would have none.
        int chosen = -1;
        float chosenScore = float.NegativeInfinity;
        for (int k = 0; k < Candidates; k++)
        {
            int cell = candCell[k];
            if (cell < 0) continue;
            float score = candScore[k];
            var activity = (CpuActivity)candKind[k];
            if (activity is CpuActivity.Breaking or CpuActivity.Attacking)
            {
                double arrive = now + dist[cell] * step;
                int way = BombEscape(b, me, cell % columns, cell / columns, arrive, step, margin);
                if (way < 0) continue;
                // Near sudden death, not a bomb whose way out leads back to ground filled much sooner (over a leaf
                // that sinks behind the hero, say).
                if (refuge && way > 0 && danger.FallTime(escape[way - 1] % columns, escape[way - 1] / columns) < danger.FallTime(cell % columns, cell / columns) - 3.0) continue;
            }
            else if (activity == CpuActivity.Throwing)
            {
                int lands = ThrowAt(b, cell % columns, cell / columns, me.Range, out _);
                if (lands < 0 || BombEscape(b, me, cell % columns, cell / columns, now + dist[cell] * step, step, margin, bombCell: lands) < 0) continue;
            }

            bool shut = Settings.MindsPockets && (CouldBeShutIn(b, cell, now + dist[cell] * step, step, margin)
                || NearestOnWay(b, cell) is int by and >= 0 && CouldBeShutIn(b, by, now + dist[by] * step, step, margin));
            if (shut) score -= 30f;
            else if (Settings.ExpectsRivalBombs && RivalCouldClose(b, cell, now, step, margin)) score -= 30f;
            if (score > chosenScore) { chosen = k; chosenScore = score; }
        }

        if (chosen >= 0)
        {
            SetGoal((CpuActivity)candKind[chosen], candCell[chosen], start, now, step);
            return;
        }

        // Nothing worth going for: stay put on a safe cell.
        Activity = CpuActivity.Idle;
        goal = Goal.None;
        pathLen = pathAt = 0;
    }

    void Offer(int cell, int kind, float score)
    {
        int worst = 0;
        for (int k = 0; k < Candidates; k++)
        {
            if (candCell[k] == cell && candKind[k] == kind) { if (score > candScore[k]) candScore[k] = score; return; }
            if (candScore[k] < candScore[worst]) worst = k;
        }

        if (score <= candScore[worst]) return;
        candCell[worst] = cell;
        candKind[worst] = kind;
        candScore[worst] = score;
    }

    void SetGoal(CpuActivity activity, int cell, int start, double now, float step)
    {
        Activity = activity;
        goalCell = cell;
        goal = activity switch
        {
            CpuActivity.Breaking or CpuActivity.Attacking => Goal.Bomb,
            CpuActivity.Kicking => Goal.Kick,
            CpuActivity.Throwing => Goal.Throw,
            CpuActivity.Crossing => Goal.Leaf,
            _ => Goal.Walk,
        };
        if (goal == Goal.Kick) kickDir = KickLine(board!, cell % columns, cell / columns);
        if (goal == Goal.Leaf) kickDir = CrossingFrom(board!, cell % columns, cell / columns);
        throwPhase = 0;
        facedWater = false;
        // The way there, from the search's parents, goal last.
        int n = 0;
        for (int at = cell; at != start && n < MaxGoalSteps; at = parent[at]) n++;
        int i = n;
        for (int at = cell; at != start && i > 0; at = parent[at])
        {
            path[--i] = at;
            pathTime[i] = now + dist[at] * step;
        }

        pathLen = n;
        pathAt = 0;
    }

    // ---- searches --------------------------------------------------------------------------------

    // Every cell the hero can walk to without being in a blast on the way, nearest first (into queue[0..count)),
    // with its distance and the cell it is reached from.
    int Reach(CpuBoard b, DangerMap danger, int start, double now, float step, float margin)
    {
        Array.Fill(dist, -1);
        int head = 0, tail = 0;
        queue[tail++] = start;
        dist[start] = 0;
        parent[start] = start;
        while (head < tail)
        {
            int cell = queue[head++];
            int d = dist[cell];
            if (d >= MaxGoalSteps) continue;
            int c = cell % columns, r = cell / columns;
            for (int k = 0; k < 4; k++)
            {
                int nc = c + Dc[k], nr = r + Dr[k];
                if (!b.Inside(nc, nr)) continue;
                int next = nr * columns + nc;
                if (dist[next] >= 0 || !b.Walkable(nc, nr)) continue;
                // A curse lying on the way is not walked over by a CPU that minds curses.
                if (Settings.MindsCurses && b.Pickup(nc, nr) == PowerUpKind.Curse) continue;
                double t = now + (d + 1) * step;
                if (danger.Deadly(nc, nr, t - step * 0.6, t + step * 0.6, margin)) continue;
                dist[next] = d + 1;
                parent[next] = cell;
                queue[tail++] = next;
            }
        }

        return tail;
    }

    /// <summary>
    /// The fastest way from (c, r) at <paramref name="t0"/> to a cell no blast will reach for a while, over cells
    /// and arrival times: each step the hero walks to a free neighbour or waits where it is, and is never on a cell
    /// while a blast may be there. Writes the cells (a repeated cell is a wait) and their times; returns how many,
    /// 0 when the start is safe already, -1 when no way out exists within the look-ahead. With
    /// <paramref name="lastStand"/>, no way out is a way to the cell harm reaches last (the latest block of sudden
    /// death, the far end of a blast's reach).
    /// </summary>
    int Escape(CpuBoard b, DangerMap danger, int c0, int r0, double t0, float step, float margin, int[] outCells, double[] outTimes, bool lastStand = false)
    {
        int start = r0 * columns + c0;
        if (danger.SafeFrom(c0, r0, t0, margin, horizon)) return 0;
        const int Layers = MaxSteps + 1;
        Array.Clear(seen);
        int head = 0, tail = 0;
        int s0 = start * Layers;
        queue[tail++] = s0;
        seen[s0] = true;
        stateParent[s0] = -1;
        // Once sudden death has begun, every cell's block lands some time: to a CPU that knows the order, of the safe
        // cells within reach, the one whose block lands last is the way out; before, the nearest safe one.
        bool latest = Settings.ShelterLead > 0f && t0 >= b.SuddenDeathStart;
        bool sheltering = !latest && Settings.ShelterLead > 0f && b.SuddenDeathStart - t0 < Settings.ShelterLead;
        int found = -1, foundStep = 0, stand = -1;
        double foundFall = double.NegativeInfinity, standHarm = double.NegativeInfinity;
        while (head < tail)
        {
            int state = queue[head++];
            int cell = state / Layers, k = state % Layers;
            int c = cell % columns, r = cell / columns;
            double t = t0 + k * step;
            if (lastStand && found < 0)
            {
                double harm = danger.NextHarm(c, r, t, margin);
                if (harm > standHarm + 0.01) { stand = state; standHarm = harm; }
            }
            if (found >= 0 && !latest && (k > foundStep + 1 || !Settings.EscapesToRoom)) break;
            if (k > 0 && banned[cell] != banStamp && danger.SafeFrom(c, r, t, margin, horizon))
            {
                // Before sudden death: of the safe cells reached first (or one step later), the one with the most
                // ways on, so a rival's next bomb does not shut the hero in.
                double worth = latest ? danger.FallTime(c, r) : Openness(b, danger, c, r) - (found >= 0 ? k - foundStep : 0) * 1.5;
                // Sudden death near: of those, rather one on ground its blocks fill later.
                if (sheltering) worth += 0.3 * Math.Min(danger.FallTime(c, r) - t, 60.0);
                if (found < 0) foundStep = k;
                if (found < 0 || worth > foundFall + 0.01) { found = state; foundFall = worth; }
                continue;
            }

            if (k == MaxSteps) continue;
            for (int m = 0; m < 5; m++)
            {
                int nc = m < 4 ? c + Dc[m] : c, nr = m < 4 ? r + Dr[m] : r;
                if (!b.Inside(nc, nr)) continue;
                int next = nr * columns + nc;
                // Walk onto open ground without a bomb (the map asked may hold a bomb not placed yet), or stay; in
                // sudden death, shove a crate on and take its cell, waiting where it stands while the crate shakes.
                int nk = k + 1;
                double from = m < 4 ? t + step * 0.4 : t, to = t + step * 1.6;
                if (m < 4 && latest && Settings.ShovesCrates && b.CanShove(c, r, Dc[m], Dr[m]))
                {
                    nk = k + 1 + (int)MathF.Ceiling(CpuBoard.ShoveSeconds / step);
                    if (nk > MaxSteps || danger.Deadly(c, r, t, t0 + (nk - 1) * step, margin)) continue;
                    from = t0 + (nk - 1) * step; to = t0 + (nk + 0.6) * step;
                }
                else if (m < 4 && (b.Cell(nc, nr) != CpuCell.Open || danger.HasBomb(nc, nr))) continue;
                int ns = next * Layers + nk;
                if (seen[ns]) continue;
                // Out of a waiting remote bomb's reach the hero walks, but it does not stop in it.
                if (danger.Deadly(nc, nr, from, to, margin) && (m == 4 || danger.DeadlyUnlessRemote(nc, nr, from, to, margin))) continue;
                seen[ns] = true;
                stateParent[ns] = state;
                queue[tail++] = ns;
            }
        }

        if (found < 0 && stand >= 0 && stand != s0) found = stand;
        if (found < 0) return -1;
        int steps = found % Layers;
        for (int s = found; s != s0; s = stateParent[s])
        {
            // A shove spans several steps: every one of them heads into the crate's cell, pushing it.
            int sk = s % Layers, pk = stateParent[s] % Layers;
            for (int j = pk + 1; j <= sk; j++)
            {
                outCells[j - 1] = s / Layers;
                outTimes[j - 1] = t0 + j * step;
            }
        }

        return steps;
    }

    // The fastest way out, as Escape finds it; a CPU that minds pockets passes over safe cells a rival near could
    // shut it in (a bomb at their way in), as long as another way out is left.
    int WaryEscape(CpuBoard b, DangerMap danger, int c, int r, double t, float step, float margin, int[] outCells, double[] outTimes)
    {
        int n = Escape(b, danger, c, r, t, step, margin, outCells, outTimes);
        if (n <= 0 || !Settings.MindsPockets) return n;
        banStamp++;
        for (int tries = 0; tries < 3; tries++)
        {
            int end = outCells[n - 1];
            if (!CouldBeShutIn(b, danger, end, outTimes[n - 1], step, margin)) return n;
            banned[end] = banStamp;
            n = Escape(b, danger, c, r, t, step, margin, outCells, outTimes);
            if (n < 0) break;
        }

        banStamp++;
        return Escape(b, danger, c, r, t, step, margin, outCells, outTimes);
    }

    // Whether a rival near the cell could shut the hero in there: with a bomb of the rival's on the cell within three
    // steps of it that lies nearest the rival (its way in, for a dead-end pocket), the hero would find no way out.
    bool CouldBeShutIn(CpuBoard b, int cell, double t, float step, float margin) => CouldBeShutIn(b, view, cell, t, step, margin);

    bool CouldBeShutIn(CpuBoard b, DangerMap map, int cell, double t, float step, float margin)
    {
        int c = cell % columns, r = cell / columns;
        for (int s = 1; s <= CpuBoard.MaxSlots; s++)
        {
            ref readonly var h = ref b.Heroes[s];
            if (s == Slot || !h.InPlay || Math.Abs(h.Column - c) + Math.Abs(h.Row - r) > 8) continue;
            int mouth = NearestInReach(b, cell, h.Column, h.Row);
            if (mouth < 0) continue;
            wary.CopyFrom(map);
            wary.Add(-2, mouth % columns, mouth / columns, t + 0.3 + b.Fuse, Math.Max(h.Range, 2), s, false);
            if (Escape(b, wary, c, r, t + 0.3, step, margin, rivalCells, rivalTimes) < 0) return true;
        }

        return false;
    }

    // Into `threat`: the map with a bomb of every rival near (c, r) that has one to drop, placed where the rival
    // stands at t; false when no rival is near enough to matter.
    bool RivalThreats(CpuBoard b, DangerMap map, int c, int r, double t)
    {
        bool any = false;
        for (int s = 1; s <= CpuBoard.MaxSlots; s++)
        {
            ref readonly var h = ref b.Heroes[s];
            if (s == Slot || !h.InPlay || h.BombsLeft <= 0 || !b.Inside(h.Column, h.Row)) continue;
            if (Math.Abs(h.Column - c) + Math.Abs(h.Row - r) > Math.Max(h.Range, 2) + 2) continue;
            if (map.HasBomb(h.Column, h.Row)) continue;
            if (!any) threat.CopyFrom(map);
            any = true;
            threat.Add(-3 - s, h.Column, h.Row, t + b.Fuse, Math.Max(h.Range, 2), s, false);
        }

        return any;
    }

    // Whether a rival near the way to a goal could close it: were it to drop a bomb where it stands now, the hero on
    // a cell of that way near the rival (the goal included), when it gets there, would find no way out.
    bool RivalCouldClose(CpuBoard b, int goalCell, double now, float step, float margin)
    {
        int checks = 0;
        for (int at = goalCell; checks < 3; at = parent[at])
        {
            int c = at % columns, r = at / columns;
            double t = now + dist[at] * step;
            if (NearRival(b, c, r, 2))
            {
                checks++;
                if (RivalThreats(b, view, c, r, now) && Escape(b, threat, c, r, t, step, margin, rivalCells, rivalTimes) < 0) return true;
            }

            if (dist[at] == 0) break;
        }

        return false;
    }

    // Of the cells on the way to a goal (not the goal itself), the one passing nearest a rival, when that is within
    // two cells of it (a rival that close could shut the way as the hero walks by); -1 when none.
    int NearestOnWay(CpuBoard b, int goalCell)
    {
        int best = -1, bestD = 3;
        int n = 0;
        for (int at = parent[goalCell]; dist[at] > 0 && n < MaxGoalSteps; at = parent[at], n++)
        {
            int c = at % columns, r = at / columns;
            for (int s = 1; s <= CpuBoard.MaxSlots; s++)
            {
                ref readonly var h = ref b.Heroes[s];
                if (s == Slot || !h.InPlay) continue;
                int d = Math.Abs(h.Column - c) + Math.Abs(h.Row - r);
                if (d < bestD) { bestD = d; best = at; }
            }
        }

        return best;
    }

    // Of the cells within three steps of the cell (not the cell itself), the one nearest (hc, hr); -1 when none.
    int NearestInReach(CpuBoard b, int cell, int hc, int hr)
    {
        roomStamp++;
        int head = 0, tail = 0, best = -1, bestD = int.MaxValue;
        roomQueue[tail++] = cell;
        roomSeen[cell] = roomStamp;
        roomDist[cell] = 0;
        while (head < tail)
        {
            int at = roomQueue[head++];
            int c = at % columns, r = at / columns;
            if (at != cell)
            {
                int d = Math.Abs(c - hc) + Math.Abs(r - hr);
                if (d < bestD) { bestD = d; best = at; }
            }

            if (roomDist[at] == 3) continue;
            for (int k = 0; k < 4; k++)
            {
                int x = c + Dc[k], y = r + Dr[k];
                if (!b.Walkable(x, y)) continue;
                int next = y * columns + x;
                if (roomSeen[next] == roomStamp) continue;
                roomSeen[next] = roomStamp;
                roomDist[next] = roomDist[at] + 1;
                roomQueue[tail++] = next;
            }
        }

        return best;
    }

    // Free neighbours of a cell no blast reaches.
    static int Openness(CpuBoard b, DangerMap danger, int c, int r)
    {
        int n = 0;
        for (int d = 0; d < 4; d++)
        {
            int x = c + Dc[d], y = r + Dr[d];
            if (b.Cell(x, y) == CpuCell.Open && !danger.HasBomb(x, y) && danger.Start(x, y) == double.PositiveInfinity) n++;
        }

        return n;
    }

    // With a bomb of the hero's own placed on (c, r) at time t: the way out (into escape), or -1. A CPU that expects
    // rival bombs also needs a way out were a rival near to drop one where it stands, or (when the bomb is really
    // being placed, <paramref name="placing"/>) a step from there, as soon as it could get there.
    int BombEscape(CpuBoard b, in CpuHero me, int c, int r, double t, float step, float margin, bool placing = false, int bombCell = -1)
    {
        int bc = bombCell < 0 ? c : bombCell % columns, br = bombCell < 0 ? r : bombCell / columns;
        bool careless = Settings.CarelessChance > 0f && random.Value() < Settings.CarelessChance;
        if (careless) scratch.CopyFromFallsOnly(view);
        else scratch.CopyFrom(view);
        // A remote bomb of its own is proven as if it had a fuse: the CPU is out of its reach by then.
        scratch.Add(-1, bc, br, t + b.Fuse, me.Range, Slot, false);
        if (Settings.ExpectsRivalBombs)
            for (int s = 1; s <= CpuBoard.MaxSlots; s++)
            {
                ref readonly var h = ref b.Heroes[s];
                if (s == Slot || !h.InPlay || h.BombsLeft <= 0 || Math.Abs(h.Column - c) + Math.Abs(h.Row - r) > 5) continue;
                float rivalStep = StepTime(h);
                for (int k = 0; k < 5; k++)
                {
                    int x = k < 4 ? h.Column + Dc[k] : h.Column, y = k < 4 ? h.Row + Dr[k] : h.Row;
                    if ((x == c && y == r) || (x == bc && y == br) || !b.Walkable(x, y) && k < 4) continue;
                    wary.CopyFrom(scratch);
                    wary.Add(-2, x, y, t + b.Fuse + (k < 4 ? rivalStep : 0f), h.Range, s, false);
                    if (Escape(b, wary, c, r, t, step, margin, rivalCells, rivalTimes) < 0) return -1;
                }
            }

        return placing ? WaryEscape(b, scratch, c, r, t, step, margin, escape, escapeTime) : Escape(b, scratch, c, r, t, step, margin, escape, escapeTime);
    }

    bool NearRival(CpuBoard b, int c, int r, int within)
    {
        for (int s = 1; s <= CpuBoard.MaxSlots; s++)
        {
            ref readonly var h = ref b.Heroes[s];
            if (s != Slot && h.InPlay && Math.Abs(h.Column - c) + Math.Abs(h.Row - r) <= within) return true;
        }

        return false;
    }

    // What a bomb of the hero's on (c, r) placed at t does to the rivals near it: a rival left no way out is worth
    // the trap weight, one whose fastest way out (at its own speed) takes more than two steps the squeeze weight per
    // step beyond. The rival's way is a walk over cells (no waiting) that keeps off every blast it would meet.
    float Squeeze(CpuBoard b, int c, int r, int range, double t)
    {
        crossStamp++;
        crossCells[r * columns + c] = crossStamp;
        for (int d = 0; d < 4; d++)
            for (int k = 1; k <= range; k++)
            {
                int x = c + Dc[d] * k, y = r + Dr[d] * k;
                var cell = b.Cell(x, y);
                if (cell is CpuCell.Wall or CpuCell.Crate or CpuCell.Brick) break;
                crossCells[y * columns + x] = crossStamp;
                if (view.HasBomb(x, y)) break;
            }

        double blows = t + b.Fuse;
        float worth = 0f;
        for (int s = 1; s <= CpuBoard.MaxSlots; s++)
        {
            ref readonly var h = ref b.Heroes[s];
            if (s == Slot || !h.InPlay || !b.Inside(h.Column, h.Row)) continue;
            if (Math.Abs(h.Column - c) + Math.Abs(h.Row - r) > range + 2) continue;
            int steps = RivalWayOut(b, h.Row * columns + h.Column, r * columns + c, t, StepTime(h), blows);
            if (steps < 0) worth += Settings.TrapWeight;
            else if (steps > 2) worth += Settings.SqueezeWeight * (steps - 2);
        }

        return worth;
    }

    // Steps from the rival's cell to the nearest cell neither the tried bomb (the cross marked) nor any other blast
    // reaches in time; 0 when it stands on one, -1 when there is none it could get to.
    int RivalWayOut(CpuBoard b, int from, int bombCell, double t, float step, double blows)
    {
        trapStamp++;
        int head = 0, tail = 0;
        trapQueue[tail++] = from;
        trapSeen[from] = trapStamp;
        trapDist[from] = 0;
        while (head < tail)
        {
            int at = trapQueue[head++];
            int c = at % columns, r = at / columns, d = trapDist[at];
            double ta = t + d * step;
            if (crossCells[at] != crossStamp && view.SafeFrom(c, r, ta, 0f, SafeHorizon)) return d;
            if (d >= MaxSteps) continue;
            double tn = ta + step;
            for (int k = 0; k < 4; k++)
            {
                int x = c + Dc[k], y = r + Dr[k];
                if (!b.Walkable(x, y)) continue;
                int next = y * columns + x;
                if (next == bombCell || trapSeen[next] == trapStamp) continue;
                // Through the tried bomb's lines only before it blows; off them, through no other blast.
                if (crossCells[next] == crossStamp && tn + step * 0.5 >= blows) continue;
                if (view.Deadly(x, y, tn - step * 0.5, tn + step * 0.5, 0f)) continue;
                trapSeen[next] = trapStamp;
                trapDist[next] = d + 1;
                trapQueue[tail++] = next;
            }
        }

        return -1;
    }

    // ---- what a cell is worth --------------------------------------------------------------------

    static float PickupWorth(PowerUpKind kind, in CpuHero me) => kind switch
    {
        PowerUpKind.Curse => -1f,
        PowerUpKind.BombUp or PowerUpKind.RangeUp => 1.5f,
        PowerUpKind.SpeedUp => me.Speed < 4f ? 1.2f : 0.2f,
        PowerUpKind.Kick => me.Kick ? 0.1f : 1.2f,
        PowerUpKind.Remote => me.Remote ? 0.1f : 1.0f,
        PowerUpKind.Shield => 1.5f,
        _ => 0.8f,
    };

    // Bricks and rivals a bomb on (c, r) would reach.
    void Lines(CpuBoard b, int c, int r, int range, ref int bricks, ref int rivals, ref double latestBrick)
    {
        rivals += RivalsOn(b, c, r);
        for (int d = 0; d < 4; d++)
            for (int k = 1; k <= range; k++)
            {
                int x = c + Dc[d] * k, y = r + Dr[d] * k;
                var cell = b.Cell(x, y);
                if (cell is CpuCell.Wall or CpuCell.Crate) break;
                if (cell == CpuCell.Brick)
                {
                    if (view.Start(x, y) == double.PositiveInfinity)
                    {
                        bricks++;
                        // A brick is worth what it opens: its own cell, or the open ground behind it if that is
                        // filled later (the way into the cells sudden death fills last).
                        double opens = view.FallTime(x, y);
                        int bx = x + Dc[d], by = y + Dr[d];
                        if (b.Cell(bx, by) == CpuCell.Open) opens = Math.Max(opens, view.FallTime(bx, by));
                        latestBrick = Math.Max(latestBrick, opens);
                    }
                    break;
                }

                if (b.Danger.HasBomb(x, y)) break;
                rivals += RivalsOn(b, x, y);
            }

        // A rival with few free cells round it is worth more: it may be shut in.
        if (rivals > 0 && Settings.TrapWeight > 0f) rivals += TrapBonus(b, c, r);
    }

    int TrapBonus(CpuBoard b, int c, int r)
    {
        int bonus = 0;
        for (int s = 1; s <= CpuBoard.MaxSlots; s++)
        {
            if (s == Slot || !b.Heroes[s].InPlay) continue;
            int hc = b.Heroes[s].Column, hr = b.Heroes[s].Row;
            if (Math.Abs(hc - c) + Math.Abs(hr - r) > 3) continue;
            int free = 0;
            for (int d = 0; d < 4; d++) if (b.Walkable(hc + Dc[d], hr + Dr[d]) && (hc + Dc[d], hr + Dr[d]) != (c, r)) free++;
            if (free <= 1) bonus += (int)Settings.TrapWeight;
        }

        return bonus;
    }

    int RivalsOn(CpuBoard b, int c, int r)
    {
        int n = 0;
        for (int s = 1; s <= CpuBoard.MaxSlots; s++)
            if (s != Slot && b.Heroes[s].InPlay && b.Heroes[s].Column == c && b.Heroes[s].Row == r) n++;
        return n;
    }

    bool RivalOn(CpuBoard b, int c, int r) => RivalsOn(b, c, r) > 0;

    bool NextToCursedRival(CpuBoard b, in CpuHero me, int c, int r)
    {
        if (me.Curse != null) return false;
        for (int s = 1; s <= CpuBoard.MaxSlots; s++)
        {
            ref readonly var h = ref b.Heroes[s];
            if (s == Slot || !h.InPlay || h.Curse == null) continue;
            if (Math.Abs(h.Column - c) + Math.Abs(h.Row - r) <= 1) return true;
        }

        return false;
    }

    // The pull toward the nearest rival: close in on one the hero can walk to; one behind bricks is reached by
    // breaking them, not by standing at the bricks.
    float HuntWorth(CpuBoard b, int c, int r, bool reachable)
    {
        int best = int.MaxValue;
        for (int s = 1; s <= CpuBoard.MaxSlots; s++)
        {
            if (s == Slot || !b.Heroes[s].InPlay) continue;
            best = Math.Min(best, Math.Abs(b.Heroes[s].Column - c) + Math.Abs(b.Heroes[s].Row - r));
        }

        return best == int.MaxValue ? 0f : Settings.AttackWeight * 0.5f / (1 + best) + (reachable ? Settings.HuntWeight * Closeness(b, c, r) : 0f);
    }

    // 1 two cells from the nearest rival (near enough to bomb it, not so near it shuts the hero in), half that
    // nearer, falling off to 0 a dozen cells away.
    float Closeness(CpuBoard b, int c, int r)
    {
        int best = int.MaxValue;
        for (int s = 1; s <= CpuBoard.MaxSlots; s++)
        {
            if (s == Slot || !b.Heroes[s].InPlay) continue;
            best = Math.Min(best, Math.Abs(b.Heroes[s].Column - c) + Math.Abs(b.Heroes[s].Row - r));
        }

        return best == int.MaxValue ? 0f : best < 2 ? 0.5f : MathF.Max(0f, 1f - (best - 2) / 12f);
    }

    // The direction (0..3) from (c, r) in which a still bomb lies next door with a rival further down its line,
    // nothing solid between; -1 when none.
    int KickLine(CpuBoard b, int c, int r)
    {
        for (int d = 0; d < 4; d++)
        {
            int bc = c + Dc[d], br = r + Dr[d];
            if (!b.Danger.HasBomb(bc, br) || b.Danger.IsRolling(bc, br)) continue;
            for (int k = 1; k <= 10; k++)
            {
                int x = bc + Dc[d] * k, y = br + Dr[d] * k;
                if (b.Cell(x, y) != CpuCell.Open || b.Danger.HasBomb(x, y)) break;
                if (RivalOn(b, x, y)) return d;
            }
        }

        return -1;
    }

    // Where a bomb placed on (c, r) and thrown lands, in the first direction (into dir) whose landing cell has a
    // rival in its blast: three cells on, then a cell at a time until the cell is free; -1 when no throw reaches one.
    int ThrowAt(CpuBoard b, int c, int r, int range, out int dir)
    {
        for (int d = 0; d < 4; d++)
        {
            int x = c + Dc[d] * ThrowCells, y = r + Dr[d] * ThrowCells;
            for (int hop = 0; hop < 4 && b.Inside(x, y) && !b.Walkable(x, y); hop++) { x += Dc[d]; y += Dr[d]; }
            if (!b.Inside(x, y) || !b.Walkable(x, y)) continue;
            int bricks = 0, rivals = 0;
            double latest = double.NegativeInfinity;
            Lines(b, x, y, range, ref bricks, ref rivals, ref latest);
            if (rivals == 0) continue;
            dir = d;
            return y * columns + x;
        }

        dir = -1;
        return -1;
    }

    // The direction (0..3) from (c, r) of a water cell with open ground beyond it the hero cannot walk to now;
    // -1 when none.
    int CrossingFrom(CpuBoard b, int c, int r)
    {
        for (int d = 0; d < 4; d++)
        {
            int wc = c + Dc[d], wr = r + Dr[d], fc = wc + Dc[d], fr = wr + Dr[d];
            if (b.Cell(wc, wr) != CpuCell.Water || !b.Walkable(fc, fr) || dist[fr * columns + fc] >= 0) continue;
            return d;
        }

        return -1;
    }

    bool RivalInRemoteBlast(CpuBoard b)
    {
        for (int s = 1; s <= CpuBoard.MaxSlots; s++)
            if (s != Slot && b.Heroes[s].InPlay && b.Danger.RemoteReaches(b.Heroes[s].Column, b.Heroes[s].Row, Slot)) return true;
        return false;
    }

    // ---- walking the plan ------------------------------------------------------------------------

    void Steer(CpuBoard b, in CpuHero me, double now, PlayerInput input)
    {
        float mx = 0f, my = 0f;
        int mc = me.Column, mr = me.Row;
        float step = StepTime(me);
        while (pathAt < pathLen)
        {
            int cell = path[pathAt];
            int wc = cell % columns, wr = cell / columns;
            float dx = wc - me.X, dy = wr - me.Y;
            bool there = MathF.Abs(dx) < 0.02f && MathF.Abs(dy) < 0.02f;
            if (there)
            {
                // A wait in the plan: stay on the cell until its time.
                bool wait = pathAt > 0 && path[pathAt - 1] == cell;
                if (wait && now < pathTime[pathAt] - step * 0.5) break;
                pathAt++;
                continue;
            }

            // About to step onto a cell a blast may reach while there: think again instead.
            if ((wc != mc || wr != mr) && Activity != CpuActivity.Escaping
                && view.Deadly(wc, wr, now, now + step * 1.2, Settings.SafetyMargin)) { replan = true; break; }
            if ((wc != mc || wr != mr) && !b.Walkable(wc, wr) && b.Cell(wc, wr) == CpuCell.Open && !(wc == mc && wr == mr)) { replan = true; break; }
            if (MathF.Abs(dx) >= MathF.Abs(dy)) mx = MathF.Sign(dx);
            else my = MathF.Sign(dy);
            break;
        }

        if (pathAt >= pathLen && mx == 0f && my == 0f)
        {
            // The plan is walked: settle on the centre of the cell, then do what the goal was for.
            float dx = mc - me.X, dy = mr - me.Y;
            if (goal == Goal.Throw && throwPhase > 0) Arrive(b, me, now, input, ref mx, ref my);
            else if (MathF.Abs(dx) >= 0.02f || MathF.Abs(dy) >= 0.02f)
            {
                if (MathF.Abs(dx) >= MathF.Abs(dy)) mx = MathF.Sign(dx); else my = MathF.Sign(dy);
            }
            else if (goal != Goal.None && mc + mr * columns == goalCell) Arrive(b, me, now, input, ref mx, ref my);
            else if (goal != Goal.None) { goal = Goal.None; replan = true; }
        }

        if (me.Curse == CurseKind.Reversed) { mx = -mx; my = -my; }
        input.SetAxis(Axis.Horizontal, mx);
        input.SetAxis(Axis.Vertical, my);
    }

    void Arrive(CpuBoard b, in CpuHero me, double now, PlayerInput input, ref float mx, ref float my)
    {
        switch (goal)
        {
            case Goal.Bomb:
                goal = Goal.None;
                if (me.BombsLeft <= 0 || b.Danger.HasBomb(me.Column, me.Row)) { replan = true; return; }
                int n = BombEscape(b, me, me.Column, me.Row, now, StepTime(me), Settings.SafetyMargin, placing: true);
                if (n < 0) { replan = true; return; }
                input.SetButton(BombButton, true);
                pressedBomb = true;
                BombsPlaced++;
                if (me.Remote) lastRemote = now;
                UsePlan(escape, escapeTime, n);
                Activity = CpuActivity.Escaping;
                // The plan was made with this bomb in mind: no need to notice it again.
                nextLook = now + Settings.ThinkSeconds;
                return;
            case Goal.Kick:
                if (kickDir < 0 || KickLine(b, me.Column, me.Row) != kickDir) { goal = Goal.None; replan = true; return; }
                if (Dc[kickDir] != 0) mx = Dc[kickDir]; else my = Dr[kickDir];
                input.SetButton(KickButton, true);
                return;
            case Goal.Throw:
                // Place the bomb, face the way it is thrown for a frame, then throw it; the next look runs from it.
                if (throwPhase == 0)
                {
                    throwCell = ThrowAt(b, me.Column, me.Row, me.Range, out kickDir);
                    if (throwCell < 0 || me.BombsLeft <= 0 || b.Danger.HasBomb(me.Column, me.Row)
                        || BombEscape(b, me, me.Column, me.Row, now, StepTime(me), Settings.SafetyMargin, bombCell: throwCell) < 0)
                    { goal = Goal.None; replan = true; return; }
                    input.SetButton(BombButton, true);
                    pressedBomb = true;
                    BombsPlaced++;
                    throwPhase = 1;
                    nextLook = now + 1.0;
                    return;
                }

                if (Dc[kickDir] != 0) mx = Dc[kickDir]; else my = Dr[kickDir];
                if (throwPhase++ == 1) return;
                input.SetButton(ThrowButton, true);
                goal = Goal.None;
                replan = true;
                return;
            case Goal.Leaf:
                // Face the water for a frame (a hero lays its leaf where it faces), then lay it; the next look walks
                // over it.
                if (me.Leaves <= 0 || kickDir < 0) { goal = Goal.None; replan = true; return; }
                if (Dc[kickDir] != 0) mx = Dc[kickDir]; else my = Dr[kickDir];
                if (!facedWater) { facedWater = true; return; }
                facedWater = false;
                goal = Goal.None;
                replan = true;
                input.SetButton(LeafButton, true);
                pressedLeaf = true;
                return;
            default:
                goal = Goal.None;
                replan = true;
                return;
        }
    }
}
