using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Storage;

namespace Game.Editor;

/// <summary>
/// The player's own levels: one file per level in the data folder's <c>levels/</c>, named by
/// <see cref="LevelFileName.Safe"/>. Every path is made inside that folder and checked to stay there; saves are atomic
/// (<see cref="AtomicFile"/>: the old file or the new one, never a broken one); a level with problems is saved
/// all the same (the editor shows them). Imports are checked as validate checks and refused when broken.
/// </summary>
public sealed class PlayerLevels
{
    public const string FolderName = "levels";
    /// <summary>The largest file an import reads: a full 256 x 256 level with a long legend is far below it.</summary>
    public const long MaxImportBytes = 1 << 20;

    public PlayerLevels(string dataFolder)
    {
        Folder = Path.GetFullPath(Path.Combine(dataFolder, FolderName));
    }

    public string Folder { get; }

    /// <summary>The stems of the saved levels, in name order.</summary>
    public IReadOnlyList<string> Names()
    {
        if (!Directory.Exists(Folder)) return Array.Empty<string>();
        var names = new List<string>();
        foreach (var f in Directory.EnumerateFiles(Folder, "*" + LevelFileName.Extension))
        {
            string stem = Path.GetFileNameWithoutExtension(f);
            if (Path.GetExtension(f) == LevelFileName.Extension && LevelFileName.IsSafe(stem)) names.Add(stem);
        }

        names.Sort(StringComparer.OrdinalIgnoreCase);
        return names;
    }

    /// <summary>The file of the level called <paramref name="name"/> (made safe first), always directly in
    /// <see cref="Folder"/>.</summary>
    public string PathOf(string name)
    {
        string full = Path.GetFullPath(Path.Combine(Folder, LevelFileName.Safe(name) + LevelFileName.Extension));
        if (!string.Equals(Path.GetDirectoryName(full), Folder, StringComparison.Ordinal))
            throw new InvalidOperationException($"the level name '{name}' leads out of {Folder}");
        return full;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>A safe name not yet taken (compared without case, as Windows and macOS do): the name itself, or
    /// "name 2", "name 3", ...</summary>
    public string FreeName(string wanted)
    {
        string stem = LevelFileName.Safe(wanted);
        var taken = new HashSet<string>(Names(), StringComparer.OrdinalIgnoreCase);
        if (!taken.Contains(stem)) return stem;
        for (int n = 2; ; n++)
        {
            string suffix = " " + n;
            string candidate = LevelFileName.Safe(stem[..Math.Min(stem.Length, LevelFileName.MaxLength - suffix.Length)] + suffix);
            if (!taken.Contains(candidate)) return candidate;
        }
    }

    /// <summary>Writes the level under its safe name and returns that name.</summary>
    public string Save(string name, LevelDocument doc)
    {
        string path = PathOf(name);
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllText(path, LevelDocumentWriter.Write(doc));
        return Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The saved level, or null with the problems when it cannot be read as a level.</summary>
    public LevelDocument? Open(string name, ContentErrorList errors)
    {
        string path = PathOf(name);
        string file = Path.GetFileName(path);
        if (new FileInfo(path).LinkTarget != null)
        {
            errors.Add(file, 0, 0, "is a link; the player's levels are plain files");
            return null;
        }

        string? text = OutsideFile.ReadText(path, MaxImportBytes, out string problem);
        if (text == null)
        {
            errors.Add(file, 0, 0, problem);
            return null;
        }

        return LevelDocumentReader.Read(file, text, errors);
    }

    public bool Delete(string name)
    {
        string path = PathOf(name);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>Gives a level another name; refuses a name another level has (in any case). Returns the new safe name.</summary>
    public string Rename(string name, string newName)
    {
        string from = PathOf(name), to = PathOf(newName);
        if (string.Equals(from, to, StringComparison.Ordinal)) return Path.GetFileNameWithoutExtension(to);
        bool sameIgnoringCase = string.Equals(from, to, StringComparison.OrdinalIgnoreCase);
        string stem = Path.GetFileNameWithoutExtension(to);
        // Names differing only in case are one file on Windows and macOS: refuse them everywhere.
        if (!sameIgnoringCase && (File.Exists(to) || Names().Any(n => string.Equals(n, stem, StringComparison.OrdinalIgnoreCase)))) throw new IOException($"a level called '{Path.GetFileNameWithoutExtension(to)}' exists already");
        File.Move(from, to, overwrite: sameIgnoringCase);
        return Path.GetFileNameWithoutExtension(to);
    }

    /// <summary>Copies a level under a free name ("name 2") and returns that name.</summary>
    public string Copy(string name)
    {
        string copy = FreeName(name);
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllBytes(PathOf(copy), File.ReadAllBytes(PathOf(name)));
        return copy;
    }

    /// <summary>
    /// Reads a level file from anywhere for importing: a plain file of at most <see cref="MaxImportBytes"/> that
    /// passes every check validate makes. Anything else is refused with validate's file:line:col messages.
    /// </summary>
    public static LevelDocument? Import(string path, ContentCatalogue content, out ContentErrorList errors)
    {
        errors = new ContentErrorList();
        string file = Path.GetFileName(path);
        string? text = OutsideFile.ReadText(path, MaxImportBytes, out string problem);
        if (text == null)
        {
            errors.Add(file, 0, 0, problem);
            return null;
        }

        var doc = LevelDocumentReader.Read(file, text, errors);
        if (doc == null) return null;
        errors.AddRange(LevelCheck.Problems(file, text, content));
        return errors.Count == 0 ? doc : null;
    }

    /// <summary>Writes a saved level to a file of the player's choosing (for sharing), atomically.</summary>
    public void Export(string name, string path) => AtomicFile.WriteAllBytes(path, File.ReadAllBytes(PathOf(name)));
}
