/*
 * Gives the physics tests short ways to add box and circle colliders to a scene and to name what a
 * cast hit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Builds colliders in a scene with one line each.</summary>
public static class Bodies
{
    public const float Cell = 0.64f;

    /// <summary>The centre of grid cell (x, y).</summary>
    public static Vector2 CellCentre(int x, int y) => new((x + 0.5f) * Cell, (y + 0.5f) * Cell);

    public static BoxCollider Box(this Scene scene, string name, Vector2 at, Vector2? size = null, int layer = 0, bool trigger = false)
    {
        // The entity is fully set up before AddToScene, so the collider enters the scene with its
        // final layer, place, size and trigger flag.
        var e = new Entity(name) { Layer = layer };
        e.Position = at;
        var box = e.AddBehaviour<BoxCollider>();
        // Without a size the box fills one grid cell, 0.64 by 0.64.
        box.Size = size ?? new Vector2(Cell);
        box.IsTrigger = trigger;
        scene.AddToScene(e);
        return box;
    }

    public static CircleCollider Circle(this Scene scene, string name, Vector2 at, float radius, int layer = 0, bool trigger = false)
    {
        var e = new Entity(name) { Layer = layer };
        e.Position = at;
        var c = e.AddBehaviour<CircleCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        scene.AddToScene(e);
        return c;
    }

    /// <summary>
    /// Gives null when the hit has no entity, so a miss can be compared like a name.
    /// </summary>
    public static string? NameOf(RaycastHit hit) => hit.Entity?.Name;
}
