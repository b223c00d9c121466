/*
 * Checks which paths the sprite and audio loader accepts, using real files in a temporary folder.
 * The constructor builds a content folder with one good sound and puts a second sound just outside
 * it, and Dispose deletes both. xUnit creates a new instance for each test case, so a file or link
 * added by one test is not seen by another. The tests load either a list of paths or the whole
 * folder, then look at the errors and at which effects arrived.
 */
using Engine.Content;

namespace Engine.Tests.Content.SpriteAudio;

public sealed class ContentPathTests : IDisposable
{
    /// <summary>
    /// The parent of the content folder, so that a path can climb out of the content folder and
    /// still end in a place this test owns.
    /// </summary>
    private readonly DirectoryInfo outer = Directory.CreateTempSubdirectory("gridblast-content-");
    private readonly string root;

    public ContentPathTests()
    {
        root = Path.Combine(outer.FullName, "content");
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        File.WriteAllText(Path.Combine(root, "sounds", "a.sfx"), "sfx beep\n  freq 800\n");
        // A readable, well-formed sound: if the loader followed a path or link to it, the effect
        // "stolen" would appear in the result.
        File.WriteAllText(Path.Combine(outer.FullName, "outside.sfx"), "sfx stolen\n  freq 100\n");
    }

    public void Dispose() => outer.Delete(recursive: true);

    /// <summary>
    /// "content-other" begins with the name of the content folder, so comparing plain text prefixes
    /// would wrongly take it as inside. "C:/x.sfx" must be refused on systems without drive letters
    /// too.
    /// </summary>
    [Theory]
    [InlineData("../outside.sfx", "resolves outside the content folder")]
    [InlineData("sounds/../../outside.sfx", "resolves outside the content folder")]
    [InlineData("sounds/../../content-other/x.sfx", "resolves outside the content folder")]
    [InlineData("/etc/passwd.sfx", "must be relative to the content folder")]
    [InlineData("C:/x.sfx", "must be relative to the content folder")]
    [InlineData("", "empty content path")]
    [InlineData("sounds/a.wav", "unknown content kind '.wav'")]
    [InlineData("sounds/missing.sfx", "file does not exist")]
    public void Paths_that_leave_the_folder_or_cannot_be_read_are_errors(string path, string message)
    {
        SpriteAndAudioContent c = SpriteAndAudioLoader.LoadFiles(root, ["sounds/a.sfx", path]);

        ContentError e = Assert.Single(c.Errors);
        // The error carries the path just as it was passed in, with line and column 0 because no
        // text was read.
        Assert.Equal((path, 0, 0), (e.File, e.Line, e.Column));
        Assert.Contains(message, e.Message);
        Assert.True(c.Audio.TryGetEffect("beep", out _), "the good file still loads");
        Assert.False(c.Audio.TryGetEffect("stolen", out _));
    }

    [Fact]
    public void A_link_inside_the_folder_that_points_outside_is_refused()
    {
        string link = Path.Combine(root, "sounds", "sneaky.sfx");
        try
        {
            File.CreateSymbolicLink(link, Path.Combine(outer.FullName, "outside.sfx"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return; // this machine cannot make links; nothing to check
        }

        SpriteAndAudioContent c = SpriteAndAudioLoader.LoadFolder(root);

        ContentError err = Assert.Single(c.Errors);
        Assert.Equal("sounds/sneaky.sfx", err.File);
        Assert.Contains("links outside the content folder", err.Message);
        Assert.False(c.Audio.TryGetEffect("stolen", out _));
    }

    [Fact]
    public void Folder_load_merges_files_and_reports_duplicates_with_both_places()
    {
        File.WriteAllText(Path.Combine(root, "sounds", "b.sfx"), "# again\nsfx beep\n  freq 900\n");
        // The palette and the sprite that uses it are in separate files, so a single error in
        // total also shows that names resolve across files.
        File.WriteAllText(Path.Combine(root, "sprites", "a.sprites"), "palette p\n  k #000000\n");
        File.WriteAllText(Path.Combine(root, "sprites", "b.sprites"), "sprite dot palette p\n  k\n");

        SpriteAndAudioContent c = SpriteAndAudioLoader.LoadFolder(root);

        ContentError e = Assert.Single(c.Errors);
        Assert.Equal("sounds/b.sfx:2:5: sfx 'beep' is already defined at sounds/a.sfx:1", e.ToString());
        Assert.Equal(1, c.Atlas.GetFrameCount("dot"));
    }

    [Fact]
    public void Missing_content_folder_is_one_clear_error()
    {
        string nowhere = Path.Combine(outer.FullName, "nope");
        SpriteAndAudioContent c = SpriteAndAudioLoader.LoadFolder(nowhere);
        ContentError e = Assert.Single(c.Errors);
        Assert.Equal(nowhere, e.File);
        Assert.Contains("does not exist", e.Message);
    }
}
