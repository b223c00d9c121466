namespace Engine.Content;

/// <summary>
/// Resolves content-relative paths and refuses any that would land outside the content root:
/// absolute paths, ".." climbing out, and links pointing elsewhere.
/// </summary>
internal static class ContentPathGuard
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Full path for <paramref name="relative"/>, or null with <paramref name="problem"/> set.</summary>
    public static string? Resolve(string contentRoot, string relative, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(relative))
        {
            problem = "empty content path";
            return null;
        }

        if (Path.IsPathRooted(relative) || relative.Contains(':'))
        {
            problem = $"content path '{relative}' must be relative to the content folder";
            return null;
        }

        string root = WithSeparator(Path.GetFullPath(contentRoot));
        string full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root, PathComparison))
        {
            problem = $"content path '{relative}' resolves outside the content folder";
            return null;
        }

        // A link inside the folder may still point out of it; check every part that is a link.
        string realRoot = WithSeparator(RealPath(root.TrimEnd(Path.DirectorySeparatorChar)));
        string current = root.TrimEnd(Path.DirectorySeparatorChar);
        foreach (string part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.Exists && info.LinkTarget is not null)
            {
                string target = RealPath(current);
                if (!WithSeparator(target).StartsWith(realRoot, PathComparison))
                {
                    problem = $"content path '{relative}' links outside the content folder (to '{target}')";
                    return null;
                }
            }
        }

        return full;
    }

    /// <summary>Forward-slash form used in error messages.</summary>
    public static string Display(string relative) => relative.Replace('\\', '/');

    private static string WithSeparator(string path) =>
        path.EndsWith(Path.DirectorySeparatorChar) ? path : path + Path.DirectorySeparatorChar;

    private static string RealPath(string path)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
            return Path.GetFullPath(target?.FullName ?? info.FullName);
        }
        catch (IOException)
        {
            return path; // a broken link: reading it will fail and be reported there
        }
    }
}
