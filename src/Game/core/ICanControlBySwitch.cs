namespace Game.Core;

/// <summary>Something a floor switch toggles.</summary>
public interface ICanControlBySwitch
{
    void SetState();
}
