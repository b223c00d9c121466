using Engine.Core;

namespace Game.Core;

/// <summary>The rule of the two run-long objects: the first copy lives for the whole run, a second destroys itself.</summary>
public static class RunLong
{
    /// <summary>Claims <paramref name="instance"/> for <paramref name="self"/> and keeps it across scenes;
    /// returns false (and removes <paramref name="self"/>) when another copy already holds it.</summary>
    public static bool Claim<T>(T self, ref T? instance) where T : Behaviour
    {
        if (instance != null && instance != self && !instance.Entity.IsDestroyed)
        {
            self.Scene.Destroy(self.Entity);
            return false;
        }
        instance = self;
        self.Entity.KeepAcrossScenes();
        return true;
    }
}
