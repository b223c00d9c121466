using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;
using Game.Battle;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The battle set-up screen (BATTLE on the main menu): four player slots and the match's rules, kept in the store as
/// they change. A slot's button goes HUMAN, CPU, OFF in turn; a HUMAN slot waits for its device ("press a button to
/// join": the next keyboard half or pad that presses, and is no other player's, is its own). CPU players are shown
/// but refused until the game has them. START opens the first round with these choices.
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
            var b = kit.Button(box.Entity, "", Top, new Vector2(500, 60), new Vector2(-270, 150 + (slot - 1) * 76), () => screen.CycleSlot(at), primary: false, fontSize: 22);
            var band = kit.Child(b.Entity, "Colour").AddBehaviour<UiImage>();
            band.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14, 44), new Vector2(8, 0));
            band.Color = BattleLook.ColorOf(slot);
            screen.slotButtons[slot] = b;
            screen.slotTexts[slot] = b.Entity.GetBehaviourInChildren<UiText>(includeInactive: true);
            buttons.Add(b);
        }

        screen.rounds = Row(kit, box.Entity, screen.CycleRounds, 0, buttons, out screen.roundsText);
        screen.time = Row(kit, box.Entity, screen.CycleTime, 1, buttons, out screen.timeText);
        screen.arena = Row(kit, box.Entity, screen.CycleArena, 2, buttons, out screen.arenaText);
        screen.powerUps = Row(kit, box.Entity, screen.CyclePowerUps, 3, buttons, out screen.powerUpsText);
        screen.hearts = Row(kit, box.Entity, screen.CycleHearts, 4, buttons, out screen.heartsText);

        screen.message = kit.Text(box.Entity, "", 20, Top, new Vector2(1000, 30), new Vector2(0, 545), Color.FromBytes(0xff, 0x8a, 0x6a));
        var start = kit.Button(box.Entity, "START", Top, new Vector2(260, 62), new Vector2(140, 600), screen.StartMatch, fontSize: 30);
        var back = kit.Button(box.Entity, "BACK", Top, new Vector2(200, 56), new Vector2(-140, 600), screen.Back, primary: false);
        buttons.Add(start);
        buttons.Add(back);
        var keys = root.AddBehaviour<PanelKeys>();
        keys.buttons = buttons.ToArray();
        keys.submit = start;
        keys.back = back;
        keys.leftRightMoves = false;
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

    protected override void OnUpdate()
    {
        if (!Scene.Input.TryGetPressedDevice(out var device)) return;
        for (int slot = 1; slot <= BattleSetup.Slots; slot++)
        {
            if (!joining[slot] || Time.FrameCount <= joinFrom[slot]) continue;
            var wanted = (SlotDevice)((int)device - (int)PlayerDevice.Keyboard1);
            if (UsedByOther(slot, wanted)) return;
            joining[slot] = false;
            setup.SetSlot(slot, setup.Slot(slot) with { Kind = SlotKind.Human, Device = wanted });
            Changed();
            return;
        }

        // A pad nobody plays with joins the first free slot.
        if (device < PlayerDevice.Pad1) return;
        var pad = (SlotDevice)((int)device - (int)PlayerDevice.Keyboard1);
        if (UsedByOther(0, pad)) return;
        for (int slot = 1; slot <= BattleSetup.Slots; slot++)
            if (setup.Slot(slot).Kind == SlotKind.Off)
            {
                setup.SetSlot(slot, setup.Slot(slot) with { Kind = SlotKind.Human, Device = pad });
                Changed();
                return;
            }
    }

    bool UsedByOther(int slot, SlotDevice device)
    {
        for (int other = 1; other <= BattleSetup.Slots; other++)
            if (other != slot && !joining[other] && setup.Slot(other) is { Kind: SlotKind.Human } c && c.Device == device) return true;
        return false;
    }

    public void CycleSlot(int slot)
    {
        SoundManager.Click(Scene);
        var c = setup.Slot(slot);
        var next = c.Kind switch { SlotKind.Human => SlotKind.Cpu, SlotKind.Cpu => SlotKind.Off, _ => SlotKind.Human };
        setup.SetSlot(slot, c with { Kind = next });
        joining[slot] = next == SlotKind.Human;
        joinFrom[slot] = Time.FrameCount;
        Changed();
    }

    public void CycleRounds() { SoundManager.Click(Scene); setup.RoundsToWin = setup.RoundsToWin >= BattleRules.MaxRoundsToWin ? BattleRules.MinRoundsToWin : setup.RoundsToWin + 1; Changed(); }
    public void CycleTime() { SoundManager.Click(Scene); setup.RoundSeconds = setup.RoundSeconds >= BattleRules.MaxRoundSeconds ? BattleRules.MinRoundSeconds : setup.RoundSeconds + BattleSetup.RoundTimeStep; Changed(); }
    public void CycleArena() { SoundManager.Click(Scene); setup.Arena = (setup.ArenaIndex(arenas.Length) + 1) % arenas.Length; Changed(); }
    public void CyclePowerUps() { SoundManager.Click(Scene); setup.PowerUps = (PowerUpAmount)(((int)setup.PowerUps + 1) % 3); Changed(); }
    public void CycleHearts() { SoundManager.Click(Scene); setup.Hearts = setup.Hearts >= BattleRules.MaxHearts ? BattleRules.MinHearts : setup.Hearts + 1; Changed(); }

    void Changed()
    {
        setup.Write(Scene.Services.Store);
        Show();
    }

    /// <summary>Why START cannot open the match now, or null.</summary>
    public string? CannotStart()
    {
        for (int slot = 1; slot <= BattleSetup.Slots; slot++)
        {
            if (joining[slot]) return $"P{slot}: press a button on the device to play with";
            if (setup.Slot(slot).Kind == SlotKind.Cpu) return $"P{slot}: computer players are not in the game yet (set the slot to HUMAN or OFF)";
        }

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
                SlotKind.Cpu => "CPU - not available yet",
                _ => "OFF",
            };
            t.Color = c.Kind == SlotKind.Cpu ? Color.FromBytes(0xff, 0x8a, 0x6a) : c.Kind == SlotKind.Off ? UiKit.TextColor.WithAlpha(0.5f) : UiKit.TextColor;
        }

        if (roundsText != null) roundsText.Text = $"ROUNDS TO WIN   {setup.RoundsToWin}";
        if (timeText != null) timeText.Text = $"ROUND TIME   {setup.RoundTimeText}";
        if (arenaText != null) arenaText.Text = $"ARENA   {arenas[setup.ArenaIndex(arenas.Length)].ToUpperInvariant()}";
        if (powerUpsText != null) powerUpsText.Text = $"POWER-UPS   {setup.PowerUps.ToString().ToUpperInvariant()}";
        if (heartsText != null) heartsText.Text = $"HEARTS PER ROUND   {setup.Hearts}";
        if (message != null) message.Text = CannotStart() ?? "";
    }
}
