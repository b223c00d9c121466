using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudibleTests
{
    // What can be heard follows the master volume and every channel's mute and volume; the backend and listeners
    // hear each change once.
    [Fact]
    public void SoundAndMusicBothOffOrTheMasterAtZeroIsSilence()
    {
        var audio = new AudioSystem(new RecordingBackend());
        var heard = new List<bool>();
        audio.AudibleChanged += heard.Add;
        Assert.True(audio.Audible);

        audio.MasterVolume = 0f;
        audio.MasterVolume = 0f;
        var music = audio.Channel("music");
        var sfx = audio.Channel("sfx");
        audio.MasterVolume = 0.3f;
        Assert.Equal(new[] { false, true }, heard);

        music.Mute = true;
        Assert.True(audio.Audible);         // the effects still sound
        sfx.Volume = 0f;
        Assert.False(audio.Audible);
        sfx.Volume = 0.5f;
        sfx.Mute = true;
        Assert.False(audio.Audible);
        music.Mute = false;
        Assert.True(audio.Audible);
        Assert.Equal(new[] { false, true, false, true, false, true }, heard);
    }
}
