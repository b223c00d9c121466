using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Bombs;
using Game.Core;
using Game.Tests.Fixtures;

/// <summary>
/// A 31x13 level with 10 bombs rolling along its corridors, and one with 10 bombs thrown across it: the cost
/// of a simulated frame while they move (kicked and thrown bombs make one short query a frame at most), which
/// must allocate nothing once they are on their way.
/// </summary>
[MemoryDiagnoser]
public class KickBench
{
    const int MovingFrames = 60;
    static readonly string Grid = string.Join('\n', BuildGrid());
    TestLevel level = null!;
    readonly List<MovingBallController> balls = new();

    static IEnumerable<string> BuildGrid()
    {
        yield return new string('#', 31);
        for (int r = 11; r >= 1; r--)
            yield return "#" + (r == 11 ? "P" : ".") + new string('.', 28) + "#";
        yield return new string('#', 31);
    }

    enum Move { None, Roll, Throw }

    void SetUp(Move move)
    {
        level = new TestLevel(Grid, extra: s => SpawnSystemHelper.In(s)!.objectsToPreloadTimes = new[] { 80, 4, 12, 2, 2, 2 });
        level.StartPlay();
        balls.Clear();
        for (int i = 0; i < 10; i++)
        {
            // Timer bombs wait for the button, so none blows while they move.
            var bomb = level.PlaceBomb(1 + (i % 2) * 2, 1 + i, type: BombType.Timer);
            var ball = bomb.GetBehaviour<MovingBallController>()!;
            balls.Add(ball);
        }
        level.Frames(1);
        foreach (var ball in balls)
        {
            if (move == Move.Throw) ball.GetBehaviour<BombController>()!.FlyBombToTarget(ball.Transform.Position + new Vector2(17.92f, 0));
            else if (move == Move.Roll) ball.Init(new Vector2(1, 0), MovingBallType.Moving);
        }
        // Not measured: the kicks themselves (each starts a routine) and the first frames, in which the scene's
        // lists grow once to hold ten movers.
        level.Frames(30);
    }

    [IterationSetup(Target = nameof(TenIdleBombs))]
    public void SetUpIdle() => SetUp(Move.None);

    /// <summary>The same level with the ten bombs lying still: the baseline for the two below.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = MovingFrames)]
    public void TenIdleBombs() => level.Frames(MovingFrames);

    [IterationSetup(Target = nameof(TenRollingBombs))]
    public void SetUpRolls() => SetUp(Move.Roll);

    [Benchmark(OperationsPerInvoke = MovingFrames)]
    public void TenRollingBombs() => level.Frames(MovingFrames);

    [IterationSetup(Target = nameof(TenFlyingBombs))]
    public void SetUpThrows() => SetUp(Move.Throw);

    [Benchmark(OperationsPerInvoke = MovingFrames)]
    public void TenFlyingBombs() => level.Frames(MovingFrames);

    [IterationCleanup(Targets = new[] { nameof(TenRollingBombs), nameof(TenFlyingBombs) })]
    public void CheckStillMoving()
    {
        foreach (var ball in balls)
            if (!ball.IsWorking || ball.Transform.Position.X >= 29 * Templates.Cell)
                throw new InvalidOperationException("A bomb stopped before the measured frames ended: the figure would be of idle frames.");
    }
}
