/*
 * Runs one endless routine that waits a random delay, looks the walls up anew, prepares them all
 * and then moves a random few. The routine starts only if allowMovingWall is set when OnStart
 * runs.
 */
using System.Collections;
using Engine.Core;

namespace Game.Props;

/// <summary>Sets a few random walls wandering every few seconds, where the level allows it.</summary>
public sealed class MovingWallManager : Behaviour
{
    public bool allowMovingWall;
    public float delayMin = 3f;
    public float delayMax = 6f;
    public int numberWallMove = 5;
    [NotData] public List<WallController> listWall = new();
    /// <summary>
    /// A working copy to draw from, so listWall keeps the full set found this round.
    /// </summary>
    readonly List<WallController> candidates = new();
    readonly Wait pause = Wait.ForSeconds(0f);

    protected override void OnStart()
    {
        if (allowMovingWall) StartRoutine(WanderCo());
    }

    IEnumerator WanderCo()
    {
        while (true)
        {
            yield return pause.For(Scene.Random.Range(delayMin, delayMax));
            listWall.Clear();
            Scene.FindBehaviours(listWall);
            candidates.Clear();
            for (int i = 0; i < listWall.Count; i++)
            {
                listWall[i].PrepareToWander();
                candidates.Add(listWall[i]);
            }
            // With 3 walls and numberWallMove 5 this gives 3, so the draw below never runs out of
            // candidates.
            int count = Math.Min(numberWallMove, listWall.Count);
            for (int i = 0; i < count; i++)
            {
                int k = Scene.Random.Range(0, candidates.Count);
                candidates[k].Move();
                // Taking the drawn wall out keeps it from being moved twice in one round.
                candidates.RemoveAt(k);
            }
        }
    }
}
