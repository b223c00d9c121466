using Engine.Core;

namespace Game.Props;

/// <summary>Shows one stage (a direct child) of the level at a time.</summary>
public sealed class StageController : SceneInstance<StageController>
{
    /// <summary>The scene's stage controller (the name level scripts know it by).</summary>
    public static StageController? Instanse => Instance;

    [NotData] public List<Entity> listObjects = new();
    int currentStage;

    public int CurrentStage => currentStage;

    protected override void OnCreated()
    {
        listObjects.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) listObjects.Add(Transform.GetChild(i).Entity);
        SetStage();
    }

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
        currentStage++;
        SetStage();
    }
}
