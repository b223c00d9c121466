using System.Numerics;
using Engine.Content.Levels;
using Engine.Core;
using Game.UI;

namespace Game.Core;

/// <summary>Builds the chosen level from its template and notes whether it is its world's last level.</summary>
public sealed class LevelManager : SceneInstance<LevelManager>
{
    public Entity? testLevelMap;

    /// <summary>A level the host asks <paramref name="scene"/>'s run to play instead of the chosen one (a level file
    /// played or previewed), or null.</summary>
    public static Entity? OverrideOf(Scene scene) => scene.Instances.FindRun<LevelOverride>()?.Level;

    /// <summary>What the interface calls the level played instead of the chosen one; null when there is none.</summary>
    public static string? OverrideNameOf(Scene scene) => scene.Instances.FindRun<LevelOverride>()?.Name;

    /// <summary>Plays <paramref name="level"/> instead of the chosen world's level in <paramref name="scene"/>'s run,
    /// shown as <paramref name="name"/> (when given); null goes back to the chosen level.</summary>
    public static void PlayInstead(Scene scene, Entity? level, string? name)
        => scene.Instances.SetRun(level == null ? null : new LevelOverride(level, name));

    sealed record LevelOverride(Entity Level, string? Name);

    /// <summary>The worlds of the content (how many, how many levels each).</summary>
    [NotData] public WorldsTable Worlds = WorldsTable.Empty;

    /// <summary>The level copy built in this scene.</summary>
    public Entity? CurrentLevel { get; private set; }

    protected override void OnCreated()
    {
        Worlds = WorldsTable.Of(Scene.Services.Assets);
        var existing = Scene.FindWithTag("Level");
        if (existing != null && GameModeX.In(Scene) == null)
        {
            Scene.Services.Log.Info("Test existing level");
            CurrentLevel = existing;
            return;
        }
        if (existing != null) Scene.Destroy(existing);
        CreateNewLevel();
    }

    public void CreateNewLevel()
    {
        int w = Progress.Of(Scene).worldPlaying, l = Progress.Of(Scene).levelPlaying;
        // A world's level always earns for real, whatever trial a played level of the player's own left running.
        if (testLevelMap == null && OverrideOf(Scene) == null) Progress.Of(Scene).EndTrial();
        // A test map set on the loader wins, then a level the host asked for, then the chosen world and level.
        var template = testLevelMap ?? OverrideOf(Scene) ?? Scene.Services.Assets?.Load<Entity>(WorldsTable.LevelPath(w, l));
        if (template == null)
        {
            // A level is built when first asked for, so its content problems surface here.
            if (Scene.Services.Assets is Engine.Content.ContentCatalogue content)
                foreach (var problem in content.LevelProblems(WorldsTable.LevelPath(w, l))) Scene.Services.Log.Error(problem.ToString());
            Scene.Services.Log.Error($"Level '{WorldsTable.LevelPath(w, l)}' was not found in the content.");
        }
        else
            CurrentLevel = Scene.Instantiate(template, Vector2.Zero);
        Progress.Of(Scene).isPlayingFinishLevelWorld = Worlds.IsLastLevel(w, l);
        Scene.Services.Log.Info("World: " + w + " - Level: " + l + " - is Final Level: " + (Progress.Of(Scene).isPlayingFinishLevelWorld ? "True" : "False"));
    }

    public bool IsNewWorldAvailable() => Worlds.WorldCount >= Progress.Of(Scene).worldPlaying;
}
