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

    /// <summary>The largest content file read; anything bigger is reported, not loaded.</summary>
    public static long MaxFileBytes => OutsideFile.ContentFile.MaxBytes;

    /// <summary>
    /// Reads every content file under <paramref name="root"/>. Only plain files are read: a named pipe or device is
    /// reported and skipped (reading one would wait for ever), and so are files that cannot be read, files bigger than
    /// <see cref="MaxFileBytes"/>, links leading out of the folder, and folder links that lead back into a folder
    /// already being read (a loop).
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
        var files = new List<string>();
        Walk(new DirectoryInfo(full), full, new HashSet<string>(StringComparer.Ordinal), new HashSet<string>(StringComparer.Ordinal), files, errors);
        // The files are read side by side and taken in name order, so the texts and problems come out as from a
        // reading one by one.
        var rels = new string[files.Count];
        var texts = new string?[files.Count];
        var problems = new string?[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            string rel = rels[i] = Relative(full, files[i]);
            if (ContentPathGuard.Resolve(full, rel, out string problem) is null) problems[i] = problem;
            else if (OutsideFile.TryReadListed(files[i], OutsideFile.ContentFile, out string text, out string readProblem)) texts[i] = text;
            else problems[i] = readProblem;
        });
        for (int i = 0; i < files.Count; i++)
        {
            if (texts[i] is { } text) source.Add(rels[i], text);
            else errors.Add(rels[i], 0, 0, problems[i]!);
        }

        return source;
    }

    static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>Collects the content files under <paramref name="dir"/>, in name order. Each real folder is read once:
    /// a folder link back to a folder on the way down is a loop, one to a folder already read is a second copy.</summary>
    static void Walk(DirectoryInfo dir, string root, HashSet<string> onTheWay, HashSet<string> read, List<string> files, ContentErrorList errors)
    {
        string real;
        try
        {
            real = dir.LinkTarget == null ? dir.FullName : dir.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? dir.FullName;
        }
        catch (IOException e)
        {
            errors.Add(Relative(root, dir.FullName), 0, 0, $"cannot follow folder link: {e.Message}");
            return;
        }

        real = Path.TrimEndingDirectorySeparator(Path.GetFullPath(real));
        if (onTheWay.Contains(real) || !read.Add(real))
        {
            string what = onTheWay.Contains(real) ? "loops back to" : "leads to a folder already read,";
            errors.Add(Relative(root, dir.FullName), 0, 0, $"folder link {what} '{Relative(root, real)}'; it is not followed");
            return;
        }

        onTheWay.Add(real);
        FileSystemInfo[] entries;
        try
        {
            entries = dir.GetFileSystemInfos();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(Relative(root, dir.FullName), 0, 0, $"cannot list the folder: {e.Message}");
            onTheWay.Remove(real);
            return;
        }

        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var entry in entries)
        {
            if (entry is DirectoryInfo sub) Walk(sub, root, onTheWay, read, files, errors);
            else if (Kinds.Contains(Path.GetExtension(entry.Name).ToLowerInvariant())) files.Add(entry.FullName);
        }

        onTheWay.Remove(real);
    }
}
