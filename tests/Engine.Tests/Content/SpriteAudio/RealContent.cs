/*
 * Locates the content folder by walking up parent directories until one holds Gridblast.slnx,
 * first from the compiled-in source path and then from the test output directory. Root is computed
 * once, when the type is initialised, and the other helpers build on it.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests.Content.SpriteAudio;

/// <summary>Finds the repository's content folder from this source file's location.</summary>
internal static class RealContent
{
    public static string Root { get; } = Find();

    /// <summary>
    /// Sorted ordinally because Directory.GetFiles does not guarantee an order.
    /// </summary>
    public static string[] Files(string folder, string pattern) =>
        Directory.GetFiles(Path.Combine(Root, folder), pattern).OrderBy(f => f, StringComparer.Ordinal).ToArray();

    public static string Relative(string full) => Path.GetRelativePath(Root, full).Replace('\\', '/');

    /// <summary>
    /// The compiler fills in the path at the call in Root's initialiser.
    /// </summary>
    private static string Find([CallerFilePath] string here = "")
    {
        foreach (string start in new[] { Path.GetDirectoryName(here)!, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Gridblast.slnx")))
                {
                    return Path.Combine(dir.FullName, "content");
                }
            }
        }

        throw new InvalidOperationException($"cannot find Gridblast.slnx above {here} or {AppContext.BaseDirectory}");
    }
}
