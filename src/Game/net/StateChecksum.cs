using Engine.Core;
using Game.Player;

namespace Game.Net;

/// <summary>
/// A 64-bit checksum of what a match's simulation holds: every active entity by name and exact position (heroes,
/// bombs, flames, bricks, power-ups), each hero's slot, life, health and bombs, the frame and the random
/// generator's state. Two peers that simulated the same frames from the same inputs get the same number; taking it
/// reads the scene once and allocates nothing.
/// </summary>
public static class StateChecksum
{
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(Scene scene)
    {
        ulong h = Offset;
        h = Mix(h, (ulong)scene.Time.FrameCount);
        h = Mix(h, (ulong)(uint)scene.Random.Seed);
        h = Mix(h, (ulong)scene.Random.Draws);
        var entities = scene.Entities;
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            // The run-long objects (settings, the advert scheduler) are the machine's own, not the match's.
            if (e == null || !e.ActiveInHierarchy || e.SurvivesSceneChange) continue;
            foreach (char c in e.Name) h = Mix(h, c);
            h = Mix(h, BitConverter.SingleToUInt32Bits(e.Position.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(e.Position.Y));
        }
        var heroes = Heroes.Of(scene).All;
        for (int i = 0; i < heroes.Count; i++)
        {
            var hero = heroes[i];
            h = Mix(h, (ulong)hero.Slot);
            h = Mix(h, hero.IsAlive ? 1UL : 0UL);
            h = Mix(h, (ulong)(uint)hero.currentHealth);
            h = Mix(h, (ulong)(uint)(hero.playerBombManager?.ActiveBombCount ?? 0));
            h = Mix(h, (ulong)(uint)(hero.playerBombManager?.bombAllowed ?? 0));
            h = Mix(h, BitConverter.SingleToUInt32Bits(hero.finalSpeed));
        }
        return h;
    }

    static ulong Mix(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++) { h ^= v & 0xff; h *= Prime; v >>= 8; }
        return h;
    }
}
