namespace Engine.Content.Levels;

/// <summary>
/// The worlds and their level counts (content/worlds.json), plus the tags every level must contain.
/// World and level numbers start at 1.
/// </summary>
public sealed class WorldsTable
{
    public static readonly WorldsTable Empty = new(Array.Empty<WorldInfo>(), Array.Empty<string>());

    /// <summary>The most levels one world may have (the progress store keeps the highest opened level up to this).</summary>
    public const int MaxLevelsPerWorld = 999;

    public WorldsTable(IReadOnlyList<WorldInfo> worlds, IReadOnlyList<string> requiredTags)
    {
        Worlds = worlds;
        RequiredTags = requiredTags;
    }

    public IReadOnlyList<WorldInfo> Worlds { get; }
    /// <summary>Tags that at least one entity of every level must carry (e.g. the player start and the exit).</summary>
    public IReadOnlyList<string> RequiredTags { get; }
    public int WorldCount => Worlds.Count;

    /// <summary>Number of levels in a world, 0 for a world that does not exist.</summary>
    public int LevelCount(int world) => world >= 1 && world <= Worlds.Count ? Worlds[world - 1].TotalLevel : 0;

    public bool HasLevel(int world, int level) => level >= 1 && level <= LevelCount(world);

    /// <summary>Every (world, level) pair in play order.</summary>
    public IEnumerable<(int World, int Level)> AllLevels()
    {
        foreach (var w in Worlds)
            for (int l = 1; l <= w.TotalLevel; l++) yield return (w.Number, l);
    }

    /// <summary>The catalogue path of a level: "LEVEL/WORLD 1/Level 1".</summary>
    public static string LevelPath(int world, int level) => $"LEVEL/WORLD {world}/Level {level}";

    /// <summary>The file a level is read from: "levels/world1/level1.json".</summary>
    public static string LevelFile(int world, int level) => $"levels/world{world}/level{level}.json";
}
