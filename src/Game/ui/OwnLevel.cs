using Engine.Content;
using Engine.Core;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Playing a level of the player's own (from the MAKE list, or a play test from the editor): the level is built from
/// its text with the content's templates and played instead of a world's level; leaving it (Esc, HOME, the end
/// panels) comes back to the scene it was started from. Such a level opens nothing in the campaign, and what it
/// earns or spends (coins, boosters, extras) is a trial's: the store is as it was once the level is left.
/// </summary>
public static class OwnLevel
{
    sealed record Return(string Scene);

    /// <summary>Builds the level and opens it; false with the problems when it does not build.</summary>
    public static bool Play(Scene scene, string file, string text, string shownName, string backTo, out ContentErrorList errors)
    {
        errors = new ContentErrorList();
        if (scene.Services.Assets is not ContentCatalogue content)
        {
            errors.Add(file, 0, 0, "the game's content is not loaded");
            return false;
        }
        var level = content.BuildLevelFile(file, text, out errors);
        if (level == null || errors.Count > 0) return false;
        LevelManager.PlayInstead(scene, level, shownName);
        scene.Instances.SetRun(new Return(backTo));
        // What the level earns or spends (coins, stocks, extras, tips seen) is the trial's, dropped on the way back.
        Progress.Of(scene).BeginTrial();
        Progress.Of(scene).worldPlaying = 1;
        Progress.Of(scene).levelPlaying = 1;
        scene.Time.TimeScale = 1f;
        scene.Scenes.LoadNow(SceneNames.Playing);
        return true;
    }

    /// <summary>The scene that leaving the level goes back to, or null when a world's level is played.</summary>
    public static string? BackScene(Scene scene) => scene.Instances.FindRun<Return>()?.Scene;

    /// <summary>Forgets the own level (the scene it came back to calls this).</summary>
    public static void End(Scene scene)
    {
        Progress.Of(scene).EndTrial();
        if (scene.Instances.FindRun<Return>() == null) return;
        scene.Instances.SetRun<Return>(null);
        LevelManager.PlayInstead(scene, null, null);
    }
}
