/*
 * Runs the validate command over the repository's own content, which must pass, and over a
 * temporary copy that a test damages, so the shipped files stay untouched. A test that needs
 * faults calls CopyContent first, then Replace once per fault, and runs the command a single time.
 * It then checks the exit code and that each fault is reported with its file, line and column.
 */
using Game.Desktop.Validate;
using Game.Tests.Fixtures;

namespace Game.Tests.Desktop;

public class ValidateCommandTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder does not exist until CopyContent makes it, and the missing folder
    /// test relies on that. xUnit builds the class anew for each test, so no two tests share a
    /// copy.
    /// </summary>
    readonly string copy = Path.Combine(Path.GetTempPath(), "gridblast-validate-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never copied the content has no folder here, and Directory.Delete throws on
        // a missing one.
        if (Directory.Exists(copy)) Directory.Delete(copy, true);
    }

    static string RepoContent() => RepoFolder.Content;

    void CopyContent()
    {
        string from = RepoContent();
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    void Replace(string file, string from, string to)
    {
        string path = Path.Combine(copy, file);
        string text = File.ReadAllText(path);
        // Stops the test when the content no longer holds this text; string.Replace would
        // otherwise change nothing and the fault would never be planted.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    [Fact]
    public void The_game_content_is_clean()
    {
        var output = new StringWriter();
        Assert.Equal(ValidateCommand.Clean, ValidateCommand.Run(RepoContent(), output));
        Assert.StartsWith("validate: OK", output.ToString().Trim().Split('\n')[^1]);
    }

    [Fact]
    public void Every_broken_file_is_reported_with_its_place_and_the_command_fails()
    {
        CopyContent();
        Replace("templates/brick.json", "\"type\": \"WallController\"", "\"type\": \"WallControler\"");
        Replace("levels/world1/level2.json", "\"#P..bb..b...b..bb..b#\"", "\"#P..bb..b...b..bb..z#\"");
        Replace("templates/player.json", "\"soundHurt\": \"hurt\"", "\"soundHurt\": \"ouch\"");
        Replace("templates/key.json", "\"canBeDestroyByBomb\": false", "\"canBeDestroyByBomb\": \"no\"");

        var output = new StringWriter();
        int code = ValidateCommand.Run(copy, output);
        string text = output.ToString();

        Assert.Equal(ValidateCommand.HasErrors, code);
        // Line and column are matched as any digits, so moving text about in the content does not
        // break the test.
        Assert.Matches(@"templates/brick\.json:\d+:\d+: .*WallControler", text);
        Assert.Matches(@"levels/world1/level2\.json:\d+:\d+: .*'z'", text);
        Assert.Matches(@"templates/player\.json:\d+:\d+: .*ouch", text);
        Assert.Matches(@"templates/key\.json:\d+:\d+: .*canBeDestroyByBomb", text);
        Assert.Contains("errors in", text.Trim().Split('\n')[^1]);
    }

    [Fact]
    public void Numbers_that_would_hang_the_game_or_eat_its_memory_are_refused_where_they_are()
    {
        CopyContent();
        // Just under the int limit of 2147483647, so the number still fits an int and it is the
        // range check, 0 to 500, that must refuse it.
        Replace("templates/level_scene.json", "[240, 12,", "[2147483000, 12,");
        Replace("templates/player.json", "\"radius\": 0.26", "\"radius\": 1e4");
        Replace("levels/world1/level1.json", "\"###############\",", $"\"{new string('#', 3000)}\",");

        var output = new StringWriter();
        int code = ValidateCommand.Run(copy, output);
        string text = output.ToString();

        Assert.Equal(ValidateCommand.HasErrors, code);
        Assert.Matches(@"templates/level_scene\.json:\d+:\d+: field 'objectsToPreloadTimes' .* is 2147483000, outside its range 0\.\.500", text);
        Assert.Matches(@"templates/player\.json:\d+:\d+: collider ""radius"" is 10000, outside its range", text);
        Assert.Matches(@"levels/world1/level1\.json:\d+:\d+: the grid is 3000 columns x 11 rows", text);
    }

    [Fact]
    public void A_missing_folder_is_an_error_not_a_crash()
    {
        var output = new StringWriter();
        Assert.Equal(ValidateCommand.HasErrors, ValidateCommand.Run(copy, output));
        Assert.Contains("does not exist", output.ToString());
    }
}
