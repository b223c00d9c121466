using System.Collections;
using Engine.Core;
using Game.Core;

namespace Game.UI;

/// <summary>Ends an effect after a time: hides it (a pooled copy is then free again) or destroys it,
/// optionally leaving a follow-up effect from the pool.</summary>
public sealed class AutoDestroy : Behaviour
{
    public bool onlyDisactive;
    [Range(0, 3600)] public float destroyAfterTime = 3f;
    public Entity? spawnAfterDisableObj;

    public void Init(float delay) => destroyAfterTime = delay;

    protected override void OnEnabled() => StartRoutine(EndCo());

    IEnumerator EndCo()
    {
        yield return null;
        yield return Wait.ForSeconds(destroyAfterTime);
        if (spawnAfterDisableObj != null) SpawnSystemHelper.GetNextObject(spawnAfterDisableObj, true, Transform.Position);
        if (onlyDisactive) Entity.SetActive(false);
        else Scene.Destroy(Entity);
    }
}
