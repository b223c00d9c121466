using Engine.Content.Audio;

namespace Engine.Tests.Content.Audio;

public class OscillatorTests
{
    [Theory]
    [InlineData(Waveform.Square, 440.0, 0.25f)]
    [InlineData(Waveform.Saw, 1234.5, 0.5f)]
    [InlineData(Waveform.Sine, 97.0, 0.5f)]
    [InlineData(Waveform.Triangle, 3000.0, 0.5f)]
    [InlineData(Waveform.Noise, 8 * 261.6, 0.5f)]
    public void Filling_a_block_gives_the_samples_of_one_call_per_sample_and_leaves_the_same_state(Waveform wave, double freq, float duty)
    {
        var one = new Oscillator(wave, 12345);
        var block = new Oscillator(wave, 12345);
        var expected = new float[3000];
        for (int i = 0; i < expected.Length; i++) expected[i] = one.Next(freq, duty, 44100);

        // Two blocks, so the phase and the held noise carry over from one to the next as they do between notes.
        var got = new float[3000];
        block.Fill(got.AsSpan(0, 1001), freq, duty, 44100);
        block.Fill(got.AsSpan(1001), freq, duty, 44100);

        Assert.Equal(expected, got);
        Assert.Equal(one.Next(freq, duty, 44100), block.Next(freq, duty, 44100));
    }
}
