/*
 * Builds a level with and without a music setting of its own, starts it headless in world 1 and
 * checks which clip the music channel holds after a few frames.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Core;
using Game.Run;

namespace Game.Tests.Editor;

/// <summary>A level that names its own music plays it instead of its world's.</summary>
public class LevelMusicTests
{
    [Theory]
    [InlineData(", { \"type\": \"LevelMusic\", \"levelMusic\": \"music/world3_play\" }", "music/world3_play")]
    [InlineData("", "music/world1_play")]
    public void A_level_with_its_own_music_plays_that(string setting, string expected)
    {
        var content = LevelCheckTests.Content.Value;
        // Adds the setting right after the mission manager in the settings list; an empty string
        // leaves the level as it was.
        var level = content.BuildLevelFile("mine.json", LevelCheckTests.Level("#######/#P.bkE#/#######").Replace(
            "\"keyNeedCollect\": 1 }", "\"keyNeedCollect\": 1 }" + setting), out var errors);
        Assert.True(level != null, errors.ToString());

        var scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, seed: 1);
        GameSession.Attach(scene, content, new LayerTable());
        // World 1 is set in both cases, so world 3's music can come only from the level's own
        // setting.
        Progress.Of(scene).worldPlaying = 1;
        Progress.Of(scene).levelPlaying = 1;
        LevelManager.PlayInstead(scene, level!, "mine");
        scene.Scenes.LoadNow(GameScenes.Playing);
        new HeadlessHost(scene).RunFrames(3);

        Assert.Same(content.Load<AudioClip>(expected), SoundManager.In(scene)!.MusicChannel.Clip);
    }
}
