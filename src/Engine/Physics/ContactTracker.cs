using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Tracks overlapping pairs where at least one collider is a trigger and tells both entities' running
/// behaviours when a pair starts (<see cref="Behaviour.OnContactEnter"/>) or ends (<see cref="Behaviour.OnContactLeave"/>).
/// Runs once per frame after the per-frame calls; a collider takes part from its first frame on. Only colliders that
/// moved, appeared, vanished or changed shape are looked at, and each knows its own contacts, so a frame costs what
/// moved in it: a still world costs nothing, however many pairs touch. A pair is only tracked when one side's entity
/// has a behaviour that hears contacts, so a crowd of walkers sharing cells makes no pairs among itself. Events are
/// gathered first and sent after, so a callback that disables or destroys things cannot upset the walk.
/// </summary>
internal sealed class ContactTracker
{
    readonly PhysicsWorld world;
    // Every collider's contacts as a chain of links through one array: link i names the other side, and a pair
    // is two links, one in each side's chain. Freed links are reused, and the array only grows (doubling) when
    // more pairs touch at once than ever before, so a frame that makes and ends contacts allocates nothing.
    Slot[] links = new Slot[256];
    int linkCount = 1;   // link 0 means "none"
    int freeLinks;
    readonly List<(Collider a, Collider b, bool enter)> events = new();
    readonly List<Collider> around = new();

    struct Slot { public Collider? Other; public int Next, Prev; }

    public ContactTracker(PhysicsWorld world) { this.world = world; }

    /// <summary>Are the two in contact already? Each side lists the other, so the shorter chain answers.</summary>
    bool Paired(Collider a, Collider b)
    {
        if (a.ContactCount > b.ContactCount) (a, b) = (b, a);
        for (int i = a.FirstContact; i != 0; i = links[i].Next)
            if (links[i].Other == b) return true;
        return false;
    }

    /// <summary>Could the two touch? A look at the bounds both had at the last flush, which never rejects a pair
    /// the exact test accepts (an overlap, or a touch that contains a point, lies inside both boxes).</summary>
    static bool Near(Collider a, Collider b)
    {
        ref readonly var x = ref a.Bounds;
        ref readonly var y = ref b.Bounds;
        return !(x.Max.X < y.Min.X || y.Max.X < x.Min.X || x.Max.Y < y.Min.Y || y.Max.Y < x.Min.Y);
    }

    /// <summary>The exact test. Two boxes are their bounds, which the flush has just brought up to date.</summary>
    static bool Touch(Collider a, Collider b)
    {
        if (a is BoxCollider && b is BoxCollider) return a.Bounds.Overlaps(b.Bounds);
        return Geometry.Overlaps(a, b);
    }

    /// <summary>Finds the pairs that ended and started; <see cref="Dispatch"/> then tells the entities.
    /// <paramref name="moved"/> holds every collider that moved, appeared, vanished or changed since the last
    /// round, and the grid has been brought up to date.</summary>
    public void Gather(List<Collider> moved)
    {
        events.Clear();
        // Pairs that ended: a side vanished or stopped being a trigger, or a side moved and they no longer overlap.
        // Only a collider in the list can have ended one of its pairs.
        for (int m = 0; m < moved.Count; m++)
        {
            var c = moved[m];
            for (int i = c.FirstContact; i != 0;)
            {
                int next = links[i].Next;
                var o = links[i].Other!;
                bool gone = !c.Registered || !o.Registered || !(c.IsTrigger || o.IsTrigger);
                if (gone || !Near(c, o) || !Touch(c, o))
                {
                    Unlink(c, i);
                    Unlink(o, Find(o, c));
                    events.Add((c, o, false));
                }
                i = next;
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
                if (o == c || !Near(c, o) || o.Entity == c.Entity || !o.Started || !(c.IsTrigger || o.IsTrigger)) continue;
                if (Paired(c, o) || !Touch(c, o)) continue;
                Join(c, o);
                Join(o, c);
                events.Add((c, o, true));
            }
        }
    }

    /// <summary>Pairs the collider, silently, with what it touches now among colliders whose entities hear no
    /// contacts (pairs with hearers are tracked already).</summary>
    public void Adopt(Collider c)
    {
        if (!c.Started) return;
        world.CandidatesAround(c, around);
        for (int i = 0; i < around.Count; i++)
        {
            var o = around[i];
            if (o == c || o.Hears || !Near(c, o) || o.Entity == c.Entity || !o.Started || !(c.IsTrigger || o.IsTrigger)) continue;
            if (Paired(c, o) || !Touch(c, o)) continue;
            Join(c, o);
            Join(o, c);
        }
    }

    int Find(Collider c, Collider other)
    {
        for (int i = c.FirstContact; i != 0; i = links[i].Next)
            if (links[i].Other == other) return i;
        throw new InvalidOperationException("A contact is listed on one side only.");
    }

    void Join(Collider c, Collider other)
    {
        int i;
        if (freeLinks != 0) { i = freeLinks; freeLinks = links[i].Next; }
        else
        {
            if (linkCount == links.Length) Array.Resize(ref links, links.Length * 2);
            i = linkCount++;
        }
        links[i] = new Slot { Other = other, Next = c.FirstContact, Prev = 0 };
        if (c.FirstContact != 0) links[c.FirstContact].Prev = i;
        c.FirstContact = i;
        c.ContactCount++;
    }

    void Unlink(Collider c, int i)
    {
        ref var l = ref links[i];
        if (l.Prev != 0) links[l.Prev].Next = l.Next; else c.FirstContact = l.Next;
        if (l.Next != 0) links[l.Next].Prev = l.Prev;
        c.ContactCount--;
        l = new Slot { Next = freeLinks };
        freeLinks = i;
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
