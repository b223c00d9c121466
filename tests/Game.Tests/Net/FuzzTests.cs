/*
 * Runs a host and two honest joiners on the in-process transport while a third joiner, first a
 * well-behaved session and then a raw connection, floods the host. The flood mixes pure noise with
 * messages built for the host's current frame and slightly damaged. Each time the host cuts the
 * line, the sender notices at its next poll and joins again. At the end the honest peers must
 * share one trace and one checksum, and a CPU must hold the hostile slot.
 */
using Engine.Net;
using Engine.Services;

namespace Game.Tests.Net;

/// <summary>Random and mutated packets against a host mid-match: it neither crashes nor lets the honest peers drift.</summary>
public class FuzzTests
{
    sealed class Attacker : INetHandler
    {
        public bool Gone;
        public void Connected(int peer) { }
        public void Disconnected(int peer, string reason) => Gone = true;
        public void Received(int peer, ReadOnlySpan<byte> data) { }
    }

    /// <summary>Valid messages of every kind for slot 4 near <paramref name="frame"/>, for mutating.</summary>
    static List<byte[]> Templates(int frame)
    {
        // One writer serves the whole list, so ToArray copies each message out before the next is
        // written. The checksum's frame is rounded down to a multiple of 30: frame 47 gives 30.
        var w = new NetWriter();
        var list = new List<byte[]>
        {
            w.Begin(NetKind.Hello).U64(0xC0FFEE).U64(0xB0B).Text("mallory").Written.ToArray(),
            w.Begin(NetKind.Input).U8(4).U32((uint)frame).Input(new NetInput(127, 0, 1)).Written.ToArray(),
            w.Begin(NetKind.Input).U8(2).U32((uint)frame).Input(new NetInput(0, 0, 0)).Written.ToArray(),
            w.Begin(NetKind.Checksum).U8(4).U32((uint)(frame / 30 * 30)).U64(12345).Written.ToArray(),
            w.Begin(NetKind.Desync).U32((uint)frame).U8(1).Written.ToArray(),
            w.Begin(NetKind.SlotTaken).U8(2).U32((uint)frame).Written.ToArray(),
            w.Begin(NetKind.Start).I32(1).U8(2).U8(1).U8(1).U8(1).U8(1).Text("a").Text("b").Text("c").Text("d").Text("x").Written.ToArray(),
            w.Begin(NetKind.End).U8(2).Text("bye").Written.ToArray(),
        };
        return list;
    }

    /// <summary>
    /// Damages a copy, so the template can be drawn again. The input must hold at least one byte,
    /// since cases 0, 1 and 4 index into it. Case 3 keeps 0 to Count − 1 bytes, so it may return an
    /// empty packet, and case 0 may draw the byte already there.
    /// </summary>
    static byte[] Mutate(byte[] valid, Random r)
    {
        var b = valid.ToList();
        switch (r.Next(6))
        {
            case 0: b[r.Next(b.Count)] = (byte)r.Next(256); break;                   // one byte changed
            case 1: b.RemoveRange(r.Next(b.Count), 1); break;                        // one byte short
            case 2: b.Insert(r.Next(b.Count + 1), (byte)r.Next(256)); break;         // one byte more
            case 3: b = b.Take(r.Next(b.Count)).ToList(); break;                     // cut short
            case 4: for (int i = 0; i < 3; i++) b[r.Next(b.Count)] ^= (byte)(1 << r.Next(8)); break; // bits flipped
            default: break;                                                          // as it was
        }
        return b.ToArray();
    }

    [Fact]
    public void Tens_of_thousands_of_bad_packets_neither_crash_the_host_nor_part_the_honest_peers()
    {
        // A fixed seed, so a repeated run draws the same sequence of numbers.
        var r = new Random(5);
        using var match = new NetPeers { VirtualClock = true };
        var net2 = new MemoryNetwork();
        var hEnd = net2.Host();
        var o = match.Options("host");
        o.Slots = NetPeers.Humans(4); o.Seed = 11; o.FixedDelay = 2; o.SettleSeconds = 0;
        var h = match.Add(LockstepSession.Host(hEnd, o), hEnd, (MemoryLog)o.Log);
        for (int i = 1; i <= 2; i++)
        {
            var e = net2.Join(hEnd);
            var jo = match.Options($"honest {i}");
            match.Add(LockstepSession.Join(e, jo), e, (MemoryLog)jo.Log);
        }
        // The fourth human slot goes to this session. It is not added to match, so Tick and
        // RunUntil leave it alone and it must be polled by hand.
        var evilEnd = net2.Join(hEnd);
        var evil = LockstepSession.Join(evilEnd, match.Options("mallory"));
        for (int i = 0; i < 5; i++) { h.Session.Poll(); evil.Poll(); foreach (var p in match.All) match.Tick(p, 1); }
        int evilSlot = evil.LocalSlot; // a slot of its own, taken before the match began
        Assert.InRange(evilSlot, 2, 4);

        var attacker = new Attacker();
        MemoryNetwork.End current = evilEnd;
        int sent = 0, connections = 1;
        Assert.True(match.RunUntil(600, realTime: false, maxSeconds: 60, eachTick: _ =>
        {
            if (h.Frame < 30)
            {
                // The attacker plays honestly for a while (no scene: it only keeps up).
                evil.Poll();
                while (evil.NeedsLocalInput) evil.SubmitLocal(default);
                while (evil.Ready) evil.Advance();
                return;
            }
            // Polling is what delivers Disconnected and so sets Gone. The first line used is the
            // one that holds the slot; later ones join a match already running.
            current.Poll(attacker);
            if (attacker.Gone)
            {
                current = net2.Join(hEnd);
                attacker.Gone = false;
                connections++;
            }
            // Rebuilt each tick so that the frame numbers stay close to the host's as it moves on.
            var templates = Templates(h.Frame + 2);
            // sent counts each packet handed to Send, including those after a cut that the next
            // poll has yet to report.
            for (int k = 0; k < 100; k++, sent++)
            {
                // About a third are noise of 0 to 599 bytes; the rest start from a valid message.
                byte[] packet = r.Next(3) == 0
                    ? Enumerable.Range(0, r.Next(0, 600)).Select(_ => (byte)r.Next(256)).ToArray()
                    : Mutate(templates[r.Next(templates.Count)], r);
                current.Send(0, packet);
            }
        }));

        // At one frame a tick, going from frame 30 to 600 takes at least 570 ticks of 100 packets,
        // about 57,000.
        Assert.True(sent >= 50_000, $"{sent} packets");
        var honest = match.All;
        Assert.All(honest, p => Assert.True(p.Frame >= 600 && p.Session.Phase == MatchPhase.Running, $"P{p.Session.LocalSlot} {p.Session.Phase} at {p.Frame}: {p.Session.EndMessage}"));
        Assert.All(honest, p => Assert.Equal(NetPeers.TraceOf(honest[0]), NetPeers.TraceOf(p)));
        Assert.All(honest, p => Assert.Equal(honest[0].LastChecksum, p.LastChecksum));
        Assert.True(h.Session.IsCpu(evilSlot));
        // One line for every connection cut, and nothing logged as an error.
        Assert.Equal(h.Session.Malformed, h.Log.Entries.Count(e => e.Message.Contains("fails its checks")));
        Assert.True(h.Session.Malformed > 100, $"{h.Session.Malformed} cut over {connections} connections");
        Assert.Equal(0, h.Log.Count(LogLevel.Error));
    }
}
