using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Content.Audio;
using Engine.Content.Sprites;

namespace Bench;

/// <summary>
/// Start-up cost of the art and sound content: reading and packing every sprite, and
/// synthesising every sound effect and the music loop.
/// </summary>
[MemoryDiagnoser]
public class ContentAudioSpriteBench
{
    private string root = "";
    private SpriteLibrary sprites = SpriteLibrary.Empty;
    private AudioLibrary audio = AudioLibrary.Empty;
    private MusicScore? music;

    [GlobalSetup]
    public void Setup()
    {
        root = ContentFolder.Find();
        SpriteAndAudioContent c = SpriteAndAudioLoader.LoadFolder(root);
        if (!c.Ok)
        {
            throw new InvalidOperationException("content has errors:\n" + c.Errors);
        }

        sprites = c.Sprites;
        audio = c.Audio;
        music = audio.GetMusic("world1_play");
    }

    /// <summary>Reads every .sprites/.sfx/.music file from disk, resolves the sprites and packs the atlas.</summary>
    [Benchmark]
    public int LoadFolderAndPackAtlas() => SpriteAndAudioLoader.LoadFolder(root).Atlas.FrameIdCount;

    /// <summary>Packs already-decoded sprites only.</summary>
    [Benchmark]
    public int PackAtlas() => SpriteAtlasBuilder.Build(sprites, new ContentErrorList()).Pixels.Length;

    [Benchmark]
    public int RenderAllSfx()
    {
        int n = 0;
        foreach (SfxParams s in audio.Effects)
        {
            n += SfxSynth.Render(s).Length;
        }

        return n;
    }

    [Benchmark]
    public int RenderMusicLoop() => MusicSynth.Render(music!).Length;
}
