using System.Numerics;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// The level's object pool: for each often-needed template a fixed set of copies, made on the pool's first
/// frame and handed out in strict rotation. The cursor alone decides which copy comes next, even if that copy
/// is still in use (it is moved and keeps running). Callers give a copy back by deactivating it.
/// </summary>
public sealed class SpawnSystemHelper : SceneInstance<SpawnSystemHelper>
{
    public Entity[] objectsToPreload = Array.Empty<Entity>();
    [Range(0, 500)] public int[] objectsToPreloadTimes = Array.Empty<int>();
    public bool hideObjectsInHierarchy;

    bool allObjectsLoaded;
    readonly Dictionary<int, List<Entity>> instantiatedObjects = new();
    readonly Dictionary<int, int> poolCursors = new();

    public static bool AllObjectsLoaded(Scene scene) => In(scene)?.allObjectsLoaded ?? false;

    protected override void OnCreated()
    {
        if (Scene.FindFirst<SpawnSystemHelper>(includeInactive: true) != this)
            Scene.Services.Log.Warning("A scene keeps one object pool: this second one stands aside");
    }

    protected override void OnStart()
    {
        allObjectsLoaded = false;
        for (int i = 0; i < objectsToPreload.Length; i++)
        {
            if (i >= objectsToPreloadTimes.Length)
            {
                Scene.Services.Log.Error($"Pool template '{objectsToPreload[i]?.Name}' has no copy count (objectsToPreloadTimes is shorter than objectsToPreload).");
                break;
            }
            AddObjectToPool(objectsToPreload[i], objectsToPreloadTimes[i]);
        }
        allObjectsLoaded = true;
    }

    /// <summary>The next copy of <paramref name="sourceObj"/> from <paramref name="scene"/>'s pool placed at
    /// <paramref name="pos"/>, or null when it was never preloaded (or the scene has no pool: a bare test scene).</summary>
    public static Entity? GetNextObject(Scene scene, Entity? sourceObj, bool activateObject, Vector2 pos)
    {
        var pool = In(scene);
        if (pool == null || sourceObj == null) return null;
        int id = sourceObj.Id;
        if (!pool.poolCursors.TryGetValue(id, out int cursor))
        {
            pool.Scene.Services.Log.Error($"The object pool was never given copies of {sourceObj.Name} (ID:{id})");
            return null;
        }
        var list = pool.instantiatedObjects[id];
        if (list.Count == 0) return null;
        int index = cursor;
        cursor++;
        if (cursor >= list.Count) cursor = 0;
        pool.poolCursors[id] = cursor;
        var copy = list[index];
        copy.Transform.Position = pos;
        if (activateObject) copy.SetActive(true);
        return copy;
    }

    public static void PreloadObject(Scene scene, Entity? sourceObj, int poolSize) => In(scene)?.AddObjectToPool(sourceObj, poolSize);

    public static void UnloadObjects(Scene scene, Entity? sourceObj) => In(scene)?.RemoveObjectsFromPool(sourceObj);

    public void AddObjectToPool(Entity? sourceObject, int number)
    {
        if (sourceObject == null) return;
        int id = sourceObject.Id;
        if (!instantiatedObjects.TryGetValue(id, out var list))
        {
            list = new List<Entity>(Math.Max(0, number));
            instantiatedObjects[id] = list;
            poolCursors[id] = 0;
        }
        for (int i = 0; i < number; i++)
        {
            var copy = Scene.Instantiate(sourceObject, new Vector2(0, 100));
            copy.SetActive(false);
            list.Add(copy);
        }
    }

    public void RemoveObjectsFromPool(Entity? sourceObject)
    {
        if (sourceObject == null) return;
        int id = sourceObject.Id;
        if (!instantiatedObjects.TryGetValue(id, out var list))
        {
            Scene.Services.Log.Warning($"The object pool holds no copies of {sourceObject.Name} (ID:{id}) to unload");
            return;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            list.RemoveAt(i);
            Scene.Destroy(e);
        }
        instantiatedObjects.Remove(id);
        poolCursors.Remove(id);
    }

    /// <summary>The copies made for a template, in creation order (tests).</summary>
    public IReadOnlyList<Entity>? CopiesOf(Entity template) => instantiatedObjects.TryGetValue(template.Id, out var l) ? l : null;
}
