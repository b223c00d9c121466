namespace Engine.Content.Sprites;

/// <summary>One row of pixel characters and where it sits in its file.</summary>
internal readonly record struct SpriteRowDef(string Pixels, int Line, int Column);
