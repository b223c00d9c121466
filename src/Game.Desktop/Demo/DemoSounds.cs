using Engine.Audio;

namespace Game.Desktop.Demo;

/// <summary>The demo's three sounds, synthesised at start-up: a button blip, the fuse being lit and the blast.</summary>
public sealed class DemoSounds
{
    public const string Channel = "sfx";
    const int Rate = 22050;

    public AudioClip Blip { get; } = Tone("blip", 880f, 1320f, 0.07f, 0.35f);
    public AudioClip Light { get; } = Tone("light", 300f, 620f, 0.12f, 0.2f);
    public AudioClip Blast { get; } = Noise("blast", 0.45f, 0.6f);

    /// <summary>A sine sweep from one pitch to another with a quick fade out.</summary>
    static AudioClip Tone(string name, float from, float to, float seconds, float level)
    {
        var samples = new short[(int)(Rate * seconds)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)samples.Length;
            phase += (from + (to - from) * t) / Rate;
            float envelope = (1f - t) * (1f - t) * Math.Min(1f, i / 40f);
            samples[i] = (short)(Math.Sin(phase * Math.Tau) * envelope * level * short.MaxValue);
        }
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>Filtered noise that starts hard and rumbles away.</summary>
    static AudioClip Noise(string name, float seconds, float level)
    {
        var samples = new short[(int)(Rate * seconds)];
        uint state = 0x9E3779B9u;
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            float t = i / (float)samples.Length;
            low += (white - low) * (0.35f - 0.3f * t);
            float envelope = MathF.Pow(1f - t, 2.2f);
            samples[i] = (short)(Math.Clamp(low * 1.8f, -1f, 1f) * envelope * level * short.MaxValue);
        }
        return new AudioClip(name, samples, Rate);
    }
}
