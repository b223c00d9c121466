namespace Engine.Content.Audio;

/// <summary>
/// Reads .music files: small multi-channel scores rendered by <see cref="MusicSynth"/>.
/// </summary>
/// <remarks>
/// One statement per line; a word starting with '#' begins a comment.
/// <code>
/// music NAME
///   tempo 132               quarter-note beats per minute, 30..300 (required)
///   bar 4                   beats per bar, checked at every '|' (default 4)
///   loop                    or 'once' (default loop)
///   channel NAME WAVE VOLUME [duty D] [gate G] [decay S]
///     | C5 8 E5 8 G5 4 R 2 |
///     [ C3 8 G3 8 ]x4 |
/// </code>
/// WAVE is square, saw, sine, triangle or noise; VOLUME 0..1 sets the channel's share of the
/// mix. duty (0.05..0.95) shapes square waves; gate (0.05..1, default 0.9) is how much of each
/// note is held before its release; decay (seconds, default 0 = none) fades notes while held.
/// Lines after a channel line hold its notes: a pitch (C D E F G A B, optional # or b, octave
/// 0-8; C4 is middle C) or R for a rest, then a length: 1 2 4 8 16 32 for whole to
/// thirty-second, with a trailing '.' for dotted. On a noise channel the pitch sets how bright
/// the noise is (low for kicks, high for hats). '|' marks a bar line and must fall on a whole
/// bar; "[ ... ]xN" repeats what is inside N times (nesting allowed). All channels of one music
/// must be equally long; the whole piece may last at most 300 seconds.
/// </remarks>
public static class MusicParser
{
    public const double MaxSeconds = 300;

    public static List<MusicScore> Parse(string file, string text, ContentErrorList errors)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(errors);

        var result = new List<MusicScore>();
        MusicDraft? music = null;
        MusicChannelDraft? channel = null;
        string[] lines = ContentText.SplitLines(text);
        for (int i = 0; i < lines.Length; i++)
        {
            int ln = i + 1;
            List<ContentToken> tokens = ContentText.Tokenize(lines[i], hashStartsComment: true);
            if (tokens.Count == 0)
            {
                continue;
            }

            ContentToken head = tokens[0];
            switch (head.Text)
            {
                case "music":
                    music?.Finish(result, errors);
                    channel = null;
                    if (tokens.Count != 2 || !ContentText.IsValidName(tokens[1].Text))
                    {
                        int col = tokens.Count < 2 ? head.Column : tokens[1].Column;
                        errors.Add(file, ln, col, "'music' needs exactly one name (letters, digits, '_' or '-'), e.g. 'music world1'");
                        music = new MusicDraft("?", file, ln, head.Column) { Discard = true };
                    }
                    else
                    {
                        music = new MusicDraft(tokens[1].Text, file, ln, tokens[1].Column);
                    }

                    break;
                case "tempo" or "bar" or "loop" or "once":
                    if (music is null)
                    {
                        errors.Add(file, ln, head.Column, $"'{head.Text}' comes before any 'music NAME' line");
                        break;
                    }

                    if (channel is not null && head.Text is "tempo" or "bar")
                    {
                        errors.Add(file, ln, head.Column, $"'{head.Text}' of music '{music.Name}' must come before its first channel");
                        break;
                    }

                    music.SetOption(tokens, ln, errors);
                    break;
                case "channel":
                    if (music is null)
                    {
                        errors.Add(file, ln, head.Column, "'channel' comes before any 'music NAME' line");
                        channel = null;
                        break;
                    }

                    channel = music.AddChannel(tokens, ln, errors);
                    break;
                default:
                    if (channel is null)
                    {
                        string where = music is null ? "before any 'music NAME' line" : $"in music '{music.Name}' before any 'channel' line";
                        errors.Add(file, ln, head.Column, $"unexpected '{SfxParser.Clip(head.Text)}' {where}");
                        if (music is not null)
                        {
                            music.HadStrayLines = true;
                        }

                        break;
                    }

                    channel.Feed(tokens, ln, errors);
                    break;
            }
        }

        music?.Finish(result, errors);
        return result;
    }
}
