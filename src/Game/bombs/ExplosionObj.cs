using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Grid;

namespace Game.Bombs;

/// <summary>
/// An explosion that enemies and missiles set off: one travelling flame in a chosen direction, four of them
/// (up, down, left, right), or a square of flames around its cell. It goes off once, then is gone.
/// </summary>
public sealed class ExplosionObj : Behaviour, ICanTakeDamage
{
    public enum ExplosionType { [FormerName("_1direction")] OneDirection = 0, [FormerName("_4direction")] FourDirection = 1, Square = 2 }

    static readonly Vector2[] FourWays = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) }; // up, down, left, right

    public ExplosionType explosionType = ExplosionType.Square;
    public int damage = 1;
    public float rate = 0.1f;
    public Entity? explosion1Direction;
    Vector2 manualDirection;
    public int squareRadius = 2;
    public Entity? squareFX;
    Check8Direction? check8Direction;

    bool exploded;
    bool isCreatedCopy;
    Action? doExplosion;

    /// <summary>A new copy of an explosion template at <paramref name="at"/>; it removes itself once it has gone off.</summary>
    public static ExplosionObj? Create(Scene scene, Entity template, Vector2 at)
    {
        var copy = scene.Instantiate(template, at);
        var x = copy.GetBehaviour<ExplosionObj>();
        if (x == null)
        {
            scene.Services.Log.Warning($"'{template.Name}' has no ExplosionObj; nothing explodes.");
            scene.Destroy(copy);
            return null;
        }
        x.isCreatedCopy = true;
        return x;
    }

    protected override void OnEnabled() => exploded = false;

    /// <summary>Makes this a one-direction explosion and sets it off after <paramref name="timer"/> seconds.</summary>
    public void Init(Vector2 oneDirection, int damage, float timer, float rate)
    {
        if (rate >= 0.01f) this.rate = rate;
        explosionType = ExplosionType.OneDirection;
        this.damage = damage;
        manualDirection = oneDirection;
        doExplosion ??= DoExplosion;
        Schedule(doExplosion, timer);
    }

    /// <summary>Any hit sets the explosion off at once, by its own shape and with no direction of its own.</summary>
    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        manualDirection = Vector2.Zero;
        DoExplosion();
    }

    public void DoExplosion()
    {
        // Once only: a hit before the scheduled time sets it off, and the scheduled call then finds it spent.
        if (exploded) return;
        exploded = true;
        CancelScheduled();
        check8Direction ??= GetBehaviour<Check8Direction>();
        var pos = Transform.Position;
        float s = GridMath.CellSize;
        GameTrace.Begin(Scene, "explosion")?.Ent("explosion", Entity).Str("type", explosionType).Pos("at", pos).Pos("dir", manualDirection).End();
        switch (explosionType)
        {
            case ExplosionType.Square:
                SquareExplosion(pos, s);
                break;
            case ExplosionType.FourDirection:
                for (int i = 0; i < FourWays.Length; i++) Piece(pos + FourWays[i] * s, FourWays[i]);
                break;
            default:
                Piece(pos + manualDirection * s, manualDirection);
                break;
        }
        Entity.SetActive(false);
        if (isCreatedCopy) Scene.Destroy(Entity);
    }

    void Piece(Vector2 at, Vector2 dir)
    {
        var piece = SpawnSystemHelper.GetNextObject(Scene, explosion1Direction, true, at);
        piece?.GetBehaviour<Explosion1Direction>()?.Init(dir, damage, rate, explosion1Direction!);
    }

    void SquareExplosion(Vector2 pos, float s)
    {
        int r = Math.Abs(squareRadius);
        for (int a = -r; a <= r; a++)
            for (int b = -r; b <= r; b++)
            {
                var p = pos + new Vector2(a, b) * s;
                bool blocked = check8Direction != null && check8Direction.CheckPoint(p).Hit;
                if (!blocked) SpawnSystemHelper.GetNextObject(Scene, squareFX, true, p);
            }
    }
}
