namespace Engine.Content.Sprites;

/// <summary>
/// One run of frames in an anim line: frames First..Last of Sprite, or every frame of Sprite
/// when First is -1.
/// </summary>
internal readonly record struct AnimItemDef(string Sprite, int First, int Last, int Line, int Column);
