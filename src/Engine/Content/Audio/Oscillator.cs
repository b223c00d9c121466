namespace Engine.Content.Audio;

/// <summary>
/// One naive oscillator with a phase accumulator. Square waves are shifted so they carry
/// no DC offset at any duty (a 25% pulse swings +1.5 / -0.5). Noise is sample-and-hold white noise that
/// picks a new value twice per cycle, so a higher frequency gives a brighter hiss. Seeded, so
/// the same seed always yields the same samples.
/// </summary>
internal struct Oscillator
{
    private double phase;
    private uint rng;
    private float held;

    public Oscillator(Waveform wave, uint seed)
    {
        Wave = wave;
        phase = 0;
        rng = seed == 0 ? 0x9E3779B9u : seed;
        held = 0;
        held = NextNoise();
    }

    public Waveform Wave { get; }

    public void ResetPhase() => phase = 0;

    /// <summary>Next sample in [-1, 1] at <paramref name="freq"/> Hz.</summary>
    public float Next(double freq, float duty, int sampleRate)
    {
        double p = phase;
        float v = Wave switch
        {
            Waveform.Square => p < duty ? 2f * (1 - duty) : -2f * duty, // no DC at any duty
            Waveform.Saw => (float)(2 * p - 1),
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            _ => held,
        };

        double np = p + freq / sampleRate;
        if (Wave == Waveform.Noise)
        {
            // New value at every half cycle.
            if ((int)(np * 2) != (int)(p * 2))
            {
                held = NextNoise();
            }
        }

        phase = np - Math.Floor(np);
        return v;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the next samples at a steady <paramref name="freq"/> and duty: the same
    /// samples as that many calls of <see cref="Next"/>, a loop per wave instead of a test per sample.
    /// </summary>
    public void Fill(Span<float> into, double freq, float duty, int sampleRate)
    {
        double step = freq / sampleRate;
        double p = phase;
        switch (Wave)
        {
            case Waveform.Square:
                float high = 2f * (1 - duty), low = -2f * duty;
                for (int i = 0; i < into.Length; i++)
                {
                    into[i] = p < duty ? high : low;
                    double np = p + step;
                    p = np - Math.Floor(np);
                }
                break;
            case Waveform.Saw:
                for (int i = 0; i < into.Length; i++)
                {
                    into[i] = (float)(2 * p - 1);
                    double np = p + step;
                    p = np - Math.Floor(np);
                }
                break;
            case Waveform.Sine:
                for (int i = 0; i < into.Length; i++)
                {
                    into[i] = (float)Math.Sin(2 * Math.PI * p);
                    double np = p + step;
                    p = np - Math.Floor(np);
                }
                break;
            case Waveform.Triangle:
                for (int i = 0; i < into.Length; i++)
                {
                    into[i] = (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
                    double np = p + step;
                    p = np - Math.Floor(np);
                }
                break;
            default:
                float held = this.held;
                for (int i = 0; i < into.Length; i++)
                {
                    into[i] = held;
                    double np = p + step;
                    if ((int)(np * 2) != (int)(p * 2))
                    {
                        this.held = NextNoise();
                        held = this.held;
                    }

                    p = np - Math.Floor(np);
                }
                break;
        }

        phase = p;
    }

    private float NextNoise()
    {
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>FNV-1a of a name, for default seeds that do not change between runs.</summary>
    public static uint SeedFromName(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619u;
        }

        return h;
    }
}
