using Engine.Content.Catalogue;
using Engine.Content.Templates;
using Engine.Core;

namespace Engine.Content.Levels;

/// <summary>
/// Builds a level file into one template entity tagged "Level": the "settings" behaviours sit on the root, and
/// every placed template copy (floor tiles, grid cells, listed entities) is a child of it, so copying the root
/// into a scene copies the whole level. Optional "stages" become child entities tagged "Stage".
/// </summary>
internal sealed class LevelBuilder
{
    public const string LevelTag = "Level";
    public const string StageTag = "Stage";
    static readonly string[] LevelKeys = { "name", "author", "settings", "floor", "legend", "grid", "overrides", "entities", "stages" };
    /// <summary>
    /// No "settings" or "stages" here: in a stage either one is reported as an unknown key, so
    /// stages do not nest.
    /// </summary>
    static readonly string[] StageKeys = { "name", "active", "floor", "legend", "grid", "overrides", "entities" };

    readonly BuildContext ctx;

    public LevelBuilder(BuildContext ctx) { this.ctx = ctx; }

    /// <param name="requiredTagsHint">where the required tags are set, for the message of a level without one</param>
    public LevelInfo? Build(string path, string file, JNode root, IReadOnlyList<string> requiredTags, string requiredTagsHint = "")
    {
        if (!root.IsObject)
        {
            ctx.Error(file, root, $"a level is a JSON object, got {root.Describe()}");
            return null;
        }

        foreach (var m in root.Members)
            if (!LevelKeys.Contains(m.Name)) ctx.Error(file, m, $"unknown key '{m.Name}' in a level (keys: {string.Join(", ", LevelKeys)})");

        string name = ContentPath.Stem(path);
        if (root["name"] is { } n)
        {
            if (n.IsString && n.Text.Length > 0) name = n.Text;
            else ctx.Error(file, n, $"\"name\" is a non-empty string, got {n.Describe()}");
        }

        // Who made the level: shown by the editor, not used in play.
        if (root["author"] is { IsString: false, IsNull: false } author) ctx.Error(file, author, $"\"author\" is a string, got {author.Describe()}");

        var level = new Entity(name) { Tag = LevelTag };
        var scope = new RefScope(file, level, $"level '{name}'");
        var later = new List<Action>();
        if (root["settings"] is { } settings) ctx.Entities.Components.ReadBehaviours(level, settings, scope, later);

        var main = new LevelLayer(ctx, scope, later);
        var legend = main.ReadLegend(root["legend"], null);
        main.Place(level, root, legend);

        if (root["stages"] is { } stages)
        {
            if (!stages.IsArray) ctx.Error(file, stages, $"\"stages\" is a list of objects, got {stages.Describe()}");
            else
                for (int i = 0; i < stages.Items.Count; i++)
                    BuildStage(level, stages.Items[i], i, legend, scope, later);
        }

        foreach (var step in later) step();

        foreach (string tag in requiredTags)
            if (!HasTag(level, tag))
                ctx.Error(file, root["grid"] ?? root, $"level '{name}' has no entity tagged '{tag}' (every level needs one{requiredTagsHint})");

        return new LevelInfo(path, file, name, main.Columns, main.Rows, level);
    }

    /// <summary>
    /// The index counts from 0, so the first stage is named "Stage 1" unless "name" says otherwise.
    /// The level's legend is handed on as the parent for the stage's own.
    /// </summary>
    void BuildStage(Entity level, JNode node, int index, LevelLegend levelLegend, RefScope scope, List<Action> later)
    {
        if (!node.IsObject)
        {
            ctx.Error(scope.File, node, $"a stage is an object with a \"grid\" or \"entities\", got {node.Describe()}");
            return;
        }

        foreach (var m in node.Members)
            if (!StageKeys.Contains(m.Name)) ctx.Error(scope.File, m, $"unknown key '{m.Name}' in a stage (keys: {string.Join(", ", StageKeys)})");

        var stage = new Entity($"Stage {index + 1}") { Tag = StageTag };
        if (node["name"] is { } n)
        {
            if (n.IsString && n.Text.Length > 0) stage.Name = n.Text;
            else ctx.Error(scope.File, n, $"stage \"name\" is a non-empty string, got {n.Describe()}");
        }

        // The first stage starts active and the others wait for the game to switch them on, unless told.
        bool active = index == 0;
        if (node["active"] is { } a)
        {
            if (a.IsBool) active = a.BoolValue;
            else ctx.Error(scope.File, a, $"stage \"active\" is true or false, got {a.Describe()}");
        }

        stage.Transform.SetParent(level.Transform, false);
        stage.SetActive(active);
        var layer = new LevelLayer(ctx, scope, later);
        layer.Place(stage, node, layer.ReadLegend(node["legend"], levelLegend));
    }

    /// <summary>
    /// Depth-first search that counts the entity itself and ignores the active state, so a tag
    /// found only in a waiting stage satisfies the level.
    /// </summary>
    static bool HasTag(Entity e, string tag)
    {
        if (e.CompareTag(tag)) return true;
        for (int i = 0; i < e.Transform.ChildCount; i++)
            if (HasTag(e.Transform.GetChild(i).Entity, tag)) return true;
        return false;
    }
}
