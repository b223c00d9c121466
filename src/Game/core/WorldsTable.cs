using Engine.Content;

namespace Game.Core;

/// <summary>
/// The one place that knows the worlds: how many there are and how many levels each has (content/worlds.json),
/// where a level's file and catalogue entry are, the store key of a world's progress, and the tags every level
/// must contain. World and level numbers start at 1. The loader, the menus, the unlock rule and the validator
/// all ask it.
/// </summary>
public sealed partial class WorldsTable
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

    /// <summary>Level folders ("levels/arenas/", with the slash) whose levels need none of <see cref="RequiredTags"/>.</summary>
    public IReadOnlyList<string> RequiredTagsSkip { get; init; } = Array.Empty<string>();

    /// <summary>The tags the level at catalogue path <paramref name="levelPath"/> must contain.</summary>
    public IReadOnlyList<string> RequiredTagsFor(string levelPath)
    {
        foreach (string folder in RequiredTagsSkip)
            if (levelPath.StartsWith(folder, StringComparison.Ordinal)) return Array.Empty<string>();
        return RequiredTags;
    }

    /// <summary>The world the game opens with.</summary>
    public const int FirstWorld = 1;

    /// <summary>Where the content catalogue keeps the table read from worlds.json.</summary>
    public const string AssetPath = "worlds";

    /// <summary>The run's table from the content catalogue (under "worlds"), or <see cref="Empty"/>.</summary>
    public static WorldsTable Of(IAssetCatalogue? assets) => assets?.Load<WorldsTable>(AssetPath) ?? Empty;

    public bool HasWorld(int world) => world >= 1 && world <= Worlds.Count;

    /// <summary>Number of levels in a world, 0 for a world that does not exist.</summary>
    public int LevelCount(int world) => HasWorld(world) ? Worlds[world - 1].TotalLevel : 0;

    /// <summary>Whether <paramref name="level"/> is the last level of an existing world.</summary>
    public bool IsLastLevel(int world, int level) => HasWorld(world) && level == LevelCount(world);

    /// <summary>The music path a world's levels play ("music/world2_play"), or null when it names none.</summary>
    public string? MusicOf(int world) => HasWorld(world) ? Worlds[world - 1].Music : null;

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

    /// <summary>The world and level of a level file's catalogue path ("levels/world2/level7"), if it is one.</summary>
    public static bool TryParseLevelFile(string path, out int world, out int level)
    {
        world = level = 0;
        var m = NumberedLevelFile().Match(path);
        if (!m.Success) return false;
        world = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        level = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"^levels/world([1-9][0-9]{0,5})/level([1-9][0-9]{0,5})$", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex NumberedLevelFile();

    static readonly string[] storeKeys = MakeStoreKeys(64);

    static string[] MakeStoreKeys(int n)
    {
        var keys = new string[n];
        for (int i = 0; i < n; i++) keys[i] = "WORLD" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>The progress store key of a world's highest opened level: "WORLD" and the number ("WORLD12").</summary>
    public static string StoreKey(int world) =>
        world >= 0 && world < storeKeys.Length ? storeKeys[world] : "WORLD" + world.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
