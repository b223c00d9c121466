/*
 * Builds the online battle menu and carries its choices through to an open network line. Build
 * lays out the screen once and binds its buttons to OnlineMenuScreen, whose fields it fills along
 * the way. HOST and JOIN open a text prompt whose answer comes back to HostOn or Join, while a
 * remembered host skips the prompt and goes straight to JoinAt. Both routes call OnlineOpen.Start,
 * which returns null on success or the reason for failure, and Open then loads the lobby or shows
 * that reason.
 */
using System.Net;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Battle;
using Game.Core;
using Game.Net;
using Game.UI;

namespace Game.Run;

/// <summary>
/// BATTLE > ONLINE: HOST (asks for the port, the default one typed in; the match is the set-up screen's rules and
/// arena, every other slot open to whoever joins) and JOIN (asks for the host's address:port), with the hosts joined
/// last offered as buttons of their own. Both go on to the online lobby. The name is the one chosen in SETTINGS.
/// </summary>
public static class OnlineMenuUi
{
    public const string SceneName = SceneNames.OnlineMenu;
    /// <summary>What a pad steps through when typing an address or a port.</summary>
    public const string AddressChars = "0123456789.:";
    static readonly Vector2 Top = new(0.5f, 0f);
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Build(Scene s)
    {
        var kit = new UiKit(s);
        s.Camera.Background = Color.FromBytes(0x14, 0x18, 0x30);
        var root = kit.Canvas("OnlineMenu", 0);
        // Added before the buttons, since their callbacks are bound to this instance.
        var screen = root.AddBehaviour<OnlineMenuScreen>();
        var box = kit.Panel(root, "Box", Center, new Vector2(820, 620));
        kit.Text(box.Entity, "ONLINE BATTLE", 50, Top, new Vector2(760, 70), new Vector2(0, 56), UiKit.TitleColor);
        // An empty name only changes the line shown here; hosting and joining still go ahead with
        // it.
        string name = OnlineSettings.Name(s.Services.Store);
        kit.Text(box.Entity, name.Length > 0 ? $"PLAYING AS {name}   (NAME in SETTINGS)" : "NO NAME CHOSEN - SETTINGS > NAME", 20, Top, new Vector2(760, 30), new Vector2(0, 104));

        var buttons = new List<UiButton>();
        buttons.Add(kit.Button(box.Entity, $"HOST   PORT {OnlineDefaults.Port}", Top, new Vector2(560, 60), new Vector2(0, 165), screen.AskPort, primary: false, fontSize: 24));
        buttons.Add(kit.Button(box.Entity, "JOIN   ADDRESS:PORT", Top, new Vector2(560, 60), new Vector2(0, 240), screen.AskAddress, primary: false, fontSize: 24));
        screen.recent = OnlineSettings.Recent(s.Services.Store);
        if (screen.recent.Count > 0) kit.Text(box.Entity, "JOINED BEFORE", 18, Top, new Vector2(560, 26), new Vector2(0, 292), UiKit.TextColor.WithAlpha(0.7f));
        // Rows are 58 apart for buttons 50 high, so offsets run 330, 388, 446. The message at 530
        // and BACK at 580 stay put however many hosts are listed.
        for (int i = 0; i < screen.recent.Count; i++)
        {
            // A local per pass gives each callback its own host; capturing i instead would leave
            // every button reading the loop's final value, one past the end of the list.
            var host = screen.recent[i];
            buttons.Add(kit.Button(box.Entity, $"JOIN {host}", Top, new Vector2(460, 50), new Vector2(0, 330 + i * 58), () => screen.JoinAt(host), primary: false, fontSize: 20));
        }
        screen.message = kit.Text(box.Entity, "", 20, Top, new Vector2(760, 30), new Vector2(0, 530), Color.FromBytes(0xff, 0x8a, 0x6a));
        var back = kit.Button(box.Entity, "BACK", Top, new Vector2(220, 56), new Vector2(0, 580), screen.Back, primary: false);
        buttons.Add(back);
        var keys = root.AddBehaviour<PanelKeys>();
        keys.buttons = buttons.ToArray();
        keys.submit = buttons[0];
        keys.back = back;
        screen.keys = keys;
        screen.prompt = LinePrompt.Build(kit, root, "Ask");
    }
}

/// <summary>The online menu's questions and what their answers open.</summary>
public sealed class OnlineMenuScreen : Behaviour
{
    public List<IPEndPoint> recent = new();
    /// <summary>
    /// Null until Build assigns them after the behaviour is added, hence the null checks where they
    /// are used.
    /// </summary>
    public UiText? message;
    public LinePrompt? prompt;
    public PanelKeys? keys;

    public void AskPort()
    {
        SoundManager.Click(Scene);
        prompt?.Open("HOST ON PORT", OnlineDefaults.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            $"the UDP port the others reach (open it on the router); {OnlineDefaults.Port} by default", HostOn, keys, OnlineMenuUi.AddressChars, 5);
    }

    public void AskAddress()
    {
        SoundManager.Click(Scene);
        // The first remembered host is typed in ready to confirm; with none the prompt starts
        // empty.
        string start = recent.Count > 0 ? recent[0].ToString() : "";
        prompt?.Open("JOIN THE HOST AT", start, $"address:port, as 192.168.1.20:{OnlineDefaults.Port} (no port is {OnlineDefaults.Port})",
            Join, keys, OnlineMenuUi.AddressChars, 21);
    }

    void HostOn(string typed)
    {
        // A null port means the text was rejected, and problem then holds the reason to show.
        if (OnlineSettings.ParsePort(typed, out string problem) is not int port) { Say(problem); return; }
        var setup = BattleSetup.Read(Scene.Services.Store, Scene.Services.Log);
        var arenas = BattleSetupUi.ArenaNames(Scene.Services.Assets);
        var battle = OnlineOpen.HostedFrom(setup, arenas[setup.ArenaIndex(arenas.Length)]);
        // The host draws the seed, and the match's scene is started from the seed in the session's
        // start data.
        int seed = Scene.Random.Range(1, int.MaxValue);
        Open(OnlineOpen.Start(Scene, port, null, OnlineSettings.Name(Scene.Services.Store), seed, battle));
    }

    void Join(string typed)
    {
        if (OnlineSettings.ParseAddress(typed, out string problem) is not { } host) { Say(problem); return; }
        JoinAt(host);
    }

    /// <summary>
    /// Shared by the typed address and the remembered-host buttons. The host is remembered before
    /// the line is opened, so it is kept even when opening fails.
    /// </summary>
    public void JoinAt(IPEndPoint host)
    {
        SoundManager.Click(Scene);
        OnlineSettings.AddRecent(Scene.Services.Store, host);
        // The null port is what makes Start join rather than host; the null battle leaves the
        // setup sent to the session empty.
        Open(OnlineOpen.Start(Scene, null, host, OnlineSettings.Name(Scene.Services.Store), RunStart.ScriptedSeed, null));
    }

    void Open(string? problem)
    {
        if (problem != null) { Scene.Services.Log.Warning($"The online line could not be opened: {problem}."); Say(problem); return; }
        // Start has already stored the run objects on the scene by now, so the lobby loads with
        // them in place.
        Scene.Scenes.Load(GameScenes.OnlineLobby);
    }

    void Say(string text)
    {
        if (message != null) message.Text = text.ToUpperInvariant();
    }

    public void Back()
    {
        SoundManager.Click(Scene);
        Scene.Scenes.Load(BattleSetupUi.SceneName);
    }
}
