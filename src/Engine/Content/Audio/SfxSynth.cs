namespace Engine.Content.Audio;

/// <summary>
/// Renders <see cref="SfxParams"/> to mono 16-bit samples. The same recipe always gives the
/// same samples (noise is seeded). The mix is scaled so its loudest sample is exactly
/// Volume x <see cref="MaxPeak"/> of full scale, which keeps effects under the music and
/// makes clipping impossible.
/// </summary>
public static class SfxSynth
{
    /// <summary>Loudest an effect can be, as a fraction of full scale.</summary>
    public const float MaxPeak = 0.6f;

    /// <summary>Fade at both ends of every layer so instant starts and stops do not click.</summary>
    private const float DeclickSeconds = 0.002f;

    public static short[] Render(SfxParams sfx, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(sfx);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192000);

        int total = Math.Max(1, (int)Math.Ceiling(sfx.Duration * sampleRate));
        float[] mix = new float[total];
        uint seed = sfx.Seed is int s ? (uint)s : Oscillator.SeedFromName(sfx.Name);
        for (int li = 0; li < sfx.Layers.Count; li++)
        {
            RenderLayer(sfx.Layers[li], seed + (uint)li * 0x9E3779B1u, sampleRate, mix);
        }

        if (sfx.Drive > 0)
        {
            Mastering.Saturate(mix, sfx.Drive);
        }

        return Mastering.ToPcm16(mix, sfx.Volume * MaxPeak);
    }

    private static void RenderLayer(SfxLayer l, uint seed, int sr, float[] mix)
    {
        int start = (int)Math.Round(l.Delay * sr);
        int n = Math.Min((int)Math.Round((l.Attack + l.Sustain + l.Decay) * sr), mix.Length - start);
        if (n <= 0)
        {
            return;
        }

        var osc = new Oscillator(l.Wave, seed);
        float declick = Math.Max(1f, DeclickSeconds * sr);
        double nyquist = sr * 0.49;
        float lp = 0, hpLow = 0;
        // Without a slide the low-pass cut-off, and so its coefficient, stays put.
        float steadyLp = l.Lowpass > 0 ? (float)(1 - Math.Exp(-2 * Math.PI * Math.Clamp(l.Lowpass, 10, nyquist) / sr)) : 0;
        float hpCoef = l.Highpass > 0 ? (float)(1 - Math.Exp(-2 * Math.PI * Math.Min(l.Highpass, nyquist) / sr)) : 0;
        double arpMul = 1;
        int arpNext = 0;
        IReadOnlyList<SfxArpStep> arp = l.Arp;
        float sustainEnd = l.Attack + l.Sustain;

        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sr;
            while (arpNext < arp.Count && t >= arp[arpNext].Time)
            {
                arpMul *= arp[arpNext].Multiplier;
                arpNext++;
            }

            float env;
            if (t < l.Attack)
            {
                env = t / l.Attack;
            }
            else if (t < sustainEnd)
            {
                env = 1;
            }
            else
            {
                float u = l.Decay > 0 ? Math.Min(1f, (t - sustainEnd) / l.Decay) : 1f;
                env = (1 - u) * (1 - u);
            }

            env *= Math.Min(1f, Math.Min(i / declick, (n - 1 - i) / declick));

            double freq = Math.Max(l.MinFreq, l.Freq + l.Slide * t) * arpMul;
            if (l.VibratoDepth > 0)
            {
                freq *= 1 + l.VibratoDepth * Math.Sin(2 * Math.PI * l.VibratoRate * t);
            }

            freq = Math.Clamp(freq, 1, nyquist);
            float duty = Math.Clamp(l.Duty + l.DutySlide * t, 0.05f, 0.95f);
            float x = osc.Next(freq, duty, sr);

            if (l.Lowpass > 0)
            {
                float lpCoef = steadyLp;
                if (l.LowpassSlide != 0)
                {
                    double fc = Math.Clamp(l.Lowpass + l.LowpassSlide * t, 10, nyquist);
                    lpCoef = (float)(1 - Math.Exp(-2 * Math.PI * fc / sr));
                }

                lp += lpCoef * (x - lp);
                x = lp;
            }

            if (hpCoef > 0)
            {
                hpLow += hpCoef * (x - hpLow);
                x -= hpLow;
            }

            mix[start + i] += x * env * l.Gain;
        }
    }
}
