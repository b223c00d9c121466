/*
 * Checks how FixedStepClock turns uneven frame times into whole simulation steps: the count
 * Advance returns, the time left in Pending and the time given up in DroppedSeconds. Each case
 * feeds its frames in order to one clock, because a result depends on what earlier frames left
 * over.
 */
using Game.Desktop.Hosting;

namespace Game.Tests.Desktop;

public class FixedStepClockTests
{
    const double Step = 1.0 / 60.0;

    /// <summary>
    /// At 144 Hz a frame is about 6.9 ms and a step 16.7 ms: the third frame brings 20.8 ms, runs
    /// one step and leaves 4.2 ms, so the fifth reaches 18.1 ms and runs the next.
    /// </summary>
    public static TheoryData<string, double[], int[]> Frames => new()
    {
        // A 60 Hz display whose frame times wobble around the period still gives exactly one step a frame.
        { "jittery 60 Hz", new[] { Step - 0.0003, Step + 0.0004, Step - 0.0001, Step + 0.0002 }, new[] { 1, 1, 1, 1 } },
        { "120 Hz", new[] { Step / 2, Step / 2, Step / 2, Step / 2 }, new[] { 0, 1, 0, 1 } },
        { "30 Hz", new[] { 2 * Step, 2 * Step }, new[] { 2, 2 } },
        { "144 Hz", new[] { 1 / 144.0, 1 / 144.0, 1 / 144.0, 1 / 144.0, 1 / 144.0 }, new[] { 0, 0, 1, 0, 1 } },
        // A long stall runs the most allowed and forgets the rest instead of fast-forwarding afterwards.
        { "stall", new[] { 1.0, Step }, new[] { 5, 1 } },
        { "nonsense times", new[] { -1.0, double.NaN, double.PositiveInfinity, 0.0 }, new[] { 0, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void StepsPerFrame(string display, double[] frameTimes, int[] expectedSteps)
    {
        var clock = new FixedStepClock(Step, maxStepsPerFrame: 5);
        var steps = new int[frameTimes.Length];
        for (int i = 0; i < frameTimes.Length; i++) steps[i] = clock.Advance(frameTimes[i]);
        Assert.True(expectedSteps.SequenceEqual(steps), $"{display}: expected [{string.Join(", ", expectedSteps)}], got [{string.Join(", ", steps)}]");
        Assert.InRange(clock.Pending, 0, Step);
    }

    [Fact]
    public void OverLongRunsTheSimulationKeepsPaceWithRealTime()
    {
        var clock = new FixedStepClock(Step);
        int steps = 0;
        // Ten seconds on a 75 Hz display.
        for (int i = 0; i < 750; i++) steps += clock.Advance(1 / 75.0);
        // Ten seconds hold 600 steps; 599 is accepted because rounding may leave the last one
        // pending.
        Assert.InRange(steps, 599, 600);
        Assert.Equal(0, clock.DroppedSeconds);
    }

    [Fact]
    public void StallsAreAccountedAsDroppedTime()
    {
        var clock = new FixedStepClock(Step, maxStepsPerFrame: 5);
        clock.Advance(0.25);
        // A quarter second holds 15 steps; five run and the other ten, about 0.167 seconds, are
        // dropped, leaving nothing pending.
        Assert.Equal(0.25 - 5 * Step, clock.DroppedSeconds, 6);
        Assert.Equal(0, clock.Pending);
    }

    [Theory]
    [InlineData(0.0, 5)]
    [InlineData(-Step, 5)]
    [InlineData(Step, 0)]
    public void RefusesUselessSettings(double step, int maxSteps)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock(step, maxSteps));
}
