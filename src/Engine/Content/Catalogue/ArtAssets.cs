using System.Collections.Concurrent;
using Engine.Audio;
using Engine.Content.Audio;
using Engine.Content.Sprites;
using Engine.Drawing;

namespace Engine.Content.Catalogue;

/// <summary>
/// The pictures and sounds of a content set in engine form: one <see cref="AtlasImage"/>, a <see cref="Sprite"/>
/// per atlas frame (frame 0 under the sprite's name, the others as "name:1", "name:2", ...), the animations as
/// <see cref="SpriteAnimation"/>s and every sound and score as an <see cref="AudioClip"/> (rendered on first use).
/// </summary>
public sealed class ArtAssets
{
    public const int SampleRate = 44100;

    readonly Dictionary<string, Sprite[]> sprites = new(StringComparer.Ordinal);
    readonly Dictionary<string, SpriteAnimation> animations = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> music = new(StringComparer.Ordinal);

    ArtAssets(AtlasImage atlas) { Atlas = atlas; }

    public AtlasImage Atlas { get; }
    public IReadOnlyCollection<string> SpriteNames => sprites.Keys;
    public IReadOnlyCollection<string> AnimationNames => animations.Keys;
    public IReadOnlyCollection<string> SoundNames => sounds.Keys;
    public IReadOnlyCollection<string> MusicNames => music.Keys;

    /// <summary>The name ending of a sprite drawn as another's colour-safe look.</summary>
    public const string SafeSuffix = "_safe";

    public Sprite? Sprite(string name, int frame = 0) =>
        sprites.TryGetValue(name, out var frames) && (uint)frame < (uint)frames.Length ? frames[frame] : null;

    public int FrameCount(string name) => sprites.TryGetValue(name, out var frames) ? frames.Length : 0;
    public SpriteAnimation? Animation(string name) => animations.GetValueOrDefault(name);
    public AudioClip? Sound(string name) => sounds.GetValueOrDefault(name);
    public AudioClip? Music(string name) => music.GetValueOrDefault(name);

    /// <summary>
    /// Renders every sound effect not rendered yet, side by side (the window run makes none ahead: each is made when
    /// first played). A sound played meanwhile renders on the spot, and one the worker is rendering is waited for,
    /// never skipped. Scores are left out: each is rendered when it starts playing and streamed from there, so the
    /// run holds the samples of the music that plays, not of every piece.
    /// </summary>
    public void PrepareAudio()
    {
        var clips = new List<AudioClip>(sounds.Count);
        foreach (var c in sounds.Values)
            if (!c.IsReady) clips.Add(c);
        // One core is left to the game's own thread; effects are short, so a few workers do.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4) };
        Parallel.ForEach(Partitioner.Create(clips, EnumerablePartitionerOptions.NoBuffering), options, c => c.Prepare());
    }

    /// <summary>Parses and packs the .sprites files of <paramref name="source"/> and reads its .sfx and .music files;
    /// the sounds are rendered when first played (or by <see cref="PrepareAudio"/>), the music when it starts.</summary>
    public static ArtAssets Build(ContentSource source, ContentErrorList errors)
    {
        var spriteLoader = new SpriteLoader();
        var audioLoader = new AudioLoader();
        foreach (var (path, text) in source.Files)
        {
            if (path.StartsWith(SpriteAndAudioLoader.SpritesFolder + "/", StringComparison.Ordinal) && path.EndsWith(".sprites", StringComparison.OrdinalIgnoreCase))
                spriteLoader.AddSource(path, text);
            else if (path.StartsWith(SpriteAndAudioLoader.SoundsFolder + "/", StringComparison.Ordinal) && path.EndsWith(".sfx", StringComparison.OrdinalIgnoreCase))
                audioLoader.AddSfxSource(path, text);
            else if (path.StartsWith(SpriteAndAudioLoader.MusicFolder + "/", StringComparison.Ordinal) && path.EndsWith(".music", StringComparison.OrdinalIgnoreCase))
                audioLoader.AddMusicSource(path, text);
            else if (path.EndsWith(".sprites", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".sfx", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".music", StringComparison.OrdinalIgnoreCase))
                errors.Add(path, 0, 0, "sprite files belong in sprites/, sound effects in sounds/ and music in music/");
        }

        AudioLoadResult audioResult = audioLoader.Build();
        SpriteLoadResult spriteResult = spriteLoader.Build();
        errors.AddRange(spriteResult.Errors);
        errors.AddRange(audioResult.Errors);
        SpriteAtlas atlas = SpriteAtlasBuilder.Build(spriteResult.Library, errors);

        var art = new ArtAssets(new AtlasImage(atlas.Width, atlas.Height, atlas.Pixels));
        foreach (string name in atlas.SpriteNames)
        {
            int baseId = atlas.GetSpriteId(name);
            var frames = new Sprite[atlas.GetFrameCount(name)];
            for (int f = 0; f < frames.Length; f++)
            {
                AtlasRegion r = atlas.GetRegion(baseId + f);
                frames[f] = new Sprite(f == 0 ? name : $"{name}:{f}", baseId + f, r.X, r.Y, r.W, r.H);
            }

            art.sprites[name] = frames;
        }

        // A sprite NAME_safe with as many frames as NAME is NAME's colour-safe look, frame by frame.
        foreach (var (name, frames) in art.sprites)
            if (art.sprites.TryGetValue(name + SafeSuffix, out var safe) && safe.Length == frames.Length)
                for (int f = 0; f < frames.Length; f++) frames[f].SafeLook = safe[f];

        foreach (AnimationClip clip in spriteResult.Library.Animations)
        {
            var frames = new List<Sprite>(clip.Frames.Count);
            foreach (AnimationFrameRef f in clip.Frames)
            {
                Sprite? s = art.Sprite(f.Sprite, f.Frame);
                if (s != null) frames.Add(s);
            }

            // A clip whose sprites missed the atlas has been reported by the atlas builder.
            if (frames.Count == clip.Frames.Count)
                art.animations[clip.Name] = new SpriteAnimation(clip.Name, frames.ToArray(), clip.Fps, clip.Loop);
        }

        // Sounds are rendered when first played, or earlier by PrepareAudio on a worker; scores when they start, and
        // they are streamed to the device rather than copied into it whole.
        foreach (SfxParams effect in audioResult.Library.Effects)
            art.sounds[effect.Name] = new AudioClip(effect.Name, () => SfxSynth.Render(effect, SampleRate), SampleRate);
        foreach (MusicScore score in audioResult.Library.Music)
            art.music[score.Name] = new AudioClip(score.Name, () => MusicSynth.Render(score, SampleRate), SampleRate, streamed: true);
        return art;
    }
}
