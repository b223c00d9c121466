namespace Game.Desktop;

/// <summary>
/// Reads the program's arguments. Options take their value as the next argument or after '=' (<c>--smoke 60</c>
/// or <c>--smoke=60</c>). The first argument that is not an option would be a command; none exist yet, so any
/// is refused. Parsing never throws: problems come back in <see cref="LaunchOptions.Error"/>.
/// </summary>
public static class CommandLine
{
    public const string Usage =
        "Usage: Gridblast [options]\n" +
        "\n" +
        "With no options the game opens in a window.\n" +
        "\n" +
        "Options:\n" +
        "  --data-dir DIR       keep saves and logs in DIR instead of the user data folder\n" +
        "                       (the GRIDBLAST_DATA_DIR environment variable does the same)\n" +
        "  --smoke N            run N frames in the window, then exit\n" +
        "  --screenshot FILE    with --smoke: save the last frame as a PNG file\n" +
        "  -h, --help           show this text\n" +
        "\n" +
        "Exit codes: 0 ok, 1 error, 2 bad command line, 3 data folder in use, 4 screenshot not written.\n";

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var result = new LaunchOptions();
        bool help = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "--help" or "-?" or "/?") { help = true; continue; }
            if (!arg.StartsWith('-') || arg == "-")
                return Fail($"unknown command '{arg}'");

            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            switch (name)
            {
                case "--smoke":
                {
                    if (result.SmokeFrames != null) return Fail("--smoke is given twice");
                    if (!TakeValue(args, ref i, inline, name, out string value, out string? error)) return Fail(error!);
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return Fail($"--smoke needs a whole number of frames above 0, not '{value}'");
                    result = result with { SmokeFrames = frames };
                    break;
                }
                case "--screenshot":
                {
                    if (result.ScreenshotPath != null) return Fail("--screenshot is given twice");
                    if (!TakeValue(args, ref i, inline, name, out string value, out string? error)) return Fail(error!);
                    result = result with { ScreenshotPath = value };
                    break;
                }
                case "--data-dir":
                {
                    if (result.DataDir != null) return Fail("--data-dir is given twice");
                    if (!TakeValue(args, ref i, inline, name, out string value, out string? error)) return Fail(error!);
                    result = result with { DataDir = value };
                    break;
                }
                default:
                    return Fail($"unknown option '{name}'");
            }
        }

        if (help) return new LaunchOptions { Command = LaunchCommand.Help };
        if (result.ScreenshotPath != null && result.SmokeFrames == null)
            return Fail("--screenshot only works together with --smoke N");
        return result;
    }

    static bool TakeValue(IReadOnlyList<string> args, ref int i, string? inline, string name, out string value, out string? error)
    {
        error = null;
        if (inline != null)
        {
            value = inline;
        }
        else if (i + 1 < args.Count && !(args[i + 1].StartsWith("--", StringComparison.Ordinal)))
        {
            value = args[++i];
        }
        else
        {
            value = "";
            error = $"{name} needs a value";
            return false;
        }
        if (string.IsNullOrWhiteSpace(value)) { error = $"{name} needs a value"; return false; }
        return true;
    }

    static LaunchOptions Fail(string message) => new() { Error = message };
}
