namespace Game.Tests.Fixtures;

/// <summary>The repository the tests were built from, found upward from the test binaries: its content folder and
/// its scripts.</summary>
public static class RepoFolder
{
    static readonly Lazy<string> root = new(Find);

    public static string Root => root.Value;
    public static string Content => Path.Combine(Root, "content");

    static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "worlds.json")) && Directory.Exists(Path.Combine(d.FullName, "src")))
                return d.FullName;
        throw new InvalidOperationException("The repository was not found above the test binaries.");
    }
}
