namespace Engine.Content.Audio;

/// <summary>A note (MIDI number, 60 = C4) or a rest (Midi -1), lasting Beats quarter notes.</summary>
public readonly record struct MusicNote(int Midi, float Beats)
{
    public const int Rest = -1;

    public bool IsRest => Midi < 0;

    /// <summary>Equal-tempered pitch, A4 = 440 Hz.</summary>
    public double Frequency => 440.0 * Math.Pow(2, (Midi - 69) / 12.0);
}
