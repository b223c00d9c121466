/*
 * Covers the online settings kept in a store, the parsing of typed addresses and the menu that
 * opens or joins a lobby. The first tests call OnlineSettings directly on a MemoryStore. The
 * others boot a RealGame, load the menu scene and press keys or pad buttons, with frames stepped
 * by hand so that each press is seen. The lobby test runs two games in one process over real UDP,
 * so it must step both and wait in real time.
 */
using System.Diagnostics;
using System.Net;
using Engine.Input;
using Engine.Storage;
using Game.Net;
using Game.Run;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Net;

/// <summary>BATTLE > ONLINE and the NAME setting: what is kept, what a typed address means, and a host and a joiner
/// reaching one lobby through the menus on 127.0.0.1.</summary>
public class OnlineMenuTests
{
    /// <summary>
    /// Both the returned name and the stored one must be the cleaned form. The fourth case has 19
    /// letters and keeps the first 16.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("a/b\\c~", "abc")]          // typed keys a name cannot travel with are dropped
    [InlineData("  Bo  ", "Bo")]
    [InlineData("ABCDEFGHIJKLMNOPQRS", "ABCDEFGHIJKLMNOP")]
    [InlineData("", "")]
    public void The_name_is_kept_as_it_may_travel(string typed, string kept)
    {
        var store = new MemoryStore();
        OnlineSettings.SetName(store, "a much longer name"); // a shorter one later leaves no tail behind
        Assert.Equal(kept, OnlineSettings.SetName(store, typed));
        Assert.Equal(kept, OnlineSettings.Name(store));
    }

    [Fact]
    public void Hosts_joined_are_offered_newest_first_once_each_and_the_oldest_falls_off()
    {
        var store = new MemoryStore();
        for (int i = 1; i <= 5; i++) OnlineSettings.AddRecent(store, new IPEndPoint(IPAddress.Parse($"10.0.0.{i}"), 47110 + i));
        OnlineSettings.AddRecent(store, new IPEndPoint(IPAddress.Parse("10.0.0.3"), 47113));
        Assert.Equal(new[] { "10.0.0.3:47113", "10.0.0.5:47115", "10.0.0.4:47114", "10.0.0.2:47112" },
            OnlineSettings.Recent(store).Select(e => e.ToString()));

        store.SetInt("Online.Recent.1.Port", 70000); // a stored port out of range is no host
        Assert.Equal(3, OnlineSettings.Recent(store).Count);
    }

    /// <summary>
    /// An address without a port gets 47110, and surrounding spaces are ignored. Port 0, a port
    /// above 65535 and one with letters in it give null.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20:5000", "192.168.1.20:5000")]
    [InlineData(" 192.168.1.20 ", "192.168.1.20:47110")]
    [InlineData("localhost:9", "127.0.0.1:9")]
    [InlineData("192.168.1.20:0", null)]
    [InlineData("192.168.1.20:99999", null)]
    [InlineData("192.168.1.20:12ab", null)]
    [InlineData("1.2:80", null)]               // the system reads "1.2" as an address; a player means a typo
    [InlineData("../etc:80", null)]
    [InlineData("", null)]
    public void A_typed_address_is_four_numbers_and_a_port(string typed, string? host)
    {
        var parsed = OnlineSettings.ParseAddress(typed, out string problem);
        Assert.Equal(host, parsed?.ToString());
        // Exactly one of the two comes back: an address with an empty problem, or null with a text
        // to show.
        Assert.Equal(host == null, problem.Length > 0);
    }

    [Fact]
    public void A_pad_types_in_the_prompt_and_closes_it()
    {
        var game = new RealGame().Boot();
        game.Scene.Scenes.Load(OnlineMenuUi.SceneName);
        game.Frames(3);
        var menu = game.Scene.FindFirst<OnlineMenuScreen>()!;
        menu.AskPort();
        game.Frames(1);
        // Left removes the last character, and five presses clear the port already filled in.
        // Right appends a character that starts at "0", and Up and Down change the last one, so
        // the text goes "0", "3", "30", "3:".
        for (int i = 0; i < 5; i++) Pad(game, PadButton.DpadLeft);
        Pad(game, PadButton.DpadRight);                              // "0"
        for (int i = 0; i < 3; i++) Pad(game, PadButton.DpadUp);     // "3"
        Pad(game, PadButton.DpadRight);
        Pad(game, PadButton.DpadDown);                               // "3:" (down from the first wraps to the last)
        Assert.Equal("3:", menu.prompt!.Typed);
        // East closes the prompt without accepting it, so no online run may exist afterwards.
        Pad(game, PadButton.East);
        Assert.False(menu.prompt.IsOpen);
        Assert.Null(OnlineRun.Of(game.Scene));
    }

    [Fact]
    public void A_host_and_a_joiner_meet_in_the_lobby_through_the_menus_with_their_names()
    {
        int port = FreePort();
        var host = new RealGame().Boot();
        var joiner = new RealGame().Boot();
        OnlineSettings.SetName(host.Store, "Hosta");
        OnlineSettings.SetName(joiner.Store, "Joiny");
        try
        {
            var hostMenu = Menu(host);
            hostMenu.AskPort();
            host.Frames(1);
            // Clears the five digits filled in beforehand, so that only the free port is typed.
            for (int i = 0; i < 5; i++) host.Tap(Key.Backspace);
            // Relies on the digit keys being consecutive: '7' − '0' is 7, which gives Digit7.
            foreach (char c in port.ToString()) host.Tap(Key.Digit0 + (c - '0'));
            host.Tap(Key.Enter);
            host.Frames(3);
            Assert.Equal(GameScenes.OnlineLobby, host.Scene.Scenes.ActiveName);
            var hosting = OnlineRun.Of(host.Scene)!;
            Assert.True(hosting.Session.IsHost);

            Menu(joiner).JoinAt(new IPEndPoint(IPAddress.Loopback, port));
            joiner.Frames(3);
            Assert.Equal(GameScenes.OnlineLobby, joiner.Scene.Scenes.ActiveName);
            var joining = OnlineRun.Of(joiner.Scene)!;

            var clock = Stopwatch.StartNew();
            // Names are indexed by slot − 1, so this waits until the host knows slot 2's name and
            // the joiner knows the host's. Each session moves on only with its own game's frames,
            // hence both are stepped, and the short sleep gives the packets time to arrive.
            while (hosting.Session.Names[1].Length == 0 || joining.Session.Names[0].Length == 0)
            {
                Assert.True(clock.Elapsed.TotalSeconds < 10, "the joiner never reached the host's lobby");
                host.Frames(1);
                joiner.Frames(1);
                Thread.Sleep(2);
            }
            Assert.Equal(new[] { "Hosta", "Joiny" }, hosting.Session.Names.Take(2));
            Assert.Equal("Joiny", joining.Session.Names[joining.Session.LocalSlot - 1]);
            Assert.Equal($"127.0.0.1:{port}", OnlineSettings.Recent(joiner.Store).Single().ToString());
        }
        finally
        {
            // Runs after a failed assertion too, so the sockets are closed either way; a game that
            // never got as far as a run is skipped.
            OnlineRun.Of(joiner.Scene)?.Dispose();
            OnlineRun.Of(host.Scene)?.Dispose();
        }
    }

    /// <summary>
    /// The run is set before the scene loads, so it is in place when the menu starts. The three
    /// frames let the load finish before the screen is looked up.
    /// </summary>
    static OnlineMenuScreen Menu(RealGame game)
    {
        game.Scene.Instances.SetRun(new OnlineFiles(Path.GetTempPath(), null));
        game.Scene.Scenes.Load(OnlineMenuUi.SceneName);
        game.Frames(3);
        return game.Scene.FindFirst<OnlineMenuScreen>()!;
    }

    /// <summary>
    /// One frame held and one released; without the released frame, repeated presses of one button
    /// would look like a single long one.
    /// </summary>
    static void Pad(RealGame game, PadButton button)
    {
        game.Scene.Input.SetPadButton(button, true);
        game.Frames(1);
        game.Scene.Input.SetPadButton(button, false);
        game.Frames(1);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. The probe closes on return, which leaves
    /// the port for the host to bind.
    /// </summary>
    static int FreePort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
