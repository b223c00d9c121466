using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Player;
using Game.Props;
using Game.UI;

namespace Game.Core;

/// <summary>
/// The manager of a level scene: its state, the level events sent to every <see cref="IListener"/>, the outcome
/// (victory, the one continue offer, game over), the stage move (run by <see cref="StageController"/>), enemy
/// freezes, and the progress a win unlocks (the rule is in <see cref="GlobalValue"/>).
/// </summary>
public sealed class GameManager : SceneInstance<GameManager>
{
    [Range(0, 60)] public int beginGameAfter = 3;
    [NotData] public GameState State = GameState.Menu;
    public LayerMask layerAsWall;
    public LayerMask bombLayer;
    [NotData] public List<IListener> listeners = new();
    [NotData] public List<Entity> listEnemyAlive = new();
    [NotData] public PlayerController? playerController;
    public float movingToNextStageCameraSpeed = 2f;
    [NotData] public DoorNextStage? currentDoor;
    [NotData] public bool isShowAskForLife;

    readonly List<IListener> scratch = new();

    protected override void OnCreated()
    {
        // A level starts with time running, whatever froze the one before it (a pause pressed while it reloaded).
        Time.TimeScale = 1f;
        SetState(GameState.Menu);
        listeners = new List<IListener>();
        playerController = Scene.FindFirst<PlayerController>();
    }

    protected override void OnStart() => StartRoutine(StartPlayCo());

    IEnumerator StartPlayCo()
    {
        yield return Wait.ForSeconds(beginGameAfter);
        SetState(GameState.Playing);
        // Gathered once, here: behaviours created later never join, destroyed ones are not removed.
        Scene.FindBehaviours(listeners);
        Broadcast(SendPlay, "IPlay");
        AdsManager.Instance?.ShowBannerAd(true);
    }

    public void SetState(GameState state)
    {
        if (State == state && state != GameState.Menu) return;
        State = state;
        GameTrace.Begin("state")?.Str("state", state).End();
    }

    static readonly Action<IListener> SendPlay = l => l.IPlay();
    static readonly Action<IListener> SendSuccess = l => l.ISuccess();
    static readonly Action<IListener> SendGameOver = l => l.IGameOver();
    static readonly Action<IListener> SendStopMovingOn = l => l.IOnStopMovingOn();
    static readonly Action<IListener> SendStopMovingOff = l => l.IOnStopMovingOff();

    /// <summary>Sends an event to the gathered listeners, in list order.</summary>
    void Broadcast(Action<IListener> send, string name)
    {
        GameTrace.Begin("broadcast")?.Str("name", name).Int("listeners", listeners.Count).End();
        // A snapshot: a listener may change the list while we walk it.
        scratch.Clear();
        scratch.AddRange(listeners);
        Send(scratch, send);
    }

    static void Send(List<IListener> to, Action<IListener> send)
    {
        for (int i = 0; i < to.Count; i++) send(to[i]);
    }

    public void Victory()
    {
        if (State == GameState.Success) return;
        Time.TimeScale = 1f;
        SoundManager.PauseMusic(true);
        SetState(GameState.Success);
        AdsManager.Instance?.ShowNormalAd(GameState.Success);
        Broadcast(SendSuccess, "ISuccess");
        UnlockLevel();
    }

    /// <summary>Writes the progress a win opens (the rule lives with the progress values in <see cref="GlobalValue"/>).</summary>
    public void UnlockLevel()
    {
        int w = GlobalValue.worldPlaying, l = GlobalValue.levelPlaying;
        if (GlobalValue.OpenNextLevelAfterWin())
        {
            Scene.Services.Log.Info("Unlock new level");
            string text = "WORLD_" + w + "_" + l;
            Scene.Services.Analytics.Record("Player_Reach_To_Level", "World_Level", text);
            GameTrace.Begin("analytics")?.Str("name", "Player_Reach_To_Level").Str("World_Level", text).End();
        }
        GlobalValue.MoveOnAfterLastLevel();
    }

    public void GameOver()
    {
        if (!isShowAskForLife)
        {
            SetState(GameState.WatingForSave);
            isShowAskForLife = true;
            var menu = MenuManager.Instance;
            if (menu != null && !menu.Entity.IsDestroyed) menu.ShowAskForLife();
            else Schedule(GameOver, 0f); // no menu in this scene: the offer cannot be made
            return;
        }
        Time.TimeScale = 1f;
        SoundManager.PauseMusic(true);
        if (State == GameState.GameOver) return;
        SetState(GameState.GameOver);
        AdsManager.Instance?.ShowNormalAd(GameState.GameOver);
        Broadcast(SendGameOver, "IGameOver");
    }

    public void Continue()
    {
        playerController?.Reborn();
        SetState(GameState.Playing);
    }

    public void GoToNextStage(DoorNextStage door)
    {
        if (State == GameState.MovingToNextStage) return;
        currentDoor = door;
        StartRoutine(StageController.MoveToNextStageCo(this));
        StageController.Instance?.NextStage();
    }

    public void TimerStopEnemy(int seconds) => StartRoutine(TimerStopEnemyCo(seconds));

    IEnumerator TimerStopEnemyCo(int seconds)
    {
        var frozen = new List<IListener>();
        Scene.FindBehaviours(frozen);
        Send(frozen, SendStopMovingOn);
        yield return Wait.ForSeconds(seconds);
        Send(frozen, SendStopMovingOff);
    }

    public void RegisterEnemy(Entity enemy)
    {
        if (!listEnemyAlive.Contains(enemy)) listEnemyAlive.Add(enemy);
    }

    public void SubtractEnemy(Entity enemy) => listEnemyAlive.Remove(enemy);

    protected override void OnUpdate()
    {
        // Development keys reload or wipe progress, so they only work in development mode (--dev).
        if (!Scene.Services.DevelopmentMode) return;
        var input = Scene.Input;
        bool ctrl = input.GetKey(Key.LeftControl);
        if (input.GetKeyDown(Key.R) && !ctrl) Scene.Scenes.Load(Scene.Scenes.ActiveBuildIndex);
        if (ctrl && input.GetKeyDown(Key.R)) GlobalValue.EraseProgressAndRestart(Scene);
        if (ctrl && input.GetKeyDown(Key.U))
        {
            GlobalValue.Store.DeleteAll();
            GlobalValue.WorldLevelHighest(999, 999);
            Scene.Scenes.Load(0);
        }
    }

    protected override void OnDisabled()
    {
        Scene.Services.Log.Info("RESET EXTRA VALUE SUCCESFULLY!");
        GlobalValue.ResetExtra();
    }

    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
