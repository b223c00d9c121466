/*
 * Checks the walking sound as a channel that is steered by volume: 0 while standing, walkVolume
 * while moving, with the sound switch acting through Mute.
 */
using Engine.Audio;
using Game.Core;
using Game.Tests.Fixtures;

namespace Game.Tests.Player;

public class PlayerSoundTests
{
    [Fact]
    public void Footsteps_sound_only_while_moving_and_never_with_the_sound_switch_off()
    {
        var level = new TestLevel("P....");
        level.Player!.soundWalk = new AudioClip("walk", new short[100]);
        level.StartPlay();
        var steps = level.Scene.Services.Audio.Channel("player_walk");
        level.Frames(2);
        Assert.Equal(0f, steps.Volume);

        level.Hold(1, 0);
        level.Frames(3);
        Assert.Equal(level.Player.walkVolume, steps.Volume);
        Assert.False(steps.Mute);

        // The player is still walking, so the silence comes from the switch.
        Progress.Of(level.Scene).isSound = false;
        level.Frames(1);
        Assert.True(steps.Mute);
        Progress.Of(level.Scene).isSound = true;
    }
}
