namespace Engine.Content.Sprites;

/// <summary>
/// What a sprite load produced. The library holds every sprite and anim that was read
/// cleanly even when Errors is not empty; sprites with errors are left out.
/// </summary>
public sealed record SpriteLoadResult(SpriteLibrary Library, ContentErrorList Errors)
{
    public bool Ok => Errors.Count == 0;
}
