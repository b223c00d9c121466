/*
 * Fills an empty scene in one pass, run through the SceneDefinition that DesktopScenes registers.
 * IsSolid alone decides the arena's shape, and Build turns each solid cell into an entity with a
 * sprite and a box collider. The order matters: sprites come first, then the pad and the bomb, and
 * the HUD last because it is given both along with the wall and block renderers. One DemoSounds
 * instance is shared by the bomb and the HUD.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Engine.UI;

namespace Game.Desktop.Demo;

/// <summary>
/// A small walled arena that shows the platform layer at work: sprites and tiling, solid boxes the player's circle
/// slides along, a trigger pad, a routine-driven bomb with beams and camera shake, and a HUD with a button, a fill
/// clock and an on-screen stick.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const float Cell = Engine.Content.Levels.LevelGrid.CellSize;
    /// <summary>Arena size in cells, walls included; both odd so the blocks sit on every other cell.</summary>
    public const int Columns = 15, Rows = 9;

    /// <summary>
    /// These three cells must stay free under IsSolid. With the current size, (-6, -3) gives 1 and
    /// 1, (6, 3) gives 13 and 7, and (0, 1) gives 7 and 5, so none lands on a block.
    /// </summary>
    public static readonly (int x, int y) PlayerStart = (-6, -3);
    public static readonly (int x, int y) PadCell = (6, 3);
    public static readonly (int x, int y) BombCell = (0, 1);

    /// <summary>
    /// Cell (0, 0) is centred on the world origin, so coordinates run from -7 to 7 across and -4 to
    /// 4 down the arena.
    /// </summary>
    public static Vector2 CellCenter(int x, int y) => new(x * Cell, y * Cell);

    /// <summary>Walls sit on the border, blocks where both distances from the wall are even.</summary>
    public static bool IsSolid(int x, int y)
    {
        int hx = Columns / 2, hy = Rows / 2;
        // The comparison is >= rather than ==, so cells beyond the border count as solid too.
        if (Math.Abs(x) >= hx || Math.Abs(y) >= hy) return true;
        // With hx = 7 and hy = 4, cell (-5, -2) gives 2 and 2 and is a block, while (-4, -2) gives
        // 3 and 2 and stays open.
        return (x + hx) % 2 == 0 && (y + hy) % 2 == 0;
    }

    public static void Build(Scene scene)
    {
        var sprites = DemoAtlas.Build(out var atlas);
        scene.Rendering.Atlas = atlas;
        scene.Camera.Position = new Vector2(0f, 0.2f);
        scene.Camera.OrthographicSize = 3.6f;
        scene.Camera.Background = new Color(0.07f, 0.08f, 0.11f);
        int solidLayer = scene.Layers.Define("Solid");
        int playerLayer = scene.Layers.Define("Player");

        // Covers only the 13 by 7 cells inside the walls, and its low sorting order keeps it
        // beneath the pad at -5.
        var floor = scene.CreateEntity("Floor");
        floor.AddBehaviour(new SpriteRenderer
        {
            Sprite = sprites.Floor,
            SortingOrder = -10,
            Color = new Color(0.2f, 0.22f, 0.3f),
            TiledSize = new Vector2((Columns - 2) * Cell, (Rows - 2) * Cell),
        });

        var walls = new List<SpriteRenderer>();
        var blocks = new List<SpriteRenderer>();
        int hx = Columns / 2, hy = Rows / 2;
        for (int y = -hy; y <= hy; y++)
            for (int x = -hx; x <= hx; x++)
            {
                if (!IsSolid(x, y)) continue;
                // Walls and blocks are built alike but collected apart, since DemoHud gives each
                // group its own palette colour. No colour is set here for that reason.
                bool wall = Math.Abs(x) == hx || Math.Abs(y) == hy;
                var box = scene.CreateEntity(wall ? $"Wall {x},{y}" : $"Block {x},{y}");
                box.Layer = solidLayer;
                box.Position = CellCenter(x, y);
                var look = (SpriteRenderer)box.AddBehaviour(new SpriteRenderer { Sprite = sprites.Block });
                box.AddBehaviour(new BoxCollider { Size = new Vector2(Cell, Cell) });
                (wall ? walls : blocks).Add(look);
            }

        var pad = scene.CreateEntity("Pad");
        pad.Position = CellCenter(PadCell.x, PadCell.y);
        pad.AddBehaviour(new SpriteRenderer { Sprite = sprites.Panel, SortingOrder = -5 });
        pad.AddBehaviour(new BoxCollider { Size = new Vector2(Cell * 0.8f, Cell * 0.8f), IsTrigger = true });
        // Added after the SpriteRenderer because TriggerPad.OnCreated looks that renderer up to
        // tint it.
        var padLogic = (TriggerPad)pad.AddBehaviour(new TriggerPad());

        var sounds = new DemoSounds();
        var bomb = BuildBomb(scene, sprites, sounds);

        var player = scene.CreateEntity("Player");
        // TriggerPad ignores contacts from entities without this tag, so the pad would not light
        // without it.
        player.Tag = TriggerPad.PlayerTag;
        player.Layer = playerLayer;
        player.Position = CellCenter(PlayerStart.x, PlayerStart.y);
        player.Transform.LocalScale = new Vector2(0.85f);
        player.AddBehaviour(new SpriteRenderer { Sprite = sprites.Circle, SortingOrder = 10, Color = new Color(0.4f, 0.85f, 1f) });
        player.AddBehaviour(new CircleCollider { Radius = Cell / 2f });
        // The sweep radius repeats the 0.85 of LocalScale because DemoPlayer passes it straight to
        // CircleCast; change the two together. The mask holds only the Solid bit, so the sweep
        // skips the player's own collider and the pad.
        player.AddBehaviour(new DemoPlayer { SolidMask = 1 << solidLayer, Radius = Cell / 2f * 0.85f });

        DemoHudBuilder.Build(scene, sprites, sounds, bomb, padLogic, walls, blocks);
    }

    static PulsingBomb BuildBomb(Scene scene, DemoSprites sprites, DemoSounds sounds)
    {
        var at = CellCenter(BombCell.x, BombCell.y);
        // Two and a half cells each way covers five cells, the bomb's own and two on either side.
        // From y = 1 the upright beam ends at 3.5 cells, exactly where the wall row at y = 4
        // begins.
        float reach = 2.5f * Cell;
        var beams = new LineRenderer[2];
        // The beams are made before the bomb so that PulsingBomb receives the finished array. They
        // sit on entities of their own, with end points in world space, so moving the bomb entity
        // would not carry them along.
        for (int i = 0; i < beams.Length; i++)
        {
            var e = scene.CreateEntity(i == 0 ? "Beam across" : "Beam down");
            var offset = i == 0 ? new Vector2(reach, 0f) : new Vector2(0f, reach);
            beams[i] = (LineRenderer)e.AddBehaviour(new LineRenderer
            {
                UseLocalSpace = false,
                Start = at - offset,
                End = at + offset,
                Width = Cell * 0.7f,
                Sprite = sprites.Beam,
                SortingOrder = 20,
                Color = new Color(1f, 0.85f, 0.3f),
            });
        }
        var bomb = scene.CreateEntity("Bomb");
        bomb.Position = at;
        bomb.AddBehaviour(new SpriteRenderer { Sprite = sprites.Circle, SortingOrder = 5 });
        return (PulsingBomb)bomb.AddBehaviour(new PulsingBomb { Beams = beams, Sounds = sounds });
    }
}
