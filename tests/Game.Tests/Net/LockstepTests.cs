/*
 * Plays whole matches between peers in one process and checks that they stay identical, or end in
 * the expected way. NetPeers builds the sessions and steps them, and each test disturbs one thing:
 * a cut line, an extra random draw, a departing host, a foreign hash or a silent slot. Sameness is
 * judged by the text of the traces and by the last checksum. A peer marked Dead is no longer
 * ticked or waited for, so a test sets that flag when it takes a peer out.
 */
using Engine.Net;
using Game.Battle;
using Game.Cpu;
using Game.Tests.Fixtures;

namespace Game.Tests.Net;

/// <summary>Peers of an online match on the in-process transport: the same game everywhere, leaving, refusing.</summary>
public class LockstepTests
{
    /// <summary>
    /// Five seconds of play at 60 frames a second, in which the bot picks a new walk every 20
    /// frames, 15 times in all.
    /// </summary>
    const int Frames = 300;
    /// <summary>Long enough for the battle's countdown and some play after it.</summary>
    const int CpuFrames = 900;

    /// <summary>
    /// Compares each peer with the first, then plays the second peer's recorded input on a fresh
    /// scene without a network. That replay builds the small test arena, so this check fits only
    /// matches made without a BattleStart, and seed must be the match's own.
    /// </summary>
    static void AssertSameGame(IReadOnlyList<NetPeers.Peer> peers, int seed)
    {
        string first = NetPeers.TraceOf(peers[0]);
        Assert.Contains("bomb", first); // the bots did play
        foreach (var p in peers)
        {
            Assert.Equal(MatchPhase.Running, p.Session.Phase);
            Assert.Equal(first, NetPeers.TraceOf(p));
            Assert.Equal(peers[0].LastChecksum, p.LastChecksum);
        }
        Assert.Equal(first, NetPeers.LocalReplay(peers[1], seed));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Every_peer_plays_the_same_match_as_a_local_replay_of_its_inputs(int players)
    {
        using var peers = NetPeers.InMemory(players, out _);
        Assert.True(peers.RunUntil(Frames, realTime: false, maxSeconds: 20));
        Assert.All(peers.All, p => Assert.True(p.Frame >= Frames, $"P{p.Session.LocalSlot} at frame {p.Frame}: {p.Session.EndMessage} {string.Join(" / ", p.Log.Entries)}"));
        AssertSameGame(peers.All, seed: 11);
        // Slots are numbered from 1, with the host first and the joiners in the order they were
        // added.
        Assert.Equal(Enumerable.Range(1, players), peers.All.Select(p => p.Session.LocalSlot));
    }

    [Fact]
    public void A_peer_cut_off_mid_match_is_played_by_a_normal_cpu_from_the_same_frame_on_every_other_peer()
    {
        // With a BattleStart the peers play the real game, whose scene has the CPU players that
        // this test looks up.
        var battle = new BattleStart { Arena = "classic", Players = new[] { SlotKind.Human, SlotKind.Human, SlotKind.Human } };
        using var peers = NetPeers.InMemory(3, out _, battle: battle);
        var taken = new List<(int Peer, int Slot, int Frame)>();
        for (int i = 0; i < peers.All.Count; i++)
        {
            // The handlers share the loop variable i, which is 3 once the loop ends; the copy
            // keeps each peer's own index.
            int at = i;
            peers.All[i].Session.SlotTakenOver += (slot, frame) => taken.Add((at, slot, frame));
        }
        Assert.True(peers.RunUntil(100, realTime: false, maxSeconds: 20));
        // Cutting the line is what the others notice; Dead also stops this peer's ticks and keeps
        // RunUntil from waiting for it.
        var gone = peers.All[2];
        ((MemoryNetwork.End)gone.Transport).Cut();
        gone.Dead = true;

        Assert.True(peers.RunUntil(150, realTime: false, maxSeconds: 20));
        Assert.Equal("P3 left; a CPU plays for P3", peers.All[1].Match!.Notice);
        // Where P3's hero stands on each frame, as a survivor sees it.
        var cells = new HashSet<(int, int)>();
        Assert.True(peers.RunUntil(CpuFrames, realTime: false, maxSeconds: 60, eachTick: _ =>
        {
            // Positions are rounded to tenths, so 2.34 counts as 23 and tiny movements within one
            // spot add nothing to the set.
            var hero = BattleDirector.In(peers.All[1].Scene!)?.HeroOf(3);
            if (hero != null && hero.IsAlive) cells.Add(((int)MathF.Round(hero.Transform.Position.X * 10), (int)MathF.Round(hero.Transform.Position.Y * 10)));
        }));
        var survivors = peers.All.Take(2).ToList();
        // One report from each survivor; the peer that was cut is no longer ticked and adds none.
        Assert.Equal(2, taken.Count);
        Assert.All(taken, t => Assert.Equal((3, taken[0].Frame), (t.Slot, t.Frame)));
        Assert.InRange(taken[0].Frame, 100, 103); // the frame after the last input it sent
        Assert.All(survivors, p => Assert.True(p.Frame >= CpuFrames, $"P{p.Session.LocalSlot} at frame {p.Frame}: {p.Session.EndMessage}"));

        // The slot is a NORMAL CPU's on each survivor, and it plays: it walks and places bombs of its own.
        foreach (var p in survivors)
        {
            var brain = CpuPlayers.In(p.Scene!)?.Driver?.Of(3);
            Assert.NotNull(brain);
            Assert.Equal(CpuSettings.For(CpuStrength.Normal), brain.Settings);
        }
        Assert.True(cells.Count > 10, $"P3's hero stood on {cells.Count} spot(s)");
        string trace = NetPeers.TraceOf(survivors[0]);
        // Each trace event is one line of text, so both the event and the slot must match on the
        // same line.
        int cpuBombs = trace.Split('\n').Count(l => l.Contains("\"event\":\"bomb_placed\"") && l.Contains("\"slot\":3"));
        Assert.True(cpuBombs > 0, "the CPU in P3's slot placed no bomb");
        Assert.Equal(trace, NetPeers.TraceOf(survivors[1]));
        Assert.Equal(survivors[0].LastChecksum, survivors[1].LastChecksum);
    }

    [Fact]
    public void A_peer_whose_simulation_drifts_stops_the_match_on_every_peer_at_the_next_checksum()
    {
        using var peers = NetPeers.InMemory(3, out _);
        Assert.True(peers.RunUntil(50, realTime: false, maxSeconds: 10));
        // The draw moves this peer's random state on by one step at about frame 50, so its state
        // differs when frame 60 is compared.
        peers.All[2].Scene!.Random.Range(0, 10); // one draw no other peer makes
        // The result is not asserted: RunUntil also returns true when the matches have ended, so
        // the checks below tell the two apart.
        peers.RunUntil(Frames, realTime: false, maxSeconds: 10);
        Assert.All(peers.All, p =>
        {
            Assert.Equal(MatchPhase.Ended, p.Session.Phase);
            Assert.Equal("desync at frame 60", p.Match!.Notice);
            Assert.Equal(60, p.Session.DesyncFrame);
            // Peers may simulate a few frames beyond 60 before the differing checksums reach them.
            Assert.InRange(p.Frame, 60, 63);
        });
    }

    [Fact]
    public void The_host_leaving_ends_the_match_for_everyone_with_a_message()
    {
        using var peers = NetPeers.InMemory(2, out _);
        Assert.True(peers.RunUntil(60, realTime: false, maxSeconds: 10));
        // The session closes before its transport is disposed, while there is still a line to send
        // on.
        peers.All[0].Session.Close();
        peers.All[0].Transport.Dispose();
        peers.All[0].Dead = true;
        peers.RunUntil(Frames, realTime: false, maxSeconds: 2);
        var joiner = peers.All[1];
        Assert.Equal(MatchPhase.Ended, joiner.Session.Phase);
        Assert.Equal("the host left; the match is over", joiner.Match!.Notice);
    }

    /// <summary>
    /// Each row changes one hash and keeps the other equal to that in NetPeers.Options, so the
    /// message can only come from the one that differs. Hashes are shown as 16 hex digits, so
    /// 0xBEEF reads 000000000000beef.
    /// </summary>
    [Theory]
    [InlineData(0xC0FFEEUL, 0xBADUL, "another build")]
    [InlineData(0xBEEFUL, 0xB0BUL, "content differs from yours (host 0000000000c0ffee, yours 000000000000beef)")]
    public void A_joiner_built_from_other_content_or_another_build_is_refused_before_the_match_with_what_differs(ulong content, ulong build, string message)
    {
        using var peers = NetPeers.InMemory(2, out var net);
        var odd = net.Join((MemoryNetwork.End)peers.All[0].Transport);
        var o = peers.Options("odd");
        o.ContentHash = content; o.BuildHash = build;
        var stranger = LockstepSession.Join(odd, o);
        // The stranger is not in peers.All and is polled by hand. The honest joiner is not polled
        // here, so its own joining goes on in RunUntil below.
        for (int i = 0; i < 5; i++) { peers.All[0].Session.Poll(); stranger.Poll(); }
        Assert.Equal(MatchPhase.Ended, stranger.Phase);
        Assert.Equal(MatchEnd.Refused, stranger.EndReason);
        Assert.Contains(message, stranger.EndMessage);
        // The honest joiner still gets its match.
        Assert.True(peers.RunUntil(60, realTime: false, maxSeconds: 10));
        Assert.Equal(2, peers.All[1].Session.LocalSlot);
    }

    [Fact]
    public void A_slot_that_stays_late_shows_a_notice_and_is_taken_over_after_five_seconds()
    {
        // Both sessions read this variable as their clock, so time passes only where the test adds
        // to it, however long the ticks take.
        double now = 0;
        var peers = new NetPeers();
        var net = new MemoryNetwork();
        var hostEnd = net.Host();
        var o = peers.Options("host", () => now);
        o.Slots = NetPeers.Humans(2); o.FixedDelay = 2; o.SettleSeconds = 0;
        var host = peers.Add(LockstepSession.Host(hostEnd, o), hostEnd, (Engine.Services.MemoryLog)o.Log);
        var joinEnd = net.Join(hostEnd);
        var joiner = peers.Add(LockstepSession.Join(joinEnd, peers.Options("late", () => now)), joinEnd);
        using (peers)
        {
            for (int i = 0; i < 30; i++) { peers.Tick(host, 1); peers.Tick(joiner, 1); }
            joiner.Dead = true; // frozen: its line stays open, nothing comes
            // The host uses up the input it has for P2 and then waits, but the clock stands still,
            // so no notice is due yet.
            for (int i = 0; i < 10; i++) peers.Tick(host, 1);
            Assert.Null(host.Match!.Notice);
            now += 0.6;
            peers.Tick(host, 1);
            Assert.Equal("waiting for P2", host.Match.Notice);
            int stuckAt = host.Frame;
            // The silence now adds up to 5.6 s, past the five seconds after which the slot is
            // taken over.
            now += 5;
            for (int i = 0; i < 10; i++) peers.Tick(host, 1);
            Assert.True(host.Session.IsCpu(2));
            Assert.True(host.Frame > stuckAt);
            Assert.True(host.Log.Contains(Engine.Services.LogLevel.Warning, "P2 (late) sent nothing for 5 s; a CPU plays the slot."), string.Join("\n", host.Log.Entries));
        }
    }
}
