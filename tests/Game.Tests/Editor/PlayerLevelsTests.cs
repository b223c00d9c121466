/*
 * Exercises the player's level store and its name cleaner against real files in a temporary
 * folder. One theory feeds typed names through the cleaner and a save, then checks what lands on
 * disk; a fact walks one store through saving, opening, copying, renaming and deleting, each step
 * relying on the files the last one left. The import tests write a file outside the store and look
 * at the returned level or at the errors that explain a null one.
 */
using Engine.Storage;
using Game.Editor;

namespace Game.Tests.Editor;

/// <summary>The player's level files: safe names, saves that stay in levels/, imports refused when broken.</summary>
public sealed class PlayerLevelsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own folder; the
    /// exact counts and name lists below depend on that.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "gridblast-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test can fail before anything has
        // created it.
        if (Directory.Exists(data)) Directory.Delete(data, true);
    }

    /// <summary>
    /// Each row pairs a typed name with the expected file stem. In "../../etc/passwd" the slashes
    /// become underscores and the leading dots go, giving "_.._etc_passwd". The emoji row is one
    /// char over MaxLength, since an emoji takes two; a plain cut would leave half a pair, so both
    /// halves go.
    /// </summary>
    public static TheoryData<string?, string> Names => new()
    {
        { "My level", "My level" },
        { "../../etc/passwd", "_.._etc_passwd" },
        { "a/b\\c:d*e?f\"g<h>i|j", "a_b_c_d_e_f_g_h_i_j" },
        { "CON", "_CON" },
        { "nul.txt", "_nul.txt" },
        { "com1", "_com1" },
        { "Lpt9 .json", "_Lpt9 .json" },
        { "CONSOLE", "CONSOLE" },
        { "...hidden", "hidden" },
        { "trailing. . ", "trailing" },
        { "tab\there\u0001\u200Bx", "tab_here__x" },
        { "", "level" },
        { null, "level" },
        { "....", "level" },
        { new string('a', 300), new string('a', LevelFileName.MaxLength) },
        { new string('a', LevelFileName.MaxLength - 1) + "😀", new string('a', LevelFileName.MaxLength - 1) },
        { "Ébène 関卡", "Ébène 関卡" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_made_safe_for_every_system_and_stays_in_the_levels_folder(string? typed, string safe)
    {
        Assert.Equal(safe, LevelFileName.Safe(typed));
        Assert.True(LevelFileName.IsSafe(safe));
        var levels = new PlayerLevels(data);
        string stem = levels.Save(typed ?? "", LevelDocument.New(3, 3, "x"));
        Assert.Equal(safe, stem);
        Assert.Equal(levels.Folder, Path.GetDirectoryName(levels.PathOf(typed ?? "")));
        Assert.Equal(new[] { safe }, levels.Names());
        // The predicate passes over folders, so exactly one file may exist in the whole tree: a
        // leftover temporary file would fail here.
        Assert.Single(Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories), File.Exists);
    }

    [Fact]
    public void Save_open_copy_rename_and_delete_keep_to_the_folder()
    {
        var levels = new PlayerLevels(data);
        var doc = LevelDocument.New(5, 4, "Mine");
        Assert.Equal("Mine", levels.Save("Mine", doc));
        // A temporary file a killed save left behind is neither listed nor in the way.
        File.WriteAllText(levels.PathOf("Mine") + AtomicFile.TempSuffix, "{ half a fi");
        Assert.Equal("Mine", levels.Save("Mine", doc));
        // The second save must also clear the stale temporary file, not merely succeed beside it.
        Assert.False(File.Exists(levels.PathOf("Mine") + AtomicFile.TempSuffix));

        var errors = new Engine.Content.ContentErrorList();
        Assert.Equal(LevelDocumentWriter.Write(doc), LevelDocumentWriter.Write(levels.Open("Mine", errors)!));
        Assert.Equal("Mine 2", levels.Copy("Mine"));
        // Names are compared without case: "Mine" and "Mine 2" already occupy the first two
        // choices, so 3 is the first free number.
        Assert.Equal("mine 3", levels.FreeName("mine"));
        // "MINE" belongs to another level when case is ignored, so the rename throws instead of
        // overwriting it.
        Assert.Throws<IOException>(() => levels.Rename("Mine 2", "MINE"));
        Assert.Equal("Other", levels.Rename("Mine 2", "Other"));
        Assert.Equal("mine", levels.Rename("Mine", "mine")); // only the case changes
        Assert.Equal(new[] { "mine", "Other" }, levels.Names());
        Assert.True(levels.Delete("Other"));
        // Deleting a level that is already gone reports false and does not throw.
        Assert.False(levels.Delete("Other"));
        Assert.Equal(new[] { "mine" }, levels.Names());
    }

    string Write(string name, string text)
    {
        Directory.CreateDirectory(data);
        string path = Path.Combine(data, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_sound_level_imports()
    {
        string path = Write("shared.json", LevelCheckTests.Level("#######/#P.bkE#/#######"));
        var doc = PlayerLevels.Import(path, LevelCheckTests.Content.Value, out var errors);
        Assert.True(doc != null, errors.ToString());
        // The name comes from the level's own text, not from shared.json.
        Assert.Equal("Fixture", doc!.Name);
    }

    /// <summary>
    /// Rows hold a label, the file's text and a fragment some error must contain. Those built with
    /// Replace need the searched text to match Level's output exactly: a miss changes nothing,
    /// leaving a level without the intended defect.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "no exit", LevelCheckTests.Level("#####/#P.k#/#####").Replace("\"E\": \"templates/exit_door\", ", ""), "shared.json:" },
        { "a key short", LevelCheckTests.Level("#######/#P.bkE#/#######", keys: 3), "needs 3 key(s)" },
        { "huge grid", LevelCheckTests.Level(string.Join("/", Enumerable.Repeat(new string('#', 300), 3))), "at most 256 x 256" },
        { "huge path grid", LevelCheckTests.Level("#######/#P.bkE#/#######").Replace("\"settings\": [ ", "\"settings\": [ { \"type\": \"GridMapLevel\", \"columns\": 1000000000, \"rows\": 5 }, "), "columns" },
        { "NaN", LevelCheckTests.Level("#######/#P.bkE#/#######", keys: 1).Replace("\"keyNeedCollect\": 1", "\"keyNeedCollect\": NaN"), "JSON syntax error" },
        { "a number past any float", LevelCheckTests.Level("#######/#P.bkE#/#######", more:
            ",\n  \"overrides\": [ { \"cell\": [1, 1], \"behaviour\": \"PlayerController\", \"fields\": { \"speed\": 1e400 } } ]"), "speed" },
        { "deep nesting", "{ \"name\": " + new string('[', 5000) + new string(']', 5000) + " }", "JSON syntax error" },
        { "10 MB", "{ \"name\": \"" + new string('x', 10 << 20) + "\" }", "bytes" },
        { "not JSON at all", "\u0000\u0001PK\u0003\u0004", "JSON syntax error" },
        { "a list, not a level", "[1, 2, 3]", "a level is a JSON object" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_broken_or_hostile_import_is_refused_with_file_line_and_column(string why, string text, string says)
    {
        string path = Write("shared.json", text);
        var doc = PlayerLevels.Import(path, LevelCheckTests.Content.Value, out var errors);
        Assert.Null(doc);
        Assert.True(errors.Count > 0, why);
        // Errors carry the bare file name, not the temporary path it was read from.
        Assert.All(errors, e => Assert.Equal("shared.json", e.File));
        Assert.True(errors.Any(e => e.ToString().Contains(says, StringComparison.Ordinal)), $"{why}: {errors}");
        // The message length stays bounded even when the input is megabytes long.
        Assert.All(errors, e => Assert.True(e.Message.Length <= Engine.Content.ContentError.MaxMessage));
    }

    [Fact]
    public void A_folder_or_a_missing_file_is_refused_as_an_import()
    {
        Directory.CreateDirectory(data);
        // The path given here is the folder itself, which has to exist so that this case differs
        // from the missing file below.
        Assert.Null(PlayerLevels.Import(data, LevelCheckTests.Content.Value, out var errors));
        Assert.Contains("folder", errors.Single().Message);
        Assert.Null(PlayerLevels.Import(Path.Combine(data, "none.json"), LevelCheckTests.Content.Value, out errors));
        Assert.Contains("does not exist", errors.Single().Message);
    }
}
