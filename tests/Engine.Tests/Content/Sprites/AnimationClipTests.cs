/*
 * Pins down how a clip maps elapsed time to a frame index and when it counts as finished, using a
 * three-frame clip at 10 fps.
 */
using Engine.Content.Sprites;

namespace Engine.Tests.Content.Sprites;

public class AnimationClipTests
{
    private static AnimationClip Clip(bool loop) =>
        new("c", [new("s", 0), new("s", 1), new("s", 2)], fps: 10, loop);

    /// <summary>
    /// Each frame lasts 0.1 s, so 0.25 s is step 2. Looping takes the step modulo 3, negative time
    /// gives frame 0, and 1e9 s means 1e10 steps, more than an int holds.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, 0)]
    [InlineData(true, 0f, 0)]
    [InlineData(true, 0.099f, 0)]
    [InlineData(true, 0.1f, 1)]
    [InlineData(true, 0.25f, 2)]
    [InlineData(true, 0.3f, 0)]   // wraps
    [InlineData(true, 30.05f, 0)]  // 300 steps in
    [InlineData(false, 0.25f, 2)]
    [InlineData(false, 0.31f, 2)] // holds the last frame
    [InlineData(false, 1e9f, 2)]
    public void Frame_index_at_time(bool loop, float time, int expected) =>
        Assert.Equal(expected, Clip(loop).FrameIndexAt(time));

    [Fact]
    public void One_shot_clip_finishes_after_its_duration()
    {
        AnimationClip once = Clip(false);
        Assert.Equal(0.3f, once.Duration, 5);
        Assert.False(once.IsFinished(0.29f));
        Assert.True(once.IsFinished(0.3f));
        Assert.False(Clip(true).IsFinished(100f));
    }
}
