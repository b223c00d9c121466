/*
 * Plays the prop test levels through parsed command-line arguments and checks the JSON trace each
 * run leaves. Play runs the command and returns one element per trace line; Events and From then
 * narrow that list by event kind and by the object name before the '#'. The tests assert on the
 * order, count and time of events, so their figures hold only for the given level file, script and
 * seed 1.
 */
using System.Text.Json;
using Game.Desktop;
using Game.Tests.Fixtures;

namespace Game.Tests.EndToEnd;

/// <summary>The prop showcase levels in content/levels/test, played through the play command with their scripts.</summary>
public class ShowcaseLevelTests
{
    static string Repo() => RepoFolder.Root;

    static List<JsonElement> Play(string level, string script, double seconds)
    {
        string repo = Repo();
        // The unique name keeps tests that run at the same time from writing to one another's
        // trace.
        string trace = Path.Combine(Path.GetTempPath(), "gridblast-showcase-" + Guid.NewGuid().ToString("N") + ".jsonl");
        var output = new StringWriter();
        // The seconds are written in the invariant culture, since a locale with a decimal comma
        // would turn 2.5 into "2,5".
        var options = CommandLine.Parse(new[]
        {
            "play", "--level-file", Path.Combine(repo, "content", "levels", "test", level + ".json"),
            "--input", Path.Combine(repo, "tests", "Scripts", script), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", "1", "--trace", trace,
        });
        Assert.True(options.IsValid, options.Error);
        int code = PlayCommand.Run(options, output);
        Assert.True(code == 0, output.ToString());
        // ToList parses each line once instead of on every query. The documents are not disposed
        // here because the returned elements still read from them.
        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        File.Delete(trace);
        // Checked here so that every showcase fails on a logged error, even when the events it
        // looks for are all present.
        Assert.DoesNotContain(lines, e => Kind(e) == "log" && e.GetProperty("level").GetString() == "Error");
        return lines;
    }

    static string Kind(JsonElement e) => e.GetProperty("event").GetString()!;
    static IEnumerable<JsonElement> Events(List<JsonElement> trace, string kind) => trace.Where(e => Kind(e) == kind);
    /// <summary>
    /// The '#' ends the name, so "Spikes" matches "Spikes#3" but not "SpikesBySwitch#3". Without it
    /// the two kinds of trap would be mixed.
    /// </summary>
    static IEnumerable<JsonElement> From(IEnumerable<JsonElement> events, string field, string prefix)
        => events.Where(e => e.GetProperty(field).GetString()!.StartsWith(prefix + "#"));

    [Fact]
    public void The_switch_showcase_flips_its_spikes_on_each_visit_and_while_the_hold_switch_is_held()
    {
        var trace = Play("switches", "test-switches.input", 10);
        // Compares the whole sequence: exactly one change to on, then one to off. A third toggle
        // would fail as well.
        Assert.Equal(new[] { true, false }, From(Events(trace, "switch_toggled"), "switch", "Toggle").Select(e => e.GetProperty("on").GetBoolean()));
        Assert.Equal(new[] { true, false }, From(Events(trace, "switch_toggled"), "switch", "Hold").Select(e => e.GetProperty("on").GetBoolean()));
        var bySwitch = From(Events(trace, "spikes"), "trap", "SpikesBySwitch").ToList();
        // Two switches with three traps each, and two changes per trap: 2 x 3 x 2 = 12.
        Assert.Equal(12, bySwitch.Count); // three traps per switch, up and down for each
        Assert.Contains(From(Events(trace, "spikes"), "trap", "Spikes"), e => e.GetProperty("up").GetBoolean());
        Assert.Empty(Events(trace, "player_died"));
    }

    [Fact]
    public void The_lightning_showcase_cycles_its_bolts_and_the_player_crosses_while_they_are_off()
    {
        var trace = Play("lightning", "test-lightning.input", 12);
        var high = From(Events(trace, "bolt"), "trap", "BoltHigh").Select(e => (e.GetProperty("time").GetDouble(), e.GetProperty("on").GetBoolean())).ToList();
        // 2.5167 is 2.5 s plus one step of a sixtieth of a second, and the change back comes 3 s
        // later at 5.5167. Times are compared to three decimals.
        Assert.Equal(2.5167, high[0].Item1, 3); // off 2.5 s first, then live for 3
        Assert.True(high[0].Item2);
        Assert.Equal(5.5167, high[1].Item1, 3);
        Assert.False(high[1].Item2);
        Assert.Empty(Events(trace, "player_died"));
        Assert.Contains(Events(trace, "state"), e => e.GetProperty("state").GetString() == "Success");
    }

    [Fact]
    public void The_blocks_and_leaves_showcase_pushes_the_crate_to_the_wall_and_crosses_both_rivers_on_leaves()
    {
        var trace = Play("blocks_leaves", "test-blocks-leaves.input", 19);
        Assert.Equal(3, Events(trace, "block_pushed").Count());
        // Takes the first coordinate of each stop. The first two lie 0.64 apart, and the third
        // repeats 5.76 because that push moved the crate no further.
        var stops = Events(trace, "block_stopped").Select(e => e.GetProperty("at")[0].GetDouble()).ToList();
        Assert.Equal(new[] { 5.12, 5.76, 5.76 }, stops); // the third push meets the wall

        // The leaf placed on the first river, then the one laid with the leaf key on the second.
        var laid = Events(trace, "leaf_laid").Select(e => e.GetProperty("time").GetDouble()).ToList();
        // Matched to the laid leaves by position, which relies on the first leaf sinking before
        // the second.
        var sunk = Events(trace, "leaf_sunk").Select(e => e.GetProperty("time").GetDouble()).ToList();
        Assert.Equal(2, laid.Count);
        Assert.Equal(2, sunk.Count);
        Assert.InRange(sunk[0], 5.0, 5.6);             // after the player stepped off at 5 s, not at 4.5
        Assert.Equal(laid[1] + 3, sunk[1], 1);          // left at once: sinks when its 3 s are up
        Assert.Contains(Events(trace, "state"), e => e.GetProperty("state").GetString() == "Success");
    }

    [Fact]
    public void The_jam_showcase_bursts_a_pot_blows_away_jam_and_the_jam_spreads()
    {
        var trace = Play("jam", "test-jam.input", 16);
        // Assert.Single also demands that exactly one pot burst; its event reports four blobs.
        Assert.Equal(4, Assert.Single(Events(trace, "jam_pot_burst")).GetProperty("blobs").GetInt32());
        Assert.NotEmpty(Events(trace, "jam_destroyed"));
        // A lower bound rather than an exact count, so the spreading may go on longer without
        // failing the test.
        Assert.True(Events(trace, "jam_spread").Count() >= 5);
        Assert.Empty(Events(trace, "player_died"));
    }
}
