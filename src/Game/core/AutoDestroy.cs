using Engine.Core;

namespace Game.Core;

/// <summary>Ends an effect after a time: hides it (a pooled copy is then free again) or destroys it,
/// optionally leaving a follow-up effect from the pool.</summary>
public sealed class AutoDestroy : Behaviour
{
    public bool onlyDisactive;
    [Range(0, 3600)] public float destroyAfterTime = 3f;
    public Entity? spawnAfterDisableObj;

    public void Init(float delay) => destroyAfterTime = delay;

    EndSteps? end;

    // Made with the copy, so effects reserved switched off (and shown first in a blast) start without allocating.
    public AutoDestroy() { end = new EndSteps(this); }

    protected override void OnEnabled() => RunRoutine((end ??= new EndSteps(this)).Restart());

    void End()
    {
        if (spawnAfterDisableObj != null) SpawnSystemHelper.GetNextObject(Scene, spawnAfterDisableObj, true, Transform.Position);
        if (onlyDisactive) Entity.SetActive(false);
        else Scene.Destroy(Entity);
    }

    /// <summary>A frame, then <see cref="destroyAfterTime"/> seconds, then the end; a body the effect keeps, so a
    /// pooled effect shown again and again allocates nothing.</summary>
    sealed class EndSteps : RoutineSteps
    {
        readonly AutoDestroy owner;

        public EndSteps(AutoDestroy owner) { this.owner = owner; }

        public override bool MoveNext()
        {
            switch (Step++)
            {
                case 0: return Yield(null);
                case 1: return WaitSeconds(owner.destroyAfterTime);
                case 2: owner.End(); return false;
                default: return false;
            }
        }
    }
}
