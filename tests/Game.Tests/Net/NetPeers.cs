using System.Diagnostics;
using System.Net;
using Engine.Core;
using Engine.Hosting;
using Engine.Net;
using Engine.Services;
using Game.Battle;
using Game.Core;
using Game.Net;
using Game.Run;
using Game.Tests.Fixtures;

namespace Game.Tests.Net;

/// <summary>
/// Peers of an online match in one process, each with its own scene (a small four-corner arena drawn as text),
/// trace and recorded input, driven by a bot whose input is a pure function of slot and frame: whatever the lines
/// do, every peer must simulate the same. Runs on the in-process transport (as fast as it can) or over UDP on
/// 127.0.0.1 in real time.
/// </summary>
public sealed class NetPeers : IDisposable
{
    public const string Arena = NetArena.Text;

    public sealed class Peer
    {
        public required LockstepSession Session;
        public required INetTransport Transport;
        public MemoryLog Log = new();
        public TestLevel? Level;
        /// <summary>The peer's scene: the test arena's, or the real game's battle.</summary>
        public Scene? Scene;
        public OnlineMatch? Match;
        public readonly StringWriter Trace = new();
        public readonly StringWriter Replay = new();
        public InputRecorder? Recorder;
        public bool Dead;
        /// <summary>When each frame of this peer was simulated (Stopwatch seconds).</summary>
        public readonly Dictionary<int, double> SimulatedAt = new();
        /// <summary>When this peer read its own input for each frame.</summary>
        public readonly Dictionary<int, double> ReadAt = new();
        public ulong LastChecksum;
        public double StartedAt;
        public int Frame => Session.Frame;
    }

    readonly Stopwatch clock = Stopwatch.StartNew();
    public readonly List<Peer> All = new();
    /// <summary>In-process matches run on a clock of their own, a 60th of a second per tick, however fast they go.</summary>
    public bool VirtualClock;
    /// <summary>When set, every peer plays this battle of the real game (its director, rounds and CPU players)
    /// in place of the small test arena.</summary>
    public BattleStart? Battle;
    double virtualNow;
    public double Now => VirtualClock ? virtualNow : clock.Elapsed.TotalSeconds;

    /// <summary>The bot's input for a slot at a frame: a walk that changes every 20 frames and a bomb now and then.</summary>
    public static NetInput Bot(int slot, int frame)
    {
        uint h = (uint)(frame / 20) * 2654435761u ^ (uint)slot * 40503u;
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        sbyte x = 0, y = 0;
        switch (h % 5) { case 0: x = 127; break; case 1: x = -127; break; case 2: y = 127; break; case 3: y = -127; break; }
        uint bomb = frame % 20 == 5 && (h >> 8) % 3 == 0 ? 1u : 0u;
        return new NetInput(x, y, bomb);
    }

    public LockstepOptions Options(string name, Func<double>? clockOverride = null) => new()
    {
        Name = name,
        ContentHash = 0xC0FFEE,
        BuildHash = 0xB0B,
        Clock = clockOverride ?? (() => Now),
        Log = new MemoryLog(),
    };

    public Peer Add(LockstepSession session, INetTransport transport, MemoryLog? log = null)
    {
        var p = new Peer { Session = session, Transport = transport };
        if (log != null) p.Log = log;
        All.Add(p);
        return p;
    }

    /// <summary>One tick of a peer: its scene is built when the match starts, then up to <paramref name="maxFrames"/> frames.</summary>
    public void Tick(Peer p, int maxFrames)
    {
        if (p.Dead) return;
        if (p.Match == null)
        {
            p.Session.Poll();
            if (p.Session.Phase != MatchPhase.Running) return;
            var start = p.Session.Start!;
            if (Battle != null)
            {
                var game = new Game.Tests.UI.RealGame(s => GameSession.StartTrace(s, p.Trace));
                p.Scene = game.Scene;
                var run = new OnlineRun(p.Transport, p.Session, "test");
                Assert.Null(OnlineBattle.Open(game.Scene, run, out _));
                p.Match = run.Match!;
            }
            else
            {
                p.Level = new TestLevel(Arena, seed: start.Seed, beforeLoad: s => GameSession.StartTrace(s, p.Trace));
                p.Scene = p.Level.Scene;
                p.Match = new OnlineMatch(p.Level.Scene, p.Session);
            }
            var scene = p.Scene;
            p.Recorder = new InputRecorder(scene, p.Replay, new[] { ("online", $"P{p.Session.LocalSlot}") });
            p.Match.BeforeStep = p.Recorder.BeforeStep;
            p.Match.AfterStep = f =>
            {
                p.SimulatedAt[f] = Now;
                if ((f + 1) % LockstepSession.ChecksumEvery == 0) p.LastChecksum = StateChecksum.Of(scene);
            };
        }
        int slot = p.Session.LocalSlot;
        p.Match.Tick(f => { p.ReadAt[f] = Now; return Bot(slot, f); }, maxFrames);
    }

    /// <summary>Ticks every living peer until each has simulated <paramref name="frames"/> frames or its match
    /// ended; in real time (60 frames a second, catching up at most 4 a tick) or as fast as possible.</summary>
    public bool RunUntil(int frames, bool realTime, double maxSeconds, Action<int>? eachTick = null)
    {
        int tick = 0;
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < maxSeconds)
        {
            bool done = true;
            foreach (var p in All)
            {
                if (p.Dead) continue;
                int max = 1;
                if (realTime && p.Match != null)
                {
                    double since = Now - p.StartedAt;
                    max = Math.Clamp((int)(since * 60) - p.Frame, 0, 4);
                }
                if (p.Match == null || p.Frame < frames) Tick(p, max);
                if (p.Match != null) p.StartedAt = p.StartedAt == 0 ? Now : p.StartedAt;
                if (p.Session.Phase != MatchPhase.Ended && p.Frame < frames) done = false;
            }
            eachTick?.Invoke(tick++);
            virtualNow += 1.0 / 60;
            if (done) return true;
            if (realTime) Thread.Sleep(1);
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var p in All)
        {
            p.Recorder?.Dispose();
            p.Transport.Dispose();
            if (p.Scene != null) GameTrace.Detach(p.Scene);
        }
        proxy?.Dispose();
    }

    // ---- building matches -------------------------------------------------------------------------

    public static SlotPlay[] Humans(int n)
    {
        var slots = new SlotPlay[MatchStart.MaxSlots];
        for (int i = 0; i < slots.Length; i++) slots[i] = i < n ? SlotPlay.Human : SlotPlay.Off;
        return slots;
    }

    /// <summary>A host and <paramref name="players"/> − 1 joiners on the in-process transport, input delay 2.</summary>
    public static NetPeers InMemory(int players, out MemoryNetwork net, int seed = 11, BattleStart? battle = null)
    {
        var peers = new NetPeers { VirtualClock = true, Battle = battle };
        net = new MemoryNetwork();
        var hostEnd = net.Host();
        var o = peers.Options("host");
        o.Slots = Humans(players); o.Seed = seed; o.FixedDelay = 2; o.SettleSeconds = 0; o.Setup = battle?.ToHeader() ?? "test arena";
        peers.Add(LockstepSession.Host(hostEnd, o), hostEnd, (MemoryLog)o.Log);
        for (int i = 1; i < players; i++)
        {
            var end = net.Join(hostEnd);
            var jo = peers.Options($"joiner {i}");
            peers.Add(LockstepSession.Join(end, jo), end, (MemoryLog)jo.Log);
        }
        return peers;
    }

    UdpTroubleProxy? proxy;

    /// <summary>A host and joiners over UDP on 127.0.0.1 (a free port); with trouble, the joiners reach the host
    /// through a proxy that delays and loses packets.</summary>
    public static NetPeers OverUdp(int players, NetTrouble? trouble = null, int seed = 11)
    {
        var peers = new NetPeers();
        var host = UdpTransport.Listen(0, MatchStart.MaxSlots, IPAddress.Loopback);
        int port = host.Port;
        if (trouble != null) { peers.proxy = new UdpTroubleProxy(new IPEndPoint(IPAddress.Loopback, host.Port), trouble, seed); port = peers.proxy.Port; }
        var o = peers.Options("host");
        o.Slots = Humans(players); o.Seed = seed; o.Setup = "test arena";
        peers.Add(LockstepSession.Host(host, o), host, (MemoryLog)o.Log);
        for (int i = 1; i < players; i++)
        {
            var t = UdpTransport.Connect(new IPEndPoint(IPAddress.Loopback, port));
            var jo = peers.Options($"joiner {i}");
            peers.Add(LockstepSession.Join(t, jo), t, (MemoryLog)jo.Log);
        }
        return peers;
    }

    /// <summary>A peer's trace with its own lines (none today) left out, for comparing with the others'.</summary>
    public static string TraceOf(Peer p) => p.Trace.ToString();

    /// <summary>Plays a peer's recorded input again on a fresh scene, headless, and returns the trace.</summary>
    public static string LocalReplay(Peer p, int seed)
    {
        var errors = new Engine.Content.ContentErrorList();
        p.Recorder!.Finish();
        var replay = InputReplay.Parse(p.Replay.ToString(), "online.replay", errors);
        Assert.False(errors.HasErrors, errors.ToString());
        var trace = new StringWriter();
        var level = new TestLevel(Arena, seed: seed, beforeLoad: s => GameSession.StartTrace(s, trace));
        while (!replay.Finished)
        {
            replay.BeforeStep(level.Scene);
            level.Scene.Step(OnlineMatch.StepSeconds);
            level.Scene.Services.Audio.Update();
        }
        GameTrace.Detach(level.Scene);
        return trace.ToString();
    }
}
