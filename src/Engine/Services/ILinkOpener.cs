namespace Engine.Services;

/// <summary>Opens a web link in the user's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Returns true when the link was handed to the OS; false when refused or the launch failed.</summary>
    bool Open(string url);
}
