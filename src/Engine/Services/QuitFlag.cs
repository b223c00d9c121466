namespace Engine.Services;

/// <summary><see cref="IApp"/> that just remembers a quit request; the host loop polls it.</summary>
public sealed class QuitFlag : IApp
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
