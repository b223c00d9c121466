using System.Numerics;
using Engine.Core;

namespace Game.Core;

/// <summary>Every hit goes through here so the trace sees it: target, amount and source.</summary>
public static class Damage
{
    public static void Deal(ICanTakeDamage target, int amount, Vector2 force, Vector2 hitPoint, Entity? instigator)
    {
        // The hit is traced in the scene it happens in: the target's, or the source's when the target is no behaviour.
        var scene = (target as Behaviour)?.Entity?.Scene ?? instigator?.Scene;
        GameTrace.Begin(scene, "damage")?.Ent("target", (target as Behaviour)?.Entity).Int("amount", amount).Ent("source", instigator).End();
        target.TakeDamage(amount, force, hitPoint, instigator);
    }
}
