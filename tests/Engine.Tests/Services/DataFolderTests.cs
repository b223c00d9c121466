/*
 * Checks which folder is chosen for the game's data and that an override folder is created on
 * demand. `Locate` is given its override, environment lookup, operating system and special folders
 * as arguments, so one table covers three systems on any machine. `ParseEnvironment` and `Rooted`
 * turn the table's short text into those inputs, while `Resolve` is tried on a real temporary
 * folder.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class DataFolderTests
{
    private static readonly string Root = OperatingSystem.IsWindows() ? @"C:\" : "/";

    /// <summary>
    /// An override or the dedicated variable is used exactly as given; only the per-user locations
    /// get the game's folder name appended. The macOS and Windows rows also set a variable that
    /// belongs to another system, to show that it is ignored there.
    /// </summary>
    public static TheoryData<string, string?, string, string, string> Cases => new()
    {
        // name, override, environment ("NAME=value;..."), os, expected (relative to Root)
        { "override beats env var", "/games/override", "GRIDBLAST_DATA_DIR=/env/dir;HOME=/home/p", "Linux", "games/override" },
        { "env var beats user folder", null, "GRIDBLAST_DATA_DIR=/env/dir;XDG_DATA_HOME=/xdg;HOME=/home/p", "Linux", "env/dir" },
        { "blank override is no override", "  ", "GRIDBLAST_DATA_DIR=/env/dir", "Linux", "env/dir" },
        { "blank env var is not set", null, "GRIDBLAST_DATA_DIR= ;XDG_DATA_HOME=/xdg", "Linux", "xdg/Gridblast" },
        { "linux xdg", null, "XDG_DATA_HOME=/xdg;HOME=/home/p", "Linux", "xdg/Gridblast" },
        { "linux relative xdg is ignored", null, "XDG_DATA_HOME=rel/xdg;HOME=/home/p", "Linux", "home/p/.local/share/Gridblast" },
        { "linux home", null, "HOME=/home/p", "Linux", "home/p/.local/share/Gridblast" },
        { "macos", null, "HOME=/Users/p;XDG_DATA_HOME=/xdg", "MacOS", "Users/p/Library/Application Support/Gridblast" },
        { "windows appdata", null, "HOME=/home/p", "Windows", "AppData/Roaming/Gridblast" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PicksTheFolderInPrecedenceOrder(string name, string? overrideDir, string environment, string os, string expected)
    {
        Dictionary<string, string> env = ParseEnvironment(environment);

        string? given = overrideDir == null ? null : Rooted(overrideDir);

        // A name missing from the dictionary yields null, just as an unset environment variable
        // does.
        string located = DataFolder.Locate(given, key => env.GetValueOrDefault(key), Enum.Parse<DesktopOs>(os), SpecialFolder);

        // GetFullPath turns the table's forward slashes into the running system's separators, so
        // the comparison also holds on Windows.
        Assert.True(Path.GetFullPath(Path.Combine(Root, expected)) == located, $"{name}: got {located}");
    }

    [Fact]
    public void ResolveCreatesTheOverrideFolder()
    {
        using var temp = new TempFolder();
        // Two levels are missing here, so the parent has to be created as well.
        string wanted = Path.Combine(temp.Path, "nested", "data");

        string resolved = DataFolder.Resolve(wanted);

        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));
    }

    private static string SpecialFolder(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.ApplicationData => Path.Combine(Root, "AppData", "Roaming"),
        _ => string.Empty,
    };

    // "/a/b" in the table means an absolute path on whatever OS runs the tests.
    private static string Rooted(string path) => path.StartsWith('/') ? Path.Combine(Root, path.TrimStart('/')) : path;

    private static Dictionary<string, string> ParseEnvironment(string text)
    {
        var env = new Dictionary<string, string>();
        foreach (string pair in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first '=', so a value may contain more of them. Each entry needs at
            // least one: without it the index is -1 and the slice for the name throws.
            int eq = pair.IndexOf('=');
            string value = pair[(eq + 1)..];
            env[pair[..eq]] = Rooted(value);
        }

        return env;
    }
}
