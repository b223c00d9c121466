namespace Game.Desktop.Audio;

/// <summary>
/// Sound made in the background (a score when it starts, a channel's clip) is made one job at a time, each followed
/// by a full collection: a job's working buffers (a score is mixed in a buffer twice its size) are handed back before
/// the next one needs its own, so the run's memory never holds two jobs' worth.
/// </summary>
internal static class AudioWork
{
    static readonly object one = new();

    public static T Run<T>(Func<T> job)
    {
        lock (one)
        {
            var result = job();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            return result;
        }
    }
}
