namespace Engine.Content.Audio;

/// <summary>
/// One voice of a sound effect. Pitch at time t is
/// max(MinFreq, Freq + Slide*t) * (product of arp steps reached) * (1 + VibratoDepth*sin(2 pi VibratoRate t)).
/// Loudness follows a linear attack, a flat sustain and a falling decay.
/// </summary>
public sealed record SfxLayer
{
    public Waveform Wave { get; init; } = Waveform.Square;
    public float Freq { get; init; } = 440;
    public float Slide { get; init; }
    public float MinFreq { get; init; } = 20;
    public float Attack { get; init; } = 0.005f;
    public float Sustain { get; init; } = 0.05f;
    public float Decay { get; init; } = 0.1f;
    public float Duty { get; init; } = 0.5f;
    public float DutySlide { get; init; }
    public IReadOnlyList<SfxArpStep> Arp { get; init; } = [];
    public float VibratoDepth { get; init; }
    public float VibratoRate { get; init; }
    public float Lowpass { get; init; }
    public float LowpassSlide { get; init; }
    public float Highpass { get; init; }
    public float Gain { get; init; } = 1;
    public float Delay { get; init; }

    /// <summary>Seconds from the start of the effect to the end of this layer.</summary>
    public float End => Delay + Attack + Sustain + Decay;
}
