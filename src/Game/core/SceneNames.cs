namespace Game.Core;

/// <summary>The names of the game's scenes, for whoever loads one (the scene list itself is built by the run).</summary>
public static class SceneNames
{
    public const string Boot = "Boot";
    public const string MainMenu = "MainMenu";
    public const string Playing = "Playing";
    /// <summary>The player's own levels (MAKE on the main menu).</summary>
    public const string Make = "Make";
    /// <summary>BATTLE > ONLINE: host or join.</summary>
    public const string OnlineMenu = "OnlineMenu";
    /// <summary>The level editor, on the level of the run's editor session.</summary>
    public const string Editor = "Editor";
    /// <summary>The ending and credits after the last guardian falls; it goes on to the main menu.</summary>
    public const string Ending = "Ending";
}
