/*
 * Builds the online lobby screen and keeps it in step with the network session. Build lays out the
 * widgets once and hands the changing texts to OnlineLobbyScreen, which compares them each frame
 * with what the session reports and rewrites those that differ. The screen also polls the session
 * until the match runs, then flags the run as ready to start. Both classes find the session
 * through the scene's OnlineRun, and Back closes and removes that run before going to the main
 * menu.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Net;
using Engine.UI;
using Game.Battle;
using Game.Core;
using Game.Net;

namespace Game.UI;

/// <summary>
/// The online lobby: where the match is offered (the host's port, or the host's address on a joiner), a row per
/// slot with the name of whoever took it and the round trip the host measured, and what happens next. The host
/// starts with START (or by itself once every slot is taken); BACK leaves the line and goes home.
/// </summary>
public static class OnlineLobbyUi
{
    static readonly Vector2 Top = new(0.5f, 0f);
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Build(Scene s)
    {
        var kit = new UiKit(s);
        s.Camera.Background = Color.FromBytes(0x14, 0x18, 0x30);
        var root = kit.Canvas("OnlineLobby", 0);
        var screen = root.AddBehaviour<OnlineLobbyScreen>();
        // Without a run the screen is still built: the address line stays empty and the joiner's
        // layout, with BACK alone, is used.
        var run = OnlineRun.Of(s);
        var box = kit.Panel(root, "Box", Center, new Vector2(820, 560));
        kit.Text(box.Entity, "ONLINE BATTLE", 50, Top, new Vector2(760, 70), new Vector2(0, 56), UiKit.TitleColor);
        string where = run == null ? "" : run.Session.IsHost ? $"HOSTING ON {run.Address.ToUpperInvariant()}" : $"JOINING {run.Address}";
        kit.Text(box.Entity, where, 22, Top, new Vector2(760, 30), new Vector2(0, 106));
        for (int slot = 1; slot <= MatchStart.MaxSlots; slot++)
        {
            // Rows are 52 high and 62 apart, leaving a gap of 10: slot 1 sits at 170, slot 2 at
            // 232.
            float y = 170 + (slot - 1) * 62;
            var band = kit.Child(box.Entity, "Row").AddBehaviour<UiImage>();
            band.Place(Top, Center, new Vector2(700, 52), new Vector2(0, y));
            band.Color = BattleLook.ColorOf(slot).WithAlpha(0.2f);
            kit.Text(box.Entity, BattleLook.NameOf(slot), 28, Top, new Vector2(80, 44), new Vector2(-290, y), BattleLook.ColorOf(slot));
            screen.names[slot] = kit.Text(box.Entity, "", 26, Top, new Vector2(380, 44), new Vector2(-20, y), UiKit.TextColor, TextAlign.Left);
            screen.trips[slot] = kit.Text(box.Entity, "", 22, Top, new Vector2(160, 44), new Vector2(260, y));
        }
        screen.status = kit.Text(box.Entity, "", 22, Top, new Vector2(760, 30), new Vector2(0, 430), UiKit.TitleColor);
        // The host's two buttons are 220 wide with centres 260 apart, so 40 stays free between
        // them; a joiner's BACK sits in the middle.
        var back = kit.Button(box.Entity, "BACK", Top, new Vector2(220, 58), new Vector2(run?.Session.IsHost == true ? 130 : 0, 495), screen.Back, primary: false);
        // PanelKeys can be enabled before it has buttons; it then places the focus on its first
        // update, so buttons and submit must be set by then.
        var keys = root.AddBehaviour<PanelKeys>();
        if (run?.Session.IsHost == true)
        {
            var start = kit.Button(box.Entity, "START", Top, new Vector2(220, 58), new Vector2(-130, 495), screen.StartNow);
            keys.buttons = new[] { start, back };
            keys.submit = start;
        }
        else
        {
            keys.buttons = new[] { back };
            keys.submit = back;
        }
        keys.back = back;
    }
}

/// <summary>The lobby's rows, kept up to date from the line each frame; START and BACK.</summary>
public sealed class OnlineLobbyScreen : Behaviour
{
    /// <summary>
    /// Indexed by slot number from 1, so entry 0 stays unused; the session's own lists start at 0,
    /// hence the slot - 1 when reading them.
    /// </summary>
    public readonly UiText?[] names = new UiText?[MatchStart.MaxSlots + 1];
    public readonly UiText?[] trips = new UiText?[MatchStart.MaxSlots + 1];
    public UiText? status;
    /// <summary>
    /// Starts as null, which differs even from an empty name, so the first update writes "- open -"
    /// into free rows.
    /// </summary>
    readonly string?[] shownNames = new string?[MatchStart.MaxSlots + 1];
    /// <summary>
    /// Five entries cover slots 1 to 4, and the length must stay at least MaxSlots + 1. Starting at
    /// -1 makes a first value of 0 count as a change.
    /// </summary>
    readonly int[] shownTrips = { -1, -1, -1, -1, -1 };
    string? shownStatus;

    protected override void OnUpdate()
    {
        if (OnlineRun.Of(Scene) is not { } run) return;
        var session = run.Session;
        // Polling comes before the phase check below, so a start that arrives in this poll is
        // acted on in the same frame.
        if (session.Phase is MatchPhase.Connecting or MatchPhase.Lobby) session.Poll();
        if (session.Phase == MatchPhase.Running && run.Match == null) run.StartPending = true;
        for (int slot = 1; slot <= MatchStart.MaxSlots; slot++)
        {
            string name = session.Names[slot - 1];
            if (name != shownNames[slot] && names[slot] is { } n)
            {
                shownNames[slot] = name;
                n.Text = name.Length > 0 ? name + (slot == session.LocalSlot ? " (YOU)" : "") : "- open -";
            }
            // Free slots and the host's own row count as 0, which shows as blank; 45 would show as
            // "45 MS".
            int rtt = name.Length > 0 && slot != HostSlot(session) ? session.RoundTrips[slot - 1] : 0;
            if (rtt != shownTrips[slot] && trips[slot] is { } t)
            {
                shownTrips[slot] = rtt;
                t.Text = rtt > 0 ? $"{rtt} MS" : "";
            }
        }
        string line = Status(session);
        if (line != shownStatus && status != null) { shownStatus = line; status.Text = line; }
    }

    static int HostSlot(LockstepSession session) => session.IsHost ? session.LocalSlot : 1;

    /// <summary>
    /// The host's lobby case must stand before the general one, which would otherwise catch it. A
    /// joiner without a slot yet has LocalSlot 0 and reads "KNOCKING...".
    /// </summary>
    static string Status(LockstepSession session) => session.Phase switch
    {
        MatchPhase.Connecting => "REACHING THE HOST...",
        MatchPhase.Lobby when session.IsHost => "WAITING FOR PLAYERS - START PLAYS WITH THOSE HERE",
        MatchPhase.Lobby => session.LocalSlot > 0 ? "WAITING FOR THE HOST TO START" : "KNOCKING...",
        MatchPhase.Running => "STARTING",
        _ => (session.EndMessage ?? "the line closed").ToUpperInvariant(),
    };

    public void StartNow()
    {
        SoundManager.Click(Scene);
        if (OnlineRun.Of(Scene) is not { } run) return;
        // A slot counts as taken when its name is not empty, as in the rows; one name among the
        // slots gives 1 and the match does not begin.
        int here = 0;
        foreach (var name in run.Session.Names) if (name.Length > 0) here++;
        if (here < 2) { if (status != null) status.Text = shownStatus = "A BATTLE NEEDS SOMEONE TO JOIN FIRST"; return; }
        run.Session.BeginMatch();
    }

    public void Back()
    {
        SoundManager.Click(Scene);
        if (OnlineRun.Of(Scene) is { } run)
        {
            // The session is closed while the run still exists, and the run is unregistered before
            // the menu loads, so the next scene does not find a disposed one.
            run.Session.Close();
            run.Dispose();
            Scene.Instances.SetRun<OnlineRun>(null);
        }
        Scene.Scenes.Load(SceneNames.MainMenu);
    }
}
