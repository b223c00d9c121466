using System.Numerics;
using Engine.Core;
using Game.Core;

namespace Game.Player;

/// <summary>
/// The heroes of the scene, one to four, each with its slot: a hero joins when it is created and leaves when it
/// is destroyed. Whoever asks "which hero" asks here: the nearest living one, the one in a slot. When the last
/// living hero goes down the level is lost (the continue offer first); the continue brings every downed hero back.
/// </summary>
public sealed class Heroes
{
    public const int MaxHeroes = 4;

    readonly List<PlayerController> all = new();

    /// <summary>The heroes of the scene's run (made, and told of continues, on first use).</summary>
    public static Heroes Of(Scene scene)
    {
        var heroes = scene.Instances.FindRun<Heroes>();
        if (heroes != null) return heroes;
        heroes = new Heroes();
        GameEvents.Of(scene).Continued += heroes.RebornDowned;
        scene.Instances.SetRun(heroes);
        return heroes;
    }

    /// <summary>The rules that decide what a hit does to a hero, set by a mode that has its own (a battle round)
    /// for as long as it runs; null in the campaign, where a hero's health decides.</summary>
    public IHeroRules? Rules { get; set; }

    /// <summary>Every hero, living or down, in slot order.</summary>
    public IReadOnlyList<PlayerController> All => all;

    public int Count => all.Count;

    /// <summary>More than one hero: the trace then names the hero of each event.</summary>
    public bool Several => all.Count > 1;

    /// <summary>The hero in a slot (1 to 4), or null.</summary>
    public PlayerController? BySlot(int slot)
    {
        for (int i = 0; i < all.Count; i++) if (all[i].Slot == slot) return all[i];
        return null;
    }

    /// <summary>The hero of the lowest slot: the one the level's own pointer controls and the bar shows.</summary>
    public PlayerController? First => all.Count > 0 ? all[0] : null;

    /// <summary>The living hero nearest to a point (the lower slot on a tie); when none stands, the nearest downed
    /// one (a lone hero is always the answer); null only without heroes.</summary>
    public PlayerController? Nearest(Vector2 position) => Nearest(position, true) ?? Nearest(position, false);

    PlayerController? Nearest(Vector2 position, bool living)
    {
        PlayerController? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            var h = all[i];
            if (living && !h.IsAlive) continue;
            float d = Vector2.DistanceSquared(h.Transform.Position, position);
            if (d < bestD) { bestD = d; best = h; }
        }
        return best;
    }

    public bool AnyAlive
    {
        get
        {
            for (int i = 0; i < all.Count; i++) if (all[i].IsAlive) return true;
            return false;
        }
    }

    /// <summary>A hero joins; with no slot of its own it takes the lowest free one. Throws when every slot is taken.</summary>
    internal int Join(PlayerController hero)
    {
        if (all.Contains(hero)) return hero.Slot;
        int slot = hero.slot;
        if (slot == 0)
            for (slot = 1; slot <= MaxHeroes && BySlot(slot) != null; slot++) { }
        if (slot < 1 || slot > MaxHeroes)
            throw new InvalidOperationException($"A scene holds at most {MaxHeroes} heroes; '{hero.Entity.Name}' finds no free slot.");
        if (BySlot(slot) is { } other)
            throw new InvalidOperationException($"Hero '{hero.Entity.Name}' asks for slot {slot}, which '{other.Entity.Name}' holds.");
        int at = 0;
        while (at < all.Count && all[at].Slot < slot) at++;
        all.Insert(at, hero);
        return slot;
    }

    internal void Leave(PlayerController hero) => all.Remove(hero);

    /// <summary>A hero went down: the others play on and it comes back after a while; when none is left standing the
    /// continue is offered, then the level is lost.</summary>
    internal void Downed(PlayerController hero, GameManager gm)
    {
        // Under a mode's own rules (a battle) a knocked-out hero stays out and loses nothing but its round: the mode
        // ends it. In the campaign the others play on while it waits to come back, and the last one down loses.
        if (Rules != null) return;
        if (!AnyAlive) gm.GameOver();
        else hero.WaitToComeBack();
    }

    void RebornDowned()
    {
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsAlive) all[i].Reborn();
    }
}
