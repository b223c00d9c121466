namespace Game.Desktop.Hosting;

/// <summary>
/// Turns real frame times into a whole number of fixed simulation steps, so the game runs at the same rate
/// whatever the display does. Frame times within a hair of a whole number of steps count as exactly that
/// (display timing jitters around its refresh period), and after a long stall at most
/// <see cref="MaxStepsPerFrame"/> steps run and the rest of the backlog is dropped instead of fast-forwarding.
/// </summary>
public sealed class FixedStepClock
{
    /// <summary>How close to a whole number of steps a frame time must be to snap to it, in seconds.</summary>
    public const double SnapTolerance = 0.0005;

    double accumulator;

    public FixedStepClock(double stepSeconds = 1.0 / 60.0, int maxStepsPerFrame = 5)
    {
        if (!(stepSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(stepSeconds), "The step must be longer than zero.");
        if (maxStepsPerFrame < 1) throw new ArgumentOutOfRangeException(nameof(maxStepsPerFrame), "At least one step per frame is needed.");
        StepSeconds = stepSeconds;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public double StepSeconds { get; }
    public int MaxStepsPerFrame { get; }
    /// <summary>Real time waiting for the next step, in seconds (always below one step after <see cref="Advance"/>).</summary>
    public double Pending => accumulator;
    /// <summary>Real time thrown away after stalls, in seconds, since the clock was made.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>Adds one rendered frame's real time and returns how many steps to simulate now.</summary>
    public int Advance(double frameSeconds)
    {
        if (!(frameSeconds > 0) || double.IsInfinity(frameSeconds)) frameSeconds = 0;
        double whole = Math.Round(frameSeconds / StepSeconds);
        if (whole >= 1 && Math.Abs(frameSeconds - whole * StepSeconds) < SnapTolerance) frameSeconds = whole * StepSeconds;

        accumulator += frameSeconds;
        int steps = 0;
        // The small slack keeps sums of snapped frames from falling just short of a step.
        while (accumulator + 1e-9 >= StepSeconds && steps < MaxStepsPerFrame)
        {
            accumulator -= StepSeconds;
            steps++;
        }
        if (accumulator < 0) accumulator = 0;
        if (accumulator >= StepSeconds)
        {
            DroppedSeconds += accumulator;
            accumulator = 0;
        }
        return steps;
    }

    public void Reset() => accumulator = 0;
}
