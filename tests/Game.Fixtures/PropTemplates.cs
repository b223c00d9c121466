/*
 * Builds level props as entities in code and lays them out from a text grid. The PropLevel
 * constructor turns the prop letters into '.' so that TestLevel gets a plain grid, and passes it a
 * build step, Place, that walks the original rows and instantiates a template for each prop
 * letter. Place fills the lookups by cell and by switch, which the caller's configure step and the
 * tests then read. The remaining methods act on the built level: they fetch props, equip the
 * player with leaves and walk it from cell to cell.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Bombs;
using Game.Core;
using Game.Grid;
using Game.Props;

namespace Game.Tests.Fixtures;

/// <summary>
/// Level props built in code, in the shapes the content gives them, and a level builder that places them from
/// the grid. Prop legend: 'S' floor switch (toggle), 'H' floor switch (must hold), '^' spike trap run by the
/// switches, 'A' spike trap on its own timer, 'X' pushable block, 'w' water, 'j' jam blob, 'J' jam pot,
/// 'L' lightning post (the bolt runs from the first 'L' to the second). Everything else as in <see cref="TestLevel"/>.
/// </summary>
public static class PropTemplates
{
    const float Cell = Templates.Cell;
    /// <summary>
    /// Shared by jam blobs and jam pots; unlike BlockStops, it also counts traps and leaves as
    /// obstacles.
    /// </summary>
    public static readonly int JamStops = Layers.Mask(Layers.Wall, Layers.Brick, Layers.Bomb, Layers.Player, Layers.Water, Layers.Trap, Layers.Leaf);
    public static readonly int BlockStops = Layers.Mask(Layers.Wall, Layers.Brick, Layers.Bomb, Layers.Player, Layers.Water);

    static Entity Box(string name, int layer, float size, bool trigger)
    {
        var e = new Entity(name) { Layer = layer };
        var c = e.AddBehaviour<BoxCollider>();
        c.Size = new Vector2(size);
        c.IsTrigger = trigger;
        return e;
    }

    /// <summary>
    /// The contact mask names Wall as well as Player because Block puts its entity on the Wall
    /// layer, so a pushed block matches it too.
    /// </summary>
    public static Entity Switch(SwitchController.SwitchType type, bool canUseAgain = true)
    {
        var e = Box("Switch", Layers.Default, Cell, trigger: true);
        var sr = e.AddBehaviour<SpriteRenderer>();
        var s = e.AddBehaviour<SwitchController>();
        s.switchType = type;
        s.canUseAgain = canUseAgain;
        s.layerContact = new LayerMask(Layers.Mask(Layers.Player, Layers.Wall));
        s.spriteRenderer = sr;
        s.spriteOn = new Sprite("switch_on", 1, 0, 0, 16, 16);
        s.spriteOff = new Sprite("switch_off", 1, 0, 0, 16, 16);
        s.spriteDisable = new Sprite("switch_used", 1, 0, 0, 16, 16);
        return e;
    }

    /// <summary>
    /// The damage zone is a child with its own collider, 0.4 wide inside the 0.56 body, and
    /// SpikedController gets it as damageObj. The child is parented without keeping its world
    /// position, so it stays centred on the spikes wherever they are placed.
    /// </summary>
    public static Entity Spike(SpikedController.ControlType type, bool up = true)
    {
        var e = Box("Spikes", Layers.Trap, 0.56f, trigger: true);
        e.AddBehaviour<SpriteRenderer>();
        e.AddBehaviour<Animator>();
        var zone = Box("SpikesDamage", Layers.Trap, 0.4f, trigger: true);
        var deal = zone.AddBehaviour<Game.Core.DealDamageToTarget>();
        deal.layerTarget = new LayerMask(Layers.Mask(Layers.Player, Layers.Enemy));
        zone.Transform.SetParent(e.Transform, false);
        var s = e.AddBehaviour<SpikedController>();
        s.controlType = type;
        s.state = up;
        s.damageObj = zone;
        return e;
    }

    /// <summary>
    /// Being on the Wall layer, a block matches the masks that name walls, such as the player's
    /// blockers and the switch contact. Its sprite sits on a child, and PushableObject receives
    /// that child's transform rather than the block's own.
    /// </summary>
    public static Entity Block()
    {
        var e = Box("Block", Layers.Wall, Cell, trigger: false);
        var image = new Entity("Image");
        image.AddBehaviour<SpriteRenderer>();
        image.Transform.SetParent(e.Transform, false);
        e.AddBehaviour<Check8Direction>().obstacleLayer = new LayerMask(BlockStops);
        e.AddBehaviour<PushableObject>().image = image.Transform;
        return e;
    }

    public static Entity Water() => Box("Water", Layers.Water, Cell, trigger: false);

    public static Entity Leaf()
    {
        var e = Box("Leaf", Layers.Leaf, 0.5f, trigger: true);
        e.AddBehaviour<Animator>();
        var l = e.AddBehaviour<PlatformLeafController>();
        l.hideLeaf = true;
        l.layerWater = new LayerMask(Layers.Mask(Layers.Water));
        l.layerStandOn = new LayerMask(Layers.Mask(Layers.Player));
        return e;
    }

    /// <summary>
    /// A blob is on the Brick layer, which JamStops includes, so blobs and pots are obstacles to
    /// one another.
    /// </summary>
    public static Entity Jam()
    {
        var e = Box("Jam", Layers.Brick, 0.6f, trigger: false);
        e.AddBehaviour<Check8Direction>().obstacleLayer = new LayerMask(JamStops);
        e.AddBehaviour<JamController>();
        return e;
    }

    public static Entity Pot(Entity jam)
    {
        var e = Box("JamPot", Layers.Brick, 0.6f, trigger: false);
        e.AddBehaviour<Check8Direction>().obstacleLayer = new LayerMask(JamStops);
        e.AddBehaviour<JamExplosion>().jamObject = jam;
        return e;
    }

    /// <summary>
    /// Hands out both posts so the caller can position them before instantiating. They are children
    /// of the trap, so their positions are offsets from it.
    /// </summary>
    public static Entity Lightning(out Entity a, out Entity b)
    {
        var e = new Entity("Lightning");
        var line = e.AddBehaviour<LineRenderer>();
        line.Width = 0.2f;
        a = new Entity("PostA");
        b = new Entity("PostB");
        a.Transform.SetParent(e.Transform, false);
        b.Transform.SetParent(e.Transform, false);
        var t = e.AddBehaviour<LightningTrap>();
        t.pointA = a.Transform;
        t.pointB = b.Transform;
        t.targetLayer = new LayerMask(Layers.Mask(Layers.Player, Layers.Enemy));
        return e;
    }
}

/// <summary>A <see cref="TestLevel"/> with props placed from its grid (legend on <see cref="PropTemplates"/>).</summary>
public sealed class PropLevel
{
    public TestLevel Level { get; }
    public Entity JamTemplate { get; } = PropTemplates.Jam();
    public Entity LeafTemplate { get; } = PropTemplates.Leaf();
    /// <summary>
    /// Keyed by column and row, with row 0 at the bottom of the grid. The lightning trap is not in
    /// here, as it spans two cells.
    /// </summary>
    public readonly Dictionary<(int c, int r), Entity> Props = new();
    public readonly List<SwitchController> Switches = new();

    /// <param name="configure">changes the placed props before their first frame</param>
    public PropLevel(string grid, Action<PropLevel>? configure = null, int beginGameAfter = 0)
    {
        // Must list each letter Place handles, including 'L'; one left out would reach TestLevel
        // unchanged.
        const string PropChars = "SH^AXwjJL";
        // Dropping '\r' and empty lines gives the same rows for either line ending.
        var rows = grid.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var plain = string.Join("\n", rows.Select(r => new string(r.Select(ch => PropChars.Contains(ch) ? '.' : ch).ToArray())));
        Level = new TestLevel(plain, beginGameAfter, extra: s => Place(s, rows, configure));
    }

    void Place(Scene s, string[] rows, Action<PropLevel>? configure)
    {
        // Emptied first, so that running the build step again does not mix in entities from an
        // earlier run.
        Props.Clear();
        Switches.Clear();
        var spikesBySwitch = new List<Entity>();
        var posts = new List<Vector2>();
        for (int i = 0; i < rows.Length; i++)
        {
            // The text starts with the top row while rows count upward: in a grid of 7 lines, i =
            // 0 is row 6 and i = 6 is row 0.
            int r = rows.Length - 1 - i;
            for (int c = 0; c < rows[i].Length; c++)
            {
                var at = TestLevel.At(c, r);
                char ch = rows[i][c];
                // A post alone makes no prop, so only its position is kept. The scan runs from top
                // to bottom and left to right, which decides which 'L' comes first.
                if (ch == 'L') { posts.Add(at); continue; }
                Entity? template = ch switch
                {
                    'S' => PropTemplates.Switch(SwitchController.SwitchType.Switch),
                    'H' => PropTemplates.Switch(SwitchController.SwitchType.MustHold),
                    '^' => PropTemplates.Spike(SpikedController.ControlType.BySwitch, up: false),
                    'A' => PropTemplates.Spike(SpikedController.ControlType.Auto),
                    'X' => PropTemplates.Block(),
                    'w' => PropTemplates.Water(),
                    'j' => JamTemplate,
                    'J' => PropTemplates.Pot(JamTemplate),
                    _ => null,
                };
                if (template == null) continue;
                // Switch-run spikes must name their switches before they enter the scene: build them last.
                if (ch == '^') { template.Position = at; spikesBySwitch.Add(template); continue; }
                var made = s.Instantiate(template, at);
                Props[(c, r)] = made;
                var sw = made.GetBehaviour<SwitchController>();
                if (sw != null) Switches.Add(sw);
            }
        }
        foreach (var spike in spikesBySwitch)
        {
            // By now the whole grid has been scanned, so switches placed after a spike in reading
            // order are included. Each '^' gets the full set, not just the nearest switch.
            spike.GetBehaviour<SpikedController>()!.switchController = Switches.ToArray();
            var made = s.Instantiate(spike, spike.Position);
            // Turns the position back into a cell. Rounding comes before the cast because a
            // quotient such as 2.9999998 would otherwise be cut to 2 instead of giving 3.
            var cell = ((int)MathF.Round(spike.Position.X / Templates.Cell), (int)MathF.Round(spike.Position.Y / Templates.Cell));
            Props[cell] = made;
        }
        // Needs exactly two posts; with one or three 'L' no bolt is built.
        if (posts.Count == 2)
        {
            var bolt = PropTemplates.Lightning(out var a, out var b);
            // Cell centres can serve as local positions because the trap itself is placed at the
            // origin.
            a.Transform.LocalPosition = posts[0];
            b.Transform.LocalPosition = posts[1];
            Lightning = s.Instantiate(bolt, Vector2.Zero).GetBehaviour<LightningTrap>();
        }
        var pool = SpawnSystemHelper.In(s)!;
        // The two arrays run in parallel, template and copy count at the same index, so both must
        // grow together.
        pool.objectsToPreload = pool.objectsToPreload.Append(LeafTemplate).ToArray();
        pool.objectsToPreloadTimes = pool.objectsToPreloadTimes.Append(3).ToArray();
        // Runs last, so the callback finds Props, Switches and Lightning already filled.
        configure?.Invoke(this);
    }

    public LightningTrap? Lightning { get; private set; }

    /// <summary>
    /// Throws when the cell holds no prop. When the prop lacks a T the result is null despite the
    /// return type, since '!' only quiets the compiler.
    /// </summary>
    public T Get<T>(int c, int r) where T : class => Props[(c, r)].GetBehaviour<T>()!;

    /// <summary>Gives the player water to lay leaves on: water blocks it, leaves from the pool float on it.</summary>
    public void LetPlayerLayLeaves(int leaves)
    {
        var p = Level.Player!;
        // The facing the leaf is laid toward comes with the animation update, so the player needs an animator.
        if (p.GetBehaviour<Animator>() == null) p.Entity.AddBehaviour<Animator>();
        // Adds water to the mask and keeps the obstacles already in it.
        p.GetBehaviour<Check8Direction>()!.obstacleLayer |= new LayerMask(Layers.Mask(Layers.Water));
        p.waterLayer = new LayerMask(Layers.Mask(Layers.Water));
        p.leafLayer = new LayerMask(Layers.Mask(Layers.Leaf));
        // Has to be the same entity that Place adds to the pool's preload list.
        p.leafObject = LeafTemplate;
        p.leafCollected = leaves;
    }

    /// <summary>Walks the player straight to a cell (holding the key that points there) and stops on its centre.</summary>
    public void WalkTo(int c, int r, int maxFrames = 600)
    {
        var player = Level.Player!;
        var goal = TestLevel.At(c, r);
        for (int i = 0; i < maxFrames && player.Transform.Position != goal; i++)
        {
            var d = goal - player.Transform.Position;
            // Picks the axis with the longer way left, and horizontal on a tie: 3 cells right and
            // 1 up starts to the right. There is no search around obstacles, so a blocked player
            // uses up maxFrames.
            if (MathF.Abs(d.X) >= MathF.Abs(d.Y)) Level.Hold(MathF.Sign(d.X), 0);
            else Level.Hold(0, MathF.Sign(d.Y));
            Level.Frames(1);
        }
        // Lets go of the keys before the check, so they are released even when the walk fails and
        // throws.
        Level.Hold(0, 0);
        if (player.Transform.Position != goal) throw new InvalidOperationException($"the player did not reach ({c}, {r}); it stands at {player.Transform.Position}");
    }

    public List<JamController> Blobs()
    {
        var l = new List<JamController>();
        Level.Scene.FindBehaviours(l);
        return l;
    }
}
