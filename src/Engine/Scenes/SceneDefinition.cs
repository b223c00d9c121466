using Engine.Core;

namespace Engine.Scenes;

/// <summary>A named scene of the build: its index in the scene list and the code that fills it.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
