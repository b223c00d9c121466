using System.Numerics;
using Engine.Core;
using Game.Grid;

namespace Game.Bombs;

/// <summary>
/// The jam of one level: how many blobs live, and which cells spreading blobs are sliding into. A cell being
/// slid into counts as taken from the moment the spread starts until the blob lands, so two blobs never spread
/// into one cell. No level holds more than <see cref="maxBlobs"/> blobs: at the cap, jam stops spreading and pots
/// release nothing more, until blobs are cleared. A level may set its own cap by putting a JamField in its
/// settings; otherwise the first blob makes one with the default.
/// </summary>
public sealed class JamField : SceneInstance<JamField>
{
    public const int DefaultCap = 1024;

    [Range(0, 100000)] public int maxBlobs = DefaultCap;

    int count;
    readonly HashSet<long> reserved = new();

    public bool HasRoom => count < maxBlobs;

    /// <summary>The jam of <paramref name="scene"/>, made on first use.</summary>
    public static JamField Of(Scene scene)
        => scene.Instances.Get<JamField>() ?? scene.CreateEntity("Jam").AddBehaviour<JamField>();

    internal void Added() => count++;
    internal void Removed() => count--;

    public bool IsReserved(Vector2 cell) => reserved.Contains(Key(cell));

    /// <summary>Whether jam may go to <paramref name="cell"/>: nothing there for the blob's own probe (if it has one)
    /// and no blob already sliding into it.</summary>
    public bool CanTake(Vector2 cell, Check8Direction? probe) => !(probe != null && probe.CheckPoint(cell).Hit) && !IsReserved(cell);
    internal void Reserve(Vector2 cell) => reserved.Add(Key(cell));
    internal void Release(Vector2 cell) => reserved.Remove(Key(cell));

    static long Key(Vector2 p)
    {
        float s = GridMath.CellSize;
        long c = (long)MathF.Round(p.X / s), r = (long)MathF.Round(p.Y / s);
        return (c << 32) ^ (r & 0xffffffffL);
    }
}
