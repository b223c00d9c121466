namespace Game.Editor;

/// <summary>One thing the palette offers: what a click places (a key and a brick for a key hidden under a brick),
/// its label and the template whose picture stands for it.</summary>
public sealed record PaletteEntry(string Label, IReadOnlyList<string> Brush, string Picture);

/// <summary>A titled group of the palette.</summary>
public sealed record PaletteGroup(string Title, IReadOnlyList<PaletteEntry> Entries);

/// <summary>
/// What the editor's palette offers, read from the content's templates and grouped: the tiles of the level's world
/// (and the other worlds'), items hidden under a brick, keys and doors, enemies, bosses, props and the start.
/// Templates the game only makes during play (flames, effects, bullets, bombs in flight) are not offered.
/// </summary>
public static class EditorPalette
{
    const string T = "templates/";

    static readonly string[] TileParts = { "wall_solid", "border", "brick", "brick_hard", "floor", "floor_pebbles", "floor_cracked" };
    static readonly string[] Bosses = { "boss_brambleback", "boss_cinder_toad", "boss_frost_owl", "boss_iron_sentinel", "boss_pit_slime" };
    static readonly string[] Props =
    {
        "switch", "switch_hold", "spikes", "spikes_switch", "thorns", "lightning", "block", "water", "leaf",
        "jam_pot", "jam_blob", "portal", "cage", "boss_fence", "bomb_timer",
    };

    /// <summary>The palette for a level whose tiles are world <paramref name="world"/>'s; <paramref name="templates"/>
    /// are the content's template paths ("templates/NAME").</summary>
    public static IReadOnlyList<PaletteGroup> For(int world, IEnumerable<string> templates)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in templates)
            if (t.StartsWith(T, StringComparison.Ordinal)) names.Add(t[T.Length..]);

        string Themed(string part, int w) => w > 1 && names.Contains($"world{w}_{part}") ? $"world{w}_{part}" : part;
        string brick = Themed("brick", world);

        var groups = new List<PaletteGroup>();
        var tiles = new List<PaletteEntry>();
        // The level's own world first, then the others' tiles that differ from it.
        var worlds = new List<int> { world };
        for (int w = 1; w <= 9; w++) if (w != world && (w == 1 || names.Contains($"world{w}_brick"))) worlds.Add(w);
        var seen = new HashSet<string>();
        foreach (int w in worlds)
            foreach (var part in TileParts)
            {
                string name = w == 1 ? part : $"world{w}_{part}";
                if (!names.Contains(name) || !seen.Add(name)) continue;
                tiles.Add(new PaletteEntry(Label(name), new[] { T + name }, T + name));
            }
        groups.Add(new PaletteGroup("TILES", tiles));

        var hidden = new List<PaletteEntry>();
        if (names.Contains("key")) hidden.Add(new PaletteEntry("key under a brick", new[] { T + "key", T + brick }, T + "key"));
        foreach (var n in Sorted(names, "pickup_"))
            hidden.Add(new PaletteEntry(Label(n) + " under a brick", new[] { T + n, T + brick }, T + n));
        groups.Add(new PaletteGroup("UNDER A BRICK", hidden));

        var doors = new List<PaletteEntry>();
        foreach (var n in new[] { "key", "exit_door", Themed("stage_door", world), "player", "marker" })
            if (names.Contains(n)) doors.Add(new PaletteEntry(n == "player" ? "start" : Label(n), new[] { T + n }, T + n));
        foreach (var n in Sorted(names, "pickup_"))
            doors.Add(new PaletteEntry(Label(n), new[] { T + n }, T + n));
        groups.Add(new PaletteGroup("START, KEYS, DOORS, PICKUPS", doors));

        var enemies = new List<PaletteEntry>();
        foreach (var n in Sorted(names, "enemy_")) enemies.Add(new PaletteEntry(Label(n), new[] { T + n }, T + n));
        groups.Add(new PaletteGroup("ENEMIES", enemies));

        var bosses = new List<PaletteEntry>();
        foreach (var n in Bosses) if (names.Contains(n)) bosses.Add(new PaletteEntry(Label(n), new[] { T + n }, T + n));
        groups.Add(new PaletteGroup("BOSSES", bosses));

        var props = new List<PaletteEntry>();
        foreach (var n in Props) if (names.Contains(n)) props.Add(new PaletteEntry(Label(n), new[] { T + n }, T + n));
        groups.Add(new PaletteGroup("PROPS", props));

        groups.RemoveAll(g => g.Entries.Count == 0);
        return groups;
    }

    static List<string> Sorted(HashSet<string> names, string prefix)
    {
        var list = names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>"world2_brick_hard" → "brick hard (world 2)".</summary>
    public static string Label(string name)
    {
        string world = "";
        if (name.StartsWith("world", StringComparison.Ordinal) && name.Length > 6 && char.IsDigit(name[5]) && name[6] == '_')
        {
            world = $" (world {name[5]})";
            name = name[7..];
        }
        foreach (var p in new[] { "pickup_", "enemy_", "boss_" })
            if (name.StartsWith(p, StringComparison.Ordinal)) name = name[p.Length..];
        return name.Replace('_', ' ') + world;
    }
}
