using System.Diagnostics;
using System.Net;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Net;
using Engine.Services;
using Engine.Storage;
using Game.Battle;
using Game.Core;
using Game.Net;

namespace Game.Run;

/// <summary>What a headless online peer plays: host a battle on a port, or join one at an address.</summary>
public sealed class OnlinePlayOptions
{
    /// <summary>Host on this port (the battle, seed and players are the host's).</summary>
    public int? HostPort;
    /// <summary>The address to listen on when hosting (every address by default).</summary>
    public IPAddress HostAddress = IPAddress.Any;
    /// <summary>Join the host at this address.</summary>
    public IPEndPoint? Join;
    public string Name = "";
    public BattleStart? Battle;
    public int Seed = RunStart.ScriptedSeed;
    /// <summary>This peer's input: plain lines and lines for its own slot drive its hero.</summary>
    public string? InputScript;
    /// <summary>Seconds of match to play (every peer should give the same; the host's match ends all).</summary>
    public double? Seconds;
    public string? TraceFile;
    /// <summary>Where a desync's traces and replay are written.</summary>
    public string DataDir = ".";
    public string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>How long to wait for the match to begin.</summary>
    public double WaitSeconds = 60;
}

/// <summary>
/// One peer of an online battle with no window, in real time (60 frames a second): hosts or joins, plays the match
/// in lockstep with the others and writes the trace. On a desync it writes its trace and replay to the data folder.
/// Exit codes: 0 the match was played, 2 a bad request, 5 refused or the host left, 6 desync.
/// </summary>
public static class OnlinePlay
{
    public const int Refused = 5, Desynced = 6;

    /// <summary>The hash of the game's build as online peers compare it.</summary>
    public static ulong BuildHash => NetWire.Hash(ReplayIdentity.Build);

    /// <summary>What this peer brings to a match: its name, the hashes of its content and build, and on the host
    /// the seed, the battle's start line and who plays each slot (its humans online, the rest off).</summary>
    public static LockstepOptions OptionsFor(ContentCatalogue content, string name, int seed, BattleStart? battle, ILog log)
    {
        var options = new LockstepOptions
        {
            Name = name,
            ContentHash = NetWire.Hash(content.ContentHash),
            BuildHash = BuildHash,
            Log = log,
            Seed = seed,
            Setup = battle?.ToHeader() ?? "",
        };
        if (battle != null)
            for (int s = 0; s < MatchStart.MaxSlots; s++)
                options.Slots[s] = s < battle.Players.Count && battle.Players[s] == SlotKind.Human ? SlotPlay.Human : SlotPlay.Off;
        return options;
    }

    public static int Run(OnlinePlayOptions o, TextWriter output, TextWriter err)
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(o.ContentDir, layers, out var contentErrors);
        if (contentErrors.Count > 0)
        {
            foreach (var e in contentErrors) err.WriteLine(e.ToString());
            return 1;
        }
        InputScript? script = null;
        if (o.InputScript != null)
        {
            if (!Engine.Content.Catalogue.OutsideFile.TryReadText(o.InputScript, Engine.Content.Catalogue.OutsideFile.InputScript, out string text, out string unreadable)) { err.WriteLine($"play: {unreadable}."); return 2; }
            var errors = new ContentErrorList();
            script = Player.ActionBindings.ParseScript(text, o.InputScript, errors);
            if (errors.Count > 0) { errors.WriteFirst(err, o.InputScript); return 2; }
        }
        if (o.HostPort != null && (o.Battle == null || !content.Exists(o.Battle.ArenaPath))) { err.WriteLine("play: --host needs --battle ARENA with an arena of the content."); return 2; }

        var netLog = new WriterLog(output);
        var options = OptionsFor(content, o.Name, o.Seed, o.Battle, netLog);

        INetTransport transport;
        try
        {
            transport = o.HostPort is int port
                ? UdpTransport.Listen(port, MatchStart.MaxSlots - 1, o.HostAddress)
                : UdpTransport.Connect(o.Join ?? throw new ArgumentException("host or join"));
        }
        catch (System.Net.Sockets.SocketException ex) { err.WriteLine($"play: cannot open the line: {ex.Message}."); return 2; }
        using var _ = transport;
        var session = o.HostPort != null ? LockstepSession.Host(transport, options) : LockstepSession.Join(transport, options);
        if (o.HostPort != null) output.WriteLine($"online: hosting on port {((UdpTransport)transport).Port}, waiting for {options.Slots.Count(s => s == SlotPlay.Human) - 1} player(s)");

        var clock = Stopwatch.StartNew();
        while (session.Phase is MatchPhase.Connecting or MatchPhase.Lobby && clock.Elapsed.TotalSeconds < o.WaitSeconds)
        {
            session.Poll();
            Thread.Sleep(5);
        }
        if (session.Phase != MatchPhase.Running)
        {
            err.WriteLine($"play: {session.EndMessage ?? $"the match did not begin within {o.WaitSeconds:0} s"}.");
            return Refused;
        }
        using var log = new Log();
        var services = new SceneServices
        {
            Log = log,
            Store = new MemoryStore(),
            Assets = content,
            Audio = new AudioSystem(new SilentAudioBackend()),
            Analytics = new NullAnalytics(),
        };
        var scene = new Scene(services, session.Start!.Seed);
        var trace = new StringWriter();
        var replay = new StringWriter();
        var run = new OnlineRun(transport, session, o.HostPort != null ? $"port {o.HostPort}" : o.Join!.ToString(), script);
        try
        {
            GameSession.Attach(scene, content, layers);
            GameSession.StartTrace(scene, trace);
            if (OnlineBattle.Open(scene, run, out var battle) is { } problem) { err.WriteLine($"play: {problem}."); session.Close(); return Refused; }
            output.WriteLine($"online: P{session.LocalSlot} ({session.Names[session.LocalSlot - 1]}) on {battle!.Arena}, input delay {session.Delay} frames");
            var start = new RunStart { Seed = session.Start.Seed, Battle = battle, FocusPause = false };
            using var recorder = new InputRecorder(scene, replay, start.Header().Append(ReplayIdentity.HeaderLine(start, content)));
            var match = run.Match!;
            match.BeforeStep = recorder.BeforeStep;
            int slot = session.LocalSlot;
            Func<int, NetInput> local = run.Local;

            int frames = (int)Math.Round((o.Seconds ?? 60) * 60);
            var wall = Stopwatch.StartNew();
            while (session.Phase == MatchPhase.Running && session.Frame < frames && BattleSession.Of(scene)?.Match.IsOver != true)
            {
                int owed = Math.Clamp((int)(wall.Elapsed.TotalSeconds * 60) - session.Frame, 0, 4);
                match.Tick(local, owed);
                Thread.Sleep(1);
            }
            bool played = session.Phase == MatchPhase.Running; // played to the end, whatever the lines do next
            recorder.Finish();
            // The last inputs reach the others before this side's line closes.
            var linger = Stopwatch.StartNew();
            while (linger.Elapsed.TotalSeconds < 1 && session.Phase == MatchPhase.Running) { session.Poll(); Thread.Sleep(5); }
            GameSession.EndTrace(scene);
            if (o.TraceFile != null) File.WriteAllText(o.TraceFile, trace.ToString());

            output.WriteLine($"online: P{slot}: {session.Frame} frames, delay {session.Delay}, {match.Stalls} stall(s), checksum {StateChecksum.Of(scene):x16}, {HeadlessPlay.BattleSummary(scene)}");
            if (session.EndReason == MatchEnd.Desync)
            {
                string stem = Path.Combine(o.DataDir, "desyncs", $"desync-frame{session.DesyncFrame}-P{slot}");
                Directory.CreateDirectory(Path.GetDirectoryName(stem)!);
                File.WriteAllText(stem + "-trace.jsonl", trace.ToString());
                File.WriteAllText(stem + "-replay.txt", replay.ToString());
                err.WriteLine($"play: {session.EndMessage}; this peer's trace and replay are in {stem}-trace.jsonl and {stem}-replay.txt.");
                return Desynced;
            }
            if (!played) { err.WriteLine($"play: {session.EndMessage}."); return Refused; }
            session.Close();
            return 0;
        }
        finally
        {
            GameTrace.Detach(scene);
        }
    }

    /// <summary>The match's own lines ("P2 joined", "P3 left; a CPU plays the slot") go to the console, not the game's log.</summary>
    sealed class WriterLog(TextWriter output) : ILog
    {
        public event Action<LogLevel, string>? Logged;
        public void Info(string message) => Write(LogLevel.Info, message);
        public void Warning(string message) => Write(LogLevel.Warning, message);
        public void Error(string message) => Write(LogLevel.Error, message);

        void Write(LogLevel level, string message)
        {
            output.WriteLine($"online: {message}");
            Logged?.Invoke(level, message);
        }
    }
}
