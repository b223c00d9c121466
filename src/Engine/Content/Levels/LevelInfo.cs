using Engine.Core;

namespace Engine.Content.Levels;

/// <summary>What the catalogue knows of a built level: where it came from, its grid size, and its root entity
/// (a template tagged "Level", to be copied into a scene).</summary>
public sealed record LevelInfo(string Path, string File, string Name, int Columns, int Rows, Entity Root);
