/*
 * Checks how the game gets from its start to a scene it can be played in: the splash, loading
 * screens, starting straight in a level and the small scene-jump behaviours. Some tests use
 * RealGame with the scenes GameScenes sets up; others register tiny scenes on a bare Scene and
 * step it by hand at 60 frames a second. The objects that live for the whole run, GameModeX and
 * AdsManager, are looked up per scene, and several tests check when they are present.
 */
using Engine.Core;
using Engine.Scenes;
using Engine.Services;
using Game.Core;
using Game.Run;
using Game.Shop;
using Game.UI;

namespace Game.Tests.UI;

public class BootTests
{
    [Fact]
    public void The_splash_holds_at_zero_percent_for_its_show_time_then_opens_the_menu_with_the_run_long_objects()
    {
        var game = new RealGame();
        GameScenes.Start(game.Scene);
        var flash = game.Scene.FindFirst<FlashScreen>()!;
        Assert.Equal(GameScenes.MainMenu, flash.loadSceneName);
        // Stops 0.05 s before the splash is due to end; the next 0.2 s cross that moment and leave
        // time for the scene change.
        game.Seconds(GameScenes.SplashSeconds - 0.05);
        Assert.Equal("0%", flash.progressTxt!.Text);
        Assert.Equal(GameScenes.Boot, game.Scene.Scenes.ActiveName);
        game.Seconds(0.2);
        Assert.Equal(GameScenes.MainMenu, game.Scene.Scenes.ActiveName);
        Assert.NotNull(GameModeX.In(game.Scene));
        Assert.NotNull(AdsManager.In(game.Scene));
        Assert.Equal(60, game.Scene.Time.TargetFrameRate);
    }

    /// <summary>
    /// The raw progress is divided by 0.9, so 0.45 shows as 0.5 and 0.9 already fills the bar.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0f, 0f)]
    public void Loading_bars_show_the_raw_progress_over_nine_tenths(float raw, float shown)
        => Assert.Equal(shown, SceneLoading.Shown(raw), 4);

    [Fact]
    public void A_splash_set_to_an_unknown_scene_says_so_and_opens_the_main_menu()
    {
        var log = new MemoryLog();
        var scene = new Scene(new SceneServices { Log = log });
        // "demo" is never registered, so the splash cannot open it. It must log an error naming
        // the scene and fall back to the main menu within the 200 steps, about 3.3 s.
        scene.Scenes.Register(new SceneDefinition("Boot", s => s.CreateEntity("Splash").AddBehaviour<FlashScreen>().loadSceneName = "demo"));
        scene.Scenes.Register(new SceneDefinition(GameScenes.MainMenu, s => { }));
        scene.Scenes.LoadNow("Boot");
        for (int i = 0; i < 200; i++) scene.Step(1 / 60f);
        Assert.Equal(GameScenes.MainMenu, scene.Scenes.ActiveName);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'demo'"));
    }

    [Fact]
    public void A_load_that_cannot_start_takes_its_loading_screen_away()
    {
        var log = new MemoryLog();
        var scene = new Scene(new SceneServices { Log = log });
        // Assigned when LoadNow builds the scene "Here", then used to see whether the loading
        // screen was taken away.
        Entity screen = null!;
        scene.Scenes.Register(new SceneDefinition("Here", s =>
        {
            screen = s.CreateEntity("Loading");
            // "Nowhere" is not registered, so the routine cannot start a load. It has to hide the
            // screen, or the player would be stuck behind it in a scene that is still running.
            s.CreateEntity("Runner").AddBehaviour<Runner>().Go = b => b.StartRoutine(SceneLoading.Run(s, "Nowhere", null, null, screen));
        }));
        scene.Scenes.LoadNow("Here");
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.False(screen.ActiveSelf);
        Assert.Equal("Here", scene.Scenes.ActiveName);
    }

    /// <summary>
    /// Starts a routine from inside a scene. Go is set after AddBehaviour returns and read in
    /// OnStart, so it has to be in place before the first step.
    /// </summary>
    sealed class Runner : Behaviour
    {
        public Action<Behaviour>? Go;
        protected override void OnStart() => Go?.Invoke(this);
    }

    [Fact]
    public void A_run_started_in_a_level_is_in_it_before_the_first_frame_with_the_run_long_objects_and_no_random_drawn()
    {
        var game = new RealGame();
        GameScenes.StartIn(game.Scene, 2, 8);

        Assert.Equal(GameScenes.Playing, game.Scene.Scenes.ActiveName);
        // No frame has run yet, so the level and the run-long objects come from StartIn itself.
        Assert.Equal(0, game.Scene.Time.FrameCount);
        Assert.NotNull(LevelManager.In(game.Scene)?.CurrentLevel);
        Assert.NotNull(GameModeX.In(game.Scene));
        Assert.NotNull(AdsManager.In(game.Scene));
        // The level scene built on its own, from the same seed, leaves the seeded sequence where the start does.
        var bare = new RealGame();
        Progress.Of(bare.Scene).worldPlaying = 2;
        Progress.Of(bare.Scene).levelPlaying = 8;
        bare.Scene.Scenes.LoadNow(GameScenes.Playing);
        Assert.Null(GameModeX.In(bare.Scene));
        // Each scene draws its next number. Equal numbers mean that StartIn used up as much of the
        // seeded sequence as building the level alone, so a seed gives the same level either way.
        Assert.Equal(bare.Scene.Random.Range(0, int.MaxValue), game.Scene.Random.Range(0, int.MaxValue));

        // The first run, asked after the second was made, still answers for itself.
        Assert.NotNull(GameModeX.In(game.Scene)); // the run-long objects outlive the scene change that opened the level
        Assert.NotNull(AdsManager.In(game.Scene));
        game.Frames(1);
        Assert.NotNull(GameModeX.In(game.Scene));
    }

    /// <summary>
    /// Both lookups give null here, so code running in a level has to cope without prices and
    /// advertisements.
    /// </summary>
    [Fact]
    public void A_level_started_on_its_own_runs_without_prices_or_advertisements()
    {
        var level = new Fixtures.TestLevel(".P.");
        level.Frames(2);
        Assert.Null(GameModeX.In(level.Scene));
        Assert.Null(AdsManager.In(level.Scene));
    }

    [Fact]
    public void The_delayed_jump_waits_then_loads_its_index_and_the_preload_opens_the_level_scene()
    {
        var scene = new Scene();
        // Index 1 is the second scene registered, "One", so the order of these registrations
        // matters.
        scene.Scenes.Register(new SceneDefinition("Zero", s => { var g = s.CreateEntity("Go").AddBehaviour<GotoScene>(); g.delay = 1f; g.index = 1; }));
        scene.Scenes.Register(new SceneDefinition("One", s => s.CreateEntity("Preload").AddBehaviour<PreloadScene>()));
        scene.Scenes.Register(new SceneDefinition(GameScenes.Playing, s => { }));
        scene.Scenes.LoadNow("Zero");
        // 55 steps are about 0.92 s, short of the 1 s delay; ten more make about 1.08 s and pass
        // it.
        for (int i = 0; i < 55; i++) scene.Step(1 / 60f);
        Assert.Equal("Zero", scene.Scenes.ActiveName);
        for (int i = 0; i < 10; i++) scene.Step(1 / 60f);
        // Only "not Zero" is checked, because "One" goes on to the level scene by itself and may
        // already have done so.
        Assert.NotEqual("Zero", scene.Scenes.ActiveName);
        for (int i = 0; i < 10; i++) scene.Step(1 / 60f);
        Assert.Equal(GameScenes.Playing, scene.Scenes.ActiveName);
    }
}
