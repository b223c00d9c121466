/*
 * Gathers one music block while MusicParser reads it and turns it into a MusicScore. Options go
 * through SetOption; AddChannel hands back a channel draft, to which the parser feeds the note
 * lines that follow. Problems go to the shared error list as they are found, so reading goes on
 * and one run can report several. Finish is the last call: it closes each kept channel draft,
 * checks the block as a whole and adds a score only if those checks pass.
 */
namespace Engine.Content.Audio;

/// <summary>A music block being read: tempo, bar, loop flag and its channels.</summary>
internal sealed class MusicDraft
{
    private readonly List<MusicChannelDraft> channels = new();
    /// <summary>
    /// Line on which each option was first given, for the duplicate message; Finish also uses it to
    /// tell whether a tempo line was there at all.
    /// </summary>
    private readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);
    private float tempo;
    private int bar = 4;
    private bool loop = true;
    /// <summary>
    /// Set by faulty option lines; a faulty channel line is marked on its own draft through
    /// HeaderBad instead.
    /// </summary>
    private bool bad;

    /// <summary>Lines in this block that belonged nowhere; they make "no channels" redundant.</summary>
    public bool HadStrayLines { get; set; }

    public MusicDraft(string name, string file, int line, int column)
    {
        Name = name;
        File = file;
        Line = line;
        Column = column;
    }

    public string Name { get; }
    public string File { get; }
    public int Line { get; }
    public int Column { get; }
    /// <summary>
    /// True when the music line itself was bad: the lines below it are still checked, but Finish
    /// adds no score.
    /// </summary>
    public bool Discard { get; init; }

    /// <summary>
    /// Expects a head word of tempo, bar, loop or once, since whatever is not one of the other
    /// three is read as bar.
    /// </summary>
    public void SetOption(List<ContentToken> tokens, int ln, ContentErrorList errors)
    {
        ContentToken head = tokens[0];
        // Loop and once set the same flag, so they share one key and giving both counts as a
        // duplicate.
        string key = head.Text is "once" ? "loop" : head.Text;
        if (seen.TryGetValue(key, out int first))
        {
            errors.Add(File, ln, head.Column, $"'{head.Text}' is given twice in music '{Name}' (first at line {first})");
            bad = true;
            return;
        }

        // Recorded before the value is checked, so a tempo line with a bad number is not reported
        // a second time as missing.
        seen[key] = ln;
        if (head.Text is "loop" or "once")
        {
            loop = head.Text == "loop";
            if (tokens.Count > 1)
            {
                errors.Add(File, ln, tokens[1].Column, $"unexpected '{SfxParser.Clip(tokens[1].Text)}' after '{head.Text}'");
                bad = true;
            }

            return;
        }

        bool isTempo = head.Text == "tempo";
        float lo = isTempo ? 30 : 1, hi = isTempo ? 300 : 16;
        // The whole-number test applies to bar alone: 'tempo 132.5' passes, 'bar 3.5' does not.
        if (tokens.Count != 2 || !ContentText.TryParseFloat(tokens[1].Text, out float v) || v < lo || v > hi
            || !isTempo && v != MathF.Floor(v))
        {
            int col = tokens.Count > 1 ? tokens[1].Column : head.Column;
            string got = tokens.Count > 1 ? $"'{SfxParser.Clip(tokens[1].Text)}'" : "nothing";
            string what = isTempo ? "beats per minute from 30 to 300" : "a whole number of beats from 1 to 16";
            errors.Add(File, ln, col, $"bad number {got} for '{head.Text}' in music '{Name}' (expected {what})");
            bad = true;
            return;
        }

        if (isTempo)
        {
            tempo = v;
        }
        else
        {
            bar = (int)v;
        }
    }

    /// <summary>
    /// Returns a draft even for a bad header, because the parser needs somewhere to send the note
    /// lines below it; with null it would report each of them as unexpected.
    /// </summary>
    public MusicChannelDraft AddChannel(List<ContentToken> t, int ln, ContentErrorList errors)
    {
        if (t.Count < 4 || !ContentText.IsValidName(t[1].Text))
        {
            errors.Add(File, ln, t[0].Column,
                $"'channel' in music '{Name}' needs a name, a wave and a volume, e.g. 'channel lead square 0.5'");
            return new MusicChannelDraft("?", File, ln, t[0].Column, bar) { HeaderBad = true };
        }

        // The bar length is handed over here by value, which is why the parser refuses a bar line
        // once a channel has begun.
        var ch = new MusicChannelDraft(t[1].Text, File, ln, t[1].Column, bar);
        if (channels.Exists(c => c.Name == ch.Name))
        {
            errors.Add(File, ln, t[1].Column, $"channel '{ch.Name}' appears twice in music '{Name}'");
            ch.HeaderBad = true;
        }

        Waveform? w = t[2].Text switch
        {
            "square" => Waveform.Square,
            "saw" => Waveform.Saw,
            "sine" => Waveform.Sine,
            "triangle" => Waveform.Triangle,
            "noise" => Waveform.Noise,
            _ => null,
        };
        if (w is null)
        {
            errors.Add(File, ln, t[2].Column,
                $"unknown wave '{SfxParser.Clip(t[2].Text)}' for channel '{ch.Name}' (expected square, saw, sine, triangle or noise)");
            ch.HeaderBad = true;
        }
        else
        {
            ch.Wave = w.Value;
        }

        if (TryNumber(t[3], "volume", ch.Name, 0, 1, ln, errors, out float vol))
        {
            ch.Volume = vol;
        }
        else
        {
            ch.HeaderBad = true;
        }

        // Options come as name and number pairs from the fifth word on: in 'channel lead square
        // 0.5 duty 0.25 gate 0.8', i is 4 for duty and 6 for gate. An unknown name is skipped
        // together with the word after it.
        for (int i = 4; i < t.Count; i += 2)
        {
            string opt = t[i].Text;
            (float lo, float hi) = opt switch
            {
                "duty" => (0.05f, 0.95f),
                "gate" => (0.05f, 1f),
                "decay" => (0f, 10f),
                _ => (float.NaN, float.NaN),
            };
            // NaN bounds mark an unknown option name; the other test catches a known name that
            // ends the line without its number.
            if (float.IsNaN(lo) || i + 1 >= t.Count)
            {
                errors.Add(File, ln, t[i].Column, float.IsNaN(lo)
                    ? $"unknown channel option '{SfxParser.Clip(opt)}' for channel '{ch.Name}' (expected duty, gate or decay)"
                    : $"'{opt}' for channel '{ch.Name}' needs a number after it");
                ch.HeaderBad = true;
                continue;
            }

            if (!TryNumber(t[i + 1], opt, ch.Name, lo, hi, ln, errors, out float v))
            {
                ch.HeaderBad = true;
                continue;
            }

            switch (opt)
            {
                case "duty": ch.Duty = v; break;
                case "gate": ch.Gate = v; break;
                default: ch.Decay = v; break;
            }
        }

        // Kept even with a bad header, so its line counts as a channel and Finish does not add a
        // "has no channels" error.
        channels.Add(ch);
        return ch;
    }

    /// <summary>
    /// Both bounds are allowed values. NaN fails the two comparisons and so is refused.
    /// </summary>
    private bool TryNumber(ContentToken t, string what, string channel, float lo, float hi, int ln, ContentErrorList errors, out float v)
    {
        if (ContentText.TryParseFloat(t.Text, out v) && v >= lo && v <= hi)
        {
            return true;
        }

        errors.Add(File, ln, t.Column,
            $"bad number '{SfxParser.Clip(t.Text)}' for {what} of channel '{channel}' (expected {ContentText.Describe(lo)} to {ContentText.Describe(hi)})");
        return false;
    }

    public void Finish(List<MusicScore> into, ContentErrorList errors)
    {
        // These two locals hide the fields of the same name: here channels holds finished
        // channels, while this.channels holds the drafts.
        var channels = new List<MusicChannel>();
        bool bad = this.bad;
        // Goes through all drafts even after one fails, so that each can report its own errors.
        foreach (MusicChannelDraft d in this.channels)
        {
            MusicChannel? c = d.Finish(errors);
            if (c is null)
            {
                bad = true;
            }
            else
            {
                channels.Add(c);
            }
        }

        if (!seen.ContainsKey("tempo"))
        {
            errors.Add(File, Line, Column, $"music '{Name}' needs a 'tempo N' line");
            bad = true;
        }

        if (this.channels.Count == 0)
        {
            if (!HadStrayLines)
            {
                errors.Add(File, Line, Column, $"music '{Name}' has no channels");
            }

            bad = true;
        }

        // Lengths are compared only when each draft gave a channel; this return also guarantees
        // that channels[0] exists and that tempo was set, which the MusicScore constructor needs
        // to be above 0.
        if (bad || Discard)
        {
            return;
        }

        MusicChannel longest = channels[0];
        foreach (MusicChannel c in channels)
        {
            if (c.Beats > longest.Beats)
            {
                longest = c;
            }
        }

        // Walks the drafts again because they supply the line and column for the message.
        foreach (MusicChannelDraft d in this.channels)
        {
            MusicChannel c = channels.Find(x => x.Name == d.Name)!;
            if (Math.Abs(c.Beats - longest.Beats) > 1e-6)
            {
                errors.Add(File, d.Line, d.Column,
                    $"channel '{c.Name}' lasts {ContentText.Describe((float)c.Beats)} beats but channel '{longest.Name}' lasts {ContentText.Describe((float)longest.Beats)}; channels of music '{Name}' must be equally long");
                bad = true;
            }
        }

        // Built before the last check because the score works out its own duration: 600 beats at
        // tempo 120 last exactly 300 seconds and pass, 601 do not.
        var score = new MusicScore(Name, tempo, channels) { BeatsPerBar = bar, Loop = loop, File = File, Line = Line, Column = Column };
        if (score.Duration > MusicParser.MaxSeconds)
        {
            errors.Add(File, Line, Column,
                $"music '{Name}' lasts {score.Duration:0} seconds, at most {MusicParser.MaxSeconds:0} allowed");
            bad = true;
        }

        if (!bad)
        {
            into.Add(score);
        }
    }
}
