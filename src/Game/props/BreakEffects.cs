using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Game.Core;

namespace Game.Props;

/// <summary>
/// The effects walls leave when they break, made while the level loads (one per wall, up to <see cref="Reserved"/>
/// per effect) and hidden again when they end, so a blast that breaks hundreds of walls at once copies nothing.
/// A copy is shown again only once it has ended; when every copy is still playing a new one is made.
/// </summary>
public static class BreakEffects
{
    public const int Reserved = 4096;

    /// <summary>A scene's copies of each effect in the order they were last shown: the front is the one that ends
    /// first.</summary>
    sealed class Copies : Dictionary<Entity, Queue<Entity>> { }

    /// <summary>Makes one hidden copy of the effect for a wall of the level, up to <see cref="Reserved"/>.</summary>
    public static void Reserve(Scene scene, Entity effect)
    {
        var queue = QueueOf(scene, effect);
        while (queue.Count > 0 && queue.Peek().IsDestroyed) queue.Dequeue();
        if (queue.Count >= Reserved) return;
        // Made switched off, so a reserved copy plays nothing (its bang) while the level loads.
        var copy = scene.InstantiateInactive(effect, Vector2.Zero);
        // Created now, while the level loads: the blast that first shows it only switches it on.
        scene.PrepareInactive(copy);
        EndHidden(copy);
        queue.Enqueue(copy);
    }

    /// <summary>Shows the effect at a position, from an ended copy when there is one.</summary>
    public static void Show(Scene scene, Entity effect, Vector2 at)
    {
        var queue = QueueOf(scene, effect);
        while (queue.Count > 0 && queue.Peek().IsDestroyed) queue.Dequeue();
        if (queue.Count > 0 && !queue.Peek().ActiveSelf)
        {
            var copy = queue.Dequeue();
            copy.Transform.Position = at;
            if (copy.GetBehaviour<Animator>() is { Controller.DefaultState: { } first } animator) animator.Play(first);
            copy.SetActive(true);
            queue.Enqueue(copy);
        }
        else queue.Enqueue(Make(scene, effect, at));
    }

    static Entity Make(Scene scene, Entity effect, Vector2 at)
    {
        var copy = scene.Instantiate(effect, at);
        EndHidden(copy);
        return copy;
    }

    // Hidden when it ends, not destroyed, so it can be shown again.
    static void EndHidden(Entity copy)
    {
        if (copy.GetBehaviour<AutoDestroy>() is { } end) end.onlyDisactive = true;
    }

    static Queue<Entity> QueueOf(Scene scene, Entity effect)
    {
        var copies = scene.Instances.Run<Copies>();
        if (!copies.TryGetValue(effect, out var queue)) copies[effect] = queue = new Queue<Entity>();
        return queue;
    }
}
