/*
 * Damages real sprite, sound and music files at random and checks that the loaders survive. Each
 * test reads its files, then hands Run a callback that loads one damaged text and returns the
 * errors. Run picks the victim file, calls Mutate, invokes the callback and checks that the errors
 * name a known file and a line within it. Mutate makes small character edits itself and leaves
 * line edits to EditLines. All three share the one random generator that Run creates, so the order
 * of its calls decides which mutants appear.
 */
using Engine.Content;
using Engine.Content.Audio;
using Engine.Content.Sprites;
using Xunit.Abstractions;

namespace Engine.Tests.Content.SpriteAudio;

/// <summary>
/// Feeds the loaders thousands of damaged copies of the real content files. Every one must
/// come back as a clean result or as errors that point into the damaged file; none may throw.
/// </summary>
public class ContentMutationTests
{
    /// <summary>
    /// Also sets the bar at the end of Run: more than 3000 / 10 = 300 mutants must be rejected.
    /// </summary>
    private const int MutantsPerFormat = 3000;
    private readonly ITestOutputHelper testOutput;

    public ContentMutationTests(ITestOutputHelper output) => testOutput = output;

    [Fact]
    public void Damaged_sprite_files_never_crash_the_loader()
    {
        (string Name, string Text)[] files = Read("sprites", "*.sprites");
        // The whole set is loaded again for each mutant, with just the victim's text replaced,
        // because sprites may use palettes from other files.
        Run("sprites", files, seed: 101, (victim, text) =>
        {
            var loader = new SpriteLoader();
            for (int i = 0; i < files.Length; i++)
            {
                loader.AddSource(files[i].Name, i == victim ? text : files[i].Text);
            }

            SpriteLoadResult r = loader.Build();
            var errors = new ContentErrorList();
            errors.AddRange(r.Errors);
            // The atlas builder receives the same list, so its errors go through the same checks
            // in Run as those of the loader.
            SpriteAtlas atlas = SpriteAtlasBuilder.Build(r.Library, errors);
            foreach (AnimationClip clip in r.Library.Animations)
            {
                atlas.GetClipFrameIds(clip); // every anim that survived must point at real frames
            }

            return (errors, 0);
        });
    }

    [Fact]
    public void Damaged_sound_files_never_crash_the_loader()
    {
        (string Name, string Text)[] files = Read("sounds", "*.sfx");
        int rendered = 0;
        Run("sfx", files, seed: 202, (victim, text) =>
        {
            var errors = new ContentErrorList();
            List<SfxParams> list = SfxParser.Parse(files[victim].Name, text, errors);
            // The counter advances only for mutants without errors, since && stops before it
            // otherwise. Rendering then happens for the 1st, 21st, 41st and so on, which keeps the
            // run short.
            if (errors.Count == 0 && rendered++ % 20 == 0)
            {
                foreach (SfxParams s in list)
                {
                    short[] pcm = SfxSynth.Render(s);
                    // The cast to int matters because Math.Abs throws on a short of -32768. The +
                    // 1 leaves room for rounding at the peak. A failed assertion here is caught in
                    // Run and reported with the mutant's text.
                    Assert.True(pcm.Length > 0 && pcm.All(x => Math.Abs((int)x) <= 32767 * SfxSynth.MaxPeak + 1), s.Name);
                }
            }

            return (errors, list.Count);
        });
    }

    [Fact]
    public void Damaged_music_files_never_crash_the_loader()
    {
        (string Name, string Text)[] files = Read("music", "*.music");
        int rendered = 0;
        Run("music", files, seed: 303, (victim, text) =>
        {
            var errors = new ContentErrorList();
            List<MusicScore> list = MusicParser.Parse(files[victim].Name, text, errors);
            // Works like the sound test, but renders one in 100 error-free mutants.
            if (errors.Count == 0 && rendered++ % 100 == 0)
            {
                foreach (MusicScore m in list)
                {
                    Assert.True(MusicSynth.Render(m).Length > 0, m.Name);
                }
            }

            return (errors, list.Count);
        });
    }

    private static (string Name, string Text)[] Read(string folder, string pattern)
    {
        string[] paths = RealContent.Files(folder, pattern);
        // An empty set would make the modulo in Run divide by zero, so it fails here first.
        Assert.NotEmpty(paths);
        return paths.Select(p => (RealContent.Relative(p), File.ReadAllText(p))).ToArray();
    }

    private void Run(string kind, (string Name, string Text)[] files, int seed, Func<int, string, (ContentErrorList Errors, int Parsed)> load)
    {
        // A fixed seed yields the same mutants on each run while the files stay the same, so a
        // reported mutant number can be reproduced.
        var rng = new Random(seed);
        int clean = 0, broken = 0, errorCount = 0;
        for (int n = 0; n < MutantsPerFormat; n++)
        {
            // Takes the files in turn: with 4 files, mutant 9 damages the file at index 1.
            int victim = n % files.Length;
            string text = Mutate(files[victim].Text, rng);
            // All files are counted, not just the victim, because damage in one can surface as an
            // error in another. The victim's entry is then replaced by the count of its damaged
            // text.
            var lineCounts = files.ToDictionary(f => f.Name, f => LineCount(f.Text));
            lineCounts[files[victim].Name] = LineCount(text);
            ContentErrorList errors;
            try
            {
                errors = load(victim, text).Errors;
            }
            catch (Exception e)
            {
                // The full damaged input goes into the message so that the failure can be replayed
                // without running the mutator.
                throw new Xunit.Sdk.XunitException($"{kind} mutant {n} of {files[victim].Name} threw {e.GetType().Name}: {e.Message}\n--- input ---\n{text}\n{e}");
            }

            foreach (ContentError err in errors)
            {
                Assert.False(string.IsNullOrWhiteSpace(err.Message));
                Assert.True(lineCounts.TryGetValue(err.File, out int lines) || err.File == "<atlas>", err.ToString());
                Assert.InRange(err.Line, 0, lines);
                Assert.True(err.Column >= 0, err.ToString());
            }

            if (errors.Count == 0)
            {
                clean++;
            }
            else
            {
                broken++;
                errorCount += errors.Count;
            }
        }

        testOutput.WriteLine($"{kind}: {MutantsPerFormat} damaged inputs from {files.Length} file(s): {clean} still valid, {broken} rejected with {errorCount} errors in all");
        // Guards against a test that passes because nothing gets rejected. Some mutants stay valid
        // by nature, for example when a line is swapped with itself.
        Assert.True(broken > MutantsPerFormat / 10, $"only {broken} of {MutantsPerFormat} mutants were rejected; the mutator or the checks are not biting");
    }

    /// <summary>
    /// "\r\n" comes first so that it counts as one break: "a\r\nb" gives 2 lines, not 3. Empty text
    /// counts as 1 line, and a final line break adds an empty last line.
    /// </summary>
    private static int LineCount(string text) => text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None).Length;

    private static readonly string Alphabet = "kKwrRgGbB.#:-|[]x0123456789 \t\r\n;,=_éΩ\0";

    /// <summary>One to four random edits: characters deleted, inserted or replaced, lines duplicated, dropped or swapped, or the text cut short.</summary>
    internal static string Mutate(string text, Random rng)
    {
        // The upper bound is exclusive, so this gives 1 to 4 edits.
        int edits = rng.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            // Earlier edits can remove everything. The edits below need at least one character to
            // work on, so the text restarts from a single random one, which uses up this edit.
            if (text.Length == 0)
            {
                text = Alphabet[rng.Next(Alphabet.Length)].ToString();
                continue;
            }

            int at = rng.Next(text.Length);
            // Values 4 to 7 fall to the default, so half of the edits work on lines and each
            // character edit has a chance of one in eight.
            switch (rng.Next(8))
            {
                case 0:
                    // Capped at what is left: at the last character, at most one can be removed.
                    text = text.Remove(at, Math.Min(rng.Next(1, 4), text.Length - at));
                    break;
                case 1:
                    text = text.Insert(at, Alphabet[rng.Next(Alphabet.Length)].ToString());
                    break;
                case 2:
                    text = text.Remove(at, 1).Insert(at, Alphabet[rng.Next(Alphabet.Length)].ToString());
                    break;
                case 3:
                    text = text.Remove(at, 1).Insert(at, ((char)rng.Next(32, 127)).ToString());
                    break;
                default:
                    text = EditLines(text, rng);
                    break;
            }
        }

        return text;
    }

    private static string EditLines(string text, Random rng)
    {
        // Splitting on '\n' alone leaves any '\r' at the end of its line, so joining restores
        // untouched lines exactly.
        var lines = text.Split('\n').ToList();
        int i = rng.Next(lines.Count);
        switch (rng.Next(4))
        {
            case 0:
                lines.Insert(i, lines[i]);
                break;
            case 1:
                // Removing the only line gives an empty text, which Mutate handles on its next
                // round.
                lines.RemoveAt(i);
                break;
            case 2:
                int j = rng.Next(lines.Count);
                (lines[i], lines[j]) = (lines[j], lines[i]);
                break;
            default:
                // Keeps 0 to Length - 1 characters, so at least one is lost. It relies on Mutate
                // passing a text that is not empty.
                return text[..rng.Next(text.Length)];
        }

        return string.Join('\n', lines);
    }
}
