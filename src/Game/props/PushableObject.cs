using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Grid;
using Game.Player;

namespace Game.Props;

/// <summary>
/// A block the player pushes by walking into it. One push is enough: the block shakes for <see cref="delay"/> s,
/// then slides one cell at <see cref="speed"/> if that cell is free at that moment, else stays where it is.
/// Pushes while it shakes or slides are ignored. What stops it is its own <see cref="Check8Direction"/>'s mask.
/// </summary>
public sealed class PushableObject : Behaviour, IPushable
{
    [Range(0, 50)] public float speed = 1f;
    [Range(0, 60)] public float delay = 1.5f;
    [NotData] public bool moving;
    public Transform? image;
    [Range(0, 1000)] public float shakeSpeed = 30f;
    [Range(0, 90)] public float amount = 10f;
    public AudioClip? soundPush;
    [FormerName("push_volume")][Range(0, 1)] public float pushVolume = 0.7f;
    Check8Direction? check8Direction;
    Vector2 direction;

    Wait? delayWait;

    public bool IsMoving => moving;

    public void Move(Vector2 dirPush)
    {
        check8Direction ??= GetBehaviour<Check8Direction>();
        if (moving) return;
        direction = dirPush;
        GameTrace.Begin(Scene, "block_pushed")?.Ent("block", Entity).Pos("at", Transform.Position).Pos("dir", dirPush).End();
        SoundManager.PlaySfx(Scene, soundPush, pushVolume);
        StartRoutine(MovingCo());
        StartRoutine(ShakingCo());
    }

    /// <summary>The cell the block slides to: the neighbour in the push direction, or its own place when that is taken.</summary>
    public Vector2 GetNextTarget()
    {
        var pos = Transform.Position;
        if (check8Direction != null && check8Direction.CheckOneDirection(direction).Hit) return pos;
        return pos + direction * GridMath.CellSize;
    }

    IEnumerator MovingCo()
    {
        moving = true;
        yield return (delayWait ??= Wait.ForSeconds(0f)).For(delay);
        var target = GetNextTarget();
        // A block with no speed would never arrive: it takes the cell at once.
        if (speed <= 0f) Transform.Position = target;
        while (Transform.Position != target)
        {
            Transform.Position = GridMath.MoveTowards(Transform.Position, target, speed * Time.DeltaTime);
            yield return null;
        }
        moving = false;
        if (image != null) image.LocalRotation = 0f;
        GameTrace.Begin(Scene, "block_stopped")?.Ent("block", Entity).Pos("at", target).End();
        StopAllRoutines();
    }

    IEnumerator ShakingCo()
    {
        while (true)
        {
            if (image != null) image.LocalRotation = MathF.Sin((float)Time.Time * shakeSpeed) * amount;
            yield return null;
        }
    }
}
