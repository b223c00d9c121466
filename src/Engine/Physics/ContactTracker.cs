using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Tracks overlapping pairs where at least one collider is a trigger and tells both entities' running
/// behaviours when a pair starts (<see cref="Behaviour.OnContactEnter"/>) or ends (<see cref="Behaviour.OnContactLeave"/>).
/// Runs once per frame after the per-frame calls. Only colliders that moved, appeared or vanished are
/// re-tested, so a still world costs nothing. Events are gathered first and sent after, so a callback
/// that disables or destroys things cannot upset the walk.
/// </summary>
internal sealed class ContactTracker
{
    readonly PhysicsWorld world;
    readonly List<Pair> pairs = new();
    readonly HashSet<long> keys = new();
    readonly List<(Collider a, Collider b, bool enter)> events = new();

    public ContactTracker(PhysicsWorld world) { this.world = world; }

    struct Pair { public Collider A, B; }

    static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.Key, b.Key), hi = Math.Max(a.Key, b.Key);
        return ((long)lo << 32) | (uint)hi;
    }

    public void Update(List<Collider> moved)
    {
        events.Clear();
        // Pairs that ended: a side vanished, or a side moved and they no longer overlap.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            bool gone = !p.A.Registered || !p.B.Registered;
            if (gone || ((p.A.Moved || p.B.Moved) && !Geometry.Overlaps(p.A, p.B)))
            {
                keys.Remove(KeyOf(p.A, p.B));
                pairs[i] = pairs[^1];
                pairs.RemoveAt(pairs.Count - 1);
                events.Add((p.A, p.B, false));
            }
        }
        // Pairs that started: look around every collider that moved or appeared.
        for (int m = 0; m < moved.Count; m++)
        {
            var c = moved[m];
            if (!c.Registered) continue;
            var around = world.CandidatesAround(c);
            for (int i = 0; i < around.Count; i++)
            {
                var o = around[i];
                if (o == c || o.Entity == c.Entity || !(c.IsTrigger || o.IsTrigger)) continue;
                if (!Geometry.Overlaps(c, o)) continue;
                if (!keys.Add(KeyOf(c, o))) continue;
                pairs.Add(new Pair { A = c, B = o });
                events.Add((c, o, true));
            }
        }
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
            if (!b.Running && enter) continue;
            try
            {
                if (enter) b.OnContactEnter(other);
                else if (b.Running) b.OnContactLeave(other);
            }
            catch (Exception ex) { e.Scene?.ReportException(b, enter ? "OnContactEnter" : "OnContactLeave", ex); }
        }
    }
}
