using Engine.Content;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// What the game adds to the engine's content loading: the worlds table read from worlds.json (and checked
/// against the levels, music and animations it names), the tags every level must carry, and the numbered path
/// of each world's levels ("LEVEL/WORLD 1/Level 2" for levels/world1/level2.json).
/// </summary>
public static class GameContent
{
    public static readonly ContentRules Rules = new()
    {
        Tables = new[]
        {
            new ContentTable(WorldsReader.File, WorldsTable.AssetPath, WorldsReader.Read,
                (table, root, catalogue, errors) => WorldsReader.Check((WorldsTable)table, root, catalogue, errors)),
        },
        RequiredTags = (assets, levelPath) => WorldsTable.Of(assets).RequiredTagsFor(levelPath),
        RequiredTagsHint = ": \"requiredTags\" in worlds.json",
        LevelAlias = path => WorldsTable.TryParseLevelFile(path, out int world, out int level) ? WorldsTable.LevelPath(world, level) : null,
    };

    extension(ContentCatalogue content)
    {
        /// <summary>The worlds table of this content (empty when it has no worlds.json).</summary>
        public WorldsTable Worlds => WorldsTable.Of(content);

        /// <summary>A world's level template, or null when it is missing or has problems.</summary>
        public Entity? Level(int world, int level) => content.Load<Entity>(WorldsTable.LevelPath(world, level));
    }
}
