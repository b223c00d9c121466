using Engine.Core;
using Engine.Hosting;
using Engine.Net;
using Game.Battle;
using Game.Core;
using Game.Net;

namespace Game.Run;

/// <summary>
/// An online match in a window: the round opened when the lobby saw the start, then one call a rendered frame that
/// reads the line (never waiting on it), hands over this peer's input and simulates the frames whose inputs are all
/// here, paced at 60 a second. When the match ends badly (the host left, a desync) the screen says why for a few
/// seconds and the run goes home; a desync's replay (and trace, when one is written) go to the data folder first.
/// </summary>
public sealed class OnlineBattle
{
    /// <summary>Frames one rendered frame may catch up after a stall.</summary>
    public const int MaxCatchUp = 4;
    const double LingerSeconds = 1;

    readonly OnlineRun run;
    readonly string dataFolder;
    readonly string? traceFile;
    StringWriter? replay;
    InputRecorder? recorder;
    double owed, lingered;
    bool closed;

    /// <summary>The scene's online match in a window, or null.</summary>
    public static OnlineBattle? Of(Scene scene) => scene.Instances.FindRun<OnlineBattle>();

    public OnlineBattle(OnlineRun run, string dataFolder, string? traceFile)
    {
        this.run = run;
        this.dataFolder = dataFolder;
        this.traceFile = traceFile;
    }

    /// <summary>Opens the first round from the host's start; the error says why it cannot be played, or null.</summary>
    public static string? Open(Scene scene, OnlineRun run, out BattleStart? battle)
    {
        battle = BattleStart.FromHeader(run.Session.Start!.Setup);
        if (battle != null)
        {
            // A slot the host offered that nobody took plays no one (no idle hero stands in it).
            var players = new SlotKind[battle.Players.Count];
            for (int s = 0; s < players.Length; s++)
                players[s] = s < MatchStart.MaxSlots && run.Session.Start.Slots[s] == SlotPlay.Off ? SlotKind.Off : battle.Players[s];
            battle = battle with { Players = players };
        }
        if (battle == null || scene.Services.Assets is not Engine.Content.ContentCatalogue content || !content.Exists(battle.ArenaPath)) return "the host's match names no arena of this game";
        UI.PauseOnFocusLoss.SetWhenFocusLost(scene, false); // a peer that stops would stop everyone
        scene.Camera.ArtPixelsPerUnit = Engine.Drawing.Sprite.DefaultPixelsPerUnit;
        GameScenes.StartOnlineBattle(scene, battle, run.Session.Start.Seed);
        run.Match = new OnlineMatch(scene, run.Session);
        return null;
    }

    /// <summary>
    /// One rendered frame of <paramref name="elapsed"/> seconds. Returns true when the match simulated the scene
    /// (or held it for a late input); false when the scene steps as usual (the lobby, the match over).
    /// </summary>
    public bool Frame(Scene scene, double elapsed)
    {
        var session = run.Session;
        if (run.StartPending)
        {
            run.StartPending = false;
            if (Open(scene, run, out var battle) is { } problem)
            {
                scene.Services.Log.Warning($"The online match cannot be played: {problem}.");
                session.Close();
                GoHome(scene);
                return false;
            }
            replay = new StringWriter();
            var start = new RunStart { Seed = session.Start!.Seed, Battle = battle, FocusPause = false };
            recorder = new InputRecorder(scene, replay, start.Header());
            run.Match!.BeforeStep = recorder.BeforeStep;
            owed = 0;
        }
        if (run.Match is not { } match) return false;
        bool over = BattleSession.Of(scene)?.Match.IsOver == true;
        if (session.Phase == MatchPhase.Running && !over)
        {
            owed = Math.Min(owed + elapsed * 60, MaxCatchUp);
            int stepped = match.Tick(run.Local, Math.Max(0, (int)owed));
            owed -= stepped;
            return true;
        }
        if (session.Phase == MatchPhase.Running)
        {
            // The match is over: the last inputs reach the others before this side's line closes.
            session.Poll();
            lingered += elapsed;
            if (lingered >= LingerSeconds && !closed) { closed = true; session.Close(); }
            return false;
        }
        if (session.EndReason == MatchEnd.Closed) return false;
        if (run.EndedFor < 0)
        {
            run.EndedFor = 0;
            scene.Time.TimeScale = 0f;
            if (session.EndReason == MatchEnd.Desync) run.DesyncFiles = WriteDesync(scene, session);
            scene.Services.Log.Warning($"The online match ended: {session.EndMessage}.");
        }
        run.EndedFor += elapsed;
        if (run.EndedFor >= OnlineRun.EndNoticeSeconds) GoHome(scene);
        return false;
    }

    string WriteDesync(Scene scene, LockstepSession session)
    {
        recorder?.Finish();
        string stem = Path.Combine(dataFolder, "desyncs", $"desync-frame{session.DesyncFrame}-P{session.LocalSlot}");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(stem)!);
            File.WriteAllText(stem + "-replay.txt", replay?.ToString() ?? "");
            string where = traceFile != null ? $"replay in {stem}-replay.txt, trace in {traceFile}" : $"replay in {stem}-replay.txt";
            scene.Services.Log.Info($"The desync's {where}.");
            return $"{session.EndMessage} - {where}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            scene.Services.Log.Warning($"The desync's replay could not be written to {stem}-replay.txt: {ex.Message}");
            return $"{session.EndMessage} - the replay could not be written";
        }
    }

    void GoHome(Scene scene)
    {
        scene.Time.TimeScale = 1f;
        run.Dispose();
        scene.Instances.SetRun<OnlineRun>(null);
        scene.Instances.SetRun<OnlineBattle>(null);
        BattleSession.End(scene);
        scene.Scenes.Load(GameScenes.MainMenu);
    }
}
