using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Game.UI;

/// <summary>One scrolling water layer: its picture and how fast its texture slides, in texture widths per second.</summary>
[Serializable]
public sealed class BgTexture
{
    public SpriteRenderer? asWater;
    public Vector2 speed;
}

/// <summary>Scrolls the water layers' textures with game time.</summary>
public sealed class WaterParallaxController : Behaviour
{
    public BgTexture[] AsWater = Array.Empty<BgTexture>();

    protected override void OnUpdate()
    {
        float t = (float)Time.Time;
        for (int i = 0; i < AsWater.Length; i++)
        {
            var layer = AsWater[i];
            if (layer?.asWater == null) continue;
            // The remainder keeps the sign of the product, so negative speeds give offsets in (-1, 0].
            layer.asWater.TextureOffset = new Vector2(t * layer.speed.X % 1f, t * layer.speed.Y % 1f);
        }
    }
}
