using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Player;

namespace Game.UI;

/// <summary>Builds the controls panel of the settings: every action with its key and pad button, each pressable to remap.</summary>
public static class ControlsUi
{
    static readonly Vector2 Top = new(0.5f, 0f);

    // Rows of the action table in the 660-high box: eleven actions at 38 apart end near 510, clear of the
    // prompt line and of DEFAULTS / BACK below it (the box is laid out for a 720-high reference screen).
    public const float FirstRow = 114, RowPitch = 38, RowHeight = 34, PromptY = 546, ButtonsY = 604;

    public static ControlsScreen Build(UiKit kit, Entity root)
    {
        var shade = kit.Shade(root, "Controls");
        var box = kit.Panel(shade, "Box", new Vector2(0.5f, 0.5f), new Vector2(1000, 660));
        kit.Text(box.Entity, "CONTROLS", 40, Top, new Vector2(500, 56), new Vector2(0, 42), UiKit.TitleColor);
        kit.Text(box.Entity, "KEY", 18, Top, new Vector2(180, 24), new Vector2(90, 84), UiKit.TextColor.WithAlpha(0.7f));
        kit.Text(box.Entity, "PAD", 18, Top, new Vector2(160, 24), new Vector2(290, 84), UiKit.TextColor.WithAlpha(0.7f));
        var screen = shade.AddBehaviour<ControlsScreen>();
        var order = new List<UiButton>();
        // Whose keys the panel shows: pressing it goes on to the next player.
        var player = kit.Button(box.Entity, "PLAYER 1", Top, new Vector2(190, 44), new Vector2(380, 42), screen.NextPlayer, primary: false, fontSize: 20);
        screen.playerText = player.Entity.GetBehaviourInChildren<UiText>(includeInactive: true);
        order.Add(player);
        var actions = ActionBindings.Defaults;
        screen.keyTexts = new UiText[actions.Count];
        screen.padTexts = new UiText[actions.Count];
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i].Action;
            float y = FirstRow + i * RowPitch;
            kit.Text(box.Entity, actions[i].Label, 20, Top, new Vector2(340, RowHeight), new Vector2(-215, y), align: TextAlign.Left);
            var key = kit.Button(box.Entity, "", Top, new Vector2(180, RowHeight), new Vector2(90, y), () => screen.Capture(a, pad: false), primary: false, fontSize: 20);
            var pad = kit.Button(box.Entity, "", Top, new Vector2(160, RowHeight), new Vector2(290, y), () => screen.Capture(a, pad: true), primary: false, fontSize: 20);
            screen.keyTexts[i] = key.Entity.GetBehaviourInChildren<UiText>(includeInactive: true)!;
            screen.padTexts[i] = pad.Entity.GetBehaviourInChildren<UiText>(includeInactive: true)!;
            order.Add(key);
            order.Add(pad);
        }
        screen.prompt = kit.Text(box.Entity, "", 20, Top, new Vector2(800, 30), new Vector2(0, PromptY), UiKit.TitleColor);
        var defaults = kit.Button(box.Entity, "DEFAULTS", Top, new Vector2(220, 52), new Vector2(-130, ButtonsY), screen.ResetToDefaults, primary: false, fontSize: 22);
        var back = kit.Button(box.Entity, "BACK", Top, new Vector2(220, 52), new Vector2(130, ButtonsY), screen.Close, fontSize: 22);
        order.Add(defaults);
        order.Add(back);
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = order.ToArray();
        keys.submit = order[1];
        keys.back = back;
        keys.columns = 2;
        screen.keys = keys;
        screen.panel = shade;
        shade.SetActive(false);
        return screen;
    }
}

/// <summary>
/// The controls panel: shows one player's key and pad button for each action and remaps one when pressed: "press
/// a key" (or a pad button), Esc cancels. A key another action held goes over to it in exchange, and the panel
/// says so; a key that cannot be bound (a movement key, the window's own) is refused with the reason. PLAYER N
/// chooses whose controls are shown: players 1 and 2 share the keyboard, players 3 and 4 have pads only.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    public UiText? playerText;
    public UiText[] keyTexts = Array.Empty<UiText>();
    public UiText[] padTexts = Array.Empty<UiText>();
    public UiText? prompt;
    public PanelKeys? keys;
    public Entity? panel;

    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly PadButton[] AllPad = Enum.GetValues<PadButton>();

    PlayerAction? capturing;
    bool capturingPad;
    /// <summary>
    /// Frame in which the capture began; OnUpdate ignores input during it.
    /// </summary>
    long capturedAt;

    public bool IsCapturing => capturing != null;

    /// <summary>The player whose controls are shown and remapped (1 to 4).</summary>
    public int Slot { get; private set; } = 1;

    public void NextPlayer()
    {
        SoundManager.Click(Scene);
        ShowPlayer(Slot % InputState.MaxPlayers + 1);
    }

    public void ShowPlayer(int slot)
    {
        Slot = Math.Clamp(slot, 1, InputState.MaxPlayers);
        capturing = null;
        if (playerText != null) playerText.Text = "PLAYER " + Slot;
        Say(Slot switch
        {
            1 => "Player 1: W A S D move (and the arrows when playing alone).",
            2 => "Player 2: the arrows move.",
            _ => $"Player {Slot} plays with pad {Slot}.",
        });
        Refresh();
    }

    public void Open()
    {
        panel?.SetActive(true);
        if (prompt != null) prompt.Text = "Choose an action's key or pad button to change it.";
        Refresh();
    }

    public void Close()
    {
        SoundManager.Click(Scene);
        capturing = null;
        keys?.Resume();
        panel?.SetActive(false);
    }

    public void Capture(PlayerAction action, bool pad)
    {
        SoundManager.Click(Scene);
        if (!pad && !ActionBindings.SlotHasKeys(Slot)) { Say($"Player {Slot} plays with a pad; choose a pad button."); return; }
        capturing = action;
        capturingPad = pad;
        capturedAt = Time.FrameCount;
        if (keys != null) keys.suspended = true; // the next press is the new binding, not a menu move
        var who = Slot == 1 ? "" : $"player {Slot}'s ";
        if (prompt != null) prompt.Text = (pad ? "Press a pad button for " : "Press a key for ") + who + ActionBindings.Default(action).Label + "  (Esc cancels)";
    }

    public void ResetToDefaults()
    {
        SoundManager.Click(Scene);
        ControlSettings.Reset(Progress.Of(Scene).Store, Scene.Input, Slot);
        if (prompt != null) prompt.Text = Slot == 1 ? "Every action has its default keys again." : $"Player {Slot}'s actions have their default keys again.";
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (capturing is not { } action || Time.FrameCount == capturedAt) return;
        var input = Scene.Input;
        if (input.GetKeyDown(Key.Escape)) { EndCapture("Nothing changed."); return; }
        var store = Progress.Of(Scene).Store;
        if (capturingPad)
        {
            // Any pad may answer: each player's pad buttons are the same buttons on that player's own pad.
            for (int p = 1; p <= InputState.MaxPads; p++)
                foreach (var b in AllPad)
                {
                    if (b == PadButton.Count || !input.GetPadDown(p, b)) continue;
                    if (!ControlSettings.CanBind(b)) { Say("The d-pad moves the hero; choose another button."); return; }
                    var before = ActionOfPad(b);
                    ControlSettings.BindPad(store, input, Slot, action, b);
                    EndCapture(Swapped(action, before is { } o ? (Slot, o) : null, ActionKeyHint.PadName(b)));
                    return;
                }
            return;
        }
        foreach (var k in AllKeys)
        {
            if (k is Key.None or Key.Count || !input.GetKeyDown(k)) continue;
            if (ControlSettings.WhyNot(store, Slot, action, k) is { } why) { Say(why); return; }
            var other = ControlSettings.BindKey(store, input, Slot, action, k);
            EndCapture(Swapped(action, other, ActionBindings.KeyName(k)));
            return;
        }
    }

    PlayerAction? ActionOfPad(PadButton b)
    {
        foreach (var d in ActionBindings.Defaults)
            if (d.Action != capturing && ControlSettings.PadOf(Progress.Of(Scene).Store, Slot, d.Action) == b) return d.Action;
        return null;
    }

    string Swapped(PlayerAction action, (int Slot, PlayerAction Action)? other, string name)
        => other is { } o
            ? name + (o.Slot == Slot ? " was " + ActionBindings.Default(o.Action).Label + "'s" : $" was player {o.Slot}'s key for " + ActionBindings.Default(o.Action).Label) + ": the two swapped."
            : ActionBindings.Default(action).Label + " is now " + name + ".";

    void Say(string text) { if (prompt != null) prompt.Text = text; }

    void EndCapture(string message)
    {
        capturing = null;
        Say(message);
        // A swap changes two rows, so the whole list is redrawn and not just the captured action's
        // row.
        Refresh();
        keys?.Resume();
    }

    void Refresh()
    {
        var store = Progress.Of(Scene).Store;
        var actions = ActionBindings.Defaults;
        for (int i = 0; i < actions.Count && i < keyTexts.Length; i++)
        {
            var k = ActionBindings.SlotHasKeys(Slot) ? ControlSettings.KeyOf(store, Slot, actions[i].Action) : Key.None;
            var p = ControlSettings.PadOf(store, Slot, actions[i].Action);
            keyTexts[i].Text = k == Key.None ? "-" : ActionBindings.KeyName(k);
            padTexts[i].Text = p == PadButton.Count ? "-" : ActionKeyHint.PadName(p);
        }
    }
}
