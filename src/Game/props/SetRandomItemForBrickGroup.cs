using Engine.Core;

namespace Game.Props;

/// <summary>
/// Deals hidden items at level start: the key into one random slot of the scene first, then each group's items
/// among its own bricks at random. A slot keeps the first item it gets; placements beyond a group's free
/// slots are dropped.
/// </summary>
public sealed class SetRandomItemForBrickGroup : Behaviour
{
    public bool spawnKeyToWall;
    public Entity? keyItem;
    public GroupSpawnItem[] groupSpawnItem = Array.Empty<GroupSpawnItem>();

    protected override void OnStart()
    {
        var slots = new List<SpawnItemObject>();
        if (spawnKeyToWall)
        {
            Scene.FindBehaviours(slots);
            if (slots.Count == 0) Scene.Services.Log.Warning("The level hides a key but has no brick to hide it in.");
            else slots[Scene.Random.Range(0, slots.Count)].Init(keyItem);
        }
        foreach (var group in groupSpawnItem)
        {
            if (group?.asBrickGroup == null) continue;
            slots.Clear();
            group.asBrickGroup.GetBehavioursInChildren(slots);
            foreach (var entry in group.spawnItemList)
            {
                for (int i = 0; i < entry.amount && slots.Count > 0; i++)
                {
                    int k = Scene.Random.Range(0, slots.Count);
                    slots[k].Init(entry.item);
                    slots.RemoveAt(k);
                }
            }
        }
    }
}
