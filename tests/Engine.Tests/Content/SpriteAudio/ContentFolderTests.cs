/*
 * Loads the game's actual sprite and sound folder once and checks it against what the game relies
 * on: names, cell size, frame counts, looping and loudness. The tests all read the same Lazy
 * result, so they must not change it. Sprite names are checked both in the library and in the
 * atlas built from it, and sounds are rendered to samples to measure their peaks.
 */
using Engine.Content;
using Engine.Content.Audio;
using Engine.Content.Sprites;

namespace Engine.Tests.Content.SpriteAudio;

public class ContentFolderTests
{
    /// <summary>
    /// The folder is read on first use and the result is shared by each test and theory row. If
    /// loading throws, Lazy keeps the exception and the tests that use it fail with it.
    /// </summary>
    private static readonly Lazy<SpriteAndAudioContent> Real = new(() => SpriteAndAudioLoader.LoadFolder(RealContent.Root));

    [Fact]
    public void Real_content_folder_loads_without_a_single_error()
    {
        SpriteAndAudioContent c = Real.Value;
        Assert.True(c.Ok, c.Errors.ToString());
        Assert.True(c.Sprites.Palettes.ContainsKey("ui") && c.Sprites.Palettes.ContainsKey("world1"));
    }

    /// <summary>Names the game looks up; renaming one in content must fail here, not at run time.</summary>
    public static TheoryData<string> GameSprites => new()
    {
        "floor_grass", "floor_grass_b", "floor_grass_shadow", "wall_solid", "brick", "brick_broken", "brick_debris",
        "door_exit_closed", "door_exit_open", "key", "smoke",
        "player_walk_down", "player_walk_up", "player_walk_left", "player_walk_right",
        "player_idle_down", "player_idle_up", "player_idle_left", "player_idle_right",
        "player_die", "player_victory", "player_hurt",
        "bomb_normal", "bomb_normal_flash", "bomb_timer", "bomb_timer_flash",
        "bomb_square", "bomb_square_flash", "bomb_laser", "bomb_laser_flash",
        "flame_center", "flame_h", "flame_v", "flame_end_up", "flame_end_down", "flame_end_left", "flame_end_right",
        "pickup_fire", "pickup_bomb", "pickup_speed", "pickup_wallpass", "pickup_damage", "pickup_heart",
        "pickup_coin", "pickup_shield", "pickup_square_bomb", "pickup_timer_bomb", "pickup_leaf",
    };

    [Theory]
    [MemberData(nameof(GameSprites))]
    public void Game_sprites_exist_at_cell_size_and_are_in_the_atlas(string name)
    {
        SpriteAndAudioContent c = Real.Value;
        Assert.True(c.Sprites.TryGetSprite(name, out SpriteImage s), $"missing sprite '{name}'");
        Assert.Equal((16, 16), (s.Width, s.Height));
        // The library may know a sprite whose frames did not reach the atlas, so the region of
        // each frame is looked up as well.
        for (int f = 0; f < s.FrameCount; f++)
        {
            AtlasRegion r = c.Atlas.GetRegion(name, f);
            Assert.Equal((16, 16), (r.W, r.H));
        }
    }

    /// <summary>
    /// The frame count is a minimum, so artists can add frames, but the looping flag must match
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("player_walk_down", 3, true)]
    [InlineData("player_walk_left", 3, true)]
    [InlineData("player_die", 4, false)]
    [InlineData("player_victory", 2, true)]
    [InlineData("player_hurt", 4, false)]
    [InlineData("bomb_normal", 2, true)]
    [InlineData("bomb_normal_flash", 2, true)]
    [InlineData("flame_center", 3, false)]
    [InlineData("flame_end_left", 3, false)]
    [InlineData("brick_debris", 3, false)]
    [InlineData("smoke", 4, false)]
    [InlineData("key", 2, true)]
    public void Game_animations_have_enough_frames_and_the_right_looping(string name, int minFrames, bool loop)
    {
        SpriteAndAudioContent c = Real.Value;
        Assert.True(c.Sprites.TryGetAnimation(name, out AnimationClip clip), $"missing anim '{name}'");
        Assert.True(clip.Frames.Count >= minFrames, $"{name} has {clip.Frames.Count} frames");
        Assert.Equal(loop, clip.Loop);
        // The atlas must give one frame id for each frame of the clip.
        Assert.Equal(clip.Frames.Count, c.Atlas.GetClipFrameIds(clip).Length);
    }

    [Fact]
    public void Every_effect_and_the_music_render_within_their_peak_limits()
    {
        AudioLibrary audio = Real.Value.Audio;
        // These names are looked up one by one; the peak check further down covers each effect in
        // the library, whatever its name.
        foreach (string name in new[] { "bomb_place", "bomb_blast", "pickup", "click", "hurt" })
        {
            Assert.True(audio.TryGetEffect(name, out _), $"missing sfx '{name}'");
        }

        // MaxPeak is a fraction of full scale and 32767 is the largest 16-bit sample, so this is
        // the limit in sample units.
        int sfxLimit = (int)Math.Round(SfxSynth.MaxPeak * 32767);
        int loudestEffect = 0;
        foreach (SfxParams s in audio.Effects)
        {
            short[] pcm = SfxSynth.Render(s);
            // The sample is widened to int first, because Math.Abs on a short of -32768 throws an
            // overflow exception.
            int peak = pcm.Max(x => Math.Abs((int)x));
            // A peak of 0 would mean a silent effect, which fails too.
            Assert.True(peak > 0 && peak <= sfxLimit, $"{s.Name} peaks at {peak}");
            loudestEffect = Math.Max(loudestEffect, peak);
        }

        MusicScore play = audio.GetMusic("world1_play");
        Assert.True(play.Loop);
        Assert.Equal(3, play.Channels.Count);
        short[] music = MusicSynth.Render(play);
        int musicPeak = music.Max(x => Math.Abs((int)x));
        // Even the loudest effect must stay strictly below the music's peak.
        Assert.True(loudestEffect < musicPeak, $"loudest effect {loudestEffect} is not under the music's {musicPeak}");
        Assert.True(musicPeak <= Math.Round(MusicSynth.MaxPeak * 32767));
    }
}
