using System.Text;
using Game.Tests.Fixtures;
using Xunit.Abstractions;

namespace Game.Tests.Architecture;

/// <summary>
/// The game's folders stand on floors: a folder may use its own types and those of the floors below it, never
/// one above. A lower floor that needs something from a higher one declares an interface (or raises an event)
/// that the higher one implements. The engine names no game type, and neither the engine nor the game names the
/// window library: only the desktop program does.
/// </summary>
public class FloorTests
{
    /// <summary>The floors of src/Game, lowest first; a folder is its namespace under <c>Game.</c>.</summary>
    public static readonly string[] Floors =
    {
        "core",    // state, events, rules, interfaces, tables, the effects logic uses
        "grid",    // grid maths, probes, path search
        "bombs",   // bombs, blasts, explosion pieces, rolling and flying bombs, jam
        "player",  // heroes, their stock and abilities, the action bindings, the camera that follows them, and
                   // what a hero asks of what it touches (IItem, IPlayerContact, IDoor, IPushable)
        "enemies", // enemies, bosses, projectiles, portals, cages
        "props",   // walls, items, switches, traps, pushables, leaves, doors, keys, stages
        "shop",    // goods, extras, boosters, the shop
        "battle",  // arenas, the round and match rules, the set-up choices
        "cpu",     // CPU players: the danger map, their searches, the strengths (online play hands a lost peer's
                   // slot to one, so it stands below net)
        "net",     // online matches: inputs in and out of the lockstep, state checksums, slots taken over
        "editor",  // level documents, edits with undo, the level checks, the player's levels
        "ui",      // menus, HUD, adverts, screens (the shop's too)
        "run",     // the composition root: sessions, headless play, plan driver, replays
    };

    static readonly string[] WindowLibrary = { "Raylib-cs", "Raylib_cs" };

    readonly ITestOutputHelper output;
    public FloorTests(ITestOutputHelper output) => this.output = output;

    static string Beside(string assembly) => Path.Combine(AppContext.BaseDirectory, assembly + ".dll");

    [Fact]
    public void Every_arrow_points_down_the_floors_and_only_the_desktop_names_the_window_library()
    {
        var game = GameArrows();
        var engine = TypeArrows.Read(Beside("Engine"));
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        violations.UnionWith(FloorViolations(game));
        violations.UnionWith(EngineViolations(engine, TypeArrows.AssemblyReferences(Beside("Engine"))));
        violations.UnionWith(WindowLibraryViolations("Game", game, TypeArrows.AssemblyReferences(Beside("Game"))));

        output.WriteLine(DescribeFolderArrows(game));
        Assert.True(violations.Count == 0,
            $"{violations.Count} arrow(s) break the floors ({string.Join(" < ", Floors)}):\n  " + string.Join("\n  ", violations));
    }

    /// <summary>What the game's types name, read from Game.dll, and the constants its source files name.</summary>
    public static List<TypeArrow> GameArrows()
    {
        var arrows = new List<TypeArrow>(TypeArrows.Read(Beside("Game")));
        var known = new HashSet<(string, string)>();
        foreach (var a in arrows)
            known.Add((a.File, a.ToType));
        foreach (var a in TypeArrows.ConstantUses(Path.Combine(RepoFolder.Root, "src", "Game"), "Game",
                     TypeArrows.ConstantHolders(Beside("Game"))))
            if (!known.Contains((a.File, a.ToType)))
                arrows.Add(a);
        return arrows;
    }

    /// <summary>Every arrow from a game type to a higher floor's type, and every type that stands on no floor.</summary>
    public static IEnumerable<string> FloorViolations(IEnumerable<TypeArrow> arrows)
    {
        foreach (var a in arrows)
        {
            // A constant found in the source names its file, not a type: the type arrows judge the file's place.
            bool fromSource = a.FromType.EndsWith(".cs", StringComparison.Ordinal);
            if (a.FromNamespace.Length == 0 && !a.FromType.StartsWith('<'))
            {
                yield return $"{Short(a.File)}: {a.FromType} is on no floor (no namespace)";
                continue;
            }
            if (!IsGameType(a.FromNamespace))
                continue;
            int from = FloorOf(a.FromNamespace);
            if (from < 0 && fromSource)
                continue;
            if (from < 0)
            {
                yield return $"{Short(a.File)}: {a.FromType} is on no floor (namespace {Show(a.FromNamespace)})";
                continue;
            }
            string folder = FolderOf(a.File);
            if (folder.Length > 0 && folder != Floors[from])
                yield return $"{Short(a.File)}: {a.FromType} is in folder {folder} but on floor {Floors[from]}";
            if (!IsGameType(a.ToNamespace))
                continue;
            int to = FloorOf(a.ToNamespace);
            if (to > from)
                yield return $"{Short(a.File)}: {a.FromType} -> {a.ToType} ({Floors[from]} -> {Floors[to]})";
        }
    }

    public static IEnumerable<string> EngineViolations(IEnumerable<TypeArrow> arrows, IEnumerable<string> assemblyReferences)
    {
        foreach (var name in assemblyReferences)
            if (name.StartsWith("Game", StringComparison.Ordinal))
                yield return $"Engine references the assembly {name}";
        foreach (var a in arrows)
            if (a.ToAssembly.StartsWith("Game", StringComparison.Ordinal) || IsGameType(a.ToNamespace))
                yield return $"{Short(a.File)}: {a.FromType} -> {a.ToType} (engine -> game)";
        foreach (var v in WindowLibraryViolations("Engine", arrows, assemblyReferences))
            yield return v;
    }

    public static IEnumerable<string> WindowLibraryViolations(string who, IEnumerable<TypeArrow> arrows, IEnumerable<string> assemblyReferences)
    {
        foreach (var name in assemblyReferences)
            if (IsWindowLibrary(name))
                yield return $"{who} references the assembly {name}";
        foreach (var a in arrows)
            if (IsWindowLibrary(a.ToAssembly) || IsWindowLibrary(a.ToNamespace))
                yield return $"{Short(a.File)}: {a.FromType} -> {a.ToType} ({who.ToLowerInvariant()} -> window library)";
    }

    /// <summary>The distinct folder-to-folder arrows of the game (a folder's use of itself aside).</summary>
    public static SortedSet<(string from, string to)> FolderArrows(IEnumerable<TypeArrow> arrows)
    {
        var set = new SortedSet<(string, string)>();
        foreach (var a in arrows)
        {
            if (!IsGameType(a.FromNamespace) || !IsGameType(a.ToNamespace))
                continue;
            string from = FolderName(a.FromNamespace), to = FolderName(a.ToNamespace);
            if (from != to)
                set.Add((from, to));
        }
        return set;
    }

    static string DescribeFolderArrows(IEnumerable<TypeArrow> arrows)
    {
        var set = FolderArrows(arrows);
        var twoWay = new List<string>();
        foreach (var (from, to) in set)
            if (string.CompareOrdinal(from, to) < 0 && set.Contains((to, from)))
                twoWay.Add($"{from} <-> {to}");
        var text = new StringBuilder();
        text.AppendLine($"folder arrows: {set.Count}, two-way pairs: {twoWay.Count}");
        foreach (var (from, to) in set)
            text.AppendLine($"  {from} -> {to}");
        foreach (var pair in twoWay)
            text.AppendLine($"  two-way: {pair}");
        return text.ToString();
    }

    static bool IsGameType(string ns) => ns == "Game" || ns.StartsWith("Game.", StringComparison.Ordinal);

    static bool IsWindowLibrary(string name)
    {
        foreach (var w in WindowLibrary)
            if (name == w || name.StartsWith(w + ".", StringComparison.Ordinal))
                return true;
        return false;
    }

    static string FolderName(string ns)
    {
        if (ns == "Game")
            return "";
        string rest = ns["Game.".Length..];
        int dot = rest.IndexOf('.');
        return (dot < 0 ? rest : rest[..dot]).ToLowerInvariant();
    }

    static int FloorOf(string ns) => Array.IndexOf(Floors, FolderName(ns));

    /// <summary>The folder under src/Game a source file is in, or "" when the file is not known or was generated
    /// by the build (under obj/).</summary>
    static string FolderOf(string file)
    {
        string rel = Short(file);
        int slash = rel.IndexOf('/');
        if (rel == file || slash < 0) return "";
        string folder = rel[..slash];
        return folder == "obj" || folder == "bin" ? "" : folder;
    }

    /// <summary>A source path relative to src/Game (the whole text when it is not under it).</summary>
    static string Short(string file)
    {
        const string root = "/src/Game/";
        int at = file.LastIndexOf(root, StringComparison.Ordinal);
        if (at >= 0)
            return file[(at + root.Length)..];
        const string engine = "/src/Engine/";
        at = file.LastIndexOf(engine, StringComparison.Ordinal);
        return at >= 0 ? "Engine/" + file[(at + engine.Length)..] : file;
    }

    static string Show(string ns) => ns.Length == 0 ? "(none)" : ns;
}
