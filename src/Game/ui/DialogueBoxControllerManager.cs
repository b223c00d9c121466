using Engine.Core;
using Engine.Drawing;
using Game.Core;

namespace Game.UI;

/// <summary>Shows speech boxes over an entity, taken from the pool and drawn on the interface layer.</summary>
[FormerName("DialougeBoxControllerManager")]
public sealed class DialogueBoxControllerManager : SceneInstance<DialogueBoxControllerManager>
{
    public Entity? DialougeBox;

    /// <summary>The colour is not applied: a box keeps its template's colours.</summary>
    public void ShowDialouge(string message, Transform target, Color color)
    {
        var sm = SoundManager.In(Scene);
        if (sm != null) SoundManager.PlaySfx(Scene, sm.tutorialPopupSound);
        var box = SpawnSystemHelper.GetNextObject(Scene, DialougeBox, true, target.Position);
        if (box == null) return;
        // Boxes go on the in-level menus' canvas; a level without those menus keeps them where the pool made them.
        var menu = MenuManager.In(Scene);
        var parent = menu != null && !menu.Entity.IsDestroyed ? menu.Transform : null;
        if (parent != null && box.Transform.Parent != parent) box.Transform.SetParent(parent, false);
        box.GetBehaviour<DialogueBoxControllerUI>()?.Init(message, target, color);
    }
}
