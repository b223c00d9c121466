using System.Numerics;

namespace Game.Enemies;

public static class UltiHelper
{
    /// <summary>The unit vector <paramref name="degrees"/> counter-clockwise from (1, 0).</summary>
    public static Vector2 AngleToVector2(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>The angle in degrees of <paramref name="v"/>, counter-clockwise from (1, 0).</summary>
    public static float Vector2ToAngle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
}
