using Engine.Content.Audio;
using Engine.Content.Sprites;

namespace Engine.Content;

/// <summary>Sprites packed into an atlas, plus sound and music recipes, and every problem found loading them.</summary>
public sealed record SpriteAndAudioContent(SpriteLibrary Sprites, SpriteAtlas Atlas, AudioLibrary Audio, ContentErrorList Errors)
{
    public bool Ok => Errors.Count == 0;
}
