using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.Enemies;

/// <summary>
/// A portal: every <see cref="rate"/> seconds it releases one enemy (picked at random from
/// <see cref="enemyList"/>), <see cref="numberSpawn"/> in all, then closes. While something stands on its cell it
/// tries again every second without counting; it releases only while the level is being played, and victory or
/// game over close it for good.
/// </summary>
public sealed class PortalSpawnEnemy : Behaviour, IListener
{
    // A listener of the level's events while it runs: it joins when enabled and leaves when disabled or destroyed.
    protected override void OnEnabled() => GameEvents.Of(Scene).Join(this);
    protected override void OnDisabled() => GameEvents.Of(Scene).Leave(this);

    static readonly Wait Retry = Wait.ForSeconds(1f);

    [Range(0, 99)] public int numberSpawn = 5;
    [Range(0.1, 60)] public float rate = 2f;
    public Entity[] enemyList = Array.Empty<Entity>();
    public LayerMask layerBlockSpawnTemp;
    public Engine.Audio.AudioClip? soundRelease;
    [FormerName("release_volume")] public float releaseVolume = 0.8f;
    Routine? spawning;
    int released;

    public int Released => released;

    GameManager gm = null!;

    protected override void OnStart()
    {
        gm = Needs.InScene<GameManager>(this);
        if (enemyList.Length == 0 || Array.TrueForAll(enemyList, e => e == null))
        {
            Scene.Services.Log.Error($"Portal '{Entity.Name}' has no enemies to release (its enemyList is empty); it closes.");
            Entity.SetActive(false);
            return;
        }
        spawning = StartRoutine(SpawnCo());
    }

    IEnumerator SpawnCo()
    {
        var wait = Wait.ForSeconds(rate);
        while (released < numberSpawn)
        {
            yield return wait;
            while (true)
            {
                bool playing = gm.State == GameState.Playing;
                if (playing && !Scene.Physics.CircleCast(Transform.Position, 0.2f, Vector2.Zero, 0f, layerBlockSpawnTemp).Hit) break;
                yield return Retry;
            }
            Entity? template = null;
            while (template == null) template = enemyList[Scene.Random.Range(0, enemyList.Length)];
            var e = Scene.Instantiate(template, Transform.Position);
            released++;
            SoundManager.PlaySfx(Scene, soundRelease, releaseVolume);
            GameTrace.Begin(Scene, "portal_release")?.Ent("portal", Entity).Ent("enemy", e).Int("count", released).End();
        }
        Close();
    }

    void Close()
    {
        GameTrace.Begin(Scene, "portal_closed")?.Ent("portal", Entity).Int("released", released).End();
        Entity.SetActive(false);
    }

    void Stop()
    {
        StopRoutine(spawning);
        spawning = null;
    }

    public void ISuccess() => Stop();
    public void IGameOver() => Stop();
}
