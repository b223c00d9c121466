/*
 * Builds levels from JSON text and checks where entities land, what they are set to and how a
 * level is copied into a scene. Most tests share the Tiny level through LoadTiny and look up its
 * placed entities with Children and At. The level root is an entity outside any scene, with the
 * placed copies as its children. A cell is 0.64 units wide and high, and column 0 of row 0 lies at
 * the origin. The last test uses a level of its own with stages.
 */
using System.Numerics;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Tests.Content.Catalogue;
using Engine.Tests.Content.Catalogue.Fixtures;

namespace Engine.Tests.Content.Levels;

public class LevelBuildTests
{
    /// <summary>
    /// Looks like a wall but has its own name, so tests can tell floor from walls on the same cell.
    /// </summary>
    public const string Floor = """{ "name": "Floor", "sprite": "wall" }""";

    // Row 0 is the last line. The third line is short (its missing cell is blank) and has a blank inside.
    internal const string Tiny = """
        {
          "name": "Tiny",
          "settings": [ { "type": "FixtureSettings", "timeLimit": 90 } ],
          "floor": "templates/floor",
          "legend": { "#": "templates/wall", "b": "templates/brick", "P": "templates/hero", "E": "templates/door", "k": ["templates/brick", "templates/door"] },
          "grid": [
            "#####",
            "#P b#",
            "#.bk",
            "#b.E#"
          ],
          "overrides": [ { "cell": [2, 1], "behaviour": "FixtureBrick", "fields": { "lives": 5, "breakEffect": "#Hero" } } ],
          "entities": [
            { "template": "templates/brick", "cell": [2, 3], "name": "Loose", "fields": { "FixtureBrick": { "label": "loose" } } },
            { "template": "templates/wall", "position": [-1.5, 0.25], "active": false }
          ]
        }
        """;

    /// <summary>
    /// LoadClean fails the test on any error and has already built the level. The alias works
    /// because the fixture rules turn "levels/" into "alias/".
    /// </summary>
    static (Engine.Content.ContentCatalogue Catalogue, LevelInfo Info) LoadTiny()
    {
        var c = FixtureContent.LoadClean(("templates/floor.json", Floor), ("levels/world1/level2.json", Tiny));
        return (c, c.LevelInfo("alias/world1/level2")!);
    }

    /// <summary>
    /// Direct children only; what lies deeper, such as the content of a stage, needs another call.
    /// </summary>
    static List<Entity> Children(Entity e) => e.Transform.Children.Select(t => t.Entity).ToList();

    /// <summary>
    /// Single throws unless exactly one child has this name on this cell, so a call whose result is
    /// dropped is still a check. Comparing positions exactly works as long as the entity was placed
    /// by the same CellToWorld.
    /// </summary>
    static Entity At(Entity level, string name, int col, int row) =>
        Children(level).Single(e => e.Name == name && e.Transform.LocalPosition == LevelGrid.CellToWorld(col, row));

    [Fact]
    public void Cells_count_from_the_bottom_left_and_each_placed_copy_sits_on_its_cell()
    {
        var (c, info) = LoadTiny();
        // The width is that of the longest line, 5, although "#.bk" has only 4 characters.
        Assert.Equal(("Tiny", 5, 4, "levels/world1/level2"), (info.Name, info.Columns, info.Rows, info.Path));
        Assert.Same(info.Root, c.Load<Entity>("alias/world1/level2"));
        Assert.Same(info.Root, c.Load<Entity>("levels/world1/level2"));

        var level = info.Root;
        Assert.Equal("Level", level.Tag);
        Assert.Null(level.Scene);
        // P is the second character of the second line from the top, so column 1, row 2: 1 × 0.64
        // and 2 × 0.64.
        Assert.Equal(new Vector2(0.64f, 1.28f), Children(level).Single(e => e.Name == "Hero").Transform.LocalPosition);
        // The 'k' cell places a second door in row 1, so the name alone would match two. E is in
        // column 3 of row 0, and 3 × 0.64 = 1.92.
        Assert.Equal(new Vector2(1.92f, 0), Children(level).Single(e => e.Name == "Door" && e.Transform.LocalPosition.Y == 0).Transform.LocalPosition);
        At(level, "Brick", 1, 0);
        At(level, "Wall", 4, 3);

        // 'k' stacks two templates on one cell.
        Assert.Equal(new[] { "Brick", "Door" }, Children(level).Where(e => e.Transform.LocalPosition == LevelGrid.CellToWorld(3, 1) && e.Name != "Floor").Select(e => e.Name));
    }

    [Fact]
    public void The_floor_goes_under_every_cell_that_is_not_blank()
    {
        var (_, info) = LoadTiny();
        var floors = Children(info.Root).Where(e => e.Name == "Floor").Select(e => LevelGrid.WorldToCell(e.Transform.LocalPosition)).ToHashSet();
        // Counted per line from the top: the second loses one cell to its blank, and the third has
        // only four characters.
        Assert.Equal(5 + 4 + 4 + 5, floors.Count);
        Assert.DoesNotContain((2, 2), floors); // the blank inside "#P b#"
        Assert.DoesNotContain((4, 1), floors); // past the end of the short row "#.bk"
        Assert.Contains((1, 1), floors);       // '.' places nothing but is floor
    }

    [Fact]
    public void Overrides_and_entity_fields_change_only_the_copy_they_name()
    {
        var (c, info) = LoadTiny();
        var level = info.Root;
        var changed = At(level, "Brick", 2, 1).GetBehaviour<FixtureBrick>()!;
        Assert.Equal(5, changed.lives);
        // "#Hero" in the override points to the hero placed in this level, not to the hero
        // template.
        Assert.Same(Children(level).Single(e => e.Name == "Hero"), changed.breakEffect);
        // The other brick and the template keep the default of 1, which shows that the override
        // changed a copy and not shared data.
        Assert.Equal(1, At(level, "Brick", 1, 0).GetBehaviour<FixtureBrick>()!.lives);
        Assert.Equal(1, c.Template("brick")!.GetBehaviour<FixtureBrick>()!.lives);

        Assert.Equal("loose", At(level, "Loose", 2, 3).GetBehaviour<FixtureBrick>()!.label);
        // This wall is placed by "position", which is taken as world units rather than cells, so
        // it may lie off the grid.
        var placed = Children(level).Single(e => e.Transform.LocalPosition == new Vector2(-1.5f, 0.25f));
        Assert.False(placed.ActiveSelf);
        Assert.Equal(90, level.GetBehaviour<FixtureSettings>()!.timeLimit);
    }

    [Fact]
    public void Instantiating_the_level_copies_every_placed_entity_and_repoints_references_inside_it()
    {
        var (_, info) = LoadTiny();
        var scene = new Scene();
        var level = scene.Instantiate(info.Root);
        scene.Step(1 / 60f);

        Assert.Equal(info.Root.Transform.ChildCount, level.Transform.ChildCount);
        var hero = Children(level).Single(e => e.Name == "Hero");
        Assert.Same(scene, hero.Scene);
        // The hero is searched among the children of the new copy. A reference still pointing into
        // info.Root would be a different object and fail here.
        Assert.Same(hero, At(level, "Brick", 2, 1).GetBehaviour<FixtureBrick>()!.breakEffect);
        Assert.Equal(90, level.GetBehaviour<FixtureSettings>()!.timeLimit);
    }

    [Fact]
    public void Stages_are_tagged_children_and_only_the_first_starts_active()
    {
        // Stage 1 takes 'w' from the level's legend and gets a wall, while stage 2 redefines it as
        // a brick. Stage 3 has no grid, and its entity may sit at (5, 5) although the level is
        // only two cells wide.
        var c = FixtureContent.LoadClean(("templates/floor.json", Floor), ("levels/world1/level1.json", """
            {
              "legend": { "P": "templates/hero", "E": "templates/door", "w": "templates/wall" },
              "grid": ["PE"],
              "stages": [
                { "name": "Calm", "grid": ["w."] },
                { "legend": { "w": "templates/brick" }, "grid": [".w"] },
                { "active": true, "entities": [ { "template": "templates/wall", "cell": [5, 5] } ] }
              ]
            }
            """));
        var stages = Children(c.Load<Entity>("levels/world1/level1")!).Where(e => e.CompareTag("Stage")).ToList();
        // A stage without a name is called after its place in the list, counted from 1. The third
        // is active only because its "active" key says so.
        Assert.Equal(new[] { ("Calm", true), ("Stage 2", false), ("Stage 3", true) }, stages.Select(s => (s.Name, s.ActiveSelf)));
        // Single also proves that '.' placed nothing: this level names no floor.
        Assert.Equal("Wall", Children(stages[0]).Single().Name);
        Assert.Equal(("Brick", LevelGrid.CellToWorld(1, 0)), (Children(stages[1]).Single().Name, Children(stages[1]).Single().Transform.LocalPosition));
        Assert.Equal(LevelGrid.CellToWorld(5, 5), Children(stages[2]).Single().Transform.LocalPosition);
    }
}
