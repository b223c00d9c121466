/*
 * Checks the explosions that enemies and missiles set off, in two forms: flames that travel from
 * cell to cell and flames that fill a square at once, along with missiles, the item left by a
 * square bomb and damage zones. Most tests create an explosion, then trigger it with Init, which
 * gives it a direction, damage, delay and rate, or with TakeDamage, which sets it off at once.
 * They then collect the cells in which flames were active and compare them with the cells the grid
 * leaves free. Flames are found through the kit whose templates were preloaded into the same
 * scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Bombs;
using Game.Core;
using Game.Enemies;
using Game.Grid;
using Game.Props;
using Game.Tests.Fixtures;

namespace Game.Tests.Enemies;

public class ExplosionTests
{
    /// <summary>
    /// The kit is preloaded before extra runs, and it is returned because the flames in the scene
    /// are looked up by its templates.
    /// </summary>
    static (TestLevel level, EnemyKit kit) Level(string grid, Action<Scene>? extra = null)
    {
        var kit = new EnemyKit();
        var level = new TestLevel(grid, extra: s => { kit.Preload(s); extra?.Invoke(s); });
        level.StartPlay();
        return (level, kit);
    }

    /// <summary>
    /// This merely places the explosion. The tests here call TakeDamage or Init on it straight
    /// away, before a frame passes.
    /// </summary>
    static ExplosionObj Make(TestLevel level, Entity template, int c, int r) => ExplosionObj.Create(level.Scene, template, TestLevel.At(c, r))!;

    /// <summary>Every cell a flame of the kit's travelling pieces showed in during <paramref name="seconds"/>.</summary>
    static HashSet<(int, int)> Burnt(TestLevel level, EnemyKit kit, double seconds)
    {
        var all = new HashSet<(int, int)>();
        // A travelling flame moves on, so a single look would miss most of its path. Sampling
        // after each frame, 60 to the second, adds up the whole trail: 1.5 s gives 90 samples.
        for (int i = 0; i < seconds * 60; i++)
        {
            level.Frames(1);
            all.UnionWith(EnemyKit.ActiveCells(level.Scene, kit.PieceFlame));
        }
        return all;
    }

    [Fact]
    public void A_four_way_explosion_in_a_corridor_breaks_the_bricks_beside_it_and_runs_to_the_walls()
    {
        var (level, kit) = Level("""
            #######
            ###b###
            #.....#
            ###B###
            #######
            """);
        var x = Make(level, EnemyTemplates.Explosion(ExplosionObj.ExplosionType.FourDirection, kit.Piece), 3, 2);
        x.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        var cells = Burnt(level, kit, 1);
        // The explosion's own cell (3, 2) is not in the set, and neither are the bricks above and
        // below: they are struck without a flame showing in their cells.
        Assert.Equal(new HashSet<(int, int)> { (1, 2), (2, 2), (4, 2), (5, 2) }, cells);
        Assert.True(level.Get<WallController>(3, 3).IsBroken);
        // This brick takes the same blow but withstands it, with 2 lives left.
        Assert.Equal(2, level.Get<WallController>(3, 1).currentLive);
        Assert.True(x.Entity.IsDestroyed, "a created explosion is removed once it has gone off");
    }

    [Fact]
    public void A_travelling_flame_hurts_what_it_touches_and_hops_one_cell_per_rate()
    {
        var (level, kit) = Level("""
            ########
            #......#
            ########
            """);
        var target = level.Scene.Instantiate(Templates.Target(), TestLevel.At(5, 1)).GetBehaviour<HitRecorder>()!;
        var x = Make(level, EnemyTemplates.Explosion(ExplosionObj.ExplosionType.Square, kit.Piece, rate: 0.1f), 1, 1);
        // A delay of 0 sets it off without waiting, and a rate of -1 keeps the template's 0.1 s.
        x.Init(new Vector2(1, 0), 3, 0f, -1f);
        level.Frames(2);
        Assert.Equal(new HashSet<(int, int)> { (2, 1) }, EnemyKit.ActiveCells(level.Scene, kit.Piece));
        // Eight frames in all, about 0.13 s, is past one hop at 0.1 s but before the second at 0.2
        // s. The target at (5, 1) is three hops from the first flame cell, so it is hit later,
        // within the 0.4 s below.
        level.Frames(6);
        Assert.Equal(new HashSet<(int, int)> { (3, 1) }, EnemyKit.ActiveCells(level.Scene, kit.Piece));
        level.Seconds(0.4);
        Assert.Equal(3, Assert.Single(target.Hits).damage);
    }

    [Theory]
    [InlineData(0.005f, 0.1f)]
    [InlineData(0.01f, 0.01f)]
    public void Init_takes_a_rate_of_a_hundredth_or_more_and_keeps_the_templates_otherwise(float given, float used)
    {
        var (level, kit) = Level(".....");
        var x = Make(level, EnemyTemplates.Explosion(ExplosionObj.ExplosionType.Square, kit.Piece, rate: 0.1f), 0, 0);
        // The limit itself is accepted: 0.01 is used as given, while 0.005 leaves the template's
        // 0.1 in force. The delay of 5 s keeps the explosion from going off during the test.
        x.Init(new Vector2(1, 0), 1, 5f, given);
        Assert.Equal(used, x.rate);
    }

    [Fact]
    public void An_explosion_set_off_by_a_hit_before_its_time_goes_off_once_and_burns_one_flame_in_its_own_cell()
    {
        var (level, kit) = Level("""
            #######
            #.....#
            #######
            """);
        var x = Make(level, EnemyTemplates.Explosion(ExplosionObj.ExplosionType.Square, kit.Piece), 3, 1);
        x.Init(new Vector2(1, 0), 1, 0.5f, -1f);
        x.TakeDamage(1, Vector2.Zero, Vector2.Zero, null); // no direction left: one flame where it stands
        // The watch runs well past the 0.5 s delay given to Init. Had the delayed start still
        // fired, a flame would have travelled right and added cells beyond (3, 1).
        var cells = Burnt(level, kit, 1.5);
        Assert.Equal(new HashSet<(int, int)> { (3, 1) }, cells);
        Assert.Empty(EnemyKit.ActiveCells(level.Scene, kit.Piece));
    }

    [Fact]
    public void A_travelling_flame_in_an_open_level_stops_at_the_grids_edge()
    {
        var (level, kit) = Level("......", extra: s =>
        {
            // The row holds no wall, so the size given here is what ends the flame: six columns
            // make (5, 0) the last cell.
            var g = s.CreateEntity("Grid").AddBehaviour<GridMapLevel>();
            g.columns = 6;
            g.rows = 1;
        });
        var x = Make(level, EnemyTemplates.Explosion(ExplosionObj.ExplosionType.Square, kit.Piece), 0, 0);
        x.Init(new Vector2(1, 0), 1, 0f, -1f);
        var cells = Burnt(level, kit, 2);
        Assert.Equal(new HashSet<(int, int)> { (1, 0), (2, 0), (3, 0), (4, 0), (5, 0) }, cells);
        Assert.Empty(EnemyKit.ActiveCells(level.Scene, kit.Piece));
    }

    [Fact]
    public void Without_a_grid_a_travelling_flame_still_ends()
    {
        var (level, kit) = Level(".");
        var x = Make(level, EnemyTemplates.Explosion(ExplosionObj.ExplosionType.Square, kit.Piece, rate: 0.02f), 0, 0);
        x.Init(new Vector2(1, 0), 1, 0f, -1f);
        var cells = Burnt(level, kit, 3);
        // The explosion stands in column 0, so the highest column burnt equals the number of cells
        // travelled. At 0.02 s a hop, 3 s allow about 150 hops; a higher limit would need a longer
        // watch.
        Assert.Equal(Explosion1Direction.MaxCellsWithoutGrid, cells.Max(c => c.Item1)); // that many cells from the explosion
        Assert.Empty(EnemyKit.ActiveCells(level.Scene, kit.Piece));
    }

    [Fact]
    public void A_flame_started_inside_a_wall_shows_nothing()
    {
        var (level, kit) = Level("..#..");
        // The flame's first cell is the one to the right of the explosion, (2, 0), and that is the
        // wall.
        var x = Make(level, EnemyTemplates.Explosion(ExplosionObj.ExplosionType.Square, kit.Piece), 1, 0);
        x.Init(new Vector2(1, 0), 1, 0f, -1f);
        Assert.Empty(Burnt(level, kit, 0.5));
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 24)]  // 25 cells less the wall's
    [InlineData(3, 48)]  // any other radius covers -r..r
    public void A_square_explosion_fills_its_free_cells_and_skips_the_blocked_ones(int radius, int flames)
    {
        var (level, kit) = Level("""
            .......
            .......
            .......
            ....#..
            .......
            .......
            .......
            """);
        // From the centre (3, 3) a radius of 3 just fits the 7 by 7 grid: 49 cells less the wall
        // at (4, 3) gives 48. With radius 1 it is nine cells less the same wall.
        var x = Make(level, EnemyTemplates.Explosion(ExplosionObj.ExplosionType.Square, squareFX: kit.SquareFlame, squareRadius: radius), 3, 3);
        x.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        // Read without stepping a frame, because the square is filled within the call that sets it
        // off.
        var cells = EnemyKit.ActiveCells(level.Scene, kit.SquareFlame);
        Assert.Equal(flames, cells.Count);
        Assert.DoesNotContain((4, 3), cells);
        // This cell lies behind the wall as seen from the centre: a blocked cell is left out by
        // itself and does not shield those beyond it.
        if (radius >= 2) Assert.Contains((5, 3), cells);
    }

    [Fact]
    public void A_square_flame_bites_the_first_damageable_thing_once()
    {
        var (level, kit) = Level("...");
        var a = level.Scene.Instantiate(Templates.Target("A"), TestLevel.At(1, 0)).GetBehaviour<HitRecorder>()!;
        var b = level.Scene.Instantiate(Templates.Target("B"), TestLevel.At(1, 0)).GetBehaviour<HitRecorder>()!;
        level.Frames(1);
        SpawnSystemHelper.GetNextObject(level.Scene, kit.SquareFlame, true, TestLevel.At(1, 0));
        level.Frames(3);
        // Both targets share the flame's cell and either may be found first, so the sum is
        // checked. It also fails if one target is bitten again during the three frames.
        Assert.Equal(1, a.Hits.Count + b.Hits.Count);
    }

    [Fact]
    public void A_missile_lands_on_a_grid_cell_or_stays_put_without_a_grid()
    {
        var (level, kit) = Level("......", extra: s =>
        {
            var g = s.CreateEntity("Grid").AddBehaviour<GridMapLevel>();
            // With no columns there is no cell to aim for, which must count the same as having no
            // grid.
            g.columns = 0;
            g.rows = 3;
        });
        var missile = new Entity("Missile");
        missile.AddBehaviour<MissileBullet>().explosionObj = EnemyTemplates.Explosion(ExplosionObj.ExplosionType.Square, squareFX: kit.SquareFlame, squareRadius: 1);
        var m = level.Scene.Instantiate(missile, new Vector2(1.1f, 0.2f));
        level.Frames(2);
        Assert.Equal(new Vector2(1.1f, 0.2f), m.Transform.Position);
        level.Seconds(1);
        Assert.True(m.IsDestroyed);
        Assert.NotEmpty(EnemyKit.ActiveCells(level.Scene, kit.SquareFlame));

        // Resizing the live grid is enough, since each missile launched from here on has to land
        // within the new size.
        GridMapLevel.In(level.Scene)!.columns = 15;
        GridMapLevel.In(level.Scene)!.rows = 7;
        var cells = new HashSet<Vector2>();
        for (int i = 0; i < 60; i++)
        {
            var mm = level.Scene.Instantiate(missile, Vector2.Zero);
            level.Frames(1);
            var p = mm.Transform.Position;
            // Columns run from 0 to 14 at 0.64 a cell, with a small margin for rounding.
            Assert.InRange(p.X, 0f, 14 * 0.64f + 1e-4f);
            Assert.InRange(p.Y, 0f, 6 * 0.64f + 1e-4f);
            cells.Add(GridMath.Snap(p));
        }
        // The grid has 15 * 7 = 105 cells. Sixty evenly spread landings would hit about 46
        // different ones, so 30 leaves room for chance while still catching missiles that bunch
        // together.
        Assert.True(cells.Count > 30, "missiles spread over the grid");
    }

    [Fact]
    public void A_square_bomb_leaves_the_item_of_the_brick_it_broke()
    {
        var pickup = new Entity("Pickup") { Layer = Layers.Item };
        var col = pickup.AddBehaviour<BoxCollider>();
        col.Size = new Vector2(0.4f);
        col.IsTrigger = true;
        pickup.AddBehaviour<Item>();
        var level = new TestLevel("""
            ...
            .b.
            ...
            """);
        level.Frames(1);
        // The item has to be in the brick before the bomb below it goes off. It then appears in a
        // cell the same blast covers, so finding exactly one at the end shows that it was dropped
        // once and outlived the flames.
        level.Get<SpawnItemObject>(1, 1).spawnItem = pickup;
        level.PlaceBomb(1, 0, type: BombType.SquareExplosion);
        level.Seconds(3);
        var items = new List<Item>();
        level.Scene.FindBehaviours(items);
        Assert.Single(items);
    }

    [Fact]
    public void Damage_zones_hurt_walkers_not_flyers_and_only_what_can_be_hurt_uses_them_up()
    {
        DealDamageToTarget zone = null!;
        EnemyController walker = null!, flyer = null!;
        var level = new TestLevel("""
            #####
            #...#
            #...#
            #####
            """, extra: s =>
        {
            var z = new Entity("Zone") { Layer = Layers.Trap };
            var c = z.AddBehaviour<BoxCollider>();
            c.Size = new Vector2(0.5f);
            c.IsTrigger = true;
            zone = z.AddBehaviour<DealDamageToTarget>();
            // The default layer is included so that the rock passes the filter. What spares the
            // zone is then that the rock cannot be hurt, not that its layer is ignored.
            zone.layerTarget = new LayerMask(Layers.Mask(Layers.Enemy, Layers.Default));
            zone.destroyOnContact = true;
            // From here on the variable refers to the zone in the scene and no longer to the
            // template it was copied from.
            zone = s.Instantiate(z, TestLevel.At(3, 1)).GetBehaviour<DealDamageToTarget>()!;
            var cz = s.Instantiate(z, TestLevel.At(3, 2)).GetBehaviour<DealDamageToTarget>()!;
            // Changed on this copy alone. It lies in the flyer's row and stays active after
            // contact, so the flyer's health is what shows whether it was hurt.
            cz.destroyOnContact = false;
            flyer = s.Instantiate(EnemyTemplates.Enemy((a, _) => { a.enemyMoveType = EnemyMove.Fly; a.maxHealth = 5; }), TestLevel.At(1, 2)).GetBehaviour<EnemyController>()!;
            walker = s.Instantiate(EnemyTemplates.Enemy((a, _) => a.maxHealth = 5), TestLevel.At(1, 1)).GetBehaviour<EnemyController>()!;
            var rock = new Entity("Rock") { Layer = Layers.Default };
            rock.AddBehaviour<BoxCollider>().Size = new Vector2(0.5f);
            s.Instantiate(rock, TestLevel.At(3, 1));
        });
        level.StartPlay();
        level.Frames(2);
        Assert.True(zone.Entity.ActiveSelf, "a rock that cannot be hurt does not use the zone up");
        // Both start two cells to the left, a walk of one second, so 1.2 s brings them onto the
        // zones.
        level.Seconds(1.2); // both walk over their zone's cell
        Assert.Equal(5, flyer.currentHealth);
        Assert.Equal(4, walker.currentHealth);
        Assert.False(zone.Entity.ActiveSelf);
    }
}
