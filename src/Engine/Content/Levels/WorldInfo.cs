namespace Engine.Content.Levels;

/// <summary>One world of the game: its 1-based number, how many levels it has, and an optional display name.</summary>
public sealed record WorldInfo(int Number, int TotalLevel, string? Name = null);
