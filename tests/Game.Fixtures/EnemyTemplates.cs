using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Bombs;
using Game.Core;
using Game.Enemies;
using Game.Grid;

namespace Game.Tests.Fixtures;

/// <summary>Enemy and explosion templates built in code, shaped like the game content's.</summary>
public static class EnemyTemplates
{
    public static readonly int EnemyBlockers = Layers.Mask(Layers.Wall, Layers.Brick, Layers.Bomb);

    /// <summary>
    /// An enemy that walks at 2 cells a second, without pauses or crossroad turns, and stands still for
    /// <paramref name="freeze"/> seconds when it appears; <paramref name="configure"/> changes the rest.
    /// </summary>
    public static Entity Enemy(Action<EnemyAbility, EnemyController>? configure = null, float freeze = 0f, string name = "Enemy")
    {
        var e = new Entity(name) { Layer = Layers.Enemy, Tag = "Enemy" };
        var col = e.AddBehaviour<BoxCollider>();
        col.Size = new Vector2(0.5f);
        col.IsTrigger = true;
        e.AddBehaviour<SpriteRenderer>();
        e.AddBehaviour<Animator>();
        e.AddBehaviour<Check8Direction>().obstacleLayer = new LayerMask(EnemyBlockers);
        var ability = e.AddBehaviour<EnemyAbility>();
        ability.moveSpeed = 2f * Templates.Cell;
        ability.layerTarget = new LayerMask(Layers.Mask(Layers.Player));
        var ai = e.AddBehaviour<SmartFindingTargetAI>();
        ai.layerAsWall = new LayerMask(EnemyBlockers);
        ai.layerTarget = new LayerMask(Layers.Mask(Layers.Player));
        var enemy = e.AddBehaviour<EnemyController>();
        enemy.freezeOnHitDelay = freeze;
        enemy.changeDirAtCrossroadRate = 0f;
        configure?.Invoke(ability, enemy);
        return e;
    }

    /// <summary>One travelling flame piece showing <paramref name="flame"/> and hurting the player and enemies.</summary>
    public static Entity Piece(Entity flame)
    {
        var e = new Entity("FlamePiece") { Layer = Layers.Explosion };
        var col = e.AddBehaviour<BoxCollider>();
        col.Size = new Vector2(0.5f);
        col.IsTrigger = true;
        var p = e.AddBehaviour<Explosion1Direction>();
        p.explosionFX = flame;
        p.layerTarget = new LayerMask(Layers.Mask(Layers.Player, Layers.Enemy));
        return e;
    }

    /// <summary>A square flame whose touch bites once.</summary>
    public static Entity SquareFlame()
    {
        var e = new Entity("SquareFlame") { Layer = Layers.Explosion };
        var col = e.AddBehaviour<BoxCollider>();
        col.Size = new Vector2(0.5f);
        col.IsTrigger = true;
        e.AddBehaviour<ExplosionDamage>().holdDamage = 0.3f;
        var a = e.AddBehaviour<Game.Core.AutoDestroy>();
        a.onlyDisactive = true;
        a.destroyAfterTime = 0.4f;
        return e;
    }

    public static Entity Explosion(ExplosionObj.ExplosionType type, Entity? piece = null, Entity? squareFX = null, int squareRadius = 2, float rate = 0.1f)
    {
        var e = new Entity("Explosion" + type);
        e.AddBehaviour<Check8Direction>().obstacleLayer = new LayerMask(Layers.Mask(Layers.Wall, Layers.Brick));
        var x = e.AddBehaviour<ExplosionObj>();
        x.explosionType = type;
        x.explosion1Direction = piece;
        x.squareFX = squareFX;
        x.squareRadius = squareRadius;
        x.rate = rate;
        return x.Entity;
    }
}

/// <summary>A test level with the enemy kit: flame pieces and square flames in the pool.</summary>
public sealed class EnemyKit
{
    public Entity Piece { get; }
    public Entity PieceFlame { get; }
    public Entity SquareFlame { get; }

    public EnemyKit()
    {
        PieceFlame = Templates.Flame();
        PieceFlame.Name = "PieceFlame";
        Piece = EnemyTemplates.Piece(PieceFlame);
        SquareFlame = EnemyTemplates.SquareFlame();
    }

    /// <summary>Adds the kit's templates to the level's pool (call from the level's extra build step).</summary>
    public void Preload(Scene s)
    {
        SpawnSystemHelper.PreloadObject(s, PieceFlame, 40);
        SpawnSystemHelper.PreloadObject(s, Piece, 40);
        SpawnSystemHelper.PreloadObject(s, SquareFlame, 60);
    }

    public static HashSet<(int, int)> ActiveCells(Scene scene, Entity template)
    {
        var set = new HashSet<(int, int)>();
        var copies = SpawnSystemHelper.In(scene)!.CopiesOf(template);
        if (copies == null) return set;
        foreach (var f in copies)
            if (f.ActiveInHierarchy)
                set.Add(((int)MathF.Round(f.Position.X / Templates.Cell), (int)MathF.Round(f.Position.Y / Templates.Cell)));
        return set;
    }
}
