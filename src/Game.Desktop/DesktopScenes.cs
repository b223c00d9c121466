using Engine.Core;
using Engine.Scenes;
using Game.Desktop.Demo;

namespace Game.Desktop;

/// <summary>The scenes the desktop program registers, and the one it opens with. For now that is the engine demo.</summary>
public static class DesktopScenes
{
    /// <summary>The scene shown at start-up.</summary>
    public const string First = DemoScene.Name;

    public static void Register(Scene scene)
    {
        scene.Scenes.Register(new SceneDefinition(DemoScene.Name, DemoScene.Build));
    }
}
