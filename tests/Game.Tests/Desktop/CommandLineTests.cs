/*
 * Checks how command-line arguments become launch options, how bad arguments are turned down, what
 * the usage text says, and how a run of set length reports an early end. Accepted and refused rows
 * both go through CommandLine.Parse, whose result has a null Error on success and the exact
 * message otherwise. The usage tests hold CommandLine.Usage against what the parser does, and the
 * last test calls RunEnd.Early with an in-memory log. The tests share no state, so they can run in
 * any order.
 */
using Game.Desktop;

namespace Game.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Each expected value sets just the properties its arguments should change, so a row also
    /// proves that the rest keep their defaults. The comparison needs LaunchOptions to be equal by
    /// value, Shots included. Some rows pin a rule: "--smoke 3 --help" expects no SmokeFrames, so
    /// Help drops what was parsed beside it; "--shot=4=b.png" splits at its first '=' into option
    /// and value, then "4=b.png" splits again into 4.0 and "b.png"; a repeated --shot adds to the
    /// list in order; 0 is accepted for --fps and --seed.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> Accepted => new()
    {
        { new string[0], new LaunchOptions() },
        { new[] { "--smoke", "120", "--screenshot", "out/shot.png" }, new LaunchOptions { SmokeFrames = 120, ScreenshotPath = "out/shot.png" } },
        { new[] { "--screenshot=a.png", "--smoke=5" }, new LaunchOptions { SmokeFrames = 5, ScreenshotPath = "a.png" } },
        { new[] { "--smoke", "1" }, new LaunchOptions { SmokeFrames = 1 } },
        { new[] { "--data-dir", "/tmp/save dir" }, new LaunchOptions { DataDir = "/tmp/save dir" } },
        { new[] { "--data-dir=rel/dir", "--smoke", "3" }, new LaunchOptions { DataDir = "rel/dir", SmokeFrames = 3 } },
        // Help wins over everything else that parses.
        { new[] { "--smoke", "3", "--help" }, new LaunchOptions { Command = LaunchCommand.Help } },
        { new[] { "-h" }, new LaunchOptions { Command = LaunchCommand.Help } },
        { new[] { "--dev", "--world", "1", "--level", "3" }, new LaunchOptions { Dev = true, World = 1, Level = 3 } },
        { new[] { "--no-focus-pause" }, new LaunchOptions { NoFocusPause = true } },
        { new[] { "--input", "s.txt", "--shot", "2.5=a.png", "--shot=4=b.png" }, new LaunchOptions { InputScript = "s.txt", Shots = new[] { (2.5, "a.png"), (4.0, "b.png") } } },
        { new[] { "--fps", "0", "--smoke", "60" }, new LaunchOptions { Fps = 0, SmokeFrames = 60 } },
        { new[] { "--fps=144" }, new LaunchOptions { Fps = 144 } },
        { new[] { "--window", "960x540", "--smoke", "60" }, new LaunchOptions { WindowSize = (960, 540), SmokeFrames = 60 } },
        { new[] { "validate" }, new LaunchOptions { Command = LaunchCommand.Validate } },
        { new[] { "validate", "my/content" }, new LaunchOptions { Command = LaunchCommand.Validate, ContentFolder = "my/content" } },
        { new[] { "play", "--world", "2", "--level", "5", "--seed", "0", "--seconds", "12.5", "--trace", "t.jsonl", "--input", "i.txt", "--data-dir", "d" },
          new LaunchOptions { Command = LaunchCommand.Play, World = 2, Level = 5, Seed = 0, Seconds = 12.5, TraceFile = "t.jsonl", InputScript = "i.txt", DataDir = "d" } },
        { new[] { "play", "--level-file", "lvl.json" }, new LaunchOptions { Command = LaunchCommand.Play, LevelFile = "lvl.json" } },
        { new[] { "play", "--route", "--world", "1", "--level", "2" }, new LaunchOptions { Command = LaunchCommand.Play, Route = true, World = 1, Level = 2 } },
        { new[] { "--level-file", "new.json", "--dev" }, new LaunchOptions { LevelFile = "new.json", Dev = true } },
        { new[] { "--input", "s.txt", "--record", "r.txt", "--trace", "t.jsonl" }, new LaunchOptions { InputScript = "s.txt", RecordFile = "r.txt", TraceFile = "t.jsonl" } },
        { new[] { "--replay", "r.txt", "--trace", "t.jsonl" }, new LaunchOptions { ReplayFile = "r.txt", TraceFile = "t.jsonl" } },
        { new[] { "play", "--replay", "r.txt", "--trace", "t.jsonl" }, new LaunchOptions { Command = LaunchCommand.Play, ReplayFile = "r.txt", TraceFile = "t.jsonl" } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts(string[] args, LaunchOptions expected)
    {
        var parsed = CommandLine.Parse(args);
        // Checked before the comparison so that a refused row fails with the parser's message
        // instead of a difference between two option sets.
        Assert.Null(parsed.Error);
        Assert.Equal(expected, parsed);
    }

    /// <summary>
    /// The reason stands first because a params array must come last; the other strings of a row
    /// become args. Where a row breaks two rules, its reason fixes which is reported: "play --smoke
    /// 3" also lacks a level, yet the window rule answers, and "--help --bogus" is refused although
    /// help was asked for. A separate word starting with "--" is not taken as a value ("--smoke
    /// --data-dir x" lacks one), while "-1" after --fps is taken and then fails the number check.
    /// 99999999999 is past the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unknown command 'fly'", "fly")]
    [InlineData("--world and --level go together", "--world", "2")]
    [InlineData("--seconds, --route and --plan belong to the play command", "--seconds", "3")]
    [InlineData("--seconds, --route and --plan belong to the play command", "--route")]
    [InlineData("give either --input or --plan", "play", "--input", "a", "--plan", "b")]
    [InlineData("give either --world/--level or --level-file", "--world", "1", "--level", "1", "--level-file", "x")]
    [InlineData("--demo opens the demo, not a level", "--demo", "--level-file", "x")]
    [InlineData("--record belongs to the window; play writes --trace", "play", "--world", "1", "--level", "1", "--record", "r")]
    [InlineData("--replay plays the recorded run as it was: it takes no level, script, seed, length or other recording", "--replay", "r", "--world", "1", "--level", "2")]
    [InlineData("--replay plays the recorded run as it was: it takes no level, script, seed, length or other recording, and no --data-dir (it plays on a copy of the recorded progress)", "play", "--replay", "r", "--data-dir", "d")]
    [InlineData("--smoke, --screenshot, --shot, --fps, --window, --demo and --no-focus-pause belong to the window", "play", "--smoke", "3")]
    [InlineData("--smoke, --screenshot, --shot, --fps, --window, --demo and --no-focus-pause belong to the window", "play", "--world", "1", "--level", "1", "--fps", "0")]
    [InlineData("--fps needs a whole number, not '-1'", "--fps", "-1")]
    [InlineData("--smoke, --screenshot, --shot, --fps, --window, --demo and --no-focus-pause belong to the window", "play", "--world", "1", "--level", "1", "--window", "960x540")]
    [InlineData("--window needs WIDTHxHEIGHT of at least 480x270, as 960x540, not '960'", "--window", "960")]
    [InlineData("--window needs WIDTHxHEIGHT of at least 480x270, as 960x540, not '100x100'", "--window", "100x100")]
    [InlineData("--window needs WIDTHxHEIGHT of at least 480x270, as 960x540, not '-960x540'", "--window", "-960x540")]
    [InlineData("give either --world/--level or --level-file", "play", "--world", "1", "--level", "1", "--level-file", "x")]
    [InlineData("--shot only works together with --input SCRIPT", "--shot", "1=a.png")]
    [InlineData("--shot needs SECONDS=FILE, not 'a.png'", "--input", "s", "--shot", "a.png")]
    [InlineData("--seconds needs a number of seconds above 0 (at most 3600), not 'soon'", "play", "--seconds", "soon")]
    [InlineData("--level needs a whole number above 0, not '0'", "--world", "1", "--level", "0")]
    [InlineData("validate takes only a content folder", "validate", "--smoke", "3")]
    [InlineData("play needs the level to play: --world W --level L, --level-file PATH, --battle ARENA or --replay FILE", "play", "--seed", "3")]
    [InlineData("unexpected argument 'extra'", "play", "extra")]
    [InlineData("--smoke needs a value", "--smoke")]
    [InlineData("--smoke needs a value", "--smoke", "--data-dir", "x")]
    [InlineData("--smoke needs a whole number of frames above 0, not '0'", "--smoke", "0")]
    [InlineData("--smoke needs a whole number of frames above 0, not '-4'", "--smoke=-4")]
    [InlineData("--smoke needs a whole number of frames above 0, not '1.5'", "--smoke", "1.5")]
    [InlineData("--smoke needs a whole number of frames above 0, not '99999999999'", "--smoke", "99999999999")]
    [InlineData("--smoke is given twice", "--smoke", "2", "--smoke", "3")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--data-dir is given twice", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("--screenshot only works together with --smoke N", "--screenshot", "a.png")]
    [InlineData("unknown option '--bogus'", "--help", "--bogus")]
    public void RefusesWithAReason(string reason, params string[] args)
    {
        var parsed = CommandLine.Parse(args);
        Assert.False(parsed.IsValid);
        // The whole text is compared, so rewording a message in the parser means changing its rows
        // here.
        Assert.Equal(reason, parsed.Error);
    }

    [Fact]
    public void UsageNamesEveryOption()
    {
        // Contains looks for a plain, case-sensitive substring, and the list is kept by hand: a
        // new option is covered once its name is added here.
        foreach (var option in new[] { "--data-dir", "--smoke", "--screenshot", "--help", "--dev", "--world", "--level", "--input", "--shot",
                     "--no-focus-pause", "--demo", "--seconds", "--seed", "--trace", "--route", "--plan", "--level-file", "--fps", "validate", "play" })
            Assert.Contains(option, CommandLine.Usage);
    }

    [Fact]
    public void Help_and_play_agree_that_play_needs_its_level()
    {
        var bare = CommandLine.Parse(["play"]);
        Assert.False(bare.IsValid);
        Assert.Contains("--world W --level L", bare.Error);
        // Cutting the text at the heading keeps the search below from matching an earlier section.
        // Without the heading IndexOf gives -1 and the slice throws, so the test fails there.
        string playSection = CommandLine.Usage[CommandLine.Usage.IndexOf("Play options:", StringComparison.Ordinal)..];
        string levelLine = playSection.Split('\n').First(l => l.Contains("--world W --level L"));
        // A bare play was just refused for want of a level, so its help line must not promise a
        // default one.
        Assert.DoesNotContain("default", levelLine);
        Assert.True(CommandLine.Parse(["play", "--world", "1", "--level", "1"]).IsValid);
    }

    /// <summary>
    /// Quitting and closing the window both count as the player's choice and give exit code 0 with
    /// an Info entry; with neither flag set, the same 300 of 720 frames is a failure, code 1 with
    /// an Error entry.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, "The player quit after 300 of 720 frames.")]
    [InlineData(false, true, 0, "The player closed the window after 300 of 720 frames.")]
    [InlineData(false, false, 1, "The game ended after 300 of 720 smoke frames.")]
    public void A_run_of_set_length_that_the_player_ends_early_is_no_fault(bool quit, bool closed, int code, string line)
    {
        var log = new Engine.Services.MemoryLog();
        Assert.Equal(code, Game.Desktop.Hosting.RunEnd.Early(300, 720, quit, closed, log));
        // Single fails on an empty log as well as on a second entry. It runs before the extra call
        // below, so that call's logging is not checked.
        var entry = Assert.Single(log.Entries);
        Assert.Equal(line, entry.Message);
        Assert.Equal(code == 0 ? Engine.Services.LogLevel.Info : Engine.Services.LogLevel.Error, entry.Level);
        Assert.Equal(0, Game.Desktop.Hosting.RunEnd.Early(300, null, false, true, log)); // a player's own session has no set length
    }
}
