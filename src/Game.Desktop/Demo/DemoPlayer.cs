using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Game.Desktop.Demo;

/// <summary>
/// The demo's round walker. Reads the movement axes (keys, stick, on-screen pad) and moves by sweeping its circle
/// against the solid layer: it stops a hair before a wall and slides along it with what is left of the move.
/// </summary>
public sealed class DemoPlayer : Behaviour
{
    /// <summary>Gap kept between the circle and a wall so the next sweep does not start inside it.</summary>
    public const float Skin = 0.005f;

    public float Speed = 3.2f;
    public float Radius = 0.27f;
    public int SolidMask;

    protected override void OnUpdate()
    {
        var input = Scene.Input;
        var dir = new Vector2(input.GetAxis(Axis.Horizontal), input.GetAxis(Axis.Vertical));
        if (dir.LengthSquared() > 1f) dir = Vector2.Normalize(dir);
        if (dir == Vector2.Zero) return;
        Position = Move(Position, dir * Speed * Time.DeltaTime);
    }

    /// <summary>Where a move of <paramref name="delta"/> from <paramref name="from"/> ends once walls have had their say.</summary>
    public Vector2 Move(Vector2 from, Vector2 delta)
    {
        var pos = from;
        for (int pass = 0; pass < 3; pass++)
        {
            float distance = delta.Length();
            if (distance < 1e-6f) break;
            var dir = delta / distance;
            var hit = Scene.Physics.CircleCast(pos, Radius, dir, distance + Skin, SolidMask);
            if (!hit.Hit) { pos += delta; break; }
            float travel = MathF.Max(0f, hit.Distance - Skin);
            pos += dir * travel;
            // Keep only the part of the rest that runs along the surface.
            var rest = delta - dir * travel;
            delta = rest - hit.Normal * Vector2.Dot(rest, hit.Normal);
        }
        return pos;
    }
}
