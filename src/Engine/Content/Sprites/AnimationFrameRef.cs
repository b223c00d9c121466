namespace Engine.Content.Sprites;

/// <summary>One step of an animation: a frame of a named sprite.</summary>
public readonly record struct AnimationFrameRef(string Sprite, int Frame);
