/*
 * Checks the path from score text to notes: MusicParser.Parse reads a whole score,
 * MusicNotation.TryParsePitch reads one pitch word, and MusicNote gives a frequency. Parse throws
 * nothing for a faulty score here; it adds to the ContentErrorList it is handed and returns a list
 * without that score. The tests therefore check both the errors and the returned list, using a new
 * error list for each parse.
 */
using Engine.Content;
using Engine.Content.Audio;

namespace Engine.Tests.Content.Audio;

public class MusicParserTests
{
    [Fact]
    public void Valid_score_reads_pitches_lengths_rests_repeats_and_options()
    {
        const string Text = """
            music tune   # one bar of 3/4 plus a repeat
              tempo 120
              bar 3
              once
              channel lead square 0.5 duty 0.25 gate 0.8
                | C4 4 C#4 8 Db4 8 B3 8. R 16 |
                [ A4 4 [ G9 8 ]x0 ]x1
              channel hats noise 0.2 decay 0.05
                [ C7 8 R 8 ]x3 |
                A4 4 R 2
            """;
        var errors = new ContentErrorList();

        List<MusicScore> list = MusicParser.Parse("m.music", Text, errors);

        // The two bad words are reported; fix them and the score must read as written.
        Assert.Equal(2, errors.Count);
        Assert.Empty(list);

        // The parser adds to the list it is given, so reusing the old one would carry its two
        // errors over and fail the next assertion.
        errors = new ContentErrorList();
        // The two rests take the inner group's place and, with A4, make 1 + 1 + 1 = 3 beats, a
        // full bar. The outer ]x1 stays, so a single pass is a valid repeat while the text with
        // ]x0 is not.
        list = MusicParser.Parse("m.music", Text.Replace("[ G9 8 ]x0 ", "R 4 R 4 "), errors);
        Assert.Empty(errors);
        MusicScore m = Assert.Single(list);
        Assert.Equal((120f, 3, false), (m.Tempo, m.BeatsPerBar, m.Loop));
        // Both channels must come to the same length: lead has two bars of 3 beats, hats has 3 x
        // (0.5 + 0.5) and then 1 + 2. At 120 beats a minute, 6 beats last 3 seconds.
        Assert.Equal(6, m.Beats, 6);
        Assert.Equal(3.0, m.Duration, 6);

        MusicChannel lead = m.Channels[0];
        Assert.Equal((Waveform.Square, 0.5f, 0.25f, 0.8f), (lead.Wave, lead.Volume, lead.Duty, lead.Gate));
        // C#4 and Db4 are both 61. The dot adds half a length, so "8." is 0.5 x 1.5 = 0.75 beats,
        // and the first bar sums to 1 + 0.5 + 0.5 + 0.75 + 0.25 = 3.
        Assert.Equal(
            new[] { new MusicNote(60, 1), new(61, 0.5f), new(61, 0.5f), new(59, 0.75f), new(MusicNote.Rest, 0.25f), new(69, 1), new(-1, 1), new(-1, 1) },
            lead.Notes);

        MusicChannel hats = m.Channels[1];
        Assert.Equal((Waveform.Noise, 0.05f), (hats.Wave, hats.Decay));
        // Repeats are written out as notes: three passes of two, then two more, make 8. Index 4 is
        // thus the C7 of the third pass.
        Assert.Equal(8, hats.Notes.Count);
        Assert.Equal(96, hats.Notes[4].Midi);
    }

    /// <summary>
    /// Each row holds a score, the line and column expected (both counted from 1), and part of the
    /// message. A row must break one rule only, as the test accepts a single error. Faults of a
    /// whole channel or score point at its name; a short bar points at the "|" that closes it. In
    /// the last row 64 x 64 x 4 = 16384 beats, at 2 seconds each, give 32768 seconds.
    /// </summary>
    public static TheoryData<string, int, int, string> BrokenScores => new()
    {
        { "music m\ntempo 120\nchannel a square 0.5\n  H4 4\n", 4, 3, "unknown note 'H4' in channel 'a'" },
        { "music m\ntempo 120\nchannel a square 0.5\n  C4 3\n", 4, 6, "bad length '3' after 'C4' in channel 'a' (expected 1, 2, 4, 8, 16 or 32" },
        { "music m\ntempo 120\nchannel a square 0.5\n  C4\n", 4, 3, "note 'C4' at the end of channel 'a' has no length" },
        { "music m\ntempo 120\nchannel a square 0.5\n  C4 4 C4 4 C4 4 | C4 1 |\n", 4, 18, "bar in channel 'a' lasts 3 beats, expected 4" },
        { "music m\ntempo 120\nchannel a square 0.5\n  C4 1\nchannel b square 0.5\n  C4 2\n", 5, 9, "channel 'b' lasts 2 beats but channel 'a' lasts 4" },
        { "music m\ntempo 120\nchannel a square 0.5\n  [ C4 1\n", 4, 3, "'[' in channel 'a' is never closed" },
        { "music m\ntempo 120\nchannel a square 0.5\n  C4 1 ]x2\n", 4, 8, "']' in channel 'a' has no '[' before it" },
        { "music m\ntempo 120\nchannel a square 0.5\n  [ C4 1 ]x99\n", 4, 10, "bad repeat ']x99'" },
        { "music m\ntempo 120\nchannel a square 0.5\n  [ | C4 2 ]x2\n", 4, 12, "repeated part in channel 'a' lasts 2 beats" },
        { "music m\nchannel a square 0.5\n  C4 1\n", 1, 7, "music 'm' needs a 'tempo N' line" },
        { "music m\ntempo 999\nchannel a square 0.5\n  C4 1\n", 2, 7, "bad number '999' for 'tempo' in music 'm' (expected beats per minute from 30 to 300)" },
        { "music m\ntempo 120\nchannel a organ 0.5\n  C4 1\n", 3, 11, "unknown wave 'organ' for channel 'a'" },
        { "music m\ntempo 120\nchannel a square loud\n  C4 1\n", 3, 18, "bad number 'loud' for volume of channel 'a'" },
        { "music m\ntempo 120\nchannel a square 0.5 reverb 2\n  C4 1\n", 3, 22, "unknown channel option 'reverb'" },
        { "music m\ntempo 120\nchannel a square 0.5\n  C4 1\nchannel a sine 0.5\n  C4 1\n", 5, 9, "channel 'a' appears twice in music 'm'" },
        { "music m\ntempo 120\nC4 4\n", 3, 1, "unexpected 'C4' in music 'm' before any 'channel' line" },
        { "tempo 120\n", 1, 1, "'tempo' comes before any 'music NAME' line" },
        { "music m\ntempo 30\nchannel a square 0.5\n  [ [ C4 1 ]x64 ]x64\n", 1, 7, "music 'm' lasts 32768 seconds, at most 300 allowed" },
    };

    [Theory]
    [MemberData(nameof(BrokenScores))]
    public void Broken_score_reports_where_and_what(string text, int line, int column, string message)
    {
        var errors = new ContentErrorList();

        List<MusicScore> list = MusicParser.Parse("m.music", text, errors);

        ContentError e = Assert.Single(errors);
        Assert.Contains(message, e.Message);
        Assert.Equal(("m.music", line, column), (e.File, e.Line, e.Column));
        Assert.Empty(list);
    }

    /// <summary>
    /// The octave belongs to the letter and the accidental is applied afterwards, so it may cross
    /// into the next octave: B#3 is 59 + 1 = 60, and Cb4 is 60 - 1 = 59.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("c4", 60)]
    [InlineData("B#3", 60)]
    [InlineData("Cb4", 59)]
    [InlineData("C0", 12)]
    [InlineData("G8", 115)]
    public void Pitch_names_map_to_midi_numbers(string word, int midi)
    {
        Assert.True(MusicNotation.TryParsePitch(word, out int got));
        Assert.Equal(midi, got);
    }

    [Fact]
    public void Concert_a_is_440_hz() => Assert.Equal(440.0, new MusicNote(69, 1).Frequency, 9);
}
