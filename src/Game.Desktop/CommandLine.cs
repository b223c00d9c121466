/*
 * Turns an argument list into one immutable LaunchOptions value, or into one that holds only an
 * error message. Parse reads an optional command word, then walks the options, taking values
 * through Text and Whole, which move the shared index past what they consume. Battle settings
 * gather in locals and are joined once the loop is over, so options may come in any order. Check
 * then tests the combinations that no single option can judge. The first problem found ends the
 * work through Fail, and no state outlives a call.
 */
using System.Globalization;

namespace Game.Desktop;

/// <summary>
/// Reads the program's arguments: an optional command (<c>validate</c>, <c>play</c>) and options. Options take
/// their value as the next argument or after '=' (<c>--smoke 60</c> or <c>--smoke=60</c>). Parsing never
/// throws: problems come back in <see cref="LaunchOptions.Error"/>.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// The options, defaults and ranges here are plain text, while Parse takes its battle limits
    /// from BattleRules and the window minimum from MinWindow. A changed limit or a new case in the
    /// switch does not reach this text by itself.
    /// </summary>
    public const string Usage =
        "Usage: Gridblast [options]                 play in a window\n" +
        "       Gridblast validate [content-folder] check every content file, print every problem\n" +
        "       Gridblast play [options]            play a level with no window, with scripted input\n" +
        "\n" +
        "Window options:\n" +
        "  --data-dir DIR       keep saves and logs in DIR instead of the user data folder\n" +
        "                       (the GRIDBLAST_DATA_DIR environment variable does the same)\n" +
        "  --world W --level L  start straight in that level\n" +
        "  --level-file PATH    start straight in the level of that file (to preview a level being made)\n" +
        "  --battle ARENA       start straight in a battle on that arena (classic, ring, glacier, spikes,\n" +
        "                       canal, storm, armoury), with the battle options below\n" +
        "  --host PORT          with --battle: host it online on this UDP port (47110 by default in the\n" +
        "                       menu) and show the lobby; START plays with those who joined\n" +
        "  --join ADDRESS:PORT  join the online battle hosted there, in the lobby\n" +
        "  --name NAME          the name the others see online (letters, digits, at most 16)\n" +
        "  --edit PATH          open the level editor on that level file (a new level if it does not exist)\n" +
        "  --dev                development mode: R reloads the level, Left Ctrl+R / Ctrl+U reset progress\n" +
        "  --no-focus-pause     keep playing when the window loses focus\n" +
        "  --smoke N            run N frames in the window, then exit\n" +
        "  --screenshot FILE    with --smoke: save the last frame as a PNG file\n" +
        "  --fps N              pace the window at N frames a second; 0: uncapped, no vsync\n" +
        "  --window WxH         open the window at that size (as 960x540; default 1280x720)\n" +
        "  --input SCRIPT       drive the window from a timed input script (one step per frame),\n" +
        "                       playing exactly as 'play' does with the same script and seed\n" +
        "  --seed N             the run's random seed (default: a new one, or 1 with --input)\n" +
        "  --shot SECONDS=FILE  with --input: save a screenshot at that time (may repeat)\n" +
        "  --record FILE        record this run's replay in FILE (by default every run is recorded\n" +
        "                       in the data folder's replays/, the last 5 kept)\n" +
        "  --replay FILE        play a recorded run again, then exit\n" +
        "  --trace FILE         write the event trace as JSON lines\n" +
        "  --together           two players from the start: a second hero in every level\n" +
        "  --demo               open the engine demo instead of the game\n" +
        "  -h, --help           show this text\n" +
        "\n" +
        "Play options:\n" +
        "  --world W --level L  the level to play (needed), or --level-file PATH or --replay FILE\n" +
        "  --input SCRIPT       timed input lines such as '0.50 down right', '1.20 press bomb'\n" +
        "  --seconds S          how long to run (default: the script's length plus 5 s)\n" +
        "  --seed N             the run's random seed (default 1)\n" +
        "  --trace FILE         write the event trace as JSON lines\n" +
        "  --route              print the player's cell, the state and the keys whenever they change\n" +
        "  --plan PLAN          walk a route plan ('go 5 9', 'bomb', 'hide', 'safe', 'wait 1.5', 'exit')\n" +
        "                       and write the input script that replays it beside the plan\n" +
        "  --replay FILE        play a recorded run (from the window) again instead of a level and script\n" +
        "  --battle ARENA       play a battle on that arena instead of a level\n" +
        "\n" +
        "Online (play, for now):\n" +
        "  --host PORT          host the --battle on this UDP port (the game's own is 47110) and wait\n" +
        "                       for the other human slots to join\n" +
        "  --join ADDRESS:PORT  join the battle a host offers there\n" +
        "  --name NAME          the name the others see (letters, digits, at most 16)\n" +
        "\n" +
        "Battle options (window and play, with --battle):\n" +
        "  --players SPEC       who plays slots 1-4, e.g. human,human,human,human or human,off,human;\n" +
        "                       cpu:easy, cpu:normal (or cpu) and cpu:hard are computer players\n" +
        "                       (default human,human)\n" +
        "  --rounds N           trophies to win the match, 1-9 (default 3)\n" +
        "  --round-time S       seconds a round lasts, 60-300 (default 120)\n" +
        "  --hearts N           hearts per round, 1-3 (default 1)\n" +
        "  --powerups AMOUNT    none, normal or many (default normal)\n" +
        "  --data-dir DIR       use (and keep) the store in DIR; without it nothing is saved\n" +
        "  --dev                development mode\n" +
        "  --together           two heroes: script lines for the second start with 'p2'\n" +
        "\n" +
        "Exit codes: 0 ok, 1 error (or content problems), 2 bad command line, 3 data folder in use,\n" +
        "4 screenshot not written.\n";

    /// <summary>
    /// Works in three stages: the command word, the option loop, then the rules between options.
    /// Each accepted option replaces result with a changed copy, so an early return never exposes a
    /// half-filled value.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var result = new LaunchOptions();
        // Holds option names without their values, to refuse repeats and later to tell whether a
        // battle option was given at all. The values alone could not show that, because rules
        // starts out filled with defaults.
        var seen = new HashSet<string>();
        var shots = new List<(double, string)>();
        // Stays null until --battle is read. Players, strengths and rules are kept apart from it
        // so that --rounds 5 --battle ring works as well as the reverse order.
        Game.Battle.BattleStart? battle = null;
        Game.Battle.SlotKind[]? players = null;
        Game.Battle.CpuStrength[]? strengths = null;
        var rules = new Game.Battle.BattleRules();
        bool help = false;
        int start = 0;
        // Only the first argument can be a command word. In "--dev play" the word comes too late
        // and is refused inside the loop.
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            switch (args[0])
            {
                case "validate":
                    result = result with { Command = LaunchCommand.Validate };
                    // The folder is optional, so a second argument counts as one only if it does
                    // not start with a dash. With "validate content --dev" the loop starts at 2;
                    // with "validate --dev" it starts at 1.
                    if (args.Count > 1 && !args[1].StartsWith('-')) { result = result with { ContentFolder = args[1] }; start = 2; }
                    else start = 1;
                    break;
                case "play":
                    result = result with { Command = LaunchCommand.Play };
                    start = 1;
                    break;
                default:
                    return Fail($"unknown command '{args[0]}'");
            }
        }

        // The index also moves inside the loop: Text steps it onto a value it takes, and the
        // loop's own increment then passes that value.
        for (int i = start; i < args.Count; i++)
        {
            string arg = args[i];
            // Help is only noted here and reading goes on, so a bad option elsewhere on the line
            // still gives its error instead of the help text.
            if (arg is "-h" or "--help" or "-?" or "/?") { help = true; continue; }
            // Values are consumed together with their option, so a bare word arriving here belongs
            // to nothing, such as the 1 in "--dev 1".
            if (!arg.StartsWith('-') || arg == "-")
                return Fail(result.Command == LaunchCommand.Run ? $"unknown command '{arg}'" : $"unexpected argument '{arg}'");

            string name = arg;
            string? inline = null;
            // Splits at the first '=' only, so later ones stay in the value: "--shot=1.5=a.png"
            // gives the name --shot and the value "1.5=a.png".
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            // Runs after the split, so "--seed 1 --seed=2" counts as a repeat. --shot is exempt
            // because each one adds another screenshot to the list.
            if (name != "--shot" && !seen.Add(name)) return Fail($"{name} is given twice");

            // Set by Text, Whole or a case's own range test, and looked at once after the switch.
            // A new case has only to set it, not return.
            string? error = null;
            switch (name)
            {
                case "--smoke":
                    if (Whole(args, ref i, inline, name, 1, out int frames, ref error)) result = result with { SmokeFrames = frames };
                    break;
                case "--fps":
                    // The minimum is 0 here, as 0 is a real setting (uncapped), unlike --smoke,
                    // where zero frames are refused.
                    if (Whole(args, ref i, inline, name, 0, out int fps, ref error)) result = result with { Fps = fps };
                    break;
                case "--screenshot":
                    if (Text(args, ref i, inline, name, out string shot, ref error)) result = result with { ScreenshotPath = shot };
                    break;
                case "--data-dir":
                    if (Text(args, ref i, inline, name, out string dir, ref error)) result = result with { DataDir = dir };
                    break;
                case "--world":
                    if (Whole(args, ref i, inline, name, 1, out int w, ref error)) result = result with { World = w };
                    break;
                case "--level":
                    if (Whole(args, ref i, inline, name, 1, out int l, ref error)) result = result with { Level = l };
                    break;
                case "--seed":
                    if (Whole(args, ref i, inline, name, 0, out int seed, ref error)) result = result with { Seed = seed };
                    break;
                case "--seconds":
                    if (Text(args, ref i, inline, name, out string s, ref error))
                    {
                        // The invariant culture makes the point the decimal sign on every system.
                        // The two comparisons also refuse NaN and infinity, which TryParse accepts
                        // as numbers.
                        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double secs) && secs > 0 && secs <= 3600) result = result with { Seconds = secs };
                        else error = $"--seconds needs a number of seconds above 0 (at most 3600), not '{s}'";
                    }
                    break;
                case "--level-file":
                    if (Text(args, ref i, inline, name, out string lf, ref error)) result = result with { LevelFile = lf };
                    break;
                case "--edit":
                    if (Text(args, ref i, inline, name, out string ed, ref error)) result = result with { EditFile = ed };
                    break;
                case "--input":
                    if (Text(args, ref i, inline, name, out string inp, ref error)) result = result with { InputScript = inp };
                    break;
                case "--plan":
                    if (Text(args, ref i, inline, name, out string plan, ref error)) result = result with { PlanFile = plan };
                    break;
                case "--trace":
                    if (Text(args, ref i, inline, name, out string tr, ref error)) result = result with { TraceFile = tr };
                    break;
                case "--record":
                    if (Text(args, ref i, inline, name, out string rec, ref error)) result = result with { RecordFile = rec };
                    break;
                case "--replay":
                    if (Text(args, ref i, inline, name, out string rep, ref error)) result = result with { ReplayFile = rep };
                    break;
                case "--window":
                    if (Text(args, ref i, inline, name, out string size, ref error))
                    {
                        var wh = size.Split('x');
                        // NumberStyles.None allows digits only, so signs and spaces fail. The
                        // separator is a small x: "960x540" splits into 960 and 540, while
                        // "960X540" stays one piece and is refused. Each side must lie between
                        // MinWindow and 16384.
                        if (wh.Length == 2 && int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int ww) && int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int hh)
                            && ww >= MinWindow.Width && hh >= MinWindow.Height && ww <= 16384 && hh <= 16384)
                            result = result with { WindowSize = (ww, hh) };
                        else error = $"--window needs WIDTHxHEIGHT of at least {MinWindow.Width}x{MinWindow.Height}, as 960x540, not '{size}'";
                    }
                    break;
                case "--shot":
                    if (Text(args, ref i, inline, name, out string shotArg, ref error))
                    {
                        int at = shotArg.IndexOf('=');
                        // There must be text on both sides of the '='. For "1.5=a.png" at is 3,
                        // giving time 1.5 and file a.png; "1.5=" also has at 3, but its length is
                        // 4, so the test 3 < 3 fails.
                        if (at > 0 && double.TryParse(shotArg[..at], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) && t >= 0 && at < shotArg.Length - 1)
                            shots.Add((t, shotArg[(at + 1)..]));
                        else error = $"--shot needs SECONDS=FILE, not '{shotArg}'";
                    }
                    break;
                case "--battle":
                    if (Text(args, ref i, inline, name, out string arena, ref error))
                    {
                        // Tests only the characters of the name. Whether such an arena exists is
                        // not looked up here, so a mistyped but well-formed name passes Parse.
                        if (arena.Any(ch => !(char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-'))) error = $"--battle needs an arena's name (letters, digits, - and _), not '{arena}'";
                        else battle = (battle ?? new Game.Battle.BattleStart()) with { Arena = arena };
                    }
                    break;
                case "--players":
                    if (Text(args, ref i, inline, name, out string playerList, ref error))
                    {
                        // A null result means the list could not be read, and why then carries the
                        // message. Kinds and strengths are stored together so that they describe
                        // the same slots.
                        var kinds = Game.Battle.BattleStart.ParsePlayers(playerList, out var cpuStrengths, out string? why);
                        if (kinds == null) error = why;
                        else { players = kinds; strengths = cpuStrengths; }
                    }
                    break;
                case "--rounds":
                    if (Whole(args, ref i, inline, name, 1, out int rounds, ref error))
                    {
                        // Whole has already refused anything below 1, so only the upper limit is
                        // left to test. --hearts and --host follow the same pattern.
                        if (rounds > Game.Battle.BattleRules.MaxRoundsToWin) error = $"--rounds is 1 to {Game.Battle.BattleRules.MaxRoundsToWin}, not {rounds}";
                        else rules = rules with { RoundsToWin = rounds };
                    }
                    break;
                case "--round-time":
                    if (Whole(args, ref i, inline, name, 1, out int seconds, ref error))
                    {
                        // Both ends are tested because the shortest round comes from BattleRules,
                        // whereas Whole only guarantees a number of at least 1.
                        if (seconds < Game.Battle.BattleRules.MinRoundSeconds || seconds > Game.Battle.BattleRules.MaxRoundSeconds)
                            error = $"--round-time is {Game.Battle.BattleRules.MinRoundSeconds} to {Game.Battle.BattleRules.MaxRoundSeconds} seconds, not {seconds}";
                        else rules = rules with { RoundSeconds = seconds };
                    }
                    break;
                case "--hearts":
                    if (Whole(args, ref i, inline, name, 1, out int hearts, ref error))
                    {
                        if (hearts > Game.Battle.BattleRules.MaxHearts) error = $"--hearts is 1 to {Game.Battle.BattleRules.MaxHearts}, not {hearts}";
                        else rules = rules with { Hearts = hearts };
                    }
                    break;
                case "--powerups":
                    if (Text(args, ref i, inline, name, out string amount, ref error))
                    {
                        // Case does not matter, so "Many" works. Enum.TryParse also accepts a
                        // member's number, so the digit test is there to refuse input such as "1"
                        // and leave only the names.
                        if (Enum.TryParse<Game.Battle.PowerUpAmount>(amount, true, out var a) && Enum.IsDefined(a) && !amount.Any(char.IsDigit)) rules = rules with { PowerUps = a };
                        else error = $"--powerups is none, normal or many, not '{amount}'";
                    }
                    break;
                case "--dev": result = result with { Dev = true }; break;
                case "--host":
                    if (Whole(args, ref i, inline, name, 1, out int hostPort, ref error))
                    {
                        if (hostPort > 65535) error = $"--host needs a port of 1-65535, not {hostPort}";
                        else result = result with { HostPort = hostPort };
                    }
                    break;
                case "--join":
                    if (Text(args, ref i, inline, name, out string join, ref error))
                    {
                        // TryParse reads numeric IP addresses and looks up no host names. An
                        // address without a port still parses, with port 0, which is why the port
                        // is tested as well.
                        if (System.Net.IPEndPoint.TryParse(join, out var at) && at.Port > 0) result = result with { Join = at };
                        else error = $"--join needs ADDRESS:PORT, such as 192.168.1.20:{Game.Net.OnlineDefaults.Port}, not '{join}'";
                    }
                    break;
                case "--name":
                    if (Text(args, ref i, inline, name, out string playerName, ref error)) result = result with { Name = playerName };
                    break;
                case "--route": result = result with { Route = true }; break;
                case "--together": result = result with { Together = true }; break;
                case "--no-focus-pause": result = result with { NoFocusPause = true }; break;
                case "--demo": result = result with { Demo = true }; break;
                default:
                    return Fail($"unknown option '{name}'");
            }
            // One exit for every value error, so the first bad option is the one reported and
            // nothing after it is read.
            if (error != null) return Fail(error);
        }

        // Returns before the combination rules, so "play --help" works though no level is given.
        // Everything else read from the line is dropped.
        if (help) return new LaunchOptions { Command = LaunchCommand.Help };
        result = result with { Shots = shots };
        // --players is recognised by its parsed value and the others by name, since rules looks
        // the same whether an option was absent or set to its default.
        if (battle == null && (players != null || seen.Overlaps(BattleOptions)))
            return Fail("--players, --rounds, --round-time, --hearts and --powerups go with --battle ARENA");
        // Players and strengths not given keep the values BattleStart came with. AssignDevices is
        // true only for a window run without an input script; with a script, or under play, it is
        // false.
        if (battle != null)
            result = result with { Battle = battle with { Rules = rules, Players = players ?? battle.Players, Strengths = strengths ?? battle.Strengths, AssignDevices = result.InputScript == null && result.Command == LaunchCommand.Run } };
        return Check(result);
    }

    /// <summary>The smallest window the game opens (the window cannot be made smaller by hand either).</summary>
    internal static readonly (int Width, int Height) MinWindow = (480, 270);

    /// <summary>
    /// Every battle option that writes into rules belongs here. One left out would be silently
    /// ignored when --battle is missing, instead of being refused.
    /// </summary>
    static readonly string[] BattleOptions = { "--rounds", "--round-time", "--hearts", "--powerups" };

    /// <summary>
    /// Tests the rules in order and reports the first one broken, or returns the options unchanged.
    /// Later tests lean on earlier ones, so moving a line can change which message appears or let a
    /// combination through.
    /// </summary>
    static LaunchOptions Check(LaunchOptions o)
    {
        if (o.HostPort != null && o.Join != null) return Fail("give either --host PORT or --join ADDRESS:PORT");
        if (o.HostPort != null && o.Battle == null) return Fail("--host PORT hosts a battle: give --battle ARENA (and --players)");
        if (o.Join != null && o.Battle != null) return Fail("--join plays the host's battle: it takes no --battle");
        if (o.Name != null && o.HostPort == null && o.Join == null) return Fail("--name goes with --host or --join");
        if ((o.HostPort != null || o.Join != null) && o.Command != LaunchCommand.Play && o.Command != LaunchCommand.Run) return Fail("--host and --join play a battle: in the window, or headless with the play command");
        if (o.Battle != null && (o.World != null || o.Level != null || o.LevelFile != null || o.PlanFile != null || o.ReplayFile != null || o.Demo))
            return Fail("--battle plays an arena: it takes no --world, --level, --level-file, --plan, --replay or --demo");
        // Help has returned before this point, so when both are false the command is validate.
        bool window = o.Command == LaunchCommand.Run, play = o.Command == LaunchCommand.Play;
        if (o.Command == LaunchCommand.Validate && (o.SmokeFrames != null || o.DataDir != null || o.World != null || o.InputScript != null || o.Battle != null))
            return Fail("validate takes only a content folder");
        if (o.ScreenshotPath != null && o.SmokeFrames == null) return Fail("--screenshot only works together with --smoke N");
        if (o.Shots.Count > 0 && o.InputScript == null) return Fail("--shot only works together with --input SCRIPT");
        // True when exactly one of the two is given, except that play accepts a level without a
        // world: "play --level 3" passes here, while "play --world 2" and a window run with only
        // --level 3 do not.
        if ((o.World == null) != (o.Level == null) && !(play && o.World == null && o.Level != null))
            return Fail("--world and --level go together");
        if (!play && (o.Seconds != null || o.Route || o.PlanFile != null))
            return Fail("--seconds, --route and --plan belong to the play command");
        if (o.PlanFile != null && o.InputScript != null) return Fail("give either --input or --plan");
        if (o.Command == LaunchCommand.Validate && (o.TraceFile != null || o.RecordFile != null || o.ReplayFile != null))
            return Fail("validate takes only a content folder");
        if (play && o.RecordFile != null) return Fail("--record belongs to the window; play writes --trace");
        // --shot and --screenshot need no test, since the rules above tie them to --input and
        // --smoke, which are refused here; --battle was refused with a replay earlier. --trace
        // stays allowed. --data-dir is refused only under play.
        if (o.ReplayFile != null && (o.Together || o.World != null || o.Level != null || o.LevelFile != null || o.InputScript != null || o.PlanFile != null
            || o.Seed != null || o.Seconds != null || o.RecordFile != null || o.Demo || o.SmokeFrames != null || (play && o.DataDir != null)))
            return Fail("--replay plays the recorded run as it was: it takes no level, script, seed, length or other recording"
                + (play ? ", and no --data-dir (it plays on a copy of the recorded progress)" : ""));
        // The message names --screenshot though it is not tested: without --smoke it has already
        // failed above, and with --smoke it fails here.
        if (play && (o.SmokeFrames != null || o.Demo || o.NoFocusPause || o.Shots.Count > 0 || o.Fps != null || o.WindowSize != null))
            return Fail("--smoke, --screenshot, --shot, --fps, --window, --demo and --no-focus-pause belong to the window");
        if (o.LevelFile != null && o.World != null) return Fail("give either --world/--level or --level-file");
        if (o.EditFile != null && (play || o.Command == LaunchCommand.Validate)) return Fail("--edit belongs to the window");
        // Only a window run gets this far with --edit, and there --level cannot stand without
        // --world, so testing World covers both.
        if (o.EditFile != null && (o.World != null || o.LevelFile != null || o.ReplayFile != null || o.Demo))
            return Fail("--edit opens the editor: it takes no --world/--level, --level-file, --replay or --demo");
        if (window && o.Demo && (o.World != null || o.LevelFile != null)) return Fail("--demo opens the demo, not a level");
        // --join counts as a source because the host chooses the battle. --host is not listed
        // since it already requires --battle, and a plan alone is not enough, as it does not say
        // which level to walk.
        if (play && o.World == null && o.Level == null && o.LevelFile == null && o.ReplayFile == null && o.Battle == null && o.Join == null)
            return Fail("play needs the level to play: --world W --level L, --level-file PATH, --battle ARENA or --replay FILE");
        return o;
    }

    /// <summary>
    /// Gets the text through Text, then accepts digits only, so "-5", "+5" and numbers too large
    /// for an int fail. On false, error is set and value must not be used. The message knows only
    /// "above 0" or no limit, so callers test other bounds themselves.
    /// </summary>
    static bool Whole(IReadOnlyList<string> args, ref int i, string? inline, string name, int min, out int value, ref string? error)
    {
        value = 0;
        if (!Text(args, ref i, inline, name, out string text, ref error)) return false;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min) return true;
        error = name == "--smoke"
            ? $"--smoke needs a whole number of frames above 0, not '{text}'"
            : $"{name} needs a whole number{(min > 0 ? " above 0" : "")}, not '{text}'";
        return false;
    }

    /// <summary>
    /// Prefers the value after '=' and otherwise takes the next argument, moving i onto it. If
    /// there is none, i stays where it was.
    /// </summary>
    static bool Text(IReadOnlyList<string> args, ref int i, string? inline, string name, out string value, ref string? error)
    {
        // Only a double dash marks the next argument as another option. A single dash is taken as
        // a value, so "--seed -5" reaches Whole and is reported as a bad number, not as a missing
        // value.
        if (inline != null) value = inline;
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
        else { value = ""; error = $"{name} needs a value"; return false; }
        // Catches what the first test lets through, such as "--seed=" with nothing after it or a
        // quoted blank argument.
        if (string.IsNullOrWhiteSpace(value)) { error = $"{name} needs a value"; return false; }
        return true;
    }

    /// <summary>
    /// Starts from fresh options, so nothing read before the error survives. Callers must look at
    /// Error before using any other value.
    /// </summary>
    static LaunchOptions Fail(string message) => new() { Error = message };
}
