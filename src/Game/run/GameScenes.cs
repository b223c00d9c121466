using Engine.Core;
using Engine.Scenes;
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
    public const string Boot = "Boot";
    public const string MainMenu = "MainMenu";
    public const string Playing = "Playing";
    public const string LevelSceneTemplate = "templates/level_scene";

    public static void Register(Scene scene)
    {
        scene.Scenes.Register(new SceneDefinition(Boot, BuildBoot));
        scene.Scenes.Register(new SceneDefinition(MainMenu, MainMenuUi.Build));
        scene.Scenes.Register(new SceneDefinition(Playing, BuildPlaying));
    }

    /// <summary>Opens the boot scene, which goes on to the main menu.</summary>
    public static void Start(Scene scene)
    {
        scene.Instances.Run<StartChoice>().directLevel = false;
        scene.Scenes.LoadNow(Boot);
    }

    /// <summary>Opens the boot scene and goes straight into a level (for testing a level in the window).</summary>
    public static void StartIn(Scene scene, int world, int level)
    {
        GlobalValue.worldPlaying = world;
        GlobalValue.levelPlaying = level;
        scene.Instances.Run<StartChoice>().directLevel = true;
        scene.Scenes.LoadNow(Boot);
    }

    /// <summary>Whether the run opens a level straight after the boot scene.</summary>
    internal sealed class StartChoice { public bool directLevel; }

    /// <summary>How long the splash shows before the main menu loads.</summary>
    public const float SplashSeconds = 0.5f;

    static void BuildBoot(Scene s)
    {
        var run = s.CreateEntity("RunLong");
        run.AddBehaviour<GameModeX>();
        s.CreateEntity("Ads").AddBehaviour<AdsManager>();
        bool directLevel = s.Instances.Run<StartChoice>().directLevel;
        SplashUi.Build(s, directLevel ? Playing : MainMenu, directLevel ? 0f : SplashSeconds);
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
