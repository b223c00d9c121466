using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Game.Core;
using Game.Grid;

namespace Game.Props;

/// <summary>
/// A breakable wall: each hit takes one life whatever its damage; while it stands damaged it shows its broken
/// picture; at zero it leaves its effect, releases its hidden item and optional spawn object, and is removed.
/// Walls can also wander: shake for <see cref="delay"/> seconds, then slide into a free neighbour cell.
/// </summary>
public sealed class WallController : Behaviour, IBreakableWall
{
    public int maxLive = 1;
    [NotData] public int currentLive;
    public Entity? destroyFX;
    public SpriteRenderer? brickSpriteRenderer;
    public Sprite? brokenSprite;
    /// <summary>Heard when a hit cracks the wall without breaking it (its break sound is its effect's).</summary>
    public Engine.Audio.AudioClip? soundCrack;
    [FormerName("crack_volume")] public float crackVolume = 0.8f;
    /// <summary>Heard when the wall starts to shake before it wanders.</summary>
    public Engine.Audio.AudioClip? soundShake;
    [FormerName("shake_volume")] public float shakeVolume = 0.5f;
    public float speed = 1f;
    public float delay = 1.5f;
    [NotData] public bool moving;
    public Transform? image;
    public float shakeSpeed = 30f;
    public float amount = 10f;
    Check8Direction? check8Direction;
    public Entity? spawnObject;

    bool broken;

    public bool IsBroken => broken;

    protected override void OnStart()
    {
        check8Direction = GetBehaviour<Check8Direction>();
        currentLive = maxLive;
        if (destroyFX != null) BreakEffects.Reserve(Scene, destroyFX);
    }

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        // A wall broken earlier this frame is still in the scene until the frame ends; it must not break twice
        // (that would release its item twice).
        if (broken) return;
        currentLive -= 1;
        if (currentLive > 0)
        {
            if (brickSpriteRenderer != null && brokenSprite != null) brickSpriteRenderer.Sprite = brokenSprite;
            SoundManager.PlaySfx(Scene, soundCrack, crackVolume);
            return;
        }
        broken = true;
        Game.Player.HeroStats.BrickBroken(instigator);
        if (destroyFX != null) BreakEffects.Show(Scene, destroyFX, Transform.Position);
        GetBehaviour<SpawnItemObject>()?.SpawnItem();
        SpawnObject();
        GameTrace.Begin(Scene, "wall_broken")?.Ent("wall", Entity).Pos("at", Transform.Position).End();
        GameEvents.Of(Scene).RaiseWallBroken(Entity, instigator);
        Scene.Destroy(Entity);
    }

    public Vector2 GetNextTarget()
    {
        var pos = Transform.Position;
        if (check8Direction == null) return pos;
        check8Direction.CheckCollider();
        var info = check8Direction.colliderInfor;
        float s = GridMath.CellSize;
        Span<Vector2> candidates = stackalloc Vector2[4];
        int n = 0;
        if (!info.up.Hit) candidates[n++] = new Vector2(0, s);
        if (!info.down.Hit) candidates[n++] = new Vector2(0, -s);
        if (!info.left.Hit) candidates[n++] = new Vector2(-s, 0);
        if (!info.right.Hit) candidates[n++] = new Vector2(s, 0);
        if (n == 0) return pos;
        return pos + candidates[Scene.Random.Range(0, n)];
    }

    public void SpawnObject()
    {
        if (spawnObject != null) Scene.Instantiate(spawnObject, GetNextTarget());
    }

    public void Move()
    {
        if (moving) return;
        // The slide and the shake run as routines over bodies the wall keeps: a wander allocates nothing.
        PrepareToWander();
        SoundManager.PlaySfx(Scene, soundShake, shakeVolume);
        RunRoutine(slide!.Restart());
        RunRoutine(shake!.Restart());
    }

    /// <summary>Makes the bodies of the slide and the shake, before the wall is first asked to move.</summary>
    public void PrepareToWander()
    {
        slide ??= new SlideSteps(this);
        shake ??= new ShakeSteps(this);
    }

    SlideSteps? slide;
    ShakeSteps? shake;

    /// <summary>The slide: wait out the shake's <see cref="delay"/>, pick a free neighbour cell, move there at
    /// <see cref="speed"/> a frame at a time, then stand still and stop shaking.</summary>
    sealed class SlideSteps : RoutineSteps
    {
        readonly WallController wall;
        Vector2 target;

        public SlideSteps(WallController wall) { this.wall = wall; }

        public override bool MoveNext()
        {
            var t = wall.Transform;
            if (Step == 0)
            {
                wall.moving = true;
                Step = 1;
                return WaitSeconds(wall.delay);
            }
            if (Step == 1)
            {
                target = wall.GetNextTarget();
                // A wall with no speed would never arrive and stay moving for good: it takes the cell at once.
                if (wall.speed <= 0f) t.Position = target;
                Step = 2;
            }
            if (t.Position != target)
            {
                t.Position = GridMath.MoveTowards(t.Position, target, wall.speed * wall.Time.DeltaTime);
                return Yield(null);
            }
            Step = 3;
            wall.moving = false;
            if (wall.image != null) wall.image.LocalRotation = 0f;
            wall.StopAllRoutines();
            return false;
        }
    }

    /// <summary>The shake: every frame the picture turns to and fro until the slide ends.</summary>
    sealed class ShakeSteps : RoutineSteps
    {
        readonly WallController wall;

        public ShakeSteps(WallController wall) { this.wall = wall; }

        public override bool MoveNext()
        {
            if (wall.image != null) wall.image.LocalRotation = MathF.Sin((float)wall.Time.Time * wall.shakeSpeed) * wall.amount;
            return true;
        }
    }
}
