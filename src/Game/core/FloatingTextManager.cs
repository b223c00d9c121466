using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;

namespace Game.Core;

/// <summary>Shows short labels (health after a hit) over an entity, on the interface layer.</summary>
public sealed class FloatingTextManager : SceneInstance<FloatingTextManager>
{
    public Entity? FloatingText;
    Transform? labelLayer;

    /// <summary>Puts the labels under <paramref name="layer"/> (the in-level menus' canvas) instead of the first canvas.</summary>
    public void PutLabelsUnder(Transform layer) => labelLayer = layer;

    public void ShowText(string message, Vector2 localTextOffset, Color textColor, Transform ownerPosition, bool followTarget)
    {
        if (FloatingText == null)
        {
            Scene.Services.Log.Error("Need place FloatingText to GameManage object");
            return;
        }
        var label = SpawnSystemHelper.GetNextObject(Scene, FloatingText, true, Vector2.Zero);
        if (label == null) return;
        var parent = labelLayer != null && !labelLayer.Entity.IsDestroyed ? labelLayer : Scene.Ui.Canvases.Count > 0 ? Scene.Ui.Canvases[0].Transform : null;
        if (parent != null && label.Transform.Parent != parent) label.Transform.SetParent(parent, false);
        label.GetBehaviour<FloatingText>()?.SetText(message, textColor, localTextOffset, ownerPosition, followTarget);
        label.SetActive(true);
    }
}
