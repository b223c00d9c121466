/*
 * Takes the callbacks that transport.Poll makes and turns them into lobby, match and end-of-match
 * state. On the host, HostReceived applies the rate limit and the checks, gives a slot on a good
 * Hello, and passes accepted inputs on; HostTick then runs after the poll to cut off peers, start
 * the match and time out a silent slot. On a joiner, JoinerReceived hands the message to
 * JoinerRead and ends the match if the reader holds a fault. Both sides keep inputs through Accept
 * and checksums through AcceptSum, so the same order and reach rules hold everywhere. The one
 * writer serves every message, so each is sent before the next is begun.
 */
namespace Engine.Net;

// The messages: the host's lobby and its checks of what joiners send, and a joiner's reading of what the host says.
public sealed partial class LockstepSession
{
    /// <summary>
    /// The host's record of one connected joiner, made in Connected and dropped when its line ends
    /// or is cut. A slot above 0 is what makes Broadcast reach it.
    /// </summary>
    sealed class Member
    {
        public int Slot;           // 0 until welcomed
        public string Name = "";
        /// <summary>
        /// Allowance for the rate limit: a message costs one token, and HostReceived refills them
        /// by elapsed time up to RateBurst.
        /// </summary>
        public double Tokens = RateBurst;
        public double TokensAt;
        public bool WarnedFlood;
        /// <summary>
        /// Clock time of the refusal, or -1 while the joiner has not been refused.
        /// </summary>
        public double RefusedAt = -1;
    }

    readonly Dictionary<int, Member> members = new();
    /// <summary>
    /// Peers waiting to be disconnected. They are noted here while a message is handled or members
    /// is walked, and FlushCutOff closes their lines in HostTick.
    /// </summary>
    readonly List<int> cutOff = new();
    /// <summary>
    /// Clock time since when no slot has been free, or -1 while one is; the settling time before an
    /// automatic start counts from it.
    /// </summary>
    double fullSince = -1;

    /// <summary>
    /// Must run before any joiner is handled, because FreeSlot leaves out LocalSlot, which is set
    /// here.
    /// </summary>
    void OpenLobby()
    {
        Phase = MatchPhase.Lobby;
        LocalSlot = FirstHuman(0);
        if (LocalSlot == 0) throw new ArgumentException("an online match needs a human slot for its host", nameof(options));
        HostSlot = LocalSlot;
        Names[LocalSlot - 1] = NetWire.CleanName(options.Name, LocalSlot);
    }

    /// <summary>
    /// Takes a zero-based index to start from but returns a slot number from 1, or 0 for none. With
    /// slots Off, Human, Human, Off a call with 0 gives 2.
    /// </summary>
    int FirstHuman(int after)
    {
        for (int s = after; s < MatchStart.MaxSlots; s++)
            if (options.Slots[s] == SlotPlay.Human && (s + 1 == LocalSlot || Names[s].Length == 0)) return s + 1;
        return 0;
    }

    /// <summary>A free human slot for a joiner, or 0 when the match is full.</summary>
    int FreeSlot()
    {
        // An empty name is the mark of a free slot, so a slot is taken by writing its name and
        // freed by clearing it in Leave.
        for (int s = 0; s < MatchStart.MaxSlots; s++)
            if (options.Slots[s] == SlotPlay.Human && s + 1 != LocalSlot && Names[s].Length == 0) return s + 1;
        return 0;
    }

    /// <summary>Starts the match now (the host's menu; headless hosts start by themselves once full).</summary>
    public void BeginMatch()
    {
        // Does nothing on a joiner or once the lobby is over, so a second call cannot restart a
        // running match.
        if (!isHost || Phase != MatchPhase.Lobby) return;
        int worst = 0;
        // A copy, so that closing empty slots below leaves the caller's options as they were.
        var slots = (SlotPlay[])options.Slots.Clone();
        for (int s = 0; s < MatchStart.MaxSlots; s++)
        {
            // WaitingSlot waits for every human slot, so one left as Human with nobody in it would
            // stall the first frame that needs its input.
            if (slots[s] == SlotPlay.Human && Names[s].Length == 0) slots[s] = SlotPlay.Off; // nobody came for it
            worst = Math.Max(worst, RoundTrips[s]);
        }
        // The slowest joiner sets the delay for everyone. A FixedDelay replaces it but is still
        // clamped below to 1..MaxDelay.
        int delay = options.FixedDelay ?? MatchStart.DelayFor(worst);
        var names = new string[MatchStart.MaxSlots];
        for (int s = 0; s < names.Length; s++) names[s] = slots[s] == SlotPlay.Cpu ? $"CPU {s + 1}" : Names[s];
        Begin(new MatchStart(options.Seed, Math.Clamp(delay, 1, MatchStart.MaxDelay), slots, names, options.Setup));
        // The delay is taken from Start, after the clamp, so joiners get the very value the host
        // uses. The field order must match the Start case in JoinerRead.
        writer.Begin(NetKind.Start).I32(Start!.Seed).U8(Start.Delay);
        for (int s = 0; s < MatchStart.MaxSlots; s++) writer.U8((int)slots[s]);
        for (int s = 0; s < MatchStart.MaxSlots; s++) writer.Text(names[s], NetWire.MaxName);
        writer.Text(Start.Setup);
        Broadcast(writer.Written, -1);
    }

    /// <summary>
    /// Shared by the host and joiners, so that both enter frame 0 with the same counters and empty
    /// inputs.
    /// </summary>
    void Begin(MatchStart start)
    {
        Start = start;
        for (int s = 0; s < MatchStart.MaxSlots; s++)
        {
            Names[s] = start.Names[s];
            // With a delay of 3, frames 0, 1 and 2 count as received and read as the cleared
            // default input; the first input a player submits is for frame 3.
            received[s] = start.Slots[s] == SlotPlay.Human ? start.Delay : 0; // the first frames are nobody's
            Array.Clear(inputs[s]);
        }
        Frame = 0;
        Phase = MatchPhase.Running;
    }

    void HostTick()
    {
        double now = Now;
        // A refused joiner keeps its line for a second so the reason can reach it before the line
        // closes.
        foreach (var (peer, m) in members)
            if (m.RefusedAt >= 0 && now - m.RefusedAt > 1) cutOff.Add(peer);
        // Comes before the lobby check so that a slot freed by a cut-off already counts as free in
        // this tick.
        FlushCutOff();

        if (Phase == MatchPhase.Lobby)
        {
            for (int s = 0; s < MatchStart.MaxSlots; s++)
                if (PeerOfSlot(s + 1) is int p and >= 0) RoundTrips[s] = transport.RoundTripMs(p);
            // Any free slot resets the wait. If the last slot fills at 10.0 s with 0.6 s to
            // settle, the match starts at 10.6 s at the earliest; should someone leave at 10.3 s,
            // the count begins anew when the slot is filled again.
            if (FreeSlot() != 0) { fullSince = -1; return; }
            if (fullSince < 0) fullSince = now;
            if (options.StartWhenFull && now - fullSince >= options.SettleSeconds) BeginMatch();
            return;
        }
        if (Phase != MatchPhase.Running) return;
        // A slot waited on for too long is cut off, as if its line had timed out.
        if (WaitingSeconds >= TakeOverSeconds && WaitingSlot() is int slot and > 0 && slot != LocalSlot)
        {
            options.Log.Warning($"P{slot} ({Names[slot - 1]}) sent nothing for {TakeOverSeconds:0} s; a CPU plays the slot.");
            // Disconnect brings no Disconnected callback, so the member is removed here, and
            // before Leave, whose broadcast would otherwise still go to it.
            if (PeerOfSlot(slot) is int peer and >= 0) { transport.Disconnect(peer); members.Remove(peer); }
            Leave(slot);
        }
    }

    /// <summary>
    /// Returns -1 when no joiner holds the slot, as for the host's own; 0 is a valid peer number,
    /// hence the callers' test for &gt;= 0.
    /// </summary>
    int PeerOfSlot(int slot)
    {
        foreach (var (peer, m) in members) if (m.Slot == slot) return peer;
        return -1;
    }

    void FlushCutOff()
    {
        foreach (int peer in cutOff)
        {
            transport.Disconnect(peer);
            // A peer cut off before it was welcomed has slot 0 and leaves nothing to free or take
            // over.
            if (members.Remove(peer, out var m) && m.Slot > 0) Leave(m.Slot);
        }
        cutOff.Clear();
    }

    /// <summary>A joiner's slot is free again (in the lobby) or played by a CPU from the next frame it owed.</summary>
    void Leave(int slot)
    {
        if (Phase == MatchPhase.Lobby)
        {
            Names[slot - 1] = "";
            RoundTrips[slot - 1] = 0;
            SendLobby();
            return;
        }
        // A slot is handed to a CPU once at most; a later call for the same slot, or one after the
        // match ended, changes nothing.
        if (Phase != MatchPhase.Running || cpuFrom[slot - 1] != int.MaxValue || Start!.Slots[slot - 1] != SlotPlay.Human) return;
        // Every peer has this slot's inputs up to the frame before (they came through here, in order), and none
        // can have simulated that frame without it: all switch at the same frame.
        int from = received[slot - 1];
        // If received is 57, inputs up to frame 56 are kept and the CPU plays from 57. A joiner
        // takes the message only if its own count for the slot is 57 too.
        TakeOver(slot, from);
        writer.Begin(NetKind.SlotTaken).U8(slot).U32((uint)from);
        Broadcast(writer.Written, -1);
        options.Log.Info($"P{slot} ({Names[slot - 1]}) left; a CPU plays the slot from frame {from}.");
    }

    /// <summary>
    /// Sends the whole lobby each time, so a joiner needs no earlier message to make sense of it.
    /// Kind, round trip and name go in the order JoinerRead takes them.
    /// </summary>
    void SendLobby()
    {
        writer.Begin(NetKind.Lobby);
        for (int s = 0; s < MatchStart.MaxSlots; s++) writer.U8((int)options.Slots[s]).U16(RoundTrips[s]).Text(Names[s], NetWire.MaxName);
        Broadcast(writer.Written, -1);
    }

    // ---- INetHandler ----------------------------------------------------------------------------------

    void INetHandler.Connected(int peer)
    {
        if (isHost)
        {
            // The member starts without a slot; it gets one in HostReceived after a Hello that
            // passes the checks.
            members[peer] = new Member { TokensAt = Now };
            return;
        }
        // The line to the host is up, but LocalSlot stays 0 until Welcome. A joiner's host is peer
        // 0.
        Phase = MatchPhase.Lobby;
        writer.Begin(NetKind.Hello).U64(options.ContentHash).U64(options.BuildHash).Text(options.Name, NetWire.MaxName);
        transport.Send(0, writer.Written);
    }

    void INetHandler.Disconnected(int peer, string reason)
    {
        if (!isHost)
        {
            if (Phase == MatchPhase.Ended) return;
            // A line lost while still connecting means the host was never reached, so the
            // transport's reason is shown then.
            End(MatchEnd.HostLeft, Phase == MatchPhase.Connecting ? $"could not reach the host ({reason})" : "the host left; the match is over");
            return;
        }
        // Nothing to free for a peer that was already removed or never got a slot.
        if (!members.Remove(peer, out var m) || m.Slot == 0) return;
        options.Log.Info($"P{m.Slot} ({m.Name}) {reason}.");
        Leave(m.Slot);
    }

    void INetHandler.Received(int peer, ReadOnlySpan<byte> data)
    {
        // One poll can deliver several messages, so more may follow the one that ended the match.
        if (Phase == MatchPhase.Ended) return;
        if (isHost) HostReceived(peer, data);
        else JoinerReceived(data);
    }

    /// <summary>One log line, the line cut, the slot to a CPU: what a joiner gets for a message that fails a check.</summary>
    void Malform(int peer, Member m, string why)
    {
        Malformed++;
        options.Log.Warning($"A joiner ({(m.Slot > 0 ? $"P{m.Slot}" : "not yet in a slot")}) sent a message that fails its checks ({why}); it is disconnected.");
        // The line is closed later by FlushCutOff; until then HostReceived ignores the peer, which
        // keeps this to one log line for it.
        if (!cutOff.Contains(peer)) cutOff.Add(peer);
    }

    void HostReceived(int peer, ReadOnlySpan<byte> data)
    {
        if (!members.TryGetValue(peer, out var m) || cutOff.Contains(peer)) return;
        // The rate limit: a flood is dropped before anything is read.
        double now = Now;
        // With 0.5 tokens left, 0.01 s adds 2.4 at 240 a second, giving 2.9; the message passes
        // and leaves 1.9. However long a peer is quiet, it saves up no more than RateBurst.
        m.Tokens = Math.Min(RateBurst, m.Tokens + (now - m.TokensAt) * RatePerSecond);
        m.TokensAt = now;
        if (m.Tokens < 1)
        {
            Dropped++;
            if (!m.WarnedFlood) { m.WarnedFlood = true; options.Log.Warning($"A joiner ({(m.Slot > 0 ? $"P{m.Slot}" : "new")}) sends too fast; what it sends beyond {RatePerSecond:0} a second is dropped."); }
            return;
        }
        m.Tokens -= 1;

        if (m.RefusedAt >= 0) { if (!cutOff.Contains(peer)) cutOff.Add(peer); return; } // refused and still talking
        // A joiner of another protocol version is told so before anything else is read.
        if (m.Slot == 0 && data.Length >= 2 && data[0] != NetWire.Version && data[1] == (byte)NetKind.Hello)
        {
            // Version and kind are taken straight from the first two bytes, so the joiner gets a
            // reason it can show instead of being cut off as malformed.
            Refuse(peer, m, $"the host speaks protocol version {NetWire.Version}, this game {data[0]}: play the same version of the game");
            return;
        }
        var r = new NetReader(data);
        var kind = r.Header();
        if (!r.Ok) { Malform(peer, m, r.Fault!); return; }
        if (m.Slot == 0)
        {
            if (kind != NetKind.Hello) { Malform(peer, m, $"{kind} before Hello"); return; }
            ulong content = r.U64(), build = r.U64();
            string name = r.Text(NetWire.MaxName);
            r.End();
            if (!r.Ok) { Malform(peer, m, r.Fault!); return; }
            if (build != options.BuildHash) { Refuse(peer, m, $"the host runs another build of the game (host {options.BuildHash:x16}, yours {build:x16})"); return; }
            if (content != options.ContentHash) { Refuse(peer, m, $"the host's content differs from yours (host {options.ContentHash:x16}, yours {content:x16}): play the same version of the game"); return; }
            if (Phase != MatchPhase.Lobby) { Refuse(peer, m, "the match has begun"); return; }
            int slot = FreeSlot();
            if (slot == 0) { Refuse(peer, m, "the match is full"); return; }
            m.Slot = slot;
            // Storing the name takes the slot, so the next joiner's FreeSlot passes over it.
            m.Name = Names[slot - 1] = NetWire.CleanName(name, slot);
            options.Log.Info($"P{slot} ({m.Name}) joined.");
            // Welcome goes ahead of the lobby so the joiner knows its slot first. m.Slot is
            // already set, so the broadcast in SendLobby includes the newcomer.
            transport.Send(peer, writer.Begin(NetKind.Welcome).U8(slot).Written);
            SendLobby();
            return;
        }

        switch (kind)
        {
            case NetKind.Input:
                {
                    int slot = r.U8();
                    uint frame = r.U32();
                    // Read here just to check the message to its end; Accept reads the value again
                    // from the same bytes when it keeps it.
                    r.Input();
                    r.End();
                    if (!r.Ok) { Malform(peer, m, r.Fault!); return; }
                    if (slot != m.Slot) { Malform(peer, m, $"an input for P{slot}, not its own P{m.Slot}"); return; }
                    if (Phase != MatchPhase.Running) { Malform(peer, m, "an input before the match began"); return; }
                    if (!Accept(slot, frame, data, out string? why)) { Malform(peer, m, why!); return; }
                    // Passed on unchanged and only after Accept, so the other joiners get each
                    // slot's frames in order and without gaps. The sender already has its own.
                    Broadcast(data, peer);
                    return;
                }
            case NetKind.Checksum:
                {
                    int slot = r.U8();
                    uint frame = r.U32();
                    ulong value = r.U64();
                    r.End();
                    if (!r.Ok) { Malform(peer, m, r.Fault!); return; }
                    if (slot != m.Slot) { Malform(peer, m, $"a checksum for P{slot}, not its own P{m.Slot}"); return; }
                    if (!AcceptSum(slot, frame, value, out string? why)) { Malform(peer, m, why!); return; }
                    // Finds nothing if the host has not reached this frame yet; ReportChecksum
                    // compares again once its own sum is there.
                    Compare(slot, (int)frame);
                    return;
                }
            case NetKind.Desync:
                {
                    uint frame = r.U32();
                    int slot = r.U8();
                    r.End();
                    if (!r.Ok || Phase != MatchPhase.Running || frame > (uint)(Frame + MaxLead) || slot < 1 || slot > MatchStart.MaxSlots)
                    { Malform(peer, m, r.Fault ?? "a desync it cannot have seen"); return; }
                    // Names the slot of the joiner that reported, not the one in its message. The
                    // host then tells every joiner and ends the match.
                    Desync((int)frame, m.Slot);
                    return;
                }
            default:
                Malform(peer, m, $"{kind}, which only a host sends");
                return;
        }
    }

    /// <summary>
    /// Leaves the line open and the slot at 0; HostTick closes it after a second, or sooner if the
    /// joiner sends anything more.
    /// </summary>
    void Refuse(int peer, Member m, string why)
    {
        options.Log.Info($"A joiner was refused: {why}.");
        transport.Send(peer, writer.Begin(NetKind.Refused).Text(why).Written);
        m.RefusedAt = Now;
    }

    /// <summary>Keeps a slot's input for a frame when it is the very next one expected from that slot and within
    /// reach; anything else is a fault of the sender.</summary>
    bool Accept(int slot, uint frame, ReadOnlySpan<byte> data, out string? why)
    {
        why = null;
        int s = slot - 1;
        if (Start == null || slot < 1 || slot > MatchStart.MaxSlots || Start.Slots[s] != SlotPlay.Human) { why = $"an input for P{slot}, which no person plays"; return false; }
        if (cpuFrom[s] != int.MaxValue) { why = $"an input for P{slot}, which a CPU plays now"; return false; }
        // Strict order: with 57 expected, a repeated 56 and an early 58 are both refused. This is
        // what lets received stand for all earlier frames being here.
        if (frame != (uint)received[s]) { why = $"an input for frame {frame}, not the next one expected ({received[s]})"; return false; }
        // Keeps the ring from overwriting inputs still to be simulated. Frame 300 lands in place
        // 44, over frame 44, and is taken only once Frame is at least 172. MaxLead must stay below
        // Window for this to hold.
        if (frame > (uint)(Frame + MaxLead)) { why = $"an input for frame {frame}, too far ahead of frame {Frame}"; return false; }
        // A fresh reader over the whole message, so header, slot and frame are skipped to get to
        // the input.
        var r = new NetReader(data);
        r.Header(); r.U8(); r.U32();
        inputs[s][frame % Window] = r.Input();
        received[s]++;
        return true;
    }

    bool AcceptSum(int slot, uint frame, ulong value, out string? why)
    {
        why = null;
        int s = slot - 1;
        if (Phase != MatchPhase.Running) { why = "a checksum before the match began"; return false; }
        if (frame % ChecksumEvery != 0 || frame == 0) { why = $"a checksum at frame {frame}, not a multiple of {ChecksumEvery}"; return false; }
        // Sums from a slot must rise in frame, so a repeated or older one is refused, as is one
        // more than MaxLead frames ahead.
        if ((long)frame <= lastSumFrame[s] || frame > (uint)(Frame + MaxLead)) { why = $"a checksum at frame {frame}, out of turn"; return false; }
        lastSumFrame[s] = (int)frame;
        // The frame is stored with the value because places are reused: 30 and 510 both map to
        // place 1, and Compare skips an entry whose frame is not the one asked for.
        theirSums[s][frame / ChecksumEvery % ChecksumRing] = ((int)frame, value);
        return true;
    }

    void JoinerReceived(ReadOnlySpan<byte> data)
    {
        var r = new NetReader(data);
        var kind = r.Header();
        // The reader goes by ref so that a fault JoinerRead records with r.Fail is seen by the
        // check below; that is how every refusal in there ends the match.
        if (r.Ok) JoinerRead(kind, ref r, data);
        if (!r.Ok && Phase != MatchPhase.Ended)
        {
            Malformed++;
            options.Log.Warning($"The host sent a message that fails its checks ({r.Fault}); the match is over.");
            End(MatchEnd.BrokenHost, "the host sent something this game cannot read; the match is over");
            transport.Disconnect(0);
        }
    }

    void JoinerRead(NetKind kind, ref NetReader r, ReadOnlySpan<byte> data)
    {
        switch (kind)
        {
            case NetKind.Refused:
                {
                    string why = r.Text();
                    r.End();
                    if (!r.Ok) return;
                    End(MatchEnd.Refused, $"the host refused: {why}");
                    transport.Disconnect(0);
                    return;
                }
            case NetKind.Welcome:
                {
                    int slot = r.U8();
                    r.End();
                    // LocalSlot is set once, so a second welcome is a fault even when it names the
                    // same slot.
                    if (r.Ok && (slot < 1 || slot > MatchStart.MaxSlots || LocalSlot != 0)) r.Fail($"a welcome to slot {slot}");
                    if (r.Ok) LocalSlot = slot;
                    return;
                }
            case NetKind.Lobby:
                {
                    for (int s = 0; s < MatchStart.MaxSlots; s++)
                    {
                        // The slot's kind is read past and not kept; a joiner takes the kinds from
                        // the Start message.
                        r.U8();
                        int rtt = r.U16();
                        string name = r.Text(NetWire.MaxName);
                        if (!r.Ok) return;
                        Names[s] = name;
                        RoundTrips[s] = rtt;
                    }
                    r.End();
                    return;
                }
            case NetKind.Start:
                {
                    int seed = r.I32();
                    int delay = r.U8();
                    var slots = new SlotPlay[MatchStart.MaxSlots];
                    for (int s = 0; s < slots.Length; s++)
                    {
                        int k = r.U8();
                        // Fail does not leave the loop; the r.Ok check after End stops the message
                        // before the slots are used.
                        if (k > (int)SlotPlay.Cpu) r.Fail($"slot kind {k}");
                        slots[s] = (SlotPlay)k;
                    }
                    var names = new string[MatchStart.MaxSlots];
                    for (int s = 0; s < names.Length; s++) names[s] = r.Text(NetWire.MaxName);
                    string setup = r.Text();
                    r.End();
                    if (!r.Ok) return;
                    if (delay < 1 || delay > MatchStart.MaxDelay) { r.Fail($"an input delay of {delay}"); return; }
                    if (Phase != MatchPhase.Lobby || LocalSlot == 0 || slots[LocalSlot - 1] != SlotPlay.Human) { r.Fail("a start without a slot for this peer"); return; }
                    int host = 0;
                    // The host holds the first human slot, so the lowest human slot that is not
                    // this peer's is the host's. With slots 1 and 2 human and this peer in 2,
                    // HostSlot becomes 1.
                    for (int s = 0; s < slots.Length && host == 0; s++) if (slots[s] == SlotPlay.Human && s + 1 != LocalSlot) host = s + 1;
                    HostSlot = host;
                    Begin(new MatchStart(seed, delay, slots, names, setup));
                    return;
                }
            case NetKind.Input:
                {
                    int slot = r.U8();
                    uint frame = r.U32();
                    r.Input();
                    r.End();
                    if (!r.Ok) return;
                    // SubmitLocal has already kept this peer's inputs, and the host does not send
                    // them back.
                    if (slot == LocalSlot) { r.Fail("an input for this peer's own slot"); return; }
                    if (Phase != MatchPhase.Running) { r.Fail("an input before the match began"); return; }
                    if (!Accept(slot, frame, data, out string? why)) r.Fail(why!);
                    return;
                }
            case NetKind.Checksum:
                {
                    int slot = r.U8();
                    uint frame = r.U32();
                    ulong value = r.U64();
                    r.End();
                    if (!r.Ok) return;
                    if (slot != HostSlot) return; // only the host's is compared here
                    if (!AcceptSum(slot, frame, value, out string? why)) { r.Fail(why!); return; }
                    Compare(slot, (int)frame);
                    return;
                }
            case NetKind.SlotTaken:
                {
                    int slot = r.U8();
                    uint frame = r.U32();
                    r.End();
                    if (!r.Ok) return;
                    // The frame must be the next one expected from the slot and not one already
                    // simulated; otherwise this peer would switch to the CPU at another frame than
                    // the rest.
                    if (Start == null || slot < 1 || slot > MatchStart.MaxSlots || slot == LocalSlot || Start.Slots[slot - 1] != SlotPlay.Human
                        || cpuFrom[slot - 1] != int.MaxValue || frame != (uint)received[slot - 1] || frame < (uint)Frame)
                    { r.Fail($"a take-over of P{slot} at frame {frame}"); return; }
                    TakeOver(slot, (int)frame);
                    return;
                }
            case NetKind.Desync:
                {
                    uint frame = r.U32();
                    int slot = r.U8();
                    r.End();
                    if (!r.Ok) return;
                    DesyncFrame = (int)frame;
                    // Ends directly instead of through Desync, which would send the report back to
                    // the host it came from.
                    End(MatchEnd.Desync, $"desync at frame {frame}");
                    options.Log.Warning($"The host found the simulations differ at frame {frame} (P{slot}); the match stops.");
                    return;
                }
            case NetKind.End:
                {
                    // The reason byte is read to keep the message's layout but not used; the match
                    // ends as HostLeft whatever it holds.
                    r.U8();
                    string why = r.Text();
                    r.End();
                    if (!r.Ok) return;
                    End(MatchEnd.HostLeft, why.Length > 0 ? why : "the host left; the match is over");
                    return;
                }
            default:
                r.Fail($"{kind}, which only a joiner sends");
                return;
        }
    }
}
