using Engine.Core;
using Engine.Net;

namespace Game.Net;

/// <summary>
/// Runs a match's scene in lockstep with the other peers: once a frame it polls the session, hands over the local
/// player's input for the frame <see cref="LockstepSession.Delay"/> ahead, and simulates every frame whose inputs
/// are all here, each slot's written into the slot's own input first (a CPU's by its <see cref="ISlotPlayer"/>).
/// Every 30 frames the state's checksum goes to the session. The window and headless peers run the same.
/// </summary>
public sealed class OnlineMatch
{
    public const float StepSeconds = 1f / 60f;
    /// <summary>How long "P3 left; a CPU plays" stays on screen, in frames.</summary>
    const int AnnounceFrames = 180;

    readonly Scene scene;
    readonly ISlotPlayer cpu;
    readonly string[] announce = new string[MatchStart.MaxSlots + 1];
    string? announcement;
    int announceUntil;

    /// <param name="cpu">What plays a slot taken over (a NORMAL CPU of the battle by default).</param>
    public OnlineMatch(Scene scene, LockstepSession session, ISlotPlayer? cpu = null)
    {
        this.scene = scene;
        Session = session;
        this.cpu = cpu ?? CpuSlotPlayer.Instance;
        for (int s = 1; s <= MatchStart.MaxSlots; s++) announce[s] = $"P{s} left; a CPU plays for P{s}";
        session.SlotTakenOver += (slot, frame) =>
        {
            announcement = announce[slot];
            announceUntil = frame + AnnounceFrames;
        };
    }

    public LockstepSession Session { get; }
    public Scene Scene => scene;

    /// <summary>Called before each simulated step, after the inputs were written (the replay recorder's place).</summary>
    public Action? BeforeStep { get; set; }
    /// <summary>Called after each simulated step with the frame just simulated.</summary>
    public Action<int>? AfterStep { get; set; }

    /// <summary>Ticks that could simulate nothing, for lack of a late input.</summary>
    public int StalledTicks { get; private set; }
    /// <summary>Times the match began to wait for a late input (a run of stalled ticks is one).</summary>
    public int Stalls { get; private set; }
    bool stalled;

    /// <summary>What the screen says about the match now: the end, a late peer, a slot taken over; null when nothing.</summary>
    public string? Notice
    {
        get
        {
            if (Session.Phase == MatchPhase.Ended) return Session.EndMessage;
            if (Session.WaitingNotice is { } waiting) return waiting;
            return announcement != null && Session.Frame < announceUntil ? announcement : null;
        }
    }

    /// <summary>
    /// One tick of the host loop: reads the lines, and simulates up to <paramref name="maxFrames"/> frames that are
    /// ready, asking <paramref name="local"/> for this peer's input for the frame given (once per frame).
    /// Returns the frames simulated.
    /// </summary>
    public int Tick(Func<int, NetInput> local, int maxFrames = 1)
    {
        Session.Poll();
        int stepped = 0;
        while (stepped < maxFrames && Session.Phase == MatchPhase.Running)
        {
            while (Session.NeedsLocalInput) Session.SubmitLocal(local(Session.NextLocalFrame));
            if (!Session.Ready)
            {
                if (stepped == 0)
                {
                    StalledTicks++;
                    if (!stalled) Stalls++;
                    stalled = true;
                }
                break;
            }
            stalled = false;
            StepFrame();
            stepped++;
        }
        return stepped;
    }

    void StepFrame()
    {
        var input = scene.Input;
        for (int slot = 1; slot <= MatchStart.MaxSlots; slot++)
        {
            if (!Session.Plays(slot)) continue;
            if (Session.IsCpu(slot)) cpu.Drive(scene, slot);
            else NetActions.Apply(input.Player(slot), Session.InputOf(slot));
        }
        BeforeStep?.Invoke();
        int frame = Session.Frame;
        scene.Step(StepSeconds);
        scene.Services.Audio.Update();
        Session.Advance();
        if (Session.Frame % LockstepSession.ChecksumEvery == 0) Session.ReportChecksum(Session.Frame, StateChecksum.Of(scene));
        AfterStep?.Invoke(frame);
    }
}
