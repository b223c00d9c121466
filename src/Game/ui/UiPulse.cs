using Engine.Core;
using Engine.Drawing;
using Engine.UI;

namespace Game.UI;

/// <summary>Makes an image glow softly in and out (the current level's button on the map).</summary>
public sealed class UiPulse : Behaviour
{
    public float speed = 3f;
    public float amount = 0.25f;
    UiImage? image;

    protected override void OnStart() => image = GetBehaviour<UiImage>();

    protected override void OnUpdate()
    {
        if (image == null) return;
        float k = 1f + amount * (0.5f + 0.5f * MathF.Sin((float)Time.RealTimeSinceStartup * speed));
        image.Color = new Color(k, k, k, 1f);
    }

    protected override void OnDisabled()
    {
        if (image != null) image.Color = Color.White;
    }
}
