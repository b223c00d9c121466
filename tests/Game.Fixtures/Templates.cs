/*
 * Builds template entities from engine behaviours, with colliders, layer masks and references set,
 * for tests to instantiate. Most builders start from Box, which makes a named entity with one
 * square collider, and add the behaviours of that kind of object. Templates that refer to others
 * take them as arguments, so a flame is built before its bomb, and the bombs before the player
 * that carries them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Bombs;
using Game.Core;
using Game.Grid;
using Game.Player;
using Game.Props;
using Game.UI;

namespace Game.Tests.Fixtures;

/// <summary>Templates built in code for scenario tests: the same shapes the content gives the real game.</summary>
public static class Templates
{
    public const float Cell = Engine.Content.Levels.LevelGrid.CellSize;
    public static readonly int BlastStops = Layers.Mask(Layers.Wall, Layers.Brick, Layers.Bomb);
    public static readonly int PlayerBlockers = Layers.Mask(Layers.Wall, Layers.Brick, Layers.Bomb);

    static Entity Box(string name, int layer, float size = Cell, bool trigger = false)
    {
        var e = new Entity(name) { Layer = layer };
        var c = e.AddBehaviour<BoxCollider>();
        c.Size = new Vector2(size);
        c.IsTrigger = trigger;
        return e;
    }

    public static Entity Wall() => Box("Wall", Layers.Wall);

    /// <summary>
    /// With no item the SpawnItemObject is still added, holding null as its spawnItem.
    /// </summary>
    public static Entity Brick(int lives = 1, Entity? item = null)
    {
        var e = Box("Brick", Layers.Brick);
        var sr = e.AddBehaviour<SpriteRenderer>();
        var w = e.AddBehaviour<WallController>();
        w.maxLive = lives;
        w.brickSpriteRenderer = sr;
        w.brokenSprite = new Sprite("brick_broken", 1, 0, 0, 16, 16);
        e.AddBehaviour<SpawnItemObject>().spawnItem = item;
        e.AddBehaviour<Check8Direction>().obstacleLayer = new LayerMask(Layers.Mask(Layers.Wall, Layers.Brick, Layers.Bomb));
        return e;
    }

    /// <summary>
    /// Has no collider, so it is only a picture. Each call makes a new entity, which lets a caller
    /// rename its own copy, as EnemyKit does.
    /// </summary>
    public static Entity Flame()
    {
        var e = new Entity("Flame");
        e.AddBehaviour<SpriteRenderer>();
        var a = e.AddBehaviour<AutoDestroy>();
        a.onlyDisactive = true;
        a.destroyAfterTime = 0.5f;
        return e;
    }

    /// <summary>
    /// One mask serves both the direction checks and the rolling bomb; it includes the Bomb layer,
    /// so bombs are obstacles to each other.
    /// </summary>
    public static Entity Bomb(Entity flame, BombType type = BombType.Normal, Entity? beam = null)
    {
        var e = Box("Bomb" + type, Layers.Bomb, 0.6f);
        var sr = e.AddBehaviour<SpriteRenderer>();
        var b = e.AddBehaviour<BombController>();
        b.bombType = type;
        b.blowFX = flame;
        b.bombSpriteRenderer = sr;
        b.laserBombLineRenderer = beam;
        e.AddBehaviour<Check8Direction>().obstacleLayer = new LayerMask(BlastStops);
        e.AddBehaviour<MovingBallController>().layerAsWall = new LayerMask(BlastStops);
        return e;
    }

    public static Entity Beam()
    {
        var e = new Entity("Beam");
        e.AddBehaviour<LineRenderer>();
        e.AddBehaviour<LaserBombLineRenderer>();
        return e;
    }

    /// <summary>
    /// Slots 0 and 1 are both named "Player", while slot 2 gives "Player2". Only the normal bomb
    /// goes into bombList; the other two have their own fields.
    /// </summary>
    public static Entity Player(Entity normalBomb, Entity timerBomb, Entity squareBomb, int slot = 0)
    {
        var e = Box(slot > 1 ? "Player" + slot : "Player", Layers.Player, 0.5f);
        e.Tag = "Player";
        var bombs = e.AddBehaviour<PlayerBombManager>();
        bombs.bombList = new[] { normalBomb };
        bombs.bombTimer = timerBomb;
        bombs.bombSquare = squareBomb;
        e.AddBehaviour<PlayerAbility>();
        e.AddBehaviour<Check8Direction>().obstacleLayer = new LayerMask(PlayerBlockers);
        e.AddBehaviour<PlayerController>().slot = slot;
        return e;
    }

    /// <summary>
    /// The layer decides which damage masks match it: the default, Enemy, is in those of the spikes
    /// and the lightning trap.
    /// </summary>
    public static Entity Target(string name = "Target", int layer = Layers.Enemy)
    {
        var e = Box(name, layer, 0.5f);
        e.AddBehaviour<HitRecorder>();
        return e;
    }

    public static Entity Key()
    {
        var e = Box("Key", Layers.Item, 0.4f, trigger: true);
        e.Tag = "Key";
        return e;
    }
}
