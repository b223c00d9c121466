/*
 * Checks breakable walls, the items dealt into them, walls that wander, and the debris shown when
 * a wall breaks. WallTests hits walls through TakeDamage or a bomb's blast and listens to the
 * scene's Instantiated event to learn what a wall released. Its GroupOf helper sets up a brick
 * group and a dealer for the dealing tests. BreakEffectTests loads three walls that share one
 * debris template and follows the copies made from it. Both helpers create their objects in the
 * level's extra callback and run one frame before handing back results.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Game.Core;
using Game.Props;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.Props;

public class WallTests
{
    /// <summary>
    /// A hit costs one life whatever its damage: the first 5 changes the picture, the second 5
    /// leaves the wall standing, and the final 1 breaks it.
    /// </summary>
    [Fact]
    public void A_three_life_wall_shows_its_broken_picture_and_breaks_on_the_third_hit_whatever_the_damage()
    {
        var level = new TestLevel("B");
        level.Frames(1);
        var wall = level.Get<WallController>(0, 0);
        wall.TakeDamage(5, Vector2.Zero, Vector2.Zero, null);
        Assert.Equal("brick_broken", wall.brickSpriteRenderer!.Sprite!.Name);
        wall.TakeDamage(5, Vector2.Zero, Vector2.Zero, null);
        Assert.False(wall.IsBroken);
        wall.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        Assert.True(wall.IsBroken);
        // IsBroken is set within the hit itself, while the entity is checked for destruction only
        // after a frame has run.
        level.Frames(1);
        Assert.True(wall.Entity.IsDestroyed);
    }

    [Fact]
    public void A_wall_hit_again_in_the_frame_it_broke_releases_its_item_once()
    {
        var level = new TestLevel("k");
        level.Frames(1);
        var wall = level.Get<WallController>(0, 0);
        int created = 0;
        // The event passes the template and the new copy; comparing the template counts released
        // keys and ignores other objects created meanwhile.
        level.Scene.Instantiated += (template, _) => { if (template == level.KeyItem) created++; };
        // The four hits come with no frame between them, so the wall still exists for the later
        // ones and must itself remember that it has released its item.
        for (int i = 0; i < 4; i++) wall.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        level.Frames(1);
        Assert.Equal(1, created);
    }

    [Fact]
    public void A_blast_on_a_brick_hiding_the_key_releases_the_key_at_the_brick()
    {
        var level = new TestLevel("..k..");
        level.StartPlay();
        level.PlaceBomb(0, 0, length: 3);
        level.Seconds(2.7);
        var key = level.Scene.FindWithTag("Key");
        Assert.NotNull(key);
        Assert.Equal(TestLevel.At(2, 0), key!.Position);
    }

    [Fact]
    public void A_spawn_object_boxed_in_on_all_sides_appears_in_the_wall_own_cell()
    {
        // Solid cells stand on the four sides of the brick at (1, 1), which leaves no free
        // neighbour for the spawned object.
        var level = new TestLevel("""
            .#.
            #b#
            .#.
            """);
        var spawned = new Entity("Spawned");
        level.Frames(1);
        var wall = level.Get<WallController>(1, 1);
        wall.spawnObject = spawned;
        Entity? made = null;
        level.Scene.Instantiated += (t, copy) => { if (t == spawned) made = copy; };
        wall.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        Assert.Equal(TestLevel.At(1, 1), made!.Position);
    }

    /// <summary>
    /// Builds a group of bricks on row 2 and a dealer with one GroupSpawnItem made from the given
    /// item and amount pairs, then returns the bricks' item slots. The slots are read after one
    /// frame, by which time the dealer has filled them.
    /// </summary>
    static (TestLevel level, Entity group, List<SpawnItemObject> slots) GroupOf(int bricks, params (Entity item, int amount)[] items)
    {
        // Assigned inside the extra callback, which has run by the time the slots are collected
        // below.
        Entity group = null!;
        var level = new TestLevel(".", extra: s =>
        {
            group = s.CreateEntity("Group");
            for (int i = 0; i < bricks; i++) s.Instantiate(Templates.Brick(), TestLevel.At(i, 2), group.Transform);
            var dealer = s.CreateEntity("Dealer").AddBehaviour<SetRandomItemForBrickGroup>();
            var g = new GroupSpawnItem { asBrickGroup = group };
            foreach (var (item, amount) in items) g.spawnItemList.Add(new SpawnItem { item = item, amount = amount });
            dealer.groupSpawnItem = new[] { g };
        });
        level.Frames(1);
        var slots = new List<SpawnItemObject>();
        group.GetBehavioursInChildren(slots);
        return (level, group, slots);
    }

    [Fact]
    public void A_group_deals_what_fits_and_drops_the_rest()
    {
        var a = new Entity("A");
        // Five copies are asked for and there are three bricks: three are dealt, and the other two
        // are dropped without an error.
        var (_, _, slots) = GroupOf(3, (a, 5));
        Assert.All(slots, s => Assert.Same(a, s.spawnItem));
    }

    [Fact]
    public void Two_entries_share_a_group_and_leave_the_remaining_brick_empty()
    {
        var a = new Entity("A");
        var b = new Entity("B");
        var (_, _, slots) = GroupOf(4, (a, 2), (b, 1));
        // Checks how many slots hold each item, not which ones, so the test holds for whatever
        // order the dealer picks: 2 + 1 filled and 1 empty out of 4.
        Assert.Equal(2, slots.Count(s => s.spawnItem == a));
        Assert.Equal(1, slots.Count(s => s.spawnItem == b));
        Assert.Equal(1, slots.Count(s => s.spawnItem == null));
    }

    [Fact]
    public void The_key_is_dealt_before_the_groups_and_keeps_its_slot()
    {
        Entity group = null!;
        var a = new Entity("A");
        var level = new TestLevel(".", extra: s =>
        {
            group = s.CreateEntity("Group");
            // A single brick makes the key and item A compete for one slot, so the result shows
            // which is dealt first and that the later deal does not overwrite it.
            s.Instantiate(Templates.Brick(), TestLevel.At(0, 2), group.Transform);
            var dealer = s.CreateEntity("Dealer").AddBehaviour<SetRandomItemForBrickGroup>();
            dealer.spawnKeyToWall = true;
            dealer.keyItem = Templates.Key();
            var g = new GroupSpawnItem { asBrickGroup = group };
            g.spawnItemList.Add(new SpawnItem { item = a, amount = 1 });
            dealer.groupSpawnItem = new[] { g };
        });
        level.Frames(1);
        var slot = group.GetBehaviourInChildren<SpawnItemObject>()!;
        Assert.Equal("Key", slot.spawnItem!.Name);
    }

    [Fact]
    public void A_key_with_no_brick_to_hide_in_is_logged_not_a_crash()
    {
        var level = new TestLevel(".", extra: s =>
        {
            var dealer = s.CreateEntity("Dealer").AddBehaviour<SetRandomItemForBrickGroup>();
            dealer.spawnKeyToWall = true;
            dealer.keyItem = Templates.Key();
        });
        level.Frames(2);
        Assert.Contains(level.Log.Entries, e => e.Message.Contains("no brick"));
    }

    [Fact]
    public void Wandering_walls_shake_then_slide_into_a_free_cell_or_stay_when_boxed_in()
    {
        var level = new TestLevel("""
            ....
            .b..
            ....
            ##.#
            #b##
            ####
            """, extra: s =>
        {
            var m = s.CreateEntity("Walls").AddBehaviour<MovingWallManager>();
            m.allowMovingWall = true;
            // Equal bounds take the chance out of the delay, so the first move starts at 1 s. The
            // limit of five is above the two walls on the map, so both are chosen.
            m.delayMin = m.delayMax = 1f;
            m.numberWallMove = 5;
        });
        var free = level.Get<WallController>(1, 4);
        var boxed = level.Get<WallController>(1, 1);
        level.Seconds(1.1);
        Assert.True(free.moving);
        // The boxed wall shakes too; having nowhere to go only shows once the shaking ends.
        Assert.True(boxed.moving);
        // The clock reaches 3.3 s, just past the end of the slide at 1 + 1.5 + 0.64 = 3.14 s.
        level.Seconds(2.2); // 1.5 s of shaking, then a 0.64 slide at 1 unit/s
        var moved = free.Transform.Position - TestLevel.At(1, 4);
        // Measures the distance and not the direction, since the cells on all four sides are free:
        // one cell is 0.64 units.
        Assert.Equal(0.64f, moved.Length(), 3);
        Assert.Equal(TestLevel.At(1, 1), boxed.Transform.Position);
    }
}

/// <summary>
/// Covers the reuse of debris copies: a finished copy is shown again, and a new one is made only
/// when the existing copies are all still playing.
/// </summary>
public class BreakEffectTests
{
    /// <summary>Debris that plays a two-frame animation once and hides after 0.4 s, on three bricks in a row.</summary>
    static (TestLevel level, Entity debris, List<Entity> made, List<WallController> walls) Bricks()
    {
        var debris = new Entity("Debris");
        var sr = debris.AddBehaviour<SpriteRenderer>();
        var controller = new AnimatorController("debris") { DefaultState = "fall" };
        controller.States.Add(new AnimatorState("fall", new SpriteAnimation("fall",
            new[] { new Sprite("d0", 1, 0, 0, 16, 16), new Sprite("d1", 2, 0, 0, 16, 16) }, 10, loop: false)));
        // Two frames at 10 a second last 0.2 s, so the second picture is up well before
        // AutoDestroy hides the debris at 0.4 s.
        debris.AddBehaviour<Animator>().Controller = controller;
        debris.AddBehaviour<AutoDestroy>().destroyAfterTime = 0.4f;
        var made = new List<Entity>();
        var walls = new List<WallController>();
        var level = new TestLevel("...", extra: s =>
        {
            // Subscribed before the bricks are created, so copies made during loading are recorded
            // as well.
            s.Instantiated += (t, copy) => { if (t == debris) made.Add(copy); };
            for (int i = 0; i < 3; i++)
            {
                var brick = Templates.Brick();
                brick.GetBehaviour<WallController>()!.destroyFX = debris;
                walls.Add(s.Instantiate(brick, TestLevel.At(i, 1)).GetBehaviour<WallController>()!);
            }
        });
        level.Frames(1);
        return (level, debris, made, walls);
    }

    [Fact]
    public void A_breaking_wall_shows_debris_made_at_load_which_hides_when_done_and_plays_again_from_its_start()
    {
        var (level, debris, made, walls) = Bricks();
        Assert.Equal(3, made.Count);
        Assert.All(made, d => Assert.False(d.ActiveSelf));
        // Created while the level loaded, so a blast that shows them only switches them on.
        Assert.All(made, d => Assert.Equal("fall", d.GetBehaviour<Animator>()!.CurrentState));

        walls[0].TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        var shown = Assert.Single(made, d => d.ActiveSelf);
        Assert.Equal(TestLevel.At(0, 1), shown.Position);
        Assert.Equal("d0", shown.GetBehaviour<SpriteRenderer>()!.Sprite!.Name);
        walls[1].TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        walls[2].TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        Assert.Equal(3, made.Count(d => d.ActiveSelf));
        // The checks fall on either side of the 0.4 s limit: at 0.3 s the debris still shows its
        // last picture, at 0.6 s it is hidden.
        level.Seconds(0.3);
        Assert.Equal("d1", shown.GetBehaviour<SpriteRenderer>()!.Sprite!.Name);
        level.Seconds(0.3);
        Assert.All(made, d => Assert.False(d.ActiveSelf));

        // The next break takes the debris that ended first, and it plays from its first frame.
        BreakEffects.Show(level.Scene, debris, TestLevel.At(5, 5));
        // Still three copies, so the one from the first wall was reused, with its position,
        // picture and animation time all set anew.
        Assert.Equal(3, made.Count);
        Assert.True(shown.ActiveSelf);
        Assert.Equal(TestLevel.At(5, 5), shown.Position);
        Assert.Equal("d0", shown.GetBehaviour<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(0f, shown.GetBehaviour<Animator>()!.StateTime);
    }

    [Fact]
    public void More_breaks_at_once_than_copies_make_new_debris_and_never_move_one_still_playing()
    {
        var (level, debris, made, _) = Bricks();
        // Three copies exist from loading, so the fourth and fifth calls must create two more.
        for (int i = 0; i < 5; i++) BreakEffects.Show(level.Scene, debris, TestLevel.At(i, 3));
        Assert.Equal(5, made.Count);
        var shown = made.Where(d => d.ActiveSelf).Select(d => d.Position).OrderBy(p => p.X);
        // Five distinct places show that no playing copy was moved: a moved one would leave its
        // old cell missing from the list.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => TestLevel.At(i, 3)), shown);
        level.Seconds(0.6);
        Assert.All(made, d => Assert.False(d.ActiveSelf));
        BreakEffects.Show(level.Scene, debris, TestLevel.At(0, 4));
        // The extra copies are kept for reuse too, so a sixth break creates nothing.
        Assert.Equal(5, made.Count);
    }
}
