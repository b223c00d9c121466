using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;

namespace Game.Run;

/// <summary>
/// How a run of the game starts: its random seed, the level it opens (or the boot and main menu), development
/// mode, whether losing focus pauses, and the progress the store held. A replay file begins with these, so the
/// window (<c>--replay</c>) and the headless <c>play --replay</c> start the recorded run exactly as it started.
/// </summary>
public sealed record RunStart
{
    public const string ReplayFolder = "replays";
    /// <summary>Replays kept in the data folder; the oldest go first.</summary>
    public const int ReplaysKept = 5;
    public const float StepSeconds = 1f / 60f;
    /// <summary>The seed of a scripted run when none is asked for: solution scripts are timed to it.</summary>
    public const int ScriptedSeed = 1;
    /// <summary>How long a scripted run goes on after its script's last line, so the level's end plays out.</summary>
    const double ScriptTailSeconds = 5;

    /// <summary>Seconds a scripted run lasts when no length is asked for, in the window and headless alike.</summary>
    public static double ScriptedSeconds(double scriptSeconds) => scriptSeconds + ScriptTailSeconds;

    public int Seed { get; init; }
    public int? World { get; init; }
    public int? Level { get; init; }
    /// <summary>A battle the run starts straight in (instead of a level or the boot).</summary>
    public Game.Battle.BattleStart? Battle { get; init; }
    public bool Dev { get; init; }
    public bool FocusPause { get; init; } = true;
    /// <summary>Players at the start: 2 when the run begins with two heroes together.</summary>
    public int Players { get; init; } = 1;
    /// <summary>With two players, each plays on devices of their own (keyboard halves, pads 1 and 2). A scripted run
    /// leaves them shared: its lines for player 1 press keys, and player 2's go into slot 2's own state.</summary>
    public bool OwnDevices { get; init; }
    public IReadOnlyList<(string Key, bool IsFloat, double Value)> Store { get; init; } = Array.Empty<(string, bool, double)>();

    /// <summary>The header lines of the replay file.</summary>
    public IEnumerable<(string Name, string Value)> Header()
    {
        yield return ("seed", Seed.ToString(CultureInfo.InvariantCulture));
        yield return ("start", Battle != null ? "battle" : World == null ? "boot" : $"level {World} {Level ?? 1}");
        if (Battle != null) yield return ("battle", Battle.ToHeader());
        yield return ("dev", Dev ? "1" : "0");
        yield return ("focus-pause", FocusPause ? "1" : "0");
        if (Players > 1) yield return ("players", Players.ToString(CultureInfo.InvariantCulture));
        if (Players > 1 && OwnDevices) yield return ("own-devices", "1");
        foreach (var (key, isFloat, value) in Store)
            yield return ("store", $"{key} {(isFloat ? "f" : "i")} {(isFloat ? ((float)value).ToString("R", CultureInfo.InvariantCulture) : ((int)value).ToString(CultureInfo.InvariantCulture))}");
    }

    /// <summary>Reads a replay file; problems are added to <paramref name="errors"/> as file:line messages.</summary>
    public static (RunStart? Start, InputReplay Replay) Read(string path, ContentErrorList errors)
    {
        if (!Engine.Content.Catalogue.OutsideFile.TryReadListed(path, Engine.Content.Catalogue.OutsideFile.Replay, out string text, out string unreadable))
        {
            errors.Add(new ContentError(path, 0, 0, unreadable));
            return (null, InputReplay.Parse("", path, new ContentErrorList()));
        }
        var replay = InputReplay.Parse(text, path, errors);
        if (errors.Count > 0) return (null, replay);
        var store = new List<(string, bool, double)>();
        int? world = null, level = null;
        bool ok = int.TryParse(replay.Value("seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed);
        var start = (replay.Value("start") ?? "").Split(' ');
        Game.Battle.BattleStart? battle = null;
        if (start is ["level", var w, var l] && int.TryParse(w, out int wn) && int.TryParse(l, out int ln) && wn > 0 && ln > 0) { world = wn; level = ln; }
        else if (start is ["battle"]) ok &= (battle = Game.Battle.BattleStart.FromHeader(replay.Value("battle") ?? "")) != null;
        else ok &= start is ["boot"];
        foreach (var (name, value) in replay.Header)
        {
            if (name != "store") continue;
            var parts = value.Split(' ');
            bool good = parts.Length >= 3 && parts[^2] is "i" or "f";
            if (good && parts[^2] == "i" && int.TryParse(parts[^1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) store.Add((string.Join(' ', parts[..^2]), false, i));
            else if (good && parts[^2] == "f" && float.TryParse(parts[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) store.Add((string.Join(' ', parts[..^2]), true, f));
            else ok = false;
        }
        if (!ok)
        {
            errors.Add(new ContentError(path, 1, 1, "the replay's header needs 'seed N', 'start boot', 'start level W L' or 'start battle' with a 'battle ...' line, and 'store KEY i|f VALUE' lines"));
            return (null, replay);
        }
        return (new RunStart { Seed = seed, World = world, Level = level, Battle = battle, Dev = replay.Value("dev") == "1", FocusPause = replay.Value("focus-pause") != "0", Players = replay.Value("players") == "2" ? 2 : 1, OwnDevices = replay.Value("own-devices") == "1", Store = store }, replay);
    }

    /// <summary>A store in memory holding the recorded progress (a replay never touches the player's own).</summary>
    public MemoryStore NewStore()
    {
        var store = new MemoryStore();
        foreach (var (key, isFloat, value) in Store)
            if (isFloat) store.SetFloat(key, (float)value);
            else store.SetInt(key, (int)value);
        return store;
    }

    /// <summary>Opens the run's first scene, in the window and headless alike: the level at once, or the boot going
    /// on to the main menu.</summary>
    public void Open(Scene scene)
    {
        UI.PauseOnFocusLoss.SetWhenFocusLost(scene, FocusPause);
        scene.Camera.ArtPixelsPerUnit = Engine.Drawing.Sprite.DefaultPixelsPerUnit;
        if (Battle != null)
        {
            GameScenes.StartBattle(scene, Battle);
            return;
        }
        Core.Together.Of(scene).Players = Players;
        if (Players > 1 && OwnDevices) Player.PlayerSlots.AssignDefaults(scene.Input, Players);
        if (World != null) GameScenes.StartIn(scene, World.Value, Level ?? 1);
        else GameScenes.Start(scene);
    }

    /// <summary>A new replay file's path in the data folder; older replays beyond the last few are removed.</summary>
    public static string NewReplayPath(string dataFolder, DateTime now)
    {
        string folder = Path.Combine(dataFolder, ReplayFolder);
        Directory.CreateDirectory(folder);
        var old = Directory.GetFiles(folder, "replay-*.txt").OrderBy(f => f, StringComparer.Ordinal).ToList();
        for (int i = 0; i < old.Count - (ReplaysKept - 1); i++)
        {
            try { File.Delete(old[i]); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return Path.Combine(folder, $"replay-{now:yyyyMMdd-HHmmss-fff}.txt");
    }
}
