using Engine.Core;
using Engine.Drawing;

namespace Game.UI;

/// <summary>Things lower on the screen draw in front: order = round(−y ÷ step) + offsetOrder (halves to even).</summary>
public sealed class SortingOrderLayer : Behaviour
{
    public enum UPDATE_TYPE { None = 0, Periodic = 1, WhenEnabled = 2 }

    public UPDATE_TYPE updateType = UPDATE_TYPE.None;
    public int offsetOrder;
    public float step = Grid.GridMath.HalfCell; // two draw orders per cell
    public SpriteRenderer? spriteRenderer;

    Action? update;

    public static int OrderFor(float y, float step, int offset) => (int)MathF.Round(-y / step, MidpointRounding.ToEven) + offset;

    protected override void OnEnabled()
    {
        spriteRenderer ??= GetBehaviour<SpriteRenderer>();
        Apply();
        switch (updateType)
        {
            case UPDATE_TYPE.None:
                // Computed once; the behaviour leaves the entity.
                Enabled = false;
                break;
            case UPDATE_TYPE.Periodic:
                update ??= UpdateCo;
                ScheduleRepeating(update, 0f, 0.2f);
                break;
        }
    }

    void UpdateCo() => Apply();

    public void Apply()
    {
        if (spriteRenderer != null) spriteRenderer.SortingOrder = OrderFor(Transform.Position.Y, step, offsetOrder);
    }
}
