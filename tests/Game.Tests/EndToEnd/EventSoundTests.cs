using System.Text.Json;
using Game.Desktop;
using Game.Tests.Fixtures;

namespace Game.Tests.EndToEnd;

/// <summary>
/// What a player hears, read from the trace of tiny levels drawn as text with the game's own templates: each
/// event comes with its sound in the same frame.
/// </summary>
public class EventSoundTests
{
    static string LevelJson(string grid, string entities) => $$"""
        {
          "name": "Sounds",
          "settings": [ { "type": "LevelMissionManager", "keyNeedCollect": 1 },
                        { "type": "CameraLimits", "limitLeft": -2.56, "limitRight": 10.24, "cameraY": 1.28 } ],
          "floor": "templates/floor",
          "legend": { "#": "templates/wall_solid", "P": "templates/player", "E": "templates/exit_door", ".": null,
                      "H": "templates/brick_hard", "k": "templates/key", "c": "templates/pickup_coin", "h": "templates/pickup_heart",
                      "S": "templates/enemy_salamander", "C": "templates/cage", "t": "templates/enemy_beetle",
                      "K": "templates/enemy_kicker", "O": "templates/enemy_hopper", "T": "templates/enemy_turtle" },
          "grid": [ {{string.Join(", ", grid.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => "\"" + l.Trim() + "\""))}} ],
          "entities": [ {{entities}} ]
        }
        """;

    /// <summary>Plays the level by a route plan and gives the trace.</summary>
    static List<JsonElement> Play(string grid, string plan, double seconds, string entities = "")
    {
        string dir = Directory.CreateTempSubdirectory("gridblast-sounds-").FullName;
        try
        {
            string level = Path.Combine(dir, "level.json"), trace = Path.Combine(dir, "t.jsonl"), planFile = Path.Combine(dir, "route.plan");
            File.WriteAllText(level, LevelJson(grid, entities));
            File.WriteAllText(planFile, plan);
            var options = CommandLine.Parse(new[] { "play", "--level-file", level, "--plan", planFile, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--trace", trace });
            Assert.True(options.IsValid, options.Error);
            var output = new StringWriter();
            PlayCommand.Run(options, output);
            var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.DoesNotContain(lines, e => Kind(e) == "log" && e.GetProperty("level").GetString() == "Error");
            return lines;
        }
        finally { Directory.Delete(dir, true); }
    }

    static string Kind(JsonElement e) => e.GetProperty("event").GetString()!;
    static string Text(JsonElement e, string field) => e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>Every event that matches was heard with the clip in its frame (or up to <paramref name="lead"/> frames
    /// before); and at least one such event happened.</summary>
    static void AssertHeardWith(List<JsonElement> trace, string what, Func<JsonElement, bool> isEvent, string clip, int lead = 0)
    {
        var frames = trace.Where(isEvent).Select(e => e.GetProperty("frame").GetInt32()).ToList();
        Assert.True(frames.Count > 0, $"{what}: never happened");
        foreach (int f in frames)
            Assert.True(trace.Any(e => Kind(e) == "sound" && Text(e, "clip") == clip && e.GetProperty("frame").GetInt32() is var at && at <= f && at >= f - lead),
                $"{what} in frame {f} without '{clip}'");
    }

    // A stone-bound brick between the start and the key: the first bomb cracks it, the second breaks it; a coin
    // and a heart lie beside the way to the exit.
    const string Vault = """
        #######
        #...c.#
        #P.Hk.E
        #...h.#
        #######
        """;

    [Fact]
    public void Bombs_bricks_pickups_keys_the_exit_and_the_win_are_each_heard_as_they_happen()
    {
        var trace = Play(Vault, "go 2 2\nbomb\nhide\nsafe\ngo 2 2\nbomb\nhide\nsafe\ngo 4 3\ngo 4 1\nkeys\nexit\n", 40);
        bool Hard(JsonElement e) => Text(e, "target").StartsWith("BrickHard#", StringComparison.Ordinal);
        var crack = trace.First(e => Kind(e) == "damage" && Hard(e));

        AssertHeardWith(trace, "a bomb set down", e => Kind(e) == "bomb_placed", "bomb_place");
        AssertHeardWith(trace, "a blast", e => Kind(e) == "bomb_blown", "bomb_blast");
        AssertHeardWith(trace, "a hard brick cracked", e => e.Equals(crack), "brick_crack");
        AssertHeardWith(trace, "a brick broken", e => Kind(e) == "wall_broken", "brick_break");
        AssertHeardWith(trace, "a coin", e => Kind(e) == "item_collected" && Text(e, "type") == "Coin", "coin");
        AssertHeardWith(trace, "a heart", e => Kind(e) == "item_collected" && Text(e, "type") == "Health", "heal");
        AssertHeardWith(trace, "the key", e => Kind(e) == "item_collected" && Text(e, "type") == "Key", "key");
        AssertHeardWith(trace, "the exit opening", e => Kind(e) == "door_opened", "door_open");
        AssertHeardWith(trace, "the win", e => Kind(e) == "state" && Text(e, "state") == "Success", "victory");
        // The crack is heard once, not again when the second blast breaks the brick.
        Assert.Single(trace, e => Kind(e) == "sound" && Text(e, "clip") == "brick_crack");
    }

    // A hold switch that keeps a spike trap by the exit flipped while the player stands on it.
    const string Hold = """
        #######
        #P....E
        #######
        """;

    [Fact]
    public void A_hold_switch_clicks_when_it_goes_down_and_again_when_it_comes_up()
    {
        const string Entities = """
            { "template": "templates/switch_hold", "cell": [3, 1], "name": "Hold" },
            { "template": "templates/spikes_switch", "cell": [5, 1], "fields": { "SpikedController": { "switchController": ["#Hold"] } } },
            { "template": "templates/key", "cell": [2, 1] }
            """;
        var trace = Play(Hold, "go 3 1\nwait 0.5\ngo 1 1\nwait 0.5\n", 12, Entities);
        Assert.Equal(2, trace.Count(e => Kind(e) == "switch_toggled"));
        AssertHeardWith(trace, "the hold switch", e => Kind(e) == "switch_toggled", "switch_click");
    }

    // Enemies and what they do, each in a pen of its own ('/' ends a row).
    [Theory]
    [InlineData("a salamander draws breath", "#########/#P.....S#/#######E#", "wait 4", 10, "enemy_flame_windup", "enemy_windup", 0)]
    [InlineData("a cage shuts on a beetle", "#######/#P#t.C#/######E#", "wait 8", 14, "cage_locked", "cage_lock", 0)]
    [InlineData("a kicker kicks a bomb away", "#########/#.......#/#P...K..#/#######E#", "go 3 1\nbomb\nhide\nsafe", 16, "bomb_moved", "bomb_kick", 0)]
    // The bomb is heard as it touches down, and settles on the next frame.
    [InlineData("a bomb a hopper kicked over walls comes down", "#########/#.......#/#P...O..#/#######E#", "go 3 1\nbomb\nhide\nsafe", 16, "bomb_stopped", "bomb_land", 1)]
    [InlineData("a flipped turtle gets up again", "#E###/#.###/#.###/#.###/#P.T#/#####", "bomb\nhide\nsafe\nwait 11", 22, "turtle_up", "turtle_up", 0)]
    public void What_enemies_do_is_heard(string what, string pen, string plan, double seconds, string evt, string clip, int lead)
    {
        var trace = Play(pen.Replace('/', '\n'), plan + "\n", seconds);
        AssertHeardWith(trace, what, e => Kind(e) == evt, clip, lead);
    }
}
