using System.Numerics;
using Engine.Core;
using Game.Shop;
using Game.UI;

namespace Game.Core;

/// <summary>One world of the game: how many levels it has.</summary>
[Serializable]
public sealed class World
{
    public int totalLevel;
}

/// <summary>Builds the chosen level from its template and notes whether it is its world's last level.</summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? Instance;

    public Entity? testLevelMap;

    /// <summary>A level the host asks for instead of the chosen one (the headless play of a level file).</summary>
    public static Entity? Override;
    public World[] Worlds = Array.Empty<World>();

    /// <summary>The level copy built in this scene.</summary>
    public Entity? CurrentLevel { get; private set; }

    public static string LevelPath(int world, int level) => "LEVEL/WORLD " + world + "/Level " + level;

    protected override void OnCreated()
    {
        Instance = this;
        if (Worlds.Length == 0 && Scene.Services.Assets?.Load<Engine.Content.Levels.WorldsTable>("worlds") is { } table)
            Worlds = table.Worlds.Select(w => new World { totalLevel = w.TotalLevel }).ToArray();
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

    protected override void OnDestroyed() { if (Instance == this) Instance = null; }

    public void CreateNewLevel()
    {
        int w = GlobalValue.worldPlaying, l = GlobalValue.levelPlaying;
        var template = testLevelMap ?? Override ?? Scene.Services.Assets?.Load<Entity>(LevelPath(w, l));
        if (template == null)
            Scene.Services.Log.Error($"Level '{LevelPath(w, l)}' was not found in the content.");
        else
            CurrentLevel = Scene.Instantiate(template, Vector2.Zero);
        GlobalValue.isPlayingFinishLevelWorld = w >= 1 && w - 1 < Worlds.Length && l == Worlds[w - 1].totalLevel;
        Scene.Services.Log.Info("World: " + w + " - Level: " + l + " - is Final Level: " + (GlobalValue.isPlayingFinishLevelWorld ? "True" : "False"));
    }

    public bool isNewWorldAvailable() => Worlds.Length >= GlobalValue.worldPlaying;
}
