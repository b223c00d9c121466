using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Grid;

namespace Game.Bombs;

/// <summary>
/// One travelling flame: shows a flame in its cell and, <see cref="delayNext"/> seconds later, hands over to a new
/// piece one cell on, until a wall (which takes 1 damage) or the level's edge stops it. Whatever of
/// <see cref="DealDamageToTarget.layerTarget"/> it touches takes its damage.
/// </summary>
public sealed class Explosion1Direction : DealDamageToTarget
{
    /// <summary>How far a flame may travel in a scene without a level to bound it.</summary>
    public const int MaxCellsWithoutGrid = 64;

    public Entity? explosionFX;
    Vector2 direction;
    Entity? pieceTemplate;
    float delayNext;
    int cellsTravelled;
    Action? spawnNext;
    LevelBounds? bounds;
    bool boundsLookedUp;
    // Flames in a scene without a game manager (a bare test scene) know no wall layer and burn no walls.
    GameManager? gm;
    bool gmLookedUp;

    public void Init(Vector2 direction, int damage, float delayNext, Entity pieceTemplateObject)
    {
        CancelScheduled(); // a pooled piece taken over while still burning starts afresh
        base.damage = damage;
        this.delayNext = delayNext;
        if (BurnWallAt(Transform.Position))
        {
            cellsTravelled = 0;
            Entity.SetActive(false);
            return;
        }
        pieceTemplate = pieceTemplateObject;
        this.direction = direction;
        SpawnSystemHelper.GetNextObject(Scene, explosionFX, true, Transform.Position);
        // A flame with no direction would hand over to itself in the same cell for ever: it burns once and stops
        // (SpawnNextExplosion places nothing for it).
        spawnNext ??= SpawnNextExplosion;
        Schedule(spawnNext, this.delayNext);
    }

    public void SpawnNextExplosion()
    {
        var p = Transform.Position + direction * GridMath.CellSize;
        int travelled = cellsTravelled + 1;
        cellsTravelled = 0;
        if (direction != Vector2.Zero && InsideLevel(p, travelled) && !BurnWallAt(p))
        {
            var next = SpawnSystemHelper.GetNextObject(Scene, pieceTemplate, true, p)?.GetBehaviour<Explosion1Direction>();
            if (next != null && next != this)
            {
                next.cellsTravelled = travelled;
                next.Init(direction, damage, delayNext, pieceTemplate!);
            }
        }
        Entity.SetActive(false);
    }

    /// <summary>Whether something of the level's wall mask stands at <paramref name="p"/>; if it can be hurt it
    /// takes 1 damage (a brick breaks, a bomb blows).</summary>
    bool BurnWallAt(Vector2 p)
    {
        if (!gmLookedUp) { gm = GameManager.In(Scene); gmLookedUp = true; }
        var hit = GridMath.Probe(Scene, p, gm != null ? gm.layerAsWall : 0);
        if (!hit.Hit) return false;
        var target = hit.Collider!.Entity.GetBehaviour<ICanTakeDamage>();
        if (target != null) Damage.Deal(target, 1, Vector2.Zero, Vector2.Zero, Entity);
        return true;
    }

    /// <summary>The flame stops at the level's edge; in a scene with no level to measure, after a fixed reach.</summary>
    bool InsideLevel(Vector2 p, int travelled)
    {
        if (!boundsLookedUp) { bounds = LevelBounds.Of(Scene); boundsLookedUp = true; }
        return bounds != null ? bounds.Contains(p) : travelled < MaxCellsWithoutGrid;
    }
}
