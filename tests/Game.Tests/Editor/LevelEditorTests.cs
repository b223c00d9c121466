/*
 * Drives LevelEditor without any screen and judges each edit by the text the document would be
 * saved as, or by the parts of the document it should have changed. Edits return whether they
 * changed anything, and only those that did may leave an undo step. One test walks a long mixed
 * sequence back and forward through the saved texts; the others check what single edits write, how
 * deep the history goes and which cells a line covers.
 */
using System.Text.Json.Nodes;
using Engine.Content;
using Game.Editor;

namespace Game.Tests.Editor;

/// <summary>The editor's edits and their undo and redo.</summary>
public class LevelEditorTests
{
    // A small level with one placed thing (a named slime) to change settings on.
    const string Fixture = """
        // A fixture.
        {
          "name": "Fixture",
          "settings": [ { "type": "LevelMissionManager", "keyNeedCollect": 1 } ],
          "floor": "templates/floor",
          "legend": { "#": "templates/wall_solid", "P": "templates/player", "E": "templates/exit_door", ".": null },
          "grid": [
            "#######",
            "#P...E#",
            "#######"
          ],
          "entities": [ { "template": "templates/enemy_slime", "cell": [3, 1], "name": "Slime" } ]
        }
        """;

    /// <summary>
    /// The reader gives null for text it cannot read; throwing with its errors shows a broken
    /// fixture as such and not as a failed edit.
    /// </summary>
    static LevelDocument Read(string text)
    {
        var errors = new ContentErrorList();
        return LevelDocumentReader.Read("fixture.json", text, errors) ?? throw new InvalidOperationException(errors.ToString());
    }

    /// <summary>
    /// Two states count as equal when they would be saved as the same text, so undo and redo are
    /// held to the exact file and not only to the grid.
    /// </summary>
    static string Text(LevelEditor e) => LevelDocumentWriter.Write(e.Document);

    static readonly string[] Brick = { "templates/brick" };
    static readonly string[] Wall = { "templates/wall_solid" };
    /// <summary>
    /// The order is kept in the legend: the key comes first and the brick that hides it second.
    /// </summary>
    static readonly string[] KeyUnderBrick = { "templates/key", "templates/brick" };

    /// <summary>
    /// Stands for the content when the theme changes: the editor asks it whether a world 2 template
    /// exists. It has no world 2 player, exit door or key, so those must stay as they are.
    /// </summary>
    static readonly HashSet<string> Templates = new()
    {
        "templates/floor", "templates/wall_solid", "templates/brick",
        "templates/world2_floor", "templates/world2_wall_solid", "templates/world2_brick",
    };

    [Fact]
    public void Undo_walks_a_mixed_sequence_back_through_every_state_and_redo_forward_again()
    {
        var editor = new LevelEditor(Read(Fixture));
        var states = new List<string> { Text(editor) };
        // The order matters. The grid must grow to 9 by 6 before walls can reach column 8 and row
        // 5, the bricks must stand before one is erased or given lives, and the slime needs its
        // speed set before it is erased.
        var edits = new (string What, Func<bool> Edit)[]
        {
            ("grow", () => editor.Resize(9, 6)),
            ("walls round the new part", () => { editor.Brush = Wall; return editor.PaintRectangle(0, 0, 8, 5, filled: false); }),
            ("a line of bricks", () => { editor.Brush = Brick; return editor.PaintLine(1, 3, 7, 4); }),
            ("a key under a brick", () => { editor.Brush = KeyUnderBrick; return editor.Place(2, 1); }),
            ("a filled block of bricks", () => { editor.Brush = Brick; return editor.PaintRectangle(6, 2, 7, 3); }),
            ("erase a brick", () => editor.Erase(2, 3)),
            ("the slime's speed", () => editor.SetField(3, 1, "EnemyAbility", "speed", 2.5)),
            ("the brick's lives (an override)", () => editor.SetField(6, 2, "WallController", "maxLive", 2)),
            ("keys needed", () => editor.SetKeysNeeded(2)),
            ("a new setting", () => editor.SetSetting("GridMapLevel", "columns", 9)),
            ("name", () => editor.SetName("Brick road")),
            ("author", () => editor.SetAuthor("Ada")),
            ("theme", () => editor.SetTheme(2, Templates.Contains)),
            ("erase the slime", () => editor.Erase(3, 1)),
            ("shrink", () => editor.Resize(6, 3)),
        };

        foreach (var (what, edit) in edits)
        {
            Assert.True(edit(), $"'{what}' changed nothing");
            // Guards against an edit that returns true yet leaves the text the same, which would
            // make the undo walk below prove nothing for that step.
            Assert.NotEqual(states[^1], Text(editor));
            states.Add(Text(editor));
        }

        // Picking is not an edit, and an edit that changes nothing leaves no step.
        Assert.Equal(Wall, editor.Pick(0, 0).Select(t => t.Replace("world2_", "")));
        // The name was set to this earlier in the sequence, so setting it again changes nothing.
        Assert.False(editor.SetName("Brick road"));
        Assert.Equal(edits.Length, editor.UndoDepth);

        // The 15 edits give 16 texts, the first being the level as read. The last text is the
        // current state, so the walk starts one before it, at index 14, and ends at 0.
        for (int i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(editor.Undo());
            Assert.Equal(states[i], Text(editor));
        }

        // With nothing left to undo the call returns false; the redo walk that follows also shows
        // that it left the history intact.
        Assert.False(editor.Undo());
        for (int i = 1; i < states.Count; i++)
        {
            Assert.True(editor.Redo());
            Assert.Equal(states[i], Text(editor));
        }

        Assert.False(editor.Redo());
    }

    [Fact]
    public void The_edits_write_what_they_say()
    {
        var editor = new LevelEditor(Read(Fixture));
        editor.Brush = KeyUnderBrick;
        editor.Place(2, 1);
        // The slime is a placed entity, so its speed is written into its own fields. The brick on
        // the next line comes from the grid, where many cells share one letter, so its field
        // becomes an override for that one cell.
        editor.SetField(3, 1, "EnemyAbility", "speed", 2.5);
        editor.SetField(2, 1, "SpawnItemObject", "spawnItem", "templates/key");
        editor.Resize(9, 3);
        editor.SetTheme(2, Templates.Contains);
        var doc = editor.Document;

        // The editor picks the letter for a new pair of templates, so the test asks the grid for
        // it and does not assume one.
        char k = doc[2, 1];
        // The theme change reaches inside the pair: the brick becomes world 2's, while the key has
        // no world 2 template in the set and stays.
        Assert.Equal(new[] { "templates/key", "templates/world2_brick" }, doc.LegendOf(k)!.Templates);
        Assert.True(doc.LegendOf(k)!.AsList);
        Assert.Equal("{ \"EnemyAbility\": { \"speed\": 2.5 } }", LevelDocumentWriter.Inline(doc.Things[0]["fields"]));
        Assert.Equal("{ \"cell\": [2, 1], \"behaviour\": \"SpawnItemObject\", \"fields\": { \"spawnItem\": \"templates/key\" } }",
            LevelDocumentWriter.Inline(doc.Overrides.Single()));
        // The grid grows at the right with empty floor; the old cells stay where they were.
        Assert.Equal(9, doc.Columns);
        Assert.Equal('.', doc[8, 1]);
        // The old right wall stays at column 6 and does not move out to the new edge at column 8.
        Assert.Equal('#', doc[6, 1]);
        Assert.Equal("templates/world2_floor", doc.Floor);
        Assert.Equal("templates/world2_wall_solid", doc.LegendOf('#')!.Templates.Single());
        Assert.Equal("templates/player", doc.LegendOf('P')!.Templates.Single()); // no world 2 player: kept
        Assert.Equal(2, LevelEditor.ThemeOf(doc));

        // Taking a setting away tidies the empty objects it leaves.
        editor.SetField(3, 1, "EnemyAbility", "speed", null);
        // Clearing the only field must remove the whole override, not leave one with an empty
        // fields object.
        editor.SetField(2, 1, "SpawnItemObject", "spawnItem", null);
        Assert.Null(editor.Document.Things[0]["fields"]);
        Assert.Empty(editor.Document.Overrides);
        // Nothing on the cell: no override to make.
        Assert.False(editor.SetField(4, 1, "WallController", "maxLive", 2));
    }

    [Fact]
    public void Undo_keeps_far_more_than_a_hundred_steps_and_a_new_edit_ends_the_redo()
    {
        var editor = new LevelEditor(LevelDocument.New(16, 12, "Big"));
        string start = Text(editor);
        editor.Brush = Brick;
        // Fills cells row by row, 16 to a row; the last, i = 149, is column 5 of row 9. No cell
        // comes twice, so each Place must change something, and all fit in the 12 rows.
        for (int i = 0; i < 150; i++) Assert.True(editor.Place(i % 16, i / 16));
        for (int i = 0; i < 150; i++) Assert.True(editor.Undo());
        Assert.Equal(start, Text(editor));

        Assert.True(editor.Redo());
        // The result is not checked, since only the first brick, at (0, 0), is back after one
        // redo. The next line erases that brick, which is surely an edit, so the 149 steps still
        // waiting to be redone must be dropped.
        editor.Erase(5, 5);
        Assert.True(editor.Erase(0, 0));
        Assert.False(editor.Redo());
    }

    [Fact]
    public void A_straight_line_covers_every_cell_between_its_ends()
    {
        // The cells come in order from the first end to the second, with both ends included.
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0) }, LevelEditor.Line(0, 0, 2, 0));
        Assert.Equal(new[] { (3, 4), (3, 3), (3, 2) }, LevelEditor.Line(3, 4, 3, 2));
        Assert.Equal(new[] { (0, 0), (1, 1), (2, 2) }, LevelEditor.Line(0, 0, 2, 2));
        // A slanted line has one cell for each step along its longer side: columns 0 to 4 give 5.
        // Which rows it takes between the ends is left open.
        Assert.Equal(5, LevelEditor.Line(0, 0, 4, 2).Count());
    }
}
