using Engine.Core;

namespace Engine.UI;

/// <summary>Opacity and interaction switch for everything below its entity.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
