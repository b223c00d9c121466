using System.Numerics;
using Engine.Core;
using Game.Grid;

namespace Game.Bombs;

/// <summary>
/// A boss missile: drops onto a random cell of the level grid and, <see cref="landAfter"/> seconds later, sets
/// off its explosion there and is gone.
/// </summary>
public sealed class MissileBullet : Behaviour
{
    public Entity? explosionObj;
    /// <summary>Seconds from appearing over its cell to the blast (the fall shown by its picture).</summary>
    public float landAfter = 1f;

    protected override void OnStart()
    {
        // Without a grid, or with an empty one, the missile stays where it was made.
        var grid = GridMapLevel.In(Scene);
        if (grid != null && !grid.Entity.IsDestroyed && grid.columns > 0 && grid.rows > 0)
        {
            int c = Scene.Random.Range(0, grid.columns);
            int r = Scene.Random.Range(0, grid.rows);
            Transform.Position = grid.Transform.Position + new Vector2(grid.step * c, grid.step * r);
        }
        Schedule(DoExplosion, landAfter);
    }

    public void DoExplosion()
    {
        if (explosionObj != null) ExplosionObj.Create(Scene, explosionObj, Transform.Position)?.TakeDamage(100, Vector2.Zero, Vector2.Zero, Entity);
        Scene.Destroy(Entity);
    }
}
