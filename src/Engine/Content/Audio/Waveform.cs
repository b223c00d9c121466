namespace Engine.Content.Audio;

/// <summary>Oscillator shapes shared by sound effects and music channels.</summary>
public enum Waveform
{
    Square,
    Saw,
    Sine,
    Triangle,
    Noise,
}
