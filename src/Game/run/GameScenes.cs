using Engine.Core;
using Engine.Scenes;
using Game.Battle;
using Game.Core;
using Game.Shop;
using Game.UI;

namespace Game.Run;

/// <summary>
/// The scene list of the game: 0 "Boot" (creates the run-long settings and advertising scheduler, then opens
/// the main menu), 1 "MainMenu", 2 "Playing" (rebuilt for every level, restart and next level).
/// </summary>
public static class GameScenes
{
    public const string Boot = SceneNames.Boot;
    public const string MainMenu = SceneNames.MainMenu;
    public const string Playing = SceneNames.Playing;
    public const string LevelSceneTemplate = "templates/level_scene";
    public const string Battle = BattleDirector.NextRoundScene;
    public const string BattleResult = BattleDirector.MatchResultScene;
    public const string BattleSetupScene = "BattleSetup";
    public const string BattleSceneTemplate = "templates/battle_scene";
    public const string OnlineLobby = "OnlineLobby";

    public static void Register(Scene scene)
    {
        scene.Scenes.Register(new SceneDefinition(Boot, BuildBoot));
        scene.Scenes.Register(new SceneDefinition(MainMenu, MainMenuUi.Build));
        scene.Scenes.Register(new SceneDefinition(Playing, BuildPlaying));
        scene.Scenes.Register(new SceneDefinition(Battle, BuildBattle));
        scene.Scenes.Register(new SceneDefinition(BattleResult, BattleResultUi.Build));
        scene.Scenes.Register(new SceneDefinition(BattleSetupScene, BattleSetupUi.Build));
        scene.Scenes.Register(new SceneDefinition(OnlineLobby, OnlineLobbyUi.Build));
        scene.Scenes.Register(new SceneDefinition(OnlineMenuUi.SceneName, OnlineMenuUi.Build));
        scene.Scenes.Register(new SceneDefinition(SceneNames.Make, MakeMenuUi.Build));
        scene.Scenes.Register(new SceneDefinition(SceneNames.Editor, EditorUi.Build));
        scene.Scenes.Register(new SceneDefinition(SceneNames.Ending, s => EndingUi.Build(s)));
    }

    /// <summary>
    /// Opens a match's first round at once, before the first frame, with the run-long objects made as the boot
    /// makes them (the command line's <c>--battle</c>, headless <c>play --battle</c>, replays of such runs).
    /// </summary>
    public static void StartBattle(Scene scene, BattleStart start)
    {
        CreateRunLong(scene);
        BattleSession.Begin(scene, start);
        scene.Scenes.LoadNow(Battle);
    }

    /// <summary>Opens the online lobby at once, with the run-long objects made as the boot makes them (the window's
    /// <c>--host</c> and <c>--join</c>).</summary>
    public static void StartOnlineLobby(Scene scene)
    {
        CreateRunLong(scene);
        scene.Scenes.LoadNow(OnlineLobby);
    }

    /// <summary>
    /// Opens an online match's first round at once, between frames: the clock from frame 0 and the random generator
    /// from the host's seed, so the round starts the same on every peer, whether it came from a menu or a fresh run.
    /// </summary>
    public static void StartOnlineBattle(Scene scene, BattleStart start, int seed)
    {
        if (GameModeX.In(scene) == null) CreateRunLong(scene);
        scene.Input.ClearAssignments();
        scene.Input.ReleaseAll();
        scene.Input.EndFrame();
        scene.Time.Restart();
        scene.Random.Reseed(seed);
        BattleSession.Begin(scene, start with { AssignDevices = false });
        scene.Scenes.LoadNow(Battle);
    }

    /// <summary>One round of the match: the managers and the director from content, the battle HUD.</summary>
    static void BuildBattle(Scene s)
    {
        var template = s.Services.Assets?.Load<Entity>(BattleSceneTemplate);
        if (template == null)
        {
            s.Services.Log.Error($"The battle scene template '{BattleSceneTemplate}' is missing from the content.");
            return;
        }
        s.Instantiate(template, System.Numerics.Vector2.Zero);
        BattleHud.Build(s);
    }

    /// <summary>Opens the level editor at once on <paramref name="session"/>'s level, with the run-long objects made
    /// as the boot makes them (the command line's <c>--edit</c>).</summary>
    public static void StartInEditor(Scene scene, Game.Editor.EditorSession session)
    {
        CreateRunLong(scene);
        Game.Editor.EditorSession.Begin(scene, session);
        scene.Scenes.LoadNow(SceneNames.Editor);
    }

    /// <summary>Opens the boot scene, which goes on to the main menu.</summary>
    public static void Start(Scene scene) => scene.Scenes.LoadNow(Boot);

    /// <summary>
    /// Opens a level at once, before the first frame, with the run-long objects made as the boot makes them: the
    /// start of every run that goes straight into a level (the window's <c>--world/--level</c> and
    /// <c>--level-file</c>, headless <c>play</c>, replays of such runs). Nothing here draws a random number or
    /// passes a frame, so a script and seed play the same level timeline wherever they run.
    /// </summary>
    public static void StartIn(Scene scene, int world, int level)
    {
        Progress.Of(scene).worldPlaying = world;
        Progress.Of(scene).levelPlaying = level;
        CreateRunLong(scene);
        scene.Scenes.LoadNow(Playing);
    }

    /// <summary>How long the splash shows before the main menu loads.</summary>
    public const float SplashSeconds = 0.5f;

    /// <summary>The shop's settings and the advertising scheduler, which live for the whole run; where they exist
    /// already, the new copies go at the end of the frame.</summary>
    static void CreateRunLong(Scene s)
    {
        s.CreateEntity("RunLong").AddBehaviour<GameModeX>();
        s.CreateEntity("Ads").AddBehaviour<AdsManager>();
    }

    static void BuildBoot(Scene s)
    {
        CreateRunLong(s);
        SplashUi.Build(s, MainMenu, SplashSeconds);
    }

    /// <summary>The level scene: managers from content, the chosen level, the interface.</summary>
    static void BuildPlaying(Scene s)
    {
        var template = s.Services.Assets?.Load<Entity>(LevelSceneTemplate);
        if (template == null)
        {
            s.Services.Log.Error($"The level scene template '{LevelSceneTemplate}' is missing from the content.");
            return;
        }
        InLevelUi.Build(s);
        s.Instantiate(template, System.Numerics.Vector2.Zero);
    }
}
