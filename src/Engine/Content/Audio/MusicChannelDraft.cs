/*
 * Turns the words of one channel into a flat note list, with repeats written out in full. Feed
 * takes the tokens line by line and pairs each pitch with its length, while Word handles
 * everything that can start something new. Position is tracked in beats, which is how bar lines
 * and repeats are checked. Problems go to the caller's error list and reading carries on, so one
 * pass can report several. Finish comes last and yields a channel only if nothing was wrong.
 */
namespace Engine.Content.Audio;

/// <summary>
/// A channel being read: its header options and its note words, which may span many lines.
/// Handles "NOTE LENGTH" pairs, 'R' rests, '|' bar checks and "[ ... ]xN" repeats.
/// </summary>
internal sealed class MusicChannelDraft
{
    /// <summary>
    /// Caps the expanded list, since nested repeats multiply: one note inside three nested ]x64
    /// groups would become 262,144 notes.
    /// </summary>
    public const int MaxNotes = 20000;
    public const int MaxRepeat = 64;

    private readonly List<MusicNote> notes = new();
    /// <summary>
    /// One entry per open '[', innermost on top: the note count, beats and bar lines seen when it
    /// opened, plus its position for an error if it is never closed.
    /// </summary>
    private readonly Stack<(int NoteIndex, double Beats, int BarMarks, int Line, int Column)> groups = new();
    private double beats;
    private double lastBar;
    private int barMarks;
    /// <summary>
    /// A pitch or rest still waiting for its length. It is a field because the length may come on
    /// the next line, in a later Feed call.
    /// </summary>
    private (int Midi, string Text, int Line, int Column)? pending;
    private bool bad;
    private bool skipLength;

    public MusicChannelDraft(string name, string file, int line, int column, int beatsPerBar)
    {
        Name = name;
        File = file;
        Line = line;
        Column = column;
        BeatsPerBar = beatsPerBar;
    }

    public string Name { get; }
    public string File { get; }
    public int Line { get; }
    public int Column { get; }
    public int BeatsPerBar { get; }
    public Waveform Wave { get; set; } = Waveform.Square;
    public float Volume { get; set; } = 0.5f;
    public float Duty { get; set; } = 0.5f;
    public float Gate { get; set; } = 0.9f;
    public float Decay { get; set; }
    /// <summary>
    /// Set from outside when the header is wrong. Finish then returns null without adding an error
    /// of its own, and does not complain about missing notes.
    /// </summary>
    public bool HeaderBad { get; set; }

    public void Feed(List<ContentToken> tokens, int ln, ContentErrorList errors)
    {
        foreach (ContentToken t in tokens)
        {
            if (skipLength)
            {
                // The length after a word that was not a note has nothing to add.
                skipLength = false;
                if (MusicNotation.TryParseLength(t.Text, out _))
                {
                    continue;
                }
            }

            if (pending is { } p)
            {
                pending = null;
                if (MusicNotation.TryParseLength(t.Text, out float beats))
                {
                    Add(new MusicNote(p.Midi, beats), p.Line, p.Column, errors);
                    continue;
                }

                errors.Add(File, ln, t.Column,
                    $"bad length '{SfxParser.Clip(t.Text)}' after '{p.Text}' in channel '{Name}' (expected 1, 2, 4, 8, 16 or 32, or dotted like 8.)");
                bad = true;
                // After "C4 3" the 3 is dropped as a failed length, but after "C4 E4" the E4 goes
                // on to Word and starts its own note.
                if (char.IsAsciiDigit(t.Text[0]))
                {
                    continue; // a mistyped length; anything else is read as the next word
                }
            }

            Word(t, ln, errors);
        }
    }

    private void Word(ContentToken t, int ln, ContentErrorList errors)
    {
        string w = t.Text;
        if (w == "|")
        {
            // A bar line right after another (or at the very start) marks no bar; that is fine.
            double bar = beats - lastBar;
            if (bar > 1e-6 && Math.Abs(bar - BeatsPerBar) > 1e-6)
            {
                errors.Add(File, ln, t.Column,
                    $"bar in channel '{Name}' lasts {ContentText.Describe((float)bar)} beats, expected {BeatsPerBar} (set 'bar N' to change)");
                bad = true;
            }

            // Moves on even after a bar of the wrong length, so the next bar is measured from here
            // and one mistake is not reported again in later bars.
            lastBar = beats;
            barMarks++;
            return;
        }

        if (w == "[")
        {
            groups.Push((notes.Count, beats, barMarks, ln, t.Column));
            return;
        }

        if (w.StartsWith(']'))
        {
            CloseGroup(t, ln, errors);
            return;
        }

        if (MusicNotation.TryParsePitch(w, out int midi))
        {
            pending = (midi, w, ln, t.Column);
            return;
        }

        string hint = MusicNotation.TryParseLength(w, out _) ? " (a length needs a note or R before it)" : "";
        errors.Add(File, ln, t.Column,
            $"unknown note '{SfxParser.Clip(w)}' in channel '{Name}' (expected C D E F G A B with optional # or b and an octave 0-8, or R){hint}");
        bad = true;
        // For an unknown word such as "H4 8" the 8 is passed over, giving one error instead of
        // two. A stray length sets no skip, as the word after it is unrelated.
        skipLength = hint.Length == 0;
    }

    private void CloseGroup(ContentToken t, int ln, ContentErrorList errors)
    {
        if (groups.Count == 0)
        {
            errors.Add(File, ln, t.Column, $"']' in channel '{Name}' has no '[' before it");
            bad = true;
            return;
        }

        (int start, double startBeats, int barMarks, _, _) = groups.Pop();
        // The group is already popped, so a bad repeat count still closes its '[' and Finish will
        // not report it as open too.
        if (t.Text.Length < 3 || t.Text[1] != 'x' || !ContentText.TryParseInt(t.Text[2..], out int times)
            || times < 1 || times > MaxRepeat)
        {
            errors.Add(File, ln, t.Column,
                $"bad repeat '{SfxParser.Clip(t.Text)}' in channel '{Name}' (expected ]x2 .. ]x{MaxRepeat})");
            bad = true;
            return;
        }

        int count = notes.Count - start;
        // Checked before copying, on the full size after expansion: 100 notes before the group and
        // 400 in it, repeated 50 times, make 20,100 and are refused.
        if ((long)count * times + start > MaxNotes)
        {
            errors.Add(File, ln, t.Column, $"channel '{Name}' would have more than {MaxNotes} notes after this repeat");
            bad = true;
            return;
        }

        double groupBeats = beats - startBeats;
        // Starts at 1 because the group's first pass is already in the list: 4 notes with ]x3 add
        // 8 more.
        for (int r = 1; r < times; r++)
        {
            for (int i = 0; i < count; i++)
            {
                notes.Add(notes[start + i]);
            }
        }

        // Bar lines inside the group repeat with it, so the group must hold whole bars.
        if (this.barMarks > barMarks && times > 1)
        {
            double bars = groupBeats / BeatsPerBar;
            if (Math.Abs(bars - Math.Round(bars)) > 1e-6)
            {
                errors.Add(File, ln, t.Column,
                    $"repeated part in channel '{Name}' lasts {ContentText.Describe((float)groupBeats)} beats; with bar lines inside it must last whole bars of {BeatsPerBar}");
                bad = true;
            }

            // Shifts the last bar line by as much as beats moves below, so the distance between
            // them is kept: an 8-beat group with ]x3 moves both by 16. Without bar lines inside,
            // lastBar stays put and the next '|' measures all the copies together.
            lastBar += groupBeats * (times - 1);
        }

        beats += groupBeats * (times - 1);
    }

    private void Add(MusicNote note, int ln, int col, ContentErrorList errors)
    {
        if (notes.Count >= MaxNotes)
        {
            if (notes.Count == MaxNotes)
            {
                errors.Add(File, ln, col, $"channel '{Name}' has more than {MaxNotes} notes");
                bad = true;
            }

            return;
        }

        notes.Add(note);
        beats += note.Beats;
    }

    public MusicChannel? Finish(ContentErrorList errors)
    {
        if (pending is { } p)
        {
            errors.Add(File, p.Line, p.Column, $"note '{p.Text}' at the end of channel '{Name}' has no length");
            bad = true;
        }

        foreach ((_, _, _, int line, int column) in groups)
        {
            errors.Add(File, line, column, $"'[' in channel '{Name}' is never closed with ']xN'");
            bad = true;
        }

        // Reported only when nothing else went wrong, since an earlier error may be the very
        // reason the list is empty.
        if (notes.Count == 0 && !HeaderBad && !bad)
        {
            errors.Add(File, Line, Column, $"channel '{Name}' has no notes");
            bad = true;
        }

        if (bad || HeaderBad)
        {
            return null;
        }

        // Copies the notes, so the finished channel does not share the draft's growing list.
        return new MusicChannel(Name, Wave, Volume, notes.ToArray()) { Duty = Duty, Gate = Gate, Decay = Decay };
    }
}
