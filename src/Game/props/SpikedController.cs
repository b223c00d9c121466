using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Core;
using Game.Grid;

namespace Game.Props;

/// <summary>
/// A spike trap: up (its collider on, dangerous) or down. <see cref="ControlType.Auto"/> traps cycle on their own
/// timer — down for <see cref="timeOff"/> s with a warning flicker over its last <see cref="warningTime"/> s, then up
/// for <see cref="timeOn"/> s; <see cref="ControlType.BySwitch"/> traps move only when a switch toggles them.
/// What the spikes do to whoever touches them is their <see cref="damageObj"/>'s (a damage zone), which is on
/// exactly while they are up, so whoever stands where they rise is hit too. A timed trap shows from its first
/// frame the state its cycle begins with, and its rise is heard only by a hero within <see cref="hearCells"/>
/// cells (traps in another hall rise unheard).
/// </summary>
public sealed class SpikedController : Behaviour, ICanControlBySwitch, IListener
{
    // A listener of the level's events while it runs: it joins when enabled and leaves when disabled or destroyed.
    protected override void OnEnabled() => GameEvents.Of(Scene).Join(this);
    protected override void OnDisabled() => GameEvents.Of(Scene).Leave(this);

    public enum ControlType { Auto = 0, BySwitch = 1 }

    public ControlType controlType = ControlType.Auto;
    public bool state = true;
    public bool forceTurnOffWhenAllEnemyDefeat;
    [Range(0, 600)] public float timeOn = 1f;
    [Range(0, 600)] public float timeOff = 2f;
    public SwitchController[] switchController = Array.Empty<SwitchController>();
    public Entity? damageObj;
    [Range(0, 600)] public float warningTime = 0.5f;
    public AudioClip? soundUp;
    [FormerName("sound_volume")][Range(0, 1)] public float soundVolume = 0.6f;
    /// <summary>How near, in cells along the row and the column, a hero must be to hear the spikes rise.</summary>
    [Range(0, 100)] public float hearCells = 8f;
    Animator? anim;
    Collider? coll;

    Wait? onWait, offWait, warnWait;

    public bool IsWarning => anim != null && anim.GetBool("warn");

    protected override void OnCreated()
    {
        for (int i = 0; i < switchController.Length; i++) switchController[i]?.Register(this);
        anim = GetBehaviour<Animator>();
        coll = GetBehaviour<Collider>();
    }

    protected override void OnStart()
    {
        // A timed trap's cycle begins by turning its given state over: it shows that state at once, not the
        // given one for a frame (and announces no change it never made).
        if (controlType == ControlType.Auto) state = !state;
        Apply();
        if (controlType == ControlType.Auto) StartRoutine(AutoWorkCo());
    }

    /// <summary>Toggles the spikes (a switch calls this).</summary>
    public void SetState()
    {
        state = !state;
        Apply();
        GameTrace.Begin(Scene, "spikes")?.Ent("trap", Entity).Bool("up", state).End();
        if (state && HeroNear()) SoundManager.PlaySfx(Scene, soundUp, soundVolume);
    }

    bool HeroNear()
    {
        var pos = Transform.Position;
        var hero = Game.Player.Heroes.Of(Scene).Nearest(pos);
        if (hero == null) return false;
        var d = Vector2.Abs(hero.Transform.Position - pos) / GridMath.CellSize;
        return MathF.Max(d.X, d.Y) <= hearCells + 0.01f;
    }

    void Apply()
    {
        anim?.SetBool("visible", state);
        anim?.SetBool("warn", false);
        if (coll != null) coll.Enabled = state;
        damageObj?.SetActive(state);
    }

    IEnumerator AutoWorkCo()
    {
        onWait = Wait.ForSeconds(timeOn);
        float warn = Math.Clamp(warningTime, 0f, timeOff);
        offWait = Wait.ForSeconds(timeOff - warn);
        warnWait = Wait.ForSeconds(warn);
        bool first = true;
        while (true)
        {
            if (!first) SetState();
            first = false;
            if (state) { yield return onWait; continue; }
            yield return offWait;
            if (warn > 0f)
            {
                anim?.SetBool("warn", true);
                yield return warnWait;
            }
        }
    }

    public void IAllEnemyDefeat()
    {
        if (!forceTurnOffWhenAllEnemyDefeat) return;
        anim?.SetBool("visible", false);
        if (coll != null) coll.Enabled = false;
    }
}
