/*
 * Collects parsed .sprites documents and turns them into one SpriteLibrary plus a list of errors.
 * AddSource parses each text at once and keeps the document. Build then merges the definitions of
 * all documents by name, has a SpriteResolver produce the pixels of every sprite, and expands the
 * anims into frame references against those finished sprites. Sprites must come before anims,
 * because an anim needs to know how many frames each sprite has.
 */
namespace Engine.Content.Sprites;

/// <summary>
/// Loads sprites, palettes and anims from any number of .sprites texts (see
/// <see cref="SpriteTextParser"/> for the format). Add every file, then call
/// <see cref="Build"/>: names are shared across files, so references and duplicates are
/// checked only once all files are in. Never throws on bad input; every problem becomes a
/// <see cref="ContentError"/>.
/// </summary>
public sealed class SpriteLoader
{
    /// <summary>
    /// Inclusive limit in pixels for width and height alike, applied by SpriteResolver before it
    /// allocates pixel data.
    /// </summary>
    public const int MaxSpriteSize = 256;
    /// <summary>
    /// Inclusive limit on an anim's length after ranges are expanded: "0-3 3-0" counts as 8 frames.
    /// </summary>
    public const int MaxAnimFrames = 4096;

    private readonly List<SpriteDocument> docs = new();
    /// <summary>
    /// Kept apart from the errors found in Build, so calling Build again does not pile up its
    /// earlier findings.
    /// </summary>
    private readonly ContentErrorList parseErrors = new();

    /// <summary>Parses one file. <paramref name="file"/> is the name used in error messages.</summary>
    public void AddSource(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        docs.Add(SpriteTextParser.Parse(file, text, parseErrors));
    }

    /// <summary>Convenience for a single file.</summary>
    public static SpriteLoadResult LoadText(string file, string text)
    {
        var loader = new SpriteLoader();
        loader.AddSource(file, text);
        return loader.Build();
    }

    public SpriteLoadResult Build()
    {
        var errors = new ContentErrorList();
        errors.AddRange(parseErrors);

        var palettes = new Dictionary<string, PaletteDef>(StringComparer.Ordinal);
        var defs = new Dictionary<string, SpriteDef>(StringComparer.Ordinal);
        var anims = new Dictionary<string, AnimDef>(StringComparer.Ordinal);
        // These lists hold the definitions that AddOnce accepted, in the order they were read, so
        // that resolving and its error messages follow the order of the files.
        var spriteOrder = new List<SpriteDef>();
        var animOrder = new List<AnimDef>();
        foreach (SpriteDocument doc in docs)
        {
            foreach (PaletteDef p in doc.Palettes) NamedDefinitions.AddOnce(palettes, p, "palette", errors);
            foreach (SpriteDef s in doc.Sprites)
                if (NamedDefinitions.AddOnce(defs, s, "sprite", errors)) spriteOrder.Add(s);
            foreach (AnimDef a in doc.Anims)
                if (NamedDefinitions.AddOnce(anims, a, "anim", errors)) animOrder.Add(a);
        }

        var resolver = new SpriteResolver(palettes, defs, errors);
        // Every sprite is resolved before the first anim, because ResolveAnim uses resolver.Get,
        // which only looks up finished sprites and never starts resolving one.
        foreach (SpriteDef s in spriteOrder)
        {
            resolver.Resolve(s);
        }

        var clips = new List<AnimationClip>(animOrder.Count);
        foreach (AnimDef a in animOrder)
        {
            AnimationClip? clip = ResolveAnim(a, resolver, defs, errors);
            if (clip is not null)
            {
                clips.Add(clip);
            }
        }

        var outPalettes = new List<SpritePalette>(palettes.Count);
        foreach (PaletteDef p in palettes.Values)
        {
            outPalettes.Add(new SpritePalette(p.Name, p.Colours));
        }

        return new SpriteLoadResult(new SpriteLibrary(resolver.ResolvedSprites(), clips, outPalettes), errors);
    }

    /// <summary>
    /// Expands an anim's items into single frame references, or returns null if any item is bad. It
    /// carries on after a bad item so that one load reports the problems of all items.
    /// </summary>
    private static AnimationClip? ResolveAnim(
        AnimDef a, SpriteResolver resolver, Dictionary<string, SpriteDef> defs, ContentErrorList errors)
    {
        var frames = new List<AnimationFrameRef>();
        bool ok = true;
        foreach (AnimItemDef item in a.Items)
        {
            SpriteImage? img = resolver.Get(item.Sprite);
            if (img is null)
            {
                if (!defs.ContainsKey(item.Sprite))
                {
                    errors.Add(a.File, item.Line, item.Column, $"unknown sprite '{item.Sprite}' in anim '{a.Name}'");
                }

                // A sprite that exists but failed to load has already been reported.
                ok = false;
                continue;
            }

            // A negative First marks a sprite named without frame numbers, which stands for all
            // its frames in order.
            if (item.First < 0)
            {
                for (int f = 0; f < img.FrameCount; f++)
                {
                    frames.Add(new AnimationFrameRef(img.Name, f));
                }

                continue;
            }

            // Picks the first end of the range that is too high, for the message, or -1 if both
            // exist. With 2 frames, "0-3" gives 3 and "5-3" gives 5.
            int bad = item.First >= img.FrameCount ? item.First : item.Last >= img.FrameCount ? item.Last : -1;
            if (bad >= 0)
            {
                string has = img.FrameCount == 1 ? "it has 1 frame: 0" : $"it has {img.FrameCount} frames: 0-{img.FrameCount - 1}";
                errors.Add(a.File, item.Line, item.Column,
                    $"frame {bad} of sprite '{img.Name}' does not exist, used in anim '{a.Name}' ({has})");
                ok = false;
                continue;
            }

            // Ranges may run backwards: "3-0" adds 3, 2, 1, 0. The end test comes after the add,
            // so Last is included in both directions and a single number, where First equals Last,
            // adds one frame.
            int step = item.Last >= item.First ? 1 : -1;
            for (int f = item.First; ; f += step)
            {
                frames.Add(new AnimationFrameRef(img.Name, f));
                if (f == item.Last)
                {
                    break;
                }
            }
        }

        if (ok && frames.Count > MaxAnimFrames)
        {
            errors.Add(a.File, a.Line, a.Column, $"anim '{a.Name}' has {frames.Count} frames, at most {MaxAnimFrames} allowed");
            ok = false;
        }

        // An anim that ends up with no frames is dropped here without an error of its own.
        return ok && frames.Count > 0 ? new AnimationClip(a.Name, frames.ToArray(), a.Fps, a.Loop) : null;
    }
}
