using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;
using Game.Battle;
using Game.Core;
using Game.Player;

namespace Game.UI;

/// <summary>
/// The battle set-up screen (BATTLE on the main menu): four player slots and the match's rules, kept in the store as
/// they change. Every row turns both ways with left and right (a click or confirm turns it on); a slot goes HUMAN,
/// CPU EASY, CPU NORMAL, CPU HARD, OFF. Joining is "press a button": a keyboard half's bomb key, or A or Start on a pad, gives that very device
/// to the slot waiting for one (or to the first OFF slot); the same press on a device that plays already takes its
/// player out (Start on a pad, whose A confirms). A device is one player's: a second player on it is refused with a
/// message. Pads 1 to 4 and both keyboard halves work the screen. START opens the first round with these choices.
/// </summary>
public static class BattleSetupUi
{
    public const string SceneName = "BattleSetup";
    static readonly Vector2 Top = new(0.5f, 0f);
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The shipped arenas' names (their files under levels/arenas/): the open grid, then the rest in name order.</summary>
    public static string[] ArenaNames(IAssetCatalogue? assets)
    {
        if (assets is not ContentCatalogue content) return new[] { "classic" };
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var p in content.Paths)
            if (p.StartsWith(BattleStart.ArenaFolder, StringComparison.Ordinal)) names.Add(p[BattleStart.ArenaFolder.Length..]);
        if (names.Count == 0) return new[] { "classic" };
        // The open grid comes first: the arena a first match is played on.
        var list = new List<string>(names);
        if (list.Remove("classic")) list.Insert(0, "classic");
        return list.ToArray();
    }

    public static void Build(Scene s)
    {
        var kit = new UiKit(s);
        s.Camera.Background = Color.FromBytes(0x14, 0x18, 0x30);
        var root = kit.Canvas("BattleSetup", 0);
        var screen = root.AddBehaviour<BattleSetupScreen>();
        screen.setup = BattleSetup.Read(s.Services.Store, s.Services.Log);
        screen.arenas = ArenaNames(s.Services.Assets);
        var box = kit.Panel(root, "Box", Center, new Vector2(1100, 660));
        kit.Text(box.Entity, "BATTLE", 50, Top, new Vector2(600, 64), new Vector2(0, 46), UiKit.TitleColor);
        kit.Text(box.Entity, "Two to four players on one screen: the last one standing wins the round", 18, Top, new Vector2(900, 26), new Vector2(0, 88));

        var buttons = new List<UiButton>();
        for (int slot = 1; slot <= BattleSetup.Slots; slot++)
        {
            int at = slot;
            var b = kit.Button(box.Entity, "", Top, new Vector2(500, 60), new Vector2(-270, 150 + (slot - 1) * 76), () => screen.TurnSlot(at, 1), primary: false, fontSize: 22);
            var band = kit.Child(b.Entity, "Colour").AddBehaviour<UiImage>();
            band.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14, 44), new Vector2(8, 0));
            band.Color = BattleLook.ColorOf(slot);
            screen.slotButtons[slot] = b;
            screen.slotTexts[slot] = b.Entity.GetBehaviourInChildren<UiText>(includeInactive: true);
            buttons.Add(b);
        }

        screen.rounds = Row(kit, box.Entity, () => screen.TurnRounds(1), 0, buttons, out screen.roundsText);
        screen.time = Row(kit, box.Entity, () => screen.TurnTime(1), 1, buttons, out screen.timeText);
        screen.arena = Row(kit, box.Entity, () => screen.TurnArena(1), 2, buttons, out screen.arenaText);
        screen.powerUps = Row(kit, box.Entity, () => screen.TurnPowerUps(1), 3, buttons, out screen.powerUpsText);
        screen.hearts = Row(kit, box.Entity, () => screen.TurnHearts(1), 4, buttons, out screen.heartsText);

        screen.message = kit.Text(box.Entity, "", 20, Top, new Vector2(1000, 30), new Vector2(0, 545), Color.FromBytes(0xff, 0x8a, 0x6a));
        var start = kit.Button(box.Entity, "START", Top, new Vector2(260, 62), new Vector2(140, 600), screen.StartMatch, fontSize: 30);
        var back = kit.Button(box.Entity, "BACK", Top, new Vector2(200, 56), new Vector2(-140, 600), screen.Back, primary: false);
        // Friends who are not on this couch: host or join an online match with these rules.
        var online = kit.Button(box.Entity, "ONLINE", Top, new Vector2(200, 56), new Vector2(-400, 600), screen.OpenOnline, primary: false);
        buttons.Add(start);
        buttons.Add(back);
        buttons.Add(online);
        var keys = root.AddBehaviour<PanelKeys>();
        keys.buttons = buttons.ToArray();
        keys.submit = start;
        keys.back = back;
        keys.leftRightMoves = false;
        keys.everyDevice = true;
        keys.turn = screen.Turn;
        screen.keys = keys;
        screen.Show();
    }

    static UiButton Row(UiKit kit, Entity box, Action click, int index, List<UiButton> buttons, out UiText text)
    {
        var b = kit.Button(box, "", Top, new Vector2(480, 56), new Vector2(280, 150 + index * 66), click, primary: false, fontSize: 22);
        text = b.Entity.GetBehaviourInChildren<UiText>(includeInactive: true)!;
        buttons.Add(b);
        return b;
    }
}

/// <summary>The set-up screen's choices and buttons; every change is written to the store at once.</summary>
public sealed class BattleSetupScreen : Behaviour
{
    public BattleSetup setup = new();
    public string[] arenas = { "classic" };
    public readonly UiButton?[] slotButtons = new UiButton?[BattleSetup.Slots + 1];
    public readonly UiText?[] slotTexts = new UiText?[BattleSetup.Slots + 1];
    public UiButton? rounds, time, arena, powerUps, hearts;
    public UiText? roundsText, timeText, arenaText, powerUpsText, heartsText, message;

    // A HUMAN slot waiting for its device, from the frame after it was switched on.
    readonly bool[] joining = new bool[BattleSetup.Slots + 1];
    readonly long[] joinFrom = new long[BattleSetup.Slots + 1];

    static readonly string[] deviceNames = { "KEYBOARD 1", "KEYBOARD 2", "PAD 1", "PAD 2", "PAD 3", "PAD 4" };

    /// <summary>The screen's keys: quieted for the frame of a join press, so the press does not also click.</summary>
    public PanelKeys? keys;
    string? notice;

    protected override void OnUpdate()
    {
        if (!TryJoinPress(out var device)) return;
        keys?.Quiet();
        Join(device);
    }

    /// <summary>
    /// A press of a device on the screen. The first slot waiting for a device takes it, unless the device is another
    /// player's (refused with a message); with no slot waiting, a device nobody plays with joins the first OFF slot
    /// and a device that plays already leaves.
    /// </summary>
    public void Join(SlotDevice device)
    {
        int owner = SlotWith(device);
        int waiting = 0;
        for (int slot = BattleSetup.Slots; slot >= 1; slot--)
            if (joining[slot] && Time.FrameCount > joinFrom[slot]) waiting = slot;

        if (waiting != 0 && owner != 0)
        {
            Say($"{deviceNames[(int)device]} is P{owner}'s: P{waiting} needs a device of its own");
            return;
        }

        if (waiting == 0 && owner != 0)
        {
            SoundManager.Click(Scene);
            setup.SetSlot(owner, setup.Slot(owner) with { Kind = SlotKind.Off });
            Changed();
            Say($"P{owner} leaves ({deviceNames[(int)device]} is free)");
            return;
        }

        if (waiting == 0)
            for (int slot = 1; slot <= BattleSetup.Slots && waiting == 0; slot++)
                if (setup.Slot(slot).Kind == SlotKind.Off) waiting = slot;
        if (waiting == 0)
        {
            Say("four players already: switch a slot OFF to make room");
            return;
        }

        SoundManager.Click(Scene);
        joining[waiting] = false;
        setup.SetSlot(waiting, setup.Slot(waiting) with { Kind = SlotKind.Human, Device = device });
        Changed();
    }

    // A join press: a keyboard half's bomb key, Start on a pad, or A on a pad that plays for nobody (a playing pad's
    // A confirms the focused button).
    bool TryJoinPress(out SlotDevice device)
    {
        var input = Scene.Input;
        for (int half = 1; half <= 2; half++)
            if (BombKeyDown(input, half)) { device = SlotDevice.Keyboard1 + (half - 1); return true; }
        for (int pad = 1; pad <= InputState.MaxPads; pad++)
        {
            var d = SlotDevice.Pad1 + (pad - 1);
            if (input.GetPadDown(pad, PadButton.Start) || (input.GetPadDown(pad, PadButton.South) && SlotWith(d) == 0)) { device = d; return true; }
        }

        device = default;
        return false;
    }

    static bool BombKeyDown(InputState input, int half)
    {
        if (!input.Player(half).TryGetButtonBinding(ActionBindings.PlaceBomb, out var keys, out _)) return false;
        for (int i = 0; i < keys.Count; i++)
            if (input.KeyboardHalfOf(keys[i]) == half && input.GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>The slot a human plays on <paramref name="device"/> with (a slot still waiting for its device has none), or 0.</summary>
    public int SlotWith(SlotDevice device)
    {
        for (int slot = 1; slot <= BattleSetup.Slots; slot++)
            if (!joining[slot] && setup.Slot(slot) is { Kind: SlotKind.Human } c && c.Device == device) return slot;
        return 0;
    }

    /// <summary>Left or right on a focused row: its value turns that way (true); other buttons let the focus move.</summary>
    public bool Turn(UiButton button, int dir)
    {
        for (int slot = 1; slot <= BattleSetup.Slots; slot++)
            if (slotButtons[slot] == button) { TurnSlot(slot, dir); return true; }
        if (button == rounds) TurnRounds(dir);
        else if (button == time) TurnTime(dir);
        else if (button == arena) TurnArena(dir);
        else if (button == powerUps) TurnPowerUps(dir);
        else if (button == hearts) TurnHearts(dir);
        else return false;
        return true;
    }

    /// <summary>HUMAN, CPU EASY, CPU NORMAL, CPU HARD, OFF and round again (backwards for a negative step); a HUMAN
    /// slot waits for its device.</summary>
    public void TurnSlot(int slot, int dir)
    {
        SoundManager.Click(Scene);
        var c = setup.Slot(slot);
        int at = c.Kind switch { SlotKind.Human => 0, SlotKind.Cpu => 1 + (int)c.Strength, _ => 4 };
        int to = Wrap(at + Math.Sign(dir), 5);
        var next = to switch
        {
            0 => c with { Kind = SlotKind.Human },
            4 => c with { Kind = SlotKind.Off },
            _ => c with { Kind = SlotKind.Cpu, Strength = (CpuStrength)(to - 1) },
        };
        setup.SetSlot(slot, next);
        joining[slot] = next.Kind == SlotKind.Human;
        joinFrom[slot] = Time.FrameCount;
        Changed();
    }

    public void TurnRounds(int dir) { SoundManager.Click(Scene); setup.RoundsToWin = Step(setup.RoundsToWin, dir, 1, BattleRules.MinRoundsToWin, BattleRules.MaxRoundsToWin); Changed(); }
    public void TurnTime(int dir) { SoundManager.Click(Scene); setup.RoundSeconds = Step(setup.RoundSeconds, dir, BattleSetup.RoundTimeStep, BattleRules.MinRoundSeconds, BattleRules.MaxRoundSeconds); Changed(); }
    public void TurnArena(int dir) { SoundManager.Click(Scene); setup.Arena = Wrap(setup.ArenaIndex(arenas.Length) + Math.Sign(dir), arenas.Length); Changed(); }
    public void TurnPowerUps(int dir) { SoundManager.Click(Scene); setup.PowerUps = (PowerUpAmount)Wrap((int)setup.PowerUps + Math.Sign(dir), 3); Changed(); }
    public void TurnHearts(int dir) { SoundManager.Click(Scene); setup.Hearts = Step(setup.Hearts, dir, 1, BattleRules.MinHearts, BattleRules.MaxHearts); Changed(); }

    static int Wrap(int i, int n) => (i % n + n) % n;

    // One step up or down a range, coming round at either end.
    static int Step(int value, int dir, int step, int min, int max)
    {
        int next = value + Math.Sign(dir) * step;
        return next > max ? min : next < min ? max : next;
    }

    void Say(string text)
    {
        notice = text;
        if (message != null) message.Text = text;
    }

    void Changed()
    {
        notice = null;
        setup.Write(Scene.Services.Store);
        Show();
    }

    /// <summary>Why START cannot open the match now, or null.</summary>
    public string? CannotStart()
    {
        for (int slot = 1; slot <= BattleSetup.Slots; slot++)
            if (joining[slot]) return $"P{slot}: press your bomb key (SPACE or RIGHT CTRL) or A / START on a pad to join";

        return setup.CannotStart();
    }

    public void StartMatch()
    {
        SoundManager.Click(Scene);
        if (CannotStart() is { } why)
        {
            if (message != null) message.Text = why;
            return;
        }

        var start = BattleStart.FromSetup(setup, arenas[setup.ArenaIndex(arenas.Length)]);
        BattleSession.Begin(Scene, start);
        GameTrace.Begin(Scene, "battle_start")?.Str("setup", start.ToHeader()).End();
        Scene.Scenes.Load(BattleDirector.NextRoundScene);
    }

    public void Back()
    {
        SoundManager.Click(Scene);
        Scene.Scenes.Load(SceneNames.MainMenu);
    }

    public void OpenOnline()
    {
        SoundManager.Click(Scene);
        Scene.Scenes.Load(SceneNames.OnlineMenu);
    }

    public void Show()
    {
        for (int slot = 1; slot <= BattleSetup.Slots; slot++)
        {
            if (slotTexts[slot] is not { } t) continue;
            var c = setup.Slot(slot);
            t.Text = $"P{slot}   " + c.Kind switch
            {
                SlotKind.Human when joining[slot] => "HUMAN - press a button to join",
                SlotKind.Human => "HUMAN - " + deviceNames[(int)c.Device],
                SlotKind.Cpu => "CPU - " + c.Strength.ToString().ToUpperInvariant(),
                _ => "OFF",
            };
            t.Color = c.Kind == SlotKind.Off ? UiKit.TextColor.WithAlpha(0.5f) : UiKit.TextColor;
        }

        if (roundsText != null) roundsText.Text = $"ROUNDS TO WIN   {setup.RoundsToWin}";
        if (timeText != null) timeText.Text = $"ROUND TIME   {setup.RoundTimeText}";
        if (arenaText != null) arenaText.Text = $"ARENA   {arenas[setup.ArenaIndex(arenas.Length)].ToUpperInvariant()}";
        if (powerUpsText != null) powerUpsText.Text = $"POWER-UPS   {setup.PowerUps.ToString().ToUpperInvariant()}";
        if (heartsText != null) heartsText.Text = $"HEARTS PER ROUND   {setup.Hearts}";
        if (message != null) message.Text = notice ?? CannotStart() ?? "";
    }
}
