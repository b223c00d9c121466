using Engine.Content.Audio;
using Engine.Content.Sprites;

namespace Engine.Content;

/// <summary>
/// Loads the art and sound content of a content folder: every sprites/*.sprites (merged into one
/// library and packed into one atlas), sounds/*.sfx and music/*.music. Paths are relative to
/// the content root and may not lead out of it. Never throws on bad content; missing or
/// unreadable files become errors too.
/// </summary>
public static class SpriteAndAudioLoader
{
    public const string SpritesFolder = "sprites";
    public const string SoundsFolder = "sounds";
    public const string MusicFolder = "music";

    /// <summary>Loads every file of the three content kinds, in name order.</summary>
    public static SpriteAndAudioContent LoadFolder(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var paths = new List<string>();
        if (Directory.Exists(contentRoot))
        {
            AddFiles(contentRoot, SpritesFolder, "*.sprites", paths);
            AddFiles(contentRoot, SoundsFolder, "*.sfx", paths);
            AddFiles(contentRoot, MusicFolder, "*.music", paths);
        }

        return LoadFiles(contentRoot, paths);
    }

    /// <summary>
    /// Loads the listed files (relative to <paramref name="contentRoot"/>); the kind comes from
    /// the extension: .sprites, .sfx or .music.
    /// </summary>
    public static SpriteAndAudioContent LoadFiles(string contentRoot, IEnumerable<string> relativePaths)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(relativePaths);
        var errors = new ContentErrorList();
        var sprites = new SpriteLoader();
        var audio = new AudioLoader();
        if (!Directory.Exists(contentRoot))
        {
            errors.Add(contentRoot, 0, 0, "content folder does not exist");
        }
        else
        {
            foreach (string rel in relativePaths)
            {
                string shown = ContentPathGuard.Display(rel ?? "");
                string? full = ContentPathGuard.Resolve(contentRoot, rel ?? "", out string problem);
                if (full is null)
                {
                    errors.Add(shown, 0, 0, problem);
                    continue;
                }

                string ext = Path.GetExtension(full).ToLowerInvariant();
                if (ext is not (".sprites" or ".sfx" or ".music"))
                {
                    errors.Add(shown, 0, 0, $"unknown content kind '{ext}' (expected .sprites, .sfx or .music)");
                    continue;
                }

                if (!Catalogue.OutsideFile.TryReadListed(full, Catalogue.OutsideFile.ContentFile, out string text, out string readProblem))
                {
                    errors.Add(shown, 0, 0, readProblem);
                    continue;
                }

                switch (ext)
                {
                    case ".sprites": sprites.AddSource(shown, text); break;
                    case ".sfx": audio.AddSfxSource(shown, text); break;
                    default: audio.AddMusicSource(shown, text); break;
                }
            }
        }

        SpriteLoadResult spriteResult = sprites.Build();
        AudioLoadResult audioResult = audio.Build();
        errors.AddRange(spriteResult.Errors);
        errors.AddRange(audioResult.Errors);
        SpriteAtlas atlas = SpriteAtlasBuilder.Build(spriteResult.Library, errors);
        return new SpriteAndAudioContent(spriteResult.Library, atlas, audioResult.Library, errors);
    }

    private static void AddFiles(string root, string folder, string pattern, List<string> into)
    {
        string dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir))
        {
            return;
        }

        var names = new List<string>();
        foreach (string f in Directory.EnumerateFiles(dir, pattern, SearchOption.TopDirectoryOnly))
        {
            names.Add(Path.GetFileName(f));
        }

        names.Sort(StringComparer.Ordinal);
        foreach (string n in names)
        {
            into.Add(folder + "/" + n);
        }
    }
}
