using System.Runtime.Intrinsics;

namespace Engine.Content.Audio;

/// <summary>
/// Renders one pass of a <see cref="MusicScore"/> to mono 16-bit samples. Every note gets a
/// short attack and release so note starts, stops and the loop seam do not click. The whole
/// pass is scaled so its loudest sample sits at <see cref="MaxPeak"/> of full scale, above the
/// effects' <see cref="SfxSynth.MaxPeak"/>.
/// </summary>
public static class MusicSynth
{
    public const float MaxPeak = 0.7f;
    public const float AttackSeconds = 0.003f;
    public const float ReleaseSeconds = 0.008f;

    /// <summary>Noise channels run their noise this many times faster than the note's pitch.</summary>
    public const double NoiseRateFactor = 8;

    public static short[] Render(MusicScore score, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(score);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192000);

        int total = Math.Max(1, (int)Math.Round(score.Duration * sampleRate));
        float[] mix = new float[total];
        double samplesPerBeat = 60.0 * sampleRate / score.Tempo;
        for (int ci = 0; ci < score.Channels.Count; ci++)
        {
            MusicChannel ch = score.Channels[ci];
            uint seed = Oscillator.SeedFromName(ch.Name) ^ (uint)(ci * 0x9E3779B1u);
            RenderChannel(ch, seed, samplesPerBeat, sampleRate, mix);
        }

        return Mastering.ToPcm16(mix, MaxPeak);
    }

    /// <summary>into[i] += from[i] * by, eight at a time where the processor can (the same sums either way).</summary>
    private static void AddScaled(Span<float> into, ReadOnlySpan<float> from, float by)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var scale = Vector256.Create(by);
            for (; i <= into.Length - 8; i += 8)
                (Vector256.Create(into.Slice(i, 8)) + Vector256.Create(from.Slice(i, 8)) * scale).CopyTo(into.Slice(i, 8));
        }

        for (; i < into.Length; i++)
        {
            into[i] += from[i] * by;
        }
    }

    private static void RenderChannel(MusicChannel ch, uint seed, double samplesPerBeat, int sr, float[] mix)
    {
        var osc = new Oscillator(ch.Wave, seed);
        int attack = Math.Max(1, (int)(AttackSeconds * sr));
        int release = Math.Max(1, (int)(ReleaseSeconds * sr));
        float decayMul = ch.Decay > 0 ? (float)Math.Exp(-1.0 / (ch.Decay * sr)) : 1f;
        double beat = 0;
        float[] wave = new float[1024];
        foreach (MusicNote note in ch.Notes)
        {
            int start = (int)Math.Round(beat * samplesPerBeat);
            beat += note.Beats;
            int end = Math.Min(mix.Length, (int)Math.Round(beat * samplesPerBeat));
            int len = end - start;
            if (note.IsRest || len <= 0)
            {
                continue;
            }

            // Hold for the gate, then release; the release always ends inside the note.
            int rel = Math.Min(release, len / 2);
            int held = Math.Min((int)(len * ch.Gate), len - rel);
            int att = Math.Min(attack, Math.Max(1, held));
            double freq = note.Frequency * (ch.Wave == Waveform.Noise ? NoiseRateFactor : 1);
            freq = Math.Min(freq, sr * 0.49);
            if (ch.Wave != Waveform.Noise)
            {
                osc.ResetPhase();
            }

            // The wave for the whole sounding part at once, then the envelope over it.
            int sounding = held + rel;
            if (wave.Length < sounding) wave = new float[Math.Max(sounding, wave.Length * 2)];
            Span<float> w = wave.AsSpan(0, sounding);
            osc.Fill(w, freq, ch.Duty, sr);
            Span<float> dst = mix.AsSpan(start, sounding);
            float volume = ch.Volume;
            float decay = 1f;
            // Attack, hold, release: the same envelope as one test per sample. A note of a sample or two may end
            // inside its attack.
            int attackEnd = Math.Min(att, sounding), holdEnd = Math.Max(attackEnd, held);
            for (int i = 0; i < attackEnd; i++)
            {
                float env = (float)i / att;
                if (i >= held)
                {
                    env *= 1f - (float)(i - held) / rel;
                }

                env *= decay;
                decay *= decayMul;
                dst[i] += w[i] * env * volume;
            }

            if (decayMul == 1f)
            {
                // Held without decay the envelope is exactly 1.
                AddScaled(dst[attackEnd..holdEnd], w[attackEnd..holdEnd], volume);
            }
            else
            {
                for (int i = attackEnd; i < holdEnd; i++)
                {
                    float env = 1f * decay;
                    decay *= decayMul;
                    dst[i] += w[i] * env * volume;
                }
            }

            for (int i = holdEnd; i < sounding; i++)
            {
                float env = 1f * (1f - (float)(i - held) / rel);
                env *= decay;
                decay *= decayMul;
                dst[i] += w[i] * env * volume;
            }
        }
    }
}
