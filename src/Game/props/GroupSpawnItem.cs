using Engine.Core;

namespace Game.Props;

/// <summary>A group of bricks (the descendants of <see cref="asBrickGroup"/>) and the items dealt among them.</summary>
[Serializable]
public sealed class GroupSpawnItem
{
    public Entity? asBrickGroup;
    public List<SpawnItem> spawnItemList = new();
}

/// <summary>An item and how many bricks of the group hide it.</summary>
[Serializable]
public sealed class SpawnItem
{
    public Entity? item;
    public int amount;
}
