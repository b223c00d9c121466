/*
 * Takes a label from the pool, puts it under the interface and hands it to its FloatingText, which
 * then moves, fades and hides it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>Shows short labels (health after a hit) over an entity, on the interface layer.</summary>
public sealed class FloatingTextManager : SceneInstance<FloatingTextManager>
{
    public Entity? FloatingText;

    public void ShowText(string message, Vector2 localTextOffset, Color textColor, Transform ownerPosition, bool followTarget)
    {
        if (FloatingText == null)
        {
            Scene.Services.Log.Error("Need place FloatingText to GameManage object");
            return;
        }
        // The zero position does not matter, since SetText places the label over its owner.
        var label = SpawnSystemHelper.GetNextObject(FloatingText, true, Vector2.Zero);
        if (label == null) return;
        // Prefers the menu's canvas unless it was destroyed, then the first canvas; with neither,
        // the label keeps its parent.
        var parent = MenuManager.Instance != null && !MenuManager.Instance.Entity.IsDestroyed ? MenuManager.Instance.Transform : Scene.Ui.Canvases.Count > 0 ? Scene.Ui.Canvases[0].Transform : null;
        if (parent != null && label.Transform.Parent != parent) label.Transform.SetParent(parent, false);
        label.GetBehaviour<FloatingText>()?.SetText(message, textColor, localTextOffset, ownerPosition, followTarget);
        label.SetActive(true);
    }
}
