/*
 * Checks how an AudioSystem merges one-shots of the same clip between two calls to Update,
 * counting what reaches a recording backend. The first test also counts Played events, which are
 * raised per ask and not per sound. The second shares one clip between a muted and an unmuted
 * channel.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>One-shots on an effects channel: a clip asked for many times in one frame sounds once.</summary>
public sealed class OneShotMergeTests
{
    static AudioClip Clip(string name) => new(name, new short[] { 0, 1000, -1000, 0 });

    [Fact]
    public void Twenty_asks_for_one_clip_in_a_frame_reach_the_device_once_and_other_clips_still_sound()
    {
        var backend = new RecordingBackend();
        var audio = new AudioSystem(backend);
        var heard = new List<string>();
        audio.Played += (clip, _) => heard.Add(clip.Name);
        var sfx = audio.Channel("sfx");
        var crash = Clip("brick_break");
        var boom = Clip("bomb_blast");

        for (int i = 0; i < 20; i++) sfx.PlayOneShot(crash, 0.7f);
        sfx.PlayOneShot(boom, 0.8f);
        Assert.Equal(2, backend.OneShots.Count);
        Assert.Equal(0.7f, backend.OneShots[0].volume, 3);
        // Listeners (the event trace) still hear every ask.
        Assert.Equal(21, heard.Count);

        // The next frame the clip sounds again.
        audio.Update();
        // Update has started a new frame, so the first of these two asks sounds and the second
        // merges into it: 2 + 1 = 3.
        sfx.PlayOneShot(crash, 0.7f);
        sfx.PlayOneShot(crash, 0.7f);
        Assert.Equal(3, backend.OneShots.Count);
        // Equal handles show that the clip was not loaded again for the second frame.
        Assert.Equal(backend.OneShots[0].clip, backend.OneShots[2].clip);
    }

    [Fact]
    public void A_muted_channel_sends_nothing_and_does_not_use_up_the_frame_for_an_unmuted_one()
    {
        var backend = new RecordingBackend();
        var audio = new AudioSystem(backend);
        var quiet = audio.Channel("quiet");
        var sfx = audio.Channel("sfx");
        quiet.Mute = true;
        var click = Clip("click");

        quiet.PlayOneShot(click);
        Assert.Empty(backend.OneShots);
        // Uses the same clip in the same frame: had the muted ask been counted, this one would be
        // merged away and nothing would sound.
        sfx.PlayOneShot(click);
        Assert.Single(backend.OneShots);
    }
}
