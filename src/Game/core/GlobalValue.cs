using Engine.Content.Levels;

namespace Game.Core;

/// <summary>
/// The game's fixed values that belong to no run. A run's values (progress, coins, stock, what is playing) are its
/// scene's <see cref="Progress"/>: <c>Progress.Of(scene)</c>.
/// </summary>
public static class GlobalValue
{
    /// <summary>The grid's cell size (the engine's <see cref="LevelGrid.CellSize"/>).</summary>
    public static float DefaultPixel => LevelGrid.CellSize;
    public const string RateURL = "https://gridblast.example/rate";
}
