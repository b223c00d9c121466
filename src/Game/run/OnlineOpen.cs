using System.Net;
using Engine.Content;
using Engine.Core;
using Engine.Net;
using Game.Battle;
using Game.Net;

namespace Game.Run;

/// <summary>Where a window's online match writes a desync's files: set by the window for every run.</summary>
public sealed class OnlineFiles(string dataFolder, string? traceFile)
{
    public string DataFolder { get; } = dataFolder;
    public string? TraceFile { get; } = traceFile;
    public static OnlineFiles? Of(Scene scene) => scene.Instances.FindRun<OnlineFiles>();
}

/// <summary>
/// Opening an online line from a window, for the command line's <c>--host</c> / <c>--join</c> and the menus' HOST
/// and JOIN alike: the line, the lockstep session, the run objects, then the lobby.
/// </summary>
public static class OnlineOpen
{
    /// <summary>
    /// Hosts <paramref name="battle"/> on <paramref name="hostPort"/>, or joins <paramref name="join"/>; the lobby
    /// opens at once. Returns why the line could not be opened, or null.
    /// </summary>
    public static string? Start(Scene scene, int? hostPort, IPEndPoint? join, string name, int seed, BattleStart? battle,
        Engine.Hosting.InputScript? script = null)
    {
        if (scene.Services.Assets is not ContentCatalogue content) return "the game's content is not loaded";
        if (OnlineFiles.Of(scene) is not { } files) return "the window gave no data folder for online play";
        if (hostPort == null && join == null) return "neither a port to host on nor an address to join";
        var net = OnlinePlay.OptionsFor(content, name, seed, battle, scene.Services.Log);
        INetTransport transport;
        try
        {
            transport = hostPort is int port ? UdpTransport.Listen(port, MatchStart.MaxSlots - 1) : UdpTransport.Connect(join!);
        }
        catch (System.Net.Sockets.SocketException ex)
        {
            return $"the line could not be opened on {(hostPort is int p ? $"port {p}" : join!.ToString())}: {ex.Message}";
        }
        var session = hostPort != null ? LockstepSession.Host(transport, net) : LockstepSession.Join(transport, net);
        string address = hostPort != null ? $"port {((UdpTransport)transport).Port}" : join!.ToString();
        var run = new OnlineRun(transport, session, address, script);
        scene.Instances.SetRun(run);
        scene.Instances.SetRun(new OnlineBattle(run, files.DataFolder, files.TraceFile));
        UI.PauseOnFocusLoss.SetWhenFocusLost(scene, false);
        scene.Camera.ArtPixelsPerUnit = Engine.Drawing.Sprite.DefaultPixelsPerUnit;
        scene.Services.Log.Info(hostPort != null ? $"Hosting an online battle on {address}." : $"Joining the online battle at {address}.");
        return null;
    }

    /// <summary>The match a host offers from the set-up screen: its rules and arena, the host in slot 1 and every
    /// other slot open to whoever joins (a slot nobody took plays no one).</summary>
    public static BattleStart HostedFrom(BattleSetup setup, string arena)
    {
        var start = BattleStart.FromSetup(setup, arena);
        var players = new SlotKind[BattleSetup.Slots];
        Array.Fill(players, SlotKind.Human);
        return start with { Players = players, AssignDevices = false };
    }
}
