/*
 * Plays a marker's sound, animation and effect on the first call to Active, which must come after
 * OnStart has found the animator, or the animation is skipped for good.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Game.Core;

namespace Game.Props;

/// <summary>A marker with an activation effect; it can be activated once.</summary>
public sealed class Checkpoint : Behaviour
{
    public AudioClip? sound;
    public Entity? fx;
    Animator? anim;
    bool used;

    protected override void OnStart() => anim = GetBehaviour<Animator>();

    public void Active()
    {
        // Enabled = false does not stop a direct call, so this flag alone keeps the response to
        // one run.
        if (used) return;
        used = true;
        SoundManager.PlaySfx(Scene, sound);
        anim?.SetBool("active", true);
        SpawnSystemHelper.GetNextObject(Scene, fx, true, Transform.Position);
        Enabled = false;
    }
}
