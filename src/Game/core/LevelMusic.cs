using Engine.Audio;
using Engine.Content.Levels;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// Starts the music on its first frame: <see cref="levelMusic"/> when it is set, otherwise the music that
/// worlds.json gives the world being played (<see cref="Progress.worldPlaying"/>). A level may carry its own
/// (<c>{ "type": "LevelMusic", "levelMusic": "music/NAME" }</c> in its settings): that one plays instead.
/// </summary>
public sealed class LevelMusic : Behaviour
{
    public AudioClip? levelMusic;
    public float volume = 0.8f;

    protected override void OnStart()
    {
        // The scene's own player (no music of its own) leaves the music to a level that names one in its settings.
        if (levelMusic == null)
        {
            var all = new List<LevelMusic>();
            Scene.FindBehaviours(all);
            if (all.Exists(m => m.levelMusic != null)) return;
        }

        SoundManager.PlayMusic(Scene, levelMusic ?? WorldMusic(Scene, Progress.Of(Scene).worldPlaying), volume);
    }

    /// <summary>The music worlds.json names for <paramref name="world"/>, or null.</summary>
    public static AudioClip? WorldMusic(Scene scene, int world) =>
        WorldsTable.Of(scene.Services.Assets).MusicOf(world) is { } path ? scene.Services.Assets?.Load<AudioClip>(path) : null;
}
