/// <summary>The repository's content folder, found upward from the benchmark's own folder.</summary>
static class ContentFolder
{
    public static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "worlds.json")) && Directory.Exists(Path.Combine(d.FullName, "src")))
                return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("content folder not found");
    }
}
