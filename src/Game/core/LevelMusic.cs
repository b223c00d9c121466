using Engine.Audio;
using Engine.Core;

namespace Game.Core;

/// <summary>Starts the level's music on its first frame.</summary>
public sealed class LevelMusic : Behaviour
{
    public AudioClip? levelMusic;
    public float volume = 0.8f;

    protected override void OnStart() => SoundManager.PlayMusic(levelMusic, volume);
}
