using Engine.Content;
using Engine.Content.Templates;
using Engine.Core;
using Game.Editor;

namespace Game.Desktop.Validate;

/// <summary>
/// "validate [content-folder]": loads every content file the way the game does (sprites, atlas, sounds, music,
/// animators, templates, levels, worlds), checks that every play level's exit can be opened and every battle arena is safe and fair, and prints each problem
/// as file:line:col: message and a one-line summary.
/// Returns 0 when the content is clean and 1 otherwise. Needs no window or audio device.
/// </summary>
public static class ValidateCommand
{
    public const int Clean = 0;
    public const int HasErrors = 1;

    /// <summary>The content folder shipped next to the executable.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static int Run(string? contentFolder, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        string folder = Path.GetFullPath(string.IsNullOrWhiteSpace(contentFolder) ? DefaultContentFolder : contentFolder);
        if (!Directory.Exists(folder))
        {
            output.WriteLine($"{folder}:0:0: content folder does not exist");
            output.WriteLine("validate: 1 error (no content folder)");
            return HasErrors;
        }

        ContentCatalogue catalogue;
        ContentErrorList errors;
        var layers = new LayerTable();
        try
        {
            catalogue = ContentCatalogue.Load(folder, GameBehaviourTypes(), layers, out errors, Game.Core.GameContent.Rules);
            catalogue.BuildAllLevels(errors); // the game builds a level when it is first played
        }
        catch (Exception e)
        {
            // A loader bug, not a content problem; say so plainly rather than crash the command.
            output.WriteLine($"{folder}:0:0: the content loader failed: {e}");
            output.WriteLine("validate: loader failure");
            return HasErrors;
        }

        LevelKeyCheck.CheckPlayLevels(folder, catalogue, errors);
        ArenaCheckCommand.CheckArenas(folder, catalogue, layers, errors);

        var sorted = errors.Select((e, i) => (e, i))
            .OrderBy(x => x.e.File, StringComparer.Ordinal).ThenBy(x => x.e.Line).ThenBy(x => x.e.Column).ThenBy(x => x.i)
            .Select(x => x.e);
        foreach (var e in sorted) output.WriteLine(e.ToString());
        // Old names that still load: said, but not counted against the content.
        foreach (var w in errors.Warnings) output.WriteLine($"{w.File}:{w.Line}:{w.Column}: warning: {w.Message}");

        var art = catalogue.Art;
        string counts = $"{catalogue.TemplateCount} templates, {catalogue.LevelCount} levels, {catalogue.AnimatorCount} animators, "
                      + $"{art.SpriteNames.Count} sprites, {art.AnimationNames.Count} animations, {art.SoundNames.Count} sounds, {art.MusicNames.Count} music";
        string verdict = errors.Count == 0 ? "OK" : errors.Count == 1 ? "1 error" : $"{errors.Count} errors";
        output.WriteLine($"validate: {verdict} in {folder} ({counts})");
        return errors.Count == 0 ? Clean : HasErrors;
    }

    /// <summary>Behaviours content may name: the engine's and the game's.</summary>
    public static BehaviourTypes GameBehaviourTypes() => Game.Run.GameSession.Behaviours();
}
