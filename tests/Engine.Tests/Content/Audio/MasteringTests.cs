/*
 * Compares Mastering.ToPcm16 with a plain per-sample calculation on mixes whose loudest sample is
 * known.
 */
using Engine.Content.Audio;

namespace Engine.Tests.Content.Audio;

public class MasteringTests
{
    [Theory]
    [InlineData(1003, 0.7f)]
    [InlineData(16, 0.6f)]
    [InlineData(7, 1f)]
    public void Each_sample_is_scaled_rounded_half_to_even_and_kept_in_order_as_one_at_a_time_would(int length, float peak)
    {
        // Seeding with the length makes the mix the same on each run.
        var random = new Random(length);
        var mix = new float[length];
        for (int i = 0; i < length; i++) mix[i] = (float)(random.NextDouble() * 2 - 1) * (i % 5 + 1);
        mix[^1] = -6f; // the loudest sample (the others stay within 5), negative
        // The loudest magnitude, 6, must land on peak * 32767; with peak 1 the last sample becomes
        // -32767.
        double scale = peak * 32767.0 / 6;
        // Samples that land exactly half-way between two whole numbers.
        for (int i = 1; i < Math.Min(length - 1, 6); i += 2) mix[i] = (float)((i + 0.5) / scale);

        var pcm = Mastering.ToPcm16(mix, peak);

        // Math.Round without a mode rounds halves to even, so 1.5 becomes 2.
        var expected = mix.Select(x => (short)Math.Clamp(Math.Round(x * scale), -32767, 32767)).ToArray();
        Assert.Equal(expected, pcm);
        Assert.Equal((short)Math.Round(-6 * scale), pcm[^1]);
    }
}
