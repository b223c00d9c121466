using BenchmarkDotNet.Attributes;
using Game.Bombs;
using Game.Core;
using Game.Tests.Fixtures;

/// <summary>
/// A 31x13 level with 40 bombs chaining across it: the cost of a simulated frame while blasts run, and of a
/// steady frame where the player walks and nothing blows (which must allocate nothing).
/// </summary>
[MemoryDiagnoser]
public class BlastBench
{
    const int ChainFrames = 400;
    static readonly string Grid = string.Join('\n', BuildGrid());
    TestLevel level = null!;
    TestLevel walker = null!;
    int walkFrame;

    static IEnumerable<string> BuildGrid()
    {
        yield return new string('#', 31);
        for (int r = 11; r >= 1; r--)
        {
            var row = new char[31];
            for (int c = 0; c < 31; c++)
                row[c] = c == 0 || c == 30 ? '#' : (c % 2 == 0 && r % 2 == 0) ? '#' : '.';
            if (r == 11) row[1] = 'P';
            yield return new string(row);
        }
        yield return new string('#', 31);
    }

    [IterationSetup(Target = nameof(ChainOfFortyBombs))]
    public void SetUpChain()
    {
        level = new TestLevel(Grid, extra: s =>
        {
            var pool = SpawnSystemHelper.In(s)!;
            pool.objectsToPreloadTimes = new[] { 600, 4, 48, 2, 2, 2 };
        });
        level.StartPlay();
        level.Player!.Transform.Position = TestLevel.At(29, 11); // out of the way
        int placed = 0;
        foreach (int r in new[] { 1, 3, 5 })
            for (int c = 1; c <= 29 && placed < 40; c += 2, placed++)
                level.PlaceBomb(r == 3 ? 30 - c : c, r, length: 3, type: placed == 0 ? BombType.Normal : BombType.Timer);
        level.Seconds(2.49); // the first bomb is about to blow
    }

    [Benchmark(OperationsPerInvoke = ChainFrames)]
    public void ChainOfFortyBombs() => level.Frames(ChainFrames);

    [IterationCleanup(Target = nameof(ChainOfFortyBombs))]
    public void CheckChain()
    {
        var left = level.Scene.FindFirst<BombController>();
        if (left != null) throw new InvalidOperationException($"A bomb at {left.Transform.Position} never blew: the chain broke.");
    }

    [GlobalSetup(Target = nameof(SteadyWalkingFrame))]
    public void SetUpWalker()
    {
        walker = new TestLevel(Grid);
        walker.StartPlay();
        walker.Frames(120);
    }

    [Benchmark]
    public void SteadyWalkingFrame()
    {
        // Walk along the top corridor and back.
        walkFrame++;
        walker.Hold((walkFrame / 240) % 2 == 0 ? 1 : -1, 0);
        walker.Frames(1);
    }
}
