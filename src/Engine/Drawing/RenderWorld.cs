using Engine.Core;

namespace Engine.Drawing;

/// <summary>
/// What the scene shows: the running sprite and line renderers, colour fades and the camera shake.
/// Drawing only reads this; hosts ask for the renderers in draw order.
/// </summary>
public sealed class RenderWorld
{
    readonly Scene scene;
    readonly List<SpriteRenderer> sprites = new();
    readonly List<LineRenderer> lines = new();
    readonly List<Fade> fades = new();
    readonly SpriteOrder spriteOrder = new();

    internal RenderWorld(Scene scene) { this.scene = scene; }

    /// <summary>The sprite atlas of the loaded content (run-long).</summary>
    public AtlasImage? Atlas { get; set; }
    public IReadOnlyList<SpriteRenderer> Sprites => sprites;
    public IReadOnlyList<LineRenderer> Lines => lines;

    internal void Add(SpriteRenderer r) => sprites.Add(r);
    internal void Remove(SpriteRenderer r) => sprites.Remove(r);
    internal void Add(LineRenderer r) => lines.Add(r);
    internal void Remove(LineRenderer r) => lines.Remove(r);

    /// <summary>Fills <paramref name="into"/> with visible sprites, back to front (stable by order, then age).</summary>
    public void CollectSprites(List<SpriteRenderer> into)
    {
        into.Clear();
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i].Visible && sprites[i].Sprite != null) into.Add(sprites[i]);
        // List.Sort is not stable; insertion sort is, and the list is nearly sorted from the last frame.
        for (int i = 1; i < into.Count; i++)
        {
            var r = into[i];
            int j = i - 1;
            while (j >= 0 && spriteOrder.Compare(into[j], r) > 0) { into[j + 1] = into[j]; j--; }
            into[j + 1] = r;
        }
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

    sealed class SpriteOrder : IComparer<SpriteRenderer>
    {
        public int Compare(SpriteRenderer? a, SpriteRenderer? b) => a!.SortingOrder.CompareTo(b!.SortingOrder);
    }
}
