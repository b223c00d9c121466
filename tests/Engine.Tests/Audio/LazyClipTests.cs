/*
 * Checks that a clip built from a render function makes its samples on first demand and then keeps
 * them. The first test holds a render open with two events so that two threads overlap in it. The
 * other two load fixture content and compare playing a clip with preparing the audio ahead of
 * time, taking the expected samples from Recipe.
 */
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
    public void The_worker_renders_every_sound_and_score_as_playing_them_would()
    {
        var c = FixtureContent.LoadClean();
        // Without this check the later one would pass even if loading had already rendered the
        // sounds.
        Assert.All(c.Art.SoundNames, n => Assert.False(c.Sound(n)!.IsReady));
        c.Art.PrepareAudio();
        Assert.All(c.Art.SoundNames.Select(c.Sound).Concat(c.Art.MusicNames.Select(c.Music)), clip => Assert.True(clip!.IsReady, clip.Name));
        Assert.Equal(SfxSynth.Render(Recipe("pop")), c.Sound("pop")!.Samples);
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
