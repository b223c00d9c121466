using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Content;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Input;
using Game.Bombs;
using Game.Core;
using Game.Props;

namespace Game.Run;

/// <summary>
/// Plays a level from a route plan and writes the timed input script that replays the same run. A plan names
/// cells, not key timings, one command a line ('#' starts a comment):
/// <code>
/// go 5 9      walk to cell (5, 9) (column, row; row 0 is the bottom line) by the shortest free way,
///             breaking bricks on the way when there is none
/// bomb        place a bomb where the player stands
/// hide        walk to the nearest cell out of reach of every bomb that counts down, and of the waiting
///             bombs its blast will set off
/// safe        wait until every bomb that counts down has blown (and what it set off)
/// wait 1.5    stand still for that many seconds
/// exit        walk onto the exit and through it (the door must be open by then)
/// dig 9 4     break the brick on cell (9, 4): bomb it from the nearest cell with a way out, breaking the
///             bricks in the way first (it expands into go, bomb, hide and safe steps)
/// keys        dig out every key hidden in a brick and pick it and every loose key up, nearest first
/// hunt        go after the enemies until none is left (they are bombed once they come in line); turtles,
///             which a blast only flips, are left alone
/// door        walk through the nearest open stage door into the next stage (with two heroes, one whose door
///             is still shut waits while the other has steps to do: the other may be opening it)
/// push right  walk into the crate on the next cell that way (left, right, up, down) and wait until it has
///             shaken and slid on
/// leaf up     lay a carried leaf on the water on the next cell that way, then walk on as usual
/// </code>
/// Every walk keeps off thorn patches and spike traps a switch holds up, and off the line of a lightning trap
/// that is live or about to strike (it waits beside the line until the bolt is off again).
/// A line that starts with <c>p2</c> (<c>p2 go 5 9</c>, <c>p2 keys</c>) is a step of the second hero, played
/// together (<c>--together</c>): the two heroes walk their own lists of steps side by side, each from the same
/// frame on, and the script gets <c>p2</c> lines for the second. A hero whose list has ended stands still; the
/// plan is done when both lists are (or when the level is won, by either at the exit).
/// The driver starts when the countdown ends. It steers one frame at a time from what it sees, so the script it
/// writes is exact for this seed: replaying it with the same seed reproduces the run.
/// </summary>
public sealed partial class PlanDriver
{
    public sealed record Step(string Op, int A, int B, double Seconds, int Line, bool Auto = false);

    readonly List<Step> steps;
    readonly string planFile;
    // The hero slot this driver plays (1 or 2), and the second hero's driver when the plan has p2 lines.
    readonly int slot;
    readonly PlanDriver? partner;
    // The other hero's driver, either way round: a hero heading for a stage door that is still shut waits for it.
    PlanDriver? other;
    readonly TextWriter output;
    readonly StringBuilder script = new();
    int index;
    double waitUntil = -1;
    Key heldKey = Key.None;
    double exitDeadline = -1;
    double bombPressedAt = -1;
    double quietSince = -1;
    Key pressedKey = Key.None;
    PushableObject? crate;
    (int, int) crateFrom;
    bool crateMoved;
    double actionAt = -1;
    int leafPhase;

    PlanDriver(List<Step> steps, string planFile, TextWriter output, int slot = 1, PlanDriver? partner = null)
    {
        this.steps = steps; this.planFile = planFile; this.output = output; this.slot = slot; this.partner = partner;
        if (partner != null) { other = partner; partner.other = this; }
    }

    /// <summary>Whether the plan ran to its end (every hero's steps), or a step could not be done (said on the output).</summary>
    public bool Finished => Done && (partner?.Done ?? true);
    public bool Failed => failed || partner?.failed == true;
    bool failed;
    /// <summary>This driver's own steps are over.</summary>
    bool Done => index >= steps.Count;

    /// <summary>Whether the plan has steps for the second hero (it then needs two heroes to play).</summary>
    public bool DrivesSecondHero => partner != null;

    /// <summary>The input script of the run: both heroes' commands in the order of their times (the first hero's
    /// first at the same time).</summary>
    public string Script => partner == null ? script.ToString() : Merge(script.ToString(), partner.script.ToString());

    static string Merge(string first, string second)
    {
        var a = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var b = second.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        static double Time(string line) => double.Parse(line.AsSpan(0, line.IndexOf(' ')), CultureInfo.InvariantCulture);
        var merged = new StringBuilder();
        int i = 0, j = 0;
        while (i < a.Length || j < b.Length)
            merged.Append(j >= b.Length || (i < a.Length && Time(a[i]) <= Time(b[j])) ? a[i++] : b[j++]).Append('\n');
        return merged.ToString();
    }

    /// <summary>Where the script of a plan goes: "level2.solution.plan" gives "level2.solution.input".</summary>
    public static string ScriptFileFor(string planFile) =>
        (planFile.EndsWith(".plan", StringComparison.OrdinalIgnoreCase) ? planFile[..^5] : planFile) + ".input";

    public static PlanDriver? Parse(string text, string file, TextWriter output, ContentErrorList errors)
    {
        var steps = new List<Step>();
        var second = new List<Step>();
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            int n = i + 1;
            var into = steps;
            string who = w[0].ToLowerInvariant();
            if (who.Length >= 2 && who[0] == 'p' && char.IsDigit(who[1]))
            {
                if (who is not ("p1" or "p2")) { errors.Add(file, n, 1, $"a plan drives heroes p1 and p2, found '{w[0]}'"); continue; }
                if (who == "p2") into = second;
                w = w[1..];
                if (w.Length == 0) { errors.Add(file, n, 1, $"expected a step after '{who}'"); continue; }
            }
            string op = w[0].ToLowerInvariant();
            switch (op)
            {
                case "go" or "dig" when w.Length == 3 && int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int c) && int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out int r):
                    into.Add(new Step(op, c, r, 0, n)); break;
                case "wait" when w.Length == 2 && double.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0:
                    into.Add(new Step(op, 0, 0, s, n)); break;
                case "bomb" or "hide" or "safe" or "exit" or "keys" or "door" or "hunt" when w.Length == 1:
                    into.Add(new Step(op, 0, 0, 0, n)); break;
                case "push" or "leaf" when w.Length == 2 && Direction(w[1]) is { } d:
                    into.Add(new Step(op, d.Item1, d.Item2, 0, n)); break;
                default:
                    errors.Add(file, n, 1, $"expected 'go COLUMN ROW', 'dig COLUMN ROW', 'bomb', 'hide', 'safe', 'wait SECONDS', 'keys', 'hunt', 'door', 'push DIRECTION', 'leaf DIRECTION' or 'exit', found '{line.Trim()}'");
                    break;
            }
        }
        if (errors.Count > 0) return null;
        return new PlanDriver(steps, file, output, 1, second.Count > 0 ? new PlanDriver(second, file, output, 2) : null);
    }

    /// <summary>Sets this frame's input from the plan; call before each step.</summary>
    public void Drive(Scene scene, float frameTime)
    {
        DriveOwn(scene, frameTime);
        partner?.DriveOwn(scene, frameTime);
    }

    void DriveOwn(Scene scene, float frameTime)
    {
        var game = GameManager.In(scene);
        if (pressedKey != Key.None) { Release(scene, pressedKey); pressedKey = Key.None; }
        // The first hero plays with the keys of the first slot, the second through its slot's own state.
        var heroes = Player.Heroes.Of(scene);
        var hero = slot == 1 ? heroes.First : heroes.BySlot(slot);
        if (game == null || hero == null || !hero.IsPlaced || game.State == GameState.Menu) return; // the countdown
        if (game.State == GameState.MovingToNextStage && !Done && steps[index].Op == "door") { index++; exitDeadline = -1; }
        bool tip = Shop.HelperManager.In(scene)?.container?.ActiveSelf == true;
        if (Done && other != null && !Failed && hero.IsAlive && game.State == GameState.Playing && InTheirLines(scene, hero))
            steps.Add(new Step("hide", 0, 0, 0, steps.Count > 0 ? steps[^1].Line : 0, true)); // out of the other's blast, steps over or not
        if (game.State != GameState.Playing || (Done && !(tip && slot == 1)) || Failed || (tip && slot != 1)) { Hold(scene, frameTime, Key.None); return; }
        // A pickup's first tip freezes the game until it is closed: close it as a player would (the first does).
        if (tip) { Press(scene, frameTime, Key.Enter, "enter"); return; }
        // A hero who is down stands still until it is back.
        if (!hero.IsAlive) { Hold(scene, frameTime, Key.None); return; }
        // A step that is done at once (a bomb, an arrival) lets the next one act on the same frame.
        for (int guard = 0; guard < 8 && !Done && !Failed && Act(scene, frameTime, hero); guard++) index++;
        if (Done) Hold(scene, frameTime, Key.None);
    }

    /// <summary>Acts on the current step for this frame; true when the step is done.</summary>
    bool Act(Scene scene, float frameTime, Player.PlayerController player)
    {
        var step = steps[index];
        var pos = player.Entity.Position;
        var cell = LevelGrid.WorldToCell(pos);
        bool centred = pos == LevelGrid.CellToWorld(cell.Column, cell.Row);
        double now = scene.Time.RealTimeSinceStartup;
        // Two heroes: a cell the other's bomb threatens is left first (and a walk waits at the edge of its lines).
        var theirs = other != null && centred && step.Op is not ("hide" or "bomb") ? Danger(scene, player.Entity) : null;
        if (theirs != null && theirs.Contains(cell)) { steps.Insert(index, new Step("hide", 0, 0, 0, step.Line, true)); return false; }
        switch (step.Op)
        {
            case "wait" or "safe" when centred && Retreat(scene, cell, player.Entity) is { } away:
                // An enemy next to a waiting player: step aside first.
                steps.Insert(index, new Step("go", away.Item1, away.Item2, 0, step.Line, true));
                return false;
            case "wait":
                Hold(scene, frameTime, Key.None);
                if (waitUntil < 0) waitUntil = now + step.Seconds;
                if (now + frameTime / 2 < waitUntil) return false;
                waitUntil = -1;
                return true;
            case "safe":
                // Quiet for a moment: a bomb set off by another blast waits a tenth of a second before it blows.
                Hold(scene, frameTime, Key.None);
                if (AnyBomb(scene)) { quietSince = -1; return false; }
                if (quietSince < 0) quietSince = now;
                if (now - quietSince < 0.3) return false;
                quietSince = -1;
                return true;
            case "bomb":
                if (bombPressedAt >= 0)
                {
                    // Done once the bomb lies in the player's cell (it appears with the step that saw the press).
                    if (BombAt(scene, cell)) { bombPressedAt = -1; return true; }
                    if (now - bombPressedAt > 0.1) Fail($"no bomb could be placed at {cell} (all bombs out?)");
                    return false;
                }
                if (!centred) { Fail($"the player is between cells near {cell}; 'bomb' follows a 'go' or 'hide'"); return false; }
                Hold(scene, frameTime, Key.None);
                Press(scene, frameTime, Key.Space, "bomb");
                bombPressedAt = now;
                return false;
            case "push":
                return Push(scene, frameTime, cell, centred, step, now);
            case "leaf":
                return LayLeaf(scene, frameTime, cell, centred, step, player, now);
            case "hunt":
                if (!centred && heldKey != Key.None) return false;
                var prey = NearestEnemy(scene, cell);
                if (prey == null) return true;
                steps.Insert(index, new Step("go", prey.Value.Item1, prey.Value.Item2, 0, step.Line, true));
                return Act(scene, frameTime, player);
            case "dig":
            case "keys":
                if (!centred && heldKey != Key.None) return false;
                if (AnyBomb(scene)) { steps.Insert(index, new Step("safe", 0, 0, 0, step.Line, true)); return false; }
                var more = step.Op == "dig" ? Dig(scene, cell, (step.A, step.B), player, step.Line) : NextKey(scene, cell, player, step.Line);
                if (more == null) return false; // failed, said why
                if (more.Count == 0) return true;
                steps.InsertRange(index, more);
                return false;
            default: // go, hide, exit
                if (!centred && heldKey != Key.None) return false; // on the way to the next cell centre
                if (step.Op != "hide" && !AnyBomb(scene) && EnemyInReach(scene, cell, player))
                {
                    // An enemy in the line of a bomb here: blow it up on the way.
                    steps.InsertRange(index, new[] { new Step("bomb", 0, 0, 0, step.Line, true), new Step("hide", 0, 0, 0, step.Line, true), new Step("safe", 0, 0, 0, step.Line, true) });
                    return Act(scene, frameTime, player);
                }
                if (step.Op is "exit" or "door" && exitDeadline >= 0)
                {
                    // On the exit, still pushing so the door is used: the state leaves Playing when it is.
                    if (now > exitDeadline) Fail($"the {(step.Op == "door" ? "stage door" : "exit")} did not let the player through (is it still locked?)");
                    return false;
                }
                (int, int)? goal = step.Op switch { "go" => (step.A, step.B), "exit" => ExitCell(scene), "door" => StageDoorCell(scene, cell), _ => SafeCell(scene, cell, player.Entity) };
                if (goal == null && step.Op == "door" && other is { Done: false }) { Hold(scene, frameTime, Key.None); return false; } // the other hero is opening it
                if (goal == null) { Fail(step.Op switch { "exit" => "the level has no exit", "door" => "no stage door is open", _ => $"no safe cell can be reached from {cell}" }); return false; }
                if (step.Auto && step.Op == "go" && NearestEnemy(scene, cell) == null && steps.Skip(index + 1).FirstOrDefault()?.Op == "hunt") return true; // the prey is gone
                if (cell == goal.Value)
                {
                    if (step.Op is not ("exit" or "door")) return true;
                    exitDeadline = now + 1;
                    if (heldKey == Key.None) Hold(scene, frameTime, Key.Down);
                    return false;
                }
                var next = NextCellAvoiding(scene, cell, goal.Value, player.Entity);
                if (next == cell) { Hold(scene, frameTime, Key.None); return false; } // an enemy blocks the only way: wait
                if (next == null && step.Op != "hide" && FirstBrickOnWay(scene, cell, goal.Value, player.Entity) is { } brick && brick != goal.Value)
                {
                    // Bricks in the way: break the first one, then walk on.
                    Hold(scene, frameTime, Key.None);
                    steps.Insert(index, new Step("dig", brick.Item1, brick.Item2, 0, step.Line, true));
                    return false;
                }
                if (next == null && step.Auto)
                {
                    // A step the driver added went stale (a wall wandered into the way): drop it and its
                    // follow-ups, and let the dig or key search that made them look again.
                    while (index < steps.Count && steps[index].Auto && steps[index].Op is not ("dig" or "keys")) steps.RemoveAt(index);
                    Hold(scene, frameTime, Key.None);
                    return false;
                }
                if (next == null) { Fail($"no free way from {cell} to {goal.Value}"); return false; }
                if (theirs != null && theirs.Contains(next.Value)) { Hold(scene, frameTime, Key.None); return false; }
                var d = (next.Value.Item1 - cell.Column, next.Value.Item2 - cell.Row);
                Hold(scene, frameTime, d switch { (1, 0) => Key.Right, (-1, 0) => Key.Left, (0, 1) => Key.Up, _ => Key.Down });
                return false;
        }
    }

    /// <summary>Pushes the crate next to the player: holds toward it until it starts to shake, then waits
    /// until it has stopped; a crate that stayed where it was (its way taken) fails the step.</summary>
    bool Push(Scene scene, float frameTime, (int C, int R) cell, bool centred, Step step, double now)
    {
        var target = (cell.C + step.A, cell.R + step.B);
        if (crate == null)
        {
            if (!centred) { if (heldKey == Key.None) Fail($"the player is between cells near {cell}; 'push' follows a 'go'"); return false; }
            crate = CrateAt(scene, target);
            if (crate == null) { Fail($"no crate at {target} to push"); return false; }
            crateFrom = target; crateMoved = false; actionAt = now;
            Hold(scene, frameTime, DirectionKey(step));
            return false;
        }
        if (crate.IsMoving) { crateMoved = true; Hold(scene, frameTime, Key.None); return false; }
        if (!crateMoved)
        {
            if (now - actionAt > 0.2) Fail($"the crate at {crateFrom} did not move when pushed");
            return false;
        }
        var at = LevelGrid.WorldToCell(crate.Entity.Position);
        crate = null;
        if (at == crateFrom) { Fail($"the crate at {crateFrom} could not slide: the cell beyond it is taken"); return false; }
        return true;
    }

    /// <summary>Lays a carried leaf on the water next to the player: faces it for a frame, presses the leaf key,
    /// and is done once the water there no longer blocks the way.</summary>
    bool LayLeaf(Scene scene, float frameTime, (int C, int R) cell, bool centred, Step step, Player.PlayerController player, double now)
    {
        var water = (cell.C + step.A, cell.R + step.B);
        switch (leafPhase)
        {
            case 0:
                if (!centred) { if (heldKey == Key.None) Fail($"the player is between cells near {cell}; 'leaf' follows a 'go'"); return false; }
                if (!WaterAt(scene, water)) { Fail($"no water at {water} to lay a leaf on"); return false; }
                if (player.leafCollected <= 0) { Fail("no leaf is carried (pick one up first)"); return false; }
                Hold(scene, frameTime, DirectionKey(step)); // facing the water: the player cannot step onto it
                leafPhase = 1;
                return false;
            case 1:
                Hold(scene, frameTime, Key.None);
                var leaf = Player.ActionBindings.Default(Core.PlayerAction.Leaf);
                Press(scene, frameTime, leaf.Keys[0], leaf.Button.Replace(" ", "").ToLowerInvariant());
                actionAt = now;
                leafPhase = 2;
                return false;
            default:
                if (!Blocked(scene, water, player.Entity)) { leafPhase = 0; return true; }
                if (now - actionAt > 0.2) Fail($"no leaf came to float on {water}");
                return false;
        }
    }

    static (int, int)? Direction(string word) => word.ToLowerInvariant() switch
    {
        "left" => (-1, 0),
        "right" => (1, 0),
        "up" => (0, 1),
        "down" => (0, -1),
        _ => null,
    };

    static Key DirectionKey(Step step) => (step.A, step.B) switch { (1, 0) => Key.Right, (-1, 0) => Key.Left, (0, 1) => Key.Up, _ => Key.Down };

    /// <summary>The steps that break the brick at <paramref name="target"/> (none when it is already gone), or
    /// null when it cannot be reached.</summary>
    List<Step>? Dig(Scene scene, (int C, int R) from, (int C, int R) target, Player.PlayerController player, int line)
    {
        if (BrickAt(scene, target) == null) return new List<Step>();
        int range = player.playerBombManager?.longExplosionStep ?? 1;
        var reach = Reachable(scene, from, player.Entity);
        // The nearest cell from which a bomb reaches the brick and the player can still get out of the blast.
        (int, int)? spot = null;
        foreach (var c in reach.Order)
            if (InLine(scene, c, target, range) && CanEscape(scene, c, range, player.Entity)) { spot = c; break; }
        if (spot is { } s)
            return new List<Step> { new("go", s.Item1, s.Item2, 0, line, true), new("bomb", 0, 0, 0, line, true), new("hide", 0, 0, 0, line, true), new("safe", 0, 0, 0, line, true), new("dig", target.C, target.R, 0, line, true) };

        // Out of reach: break the first brick on the cheapest way there (bricks cost more than free cells).
        var first = FirstBrickOnWay(scene, from, target, player.Entity);
        if (first == null || first.Value == target) { Fail($"the brick at {target} cannot be bombed from anywhere the player can reach"); return null; }
        return new List<Step> { new("dig", first.Value.Item1, first.Value.Item2, 0, line, true), new("dig", target.C, target.R, 0, line, true) };
    }

    /// <summary>Steps to fetch the nearest key still in the level (dig it out, walk onto it), then look again.</summary>
    List<Step>? NextKey(Scene scene, (int C, int R) from, Player.PlayerController player, int line)
    {
        var keys = new List<(int C, int R)>();
        var items = new List<Item>();
        scene.FindBehaviours(items);
        foreach (var i in items) if (i.itemType == ItemType.Key) keys.Add(LevelGrid.WorldToCell(i.Entity.Position));
        var slots = new List<SpawnItemObject>();
        scene.FindBehaviours(slots);
        foreach (var slot in slots)
            if (slot.spawnItem?.GetBehaviour<Item>() is { itemType: ItemType.Key }) keys.Add(LevelGrid.WorldToCell(slot.Transform.Position));
        if (keys.Count == 0) return new List<Step>();
        var nearest = keys.MinBy(k => Math.Abs(k.C - from.C) + Math.Abs(k.R - from.R));
        return new List<Step> { new("dig", nearest.C, nearest.R, 0, line, true), new("go", nearest.C, nearest.R, 0, line, true), new("keys", 0, 0, 0, line, true) };
    }

    /// <summary>The time a command written now is applied at: the end of the coming step, to the millisecond below.</summary>
    static double At(Scene scene, float frameTime) => Math.Floor((scene.Time.RealTimeSinceStartup + frameTime) * 1000) / 1000;

    void Fail(string why)
    {
        failed = true;
        output.WriteLine($"{planFile}:{steps[index].Line}: {(slot != 1 ? $"p{slot}: " : "")}{why}");
    }

    // The second hero's keys are its slot's named buttons: the key a step presses stands for the button it has
    // for the first hero.
    static string ButtonOf(Key key) =>
        Player.ActionBindings.Defaults.FirstOrDefault(b => b.Keys.Contains(key))?.Button ?? throw new InvalidOperationException($"no button has the key {key}");

    /// <summary>Presses a key for one frame (released at the next drive) and writes it as a press of that button.</summary>
    void Press(Scene scene, float frameTime, Key key, string button)
    {
        if (slot == 1) scene.Input.SetKey(key, true);
        else scene.Input.Player(slot).SetButton(ButtonOf(key), true);
        pressedKey = key;
        script.Append(string.Create(CultureInfo.InvariantCulture, $"{At(scene, frameTime):0.000} {Who}press {button}\n"));
    }

    void Release(Scene scene, Key key)
    {
        if (slot == 1) scene.Input.SetKey(key, false);
        else scene.Input.Player(slot).SetButton(ButtonOf(key), false);
    }

    string Who => slot == 1 ? "" : $"p{slot} ";

    void Hold(Scene scene, float frameTime, Key key)
    {
        if (key == heldKey) return;
        if (slot == 1)
        {
            var input = scene.Input;
            if (heldKey != Key.None) input.SetKey(heldKey, false);
            if (key != Key.None) input.SetKey(key, true);
        }
        else
        {
            var own = scene.Input.Player(slot);
            own.SetAxis(Axis.Horizontal, key switch { Key.Right => 1f, Key.Left => -1f, _ => 0f });
            own.SetAxis(Axis.Vertical, key switch { Key.Up => 1f, Key.Down => -1f, _ => 0f });
        }
        heldKey = key;
        double at = At(scene, frameTime);
        string word = key switch { Key.Right => "right", Key.Left => "left", Key.Up => "up", Key.Down => "down", _ => "none" };
        script.Append(string.Create(CultureInfo.InvariantCulture, $"{at:0.000} {Who}{word}\n"));
    }
}
