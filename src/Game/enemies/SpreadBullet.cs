using System.Numerics;
using Engine.Core;
using Game.Core;

namespace Game.Enemies;

/// <summary>
/// A ring emitter: when it is switched on it sends <see cref="numberBullet"/> bullets out at equal angles, the
/// first to the right and the rest counter-clockwise, then goes back to the pool. Its template is stored switched
/// off, so that only a boss's skill switches it on.
/// </summary>
public sealed class SpreadBullet : Behaviour
{
    public int numberBullet = 10;
    public int damagePerBullet = 50;
    public Entity? projectile;
    public float bulletSpeed = 5f;

    protected override void OnEnabled()
    {
        if (numberBullet <= 0 || projectile == null) { Entity.SetActive(false); return; }
        for (int i = 0; i < numberBullet; i++)
        {
            var e = SpawnSystemHelper.GetNextObject(Scene, projectile, false, Transform.Position);
            var shot = e?.GetBehaviour<Projectile>();
            if (shot == null) continue;
            shot.Initialize(Entity, UltiHelper.AngleToVector2(360f / numberBullet * i), Vector2.Zero, damagePerBullet, bulletSpeed);
            e!.SetActive(true);
        }
        GameTrace.Begin(Scene, "boss_ring")?.Ent("emitter", Entity).Pos("at", Transform.Position).Int("bullets", numberBullet).Int("damage", damagePerBullet).End();
        Entity.SetActive(false);
    }
}
