using Engine.Core;

namespace Game.Core;

/// <summary>A level's camera settings; the level camera copies them on its first frame.</summary>
public sealed class CameraLimits : Behaviour
{
    public float limitLeft = -5f;
    public float limitRight = 50f;
    public float limitDown = -3f;
    public float limitUp = 5f;
    public bool useScrolling;
    public bool followY;
    /// <summary>Height of the view's centre (the camera keeps it unless it follows y).</summary>
    public float cameraY;
}
