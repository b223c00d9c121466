using System.Numerics;
using Engine.Core;

namespace Game.Enemies;

/// <summary>
/// The bar over a boss: <see cref="fill"/> (a child whose picture is <see cref="width"/> units wide, centred on
/// the bar) shrinks from the right as the boss loses health; the whole bar goes when the boss dies.
/// </summary>
public sealed class BossHealthBar : Behaviour
{
    public Transform? fill;
    public Entity? bar;
    public float width = 1f;
    EnemyController? enemy;
    float shown = -1f;

    protected override void OnStart() => enemy = GetBehaviour<EnemyController>();

    /// <summary>The part of the boss's health left, 0 to 1.</summary>
    public float Fraction => enemy == null || enemy.maxHealth <= 0 ? 0f : Math.Clamp((float)enemy.currentHealth / enemy.maxHealth, 0f, 1f);

    protected override void OnLateUpdate()
    {
        if (enemy == null || fill == null) return;
        if (enemy.IsDead)
        {
            if (bar != null && bar.ActiveSelf) bar.SetActive(false);
            return;
        }
        float f = Fraction;
        if (f == shown) return;
        shown = f;
        fill.LocalScale = new Vector2(f, 1f);
        fill.LocalPosition = new Vector2(-width * (1f - f) / 2f, fill.LocalPosition.Y);
    }
}
