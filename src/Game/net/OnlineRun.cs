using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Net;

namespace Game.Net;

/// <summary>
/// The online match of a run, kept while its lobby, its rounds and its end come and go: the line and the lockstep
/// session, the local player's devices (read apart from the scene, whose input holds only what the lockstep
/// applied), and what the screen says about the line. The window and headless peers hold one alike.
/// </summary>
public sealed class OnlineRun : IDisposable
{
    /// <summary>How long a match that ended badly (the host left, a desync) shows why before going home.</summary>
    public const double EndNoticeSeconds = 4;

    readonly InputScript? script;
    readonly InputState scratch = new();
    readonly string[] delayTexts = new string[MatchStart.MaxDelay + 1];

    public OnlineRun(INetTransport transport, LockstepSession session, string address, InputScript? script = null)
    {
        Transport = transport;
        Session = session;
        Address = address;
        this.script = script;
        Player.ActionBindings.ApplyDefaults(Devices);
        Player.ActionBindings.ApplyDefaults(scratch);
        for (int d = 0; d < delayTexts.Length; d++) delayTexts[d] = $"DELAY {d}";
    }

    public INetTransport Transport { get; }
    public LockstepSession Session { get; }
    /// <summary>What the lobby names the line by: "port 47110" on the host, the host's address on a joiner.</summary>
    public string Address { get; }
    /// <summary>The local keyboard and pads, as the window reads them each rendered frame.</summary>
    public InputState Devices { get; } = new();
    /// <summary>The match being played, once the host started it.</summary>
    public OnlineMatch? Match { get; set; }
    /// <summary>The lobby saw the match begin; the run opens the first round before the next frame.</summary>
    public bool StartPending { get; set; }
    /// <summary>Where a desync's files went, once written.</summary>
    public string? DesyncFiles { get; set; }
    /// <summary>Seconds since the match ended badly (counted by whoever shows it), or -1.</summary>
    public double EndedFor { get; set; } = -1;

    /// <summary>The scene's online match, or null when the run plays offline.</summary>
    public static OnlineRun? Of(Scene scene) => scene.Instances.FindRun<OnlineRun>();

    /// <summary>"DELAY 3" for the HUD (empty before the match).</summary>
    public string DelayText => Session.Start != null ? delayTexts[Math.Clamp(Session.Delay, 0, MatchStart.MaxDelay)] : "";

    /// <summary>The line the HUD shows: the end with where a desync's files went, a late peer, a slot taken over.</summary>
    public string? Notice => DesyncFiles != null && Session.EndReason == MatchEnd.Desync ? DesyncFiles : Match?.Notice ?? Session.EndMessage;

    /// <summary>
    /// This peer's input for <paramref name="frame"/>: from the script when there is one (read at the time of the
    /// frame the input was read for, so every run of the same script and delay sends the same inputs), else from
    /// the devices as they are now. Lines for this peer's own slot win over plain lines.
    /// </summary>
    public NetInput Local(int frame)
    {
        InputState from = Devices;
        if (script != null)
        {
            script.Apply(scratch, (frame - Session.Delay + 1) * (double)OnlineMatch.StepSeconds);
            from = scratch;
        }
        int slot = Math.Max(1, Session.LocalSlot);
        var own = NetActions.Read(from.Player(slot));
        var plain = NetActions.Read(from.Player(1));
        if (script != null) scratch.EndFrame();
        return new NetInput(own.X != 0 ? own.X : plain.X, own.Y != 0 ? own.Y : plain.Y, own.Buttons | plain.Buttons);
    }

    public void Dispose() => Transport.Dispose();
}
