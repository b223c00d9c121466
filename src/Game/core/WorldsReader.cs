/*
 * Turns the parsed worlds.json into a WorldsTable, then checks that table against the loaded
 * content. Read looks only at the JSON: it adds each problem to the caller's error list with its
 * line and column and carries on with a neutral value, so one pass can report many mistakes. Check
 * comes second and needs the table together with the same root it was read from. The two are tied
 * by position: world N is item N - 1 of the "worlds" list, which Read maintains and Check uses to
 * find the place to report.
 */
using Engine.Content;
using Engine.Content.Catalogue;

namespace Game.Core;

/// <summary>Reads content/worlds.json: {"requiredTags": ["Player", ...], "requiredTagsSkip": ["levels/arenas"], "worlds": [{"totalLevel": 3, "name": "...", "music": "music/...", "icon": "animation"}, ...]}.</summary>
public static class WorldsReader
{
    public const string File = "worlds.json";
    static readonly string[] RootKeys = { "requiredTags", "requiredTagsSkip", "worlds" };
    static readonly string[] WorldKeys = { "totalLevel", "name", "music", "icon" };

    /// <summary>
    /// Nothing is thrown here for a wrong shape: the result is a usable table even when errors were
    /// added, so a caller must look at the error list to know whether the file was good.
    /// </summary>
    public static WorldsTable Read(JNode root, ContentErrorList errors)
    {
        if (!root.IsObject)
        {
            errors.Add(File, root.Line, root.Column, $"worlds.json holds an object with \"worlds\", got {root.Describe()}");
            return WorldsTable.Empty;
        }

        foreach (var m in root.Members)
            if (!RootKeys.Contains(m.Name)) errors.Add(File, m.Line, m.Column, $"unknown key '{m.Name}' in worlds.json (keys: {string.Join(", ", RootKeys)})");

        var tags = new List<string>();
        if (root["requiredTags"] is { } tagNode)
        {
            if (!tagNode.IsArray) errors.Add(File, tagNode.Line, tagNode.Column, $"\"requiredTags\" is a list of tag names, got {tagNode.Describe()}");
            else
                foreach (var t in tagNode.Items)
                {
                    if (t.IsString && t.Text.Length > 0) tags.Add(t.Text);
                    else errors.Add(File, t.Line, t.Column, $"a required tag is a non-empty string, got {t.Describe()}");
                }
        }

        // Folders of levels that are not played as campaign levels (battle arenas place their heroes when a round
        // starts and have no exit): their levels need none of the required tags.
        var skip = new List<string>();
        if (root["requiredTagsSkip"] is { } skipNode)
        {
            if (!skipNode.IsArray) errors.Add(File, skipNode.Line, skipNode.Column, $"\"requiredTagsSkip\" is a list of level folders like \"levels/arenas\", got {skipNode.Describe()}");
            else
                foreach (var f in skipNode.Items)
                {
                    // The folder ends in exactly one slash because RequiredTagsFor compares by
                    // prefix: "levels/arenas" becomes "levels/arenas/", which matches
                    // "levels/arenas/a" but not "levels/arenas2/a".
                    if (f.IsString && f.Text.StartsWith("levels/", StringComparison.Ordinal) && ContentPath.Normalize(f.Text, out _) is { } folder)
                        skip.Add(folder.TrimEnd('/') + "/");
                    else errors.Add(File, f.Line, f.Column, $"a folder free of the required tags is a path under levels/ like \"levels/arenas\", got {f.Describe()}");
                }
        }

        var worlds = new List<WorldInfo>();
        var list = root["worlds"];
        if (list == null) errors.Add(File, root.Line, root.Column, "worlds.json needs \"worlds\": a list of {\"totalLevel\": N}");
        else if (!list.IsArray) errors.Add(File, list.Line, list.Column, $"\"worlds\" is a list, got {list.Describe()}");
        else
            foreach (var w in list.Items)
            {
                // The number comes from the worlds added so far, so each item must add exactly one
                // entry, even a broken one.
                int number = worlds.Count + 1;
                if (!w.IsObject)
                {
                    errors.Add(File, w.Line, w.Column, $"world {number} is an object like {{\"totalLevel\": 3}}, got {w.Describe()}");
                    // An empty world holds the place: if item 2 of 3 is broken, the third still
                    // becomes world 3 and keeps its level paths and store key.
                    worlds.Add(new WorldInfo(number, 0));
                    continue;
                }

                foreach (var m in w.Members)
                    if (!WorldKeys.Contains(m.Name)) errors.Add(File, m.Line, m.Column, $"unknown key '{m.Name}' in world {number} (keys: {string.Join(", ", WorldKeys)})");
                int total = 0;
                if (w["totalLevel"] is not { } tl) errors.Add(File, w.Line, w.Column, $"world {number} needs \"totalLevel\"");
                else if (!tl.TryInt(out total) || total < 0 || total > WorldsTable.MaxLevelsPerWorld)
                {
                    errors.Add(File, tl.Line, tl.Column, $"\"totalLevel\" of world {number} is a whole number from 0 to {WorldsTable.MaxLevelsPerWorld}, got {tl.Describe()}");
                    // TryInt may already have stored an out-of-range number: 1000 is reported and
                    // must go back to 0, or AllLevels would list its levels and Check would look
                    // for each of them.
                    total = 0;
                }

                string? name = null;
                if (w["name"] is { } n)
                {
                    if (n.IsString) name = n.Text;
                    else errors.Add(File, n.Line, n.Column, $"\"name\" of world {number} is a string, got {n.Describe()}");
                }

                string? music = null;
                if (w["music"] is { } mu)
                {
                    // The path is kept with its "music/" prefix, which Check cuts off by length. A
                    // rejected value stays null, so Check does not report it a second time.
                    if (mu.IsString && mu.Text.StartsWith("music/", StringComparison.Ordinal)) music = mu.Text;
                    else errors.Add(File, mu.Line, mu.Column, $"\"music\" of world {number} is a music path like \"music/world1_play\", got {mu.Describe()}");
                }

                string? icon = null;
                if (w["icon"] is { } ic)
                {
                    if (ic.IsString && ic.Text.Length > 0) icon = ic.Text;
                    else errors.Add(File, ic.Line, ic.Column, $"\"icon\" of world {number} is an animation name like \"brambleback_idle\", got {ic.Describe()}");
                }

                worlds.Add(new WorldInfo(number, total, name, music, icon));
            }

        return new WorldsTable(worlds, tags) { RequiredTagsSkip = skip };
    }

    /// <summary>What the table names must be in the content: every level of every world, each world's music and
    /// its card's animation. Reported at the world's entry in worlds.json.</summary>
    public static void Check(WorldsTable worlds, JNode root, ContentCatalogue catalogue, ContentErrorList errors)
    {
        // Without a list there are no positions to report at, and Read has already reported a
        // missing or wrongly typed "worlds".
        if (root["worlds"] is not { IsArray: true } list) return;
        var art = catalogue.Art;
        foreach (var (w, l) in worlds.AllLevels())
            if (!catalogue.Exists(WorldsTable.LevelPath(w, l)))
            {
                var at = list.Items[w - 1];
                errors.Add(File, at.Line, at.Column, $"world {w} has {worlds.LevelCount(w)} levels but {WorldsTable.LevelFile(w, l)} is missing or broken");
            }
        foreach (var w in worlds.Worlds)
        {
            // Points at the key's own value when the entry has it, otherwise at the whole world
            // entry.
            JNode At(string key) => list.Items[w.Number - 1][key] ?? list.Items[w.Number - 1];
            // The art is looked up by bare name: "music/world2_play" is searched as "world2_play".
            if (w.Music is { } music && art.Music(music["music/".Length..]) == null)
            {
                var at = At("music");
                errors.Add(File, at.Line, at.Column, $"world {w.Number} plays {music}, but no music of that name is loaded (music: {string.Join(", ", art.MusicNames)})");
            }
            if (w.Icon is { } icon && art.Animation(icon) == null)
            {
                var at = At("icon");
                errors.Add(File, at.Line, at.Column, $"world {w.Number}'s card shows '{icon}', but no animation of that name is loaded{NameSuggestions.Hint(icon, art.AnimationNames)}");
            }
        }
    }
}
