namespace Engine.Hosting;

/// <summary>A window mode the game asks for: fullscreen, or a window of the given size.</summary>
public readonly record struct DisplayMode(bool Fullscreen, int Width, int Height);

/// <summary>What the host tells the game about its window (focus), and the window mode the game asks the host for.</summary>
public sealed class HostWindow
{
    /// <summary>The mode asked for and not yet applied by the host.</summary>
    public DisplayMode? PendingDisplay { get; private set; }

    public void RequestDisplay(bool fullscreen, (int Width, int Height) size) => PendingDisplay = new DisplayMode(fullscreen, size.Width, size.Height);

    /// <summary>The host takes the request to apply it.</summary>
    public DisplayMode? TakeDisplayRequest()
    {
        var p = PendingDisplay;
        PendingDisplay = null;
        return p;
    }

    public bool Focused { get; private set; } = true;
    public event Action<bool>? FocusChanged;

    public void SetFocused(bool focused)
    {
        if (focused == Focused) return;
        Focused = focused;
        FocusChanged?.Invoke(focused);
    }
}
