namespace Engine.Content.Levels;

/// <summary>One world of the game: its 1-based number, how many levels it has, an optional display name, and the
/// music its levels play ("music/world2_play"), if it names one.</summary>
public sealed record WorldInfo(int Number, int TotalLevel, string? Name = null, string? Music = null);
