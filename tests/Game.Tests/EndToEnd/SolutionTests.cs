/*
 * Shows that levels can be won by playing their scripts headless and reading the text the run
 * prints. Verdict plays one level and returns null for a win or a line saying what went wrong; the
 * two tests over whole sets of levels call it in parallel and collect the failures. The plan tests
 * give HeadlessPlay a route plan, from which it plays the level and writes an .input script that
 * must win again, or must explain why the plan cannot be played. The assertions match exact pieces
 * of the output, so its wording and these tests have to change together.
 */
using Engine.Content;
using Engine.Content.Levels;
using Engine.Hosting;
using Game.Core;
using Game.Run;
using Game.Tests.Fixtures;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Every play level of worlds.json ships a solution script (levels/worldW/levelL.solution.input) that wins it
/// headless from a fresh store with seed 1, within the script's own time.
/// </summary>
public class SolutionTests
{
    static string Content() => RepoFolder.Content;

    /// <summary>Plays one level with its script; null when it is won, otherwise what went wrong.</summary>
    internal static string? Verdict(string content, int world, int level, bool together = false)
    {
        string name = $"world {world} level {level}{(together ? " together" : "")}";
        // Two-player runs read levelL.coop.input, single runs levelL.solution.input, both from the
        // folder of the level's world.
        string script = Path.Combine(content, "levels", $"world{world}", $"level{level}.{(together ? "coop" : "solution")}.input");
        if (!File.Exists(script)) return $"{name}: no solution script ({Path.GetRelativePath(content, script)})";
        var parseErrors = new ContentErrorList();
        // Parsed here only for its length and its errors; the run below is given the path and
        // reads the file itself.
        double duration = Game.Player.ActionBindings.ParseScript(File.ReadAllText(script), script, parseErrors).Duration;
        if (parseErrors.Count > 0) return $"{name}: the script does not read: {parseErrors[0]}";

        var output = new StringWriter();
        // The extra second lets a win set off by the last input still count. Route makes the run
        // print the player's cell as it changes, which a failure message needs for its "last seen"
        // part.
        int code = HeadlessPlay.Run(new HeadlessPlayOptions
        {
            World = world,
            Level = level,
            Seed = 1,
            InputScript = script,
            ContentDir = content,
            Seconds = duration + 1,
            Route = true,
            Players = together ? 2 : 1,
        }, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The closing summary of the run. When it is missing the empty text matches none of the
        // states, so the level counts as not won and the later checks find the reason.
        string end = lines.LastOrDefault(l => l.StartsWith("play: world", StringComparison.Ordinal)) ?? "";
        // Both the exit code and the printed state must agree on a win. A single player must also
        // beat the par time, while a two-player win is accepted at any time.
        if (code == 0 && end.Contains("state Success,", StringComparison.Ordinal))
        {
            // Every level names a par time, and its solution earns that star: the par is within a player's reach.
            if (together || end.Contains("under par", StringComparison.Ordinal)) return null;
            return $"{name}: won, but not under the level's par time: {end[end.IndexOf("time ", StringComparison.Ordinal)..]}";
        }

        // The last route line shows where the player stood when the run ended, which is the
        // quickest hint to the step of the script that went wrong.
        string last = lines.LastOrDefault(l => l.Contains(" s  cell ", StringComparison.Ordinal)) ?? "(the player never appeared)";
        // The order decides the wording. The printed states come before the exit code, so a run
        // that ended with a failure code because the player died is still reported as a death.
        string what = end.Contains("state WaitingForSave", StringComparison.Ordinal) || end.Contains("state GameOver", StringComparison.Ordinal)
            ? "the player died"
            : end.Contains("state Playing", StringComparison.Ordinal) ? $"time out: still playing after the script's {duration + 1:0.##} s"
            : code != 0 ? $"the run failed (exit code {code}): {string.Join(" / ", lines.TakeLast(3))}"
            : "the level ended without a win";
        return $"{name}: {what}; last seen: {last}";
    }

    [Fact]
    public void Every_play_level_is_won_by_its_solution_script()
    {
        string content = Content();
        var worlds = GameSession.LoadContent(content, new Engine.Core.LayerTable(), out var errors).Worlds;
        Assert.Empty(errors);
        var levels = worlds.AllLevels().ToList();
        // Without this an empty level list would pass, since there would be no verdict that could
        // fail.
        Assert.NotEmpty(levels);

        // Each run has its own scene on its own thread, so the levels play side by side.
        var verdicts = new string?[levels.Count];
        // Each run writes only its own slot, so no lock is needed, and the failures stay in play
        // order whichever run finishes first.
        Parallel.For(0, levels.Count, i => verdicts[i] = Verdict(content, levels[i].World, levels[i].Level));
        var failed = verdicts.Where(v => v != null).ToList();
        Assert.True(failed.Count == 0, $"{failed.Count} of {levels.Count} levels are not won by their solution (first in play order first):\n" + string.Join("\n", failed));
    }

    [Fact]
    public void Every_two_player_script_wins_its_level_with_two_heroes_and_every_world_and_boss_arena_has_one()
    {
        string content = Content();
        var worlds = GameSession.LoadContent(content, new Engine.Core.LayerTable(), out _).Worlds;
        // A two-player script is optional for a single level, so only levels that have one are
        // played. The two checks that follow set the least that must exist.
        var scripts = worlds.AllLevels()
            .Where(l => File.Exists(Path.Combine(content, "levels", $"world{l.World}", $"level{l.Level}.coop.input"))).ToList();
        // With three worlds this expects exactly 1, 2, 3 after duplicates are dropped, so a world
        // without any two-player script shows up as a gap.
        Assert.Equal(Enumerable.Range(1, worlds.WorldCount), scripts.Select(l => l.World).Distinct().Order());
        // Each world ends in its boss arena, and two must be able to beat every boss (with half again its health).
        var bossesWithout = Enumerable.Range(1, worlds.WorldCount).Where(w => !scripts.Contains((w, worlds.LevelCount(w))))
            .Select(w => $"world {w} level {worlds.LevelCount(w)}").ToList();
        // The arena is looked up as the level whose number equals the world's level count, so the
        // list names the last level of each world that lacks a script.
        Assert.True(bossesWithout.Count == 0, "boss arenas with no two-player script (levelL.coop.input): " + string.Join(", ", bossesWithout));
        var verdicts = new string?[scripts.Count];
        // Playing together selects the coop script, starts two heroes and drops the demand for the
        // par time.
        Parallel.For(0, scripts.Count, i => verdicts[i] = Verdict(content, scripts[i].World, scripts[i].Level, together: true));
        var failed = verdicts.Where(v => v != null).ToList();
        Assert.True(failed.Count == 0, $"{failed.Count} of {scripts.Count} two-player scripts do not win:\n" + string.Join("\n", failed));
    }

    [Fact]
    public void A_route_plan_plays_the_level_and_writes_the_script_that_replays_the_win()
    {
        string content = Content();
        string dir = Directory.CreateTempSubdirectory("gridblast-plan-").FullName;
        try
        {
            string plan = Path.Combine(dir, "route.plan");
            // The key lies at (6, 9), so the bomb is placed beside it at (5, 9). The hide and safe
            // steps stand between the bomb and the walk to the key, which keeps the hero from
            // going straight back into the blast.
            File.WriteAllText(plan, "go 5 9   # beside the key's brick\nbomb\nhide\nsafe\ngo 6 9\nexit\n");
            var output = new StringWriter();
            Assert.Equal(0, HeadlessPlay.Run(new HeadlessPlayOptions { World = 1, Level = 1, ContentDir = content, PlanFile = plan }, output));
            Assert.Contains("state Success,", output.ToString());

            // The test never creates this file: the planned run wrote it beside the plan, under
            // the plan's name with the ending .input.
            string script = Path.Combine(dir, "route.input");
            var replay = new StringWriter();
            // Runs from the script alone, without the plan, so the win has to come from the
            // written inputs and their times.
            HeadlessPlay.Run(new HeadlessPlayOptions { World = 1, Level = 1, ContentDir = content, InputScript = script }, replay);
            Assert.Contains("state Success,", replay.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_plan_drives_the_second_hero_by_its_p2_lines_and_the_script_replays_both()
    {
        // Hero 1 stays by the start; hero 2 breaks the brick over the key, takes the key and leaves by the exit.
        string content = Content();
        string dir = Directory.CreateTempSubdirectory("gridblast-plan-").FullName;
        try
        {
            string plan = Path.Combine(dir, "route.plan"), trace = Path.Combine(dir, "trace.jsonl");
            // A line without a prefix drives hero 1, and a line starting with p2 drives hero 2.
            // The steps after p2 are the same words a plan for one hero uses.
            File.WriteAllText(plan, "wait 1\np2 go 5 9\np2 bomb\np2 hide\np2 safe\np2 go 6 9\np2 exit\n");
            var output = new StringWriter();
            Assert.Equal(0, HeadlessPlay.Run(new HeadlessPlayOptions { World = 1, Level = 1, ContentDir = content, PlanFile = plan, Players = 2, TraceFile = trace }, output));
            Assert.Contains("state Success,", output.ToString());
            // The slot in the trace tells the heroes apart. One bomb from slot 2 and none from
            // slot 1 shows that the p2 lines did not steer the first hero.
            Assert.Contains(File.ReadLines(trace), l => l.Contains("\"bomb_placed\"") && l.Contains("\"slot\":2"));
            Assert.DoesNotContain(File.ReadLines(trace), l => l.Contains("\"bomb_placed\"") && l.Contains("\"slot\":1"));

            string script = Path.Combine(dir, "route.input");
            // Lines starting with '#' are dropped because the text before the first space is read
            // as a time further down.
            var lines = File.ReadAllLines(script).Where(l => !l.StartsWith('#')).ToList();
            // A command of the second hero carries p2 between its time and the action; both a
            // button press and a direction are looked for.
            Assert.Contains(lines, l => l.EndsWith(" p2 press bomb", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith(" p2 right", StringComparison.Ordinal));
            var times = lines.Select(l => double.Parse(l[..l.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(times.Order(), times); // the two heroes' commands merged in time order
            var replay = new StringWriter();
            // The script holds commands for p2, so the replay is started with two players as well.
            HeadlessPlay.Run(new HeadlessPlayOptions { World = 1, Level = 1, ContentDir = content, InputScript = script, Players = 2 }, replay);
            Assert.Contains("state Success,", replay.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The first two plans fail while being read and name line and column. The third reads well but
    /// needs more heroes than the run has. The last fails only when its step is reached, so it
    /// names the line and the cell hero 2 stands in: (2, 9), still its start, because only hero 1
    /// had a step before.
    /// </summary>
    [Theory]
    [InlineData("p3 go 5 9\n", 2, "route.plan:1:1: a plan drives heroes p1 and p2, found 'p3'")]
    [InlineData("p2\n", 2, "route.plan:1:1: expected a step after 'p2'")]
    [InlineData("p2 go 5 9\n", 1, "has steps for a second hero (p2 lines); play it with --together")]
    [InlineData("wait 1\np2 go 0 0\n", 2, "route.plan:2: p2: no free way from (2, 9) to (0, 0)")]
    public void A_plan_for_two_heroes_that_cannot_be_played_says_why(string plan, int players, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("gridblast-plan-").FullName;
        try
        {
            string file = Path.Combine(dir, "route.plan");
            File.WriteAllText(file, plan);
            var output = new StringWriter();
            // The limit of 20 s ends the run even if a plan is not refused. Only the printed
            // reason is checked here, not the exit code.
            HeadlessPlay.Run(new HeadlessPlayOptions { World = 1, Level = 1, ContentDir = Content(), PlanFile = file, Seconds = 20, Players = players }, output);
            // The temporary folder is cut out of the output, so the expected text can begin with
            // the bare file name.
            Assert.Contains(expected, output.ToString().Replace(dir + Path.DirectorySeparatorChar, ""));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_route_lists_the_hidden_items_and_each_change_of_cell_state_keys_and_health()
    {
        string content = Content();
        var output = new StringWriter();
        // Uses the level's own solution script, so the route is known to run from the start to the
        // win and must show the key count going from 0/1 to 1/1.
        HeadlessPlay.Run(new HeadlessPlayOptions
        {
            World = 1,
            Level = 1,
            ContentDir = content,
            Route = true,
            InputScript = Path.Combine(content, "levels", "world1", "level1.solution.input"),
        }, output);
        var lines = output.ToString().Split('\n');
        // The hidden items come before any movement, as the first line of the output.
        Assert.StartsWith("hidden: Key (6, 9), ", lines[0]);
        Assert.Contains(lines, l => l.EndsWith(" s  cell (1, 9)  Playing  keys 0/1  health 3", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("  Success  keys 1/1", StringComparison.Ordinal));
        // One line per change: two lines in a row never say the same.
        var route = lines.Where(l => l.Contains(" s  cell ", StringComparison.Ordinal)).Select(l => l[l.IndexOf("cell", StringComparison.Ordinal)..]).ToList();
        // Pairs each line with the next: a, b, c gives (a, b) and (b, c). The time in front of
        // "cell" was cut off first, since it would make two otherwise equal lines differ.
        Assert.All(route.Zip(route.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
    }

    [Fact]
    public void A_planned_hunt_leaves_turtles_alone_since_a_blast_only_flips_them()
    {
        // A slime to hunt and a turtle beside it, in a room whose exit is open from the start. Hunting the turtle
        // would never end: each blast flips it, ten seconds on it is up again.
        const string Level = """
            { "name": "Hunt", "settings": [ { "type": "LevelMissionManager", "keyNeedCollect": 0 } ],
              "floor": "templates/floor",
              "legend": { "#": "templates/wall_solid", "P": "templates/player", ".": null },
              "grid": [ "#########",
                        "#P......#",
                        "#.#.#.#.#",
                        "#.......#",
                        "#########" ],
              "entities": [ { "template": "templates/exit_door", "cell": [7, 3], "fields": { "DoorFinishLevel": { "openByKey": false } } },
                            { "template": "templates/enemy_slime", "cell": [5, 1] },
                            { "template": "templates/enemy_turtle", "cell": [7, 1] } ] }
            """;
        string dir = Directory.CreateTempSubdirectory("gridblast-plan-").FullName;
        try
        {
            string levelFile = Path.Combine(dir, "hunt.json"), plan = Path.Combine(dir, "hunt.plan");
            File.WriteAllText(levelFile, Level);
            // The exit step is reached only when the hunt counts as finished. A hunt that kept
            // chasing the turtle would use up the 60 seconds and never print Success.
            File.WriteAllText(plan, "hunt\nexit\n");
            string trace = Path.Combine(dir, "trace.jsonl");
            var output = new StringWriter();
            // The level comes from a file of its own instead of a world and level number, so the
            // call also passes a function that builds the level from the path and the loaded
            // content.
            HeadlessPlay.Run(new HeadlessPlayOptions { LevelFile = levelFile, ContentDir = Content(), PlanFile = plan, Seconds = 60, TraceFile = trace, Route = true },
                output, (path, content, _) => content.BuildLevelFile(Path.GetFileName(path), File.ReadAllText(path), out ContentErrorList _));
            var events = File.ReadAllLines(trace);
            Assert.Contains("state Success,", output.ToString());
            // The slime's death shows that the hunt really took place. Without it a hunt that did
            // nothing would pass too, because the exit is open from the start.
            Assert.Contains(events, l => l.Contains("\"enemy_died\"") && l.Contains("\"Slime#"));
            Assert.DoesNotContain(events, l => l.Contains("\"turtle_killed\""));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("go 5\n", "route.plan:1:1: expected 'go COLUMN ROW'")]
    [InlineData("wait 1\ngo 0 0\n", "route.plan:2: no free way from (1, 9) to (0, 0)")]
    [InlineData("bomb\ngo 2 9\nbomb\n", "route.plan:3: no bomb could be placed at (2, 9)")]
    public void A_plan_that_cannot_be_played_says_which_line_and_why(string plan, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("gridblast-plan-").FullName;
        try
        {
            string file = Path.Combine(dir, "route.plan");
            File.WriteAllText(file, plan);
            var output = new StringWriter();
            // Runs with one hero, who still stands at his start (1, 9) when the second plan asks
            // for a way to (0, 0).
            HeadlessPlay.Run(new HeadlessPlayOptions { World = 1, Level = 1, ContentDir = Content(), PlanFile = file, Seconds = 20 }, output);
            // Cutting out the temporary folder leaves "route.plan:" at the front of the message,
            // as the expected texts have it.
            Assert.Contains(expected, output.ToString().Replace(dir + Path.DirectorySeparatorChar, ""));
        }
        finally { Directory.Delete(dir, true); }
    }
}
