using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Core;
using Game.Player;
using Game.Shop;

namespace Game.UI;

/// <summary>
/// The panels of a level scene: start countdown, in-play interface, pause, the continue offer, game over,
/// victory, coming soon and loading. Listens to the level's events; its operations are the panels' buttons.
/// </summary>
public sealed class MenuManager : SceneInstance<MenuManager>, IListener
{
    public Entity? StartUI;
    public Entity? UI;
    public Entity? GameoverUI;
    public Entity? VictoryUI;
    public Entity? LoadingUI;
    public Entity? GamePauseUI;
    public Entity? AskForLifeUI;
    public Entity? ComingSoonPanel;
    public UiText? countingTxt;
    /// <summary>A boss arena's entrance card, shown with the start count, and the line that names the boss.</summary>
    public Entity? BossCard;
    public UiText? bossCardName;
    /// <summary>The card's small line over the name: "BOSS" at the entrance, the phase's line at a boss's change.</summary>
    public UiText? bossCardLabel;
    /// <summary>How long the card stays up at a boss's change, in play seconds.</summary>
    public float bossPhaseCardSeconds = 2.5f;
    /// <summary>The card's band at the top of the screen, in reference pixels: the count stays below it.</summary>
    public const float BossCardHeight = 64f;
    /// <summary>The victory panel's line per player: bricks, enemies, coins and hits taken in the level.</summary>
    public UiText? victoryStats;
    /// <summary>The victory panel's stars (bright when this run earned them) and its time, par, best and difficulty.</summary>
    public UiImage[] victoryStars = Array.Empty<UiImage>();
    public UiText? victoryScore;
    public UiImage? soundImg;
    public UiImage? musicImg;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public Sprite? musicOn;
    public Sprite? musicOff;
    public UiSlider? slider;
    public UiText? progressText;
    /// <summary>Labels of the two switch buttons: "Sound: On" / "Sound: Off", "Music: On" / "Music: Off".</summary>
    /// <summary>Played with each number of the start countdown.</summary>
    public Engine.Audio.AudioClip? countdownSound;
    public UiText? soundTxt;
    public UiText? musicTxt;

    long lastPauseFrame = -1;
    bool shopPausedPlay;
    static readonly Wait OneSecond = Wait.ForSeconds(1f);
    static readonly string[] CountTexts = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    GameManager? manager;
    Action? offerContinue;
    Action<Entity, string>? bossPhase;

    /// <summary>The level's game manager: the menu of a level cannot do without it.</summary>
    GameManager Manager => manager ??= Needs.InScene<GameManager>(this);

    // While it runs the menu hears the level's events and makes the continue offer.
    protected override void OnEnabled()
    {
        var events = GameEvents.Of(Scene);
        events.Join(this);
        events.ContinueOffered += offerContinue ??= ShowAskForLife;
        events.BossPhase += bossPhase ??= ShowBossPhaseCard;
    }

    protected override void OnDisabled()
    {
        var events = GameEvents.Of(Scene);
        events.Leave(this);
        events.ContinueOffered -= offerContinue;
        events.BossPhase -= bossPhase;
    }

    protected override void OnStart()
    {
        // A level without labels (some test scenes) still has its menus.
        Scene.Instances.Get<FloatingTextManager>()?.PutLabelsUnder(Transform);
        StartRoutine(CountDownCo());
    }

    static readonly string ZoomButton = Game.Player.ActionBindings.Button(PlayerAction.Zoom);
    static readonly string BoostersButton = Game.Player.ActionBindings.Button(PlayerAction.Boosters);

    // The zoom and the booster list have keys of their own, as they have buttons: in play, not under a panel.
    protected override void OnUpdate()
    {
        if (Manager.State != GameState.Playing) return;
        var input = Scene.Input;
        if (input.GetButtonDown(ZoomButton)) Zoom();
        if (input.GetButtonDown(BoostersButton))
        {
            // A level's menus built without the tips (some test scenes) leave the key alone.
            var help = HelperManager.In(Scene);
            if (help == null) return;
            if (help.IsOpen) help.Close();
            else OpenTutorial();
        }
    }

    IEnumerator CountDownCo()
    {
        StartUI?.SetActive(true);
        UI?.SetActive(false);
        GameoverUI?.SetActive(false);
        VictoryUI?.SetActive(false);
        LoadingUI?.SetActive(false);
        GamePauseUI?.SetActive(false);
        AskForLifeUI?.SetActive(false);
        ComingSoonPanel?.SetActive(false);
        ShowBossCard();
        int n = Manager.beginGameAfter;
        while (n > 0)
        {
            if (countingTxt != null) countingTxt.Text = n < CountTexts.Length ? CountTexts[n] : n.ToString();
            KeepCountClearOfBossBars();
            GameTrace.Begin(Scene, "countdown")?.Int("shows", n).End();
            SoundManager.PlaySfx(Scene, countdownSound);
            yield return OneSecond;
            n--;
        }
        StartUI?.SetActive(false);
        BossCard?.SetActive(false);
        UpdateAudio();
    }

    /// <summary>The name the entrance card shows, from the first boss in the arena that has one; null when there is none.</summary>
    public string? BossName { get; private set; }

    readonly List<Game.Enemies.BossTitle> bossTitles = new();

    /// <summary>Shows the entrance card when a boss with a name waits in the level; says whether it did.</summary>
    bool ShowBossCard()
    {
        bossTitles.Clear();
        Scene.FindBehaviours(bossTitles);
        BossName = null;
        for (int i = 0; i < bossTitles.Count; i++)
            if (!string.IsNullOrWhiteSpace(bossTitles[i].title)) { BossName = bossTitles[i].title.Trim(); break; }
        if (BossName == null || BossCard == null) return false;
        if (bossCardName != null) bossCardName.Text = BossName.ToUpperInvariant();
        BossCard.SetActive(true);
        return true;
    }

    double bossCardUntil;

    /// <summary>A boss's change: its name card comes back for a moment with the phase's line over the name.</summary>
    void ShowBossPhaseCard(Entity boss, string text)
    {
        if (BossCard == null) return;
        var title = boss.GetBehaviour<Game.Enemies.BossTitle>()?.title;
        string name = string.IsNullOrWhiteSpace(title) ? boss.Name : title.Trim();
        if (bossCardName != null) bossCardName.Text = name.ToUpperInvariant();
        if (bossCardLabel != null) bossCardLabel.Text = string.IsNullOrWhiteSpace(text) ? "BOSS" : text.Trim().ToUpperInvariant();
        BossCard.SetActive(true);
        bool running = bossCardUntil > Time.Time;
        bossCardUntil = Time.Time + bossPhaseCardSeconds;
        if (!running) StartRoutine(HideBossCardCo());
    }

    System.Collections.IEnumerator HideBossCardCo()
    {
        while (Time.Time + 1e-6 < bossCardUntil && Manager.State is GameState.Playing or GameState.Pause) yield return null;
        BossCard?.SetActive(false);
        if (bossCardLabel != null) bossCardLabel.Text = "BOSS";
        bossCardUntil = 0;
    }

    readonly List<Game.Enemies.BossHealthBar> bossBars = new();

    // The count's lines, in reference pixels from the screen's middle: "GET READY" from -135, the figure down to +80.
    const float CountTop = -135f, CountBottom = 80f, CountGap = 10f;

    /// <summary>A boss waits in its arena while the count runs: the count moves up or down, whichever is less,
    /// so that neither "GET READY" nor the figure lies over the boss's health bar.</summary>
    void KeepCountClearOfBossBars()
    {
        if (StartUI == null || StartUI.GetBehaviour<UiElement>() is not { } place) return;
        bossBars.Clear();
        Scene.FindBehaviours(bossBars);
        float shift = 0f;
        var cam = Scene.Camera;
        float scale = Scene.Ui.Scale, middle = cam.ScreenHeight / scale / 2f;
        // With the entrance card up, the count may not climb into its band.
        float top = BossCard != null && BossCard.ActiveSelf ? BossCardHeight : 0f;
        for (int i = 0; i < bossBars.Count; i++)
        {
            var bar = bossBars[i].bar;
            if (bar == null || !bar.ActiveInHierarchy) continue;
            float y = cam.WorldToScreen(bar.Transform.Position).Y / scale - middle;
            float half = 0.12f * cam.PixelsPerUnit / scale + CountGap;
            if (y + half <= CountTop + shift || y - half >= CountBottom + shift) continue;
            float up = y - half - CountBottom, down = y + half - CountTop;
            shift = MathF.Abs(up) <= MathF.Abs(down) && middle + CountTop + up >= top ? up : down;
        }
        place.OffsetMin = new System.Numerics.Vector2(0f, shift);
        place.OffsetMax = new System.Numerics.Vector2(0f, shift);
        Scene.Ui.InvalidateLayout();
    }

    /// <summary>Toggles pause by the time scale. Only while playing or paused: during the continue offer or
    /// after the level ended, the button does nothing (resuming there would revive a dead level).</summary>
    public void Pause()
    {
        var gm = Manager;
        if (gm.State != GameState.Playing && gm.State != GameState.Pause) return;
        // One toggle per frame: the key that closes the pause panel must not open it again.
        if (lastPauseFrame == Time.FrameCount) return;
        lastPauseFrame = Time.FrameCount;
        SoundManager.Click(Scene);
        if (Time.TimeScale != 0f)
        {
            GamePauseUI?.SetActive(true);
            Time.TimeScale = 0f;
            gm.SetState(GameState.Pause);
            SoundManager.PauseMusic(Scene, true);
        }
        else
        {
            GamePauseUI?.SetActive(false);
            Time.TimeScale = 1f;
            gm.SetState(GameState.Playing);
            SoundManager.PauseMusic(Scene, false);
        }
    }

    public bool IsPaused => Manager.State == GameState.Pause;

    /// <summary>The level's end is on screen (its victory, ending or game-over panel): offers may follow it now.</summary>
    public bool EndPanelShown => (VictoryUI?.ActiveSelf ?? false) || (GameoverUI?.ActiveSelf ?? false) || (ComingSoonPanel?.ActiveSelf ?? false);

    /// <summary>Waits until the level's end panel has shown (the win first, then any offer); ends at once when this
    /// menu is gone or the level is not in <paramref name="ended"/>. A scene without in-level menus waits for nothing.</summary>
    public static IEnumerator AfterEndPanel(Scene scene, GameState ended)
    {
        var menu = In(scene);
        while (menu != null && In(scene) == menu && !menu.EndPanelShown && menu.Manager.State == ended) yield return null;
    }

    public void ChangeSound()
    {
        Progress.Of(Scene).isSound = !Progress.Of(Scene).isSound;
        UpdateAudio();
    }

    public void ChangeMusic()
    {
        Progress.Of(Scene).isMusic = !Progress.Of(Scene).isMusic;
        UpdateAudio();
    }

    public void UpdateAudio()
    {
        if (soundImg != null) soundImg.Sprite = Progress.Of(Scene).isSound ? soundOn : soundOff;
        if (musicImg != null) musicImg.Sprite = Progress.Of(Scene).isMusic ? musicOn : musicOff;
        if (soundTxt != null) soundTxt.Text = Progress.Of(Scene).isSound ? "Sound: On" : "Sound: Off";
        if (musicTxt != null) musicTxt.Text = Progress.Of(Scene).isMusic ? "Music: On" : "Music: Off";
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        Scene.Scenes.LoadAsync(Scene.Scenes.ActiveBuildIndex);
    }

    public void NextLevel()
    {
        Time.TimeScale = 1f;
        // A level of the player's own has no next level: back to where it was started from.
        if (OwnLevel.BackScene(Scene) != null) { HomeScene(); return; }
        SoundManager.Click(Scene);
        Progress.Of(Scene).levelPlaying++;
        // A level built without its loader (tests, tools) has no next level to go to.
        var lm = LevelManager.In(Scene);
        if (lm != null && lm.IsNewWorldAvailable())
        {
            LoadingUI?.SetActive(true);
            StartRoutine(LoadCo(Scene.Scenes.ActiveName));
        }
        else ShowComingSoonPanel(true);
    }

    public void HomeScene()
    {
        SoundManager.Click(Scene);
        Time.TimeScale = 1f;
        LoadingUI?.SetActive(true);
        StartRoutine(LoadCo(OwnLevel.BackScene(Scene) ?? "MainMenu"));
    }

    public void ShowComingSoonPanel(bool show) => ComingSoonPanel?.SetActive(show);

    /// <summary>After the last guardian: the ending and credits (they go on to the world cards).</summary>
    public void ToEnding()
    {
        SoundManager.Click(Scene);
        Time.TimeScale = 1f;
        LoadingUI?.SetActive(true);
        StartRoutine(LoadCo(SceneNames.Ending));
    }

    public void Zoom()
    {
        // The zoom button works on the level's camera; a level without one has nothing to zoom.
        CameraFollow.In(Scene)?.Zoom();
        var sm = SoundManager.In(Scene);
        if (sm != null) SoundManager.PlaySfx(Scene, sm.soundZoom, sm.zoomVolume);
    }

    /// <summary>The pause panel's settings: volumes and the controls, over the pause panel.</summary>
    public Entity? PauseSettingsUI;
    /// <summary>The question before QUIT TO DESKTOP.</summary>
    public Entity? QuitQuestionUI;

    public void OpenSettings(bool open)
    {
        SoundManager.Click(Scene);
        PauseSettingsUI?.SetActive(open);
    }

    public void AskQuit(bool open)
    {
        SoundManager.Click(Scene);
        QuitQuestionUI?.SetActive(open);
    }

    public void QuitToDesktop() => Scene.Services.App.Quit();

    /// <summary>Opens the coin shop; the level waits while the player shops.</summary>
    public void OpenShop()
    {
        shopPausedPlay = Manager.State == GameState.Playing;
        if (shopPausedPlay) Pause();
        Needs.InScene<ShopManager>(this).OpenShop(true);
    }

    /// <summary>After the shop closes, back to what was before it: play, or the pause panel it was opened from.</summary>
    public void ShopClosed()
    {
        if (!shopPausedPlay) return;
        shopPausedPlay = false;
        if (IsPaused) Pause();
    }

    /// <summary>Opens the overview of the booster abilities.</summary>
    public void OpenTutorial() => Needs.InScene<HelperManager>(this).ShowAbility();

    IEnumerator LoadCo(string scene) => SceneLoading.Run(Scene, scene, slider, progressText, LoadingUI);

    public void ShowAskForLife() => StartRoutine(AskForLifeCo());

    IEnumerator AskForLifeCo()
    {
        yield return OneSecond;
        var ask = AskForLifeUI?.GetBehaviour<Menu_AskSaveMe>();
        if (ask != null && ask.CanBeSaved())
        {
            yield return OneSecond;
            AskForLifeUI!.SetActive(true);
            Time.TimeScale = 0f;
        }
        else
        {
            yield return null;
            Manager.GameOver();
        }
    }

    IEnumerator GameOverCo()
    {
        UI?.SetActive(false);
        yield return Wait.ForSeconds(2f);
        var sm = SoundManager.In(Scene);
        if (sm != null) SoundManager.PlaySfx(Scene, sm.soundGameover, 0.8f);
        GameoverUI?.SetActive(true);
    }

    IEnumerator VictoryCo()
    {
        UI?.SetActive(false);
        yield return Wait.ForSeconds(2f);
        yield return Wait.ForSeconds(0.2f);
        if (victoryStats != null) victoryStats.Text = StatsText(Heroes.Of(Scene));
        ShowScore(Manager);
        // The last guardian's fall ends the game: its panel comes at once, with no next level to offer.
        bool allWorldsWon = Progress.Of(Scene).isPlayingFinishLevelWorld && LevelManager.In(Scene) is { } lm && !lm.IsNewWorldAvailable();
        if (allWorldsWon && ComingSoonPanel != null) ShowComingSoonPanel(true);
        else VictoryUI?.SetActive(true);
        var sm = SoundManager.In(Scene);
        if (sm != null)
        {
            SoundManager.PlaySfx(Scene, sm.soundGamefinish, 0.8f);
            SoundManager.SetMusicVolume(Scene, Math.Max(DesktopSettings.Of(Scene).MusicVolume, SoundManager.MusicVolume(Scene)));
            SoundManager.PlayMusic(Scene, sm.musicFinishPanel, false);
        }
    }

    static readonly Engine.Drawing.Color DimStar = new(0.15f, 0.2f, 0.25f, 0.7f);

    void ShowScore(GameManager? game)
    {
        var r = game?.Result;
        int stars = r?.Stars ?? 0;
        for (int i = 0; i < victoryStars.Length; i++)
        {
            victoryStars[i].Entity.SetActive(r != null);
            victoryStars[i].Color = i < stars ? Engine.Drawing.Color.White : DimStar;
        }
        if (victoryScore != null) victoryScore.Text = r is { } v ? ScoreText(v) + "   " + DifficultyRules.Name(DesktopSettings.Of(Scene).Difficulty) : "";
    }

    /// <summary>"TIME 0:41.20   PAR 0:50.00   BEST 0:39.80" over "NEW BEST!  NO HITS" and the difficulty.</summary>
    public static string ScoreText(LevelResult r)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("TIME ").Append(LevelRecords.Clock(r.Seconds));
        if (r.Par > 0) sb.Append("   PAR ").Append(LevelRecords.Clock(r.Par));
        sb.Append("   BEST ").Append(LevelRecords.Clock(r.BestSeconds)).Append('\n');
        if (r.NewBest) sb.Append("NEW BEST!   ");
        sb.Append(r.Hits == 0 ? "NO HITS" : r.Hits == 1 ? "1 HIT" : r.Hits + " HITS");
        return sb.ToString();
    }

    /// <summary>One line per hero, in slot order ("P1  bricks 4  enemies 2  coins 1  hits 0").</summary>
    public static string StatsText(Heroes heroes)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var h in heroes.All)
        {
            if (sb.Length > 0) sb.Append('\n');
            var s = h.Stats;
            sb.Append("P").Append(h.Slot).Append("   bricks ").Append(s.Bricks).Append("   enemies ").Append(s.Enemies)
              .Append("   coins ").Append(s.Coins).Append("   hits ").Append(s.HitsTaken);
        }
        return sb.ToString();
    }

    public void IPlay() => UI?.SetActive(true);
    public void ISuccess() => StartRoutine(VictoryCo());
    public void IGameOver() => StartRoutine(GameOverCo());
}
