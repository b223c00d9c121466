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

    EndSteps? end;

    protected override void OnEnabled() => RunRoutine((end ??= new EndSteps(this)).Restart());

    void End()
    {
        if (spawnAfterDisableObj != null) SpawnSystemHelper.GetNextObject(spawnAfterDisableObj, true, Transform.Position);
        if (onlyDisactive) Entity.SetActive(false);
        else Scene.Destroy(Entity);
    }

    /// <summary>A frame, then <see cref="destroyAfterTime"/> seconds, then the end; a body the effect keeps, so a
    /// pooled effect shown again and again allocates nothing.</summary>
    sealed class EndSteps : IEnumerator
    {
        readonly AutoDestroy owner;
        readonly Wait wait = Wait.ForSeconds(0f);
        int step;

        public EndSteps(AutoDestroy owner) { this.owner = owner; }

        public object? Current { get; private set; }

        public EndSteps Restart()
        {
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0: Current = null; return true;
                case 1: Current = wait.For(owner.destroyAfterTime); return true;
                case 2: owner.End(); return false;
                default: return false;
            }
        }

        public void Reset() => Restart();
    }
}
