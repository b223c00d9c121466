/*
 * Measures lockstep play in one process by running a host and two joiners over a bad line, then
 * reports delay, stalls, lag and agreement. Run calls Play once per line; Play opens the
 * transports and sessions, then calls Tick on each peer in turn, on one thread, until the peers
 * reach the target frame or time runs out. Tick first polls the lobby, then builds the level and
 * match, then steps whatever frames the clock says are due. The peers share one clock, so the
 * times Tick stores in ReadAt and SimulatedAt can be subtracted across peers once the loop ends.
 */
using System.Diagnostics;
using System.Net;
using Engine.Hosting;
using Engine.Net;
using Engine.Services;
using Game.Net;
using Game.Run;
using Game.Tests.Fixtures;

/// <summary>
/// "online SECONDS": three peers on 127.0.0.1 play a match in real time, the joiners reaching the host through a
/// proxy that makes the line bad (100 ms round trip with 20 ms of jitter and 5% lost, then 250 ms and 10%), for
/// SECONDS each. Prints the input delay the host chose, the stalls per minute of each peer, and the time from a
/// key press (a change of a peer's input, read for its frame) to that frame being simulated on the far peers.
/// Each peer drives its hero with a walk that changes every 20 frames and a bomb now and then.
/// </summary>
public static class OnlineBench
{
    const string Arena = NetArena.Text;

    sealed class Peer
    {
        /// <summary>
        /// Level and Match stay null until the session is running, because the level needs the seed
        /// agreed in the lobby.
        /// </summary>
        public required LockstepSession Session;
        public required INetTransport Transport;
        public TestLevel? Level;
        public OnlineMatch? Match;
        public double StartedAt = -1;
        /// <summary>
        /// Seconds on Play's clock, keyed by frame: when this peer's own input was read, and when
        /// the frame was stepped here.
        /// </summary>
        public readonly Dictionary<int, double> ReadAt = new(), SimulatedAt = new();
        /// <summary>The state's checksum at every 30th frame.</summary>
        public readonly Dictionary<int, ulong> Checksums = new();
    }

    /// <summary>
    /// Returns 0 when both lines finish in agreement, 1 when either doesn't, and 2 for a length
    /// over 600. A missing, unreadable, zero or negative length falls back to 60.
    /// </summary>
    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 60;
        if (seconds > 600) { Console.Error.WriteLine("online: at most 600 seconds a line"); return 2; }
        Console.WriteLine($"online: 3 peers on 127.0.0.1, {seconds:0} s of match on each line");
        bool same = true;
        same &= Play("100 ms round trip, 20 ms jitter, 5% loss", new NetTrouble(80, 120, 5), seconds);
        // The &= doesn't short-circuit, so this line is still measured when the first one failed.
        same &= Play("250 ms round trip, 10% loss", new NetTrouble(230, 270, 10), seconds);
        return same ? 0 : 1;
    }

    /// <summary>
    /// Depends on slot and frame alone, so Play can call it again afterwards to find where the
    /// input changed. Frames 40 to 59 share one hash and so one walk, with a remainder of 4
    /// standing still; a bomb can only come at frame 45.
    /// </summary>
    static NetInput Bot(int slot, int frame)
    {
        uint h = (uint)(frame / 20) * 2654435761u ^ (uint)slot * 40503u;
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        sbyte x = 0, y = 0;
        switch (h % 5) { case 0: x = 127; break; case 1: x = -127; break; case 2: y = 127; break; case 3: y = -127; break; }
        uint bomb = frame % 20 == 5 && (h >> 8) % 3 == 0 ? 1u : 0u;
        return new NetInput(x, y, bomb);
    }

    static bool Play(string line, NetTrouble trouble, double seconds)
    {
        var clock = Stopwatch.StartNew();
        double Now() => clock.Elapsed.TotalSeconds;
        LockstepOptions Options(string name) => new() { Name = name, ContentHash = 0xC0FFEE, BuildHash = 0xB0B, Clock = Now, Log = new MemoryLog() };

        // Port 0 lets the system pick a free port, which the proxy then reads back. Joiners
        // connect to the proxy's port, not to this one.
        var hostLine = UdpTransport.Listen(0, MatchStart.MaxSlots, IPAddress.Loopback);
        using var proxy = new UdpTroubleProxy(new IPEndPoint(IPAddress.Loopback, hostLine.Port), trouble, seed: 11);
        var o = Options("host");
        for (int i = 0; i < o.Slots.Length; i++) o.Slots[i] = i < 3 ? SlotPlay.Human : SlotPlay.Off;
        o.Seed = 11; o.Setup = "bench arena";
        var peers = new List<Peer> { new() { Session = LockstepSession.Host(hostLine, o), Transport = hostLine } };
        for (int i = 1; i < 3; i++)
        {
            var t = UdpTransport.Connect(new IPEndPoint(IPAddress.Loopback, proxy.Port));
            peers.Add(new Peer { Session = LockstepSession.Join(t, Options($"joiner {i}")), Transport = t });
        }

        int frames = (int)Math.Round(seconds * 60);
        // For 60 seconds this allows 270.
        double limit = seconds * 4 + 30; // the lobby, the stalls, then give up
        try
        {
            while (Now() < limit)
            {
                bool done = true;
                foreach (var p in peers)
                {
                    Tick(p, Now, frames);
                    // An ended session counts as done so the loop needn't wait for the limit;
                    // finished below still rejects it.
                    if (p.Session.Phase != MatchPhase.Ended && p.Frame() < frames) done = false;
                }
                if (done) break;
                Thread.Sleep(1);
            }

            var host = peers[0].Session;
            var lags = new List<double>();
            foreach (var owner in peers)
            {
                int slot = owner.Session.LocalSlot;
                for (int f = 1; f < frames; f++)
                {
                    // A bomb lasts one frame, so its press and its release both count as changes.
                    // Each change can add two lags, one per far peer.
                    if (Bot(slot, f) == Bot(slot, f - 1) || !owner.ReadAt.TryGetValue(f, out double read)) continue;
                    foreach (var far in peers)
                        if (far != owner && far.SimulatedAt.TryGetValue(f, out double sim)) lags.Add((sim - read) * 1000);
                }
            }
            lags.Sort();
            double minutes = frames / 3600.0;
            string stalls = string.Join(", ", peers.Select(p => $"P{p.Session.LocalSlot} {(p.Match?.Stalls ?? 0) / minutes:0.0}"));
            bool finished = peers.All(p => p.Session.Phase == MatchPhase.Running && p.Frame() >= frames);
            // Compared at the last checksum every peer reached, so a line too slow to finish still says whether it agreed.
            int common = peers.Min(p => p.Frame()) / LockstepSession.ChecksumEvery * LockstepSession.ChecksumEvery;
            // Peer 0 is tested first, so its missing checksum ends the test before the indexer
            // could throw.
            bool same = common > 0 && peers.All(p => p.Checksums.TryGetValue(common, out ulong c) && c == peers[0].Checksums[common]);
            double played = Now();
            Console.WriteLine($"{line}:");
            Console.WriteLine($"  delay {host.Delay} frames (round trips measured {string.Join("/", host.RoundTrips)} ms)");
            Console.WriteLine($"  frames {string.Join(", ", peers.Select(p => $"P{p.Session.LocalSlot} {p.Frame()}"))}; stalls per minute {stalls}");
            Console.WriteLine($"  press to far frame over {lags.Count} presses: p50 {Pct(lags, 0.50):0} ms, p99 {Pct(lags, 0.99):0} ms, max {Pct(lags, 1):0} ms");
            Console.WriteLine(finished ? $"  finished {frames} frames in {played:0} s of wall time, the lobby included" : $"  did NOT finish {frames} frames within {limit:0} s ({string.Join(", ", peers.Select(p => $"P{p.Session.LocalSlot} {p.Session.Phase} {p.Session.EndMessage}"))})");
            Console.WriteLine($"  same game on every peer (checksum at frame {common}): {(same ? "yes" : "NO")}");
            return same && finished;
        }
        finally
        {
            // Sessions close while their transports are still open; the proxy is disposed after
            // this block.
            foreach (var p in peers)
            {
                p.Session.Close();
                p.Transport.Dispose();
            }
        }
    }

    static int Frame(this Peer p) => p.Session.Frame;

    /// <summary>
    /// Nearest rank on an ascending list: 5 values at 0.50 give index 2, the middle one, and 1
    /// gives the last.
    /// </summary>
    static double Pct(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * q) - 1, 0, sorted.Count - 1)];

    static void Tick(Peer p, Func<double> now, int frames)
    {
        if (p.Match == null)
        {
            p.Session.Poll();
            if (p.Session.Phase != MatchPhase.Running) return;
            p.Level = new TestLevel(Arena, seed: p.Session.Start!.Seed);
            var scene = p.Level.Scene;
            p.Match = new OnlineMatch(scene, p.Session);
            p.Match.AfterStep = f =>
            {
                p.SimulatedAt[f] = now();
                // Stepping frame 29 completes 30 frames, so the checksum is stored under 30,
                // matching the frame counts Play compares.
                if ((f + 1) % LockstepSession.ChecksumEvery == 0) p.Checksums[f + 1] = StateChecksum.Of(scene);
            };
            p.StartedAt = now();
        }
        if (p.Session.Phase != MatchPhase.Running) return;
        // Frames due at 60 a second, less those done. Two seconds in with 110 done, 10 are due but
        // only 4 are asked for, so a late peer catches up over several passes.
        int owed = Math.Clamp(Math.Min((int)((now() - p.StartedAt) * 60), frames) - p.Session.Frame, 0, 4);
        // Polling goes on with nothing due, also after the last frame, so the session is still
        // serviced while slower peers catch up.
        if (owed == 0) { p.Session.Poll(); return; }
        int slot = p.Session.LocalSlot;
        p.Match.Tick(f => { p.ReadAt[f] = now(); return Bot(slot, f); }, owed);
    }
}
