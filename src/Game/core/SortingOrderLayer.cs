using Engine.Content.Levels;
using Engine.Core;
using Engine.Drawing;

namespace Game.Core;

/// <summary>Things lower on the screen draw in front: order = round(−y ÷ step) + offsetOrder (halves to even).
/// <c>Periodic</c> orders follow their entity's moves as they happen, so a still one costs nothing; whoever changes
/// <see cref="offsetOrder"/> of a still one calls <see cref="Apply"/>.</summary>
public sealed class SortingOrderLayer : Behaviour
{
    public enum UpdateType { None = 0, Periodic = 1, WhenEnabled = 2 }

    public UpdateType updateType = UpdateType.None;
    public int offsetOrder;
    public float step = LevelGrid.HalfCell; // two draw orders per cell
    public SpriteRenderer? spriteRenderer;

    public static int OrderFor(float y, float step, int offset) => (int)MathF.Round(-y / step, MidpointRounding.ToEven) + offset;

    protected override void OnEnabled()
    {
        spriteRenderer ??= GetBehaviour<SpriteRenderer>();
        Apply();
        // Computed once; the behaviour leaves the entity.
        if (updateType == UpdateType.None) Enabled = false;
    }

    protected override void OnMoved()
    {
        if (updateType == UpdateType.Periodic) Apply();
    }

    public void Apply()
    {
        if (spriteRenderer != null) spriteRenderer.SortingOrder = OrderFor(Transform.Position.Y, step, offsetOrder);
    }
}
