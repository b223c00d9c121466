using System.Collections;
using Engine.Core;
using Engine.Physics;

namespace Game.Core;

/// <summary>
/// The manager of a level scene: its state and the outcome (victory, the one continue offer, game over), told
/// to whoever listens through the run's <see cref="GameEvents"/>: the nine level events go to the
/// <see cref="IListener"/>s that joined, and the outcome events to the menus, advertisements and heroes that
/// subscribed. It also keeps the living enemies and their freezes, and writes the progress a win unlocks (the
/// rule is in <see cref="GlobalValue"/>).
/// </summary>
public sealed class GameManager : SceneInstance<GameManager>
{
    [Range(0, 60)] public int beginGameAfter = 3;
    public LayerMask layerAsWall;
    public LayerMask bombLayer;
    [NotData] public List<Entity> listEnemyAlive = new();
    public float movingToNextStageCameraSpeed = 2f;
    [NotData] public bool isShowAskForLife;

    /// <summary>The game state; it changes only through <see cref="SetState"/>, which announces it.</summary>
    public GameState State { get; private set; } = GameState.Menu;

    /// <summary>The run's events this manager raises and its listeners join.</summary>
    public GameEvents Events { get; private set; } = null!;

    readonly List<IListener> scratch = new();

    /// <summary>The level timer: seconds of play from GO, counted only while playing (not paused, not on an offer).</summary>
    public float PlayTime { get; private set; }

    /// <summary>Hits that cost any hero a heart in this level.</summary>
    public int HitsTaken { get; private set; }

    /// <summary>The stars and times of the win, once the level is won (and counts for the campaign).</summary>
    public LevelResult? Result { get; private set; }

    /// <summary>A hero lost a heart.</summary>
    public void HeroHit() => HitsTaken++;

    protected override void OnUpdate()
    {
        if (State == GameState.Playing) PlayTime += Time.DeltaTime;
    }

    protected override void OnCreated()
    {
        Events = GameEvents.Of(Scene);
        // A level starts with time running, whatever froze the one before it (a pause pressed while it reloaded).
        Time.TimeScale = 1f;
        SetState(GameState.Menu);
    }

    protected override void OnStart() => StartRoutine(StartPlayCo());

    IEnumerator StartPlayCo()
    {
        yield return Wait.ForSeconds(beginGameAfter);
        SetState(GameState.Playing);
        Broadcast(SendPlay, "IPlay");
        Events.RaisePlayStarted();
    }

    public void SetState(GameState state)
    {
        if (State == state && state != GameState.Menu) return;
        State = state;
        GameTrace.Begin(Scene, "state")?.Str("state", state).End();
        Events?.RaiseState(state);
    }

    static readonly Action<IListener> SendPlay = l => l.IPlay();
    static readonly Action<IListener> SendSuccess = l => l.ISuccess();
    static readonly Action<IListener> SendGameOver = l => l.IGameOver();
    static readonly Action<IListener> SendStopMovingOn = l => l.IOnStopMovingOn();
    static readonly Action<IListener> SendStopMovingOff = l => l.IOnStopMovingOff();

    /// <summary>Sends an event to the listeners that joined, in the order they joined.</summary>
    void Broadcast(Action<IListener> send, string name)
    {
        GameTrace.Begin(Scene, "broadcast")?.Str("name", name).Int("listeners", Events.Listeners.Count).End();
        // A snapshot: a listener may join or leave while we walk it.
        Events.CopyListeners(scratch);
        Send(scratch, send);
        scratch.Clear();
    }

    static void Send(List<IListener> to, Action<IListener> send)
    {
        for (int i = 0; i < to.Count; i++) send(to[i]);
    }

    /// <summary>A hero reached the exit.</summary>
    public void Victory()
    {
        if (State == GameState.Success) return;
        Time.TimeScale = 1f;
        SoundManager.PauseMusic(Scene, true);
        SetState(GameState.Success);
        RecordResult();
        Events.RaiseWon();
        Broadcast(SendSuccess, "ISuccess");
        UnlockLevel();
    }

    void RecordResult()
    {
        if (LevelManager.OverrideOf(Scene) != null) return;
        float par = LevelPar.In(Scene)?.seconds ?? 0f;
        var progress = Progress.Of(Scene);
        Result = LevelRecords.RecordWin(progress, progress.worldPlaying, progress.levelPlaying, PlayTime, par, HitsTaken);
        var r = Result.Value;
        GameTrace.Begin(Scene, "level_result")?.Num("seconds", r.Seconds).Num("par", r.Par).Int("hits", r.Hits).Int("stars", r.Stars).End();
    }

    /// <summary>Writes the progress a win opens (the rule lives with the progress values in <see cref="GlobalValue"/>).</summary>
    public void UnlockLevel()
    {
        // A level played instead of the chosen one (a level file, a level of the player's own) opens nothing.
        if (LevelManager.OverrideOf(Scene) != null) return;
        int w = Progress.Of(Scene).worldPlaying, l = Progress.Of(Scene).levelPlaying;
        if (Progress.Of(Scene).OpenNextLevelAfterWin())
        {
            Scene.Services.Log.Info("Unlock new level");
            string text = "WORLD_" + w + "_" + l;
            Scene.Services.Analytics.Record("Player_Reach_To_Level", "World_Level", text);
            GameTrace.Begin(Scene, "analytics")?.Str("name", "Player_Reach_To_Level").Str("World_Level", text).End();
        }
        Progress.Of(Scene).MoveOnAfterLastLevel();
    }

    /// <summary>
    /// Every hero is down. The first time the continue is offered (by whoever subscribed to
    /// <see cref="GameEvents.ContinueOffered"/>; with nobody to offer it, the refusal comes next frame); after
    /// that, or when the offer is refused, the level is lost.
    /// </summary>
    public void GameOver()
    {
        // HARD offers no continue: the first fall is the end.
        if (!isShowAskForLife && DifficultyRules.OffersContinue(DesktopSettings.Of(Scene).Difficulty))
        {
            SetState(GameState.WaitingForSave);
            isShowAskForLife = true;
            if (Events.CanOfferContinue) Events.RaiseContinueOffered();
            else Schedule(GameOver, 0f); // nothing in this scene can make the offer
            return;
        }
        Time.TimeScale = 1f;
        SoundManager.PauseMusic(Scene, true);
        if (State == GameState.GameOver) return;
        SetState(GameState.GameOver);
        Events.RaiseLost();
        Broadcast(SendGameOver, "IGameOver");
    }

    /// <summary>The continue was taken: the downed heroes come back, then play resumes.</summary>
    public void Continue()
    {
        Events.RaiseContinued();
        SetState(GameState.Playing);
    }

    /// <summary>Starts a move to the next stage; false while one is already under way.</summary>
    public bool BeginStageMove()
    {
        if (State == GameState.MovingToNextStage) return false;
        SetState(GameState.MovingToNextStage);
        return true;
    }

    public void TimerStopEnemy(int seconds) => StartRoutine(TimerStopEnemyCo(seconds));

    IEnumerator TimerStopEnemyCo(int seconds)
    {
        var frozen = new List<IListener>();
        Events.CopyListeners(frozen);
        Send(frozen, SendStopMovingOn);
        yield return Wait.ForSeconds(seconds);
        Send(frozen, SendStopMovingOff);
    }

    public void RegisterEnemy(Entity enemy)
    {
        if (!listEnemyAlive.Contains(enemy)) listEnemyAlive.Add(enemy);
    }

    /// <summary>An enemy died or was removed; the ones waiting for it (stage doors) hear it once.</summary>
    public void SubtractEnemy(Entity enemy)
    {
        if (listEnemyAlive.Remove(enemy)) Events.RaiseEnemyGone(enemy);
    }
}
