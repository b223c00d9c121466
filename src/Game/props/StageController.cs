using System.Collections;
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Grid;
using Game.Player;

namespace Game.Props;

/// <summary>Shows one stage (a direct child) of the level at a time.</summary>
public sealed class StageController : SceneInstance<StageController>
{
    [NotData] public List<Entity> listObjects = new();
    int currentStage;

    public int CurrentStage => currentStage;

    protected override void OnCreated()
    {
        // On a level built from a level file the stages sit among the level's walls, floor and player, which
        // always stay: there only the children tagged "Stage" are stages. Elsewhere every child is one.
        bool onLevel = Entity.CompareTag(LevelTag);
        listObjects.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Entity;
            if (!onLevel || child.CompareTag(StageTag)) listObjects.Add(child);
        }
        SetStage();
    }

    const string LevelTag = "Level";
    const string StageTag = "Stage";

    void SetStage()
    {
        foreach (var e in listObjects) e.SetActive(false);
        if (currentStage >= 0 && currentStage < listObjects.Count) listObjects[currentStage].SetActive(true);
    }

    public void NextStage()
    {
        if (currentStage + 1 >= listObjects.Count)
        {
            Scene.Services.Log.Warning($"No stage after stage {currentStage + 1} of {listObjects.Count}; staying on it.");
            return;
        }
        HideLoosePickups(listObjects[currentStage]);
        currentStage++;
        SetStage();
    }

    readonly List<IItem> pickups = new();

    /// <summary>
    /// Pickups a brick or an enemy of a stage released are not the stage's children, so they would stay in view
    /// over a stage that is gone: the ones lying in its cells go with it (the player cannot walk back for them).
    /// </summary>
    void HideLoosePickups(Entity stage)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        void Grow(Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var p = t.GetChild(i).Position;
                (minX, minY, maxX, maxY) = (Math.Min(minX, p.X), Math.Min(minY, p.Y), Math.Max(maxX, p.X), Math.Max(maxY, p.Y));
                Grow(t.GetChild(i));
            }
        }
        Grow(stage.Transform);
        if (minX > maxX) return;
        float h = Grid.GridMath.HalfCell;
        Scene.FindBehaviours(pickups);
        foreach (var item in pickups)
        {
            if (item is not Behaviour b || UnderAStage(b.Transform)) continue; // a stage shows and hides its own
            var p = b.Transform.Position;
            if (p.X >= minX - h && p.X <= maxX + h && p.Y >= minY - h && p.Y <= maxY + h) b.Entity.SetActive(false);
        }
        pickups.Clear();
    }

    bool UnderAStage(Transform t)
    {
        foreach (var stage in listObjects) if (t.IsChildOf(stage.Transform)) return true;
        return false;
    }

    GameManager gm = null!;

    // A level without a following camera (a test bench) moves its heroes all the same.
    CameraFollow? cam;

    protected override void OnStart()
    {
        gm = Needs.InScene<GameManager>(this);
        cam = CameraFollow.In(Scene);
    }

    /// <summary>A hero went through an open stage door: the heroes move on with the camera to the next stage.</summary>
    public void GoThrough(DoorNextStage door)
    {
        if (!gm.BeginStageMove()) return;
        StartRoutine(MoveToNextStageCo(door));
        NextStage();
    }

    /// <summary>
    /// The move to the next stage, once a hero went through a stage door: the heroes vanish, after 1 s the camera
    /// slides sideways to the door's next player position at <see cref="GameManager.movingToNextStageCameraSpeed"/>,
    /// then the heroes reappear there with it as their spawn point and play resumes.
    /// </summary>
    IEnumerator MoveToNextStageCo(DoorNextStage door)
    {
        var heroes = Heroes.Of(Scene).All;
        for (int i = 0; i < heroes.Count; i++) heroes[i].Disappear(true);
        yield return Wait.ForSeconds(1f);
        var next = door.nextPlayerPosition != null ? door.nextPlayerPosition.Position : Vector2.Zero;
        if (cam != null)
        {
            var target = new Vector2(next.X, cam.Transform.Position.Y);
            cam.manualControl = true;
            while (Vector2.DistanceSquared(cam.Transform.Position, target) >= 1e-10f)
            {
                cam.Transform.Position = GridMath.MoveTowards(cam.Transform.Position, target, gm.movingToNextStageCameraSpeed * Time.DeltaTime);
                yield return null;
            }
            cam.manualControl = false;
        }
        heroes = Heroes.Of(Scene).All;
        for (int i = 0; i < heroes.Count; i++)
        {
            heroes[i].EnterStage(next);
        }
        gm.SetState(GameState.Playing);
    }
}
