using Engine.Core;
using Engine.Drawing;
using Engine.Physics;

namespace Game.Desktop.Demo;

/// <summary>A floor pad that lights up while something tagged as the player stands on it.</summary>
public sealed class TriggerPad : Behaviour
{
    public const string PlayerTag = "Player";

    public Color IdleColor = new(0.2f, 0.45f, 0.3f);
    public Color ActiveColor = new(0.45f, 1f, 0.55f);
    int inside;
    SpriteRenderer? look;

    /// <summary>Raised with true when the player steps on, false when they step off.</summary>
    public event Action<bool>? OccupiedChanged;

    public bool IsOccupied => inside > 0;

    protected override void OnCreated()
    {
        look = GetBehaviour<SpriteRenderer>();
        if (look != null) look.Color = IdleColor;
    }

    protected override void OnContactEnter(Collider other)
    {
        if (!other.Entity.CompareTag(PlayerTag)) return;
        if (++inside == 1) Show(true);
    }

    protected override void OnContactLeave(Collider other)
    {
        if (!other.Entity.CompareTag(PlayerTag) || inside == 0) return;
        if (--inside == 0) Show(false);
    }

    void Show(bool occupied)
    {
        if (look != null) Scene.Rendering.FadeColor(look, occupied ? ActiveColor : IdleColor, 0.12f);
        OccupiedChanged?.Invoke(occupied);
    }
}
