using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Game.Core;

namespace Game.Player;

/// <summary>A hero's timed shield: while it runs the hero ignores all damage.</summary>
public sealed class PlayerAbility : Behaviour
{
    [FormerName("shield_Timer")] public int shieldTimer = 5;
    public Entity? shieldFX;
    /// <summary>Heard when the shield turns a hit away.</summary>
    public AudioClip? soundBlock;
    [FormerName("block_volume")] public float blockVolume = 0.6f;
    [NotData] public bool isUsingShield;
    Entity? shieldFXCurrent;

    /// <summary>Starts the shield unless one is running (a running shield is not extended).</summary>
    public void ActiveShield()
    {
        if (isUsingShield) return;
        StartRoutine(ActiveShieldCo());
    }

    /// <summary>A hit the running shield turned away.</summary>
    public void Blocked() => SoundManager.PlaySfx(Scene, soundBlock, blockVolume);

    IEnumerator ActiveShieldCo()
    {
        if (shieldFXCurrent == null && shieldFX != null)
            shieldFXCurrent = Scene.Instantiate(shieldFX, Transform.Position, Transform);
        shieldFXCurrent?.SetActive(true);
        isUsingShield = true;
        yield return Wait.ForSeconds(shieldTimer - 1);
        shieldFXCurrent?.GetBehaviour<Animator>()?.SetTrigger("fadeout");
        yield return Wait.ForSeconds(1f);
        isUsingShield = false;
        shieldFXCurrent?.SetActive(false);
    }

    protected override void OnDisabled()
    {
        // The routine ends with the behaviour; so does the shield.
        isUsingShield = false;
        shieldFXCurrent?.SetActive(false);
    }
}
