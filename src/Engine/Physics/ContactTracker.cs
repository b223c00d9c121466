using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Tracks overlapping pairs where at least one collider is a trigger and tells both entities' running
/// behaviours when a pair starts (<see cref="Behaviour.OnContactEnter"/>) or ends (<see cref="Behaviour.OnContactLeave"/>).
/// Runs once per frame after the per-frame calls; a collider takes part from its first frame on. Only colliders that moved, appeared or vanished are
/// re-tested, so a still world costs nothing. Events are gathered first and sent after, so a callback
/// that disables or destroys things cannot upset the walk.
/// </summary>
internal sealed class ContactTracker
{
    readonly PhysicsWorld world;
    readonly List<Pair> pairs = new();
    // Pair keys hold two collider numbers; the plain hash of a long (its halves xor-ed) gives every pair of small
    // numbers one of a few thousand codes, and a crowd of overlapping colliders then costs far more than its pairs.
    readonly HashSet<long> keys = new(SpatialHash.CellKeyComparer.Instance);
    readonly List<(Collider a, Collider b, bool enter)> events = new();
    readonly List<Collider> around = new();

    public ContactTracker(PhysicsWorld world) { this.world = world; }

    struct Pair { public Collider A, B; }

    static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.Key, b.Key), hi = Math.Max(a.Key, b.Key);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Finds the pairs that ended and started; <see cref="Dispatch"/> then tells the entities.</summary>
    public void Gather(List<Collider> moved)
    {
        events.Clear();
        // Pairs that ended: a side vanished or stopped being a trigger, or a side moved and they no longer overlap.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            bool gone = !p.A.Registered || !p.B.Registered || !(p.A.IsTrigger || p.B.IsTrigger);
            if (gone || ((p.A.Moved || p.B.Moved) && !Geometry.Overlaps(p.A, p.B)))
            {
                keys.Remove(KeyOf(p.A, p.B));
                pairs[i] = pairs[^1];
                pairs.RemoveAt(pairs.Count - 1);
                events.Add((p.A, p.B, false));
            }
        }
        // Pairs that started: look around every collider that moved or appeared. Colliders still waiting for
        // their first frame are left out; they look for themselves once started.
        for (int m = 0; m < moved.Count; m++)
        {
            var c = moved[m];
            if (!c.Registered || !c.Started) continue;
            world.CandidatesAround(c, around);
            for (int i = 0; i < around.Count; i++)
            {
                var o = around[i];
                if (o == c || o.Entity == c.Entity || !o.Started || !(c.IsTrigger || o.IsTrigger)) continue;
                if (!Geometry.Overlaps(c, o)) continue;
                if (!keys.Add(KeyOf(c, o))) continue;
                pairs.Add(new Pair { A = c, B = o });
                events.Add((c, o, true));
            }
        }
    }

    /// <summary>Sends what <see cref="Gather"/> found. Callbacks may move, enable, disable or destroy anything:
    /// what they change is looked at on the next frame.</summary>
    public void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (a, b, enter) = events[i];
            Notify(a.Entity, b, enter);
            Notify(b.Entity, a, enter);
        }
        events.Clear();
    }

    static void Notify(Entity e, Collider other, bool enter)
    {
        if (e.IsDestroyed && enter) return;
        var bs = e.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            // Only behaviours that have had their first frame hear about contacts.
            if (!b.Running || !b.Started) continue;
            try
            {
                if (enter) b.OnContactEnter(other);
                else b.OnContactLeave(other);
            }
            catch (Exception ex) { e.Scene?.ReportException(b, enter ? "OnContactEnter" : "OnContactLeave", ex); }
        }
    }
}
