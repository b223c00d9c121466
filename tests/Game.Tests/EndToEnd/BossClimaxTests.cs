/*
 * Plays level 8 of a world without a window, using a recorded input script, and judges the boss
 * fight from the JSON lines trace the run writes. Play returns the parsed trace, Events narrows it
 * to one kind of event for one boss, and Cell turns a world position into a grid cell. The theory
 * finds the frame of the single phase change and measures hits, skills, arena changes and pauses
 * against it.
 */
using System.Text.Json;
using Game.Run;
using Game.Tests.Fixtures;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The Frost Owl and the Iron Sentinel, played by their arenas' solutions: each turns at half health, once; the
/// skill it adds goes off only after the turn; what rises in its arena lands on the cells the level names, on the
/// frame of the turn; and its pauses between skills grow shorter.
/// </summary>
public class BossClimaxTests
{
    static List<JsonElement> Play(int world, bool together)
    {
        string repo = RepoFolder.Root;
        string levels = Path.Combine(repo, "content", "levels", "world" + world);
        string trace = Path.Combine(Path.GetTempPath(), "gridblast-climax-" + Guid.NewGuid().ToString("N") + ".jsonl");
        var output = new StringWriter();
        try
        {
            int code = HeadlessPlay.Run(new HeadlessPlayOptions
            {
                World = world,
                Level = 8,
                Seed = 1,
                Seconds = 240,
                Players = together ? 2 : 1,
                InputScript = Path.Combine(levels, together ? "level8.coop.input" : "level8.solution.input"),
                ContentDir = Path.Combine(repo, "content"),
                TraceFile = trace,
            }, output);
            Assert.True(code == 0, output.ToString());
            // ToList parses each line once, so the later queries all walk the same elements.
            return File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        }
        finally { File.Delete(trace); }
    }

    /// <summary>
    /// Hits name the boss under "enemy", the other kinds under "boss". The prefix ends in '#', so
    /// it matches whatever follows that sign in the name.
    /// </summary>
    static IEnumerable<JsonElement> Events(List<JsonElement> trace, string kind, string boss)
        => trace.Where(e => e.GetProperty("event").GetString() == kind && e.TryGetProperty(kind == "enemy_hit" ? "enemy" : "boss", out var b)
            && b.GetString()!.StartsWith(boss, StringComparison.Ordinal));

    /// <summary>
    /// A cell is 0.64 units wide, so (3.2, 2.56) is cell (5, 4). Rounding matters: a quotient just
    /// under 5 would be truncated to 4.
    /// </summary>
    static (int column, int row) Cell(JsonElement at)
        => ((int)MathF.Round(at[0].GetSingle() / 0.64f), (int)MathF.Round(at[1].GetSingle() / 0.64f));

    [Theory]
    [InlineData(3, false, "Frost Owl#", "ThrowBomb", "Spikes", "5 4|9 4")]
    [InlineData(3, true, "Frost Owl#", "ThrowBomb", "Spikes", "5 4|9 4")]
    [InlineData(4, false, "Iron Sentinel#", "FireBullet", "Spikes", "8 7|8 3")]
    [InlineData(4, true, "Iron Sentinel#", "FireBullet", "Spikes", "8 7|8 3")]
    public void The_boss_turns_once_at_half_health_with_its_new_skill_a_quicker_pace_and_its_arena_changed(
        int world, bool together, string boss, string newSkill, string thing, string cells)
    {
        var trace = Play(world, together);
        Assert.Equal("Success", trace.Last(e => e.GetProperty("event").GetString() == "state").GetProperty("state").GetString());

        var hits = Events(trace, "enemy_hit", boss).ToList();
        var first = hits[0];
        // Full health is worked out from the first hit: what it left plus what it took. With 19
        // left after 1 damage, full is 20 and the turn must come at 10 or less.
        int full = first.GetProperty("health").GetInt32() + first.GetProperty("damage").GetInt32();
        var turn = Assert.Single(Events(trace, "boss_phase", boss));
        int turnFrame = turn.GetProperty("frame").GetInt32();
        int atTurn = turn.GetProperty("health").GetInt32();
        // The lower bound of 1 means the boss is still alive when it turns.
        Assert.InRange(atTurn, 1, full / 2);
        // The turn comes at the first hit that brings the boss to half: every hit before left it above.
        Assert.All(hits.Where(h => h.GetProperty("frame").GetInt32() < turnFrame), h => Assert.True(h.GetProperty("health").GetInt32() > full / 2));

        var acts = Events(trace, "boss_skill", boss).Where(e => e.GetProperty("phase").GetString() == "act").ToList();
        var added = acts.Where(e => e.GetProperty("skill").GetString() == newSkill).ToList();
        // Assert.All passes on an empty list, so this makes sure the new skill was really used.
        Assert.NotEmpty(added);
        Assert.All(added, e => Assert.True(e.GetProperty("frame").GetInt32() > turnFrame));

        var risen = Events(trace, "boss_arena", boss).Where(e => e.GetProperty("thing").GetString() == thing).ToList();
        Assert.All(risen, e => Assert.Equal(turnFrame, e.GetProperty("frame").GetInt32()));
        var expected = cells.Split('|').Select(c => c.Split(' ')).Select(c => (int.Parse(c[0]), int.Parse(c[1]))).ToHashSet();
        // "5 4|9 4" becomes the set {(5, 4), (9, 4)}, column first. Comparing sets ignores order
        // and repeats, and also fails if nothing rose.
        Assert.Equal(expected, risen.Select(e => Cell(e.GetProperty("at"))).ToHashSet());

        var pauses = Events(trace, "boss_skill", boss).Where(e => e.GetProperty("phase").GetString() == "pause").ToList();
        // Average throws on an empty sequence; NaN instead makes the comparison below false, so a
        // fight with no pauses on one side of the turn fails with the message.
        double Mean(IEnumerable<JsonElement> p) => p.Select(e => e.GetProperty("seconds").GetDouble()).DefaultIfEmpty(double.NaN).Average();
        double before = Mean(pauses.Where(e => e.GetProperty("frame").GetInt32() < turnFrame));
        double after = Mean(pauses.Where(e => e.GetProperty("frame").GetInt32() > turnFrame));
        Assert.True(after < before, $"pauses before the turn {before:0.00} s, after {after:0.00} s");
    }
}
