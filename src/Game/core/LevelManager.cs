using System.Numerics;
using Engine.Content.Levels;
using Engine.Core;
using Game.UI;

namespace Game.Core;

/// <summary>Builds the chosen level from its template and notes whether it is its world's last level.</summary>
public sealed class LevelManager : SceneInstance<LevelManager>
{
    public Entity? testLevelMap;

    /// <summary>A level the host asks for instead of the chosen one (a level file played or previewed).</summary>
    public static Entity? Override
    {
        get => Scene.Current?.Instances.FindRun<LevelOverride>()?.Level;
        set => PlayInstead(value, null);
    }

    /// <summary>What the interface calls the level played instead of the chosen one; null when there is none.</summary>
    public static string? OverrideName => Scene.Current?.Instances.FindRun<LevelOverride>()?.Name;

    /// <summary>Plays <paramref name="level"/> instead of the chosen world's level, shown as <paramref name="name"/>
    /// (when given); null goes back to the chosen level.</summary>
    public static void PlayInstead(Entity? level, string? name)
        => (Scene.Current ?? throw new InvalidOperationException("No scene is running on this thread.")).Instances.SetRun(level == null ? null : new LevelOverride(level, name));

    sealed record LevelOverride(Entity Level, string? Name);

    /// <summary>The worlds of the content (how many, how many levels each).</summary>
    [NotData] public WorldsTable Worlds = WorldsTable.Empty;

    /// <summary>The level copy built in this scene.</summary>
    public Entity? CurrentLevel { get; private set; }

    protected override void OnCreated()
    {
        Worlds = WorldsTable.Of(Scene.Services.Assets);
        var existing = Scene.FindWithTag("Level");
        if (existing != null && GameModeX.Instance == null)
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
        int w = GlobalValue.worldPlaying, l = GlobalValue.levelPlaying;
        // A test map set on the loader wins, then a level the host asked for, then the chosen world and level.
        var template = testLevelMap ?? Override ?? Scene.Services.Assets?.Load<Entity>(WorldsTable.LevelPath(w, l));
        if (template == null)
        {
            // A level is built when first asked for, so its content problems surface here.
            if (Scene.Services.Assets is Engine.Content.ContentCatalogue content)
                foreach (var problem in content.LevelProblems(WorldsTable.LevelPath(w, l))) Scene.Services.Log.Error(problem.ToString());
            Scene.Services.Log.Error($"Level '{WorldsTable.LevelPath(w, l)}' was not found in the content.");
        }
        else
            CurrentLevel = Scene.Instantiate(template, Vector2.Zero);
        GlobalValue.isPlayingFinishLevelWorld = Worlds.IsLastLevel(w, l);
        Scene.Services.Log.Info("World: " + w + " - Level: " + l + " - is Final Level: " + (GlobalValue.isPlayingFinishLevelWorld ? "True" : "False"));
    }

    public bool isNewWorldAvailable() => Worlds.WorldCount >= GlobalValue.worldPlaying;
}
