using Engine.Core;

namespace Engine.Drawing;

/// <summary>
/// What the scene shows: the running sprite and line renderers, colour fades and the camera shake.
/// Drawing only reads this; hosts ask for the renderers in draw order.
/// </summary>
public sealed class RenderWorld
{
    /// <summary>Side of a cell of the sprite grid, in world units (four level cells).</summary>
    public const float GridCell = 4 * Content.Levels.LevelGrid.CellSize;
    /// <summary>Pictures whose width plus height is at most this are filed by their position in the grid and
    /// found by widening the view by it; bigger ones (floors, tiled or scaled-up pictures) are always looked at.</summary>
    public const float SmallReach = 3f;

    readonly Scene scene;
    // Keyed like the physics grid's far cells: the default hash of a long (x ^ y) would put a level's few dozen
    // diagonals of cells into as many chains, so filing a sprite would walk a chain of dozens.
    readonly Dictionary<long, List<SpriteRenderer>> cells = new(Physics.SpatialHash.CellKeyComparer.Instance);
    // A grid cell that fills (bullets flying through, a burst of flames) moves into a roomy list made up front.
    const int CellCapacity = 8, RoomyCapacity = 64, RoomyCells = 16;
    readonly BucketLists<SpriteRenderer> buckets = new(CellCapacity, RoomyCapacity, RoomyCells);
    readonly List<SpriteRenderer> big = new();
    readonly List<SpriteRenderer> dirty = new();
    readonly List<SpriteRenderer> grown = new();
    readonly List<LineRenderer> lines = new();
    readonly List<Fade> fades = new();
    SpriteRenderer[] found = new SpriteRenderer[256];
    long[] keys = new long[256];
    uint nextSequence;

    internal RenderWorld(Scene scene) { this.scene = scene; }

    /// <summary>The sprite atlas of the loaded content (run-long).</summary>
    public AtlasImage? Atlas { get; set; }
    /// <summary>While on, pictures that have a colour-safe look are drawn with it (see <see cref="Sprite.SafeLook"/>).</summary>
    public bool SafeColours { get; set; }

    /// <summary>The picture drawn for <paramref name="sprite"/> now: its colour-safe look while <see cref="SafeColours"/> is on.</summary>
    public Sprite Shown(Sprite sprite) => SafeColours && sprite.SafeLook != null ? sprite.SafeLook : sprite;

    /// <summary>Running sprite renderers, shown or not.</summary>
    public int SpriteCount { get; private set; }
    public IReadOnlyList<LineRenderer> Lines => lines;

    internal void Add(SpriteRenderer r)
    {
        if (r.CellSlot >= 0) return;
        r.Sequence = nextSequence++;
        File(r);
        SpriteCount++;
    }

    internal void Remove(SpriteRenderer r)
    {
        if (r.CellSlot < 0) return;
        Unfile(r);
        SpriteCount--;
    }

    internal void Add(LineRenderer r) => lines.Add(r);
    internal void Remove(LineRenderer r) => lines.Remove(r);

    internal void MarkMoved(SpriteRenderer r)
    {
        if (r.Dirty || r.InBigList) return;
        r.Dirty = true;
        dirty.Add(r);
    }

    static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    static int CellOf(float v) => float.IsNaN(v) ? 0 : (int)MathF.Floor(Math.Clamp(v / GridCell, -1e9f, 1e9f));

    void File(SpriteRenderer r)
    {
        if (r.Reach() > SmallReach)
        {
            r.InBigList = true;
            r.CellSlot = big.Count;
            big.Add(r);
            return;
        }
        var p = r.Transform.Position;
        long key = Key(CellOf(p.X), CellOf(p.Y));
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = buckets.Take();
        else if (list.Count == list.Capacity)
        {
            var roomier = buckets.Room(list);
            if (roomier != list) cells[key] = list = roomier;
        }
        r.InBigList = false;
        r.CellKey = key;
        r.CellSlot = list.Count;
        list.Add(r);
    }

    void Unfile(SpriteRenderer r)
    {
        var list = r.InBigList ? big : cells[r.CellKey];
        int slot = r.CellSlot;
        var last = list[^1];
        list[slot] = last;
        last.CellSlot = slot;
        list.RemoveAt(list.Count - 1);
        // A roomy list that emptied goes back for the next crowd; small ones stay with their cell.
        if (list.Count == 0 && !r.InBigList && list.Capacity > CellCapacity && cells.Remove(r.CellKey)) buckets.Give(list);
        r.CellSlot = -1;
        r.InBigList = false;
    }

    void Refile()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var r = dirty[i];
            r.Dirty = false;
            if (r.CellSlot < 0 || r.InBigList) continue;
            var p = r.Transform.Position;
            if (Key(CellOf(p.X), CellOf(p.Y)) == r.CellKey && r.Reach() <= SmallReach) continue;
            Unfile(r);
            File(r);
        }
        dirty.Clear();
    }

    /// <summary>Fills <paramref name="into"/> with the visible sprites that may show in the camera's view, back to
    /// front: by sorting order, then by when they started showing. Only the grid cells under the view are looked
    /// at, so the cost follows what is on screen, not the level's size.</summary>
    public void CollectSprites(List<SpriteRenderer> into)
    {
        Refile();
        var camera = scene.Camera;
        float ppu = camera.PixelsPerUnit;
        int n = 0;
        for (int i = 0; i < big.Count; i++) Take(big[i], ref n);
        if (ppu > 0f)
        {
            var c = camera.ViewCenter;
            float hw = camera.ScreenWidth / (2f * ppu) + SmallReach, hh = camera.ScreenHeight / (2f * ppu) + SmallReach;
            int x0 = CellOf(c.X - hw), x1 = CellOf(c.X + hw), y0 = CellOf(c.Y - hh), y1 = CellOf(c.Y + hh);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) <= cells.Count)
            {
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                        if (cells.TryGetValue(Key(x, y), out var list))
                            for (int i = 0; i < list.Count; i++) Take(list[i], ref n);
            }
            else TakeCells(x0, y0, x1, y1, ref n);
        }
        else TakeCells(int.MinValue, int.MinValue, int.MaxValue, int.MaxValue, ref n);
        // A picture that grew past the small size (a new sprite, a scale) is looked at everywhere from now on.
        for (int i = 0; i < grown.Count; i++)
        {
            var r = grown[i];
            if (r.CellSlot < 0 || r.InBigList) continue;
            Unfile(r);
            r.InBigList = true;
            r.CellSlot = big.Count;
            big.Add(r);
        }
        grown.Clear();
        Array.Sort(keys, found, 0, n);
        into.Clear();
        for (int i = 0; i < n; i++) into.Add(found[i]);
        Array.Clear(found, 0, n);
    }

    /// <summary>The same walk over the cells that exist, for views wider than the filled part of the grid.</summary>
    void TakeCells(int x0, int y0, int x1, int y1, ref int n)
    {
        foreach (var (key, list) in cells)
        {
            int x = (int)(key >> 32), y = (int)(uint)key;
            if (x < x0 || x > x1 || y < y0 || y > y1) continue;
            for (int i = 0; i < list.Count; i++) Take(list[i], ref n);
        }
    }

    void Take(SpriteRenderer r, ref int n)
    {
        if (!r.Visible || r.Sprite == null) return;
        if (n == found.Length)
        {
            Array.Resize(ref found, n * 2);
            Array.Resize(ref keys, n * 2);
        }
        found[n] = r;
        keys[n] = ((long)r.SortingOrder << 32) | r.Sequence;
        n++;
        if (!r.InBigList && r.Reach() > SmallReach) grown.Add(r);
    }

    /// <summary>Fades a sprite's colour to <paramref name="target"/> over <paramref name="duration"/> s of game time.</summary>
    public void FadeColor(SpriteRenderer renderer, Color target, float duration)
    {
        for (int i = 0; i < fades.Count; i++)
            if (fades[i].Renderer == renderer) { fades.RemoveAt(i); break; }
        if (duration <= 0f) { renderer.Color = target; return; }
        fades.Add(new Fade { Renderer = renderer, From = renderer.Color, To = target, Duration = duration });
    }

    internal void Tick(float dt)
    {
        // Moved sprites are filed again every frame, drawn or not, so the list never holds a gone one for long.
        Refile();
        scene.Camera.Tick(dt);
        for (int i = fades.Count - 1; i >= 0; i--)
        {
            var f = fades[i];
            if (f.Renderer.Entity.IsDestroyed) { fades.RemoveAt(i); continue; }
            f.Elapsed += dt;
            f.Renderer.Color = Color.Lerp(f.From, f.To, f.Elapsed / f.Duration);
            if (f.Elapsed >= f.Duration) fades.RemoveAt(i); else fades[i] = f;
        }
    }

    struct Fade
    {
        public SpriteRenderer Renderer;
        public Color From, To;
        public float Duration, Elapsed;
    }
}
