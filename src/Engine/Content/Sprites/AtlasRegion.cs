namespace Engine.Content.Sprites;

/// <summary>Where one sprite frame sits in the atlas texture, in pixels.</summary>
public readonly record struct AtlasRegion(int X, int Y, int W, int H);
