namespace Engine.Content.Catalogue;

/// <summary>
/// The text of every content file the catalogue reads (.json, .sprites, .sfx, .music), by path relative to the
/// content folder with forward slashes. Built from a folder, or from strings in tests and tools.
/// </summary>
public sealed class ContentSource
{
    static readonly string[] Kinds = { ".json", ".sprites", ".sfx", ".music" };
    readonly SortedDictionary<string, string> files = new(StringComparer.Ordinal);

    public ContentSource(string root = "") { Root = root; }

    /// <summary>The folder the files came from ("" for files given in memory).</summary>
    public string Root { get; }
    public IReadOnlyDictionary<string, string> Files => files;

    public ContentSource Add(string relativePath, string text)
    {
        files[relativePath.Replace('\\', '/')] = text;
        return this;
    }

    public static ContentSource FromTexts(IEnumerable<KeyValuePair<string, string>> texts)
    {
        var s = new ContentSource();
        foreach (var (path, text) in texts) s.Add(path, text);
        return s;
    }

    /// <summary>
    /// Reads every content file under <paramref name="root"/>. Files that cannot be read, or that are links
    /// leading out of the folder, are reported and skipped.
    /// </summary>
    public static ContentSource FromFolder(string root, ContentErrorList errors)
    {
        var source = new ContentSource(root);
        if (!Directory.Exists(root))
        {
            errors.Add(root, 0, 0, "content folder does not exist");
            return source;
        }

        string full = Path.GetFullPath(root);
        IEnumerable<string> paths;
        try
        {
            paths = Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(root, 0, 0, $"cannot list the content folder: {e.Message}");
            return source;
        }

        foreach (string file in paths)
        {
            if (!Kinds.Contains(Path.GetExtension(file).ToLowerInvariant())) continue;
            string rel = Path.GetRelativePath(full, file).Replace('\\', '/');
            if (ContentPathGuard.Resolve(full, rel, out string problem) is null)
            {
                errors.Add(rel, 0, 0, problem);
                continue;
            }

            try
            {
                source.Add(rel, File.ReadAllText(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(rel, 0, 0, $"cannot read file: {e.Message}");
            }
        }

        return source;
    }
}
