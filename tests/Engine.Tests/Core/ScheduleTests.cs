/*
 * Checks in which frames calls scheduled on a behaviour run, and how cancelling, disabling or an
 * exception ends them. Make gives a scene, an owner and a call that notes the current frame; a
 * test schedules it, advances the scene with Run and compares the notes. Delays count in game
 * time, so 0.5 s at 1/60 s a frame is 30 frames.
 */
using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Core;

public sealed class ScheduleTests
{
    sealed class Owner : Behaviour { }

    static (Scene scene, Owner owner, List<long> frames, Action call) Make(MemoryLog? log = null)
    {
        var scene = new Scene(new SceneServices { Log = log ?? new MemoryLog() });
        var owner = scene.CreateEntity("Owner").AddBehaviour<Owner>();
        var frames = new List<long>();
        return (scene, owner, frames, () => frames.Add(scene.Time.FrameCount));
    }

    [Fact]
    public void OnceAndRepeatingCallsComeOnTheirFrames()
    {
        var (scene, owner, once, callOnce) = Make();
        var repeated = new List<long>();
        Action repeat = () => repeated.Add(scene.Time.FrameCount);
        owner.Schedule(callOnce, 0.5f);
        owner.ScheduleRepeating(repeat, 0.5f, 0.25f);
        Assert.True(owner.IsScheduled(callOnce));

        scene.Run(80);

        Assert.Equal(new long[] { 30 }, once);
        // The first call comes after 30 frames and the next ones 15 apart; the one at 90 lies past
        // the 80 frames run.
        Assert.Equal(new long[] { 30, 45, 60, 75 }, repeated);
        Assert.False(owner.IsScheduled(callOnce));
        Assert.True(owner.IsScheduled(repeat));
    }

    [Fact]
    public void RepeatingWithoutIntervalRunsEveryFrame()
    {
        var (scene, owner, frames, call) = Make();
        // A delay of 0 still waits for the next frame, and an interval of 0 means one call a
        // frame.
        owner.ScheduleRepeating(call, 0f, 0f);
        scene.Run(3);
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    [Fact]
    public void CancelScheduledEndsEveryCallOfThatOwnerOnly()
    {
        var (scene, owner, frames, call) = Make();
        var other = scene.CreateEntity("Other").AddBehaviour<Owner>();
        var others = new List<long>();
        owner.ScheduleRepeating(call, 0f, Frames.Dt);
        owner.Schedule(call, 1f);
        other.ScheduleRepeating(() => others.Add(scene.Time.FrameCount), 0f, Frames.Dt);
        scene.Run(2);

        owner.CancelScheduled();
        // The same call was scheduled twice, so this is false only if both entries are gone. The
        // 70 frames that follow pass frame 60, where the single call was due.
        Assert.False(owner.IsScheduled(call));
        scene.Run(70);

        Assert.Equal(new long[] { 1, 2 }, frames);
        Assert.Equal(72, others.Count);
    }

    [Fact]
    public void CallMadeDuringTheTickWaitsForTheNextFrame()
    {
        var (scene, owner, frames, call) = Make();
        // The outer call notes frame 1 and schedules again with no delay; running that in the same
        // tick would list frame 1 twice.
        owner.Schedule(() => { call(); owner.Schedule(call, 0f); }, 0f);
        scene.Run(3);
        Assert.Equal(new long[] { 1, 2 }, frames);
    }

    [Fact]
    public void TimeScaleZeroAndDisablingHoldBackCalls()
    {
        var (scene, owner, frames, call) = Make();
        owner.Schedule(call, 0.5f);
        scene.Time.TimeScale = 0f;
        scene.Run(100);
        Assert.Empty(frames);

        scene.Time.TimeScale = 1f;
        scene.Run(40);
        // 100 frozen frames add no game time, so the 30 frames of the delay are counted from
        // there.
        Assert.Equal(new long[] { 130 }, frames);

        owner.Schedule(call, 0.1f);
        owner.Enabled = false;
        // Disabling drops the pending call and enabling doesn't restore it: it was due after 6
        // frames, and 20 pass without it.
        owner.Enabled = true;
        scene.Run(20);
        Assert.Single(frames);

        owner.Enabled = false;
        owner.Schedule(call, 0f);
        Assert.False(owner.IsScheduled(call));
    }

    [Fact]
    public void ThrowingCallIsLoggedAndNotRepeated()
    {
        var log = new MemoryLog();
        var (scene, owner, frames, call) = Make(log);
        int tries = 0;
        owner.ScheduleRepeating(() => { tries++; throw new InvalidOperationException("no"); }, 0f, Frames.Dt);
        owner.ScheduleRepeating(call, 0f, Frames.Dt);
        scene.Run(3);

        Assert.Equal(1, tries);
        // The call scheduled after the throwing one still runs in all three frames, including the
        // one with the exception.
        Assert.Equal(3, frames.Count);
        Assert.True(log.Contains(LogLevel.Error, "a scheduled call of Owner on 'Owner' failed"));
    }
}
