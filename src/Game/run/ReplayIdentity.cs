using System.Globalization;
using System.Reflection;
using Engine.Content;
using Engine.Hosting;

namespace Game.Run;

/// <summary>
/// What a replay was recorded on: the hash of the level file it starts in, the game's build, and a check over those
/// and the seed and start lines. A replay plays only on the same: a level file edited since, another build, or a seed
/// or start line edited by hand would play a different run without a word, so each is refused, naming the replay.
/// </summary>
public static class ReplayIdentity
{
    public const string HeaderName = "recorded-on";

    /// <summary>This build of the game (its version and the commit it was built from).</summary>
    public static string Build { get; } =
        (typeof(ReplayIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown")
        .Replace(' ', '_');

    /// <summary>The header line that names what <paramref name="start"/> is recorded on.</summary>
    public static (string Name, string Value) HeaderLine(RunStart start, ContentCatalogue? content)
    {
        string level = LevelHash(start, content);
        return (HeaderName, $"level {level} build {Build} check {Check(start, level, Build)}");
    }

    /// <summary>Null when the replay may play here; else why not, naming <paramref name="file"/>. A replay recorded
    /// before replays named what they were recorded on plays as before.</summary>
    public static string? Mismatch(string file, RunStart start, InputReplay replay, ContentCatalogue content)
    {
        if (replay.Value(HeaderName) is not { } line) return null;
        var words = line.Split(' ');
        if (words is not ["level", var level, "build", var build, "check", var check])
            return $"the replay '{file}' has a '{HeaderName}' line that does not read 'level HASH build BUILD check CHECK'";
        if (build != Build)
            return $"the replay '{file}' was recorded on build {build}; this is build {Build}, which may play it differently";
        string here = LevelHash(start, content);
        if (level != here)
        {
            string name = start.Battle is { } b ? $"the arena '{b.Arena}'" : start.World is { } w && content.LevelFile(Game.Core.WorldsTable.LevelPath(w, start.Level ?? 1)) is { } f ? f.File : "its level file";
            return $"the replay '{file}' does not match {name} here: it was recorded on a level file with hash {level}, and {name} has hash {here} (the file or the replay's start line was changed since)";
        }
        if (check != Check(start, level, build))
            return $"the replay '{file}' was edited after it was recorded: its seed or start line is not the one it was recorded with";
        return null;
    }

    // A battle is recorded on its arena's file.
    static string LevelHash(RunStart start, ContentCatalogue? content)
        => start.Battle is { } b ? (content?.LevelFile(b.ArenaPath) is { } a ? a.Hash : "-")
        : start.World is { } w && content?.LevelFile(Game.Core.WorldsTable.LevelPath(w, start.Level ?? 1)) is { } f ? f.Hash : "-";

    static string Check(RunStart start, string level, string build)
    {
        string start_ = start.Battle != null ? "battle " + start.Battle.ToHeader() : start.World == null ? "boot" : $"level {start.World} {start.Level ?? 1}";
        return ContentCatalogue.TextHash(string.Join('|', start.Seed.ToString(CultureInfo.InvariantCulture), start_, level, build));
    }
}
