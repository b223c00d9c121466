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
/// A leaf floating on a water cell (the player lays it from the pool). While it floats the water under it is
/// switched off, so the player can stand there. With <see cref="hideLeaf"/> it waits <see cref="timeToLive"/> s,
/// then for nothing on <see cref="layerStandOn"/> to be on it, then sinks: the water comes back and, 0.5 s later,
/// the leaf returns to the pool. Moved on by the pool while still floating, it gives its old water back and
/// starts over where it now is; switched off before it sank, it gives its water back too.
/// </summary>
public sealed class PlatformLeafController : Behaviour
{
    const float StandRadius = 0.2f;
    static readonly Wait SinkTime = Wait.ForSeconds(0.5f);

    public bool hideLeaf;
    [Range(0, 600)] public float timeToLive = 3f;
    Collider? currentWaterCollider;
    public LayerMask layerWater;
    public LayerMask layerStandOn;
    Animator? anim;
    public AudioClip? soundLay;
    public AudioClip? soundSink;
    [FormerName("sound_volume")][Range(0, 1)] public float soundVolume = 0.6f;

    readonly Collider[] standing = new Collider[4];
    Vector2 armedAt;
    Wait? liveWait;

    protected override void OnEnabled() => Arm();

    protected override void OnDisabled() => GiveWaterBack();

    protected override void OnUpdate()
    {
        if (Transform.Position != armedAt)
        {
            GiveWaterBack();
            StopAllRoutines();
            Arm();
        }
    }

    void Arm()
    {
        anim ??= GetBehaviour<Animator>();
        anim?.Play("float"); // a copy back from the pool floats again
        armedAt = Transform.Position;
        var hit = GridMath.Probe(Scene, armedAt, layerWater);
        currentWaterCollider = hit.Hit ? hit.Collider : null;
        if (currentWaterCollider != null)
        {
            currentWaterCollider.Enabled = false;
            GameTrace.Begin(Scene, "leaf_laid")?.Ent("leaf", Entity).Pos("at", armedAt).End();
            SoundManager.PlaySfx(Scene, soundLay, soundVolume);
        }
        if (hideLeaf) StartRoutine(HideLeafCo());
    }

    void GiveWaterBack()
    {
        if (currentWaterCollider == null) return;
        if (!currentWaterCollider.Entity.IsDestroyed) currentWaterCollider.Enabled = true;
        currentWaterCollider = null;
    }

    IEnumerator HideLeafCo()
    {
        yield return (liveWait ??= Wait.ForSeconds(0f)).For(timeToLive);
        while (Scene.Physics.OverlapCircleAll(Transform.Position, StandRadius, standing, layerStandOn) > 0)
            yield return null;
        bool hadWater = currentWaterCollider != null;
        GiveWaterBack();
        anim?.SetTrigger("hide");
        GameTrace.Begin(Scene, "leaf_sunk")?.Ent("leaf", Entity).Pos("at", Transform.Position).Bool("water", hadWater).End();
        SoundManager.PlaySfx(Scene, soundSink, soundVolume);
        yield return SinkTime;
        Entity.SetActive(false);
    }
}
