namespace Engine.Services;

/// <summary>The running application, as seen by game code.</summary>
public interface IApp
{
    /// <summary>Ask the application to close at the end of the current frame.</summary>
    void Quit();
}
