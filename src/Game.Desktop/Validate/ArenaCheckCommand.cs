using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Core;
using Game.Battle;
using Game.Editor;

namespace Game.Desktop.Validate;

/// <summary>
/// Checks every battle arena of a loaded content folder (each level under levels/arenas/, and any other level with
/// a <see cref="BattleArena"/> setting) with <see cref="ArenaCheck"/>: each problem placed at the line of the part
/// of the battle section it is about.
/// </summary>
public static class ArenaCheckCommand
{
    public const string ArenaFolder = "levels/arenas/";

    public static void CheckArenas(string folder, ContentCatalogue catalogue, LayerTable layers, ContentErrorList errors)
    {
        foreach (string path in catalogue.Paths.Where(p => p.StartsWith("levels/", StringComparison.Ordinal)).Distinct().Order(StringComparer.Ordinal))
        {
            if (catalogue.LevelInfo(path) is not { } info || info.Path != path) continue; // reported by the loader; a play level's second name
            var arena = info.Root.GetBehaviour<BattleArena>();
            bool inFolder = path.StartsWith(ArenaFolder, StringComparison.Ordinal);
            if (arena == null && !inFolder) continue;
            string file = Path.Combine(folder, info.File);
            JNode? json = File.Exists(file) ? JsonText.Parse(info.File, File.ReadAllText(file), new ContentErrorList()) : null;
            if (arena == null)
            {
                var at = json?["settings"] ?? json ?? LevelKeyCheck.Fallback;
                errors.Add(info.File, at.Line, at.Column, "an arena needs a battle section: a { \"type\": \"BattleArena\", \"starts\": [...], ... } setting");
                continue;
            }

            Check(info.File, info.Root, info.Columns, info.Rows, layers, json, errors);
        }
    }

    /// <summary>Adds every problem of the arena level <paramref name="root"/> to <paramref name="errors"/>.</summary>
    public static void Check(string file, Entity root, int columns, int rows, LayerTable layers, JNode? json, ContentErrorList errors)
    {
        if (root.GetBehaviour<BattleArena>() is not { } arena) return;
        var map = ArenaMap.FromLevel(root, columns, rows, layers);
        JNode? section = Section(json);
        foreach (var p in ArenaCheck.Check(map, arena))
        {
            JNode at = Place(json, section, p) ?? LevelKeyCheck.Fallback;
            errors.Add(file, at.Line, at.Column, p.Message);
        }
    }

    static JNode? Section(JNode? json)
    {
        if (json?["settings"] is not { IsArray: true } settings) return null;
        foreach (var s in settings.Items)
            if (s.IsObject && s["type"] is { IsString: true } t && t.Text == nameof(BattleArena)) return s;
        return null;
    }

    static JNode? Place(JNode? json, JNode? section, ArenaProblem p)
    {
        JNode? Item(string key) => section?[key] is { IsArray: true } list && p.Index >= 0 && p.Index < list.Items.Count ? list.Items[p.Index] : section?[key];
        return p.Place switch
        {
            ArenaProblemPlace.Start => Item("starts"),
            ArenaProblemPlace.SlotCounts => Item("slotCounts"),
            ArenaProblemPlace.PowerUps => Item("powerUps"),
            ArenaProblemPlace.Grid => json?["grid"],
            _ => null,
        } ?? section ?? json;
    }
}
