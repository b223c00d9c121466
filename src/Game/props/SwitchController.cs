using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Core;

namespace Game.Props;

/// <summary>
/// A floor switch that toggles every object registered with it. A <see cref="SwitchType.Switch"/> toggles once each
/// time something comes to stand on its centre (stepping off and on again toggles again); a
/// <see cref="SwitchType.MustHold"/> switch is on only while something is on it.
/// </summary>
public sealed class SwitchController : Behaviour
{
    public enum SwitchType { Switch = 0, MustHold = 1 }

    const float DetectRadius = 0.2f;
    const float CentreTolerance = 0.1f;
    static readonly Wait CheckEvery = Wait.ForSeconds(0.1f);

    public SwitchType switchType = SwitchType.Switch;
    public bool canUseAgain = true;
    public LayerMask layerContact;
    public bool state;
    public AudioClip? sound;
    public Sprite? spriteOn;
    public Sprite? spriteOff;
    public Sprite? spriteDisable;
    public SpriteRenderer? spriteRenderer;
    [NotData] public List<ICanControlBySwitch> controlList = new();
    bool isDetectTargetInZone;
    [NotData] public List<Entity> activedTargets = new();

    readonly Collider[] hits = new Collider[8];
    bool usedUp;

    public bool IsUsedUp => usedUp;

    public void Register(ICanControlBySwitch target) => controlList.Add(target);

    protected override void OnStart()
    {
        if (controlList.Count == 0) Scene.Services.Log.Error("NO TARGET TO CONTROL: " + Entity);
        ShowState();
        if (switchType == SwitchType.Switch) StartRoutine(DetectTargetOnceCo());
        else
        {
            var own = GetBehaviour<Collider>();
            if (own != null) own.Enabled = false;
            StartRoutine(DetectTargetLayerCo());
        }
    }

    IEnumerator DetectTargetOnceCo()
    {
        while (true)
        {
            ForgetThoseGone();
            var at = Transform.Position;
            int n = Scene.Physics.OverlapCircleAll(at, DetectRadius, hits, layerContact);
            for (int i = 0; i < n && !usedUp; i++)
            {
                var e = hits[i].Entity;
                if (Vector2.Distance(e.Position, at) < CentreTolerance && !activedTargets.Contains(e))
                {
                    activedTargets.Add(e);
                    Action();
                }
            }
            yield return CheckEvery;
        }
    }

    IEnumerator DetectTargetLayerCo()
    {
        while (true)
        {
            bool present = Scene.Physics.CircleCast(Transform.Position, DetectRadius, Vector2.Zero, 0f, layerContact).Hit;
            if (present != isDetectTargetInZone)
            {
                isDetectTargetInZone = present;
                Action();
                if (usedUp) yield break;
            }
            yield return null;
        }
    }

    /// <summary>Toggles the switch and everything it controls.</summary>
    public void Action()
    {
        state = !state;
        Trace();
        SetState();
        SoundManager.PlaySfx(Scene, sound);
        if (!canUseAgain) UseUp();
        else ShowState();
    }

    /// <summary>Toggles every controlled object, in the order they registered.</summary>
    public void SetState()
    {
        for (int i = 0; i < controlList.Count; i++)
        {
            var target = controlList[i];
            if (target == null || target is Behaviour { Entity.IsDestroyed: true }) continue;
            target.SetState();
        }
    }

    protected override void OnContactLeave(Collider other)
    {
        if (switchType == SwitchType.Switch && layerContact.Contains(other.Entity.Layer)) activedTargets.Remove(other.Entity);
    }

    // Something switched off or carried away while it stood here may never report leaving: whatever no longer
    // overlaps the switch leaves its list, so it toggles the switch again when it next stands on it.
    void ForgetThoseGone()
    {
        var own = GetBehaviour<Collider>();
        for (int i = activedTargets.Count - 1; i >= 0; i--)
        {
            var e = activedTargets[i];
            if (!e.IsDestroyed && e.ActiveInHierarchy && Overlaps(e, own)) continue;
            activedTargets.RemoveAt(i);
        }
    }

    bool Overlaps(Entity e, Collider? own)
    {
        var theirs = e.GetBehaviour<Collider>();
        if (theirs == null || !theirs.IsActiveAndEnabled) return false;
        if (own != null && own.IsActiveAndEnabled) return own.ComputeBounds().Overlaps(theirs.ComputeBounds());
        return Vector2.Distance(theirs.ClosestPoint(Transform.Position), Transform.Position) <= DetectRadius;
    }

    void UseUp()
    {
        usedUp = true;
        if (spriteRenderer != null && spriteDisable != null) spriteRenderer.Sprite = spriteDisable;
        Enabled = false;
    }

    void ShowState()
    {
        if (spriteRenderer == null) return;
        var look = state ? spriteOn : spriteOff;
        if (look != null) spriteRenderer.Sprite = look;
    }

    void Trace() => GameTrace.Begin(Scene, "switch_toggled")?.Ent("switch", Entity).Bool("on", state).End();
}
