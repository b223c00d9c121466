using Engine.Core;

namespace Game.Core;

/// <summary>
/// What a behaviour needs from its scene, resolved once when it starts. A required one that is missing is an
/// error at that moment naming both sides, instead of a silent no-op for the rest of the run; the behaviour is
/// switched off with it, so the error is said once rather than every frame. A behaviour that genuinely works
/// without the other asks <c>T.In(Scene)</c> instead and says why beside the field.
/// </summary>
public static class Needs
{
    /// <summary>The scene's single <typeparamref name="T"/>; throws when the scene has none.</summary>
    public static T InScene<T>(Behaviour who) where T : Behaviour
        => who.Scene.Instances.Get<T>() ?? throw Missing(who, typeof(T));

    static InvalidOperationException Stop(Behaviour who, string message)
    {
        who.Enabled = false;
        return new InvalidOperationException(message);
    }

    /// <summary>A behaviour of type <typeparamref name="T"/> on the same entity; throws when there is none.</summary>
    public static T OnEntity<T>(Behaviour who) where T : class
        => who.GetBehaviour<T>() ?? throw Stop(who,
            $"{who.GetType().Name} needs a {typeof(T).Name} on its entity '{who.Entity.Name}', and there is none.");

    public static InvalidOperationException Missing(Behaviour who, Type needed)
        => Stop(who, $"{who.GetType().Name} needs a {needed.Name} in its scene, and there is none.");
}
