using Engine.Audio;
using Engine.Content.Audio;
using Engine.Tests.Content.Catalogue;

namespace Engine.Tests.Audio;

/// <summary>Clips made from a recipe render once, on whichever thread asks first; nobody gets a clip without sound.</summary>
public class LazyClipTests
{
    [Fact]
    public async Task Two_threads_asking_at_once_get_the_same_samples_rendered_once()
    {
        int renders = 0;
        using var inRender = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        var clip = new AudioClip("slow", () =>
        {
            Interlocked.Increment(ref renders);
            inRender.Set();
            finish.Wait(TimeSpan.FromSeconds(10));
            return new short[] { 1, 2, 3 };
        });

        var worker = Task.Run(clip.Prepare);
        // Waiting here guarantees the render has begun before the second thread asks; otherwise
        // either thread could be the one rendering.
        Assert.True(inRender.Wait(TimeSpan.FromSeconds(10)));
        // The worker is inside the render: a second thread asking now waits for it instead of starting another.
        var player = Task.Run(() => clip.Samples);
        // If the delay wins, the second reader is still blocked after 50 ms; a reader handed
        // unfinished samples would complete first.
        Assert.NotSame(player, await Task.WhenAny(player, Task.Delay(50)));
        finish.Set();

        var samples = await player;
        Assert.Equal(new short[] { 1, 2, 3 }, samples);
        await worker;
        Assert.Same(samples, clip.Samples);
        Assert.Equal(1, renders);
    }

    [Fact]
    public void A_clip_played_before_the_worker_gets_to_it_is_made_on_the_spot_and_not_again()
    {
        var c = FixtureContent.LoadClean();
        var clip = c.Sound("pop")!;
        Assert.False(clip.IsReady);

        var backend = new RecordingBackend();
        new AudioSystem(backend).Channel("sfx").PlayOneShot(clip);
        Assert.True(clip.IsReady);
        Assert.Equal(SfxSynth.Render(Recipe("pop")), backend.Loaded.Single());

        var before = clip.Samples;
        c.Art.PrepareAudio();
        // Compares references, because a second render would give equal values in a new array.
        Assert.Same(before, clip.Samples);
    }

    [Fact]
    public void The_worker_renders_every_sound_as_playing_it_would_and_leaves_the_scores_to_be_streamed()
    {
        var c = FixtureContent.LoadClean(("music/tune.music", "music tune\n  tempo 120\n  channel lead square 0.5\n    C4 4 E4 4 G4 2\n"));
        Assert.All(c.Art.SoundNames, n => Assert.False(c.Sound(n)!.IsReady));
        c.Art.PrepareAudio();
        Assert.All(c.Art.SoundNames.Select(c.Sound), clip => Assert.True(clip!.IsReady, clip.Name));
        Assert.Contains("tune", c.Art.MusicNames);
        // A score is rendered when it starts playing, and streamed; no piece waits in memory for its turn.
        Assert.All(c.Art.MusicNames.Select(c.Music), clip => Assert.True(clip!.Streamed && !clip.IsReady, clip.Name));
        Assert.All(c.Art.SoundNames.Select(c.Sound), clip => Assert.False(clip!.Streamed, clip.Name));
        Assert.Equal(SfxSynth.Render(Recipe("pop")), c.Sound("pop")!.Samples);
    }

    [Fact]
    public void A_released_clip_renders_the_same_samples_again_when_asked_and_the_worker_leaves_it_alone()
    {
        int renders = 0;
        var clip = new AudioClip("tone", () => { renders++; return new short[] { 5, -5, 5 }; });
        var first = clip.Samples;
        clip.Release();
        Assert.False(clip.IsReady);
        // Its samples went to a device: the worker does not make them again to sit in memory.
        clip.Prepare();
        Assert.False(clip.IsReady);
        Assert.Equal(1, renders);
        // A device opened anew asks for them: made again, the same.
        Assert.Equal(first, clip.Samples);
        Assert.Equal(2, renders);

        // A clip given its samples has nothing to make them again from, so it keeps them.
        var given = new AudioClip("given", new short[] { 1, 2 });
        given.Release();
        Assert.True(given.IsReady);
        Assert.Equal(new short[] { 1, 2 }, given.Samples);
    }

    /// <summary>
    /// Parses the fixture's .sfx files again with a separate loader, so the expected samples do not
    /// come from the clip under test.
    /// </summary>
    static SfxParams Recipe(string name)
    {
        var loader = new AudioLoader();
        foreach (var (path, text) in FixtureContent.Source().Files)
            if (path.EndsWith(".sfx", StringComparison.Ordinal)) loader.AddSfxSource(path, text);
        return loader.Build().Library.GetEffect(name);
    }
}
