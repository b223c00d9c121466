using System.Text.Json;
using Game.Desktop;
using Game.Tests.Fixtures;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Props met on a route, in tiny levels drawn as text with the game's own templates: the route planner pushes
/// crates, lays leaves, keeps off raised spikes and waits out lightning; walking enemies keep off water.
/// </summary>
public class PropRouteTests
{
    const string Legend = """
        "#": "templates/wall_solid", "P": "templates/player", "E": "templates/exit_door", ".": null,
        "X": "templates/block", "w": "templates/water", "l": "templates/pickup_leaf",
        "t": "templates/enemy_beetle", "v": "templates/enemy_bat"
        """;

    static string LevelJson(string grid, string entities = "") => $$"""
        {
          "name": "PropRoute",
          "settings": [ { "type": "LevelMissionManager", "keyNeedCollect": 0 },
                        { "type": "CameraLimits", "limitLeft": -2.56, "limitRight": 10.24, "cameraY": 1.92 } ],
          "floor": "templates/floor",
          "legend": { {{Legend}} },
          "grid": [ {{string.Join(", ", grid.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => "\"" + l.Trim() + "\""))}} ],
          "entities": [ {{entities}} ]
        }
        """;

    /// <summary>Plays the level (with a plan, or standing still when none) and gives the driver's output and the trace.</summary>
    static (string Output, List<JsonElement> Trace) Play(string grid, string? plan, double seconds, string entities = "")
    {
        string dir = Directory.CreateTempSubdirectory("gridblast-props-").FullName;
        try
        {
            string level = Path.Combine(dir, "level.json"), trace = Path.Combine(dir, "t.jsonl");
            File.WriteAllText(level, LevelJson(grid, entities));
            string? planFile = null;
            if (plan != null) File.WriteAllText(planFile = Path.Combine(dir, "route.plan"), plan);
            var args = new List<string> { "play", "--level-file", level, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--trace", trace };
            if (planFile != null) args.AddRange(new[] { "--plan", planFile });
            var options = CommandLine.Parse(args.ToArray());
            Assert.True(options.IsValid, options.Error);
            var output = new StringWriter();
            PlayCommand.Run(options, output);
            var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.DoesNotContain(lines, e => Kind(e) == "log" && e.GetProperty("level").GetString() == "Error");
            return (output.ToString().Replace(dir + Path.DirectorySeparatorChar, ""), lines);
        }
        finally { Directory.Delete(dir, true); }
    }

    static string Kind(JsonElement e) => e.GetProperty("event").GetString()!;
    static bool Named(JsonElement e, string field, string prefix) => e.GetProperty(field).GetString()!.StartsWith(prefix + "#", StringComparison.Ordinal);
    static int Column(JsonElement e, string field) => (int)Math.Round(e.GetProperty(field)[0].GetDouble() / 0.64);

    static void AssertWonUnhurt(string output, List<JsonElement> trace)
    {
        Assert.Contains("state Success,", output);
        Assert.DoesNotContain(trace, e => Kind(e) == "damage" && Named(e, "target", "Player"));
        Assert.DoesNotContain(trace, e => Kind(e) == "player_died");
    }

    // The start pen is shut by a crate that only slides up into its nook; then a canal with a leaf beside it,
    // and a bolt across the last stretch before the exit, live 7 s in every 9 (live as the player comes up).
    const string Crossing = """
        ###########
        ###.#######
        #P#Xlw...E#
        #...#######
        ###########
        """;
    const string Bolt = """{ "template": "templates/lightning", "cell": [7, 1], "fields": { "LightningTrap": { "span": [0, 2], "timeOn": 7, "timeOff": 2 } } }""";

    [Fact]
    public void A_plan_pushes_the_crate_aside_crosses_the_canal_on_a_leaf_and_passes_the_bolt_while_it_is_dark()
    {
        var (output, trace) = Play(Crossing, "go 3 1\npush up\ngo 4 2\nleaf right\ngo 6 2\nexit\n", 40, Bolt);
        AssertWonUnhurt(output, trace);
        Assert.Equal(3, Column(trace.Single(e => Kind(e) == "block_stopped"), "at"));
        Assert.Equal(5, Column(trace.Single(e => Kind(e) == "leaf_laid"), "at"));
        // The leaf's first pickup opens its tip and freezes the game; the planner closes it and walks on.
        Assert.Equal("Leaf", trace.Single(e => Kind(e) == "tip_shown").GetProperty("kind").GetString());
    }

    [Theory]
    [InlineData("""{ "template": "templates/spikes_switch", "cell": [3, 1], "fields": { "SpikedController": { "state": true } } }""")]
    [InlineData("""{ "template": "templates/thorns", "cell": [3, 1] }""")]
    public void A_walk_goes_round_spikes_a_switch_holds_up_and_round_thorns(string hazard)
    {
        // The straight way to the exit runs over the hazard; the way round is four cells longer.
        var (output, trace) = Play("""
            #######
            #.....#
            #.###.#
            #P...E#
            #######
            """, "exit\n", 20, hazard);
        AssertWonUnhurt(output, trace);
    }

    [Theory]
    [InlineData("go 2 2\npush right\ngo 3 2\npush right\n", "route.plan:4: the crate at (4, 2) could not slide: the cell beyond it is taken")]
    [InlineData("push left\n", "route.plan:1: no crate at (0, 2) to push")]
    [InlineData("leaf down\n", "route.plan:1: no water at (1, 1) to lay a leaf on")]
    [InlineData("go 2 1\nleaf right\n", "route.plan:2: no leaf is carried (pick one up first)")]
    [InlineData("push sideways\n", "route.plan:1:1: expected 'go COLUMN ROW'")]
    public void A_push_or_leaf_that_cannot_be_done_says_which_line_and_why(string plan, string expected)
    {
        var (output, _) = Play("""
            ######
            #P.X.#
            #..w.#
            ###E##
            """, plan, 20);
        Assert.True(output.Contains(expected, StringComparison.Ordinal), output);
    }

    [Fact]
    public void Walking_enemies_turn_back_at_water_and_a_bat_flies_over_it()
    {
        var (_, trace) = Play("""
            ###########
            #P#E#######
            ###########
            #t...ww...#
            ###########
            #v...ww...#
            ###########
            """, null, 40);
        var turns = trace.Where(e => Kind(e) == "enemy_direction").ToList();
        var beetle = turns.Where(e => Named(e, "enemy", "Beetle")).Select(e => Column(e, "at")).ToList();
        var bat = turns.Where(e => Named(e, "enemy", "Bat")).Select(e => Column(e, "at")).ToList();
        Assert.Contains(4, beetle); // it came up to the water's edge
        Assert.All(beetle, c => Assert.True(c < 5, $"the beetle turned at column {c}, on or past the water"));
        Assert.Contains(bat, c => c > 6);
    }
}
