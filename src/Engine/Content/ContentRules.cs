using Engine.Content.Catalogue;

namespace Engine.Content;

/// <summary>
/// What a game adds to the loading of its content folder, which the engine reads without knowing: files at the
/// folder's root that the game reads into assets of its own, the tags every level must carry, and a second path
/// a level file is found under.
/// </summary>
public sealed class ContentRules
{
    public static readonly ContentRules None = new();

    /// <summary>JSON files at the content root, each read by the game into one asset.</summary>
    public IReadOnlyList<ContentTable> Tables { get; init; } = Array.Empty<ContentTable>();

    /// <summary>The tags at least one entity of a level must carry, by the level's catalogue path ("levels/NAME"),
    /// asked when the level is built (the tables are read by then).</summary>
    public Func<IAssetCatalogue, string, IReadOnlyList<string>>? RequiredTags { get; init; }

    /// <summary>Where the required tags are set, for the message of a level without one (": \"tags\" in x.json").</summary>
    public string RequiredTagsHint { get; init; } = "";

    /// <summary>A second path a level is found under, from its file's path ("levels/a/b"), or null for none.</summary>
    public Func<string, string?>? LevelAlias { get; init; }
}

/// <summary>
/// A JSON file at the content root read into one asset: <paramref name="Read"/> turns the parsed file into the
/// asset found at <paramref name="Path"/> (reporting problems, never throwing); <paramref name="Check"/>, when
/// given, runs once everything else is loaded, to report what the file names that the content lacks.
/// </summary>
public sealed record ContentTable(string File, string Path, Func<JNode, ContentErrorList, object> Read,
    Action<object, JNode, ContentCatalogue, ContentErrorList>? Check = null);
