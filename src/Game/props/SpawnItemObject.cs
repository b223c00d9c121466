using Engine.Core;
using Game.Core;

namespace Game.Props;

/// <summary>The hidden-item slot of one wall.</summary>
public sealed class SpawnItemObject : Behaviour
{
    public Entity? spawnItem;

    /// <summary>Fills the slot only if it is empty.</summary>
    public void Init(Entity? item)
    {
        if (spawnItem == null) spawnItem = item;
    }

    public void SpawnItem()
    {
        if (spawnItem == null) return;
        var item = Scene.Instantiate(spawnItem, Transform.Position);
        GameTrace.Begin(Scene, "item_released")?.Ent("item", item).Pos("at", Transform.Position).End();
    }
}
