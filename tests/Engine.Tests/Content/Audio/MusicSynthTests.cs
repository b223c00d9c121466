using Engine.Content;
using Engine.Content.Audio;

namespace Engine.Tests.Content.Audio;

public class MusicSynthTests
{
    private const int Rate = 44100;

    private static MusicScore Parse(string text)
    {
        var errors = new ContentErrorList();
        List<MusicScore> list = MusicParser.Parse("t.music", text, errors);
        Assert.True(errors.Count == 0, errors.ToString());
        return Assert.Single(list);
    }

    [Fact]
    public void One_pass_lasts_exactly_the_score_and_peaks_at_the_music_level()
    {
        MusicScore m = Parse("music m\ntempo 150\nchannel a square 0.9\n  [ C4 8 E4 8 G4 4 R 2 ]x4\nchannel b triangle 0.9\n  [ C3 1 ]x4\n");

        short[] pcm = MusicSynth.Render(m, Rate);

        Assert.Equal((int)Math.Round(16 * 60.0 / 150 * Rate), pcm.Length);
        int peak = AudioTestSignal.Peak(pcm);
        Assert.InRange(peak, (int)(MusicSynth.MaxPeak * 32767) - 1, (int)Math.Round(MusicSynth.MaxPeak * 32767));
        Assert.True(MusicSynth.MaxPeak > SfxSynth.MaxPeak, "effects must stay under the music");
        Assert.Equal(pcm, MusicSynth.Render(m, Rate));
    }

    [Fact]
    public void Notes_start_and_stop_on_the_beat_without_clicks()
    {
        // 120 bpm: each quarter is 0.5 s. A sine note, a rest, then a higher note cut short.
        MusicScore m = Parse("music m\ntempo 120\nchannel a sine 1 gate 0.5\n  A4 4 R 4 A5 4 R 4\n");

        short[] pcm = MusicSynth.Render(m, Rate);

        int beat = Rate / 2;
        Assert.InRange(AudioTestSignal.Frequency(pcm, 0, beat / 2, Rate), 438, 442);
        Assert.InRange(AudioTestSignal.Frequency(pcm, 2 * beat, 2 * beat + beat / 2, Rate), 876, 884);
        Assert.Equal(0, AudioTestSignal.Peak(pcm, beat / 2 + (int)(0.01 * Rate), 2 * beat)); // gate 0.5: silent after the release
        Assert.Equal(0, AudioTestSignal.Peak(pcm, 3 * beat, pcm.Length));

        // A pure 880 Hz sine at this level moves at most 2*pi*880/44100 of its peak per sample;
        // a note switched on or off without a ramp would jump by up to the whole peak.
        double smooth = 2 * Math.PI * 880 / Rate * AudioTestSignal.Peak(pcm);
        Assert.True(AudioTestSignal.MaxStep(pcm) <= smooth * 1.05, $"step {AudioTestSignal.MaxStep(pcm)} > {smooth}");
        Assert.Equal(0, pcm[0]);
    }

    [Fact]
    public void Loop_seam_is_silent_on_both_sides_when_the_last_note_rings_to_the_end()
    {
        MusicScore m = Parse("music m\ntempo 200\nchannel a square 1 gate 1\n  C5 4 E5 4 G5 2\n");

        short[] pcm = MusicSynth.Render(m, Rate);

        // Gate 1 holds to the very end, and the release still lands inside the note.
        Assert.True(Math.Abs((int)pcm[^1]) < 600, $"last sample {pcm[^1]}");
        Assert.True(Math.Abs((int)pcm[0]) < 600, $"first sample {pcm[0]}");
    }

    [Theory]
    [InlineData(Waveform.Square, 0f)]
    [InlineData(Waveform.Noise, 0.05f)]
    public void Notes_a_sample_or_a_few_long_render_inside_their_own_length(Waveform wave, float decay)
    {
        // At 60 bpm a beat is a second: notes of 1, 2, 3 and 5 samples, each followed by a longer one.
        float Samples(int n) => n / (float)Rate;
        var notes = new[] { 1, 2, 3, 5 }.SelectMany(n => new[] { new MusicNote(69, Samples(n)), new MusicNote(72, Samples(400)) }).ToList();
        var score = new MusicScore("m", 60, new[] { new MusicChannel("a", wave, 1f, notes) { Gate = 0.5f, Decay = decay } });

        short[] pcm = MusicSynth.Render(score, Rate);

        Assert.Equal((int)Math.Round(score.Duration * Rate), pcm.Length);
        Assert.Contains(pcm, s => s != 0);
    }
}
