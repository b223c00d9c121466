namespace Engine.Core;

/// <summary>
/// The buckets of a grid (colliders or sprites filed by cell): small lists for the usual few, and a handful of
/// roomier ones made up front that a bucket moves into when it fills. A cell crowded for a moment (a ring of
/// bullets fired from one spot, a swarm passing through) so takes a roomy list instead of growing its own, and a
/// steady frame allocates nothing however rarely that happens. A bucket given back goes to the stack of its size.
/// </summary>
internal sealed class BucketLists<T>
{
    readonly int small;
    readonly int roomy;
    readonly Stack<List<T>> spareSmall = new(64);
    readonly Stack<List<T>> spareRoomy;

    public BucketLists(int small, int roomy, int roomyCount)
    {
        this.small = small;
        this.roomy = roomy;
        spareRoomy = new Stack<List<T>>(roomyCount * 2);
        for (int i = 0; i < roomyCount; i++) spareRoomy.Push(new List<T>(roomy));
    }

    /// <summary>An empty bucket for a new cell.</summary>
    public List<T> Take() => spareSmall.Count > 0 ? spareSmall.Pop() : new List<T>(small);

    /// <summary>The bucket to add one more item to: this one while it has room, else a roomy list holding its items
    /// (the caller files that one in its place). A roomy bucket that fills grows as any list does.</summary>
    public List<T> Room(List<T> bucket)
    {
        if (bucket.Count < bucket.Capacity || bucket.Capacity >= roomy || spareRoomy.Count == 0) return bucket;
        var bigger = spareRoomy.Pop();
        bigger.AddRange(bucket);
        Give(bucket);
        return bigger;
    }

    /// <summary>Takes back a bucket no cell uses any more.</summary>
    public void Give(List<T> bucket)
    {
        bucket.Clear();
        (bucket.Capacity >= roomy ? spareRoomy : spareSmall).Push(bucket);
    }
}
