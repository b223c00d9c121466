namespace Engine.Content.Audio;

/// <summary>What an audio load produced: everything read cleanly, plus every problem found.</summary>
public sealed record AudioLoadResult(AudioLibrary Library, ContentErrorList Errors)
{
    public bool Ok => Errors.Count == 0;
}
