namespace Engine.Hosting;

/// <summary>What the host tells the game about its window: focus and size changes.</summary>
public sealed class HostWindow
{
    public bool Focused { get; private set; } = true;
    public event Action<bool>? FocusChanged;

    public void SetFocused(bool focused)
    {
        if (focused == Focused) return;
        Focused = focused;
        FocusChanged?.Invoke(focused);
    }
}
