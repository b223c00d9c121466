namespace Engine.Net;

/// <summary>Where an online match stands.</summary>
public enum MatchPhase { Connecting, Lobby, Running, Ended }

/// <summary>Why an online match ended.</summary>
public enum MatchEnd { None, Refused, HostLeft, Desync, Closed, BrokenHost }

/// <summary>
/// One peer of an online match in lockstep: every peer simulates every frame from all slots' inputs for that frame,
/// and a frame waits until they are all here (a late input stalls the game; nothing is guessed). A peer's own input
/// is sent for the frame <see cref="Delay"/> ahead of the one it simulates. The host is the hub: joiners send their
/// own slot's inputs and checksums to it, it checks each message and passes inputs on to the others.
/// <para>Every message is checked before it is read: size, version, kind, its exact length, the slot (a joiner only
/// speaks for its own) and the frame (the next one expected from that slot, within reach of the host's). A joiner
/// whose message fails is disconnected with one log line and its slot goes to a CPU on every peer at the same frame;
/// a flood beyond the rate limit is dropped. Nothing that arrives is used as a path or a command.</para>
/// <para>The game drives it once a frame: <see cref="Poll"/>; while <see cref="NeedsLocalInput"/>,
/// <see cref="SubmitLocal"/>; while <see cref="Ready"/>, apply <see cref="InputOf"/> for every slot, step,
/// <see cref="Advance"/>, and every <see cref="ChecksumEvery"/> frames <see cref="ReportChecksum"/>.</para>
/// </summary>
public sealed partial class LockstepSession : INetHandler
{
    public const int ChecksumEvery = 30;
    /// <summary>Frames kept per slot; an input further ahead than this of the host's frame is refused.</summary>
    const int Window = 256;
    const int MaxLead = 128;
    const int ChecksumRing = 16;
    /// <summary>A slot waited on this long is taken over (its peer is cut off).</summary>
    public const double TakeOverSeconds = 5;
    /// <summary>Waiting this long shows "waiting for P3".</summary>
    public const double NoticeSeconds = 0.5;
    /// <summary>Messages a joiner may send per second (a frame's input and a checksum now and then are far fewer).</summary>
    public const double RatePerSecond = 240;
    const double RateBurst = 240;

    readonly INetTransport transport;
    readonly LockstepOptions options;
    readonly NetWriter writer = new();
    readonly bool isHost;

    // Inputs: per slot a ring of frames; received[s] is the next frame expected from slot s.
    readonly NetInput[][] inputs = new NetInput[MatchStart.MaxSlots][];
    readonly int[] received = new int[MatchStart.MaxSlots];
    readonly int[] cpuFrom = new int[MatchStart.MaxSlots];
    readonly (int Frame, ulong Value)[] ownSums = new (int, ulong)[ChecksumRing];
    readonly (int Frame, ulong Value)[][] theirSums = new (int, ulong)[MatchStart.MaxSlots][];
    readonly int[] lastSumFrame = new int[MatchStart.MaxSlots];

    double waitingSince = -1;
    int takenOver;

    LockstepSession(INetTransport transport, LockstepOptions options, bool isHost)
    {
        this.transport = transport;
        this.options = options;
        this.isHost = isHost;
        for (int s = 0; s < MatchStart.MaxSlots; s++)
        {
            inputs[s] = new NetInput[Window];
            theirSums[s] = new (int, ulong)[ChecksumRing];
            for (int i = 0; i < ChecksumRing; i++) theirSums[s][i].Frame = ownSums[i].Frame = -1;
            lastSumFrame[s] = -1;
            cpuFrom[s] = int.MaxValue;
        }
        Names = new string[MatchStart.MaxSlots];
        RoundTrips = new int[MatchStart.MaxSlots];
        for (int s = 0; s < Names.Length; s++) Names[s] = "";
    }

    /// <summary>Opens a match on a listening transport; the host plays the first human slot.</summary>
    public static LockstepSession Host(INetTransport transport, LockstepOptions options)
    {
        var session = new LockstepSession(transport, options, true);
        session.OpenLobby();
        return session;
    }

    /// <summary>Joins a match over a transport connecting to its host.</summary>
    public static LockstepSession Join(INetTransport transport, LockstepOptions options) => new(transport, options, false);

    public bool IsHost => isHost;
    public MatchPhase Phase { get; private set; }
    public MatchEnd EndReason { get; private set; }
    /// <summary>What to show when the match ended ("desync at frame 120", "the host left; the match is over").</summary>
    public string? EndMessage { get; private set; }
    public MatchStart? Start { get; private set; }
    /// <summary>The slot this peer plays (0 until the host says).</summary>
    public int LocalSlot { get; private set; }
    /// <summary>The next frame to simulate.</summary>
    public int Frame { get; private set; }
    public int Delay => Start?.Delay ?? 0;
    /// <summary>The frame of the first differing checksum, once one was found.</summary>
    public int? DesyncFrame { get; private set; }
    /// <summary>The names of slots 1-4 as the lobby knows them ("" for a free slot).</summary>
    public string[] Names { get; }
    /// <summary>The round trip to each slot's peer in ms, as the host measured it (0 for its own and free slots).</summary>
    public int[] RoundTrips { get; }
    /// <summary>Joiners cut off for breaking the protocol (fuzzers, broken builds).</summary>
    public int Malformed { get; private set; }
    /// <summary>Messages dropped by the rate limit.</summary>
    public int Dropped { get; private set; }

    /// <summary>Raised when a slot's player left and a CPU plays it from the frame given, on every peer alike.</summary>
    public event Action<int, int>? SlotTakenOver;

    double Now => options.Clock();

    // ---- the frame loop ---------------------------------------------------------------------------------

    /// <summary>Reads what arrived, runs the lobby and the time-outs.</summary>
    public void Poll()
    {
        if (Phase == MatchPhase.Ended) return;
        transport.Poll(this);
        if (isHost) HostTick();
    }

    /// <summary>This peer's own input for the next frame it owes is due (once per simulated frame, <see cref="Delay"/> ahead).</summary>
    public bool NeedsLocalInput => Phase == MatchPhase.Running && LocalSlot > 0 && cpuFrom[LocalSlot - 1] == int.MaxValue
                                   && received[LocalSlot - 1] <= Frame + Delay;

    /// <summary>The frame the next <see cref="SubmitLocal"/> is for.</summary>
    public int NextLocalFrame => LocalSlot > 0 ? received[LocalSlot - 1] : 0;

    /// <summary>This peer's own input for <see cref="NextLocalFrame"/>: kept and sent.</summary>
    public void SubmitLocal(NetInput input)
    {
        if (!NeedsLocalInput) return;
        int s = LocalSlot - 1;
        int frame = received[s];
        inputs[s][frame % Window] = input;
        received[s] = frame + 1;
        writer.Begin(NetKind.Input).U8(LocalSlot).U32((uint)frame).Input(input);
        if (isHost) Broadcast(writer.Written, -1);
        else transport.Send(0, writer.Written);
    }

    /// <summary>Every slot's input for <see cref="Frame"/> is here (CPU slots need none).</summary>
    public bool Ready
    {
        get
        {
            if (Phase != MatchPhase.Running) return false;
            bool ready = WaitingSlot() == 0;
            if (ready) waitingSince = -1;
            else if (waitingSince < 0) waitingSince = Now;
            return ready;
        }
    }

    /// <summary>The slot the frame waits for (the lowest), or 0.</summary>
    public int WaitingSlot()
    {
        if (Start == null) return 0;
        for (int s = 0; s < MatchStart.MaxSlots; s++)
            if (Start.Slots[s] == SlotPlay.Human && Frame < cpuFrom[s] && received[s] <= Frame) return s + 1;
        return 0;
    }

    /// <summary>Seconds the current frame has waited for a late input (0 when it is not waiting).</summary>
    public double WaitingSeconds => waitingSince < 0 || Phase != MatchPhase.Running ? 0 : Now - waitingSince;

    /// <summary>"waiting for P3" once a frame has waited <see cref="NoticeSeconds"/>, else null.</summary>
    public string? WaitingNotice => WaitingSeconds >= NoticeSeconds && WaitingSlot() is int s and > 0 ? NoticeText[s] : null;

    static readonly string[] NoticeText = { "", "waiting for P1", "waiting for P2", "waiting for P3", "waiting for P4" };

    /// <summary>Whether a CPU plays the slot at <see cref="Frame"/> (from the start, or since its player left).</summary>
    public bool IsCpu(int slot) => Start != null && (Start.Slots[slot - 1] == SlotPlay.Cpu || Frame >= cpuFrom[slot - 1]);

    /// <summary>Whether a slot plays at all.</summary>
    public bool Plays(int slot) => Start != null && Start.Slots[slot - 1] != SlotPlay.Off;

    /// <summary>A human slot's input for <see cref="Frame"/> (only while <see cref="Ready"/>).</summary>
    public NetInput InputOf(int slot) => inputs[slot - 1][Frame % Window];

    /// <summary>The frame was simulated; the next one is due.</summary>
    public void Advance()
    {
        Frame++;
        waitingSince = -1;
    }

    /// <summary>This peer's checksum of the simulation after frame <paramref name="frame"/> (a multiple of
    /// <see cref="ChecksumEvery"/>); compared with the host's, and on the host with every joiner's.</summary>
    public void ReportChecksum(int frame, ulong value)
    {
        if (Phase != MatchPhase.Running || LocalSlot == 0) return;
        ownSums[frame / ChecksumEvery % ChecksumRing] = (frame, value);
        writer.Begin(NetKind.Checksum).U8(LocalSlot).U32((uint)frame).U64(value);
        if (isHost)
        {
            Broadcast(writer.Written, -1);
            for (int s = 0; s < MatchStart.MaxSlots && Phase == MatchPhase.Running; s++) Compare(s + 1, frame);
        }
        else
        {
            transport.Send(0, writer.Written);
            if (Start != null) Compare(HostSlot, frame);
        }
    }

    int HostSlot { get; set; }

    void Compare(int slot, int frame)
    {
        var (theirFrame, theirs) = theirSums[slot - 1][frame / ChecksumEvery % ChecksumRing];
        var (ownFrame, own) = ownSums[frame / ChecksumEvery % ChecksumRing];
        if (theirFrame != frame || ownFrame != frame || theirs == own) return;
        Desync(frame, slot);
    }

    void Desync(int frame, int slot)
    {
        if (Phase == MatchPhase.Ended) return;
        options.Log.Warning($"The simulations differ at frame {frame}: P{slot}'s checksum is not this peer's (P{LocalSlot}); the match stops.");
        writer.Begin(NetKind.Desync).U32((uint)frame).U8(slot);
        if (isHost) Broadcast(writer.Written, -1);
        else transport.Send(0, writer.Written);
        DesyncFrame = frame;
        End(MatchEnd.Desync, $"desync at frame {frame}");
    }

    void End(MatchEnd reason, string message)
    {
        if (Phase == MatchPhase.Ended) return;
        Phase = MatchPhase.Ended;
        EndReason = reason;
        EndMessage = message;
    }

    /// <summary>Leaves the match: the host tells every joiner the match is over.</summary>
    public void Close()
    {
        if (isHost && Phase != MatchPhase.Ended)
        {
            writer.Begin(NetKind.End).U8((int)MatchEnd.HostLeft).Text("the host left; the match is over");
            Broadcast(writer.Written, -1);
            transport.Poll(this); // lets the library send it before the lines close
        }
        End(MatchEnd.Closed, "you left the match");
    }

    /// <summary>A slot's player is gone: from <paramref name="fromFrame"/> on a CPU plays it.</summary>
    void TakeOver(int slot, int fromFrame)
    {
        cpuFrom[slot - 1] = fromFrame;
        takenOver++;
        SlotTakenOver?.Invoke(slot, fromFrame);
    }

    void Broadcast(ReadOnlySpan<byte> data, int exceptPeer)
    {
        foreach (var (peer, member) in members)
            if (peer != exceptPeer && member.Slot > 0) transport.Send(peer, data);
    }
}
