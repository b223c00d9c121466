namespace Engine.Content;

/// <summary>A whitespace-separated word on a content line, with its 1-based column.</summary>
internal readonly record struct ContentToken(string Text, int Column);
