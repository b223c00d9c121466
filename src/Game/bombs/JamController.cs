using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Grid;

namespace Game.Bombs;

/// <summary>
/// A blob of jam on a cell. At random intervals between <see cref="delayMin"/> and <see cref="delayMax"/> s it
/// spreads: a copy of it slides into one of its free orthogonal neighbours (free for its probe's mask and not
/// already being slid into). Any hit destroys it, except in its first 0.1 s.
/// </summary>
public sealed class JamController : Behaviour, ICanTakeDamage
{
    const float ImmuneFor = 0.1f;
    static readonly Vector2[] Directions = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) };

    [Range(0, 600)] public float delayMin = 3f;
    [Range(0, 600)] public float delayMax = 10f;
    [Range(0, 50)] public float speed = 2f;
    public Entity? destroyFX;
    public AudioClip? soundSpread;
    public AudioClip? soundDestroy;
    [FormerName("sound_volume")][Range(0, 1)] public float soundVolume = 0.5f;
    Vector2 target;
    Check8Direction? check8Direction;
    bool allowMoving;
    bool allowGetDamage;

    JamField field = null!;
    bool reserving;
    bool destroyed;
    Action? spawnCall, damageCall;

    public bool IsSliding => allowMoving && Transform.Position != target;

    protected override void OnCreated()
    {
        field = JamField.Of(Scene);
        field.Added();
        spawnCall = SpawnCo;
        damageCall = AllowGetDamage;
    }

    protected override void OnStart()
    {
        check8Direction = GetBehaviour<Check8Direction>();
        float first = Scene.Random.Range(delayMin, delayMax);
        float period = Scene.Random.Range(delayMin, delayMax);
        ScheduleRepeating(spawnCall!, first, period);
        Schedule(damageCall!, ImmuneFor);
    }

    protected override void OnDestroyed()
    {
        field.Removed();
        StopReserving();
    }

    /// <summary>Sets this new blob sliding from where it was made into the cell one step along <paramref name="target"/>.</summary>
    public void Init(Vector2 target)
    {
        // From the nearest cell of where the copy starts, so a blob spread by a sliding parent still lands on a cell.
        this.target = GridMath.Snap(Transform.Position) + target * GridMath.CellSize;
        allowMoving = true;
        field.Reserve(this.target);
        reserving = true;
    }

    protected override void OnUpdate()
    {
        if (!allowMoving) return;
        var p = Transform.Position;
        if (p == target) { StopReserving(); return; }
        Transform.Position = speed > 0f ? GridMath.MoveTowards(p, target, speed * Time.DeltaTime) : target;
        if (Transform.Position == target) StopReserving();
    }

    void StopReserving()
    {
        if (!reserving) return;
        reserving = false;
        field.Release(target);
    }

    /// <summary>One spreading attempt.</summary>
    public void SpawnCo()
    {
        if (destroyed || check8Direction == null || !field.HasRoom) return;
        var cell = GridMath.Snap(Transform.Position);
        float s = GridMath.CellSize;
        Span<int> free = stackalloc int[4];
        int n = 0;
        for (int d = 0; d < 4; d++)
        {
            var at = cell + Directions[d] * s;
            if (field.CanTake(at, check8Direction)) free[n++] = d;
        }
        if (n == 0) return;
        var dir = Directions[free[Scene.Random.Range(0, n)]];
        var copy = Scene.Instantiate(Entity, Transform.Position, Transform.Parent);
        copy.GetBehaviour<JamController>()?.Init(dir);
        GameTrace.Begin(Scene, "jam_spread")?.Ent("from", Entity).Pos("to", cell + dir * s).End();
        SoundManager.PlaySfx(Scene, soundSpread, soundVolume);
    }

    public void AllowGetDamage() => allowGetDamage = true;

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        if (!allowGetDamage || destroyed) return;
        destroyed = true;
        if (destroyFX != null) SpawnSystemHelper.GetNextObject(Scene, destroyFX, true, Transform.Position);
        GameTrace.Begin(Scene, "jam_destroyed")?.Ent("jam", Entity).Pos("at", Transform.Position).End();
        SoundManager.PlaySfx(Scene, soundDestroy, soundVolume);
        Scene.Destroy(Entity);
    }
}
