/*
 * Checks the sound effect synthesiser by measuring the PCM samples it returns. A test builds
 * SfxLayer recipes, wraps them in SfxParams, mostly through One, and renders them at Rate.
 * AudioTestSignal then measures windows given as sample indexes, so times in seconds are
 * multiplied by Rate first. Expected values come from the recipe's own numbers, with small
 * tolerances.
 */
using Engine.Content.Audio;

namespace Engine.Tests.Content.Audio;

public class SfxSynthTests
{
    private const int Rate = 44100;

    private static SfxParams One(SfxLayer layer, float volume = 0.5f, int? seed = null) =>
        new("t", [layer]) { Volume = volume, Seed = seed };

    [Fact]
    public void Length_follows_the_envelope_and_the_peak_is_volume_times_headroom()
    {
        // 0.01 + 0.1 + 0.09 s is 0.2 s, or 8820 samples at 44100 Hz.
        var layer = new SfxLayer { Wave = Waveform.Square, Freq = 300, Attack = 0.01f, Sustain = 0.1f, Decay = 0.09f };

        short[] pcm = SfxSynth.Render(One(layer, volume: 0.5f), Rate);

        Assert.Equal((int)Math.Ceiling(0.2 * Rate), pcm.Length);
        int expected = (int)Math.Round(0.5 * SfxSynth.MaxPeak * 32767);
        Assert.InRange(AudioTestSignal.Peak(pcm), expected - 1, expected);
        Assert.Equal(0, pcm[0]);
        Assert.Equal(0, pcm[^1]);
    }

    [Fact]
    public void Pitch_slides_and_arp_steps_land_where_asked()
    {
        var steady = new SfxLayer { Wave = Waveform.Sine, Freq = 441, Attack = 0.001f, Sustain = 0.5f, Decay = 0.01f };
        short[] a = SfxSynth.Render(One(steady), Rate);
        Assert.InRange(AudioTestSignal.Frequency(a, 0, a.Length, Rate), 440, 442);

        // The step doubles the pitch from 0.25 s on, so the windows split at sample 11025 and
        // expect 441 Hz, then 882 Hz.
        var arp = steady with { Arp = [new SfxArpStep(2f, 0.25f)] };
        short[] b = SfxSynth.Render(One(arp), Rate);
        Assert.InRange(AudioTestSignal.Frequency(b, 0, Rate / 4, Rate), 439, 443);
        Assert.InRange(AudioTestSignal.Frequency(b, Rate / 4, b.Length, Rate), 878, 886);

        // 1000 Hz falling 1600 Hz/s reaches the 400 Hz floor at 0.375 s and stays there.
        var slide = steady with { Freq = 1000, Slide = -1600, MinFreq = 400 };
        short[] c = SfxSynth.Render(One(slide), Rate);
        // In the first 0.05 s the pitch falls from 1000 to 920 Hz; the next window, 0.4 to 0.5 s,
        // starts after the floor is reached.
        Assert.InRange(AudioTestSignal.Frequency(c, 0, Rate / 20, Rate), 920, 1000);
        Assert.InRange(AudioTestSignal.Frequency(c, Rate * 2 / 5, Rate / 2, Rate), 396, 404);
    }

    [Fact]
    public void Same_recipe_gives_the_same_samples_and_the_seed_changes_noise()
    {
        var noise = new SfxLayer { Wave = Waveform.Noise, Freq = 8000, Sustain = 0.1f };
        short[] a = SfxSynth.Render(One(noise, seed: 1), Rate);
        short[] b = SfxSynth.Render(One(noise, seed: 1), Rate);
        short[] c = SfxSynth.Render(One(noise, seed: 2), Rate);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Without a seed the name picks one, the same on every run.
        Assert.Equal(SfxSynth.Render(new SfxParams("boom", [noise]), Rate), SfxSynth.Render(new SfxParams("boom", [noise]), Rate));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void Square_waves_carry_no_dc_at_any_duty(float duty)
    {
        // The 1 s sustain holds 441 whole cycles, so no cut-off cycle skews the mean. At 50% duty
        // a pulse is balanced anyway; the narrower duties are what test the centring.
        var sq = new SfxLayer { Wave = Waveform.Square, Freq = 441, Duty = duty, Attack = 0.001f, Sustain = 1f, Decay = 0.001f };
        short[] pcm = SfxSynth.Render(One(sq, volume: 1), Rate);

        // An uncentred pulse would sit far off zero (-0.8 of its swing at 10% duty).
        double mean = pcm.Average(x => (double)x);
        Assert.InRange(mean, -AudioTestSignal.Peak(pcm) / 50.0, AudioTestSignal.Peak(pcm) / 50.0);
    }

    [Fact]
    public void Layers_mix_with_their_delay_and_a_loud_mix_is_scaled_not_clipped()
    {
        // Sounds until 0.101 s, and the late layer from 0.2 to 0.301 s; the windows below keep
        // clear of those edges.
        var low = new SfxLayer { Wave = Waveform.Square, Freq = 100, Sustain = 0.1f, Decay = 0f, Attack = 0.001f, Gain = 4 };
        var late = new SfxLayer { Wave = Waveform.Square, Freq = 100, Sustain = 0.1f, Decay = 0f, Attack = 0.001f, Gain = 4, Delay = 0.2f };
        short[] pcm = SfxSynth.Render(new SfxParams("t", [low, late]) { Volume = 1 }, Rate);

        int limit = (int)Math.Round(SfxSynth.MaxPeak * 32767);
        Assert.InRange(AudioTestSignal.Peak(pcm), limit - 1, limit);
        Assert.Equal(0, AudioTestSignal.Peak(pcm, (int)(0.105 * Rate), (int)(0.195 * Rate))); // the gap between them
        Assert.True(AudioTestSignal.Peak(pcm, (int)(0.21 * Rate), (int)(0.29 * Rate)) > limit / 2);
    }

    [Fact]
    public void Drive_makes_an_effect_denser_without_raising_its_peak()
    {
        var boom = new SfxLayer { Wave = Waveform.Noise, Freq = 3000, Sustain = 0.05f, Decay = 0.4f };
        short[] dry = SfxSynth.Render(One(boom, volume: 0.6f, seed: 3), Rate);
        short[] driven = SfxSynth.Render(new SfxParams("t", [boom]) { Volume = 0.6f, Seed = 3, Drive = 4 }, Rate);

        // With seed 3 in both renders the noise matches, so Drive alone accounts for the higher
        // RMS at an equal peak.
        Assert.InRange(AudioTestSignal.Peak(driven), AudioTestSignal.Peak(dry) - 1, AudioTestSignal.Peak(dry) + 1);
        Assert.True(Rms(driven) > Rms(dry) * 1.3, $"{Rms(driven)} vs {Rms(dry)}");
    }

    /// <summary>
    /// Weighs the whole clip, not its highest sample: 3 and -4 give about 3.54 while the peak is 4.
    /// Average throws on an empty array.
    /// </summary>
    private static double Rms(short[] s) => Math.Sqrt(s.Average(x => (double)x * x));
}
