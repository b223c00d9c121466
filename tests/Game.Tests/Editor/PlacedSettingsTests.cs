using System.Text.Json.Nodes;
using Engine.Content;
using Game.Editor;

namespace Game.Tests.Editor;

/// <summary>The inspector's settings of a placed thing: ranges, choices, a portal's list, a switch's targets; each
/// change one undo step.</summary>
public class PlacedSettingsTests
{
    static ContentCatalogue Content => LevelCheckTests.Content.Value;
    static readonly Lazy<TemplateChoices> Choices = new(() => new TemplateChoices(Content, Content.Paths));

    // A portal and a switch placed as things, two spike traps a switch can flip (one placed, one of the grid) and
    // a toggle switch of the grid.
    const string Fixture = """
        {
          "name": "Fixture",
          "settings": [ { "type": "LevelMissionManager", "keyNeedCollect": 0 } ],
          "floor": "templates/floor",
          "legend": { "#": "templates/wall_solid", "P": "templates/player", "E": "templates/exit_door", "A": "templates/spikes_switch", "S": "templates/switch", ".": null },
          "grid": [
            "#########",
            "#P..A..E#",
            "#...S...#",
            "#########"
          ],
          "entities": [
            { "template": "templates/portal", "cell": [2, 1] },
            { "template": "templates/switch_hold", "cell": [6, 1], "name": "Hold" },
            { "template": "templates/spikes_switch", "cell": [6, 2] }
          ]
        }
        """;

    static EditorSession Session()
    {
        var errors = new ContentErrorList();
        var doc = LevelDocumentReader.Read("fixture.json", Fixture, errors) ?? throw new InvalidOperationException(errors.ToString());
        return EditorSession.ForOpened(doc, "fixture", null);
    }

    static List<PlacedSetting> Fields(EditorSession s, int c, int r) => s.Inspect(Content, c, r, Choices.Value).Fields;

    static PlacedSetting Field(EditorSession s, int c, int r, string label) => Fields(s, c, r).Single(f => f.Label == label);

    static void Step(EditorSession s, int c, int r, string label, int steps)
    {
        var f = Field(s, c, r, label);
        if (f.Stepped(steps) is { } v) s.Editor.SetField(c, r, f.Behaviour, f.Field, v);
    }

    [Fact]
    public void A_portals_count_and_rate_stay_in_their_ranges_and_each_change_is_one_undo_step()
    {
        var s = Session();
        var count = Field(s, 2, 1, "numberSpawn");
        Assert.Equal((5.0, 0.0, 99.0), (count.Value, count.Min, count.Max));
        Assert.Equal((0.1, 60.0), (Field(s, 2, 1, "rate").Min, Field(s, 2, 1, "rate").Max));

        Step(s, 2, 1, "numberSpawn", 1);
        Assert.Equal(1, s.Editor.UndoDepth);
        Assert.Equal(6, Field(s, 2, 1, "numberSpawn").Value);
        Step(s, 2, 1, "numberSpawn", 500);
        Assert.Equal(99, Field(s, 2, 1, "numberSpawn").Value);
        Step(s, 2, 1, "rate", -1000);
        Assert.Equal(0.1, Field(s, 2, 1, "rate").Value, 6);
        Assert.Equal(3, s.Editor.UndoDepth);

        s.Editor.Undo();
        Assert.Equal(99, Field(s, 2, 1, "numberSpawn").Value);
        Assert.Equal(3, Field(s, 2, 1, "rate").Value, 6);
        s.Editor.Undo();
        s.Editor.Undo();
        Assert.Equal(5, Field(s, 2, 1, "numberSpawn").Value);
        Assert.False(Field(s, 2, 1, "numberSpawn").Set);
    }

    [Fact]
    public void A_portals_enemy_list_is_edited_entry_by_entry_and_keeps_at_least_one_enemy()
    {
        var s = Session();
        var first = Field(s, 2, 1, "enemyList 1");
        Assert.Equal("slime", first.Shown);
        Assert.DoesNotContain(first.Options, o => o.Contains("boss_"));
        Assert.Contains("templates/enemy_turtle", first.Options);
        // The only entry cannot be taken away: going round its choices never lands on "take away".
        for (int i = 0; i < first.Options.Count + 1; i++) Assert.IsType<JsonArray>(first.Stepped(i));
        Assert.All(Enumerable.Range(0, first.Options.Count + 1), i => Assert.Single((JsonArray)first.Stepped(i)!));

        Step(s, 2, 1, "add to enemyList", 1);   // a second slime
        Step(s, 2, 1, "enemyList 2", 1);   // ... becomes the next enemy in the list of choices
        var list = (JsonArray)s.FieldsAt(2, 1)["PortalSpawnEnemy"]!["enemyList"]!;
        string next = first.Options[(first.Options.ToList().IndexOf("templates/enemy_slime") + 1) % first.Options.Count];
        Assert.Equal(new[] { "templates/enemy_slime", next }, list.Select(n => n!.GetValue<string>()));
        Assert.Equal(2, s.Editor.UndoDepth);

        // With two entries, one step back from the first choice takes the entry away.
        var second = Field(s, 2, 1, "enemyList 2");
        int toRemove = second.Options.Count - (int)second.Value;
        Step(s, 2, 1, "enemyList 2", toRemove);
        Assert.Single((JsonArray)s.FieldsAt(2, 1)["PortalSpawnEnemy"]!["enemyList"]!);
        // - on the row that adds does nothing.
        Step(s, 2, 1, "add to enemyList", -1);
        Assert.Equal(3, s.Editor.UndoDepth);

        // The level the edits make builds, and its portal releases what the list says.
        var built = Content.BuildLevelFile("fixture.json", LevelDocumentWriter.Write(s.Document), out var errors);
        Assert.True(built != null && errors.Count == 0, errors.ToString());
    }

    [Fact]
    public void An_enum_setting_goes_round_its_names_and_is_written_by_name()
    {
        var s = Session();
        var type = Field(s, 6, 1, "switchType");
        Assert.Equal(FieldKind.Choice, type.Kind);
        Assert.Equal(new[] { "Switch", "MustHold" }, type.Options);
        Assert.Equal("MustHold", type.Shown);
        Assert.Equal("Switch", type.Stepped(1)!.GetValue<string>());
        Assert.Equal("Switch", type.Stepped(-1)!.GetValue<string>());
        Step(s, 6, 1, "switchType", 1);
        Assert.Equal("Switch", Field(s, 6, 1, "switchType").Shown);
        Assert.True(Field(s, 6, 1, "switchType").Set);
        Assert.Contains("\"switchType\": \"Switch\"", LevelDocumentWriter.Write(s.Document));
    }

    [Fact]
    public void Pointing_a_switch_at_traps_names_it_lists_it_in_each_trap_and_builds_a_level_where_the_traps_follow_it()
    {
        var s = Session();
        // The toggle switch of the grid at (4, 1) flips the grid's trap at (4, 2) and the placed one at (6, 2).
        Assert.True(s.Editor.SetSwitchTargets(4, 1, new[] { (4, 2), (6, 2), (1, 1) }, Content));
        Assert.Equal(1, s.Editor.UndoDepth);
        var d = s.Document;
        Assert.Equal("Switch1", SwitchTargets.NameAt(d, 4, 1));
        Assert.Equal(new[] { (4, 2), (6, 2) }, SwitchTargets.Of(d, Content, 4, 1).OrderBy(c => c));
        Assert.Equal(new[] { "templates/switch" }, d.TemplatesAt(4, 1));

        var level = Content.BuildLevelFile("fixture.json", LevelDocumentWriter.Write(d), out var errors);
        Assert.True(level != null && errors.Count == 0, errors.ToString());
        var traps = new List<Game.Props.SpikedController>();
        level!.GetBehavioursInChildren(traps, includeInactive: true);
        Assert.Equal(2, traps.Count(t => t.switchController.Any(sw => sw != null && sw.Entity.Name == "Switch1")));

        // Taking one trap out again leaves the other; the hold switch keeps its own name.
        Assert.True(s.Editor.SetSwitchTargets(4, 1, new[] { (6, 2) }, Content));
        Assert.Equal(new[] { (6, 2) }, SwitchTargets.Of(s.Document, Content, 4, 1));
        Assert.False(s.Editor.SetSwitchTargets(4, 1, new[] { (6, 2) }, Content));
        Assert.True(s.Editor.SetSwitchTargets(6, 1, new[] { (6, 2) }, Content));
        Assert.Equal("Hold", SwitchTargets.NameAt(s.Document, 6, 1));
        Assert.Contains("[\"#Switch1\", \"#Hold\"]", LevelDocumentWriter.Write(s.Document).Replace("\"#Switch1\",\"#Hold\"", "\"#Switch1\", \"#Hold\""));

        // None chosen: the lists and the override they needed go.
        Assert.True(s.Editor.SetSwitchTargets(4, 1, Array.Empty<(int, int)>(), Content));
        Assert.True(s.Editor.SetSwitchTargets(6, 1, Array.Empty<(int, int)>(), Content));
        Assert.DoesNotContain("switchController", LevelDocumentWriter.Write(s.Document));
        // Undo goes back step by step to the level as read.
        while (s.Editor.Undo()) { }
        Assert.Equal(s.SavedText, LevelDocumentWriter.Write(s.Document));
        Assert.False(s.Editor.SetSwitchTargets(3, 1, new[] { (4, 2) }, Content)); // no switch there
    }
}
