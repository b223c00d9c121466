/*
 * Plays the game headless through HeadlessPlay.Run, mostly driven by input scripts, and judges
 * each run by its exit code, its printed output, the JSON lines of its trace and what it leaves in
 * the data folder. Play wraps the common case, world 1 level 1 with seed 1, and Events picks the
 * trace lines of one kind; tests that need another level, a level file or a refused run build
 * their options themselves. A run must have returned before its trace, store or log is read, since
 * those are its results.
 */
using System.Text.Json;
using Engine.Services;
using Engine.Storage;
using Game.Run;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.EndToEnd;

/// <summary>The real content, played headless with the scripts the CI runs too.</summary>
public class HeadlessPlayTests : IDisposable
{
    /// <summary>
    /// Only a name is made here, not a folder. xUnit builds a new instance of the class for each
    /// test case, so no case sees the saves of another.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "gridblast-play-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each test case, once the stores held by using variables in the test are closed.
    /// The check is needed because many tests never create the folder and Directory.Delete throws
    /// on a missing one.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    static string Repo() => RepoFolder.Root;

    (int code, List<JsonElement> trace, string output) Play(string script, double seconds, string? data)
    {
        string repo = Repo();
        // The GUID keeps tests that run at the same time from writing to one trace.
        string trace = Path.Combine(Path.GetTempPath(), "gridblast-trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        var output = new StringWriter();
        int code = HeadlessPlay.Run(new HeadlessPlayOptions
        {
            World = 1,
            Level = 1,
            Seed = 1,
            Seconds = seconds,
            InputScript = Path.Combine(repo, "tests", "Scripts", script),
            ContentDir = Path.Combine(repo, "content"),
            TraceFile = trace,
            DataDir = data,
        }, output);
        // ToList parses each line once, so later queries walk the same elements. The documents are
        // left undisposed on purpose of use: a RootElement can't be read after its JsonDocument is
        // disposed.
        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        File.Delete(trace);
        return (code, lines, output.ToString());
    }

    /// <summary>
    /// Lazy, and in trace order, which the checks using Last or comparing lists depend on.
    /// GetProperty throws when a name is missing, so every trace line must carry "event".
    /// </summary>
    static IEnumerable<JsonElement> Events(List<JsonElement> trace, string kind) => trace.Where(e => e.GetProperty("event").GetString() == kind);

    // A small field of the game's own enemies round a hero left standing in a corner: the slimes and beetles
    // wander, the watcher sees the hero along the top row and comes for it, and thorn patches prick the walkers.
    const string Field = """
        { "name": "Alone",
          "settings": [ { "type": "LevelMissionManager", "keyNeedCollect": 1 },
                        { "type": "GridMapLevel", "columns": 15, "rows": 9 },
                        { "type": "CameraLimits", "limitLeft": -1.92, "limitRight": 10.88, "cameraY": 2.56 } ],
          "floor": "templates/floor",
          "legend": { "#": "templates/wall_solid", "P": "templates/player", "E": "templates/exit_door", ".": null,
                      "s": "templates/enemy_slime", "t": "templates/enemy_beetle", "w": "templates/enemy_watcher",
                      "x": "templates/thorns" },
          "grid": [ "###############",
                    "#P............#",
                    "#.#.#.#.#.#.#.#",
                    "#..x..s...x...#",
                    "#.#.#.#.#.#.#.#",
                    "#...t...x..s..#",
                    "#.#.#.#.#.#.#.#",
                    "#.x...t.....wE#",
                    "###############" ] }
        """;

    /// <summary>
    /// No input script is given, so the hero stands still and whatever happens comes from the
    /// enemies. The fixed seed makes their wandering the same on each run, which is what lets the
    /// test demand a chase, a hit and a death within 60 seconds.
    /// </summary>
    [Fact]
    public void A_field_left_alone_shows_its_enemies_walking_chasing_hurting_and_dying_without_an_error()
    {
        string repo = Repo();
        string trace = Path.Combine(Path.GetTempPath(), "gridblast-trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        string level = Path.Combine(Path.GetTempPath(), "gridblast-field-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(level, Field);
        var output = new StringWriter();
        int code = HeadlessPlay.Run(new HeadlessPlayOptions
        {
            LevelFile = level,
            Seed = 3,
            Seconds = 60,
            ContentDir = Path.Combine(repo, "content"),
            TraceFile = trace,
        }, output, (path, content, _) => content.BuildLevelFile(Path.GetFileName(path), File.ReadAllText(path), out var _));
        // The level file can go only now, because the callback above reads it during the run.
        File.Delete(level);
        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        File.Delete(trace);
        Assert.True(code == 0, output.ToString());

        // One for each enemy letter in Field: two s, two t and one w. Adding an enemy to the grid
        // means changing this number.
        Assert.Equal(5, Events(lines, "enemy_spawned").Count());
        Assert.True(Events(lines, "enemy_direction").Count() > 10);
        Assert.NotEmpty(Events(lines, "enemy_chase_start"));
        Assert.NotEmpty(Events(lines, "enemy_hit"));
        Assert.NotEmpty(Events(lines, "enemy_died"));
        // Traced names are a kind, "#" and a number, so matching the prefix leaves the numbering
        // free to change.
        Assert.Contains(Events(lines, "damage"), e => e.GetProperty("target").GetString()!.StartsWith("Player#") && e.GetProperty("source").GetString()!.StartsWith("Watcher#"));
        // Error lines whose message starts with "World: " are let through; any other error fails
        // the test.
        var errors = Events(lines, "log").Where(e => e.GetProperty("level").GetString() == "Error" && !e.GetProperty("message").GetString()!.StartsWith("World: ")).ToList();
        Assert.Empty(errors);
    }

    // Each world's boss arena, won by its solution script: every skill of its boss goes off through all its
    // phases (the skills of its second phase too, which starts as often as the row says), the boss dies, its key is
    // taken and the level ends in Success with no error logged. World 4's arena is played from its file while the
    // world's other levels are still being made.
    [Theory]
    [InlineData(1, "Brambleback#", "SpreadBullet FireBullet SpawnMinion ThrowBomb", false, 1)]
    [InlineData(2, "Cinder Toad#", "ThrowBomb Rocket SpreadBullet", false, 1)]
    [InlineData(3, "Frost Owl#", "FireMissile SpreadBullet ThrowBomb", false, 1)]
    [InlineData(4, "Iron Sentinel#", "Rocket FireMissile SpawnMinion FireBullet", true, 1)]
    public void A_boss_arena_is_won_by_its_script_after_every_skill_of_the_boss_and_its_death(int world, string boss, string skills, bool fromFile, int phases = 0)
    {
        string repo = Repo();
        string levels = Path.Combine(repo, "content", "levels", "world" + world);
        string trace = Path.Combine(Path.GetTempPath(), "gridblast-trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        var output = new StringWriter();
        // With fromFile false LevelFile is null, and World and Level choose the arena; with it
        // true the level comes from level8.json through the callback. The solution script is the
        // same file either way.
        int code = HeadlessPlay.Run(new HeadlessPlayOptions
        {
            World = world,
            Level = 8,
            Seed = 1,
            Seconds = 240,
            LevelFile = fromFile ? Path.Combine(levels, "level8.json") : null,
            InputScript = Path.Combine(levels, "level8.solution.input"),
            ContentDir = Path.Combine(repo, "content"),
            TraceFile = trace,
        }, output, (path, content, _) => content.BuildLevelFile(Path.GetFileName(path), File.ReadAllText(path), out var _));
        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        File.Delete(trace);
        Assert.True(code == 0, output.ToString());

        // Only the "act" phase counts as using a skill, so one that got no further than its windup
        // is not in the set.
        var acts = Events(lines, "boss_skill").Where(e => e.GetProperty("phase").GetString() == "act")
            .Select(e => e.GetProperty("skill").GetString()).ToHashSet();
        // Sets are compared, so order and repeats don't matter, but a skill too many fails just as
        // a missing one does. Row 3, for example, needs exactly FireMissile, SpreadBullet and
        // ThrowBomb.
        Assert.Equal(skills.Split(' ').ToHashSet(), acts!);
        Assert.Equal(phases, Events(lines, "boss_phase").Count(e => e.GetProperty("boss").GetString()!.StartsWith(boss)));
        // Each phase has to turn up at least once over the whole fight, not once for each skill.
        foreach (var phase in new[] { "pause", "windup", "act", "recover" })
            Assert.Contains(Events(lines, "boss_skill"), e => e.GetProperty("phase").GetString() == phase);
        Assert.Contains(Events(lines, "enemy_died"), e => e.GetProperty("enemy").GetString()!.StartsWith(boss));
        Assert.Contains(Events(lines, "item_collected"), e => e.GetProperty("type").GetString() == "Key");
        // The run passes through other states first, so the last one traced is the one that
        // decides.
        Assert.Equal("Success", Events(lines, "state").Last().GetProperty("state").GetString());
        var errors = Events(lines, "log").Where(e => e.GetProperty("level").GetString() == "Error" && !e.GetProperty("message").GetString()!.StartsWith("World: ")).ToList();
        Assert.Empty(errors);
    }

    [Fact]
    public void Winning_level_one_from_a_fresh_data_folder_unlocks_level_two_for_good()
    {
        var (code, trace, output) = Play("w1l1-win.input", 18, dataDir);
        Assert.True(code == 0, output);
        Assert.Contains(Events(trace, "state"), e => e.GetProperty("state").GetString() == "Success");
        // Assert.Single both demands exactly one analytics event and returns it for the checks
        // below.
        var reach = Assert.Single(Events(trace, "analytics"));
        Assert.Equal("Player_Reach_To_Level", reach.GetProperty("name").GetString());
        Assert.Equal("WORLD_1_1", reach.GetProperty("World_Level").GetString());
        Assert.Contains(Events(trace, "store_write"), e => e.GetProperty("key").GetString() == "WORLD1" && e.GetProperty("value").GetDouble() == 2);

        // Opening the store anew after the run reads what was really saved; the store_write line
        // above shows only that a write was made.
        using var store = SqliteStore.Open(dataDir, new MemoryLog());
        Assert.Equal(2, store.GetInt("WORLD1"));
        Assert.True(File.Exists(Path.Combine(dataDir, "analytics.jsonl")));
    }

    [Fact]
    public void Scripted_action_buttons_kick_bombs_over_walls_and_along_a_row_and_set_off_a_timer_bomb_under_a_shield()
    {
        // The braceless using closes this store before Play starts a run on the same folder. Each
        // booster gets a count of 1, so a single use brings it to 0.
        using (var store = SqliteStore.Open(dataDir, new MemoryLog()))
            foreach (var key in new[] { "StoredKickBomb", "StoredKickBombOverWall", "StoredTimerBomb", "StoredShield" })
                store.SetInt(key, 1);

        var (code, trace, output) = Play("w1l1-actions.input", 16, dataDir);

        Assert.True(code == 0, output);
        var moved = Events(trace, "bomb_moved").Select(e => e.GetProperty("type").GetString()).ToList();
        // The order counts: the kick over the wall comes first, then the roll along the row, and
        // the stops below are listed in the same order.
        Assert.Equal(new[] { "KickOverWall", "Moving" }, moved);
        var stops = Events(trace, "bomb_stopped").Select(e => Cell(e.GetProperty("at"))).ToList();
        Assert.Equal(new[] { (12, 7), (8, 7) }, stops); // over two bricks into the clear; rolled to the brick
        var timer = Assert.Single(Events(trace, "bomb_blown"), e => e.GetProperty("type").GetString() == "Timer");
        Assert.Equal((4, 7), Cell(timer.GetProperty("at")));
        Assert.Contains(Events(trace, "damage"), e => e.GetProperty("target").GetString()!.StartsWith("Player"));
        Assert.Empty(Events(trace, "player_died")); // the shield took it
        // Assert.All passes on an empty sequence, so the counts read back at the end are what show
        // that the boosters were spent.
        Assert.All(Events(trace, "booster_used"), e => Assert.True(e.GetProperty("accepted").GetBoolean()));

        using var after = SqliteStore.Open(dataDir, new MemoryLog());
        foreach (var key in new[] { "StoredKickBomb", "StoredKickBombOverWall", "StoredTimerBomb", "StoredShield" })
            Assert.Equal(0, after.GetInt(key));
    }

    /// <summary>
    /// Turns a world position into a column and row, at 0.64 units a cell. Rounding absorbs small
    /// offsets: x 7.70 gives 12.03 and so column 12, y 4.48 gives row 7.
    /// </summary>
    static (int, int) Cell(JsonElement at) => ((int)Math.Round(at[0].GetDouble() / 0.64), (int)Math.Round(at[1].GetDouble() / 0.64));

    [Fact]
    public void Dying_continuing_and_dying_again_ends_the_level_with_one_offer()
    {
        var (code, trace, output) = Play("w1l1-die-continue-die.input", 20, null);
        Assert.True(code == 0, output);
        Assert.Equal(2, Events(trace, "player_died").Count());
        Assert.Single(Events(trace, "continue_offer"));
        Assert.Single(Events(trace, "player_reborn"));
        Assert.Single(Events(trace, "broadcast"), e => e.GetProperty("name").GetString() == "IGameOver");
        Assert.Equal("GameOver", Events(trace, "run_end").Single().GetProperty("state").GetString());
        // The write is traced even though this run was given no data folder.
        Assert.Contains(Events(trace, "store_write"), e => e.GetProperty("key").GetString() == "Coins" && e.GetProperty("value").GetDouble() == 100);
        // Routine messages are information, which the trace leaves out: an error line would be a fault.
        Assert.DoesNotContain(trace, e => e.GetProperty("event").GetString() == "log" && e.GetProperty("level").GetString() == "Error");
    }

    /// <summary>
    /// The run is cut to 10 seconds while the script goes on longer. Exit code 2 stands for this
    /// refusal, against 1 for a broken level and 0 for a run that played.
    /// </summary>
    [Fact]
    public void A_script_line_after_the_run_ends_is_refused_with_its_file_and_line()
    {
        string repo = Repo();
        var output = new StringWriter();
        int code = HeadlessPlay.Run(new HeadlessPlayOptions
        {
            Seconds = 10,
            InputScript = Path.Combine(repo, "tests", "Scripts", "w1l1-win.input"),
            ContentDir = Path.Combine(repo, "content"),
        }, output);
        Assert.Equal(2, code);
        // The line number is left open so the script can be edited, but the late line must fall
        // between 10 and 20 seconds.
        Assert.Matches(@"w1l1-win\.input:\d+:1: time 1\d(\.\d+)? is after the run ends at 10 s", output.ToString());
    }

    [Fact]
    public void A_broken_level_is_refused_with_its_file_and_line_while_the_others_still_play()
    {
        // Levels are built when first played, so the fault is found when level 2 is asked for, not at load.
        string content = Path.Combine(dataDir, "content");
        // The fault is written into a private copy, as other tests read the real content. The copy
        // lies under dataDir, so Dispose removes it too.
        foreach (var file in Directory.GetFiles(Path.Combine(Repo(), "content"), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(content, Path.GetRelativePath(Path.Combine(Repo(), "content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // The free cell right of the player's start gets a character the legend does not know.
        string level2 = Path.Combine(content, "levels", "world1", "level2.json");
        string text = File.ReadAllText(level2);
        // Finds the row that opens with a wall and the player, then the first dot after it: a row
        // "#P..#" becomes "#Pz.#". Swapping one character for one keeps the grid's width.
        int free = text.IndexOf('.', text.IndexOf("\"#P", StringComparison.Ordinal));
        Assert.True(free > 0, "level 2 has no free cell after the player's start");
        File.WriteAllText(level2, text[..free] + "z" + text[(free + 1)..]);

        int Run(int level, StringWriter output) => HeadlessPlay.Run(new HeadlessPlayOptions { World = 1, Level = level, Seconds = 2, ContentDir = content }, output);
        var broken = new StringWriter();
        Assert.Equal(1, Run(2, broken));
        Assert.Matches(@"levels/world1/level2\.json:\d+:\d+: grid character 'z' has no legend entry", broken.ToString());
        Assert.Contains("play: the level has 1 error(s); nothing was played.", broken.ToString());

        // Level 1 is played from the same damaged copy, which shows that the fault stops only the
        // level that holds it.
        var fine = new StringWriter();
        Assert.True(Run(1, fine) == 0, fine.ToString());
    }

    [Fact]
    public void An_unexpected_error_in_play_reaches_the_log_file()
    {
        string repo = Repo();
        var options = new HeadlessPlayOptions { LevelFile = Path.Combine(repo, "tests", "Scripts", "chain-level.json"), ContentDir = Path.Combine(repo, "content"), DataDir = dataDir };
        // The callback throws in place of building the level. Assert.Throws accepts only this
        // exact type, so the run must log the error and then let it out unwrapped.
        var thrown = Assert.Throws<InvalidOperationException>(() => HeadlessPlay.Run(options, new StringWriter(), (_, _, _) => throw new InvalidOperationException("the level loader broke")));

        Assert.Equal("the level loader broke", thrown.Message);
        Assert.Contains("[ERROR] play stopped because of an unexpected error: InvalidOperationException: the level loader broke",
            File.ReadAllText(Path.Combine(dataDir, Log.FileName)));
    }

    [Fact]
    public void The_same_seed_and_input_replay_the_same_run()
    {
        // Raw text is compared, so a different digit or field order counts as a difference.
        // Sharing dataDir here would let the second run start from what the first had saved.
        var first = Play("w1l1-win.input", 16, null).trace.Select(e => e.GetRawText()).ToList();
        var second = Play("w1l1-win.input", 16, null).trace.Select(e => e.GetRawText()).ToList();
        // Entities are numbered from the trace's start, so even two runs in one process trace the same lines.
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_level_file_plays_through_the_command_and_its_bombs_chain()
    {
        string repo = Repo();
        string trace = Path.Combine(Path.GetTempPath(), "gridblast-chain-" + Guid.NewGuid().ToString("N") + ".jsonl");
        var output = new StringWriter();
        // Goes through the real argument parser and the play command, so this test covers the path
        // from typed words to a finished run.
        var options = Game.Desktop.CommandLine.Parse(new[] { "play", "--level-file", Path.Combine(repo, "tests", "Scripts", "chain-level.json"), "--seconds", "5", "--trace", trace });
        Assert.True(options.IsValid, options.Error);
        int code = Game.Desktop.PlayCommand.Run(options, output);
        Assert.True(code == 0, output.ToString());
        var blows = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "bomb_blown").Select(e => e.GetProperty("time").GetDouble()).ToList();
        File.Delete(trace);
        Assert.Equal(3, blows.Count);
        // Each blast reaches the next bomb after its two steps (1/60 s each); that bomb blows 0.1 s later.
        Assert.InRange(blows[1] - blows[0], 0.13, 0.14);
        // Two steps and the delay make 2/60 + 0.1 = 0.133 s. One step more gives 0.150 and one
        // fewer 0.117, so the range catches a slip of a single step.
        Assert.InRange(blows[2] - blows[1], 0.13, 0.14);
    }
}
