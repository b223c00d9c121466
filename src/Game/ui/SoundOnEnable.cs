using Engine.Audio;
using Engine.Core;
using Game.Core;

namespace Game.UI;

/// <summary>Plays a sound through the sound service each time its entity appears (an effect's bang).</summary>
public sealed class SoundOnEnable : Behaviour
{
    public AudioClip? sound;
    public float volume = 1f;

    protected override void OnEnabled() => SoundManager.PlaySfx(Scene, sound, volume);
}
