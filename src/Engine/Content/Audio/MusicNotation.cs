/*
 * Turns the two kinds of note word, pitch and length, into a MIDI number and a count of
 * quarter-note beats. Both methods report failure by returning false and leave the message to the
 * caller.
 */
namespace Engine.Content.Audio;

/// <summary>Note words of the score format: pitch names and note lengths.</summary>
internal static class MusicNotation
{
    /// <summary>"C4", "F#3", "Bb2", "R" (rest). MIDI 60 is C4.</summary>
    internal static bool TryParsePitch(string w, out int midi)
    {
        // A failed parse also leaves Rest here, so callers must test the result and not the
        // number.
        midi = MusicNote.Rest;
        if (w is "R" or "r")
        {
            return true;
        }

        if (w.Length < 2 || w.Length > 3)
        {
            return false;
        }

        int semitone = char.ToUpperInvariant(w[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return false;
        }

        int i = 1;
        if (w.Length == 3)
        {
            // Real accidentals keep the semitone between -1 and 12, so adding 99 for any other
            // character always trips the test below.
            semitone += w[1] switch { '#' => 1, 'b' => -1, _ => 99 };
            if (semitone > 20)
            {
                return false;
            }

            i = 2;
        }

        if (w[i] < '0' || w[i] > '8')
        {
            return false;
        }

        // F#3 gives 12 * 4 + 6 = 54. Cb4 gives 59, the same as B3, and the lowest, Cb0, gives 11,
        // so no pitch collides with Rest.
        midi = 12 * (w[i] - '0' + 1) + semitone;
        return true;
    }

    /// <summary>1, 2, 4, 8, 16, 32 (whole to thirty-second), with a trailing '.' for dotted.</summary>
    internal static bool TryParseLength(string w, out float beats)
    {
        beats = 0;
        bool dotted = w.EndsWith('.');
        string core = dotted ? w[..^1] : w;
        int div = core switch { "1" => 1, "2" => 2, "4" => 4, "8" => 8, "16" => 16, "32" => 32, _ => 0 };
        if (div == 0)
        {
            return false;
        }

        // '8.' gives 4 / 8 * 1.5 = 0.75 beats.
        beats = 4f / div * (dotted ? 1.5f : 1f);
        return true;
    }
}
