namespace Game.Cpu;

/// <summary>
/// For every cell of the arena, the window of round time in which a blast may be on it: from the earliest moment
/// any bomb whose blast reaches the cell can blow (its own fuse, or 0.1 s after a bomb whose blast reaches it
/// blows, along the whole chain) to the latest moment its flames still bite. Lines run as they do in play: a wall
/// stops a line, a brick or another bomb takes the hit and stops it; a rolling bomb may blow anywhere along the
/// cells it rolls over; a remote bomb may blow at any moment. Sudden death's blocks make their cells deadly from
/// their landing time on.
/// <para>
/// The map changes only when the scene reports a change (a bomb placed, moved, set off or gone, a brick broken, a
/// block fallen): the report marks it stale and the next question brings it up to date, once. Times are round
/// times, so a map that nothing touched stays right frame after frame without any work. A CPU copies it into a
/// scratch map of its own to ask "what if I placed a bomb here".
/// </para>
/// </summary>
public sealed class DangerMap
{
    public const int MaxBombs = 64;
    // A still bomb reaches at most 1 + 4 * 8 cells; a rolling one adds those of every cell on its way.
    const int MaxCover = 256, MaxRoll = 16;
    static readonly int[] Dc = { 0, 0, -1, 1 }, Dr = { 1, -1, 0, 0 };

    readonly CpuBoard board;
    readonly int columns, rows;

    int count;
    readonly int[] id = new int[MaxBombs], col = new int[MaxBombs], row = new int[MaxBombs], range = new int[MaxBombs];
    readonly int[] owner = new int[MaxBombs], dc = new int[MaxBombs], dr = new int[MaxBombs], covered = new int[MaxBombs];
    readonly double[] fuse = new double[MaxBombs], earliest = new double[MaxBombs];
    readonly bool[] remote = new bool[MaxBombs];
    readonly int[] cover = new int[MaxBombs * MaxCover];

    // Per cell: the bomb lying there (index + 1, 0 for none), the blast window, sudden death's landing time, and the
    // owners (a bit per slot) of remote bombs whose blast reaches the cell.
    readonly int[] bombAt;
    readonly double[] start, end, fall, flames, sink;
    // A bolt's cells: when it is next live (or has been live since) and until when; +infinity for no bolt.
    readonly double[] boltFrom, boltTo;
    // The same windows from the bombs that blow by their fuses (and the remote ones those set off): what is left
    // of the danger for a hero walking out of a waiting remote bomb's reach.
    readonly double[] fusedStart, fusedEnd, fusedEarliest = new double[MaxBombs];
    readonly byte[] remoteOwners;
    // Which bomb's blast reaches each brick (index + 1; -1 for more than one) while the lines are worked out.
    readonly int[] brickHit;
    bool dirty, passBricks;

    internal DangerMap(CpuBoard board)
    {
        this.board = board;
        columns = board.Columns;
        rows = board.Rows;
        int n = columns * rows;
        bombAt = new int[n];
        start = new double[n];
        boltFrom = new double[n];
        boltTo = new double[n];
        Array.Fill(boltFrom, double.PositiveInfinity);
        Array.Fill(boltTo, double.PositiveInfinity);
        fusedStart = new double[n];
        fusedEnd = new double[n];
        end = new double[n];
        fall = new double[n];
        flames = new double[n];
        sink = new double[n];
        remoteOwners = new byte[n];
        brickHit = new int[n];
        Array.Fill(fall, double.PositiveInfinity);
        Array.Fill(flames, double.NegativeInfinity);
        Array.Fill(sink, double.PositiveInfinity);
        Array.Fill(start, double.PositiveInfinity);
        Array.Fill(end, double.NegativeInfinity);
        Array.Fill(fusedStart, double.PositiveInfinity);
        Array.Fill(fusedEnd, double.NegativeInfinity);
    }

    /// <summary>A scratch map over the same board, to try bombs on without touching this one.</summary>
    public DangerMap Scratch() => new(board);

    /// <summary>Makes this map the same as <paramref name="other"/> (a map of the same board).</summary>
    public void CopyFrom(DangerMap other)
    {
        other.Refresh();
        count = other.count;
        Array.Copy(other.id, id, count);
        Array.Copy(other.col, col, count);
        Array.Copy(other.row, row, count);
        Array.Copy(other.range, range, count);
        Array.Copy(other.owner, owner, count);
        Array.Copy(other.dc, dc, count);
        Array.Copy(other.dr, dr, count);
        Array.Copy(other.fuse, fuse, count);
        Array.Copy(other.remote, remote, count);
        Array.Copy(other.bombAt, bombAt, bombAt.Length);
        Array.Copy(other.fall, fall, fall.Length);
        Array.Copy(other.flames, flames, flames.Length);
        Array.Copy(other.sink, sink, sink.Length);
        Array.Copy(other.boltFrom, boltFrom, boltFrom.Length);
        Array.Copy(other.boltTo, boltTo, boltTo.Length);
        Array.Copy(other.covered, covered, count);
        Array.Copy(other.earliest, earliest, count);
        for (int i = 0; i < count; i++) Array.Copy(other.cover, i * MaxCover, cover, i * MaxCover, other.covered[i]);
        Array.Copy(other.start, start, start.Length);
        Array.Copy(other.end, end, end.Length);
        Array.Copy(other.fusedStart, fusedStart, fusedStart.Length);
        Array.Copy(other.fusedEnd, fusedEnd, fusedEnd.Length);
        Array.Copy(other.remoteOwners, remoteOwners, remoteOwners.Length);
        dirty = false;
    }

    /// <summary>Makes this map one with no bombs (only sudden death's blocks) (what a careless player sees):
    /// the bombs it then adds are all it minds.</summary>
    public void CopyFromFallsOnly(DangerMap other)
    {
        count = 0;
        Array.Clear(bombAt);
        Array.Copy(other.fall, fall, fall.Length);
        Array.Copy(other.flames, flames, flames.Length);
        Array.Copy(other.sink, sink, sink.Length);
        Array.Copy(other.boltFrom, boltFrom, boltFrom.Length);
        Array.Copy(other.boltTo, boltTo, boltTo.Length);
        dirty = true;
    }

    public int BombCount => count;
    public bool HasBomb(int c, int r) => board.Inside(c, r) && bombAt[r * columns + c] != 0;

    /// <summary>The bomb on the cell is rolling.</summary>
    public bool IsRolling(int c, int r)
    {
        if (!board.Inside(c, r)) return false;
        int i = bombAt[r * columns + c] - 1;
        return i >= 0 && (dc[i] != 0 || dr[i] != 0);
    }

    /// <summary>How many of <paramref name="slot"/>'s remote bombs lie waiting.</summary>
    public int RemoteBombsOf(int slot)
    {
        int n = 0;
        for (int i = 0; i < count; i++) if (remote[i] && owner[i] == slot) n++;
        return n;
    }

    // ---- changes ---------------------------------------------------------------------------------

    public void Add(int bombId, int c, int r, double blowsAt, int blastRange, int ownerSlot, bool isRemote)
    {
        if (count == MaxBombs || !board.Inside(c, r)) return;
        int i = count++;
        id[i] = bombId; col[i] = c; row[i] = r; fuse[i] = blowsAt; range[i] = Math.Max(0, blastRange);
        owner[i] = ownerSlot; remote[i] = isRemote; dc[i] = 0; dr[i] = 0;
        Place(i);
        dirty = true;
    }

    public void Move(int bombId, int c, int r, int stepC, int stepR)
    {
        int i = IndexOf(bombId);
        if (i < 0) return;
        Lift(i);
        col[i] = c; row[i] = r; dc[i] = Math.Sign(stepC); dr[i] = Math.Sign(stepR);
        if (board.Inside(c, r)) Place(i);
        dirty = true;
    }

    public void SetOff(int bombId, double blowsAt)
    {
        int i = IndexOf(bombId);
        if (i < 0 || blowsAt >= fuse[i] && !remote[i]) return;
        fuse[i] = blowsAt;
        remote[i] = false;
        dirty = true;
    }

    public void Remove(int bombId)
    {
        int i = IndexOf(bombId);
        if (i < 0) return;
        Lift(i);
        int last = --count;
        if (i != last)
        {
            Lift(last);
            id[i] = id[last]; col[i] = col[last]; row[i] = row[last]; range[i] = range[last]; owner[i] = owner[last];
            dc[i] = dc[last]; dr[i] = dr[last]; fuse[i] = fuse[last]; remote[i] = remote[last];
            Place(i);
        }
        dirty = true;
    }

    /// <summary>The bomb blew at <paramref name="at"/>: it is gone, and its flames bite on every cell its blast
    /// reached for a moment more.</summary>
    public void Blew(int bombId, double at)
    {
        Refresh();
        int i = IndexOf(bombId);
        if (i < 0) return;
        double until = at + CpuBoard.FlameSeconds + range[i] * 0.01;
        int from = i * MaxCover;
        for (int k = 0; k < covered[i]; k++)
            if (flames[cover[from + k]] < until) flames[cover[from + k]] = until;
        Remove(bombId);
    }

    public void SetFall(int c, int r, double at)
    {
        if (!board.Inside(c, r)) return;
        fall[r * columns + c] = at;
    }

    /// <summary>The ground of the cell gives way at <paramref name="at"/> (a leaf on water sinks); +infinity for
    /// ground that stays.</summary>
    /// <summary>A bolt crosses the cell: live from <paramref name="from"/> to <paramref name="to"/> (the window
    /// now or next); a hero may cross it between strikes but never stays on it.</summary>
    public void SetBolt(int c, int r, double from, double to)
    {
        if (!board.Inside(c, r)) return;
        boltFrom[r * columns + c] = from;
        boltTo[r * columns + c] = to;
    }

    /// <summary>A bolt crosses the cell (it is never a safe place to stop).</summary>
    public bool HasBolt(int c, int r) => board.Inside(c, r) && boltFrom[r * columns + c] != double.PositiveInfinity;

    public void SetSink(int c, int r, double at)
    {
        if (!board.Inside(c, r)) return;
        sink[r * columns + c] = at;
    }

    internal void MarkDirty() => dirty = true;

    int IndexOf(int bombId)
    {
        for (int i = 0; i < count; i++) if (id[i] == bombId) return i;
        return -1;
    }

    void Place(int i) { if (board.Inside(col[i], row[i])) bombAt[row[i] * columns + col[i]] = i + 1; }

    void Lift(int i)
    {
        if (!board.Inside(col[i], row[i])) return;
        int cell = row[i] * columns + col[i];
        if (bombAt[cell] == i + 1) bombAt[cell] = 0;
    }

    // ---- questions -------------------------------------------------------------------------------

    /// <summary>The earliest round time a blast may be on the cell (+infinity when none will).</summary>
    public double Start(int c, int r) { Refresh(); return board.Inside(c, r) ? start[r * columns + c] : double.PositiveInfinity; }

    /// <summary>The latest round time a blast may still bite on the cell.</summary>
    public double End(int c, int r) { Refresh(); return board.Inside(c, r) ? end[r * columns + c] : double.NegativeInfinity; }

    /// <summary>The time sudden death's block lands on the cell (+infinity when none does).</summary>
    public double FallTime(int c, int r) => board.Inside(c, r) ? Math.Min(fall[r * columns + c], sink[r * columns + c]) : double.PositiveInfinity;

    /// <summary>A hero on the cell from <paramref name="from"/> to <paramref name="to"/> may be hit, with
    /// <paramref name="margin"/> seconds of doubt on both sides of every blast.</summary>
    public bool Deadly(int c, int r, double from, double to, float margin)
    {
        if (!board.Inside(c, r)) return true;
        Refresh();
        int i = r * columns + c;
        if (Math.Min(fall[i], sink[i]) <= to + margin + 1.0) return true; // a shadow shows a second before its block
        if (from <= flames[i] + margin) return true;
        if (from <= boltTo[i] + margin && to >= boltFrom[i] - margin) return true;
        return start[i] != double.PositiveInfinity && from <= end[i] + margin && to >= start[i] - margin;
    }

    /// <summary>As <see cref="Deadly"/>, but for remote bombs still waiting for their button: a hero walking out
    /// of their reach risks the walk (they may blow any moment, or never), so only the rest of the danger counts.</summary>
    public bool DeadlyUnlessRemote(int c, int r, double from, double to, float margin)
    {
        if (!board.Inside(c, r)) return true;
        Refresh();
        int i = r * columns + c;
        if (Math.Min(fall[i], sink[i]) <= to + margin + 1.0) return true;
        if (from <= flames[i] + margin) return true;
        if (from <= boltTo[i] + margin && to >= boltFrom[i] - margin) return true;
        return fusedStart[i] != double.PositiveInfinity && from <= fusedEnd[i] + margin && to >= fusedStart[i] - margin;
    }

    /// <summary>A hero standing on the cell from <paramref name="t"/> on stays unhurt for <paramref name="horizon"/>
    /// seconds at least: every blast reaching it is over by then, no block lands on it.</summary>
    public bool SafeFrom(int c, int r, double t, float margin, double horizon)
    {
        if (!board.Inside(c, r)) return false;
        Refresh();
        int i = r * columns + c;
        if (Math.Min(fall[i], sink[i]) <= t + horizon || flames[i] + margin >= t || boltFrom[i] != double.PositiveInfinity) return false;
        return start[i] == double.PositiveInfinity || end[i] + margin < t;
    }

    /// <summary>The first moment from <paramref name="t"/> on that a hero on the cell may be hurt (a blast, with
    /// <paramref name="margin"/> of doubt, or a block landing; a shadow shows a second before its block);
    /// +infinity when nothing comes.</summary>
    public double NextHarm(int c, int r, double t, float margin)
    {
        if (!board.Inside(c, r)) return t;
        Refresh();
        int i = r * columns + c;
        if (flames[i] + margin >= t) return t;
        double at = Math.Min(Math.Min(fall[i], sink[i]) - 1.0, boltFrom[i] - margin);
        if (start[i] != double.PositiveInfinity && end[i] + margin >= t) at = Math.Min(at, start[i] - margin);
        return Math.Max(t, at);
    }

    /// <summary>A remote bomb of <paramref name="slot"/> reaches the cell.</summary>
    public bool RemoteReaches(int c, int r, int slot)
    {
        if (!board.Inside(c, r)) return false;
        Refresh();
        return (remoteOwners[r * columns + c] & (1 << slot)) != 0;
    }

    // ---- bringing the map up to date ---------------------------------------------------------------

    /// <summary>Works out the windows again if a change came in since the last time; otherwise nothing.</summary>
    public void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        Array.Fill(start, double.PositiveInfinity);
        Array.Fill(end, double.NegativeInfinity);
        Array.Clear(remoteOwners);

        // First the lines as the bricks stand now; then again with every brick some other bomb breaks first let
        // through (a blast that comes later runs on past where it stood).
        Array.Clear(brickHit);
        passBricks = false;
        for (int i = 0; i < count; i++) Cover(i);
        passBricks = true;
        for (int i = 0; i < count; i++)
        {
            Cover(i);
            earliest[i] = remote[i] ? double.NegativeInfinity : fuse[i];
        }

        // A blast sets off every bomb it reaches 0.1 s later: settle the earliest times along the chains.
        SettleChains(earliest);

        // Again for the fuses alone: a waiting remote bomb blows on its own never, only when a fused blast reaches it.
        Array.Fill(fusedStart, double.PositiveInfinity);
        Array.Fill(fusedEnd, double.NegativeInfinity);
        for (int i = 0; i < count; i++) fusedEarliest[i] = remote[i] ? double.PositiveInfinity : fuse[i];
        SettleChains(fusedEarliest);

        for (int i = 0; i < count; i++)
        {
            double from = fusedEarliest[i];
            if (from == double.PositiveInfinity) continue;
            double to = (remote[i] ? from : fuse[i]) + CpuBoard.FlameSeconds + range[i] * 0.01;
            int at = i * MaxCover;
            for (int k = 0; k < covered[i]; k++)
            {
                int cell = cover[at + k];
                if (from < fusedStart[cell]) fusedStart[cell] = from;
                if (to > fusedEnd[cell]) fusedEnd[cell] = to;
            }
        }

        for (int i = 0; i < count; i++)
        {
            double from = earliest[i];
            double to = remote[i] ? double.PositiveInfinity : fuse[i] + CpuBoard.FlameSeconds + range[i] * 0.01;
            byte bit = remote[i] ? (byte)(1 << owner[i]) : (byte)0;
            int at = i * MaxCover;
            for (int k = 0; k < covered[i]; k++)
            {
                int cell = cover[at + k];
                if (from < start[cell]) start[cell] = from;
                if (to > end[cell]) end[cell] = to;
                remoteOwners[cell] |= bit;
            }
        }
    }

    /// <summary>Settles blast times along the chains: a bomb in another's reach blows 0.1 s after it, unless its own
    /// time is sooner. A bomb that never blows (+infinity) sets nothing off.</summary>
    void SettleChains(double[] times)
    {
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int i = 0; i < count; i++)
            {
                if (double.IsPositiveInfinity(times[i])) continue;
                double next = times[i] + CpuBoard.ChainDelay;
                int at = i * MaxCover;
                for (int k = 0; k < covered[i]; k++)
                {
                    int j = bombAt[cover[at + k]] - 1;
                    if (j < 0 || j == i || times[j] <= next) continue;
                    times[j] = next;
                    changed = true;
                }
            }
        }
    }

    // The cells bomb i's blast may reach: from its cell, or from any cell it rolls over before something stops it.
    void Cover(int i)
    {
        int at = i * MaxCover, n = 0;
        int c = col[i], r = row[i];
        for (int step = 0; step <= MaxRoll; step++)
        {
            Lines(i, c, r, at, ref n);
            if (dc[i] == 0 && dr[i] == 0) break;
            int nc = c + dc[i], nr = r + dr[i];
            if (board.Cell(nc, nr) is CpuCell.Wall or CpuCell.Crate or CpuCell.Brick || HasBomb(nc, nr)) break;
            c = nc; r = nr;
        }

        covered[i] = n;
    }

    void Lines(int i, int c, int r, int at, ref int n)
    {
        if (!board.Inside(c, r)) return;
        Put(at, ref n, r * columns + c);
        for (int d = 0; d < 4; d++)
            for (int k = 1; k <= range[i]; k++)
            {
                int x = c + Dc[d] * k, y = r + Dr[d] * k;
                var cell = board.Cell(x, y);
                if (cell is CpuCell.Wall or CpuCell.Crate) break;
                int here = y * columns + x;
                Put(at, ref n, here);
                if (cell == CpuCell.Brick)
                {
                    if (!passBricks) { brickHit[here] = brickHit[here] == 0 ? i + 1 : brickHit[here] == i + 1 ? i + 1 : -1; break; }
                    if (brickHit[here] == 0 || brickHit[here] == i + 1) break;
                }

                if (bombAt[here] != 0) break;
            }
    }

    void Put(int at, ref int n, int cell) { if (n < MaxCover) cover[at + n++] = cell; }
}
