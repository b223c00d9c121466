using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Grid;

namespace Game.Bombs;

/// <summary>
/// A jam pot. The first hit bursts it: up to four blobs of <see cref="jamObject"/> land on free cells among its
/// eight neighbours, chosen at random, and the pot is gone. Further hits in that frame change nothing.
/// </summary>
[FormerName("JamExposion")]
public sealed class JamExplosion : Behaviour, ICanTakeDamage
{
    const int MaxBlobs = 4;
    static readonly Vector2[] Offsets =
    {
        new(0, 1), new(0, -1), new(-1, 0), new(1, 0), new(1, -1), new(-1, 1), new(1, 1), new(-1, -1),
    };

    [FormerName("jampObject")] public Entity? jamObject;
    public Entity? burstFX;
    public AudioClip? soundBurst;
    [FormerName("burst_volume")][Range(0, 1)] public float burstVolume = 0.7f;
    Check8Direction? check8Direction;
    bool burst;

    public bool IsBurst => burst;

    protected override void OnStart() => check8Direction = GetBehaviour<Check8Direction>();

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        if (burst) return;
        burst = true;
        var pos = Transform.Position;
        var field = JamField.Of(Scene);
        float s = GridMath.CellSize;
        Span<int> free = stackalloc int[Offsets.Length];
        int n = 0;
        var cell = GridMath.Snap(pos);
        for (int i = 0; i < Offsets.Length; i++)
        {
            if (field.CanTake(cell + Offsets[i] * s, check8Direction)) free[n++] = i;
        }
        int released = 0;
        for (int k = Math.Min(MaxBlobs, n); k > 0 && jamObject != null && field.HasRoom; k--)
        {
            int pick = Scene.Random.Range(0, n);
            Scene.Instantiate(jamObject, pos + Offsets[free[pick]] * s, Transform.Parent);
            free[pick] = free[--n];
            released++;
        }
        if (burstFX != null) SpawnSystemHelper.GetNextObject(Scene, burstFX, true, pos);
        SoundManager.PlaySfx(Scene, soundBurst, burstVolume);
        GameTrace.Begin(Scene, "jam_pot_burst")?.Ent("pot", Entity).Pos("at", pos).Int("blobs", released).End();
        Scene.Destroy(Entity);
    }
}
