namespace Engine.Content.Audio;

/// <summary>
/// One naive oscillator with a phase accumulator. Square waves are shifted so they carry
/// no DC offset at any duty (a 25% pulse swings +1.5 / -0.5). Noise is sample-and-hold white noise that
/// picks a new value twice per cycle, so a higher frequency gives a brighter hiss. Seeded, so
/// the same seed always yields the same samples.
/// </summary>
internal struct Oscillator
{
    private double _phase;
    private uint _rng;
    private float _held;

    public Oscillator(Waveform wave, uint seed)
    {
        Wave = wave;
        _phase = 0;
        _rng = seed == 0 ? 0x9E3779B9u : seed;
        _held = 0;
        _held = NextNoise();
    }

    public Waveform Wave { get; }

    public void ResetPhase() => _phase = 0;

    /// <summary>Next sample in [-1, 1] at <paramref name="freq"/> Hz.</summary>
    public float Next(double freq, float duty, int sampleRate)
    {
        double p = _phase;
        float v = Wave switch
        {
            Waveform.Square => p < duty ? 2f * (1 - duty) : -2f * duty, // no DC at any duty
            Waveform.Saw => (float)(2 * p - 1),
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            _ => _held,
        };

        double np = p + freq / sampleRate;
        if (Wave == Waveform.Noise)
        {
            // New value at every half cycle.
            if ((int)(np * 2) != (int)(p * 2))
            {
                _held = NextNoise();
            }
        }

        _phase = np - Math.Floor(np);
        return v;
    }

    private float NextNoise()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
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
