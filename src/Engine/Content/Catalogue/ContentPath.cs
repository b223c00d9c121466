namespace Engine.Content.Catalogue;

/// <summary>
/// Content paths as written in content and asked for in code: forward slashes, relative to the content folder,
/// no ".json". "." and ".." are folded; a path that is absolute or climbs out of the content folder is refused.
/// </summary>
public static class ContentPath
{
    /// <summary>The canonical form of <paramref name="path"/>, or null with <paramref name="problem"/> set.</summary>
    public static string? Normalize(string path, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "empty content path";
            return null;
        }

        string p = path.Replace('\\', '/');
        if (p.StartsWith('/') || (p.Length >= 2 && p[1] == ':' && char.IsAsciiLetter(p[0])))
        {
            problem = $"content path '{path}' must be relative to the content folder";
            return null;
        }

        var parts = new List<string>();
        foreach (string part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                if (parts.Count == 0)
                {
                    problem = $"content path '{path}' leaves the content folder";
                    return null;
                }

                parts.RemoveAt(parts.Count - 1);
                continue;
            }

            parts.Add(part);
        }

        if (parts.Count == 0)
        {
            problem = $"content path '{path}' names the content folder itself";
            return null;
        }

        string joined = string.Join('/', parts);
        if (joined.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) joined = joined[..^5];
        return joined;
    }

    /// <summary>The catalogue path of a content file: "templates/brick.json" gives "templates/brick".</summary>
    public static string OfFile(string relativeFile)
    {
        string p = relativeFile.Replace('\\', '/');
        int dot = p.LastIndexOf('.');
        return dot > p.LastIndexOf('/') ? p[..dot] : p;
    }

    /// <summary>The last part of a path without its extension: "templates/fx/smoke" gives "smoke".</summary>
    public static string Stem(string path)
    {
        string p = OfFile(path);
        int slash = p.LastIndexOf('/');
        return slash < 0 ? p : p[(slash + 1)..];
    }
}
