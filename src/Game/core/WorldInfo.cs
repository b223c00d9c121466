namespace Game.Core;

/// <summary>One world of the game: its 1-based number, how many levels it has, an optional display name, the
/// music its levels play ("music/world2_play") and the animation its card shows ("brambleback_idle"), if it names
/// them.</summary>
public sealed record WorldInfo(int Number, int TotalLevel, string? Name = null, string? Music = null, string? Icon = null);
