using System.Globalization;
using Engine.Content;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// A timed input script for headless runs, one command per line:
/// <code>
/// # comment
/// 0.50 down right     hold these directions from 0.5 s (replaces the held set; "none" releases all)
/// 1.20 press fire     press a button for one frame (a key name: space, enter, escape, r ..., or a named button)
/// 1.30 hold fire      hold a button until released
/// 2.00 release fire
/// 2.50 click 640 360  click the pointer at screen pixels
/// 3.00 press jump     a named button the game binds (its name without spaces, any case, or a short word the
///                     game gives it): presses its first key, or its first pad button when it has no key, as
///                     bound when the command runs
/// 3.10 p2 left        the same commands for player slot 2 (p1 to p4): written into that slot's own state
/// 3.20 p2 press fire  (its axes and named buttons), not into the keys; a line without pN is slot 1's and
///                     presses keys as above
/// 4.00 drop a b.json  drop a file on the window (the rest of the line is the path, as typed; relative paths
///                     are the host's to resolve)
/// </code>
/// Times are seconds of real (unscaled) time since the run started and must not go backwards. A command is
/// applied before the step whose end reaches its time (at 1/60, 0.50 is applied before frame 30), so the edge
/// it makes is seen by that step only.
/// </summary>
public sealed class InputScript
{
    readonly List<Command> commands = new();
    int next;
    readonly HashSet<Key> held = new();
    readonly HashSet<PadButton> heldPad = new();
    readonly List<Key> pressedThisFrame = new();
    readonly List<PadButton> padPressedThisFrame = new();
    readonly Dictionary<string, string> buttonNames = new();
    // Named buttons of slots 2-4 pressed for one step, and those held; by slot and button name.
    readonly List<(int Slot, string Button)> slotPressed = new();
    readonly HashSet<(int Slot, string Button)> slotHeld = new();
    bool clickDown;

    enum Op { Hold, Press, HoldButton, Release, Click, Drop }
    sealed record Command(double Time, Op Op, string[] Args, int Line, int Slot = 1);

    /// <summary>The longest run a script may describe: an hour.</summary>
    public const double MaxSeconds = 3600;

    /// <param name="buttons">names of the named buttons the game binds, which the script may press by name</param>
    /// <param name="runSeconds">When the run ends: a time after it is an error (it would never be reached, and a
    /// script without a run length sets the run's length).</param>
    /// <param name="aliases">short words for named buttons ("fire" for a button the game calls "Fire Rocket")</param>
    public static InputScript Parse(string text, string file, ContentErrorList errors, IEnumerable<string>? buttons = null, double runSeconds = MaxSeconds,
        IReadOnlyDictionary<string, string>? aliases = null)
    {
        var s = new InputScript();
        if (buttons != null) foreach (var b in buttons) s.buttonNames[Word(b)] = b;
        if (aliases != null) foreach (var (word, button) in aliases) s.buttonNames[Word(word)] = button;
        var within = new List<string>();
        try { within.Add(Path.GetFullPath(file)); } catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { }
        s.ParseLines(text, file, errors, 0, runSeconds, within);
        return s;
    }

    /// <summary>How deep scripts may include scripts that include scripts.</summary>
    public const int MaxIncludeDepth = 8;

    /// <summary>Adds the commands of <paramref name="text"/>, their times moved on by <paramref name="offset"/>;
    /// <paramref name="within"/> holds the full paths of the scripts being read (a script may not include itself).
    /// Returns the time of the last command read.</summary>
    double ParseLines(string text, string file, ContentErrorList errors, double offset, double runSeconds, List<string> within)
    {
        var s = this;
        double last = offset;
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            // "+S": S seconds after the line before (after an included script, after its last line).
            bool relative = parts[0].StartsWith('+');
            if (!double.TryParse(relative ? parts[0][1..] : parts[0], NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
            {
                errors.Add(new ContentError(file, i + 1, 1, $"expected a time in seconds, found '{parts[0]}'"));
                continue;
            }
            t += relative ? last : offset;
            if (t > runSeconds)
            {
                errors.Add(new ContentError(file, i + 1, 1, $"time {t.ToString(CultureInfo.InvariantCulture)} is after the run ends at {runSeconds.ToString(CultureInfo.InvariantCulture)} s"));
                continue;
            }
            if (t < last) errors.Add(new ContentError(file, i + 1, 1, $"time {t} goes back before {last}"));
            last = Math.Max(last, t);
            var words = parts.Skip(1).Select(w => w.ToLowerInvariant()).ToArray();
            int slot = 1;
            bool slotLine = false;
            if (words.Length > 0 && IsSlotWord(words[0]))
            {
                if (!int.TryParse(words[0].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out slot) || slot < 1 || slot > InputState.MaxPlayers)
                {
                    errors.Add(new ContentError(file, i + 1, 1, $"no player slot '{words[0]}' (slots are p1 to p{InputState.MaxPlayers})"));
                    continue;
                }
                words = words[1..];
                slotLine = slot != 1;
            }
            Op op;
            string[] args;
            if (words.Length > 0 && words[0] == "include")
            {
                if (slotLine) { errors.Add(new ContentError(file, i + 1, 1, "'include' plays a whole script: it takes no pN")); continue; }
                string included = RestOfLine(line, parts, words);
                if (included.Length == 0) { errors.Add(new ContentError(file, i + 1, 1, "'include' needs the path of an input script")); continue; }
                last = Math.Max(last, Include(included, file, i + 1, t, errors, runSeconds, within));
                continue;
            }
            if (words.Length > 0 && words[0] == "drop")
            {
                if (slotLine) { errors.Add(new ContentError(file, i + 1, 1, "files are dropped on the window, not for a slot: 'drop' takes no pN")); continue; }
                string path = RestOfLine(line, parts, words);
                if (path.Length == 0) { errors.Add(new ContentError(file, i + 1, 1, "'drop' needs the path of a file")); continue; }
                s.commands.Add(new Command(t, Op.Drop, new[] { path }, i + 1));
                continue;
            }
            if (words.Length > 0 && words[0] is "press" or "hold" or "release" or "click")
            {
                op = words[0] switch { "press" => Op.Press, "hold" => Op.HoldButton, "release" => Op.Release, _ => Op.Click };
                args = words[1..];
                if (args.Length == 0) { errors.Add(new ContentError(file, i + 1, 1, $"'{words[0]}' needs what to {words[0]}")); continue; }
            }
            else if (words.Length == 0) { errors.Add(new ContentError(file, i + 1, 1, "expected what to do after the time")); continue; }
            else { op = Op.Hold; args = words; }
            if (op == Op.Click && slotLine) { errors.Add(new ContentError(file, i + 1, 1, "the pointer is slot 1's: 'click' takes no pN")); continue; }
            if (slotLine)
            {
                bool fine = true;
                foreach (var a in args)
                {
                    if (op == Op.Hold ? a is "none" or "up" or "down" or "left" or "right" : s.buttonNames.ContainsKey(a)) continue;
                    errors.Add(new ContentError(file, i + 1, 1, op == Op.Hold
                        ? $"unknown direction '{a}' for p{slot} (expected up, down, left, right or none)"
                        : $"unknown button '{a}' for p{slot} (a slot's line presses a named button, not a key)"));
                    fine = false;
                }
                if (!fine) continue;
                s.commands.Add(new Command(t, op, args, i + 1, slot));
                continue;
            }
            if (op == Op.Click)
            {
                if (args.Length != 2 || !Coordinate(args[0]) || !Coordinate(args[1]))
                { errors.Add(new ContentError(file, i + 1, 1, "'click' needs x and y in screen pixels")); continue; }
            }
            else
            {
                bool ok = true;
                foreach (var a in args)
                {
                    if (a == "none" && op == Op.Hold) continue;
                    if (a == "none") { errors.Add(new ContentError(file, i + 1, 1, $"'none' only releases held directions; it cannot be used with '{words[0]}'")); ok = false; }
                    else if (KeyFor(a) == Key.None && !s.buttonNames.ContainsKey(a)) { errors.Add(new ContentError(file, i + 1, 1, $"unknown input '{a}' (expected up, down, left, right, a button name or a key name)")); ok = false; }
                }
                if (!ok) continue;
            }
            s.commands.Add(new Command(t, op, args, i + 1));
        }
        return last;
    }

    // The path after the word that takes one ("drop", "include"): the rest of the line, spaces and case as written.
    static string RestOfLine(string line, string[] parts, string[] words)
    {
        int at = 0;
        for (int w = 0; w <= parts.Length - words.Length; w++) at = line.IndexOf(parts[w], at, StringComparison.Ordinal) + parts[w].Length;
        return line[at..].Trim();
    }

    /// <summary>Reads the script <paramref name="path"/> names (relative to the including script's folder) into this
    /// one, its times counted from <paramref name="at"/>; returns the time of its last line.</summary>
    double Include(string path, string file, int line, double at, ContentErrorList errors, double runSeconds, List<string> within)
    {
        string full;
        try { full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file)) ?? "", path)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            errors.Add(new ContentError(file, line, 1, $"'include {path}': {ex.Message}"));
            return at;
        }
        if (within.Contains(full)) { errors.Add(new ContentError(file, line, 1, $"'include {path}' would play a script inside itself")); return at; }
        if (within.Count >= MaxIncludeDepth) { errors.Add(new ContentError(file, line, 1, $"'include {path}' goes deeper than {MaxIncludeDepth} scripts")); return at; }
        if (!Engine.Content.Catalogue.OutsideFile.TryReadText(full, Engine.Content.Catalogue.OutsideFile.InputScript, out string text, out string problem))
        {
            errors.Add(new ContentError(file, line, 1, $"'include {path}': {problem}"));
            return at;
        }
        within.Add(full);
        double last = ParseLines(text, full, errors, at, runSeconds, within);
        within.RemoveAt(within.Count - 1);
        return last;
    }

    static bool Coordinate(string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v);

    static Key KeyFor(string word) => word switch
    {
        "up" => Key.Up,
        "down" => Key.Down,
        "left" => Key.Left,
        "right" => Key.Right,
        "space" => Key.Space,
        "escape" or "esc" => Key.Escape,
        "enter" => Key.Enter,
        "ctrl" or "leftcontrol" => Key.LeftControl,
        // Enum parsing also takes numbers ("3" would be a key); only names count.
        _ => word.Length > 0 && char.IsLetter(word[0]) && Enum.TryParse<Key>(word, true, out var k) && k != Key.Count ? k : Key.None,
    };

    // "p2": a slot word (checked for its range where it is read); a key name never looks like one.
    static bool IsSlotWord(string word) => word.Length >= 2 && word[0] == 'p' && char.IsDigit(word[1]);

    static string Word(string buttonName) => buttonName.Replace(" ", "").ToLowerInvariant();

    /// <summary>The key (or, failing that, the pad button) a script word stands for in this input.</summary>
    (Key key, PadButton? pad) Resolve(InputState input, string word)
    {
        var key = KeyFor(word);
        if (key != Key.None || !buttonNames.TryGetValue(word, out var name)) return (key, null);
        if (!input.TryGetButtonBinding(name, out var keys, out var pad)) return (Key.None, null);
        if (keys.Count > 0) return (keys[0], null);
        return pad.Count > 0 ? (Key.None, pad[0]) : (Key.None, null);
    }

    void Set(InputState input, (Key key, PadButton? pad) target, bool down)
    {
        if (target.key != Key.None) input.SetKey(target.key, down);
        else if (target.pad is { } p) input.SetPadButton(p, down);
    }

    /// <summary>The time of the last command.</summary>
    public double Duration => commands.Count == 0 ? 0 : commands[^1].Time;

    /// <summary>Applies every command due by <paramref name="time"/> to the input; call once before each step.</summary>
    public void Apply(InputState input, double time)
    {
        foreach (var k in pressedThisFrame) if (!held.Contains(k)) input.SetKey(k, false);
        pressedThisFrame.Clear();
        foreach (var p in padPressedThisFrame) if (!heldPad.Contains(p)) input.SetPadButton(p, false);
        padPressedThisFrame.Clear();
        if (clickDown) { input.SetPointer(input.PointerPosition, false, false); clickDown = false; }
        foreach (var (slot, button) in slotPressed) if (!slotHeld.Contains((slot, button))) input.Player(slot).SetButton(button, false);
        slotPressed.Clear();

        // A tenth of a millisecond of slack: float frame times add up slightly off the exact seconds.
        while (next < commands.Count && commands[next].Time <= time + 1e-4)
        {
            var c = commands[next++];
            if (c.Slot != 1) { ApplySlot(input.Player(c.Slot), c); continue; }
            switch (c.Op)
            {
                case Op.Hold:
                    foreach (var k in held) if (IsDirection(k)) input.SetKey(k, false);
                    held.RemoveWhere(IsDirection);
                    foreach (var a in c.Args) if (a != "none" && Resolve(input, a).key is var k && k != Key.None) { held.Add(k); input.SetKey(k, true); }
                    break;
                case Op.Press:
                    foreach (var a in c.Args)
                    {
                        var t = Resolve(input, a);
                        Set(input, t, true);
                        if (t.key != Key.None) pressedThisFrame.Add(t.key);
                        else if (t.pad is { } pb) padPressedThisFrame.Add(pb);
                    }
                    break;
                case Op.HoldButton:
                    foreach (var a in c.Args)
                    {
                        var t = Resolve(input, a);
                        Set(input, t, true);
                        if (t.key != Key.None) held.Add(t.key);
                        else if (t.pad is { } pb) heldPad.Add(pb);
                    }
                    break;
                case Op.Release:
                    foreach (var a in c.Args)
                    {
                        var t = Resolve(input, a);
                        Set(input, t, false);
                        if (t.key != Key.None) held.Remove(t.key);
                        else if (t.pad is { } pb) heldPad.Remove(pb);
                    }
                    break;
                case Op.Drop:
                    input.DropFile(c.Args[0]);
                    break;
                case Op.Click:
                    var p = new System.Numerics.Vector2(float.Parse(c.Args[0], CultureInfo.InvariantCulture), float.Parse(c.Args[1], CultureInfo.InvariantCulture));
                    input.SetPointer(p, true, false);
                    clickDown = true;
                    break;
            }
        }
    }

    void ApplySlot(PlayerInput player, Command c)
    {
        if (c.Op == Op.Hold)
        {
            float x = 0f, y = 0f;
            foreach (var a in c.Args)
            {
                if (a == "left") x -= 1f;
                else if (a == "right") x += 1f;
                else if (a == "up") y += 1f; else if (a == "down") y -= 1f;
            }
            player.SetAxis(Axis.Horizontal, x);
            player.SetAxis(Axis.Vertical, y);
            return;
        }
        foreach (var a in c.Args)
        {
            var button = buttonNames[a];
            var key = (player.Slot, button);
            switch (c.Op)
            {
                case Op.Press: player.SetButton(button, true); slotPressed.Add(key); break;
                case Op.HoldButton: player.SetButton(button, true); slotHeld.Add(key); break;
                case Op.Release: player.SetButton(button, false); slotHeld.Remove(key); break;
            }
        }
    }

    static bool IsDirection(Key k) => k is Key.Up or Key.Down or Key.Left or Key.Right;
}
