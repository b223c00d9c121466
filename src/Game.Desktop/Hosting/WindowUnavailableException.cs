namespace Game.Desktop.Hosting;

/// <summary>The game window could not be opened (no display, no usable graphics driver).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}
